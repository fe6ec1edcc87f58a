using System.Numerics;

namespace Engine;

/// <summary>Called when a pointer leaves this object.</summary>
public interface IPointerExit { void OnPointerExit(PointerEventData e); }
