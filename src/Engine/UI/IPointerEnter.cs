using System.Numerics;

namespace Engine;

public interface IPointerEnter { void OnPointerEnter(PointerEventData e); }
