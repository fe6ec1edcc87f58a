using System.Reflection;

namespace Engine;

/// <summary>Per-frame callback, after the Start phase.</summary>
public interface IUpdate { void Update(); }
