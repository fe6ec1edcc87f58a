using System.Numerics;

namespace Engine;

/// <summary>Called when the scroll wheel turns over this object.</summary>
public interface IScroll { void OnScroll(PointerEventData e); }
