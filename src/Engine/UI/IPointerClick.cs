using System.Numerics;

namespace Engine;

public interface IPointerClick { void OnPointerClick(PointerEventData e); }
