using System.Numerics;

namespace Engine;

public interface IEndDrag { void OnEndDrag(PointerEventData e); }
