using System.Numerics;

namespace Engine;

public interface IPointerDown { void OnPointerDown(PointerEventData e); }
