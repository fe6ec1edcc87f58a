using System.Numerics;

namespace Engine;

/// <summary>Called each time the pointer moves during a drag this object took.</summary>
public interface IDrag { void OnDrag(PointerEventData e); }
