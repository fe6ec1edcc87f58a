using System.Numerics;

namespace Engine;

public interface IPointerExit { void OnPointerExit(PointerEventData e); }
