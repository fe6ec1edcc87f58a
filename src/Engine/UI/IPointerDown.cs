using System.Numerics;

namespace Engine;

/// <summary>Called when a pointer goes down on this object.</summary>
public interface IPointerDown { void OnPointerDown(PointerEventData e); }
