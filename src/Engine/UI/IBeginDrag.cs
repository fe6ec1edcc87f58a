using System.Numerics;

namespace Engine;

/// <summary>Called when a drag that this object takes starts.</summary>
public interface IBeginDrag { void OnBeginDrag(PointerEventData e); }
