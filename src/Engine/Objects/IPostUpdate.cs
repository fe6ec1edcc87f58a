using System.Reflection;

namespace Engine;

/// <summary>Per-frame callback after tweens and animation.</summary>
public interface IPostUpdate { void PostUpdate(); }
