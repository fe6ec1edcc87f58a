using System.Numerics;

namespace Engine;

/// <summary>Told when the event system selects the object.</summary>
public interface ISelect { void OnSelect(); }
