using System.Numerics;

namespace Engine;

/// <summary>Called when a drag this object took ends.</summary>
public interface IEndDrag { void OnEndDrag(PointerEventData e); }
