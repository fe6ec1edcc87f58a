using System.Numerics;

namespace Engine;

/// <summary>Told when the object stops being selected.</summary>
public interface IDeselect { void OnDeselect(); }
