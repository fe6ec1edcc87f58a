using System.Numerics;

namespace Engine;

public interface IBeginDrag { void OnBeginDrag(PointerEventData e); }
