using System.Numerics;

namespace Engine;

public interface IDrag { void OnDrag(PointerEventData e); }
