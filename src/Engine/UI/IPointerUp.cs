using System.Numerics;

namespace Engine;

/// <summary>Called when a pointer that went down on this object is lifted, wherever it is.</summary>
public interface IPointerUp { void OnPointerUp(PointerEventData e); }
