using System.Reflection;

namespace Engine;

/// <summary>Callback for each fixed step.</summary>
public interface IFixedStep { void FixedStep(); }
