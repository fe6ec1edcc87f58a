using System.Numerics;

namespace Engine;

/// <summary>Called when a pointer moves onto this object.</summary>
public interface IPointerEnter { void OnPointerEnter(PointerEventData e); }
