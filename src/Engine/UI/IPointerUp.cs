using System.Numerics;

namespace Engine;

public interface IPointerUp { void OnPointerUp(PointerEventData e); }
