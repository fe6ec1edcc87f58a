using System.Numerics;

namespace Engine;

/// <summary>Called when a pointer goes down and is lifted on this object, without a drag between.</summary>
public interface IPointerClick { void OnPointerClick(PointerEventData e); }
