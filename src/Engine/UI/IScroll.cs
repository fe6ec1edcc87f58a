using System.Numerics;

namespace Engine;

public interface IScroll { void OnScroll(PointerEventData e); }
