using System.Reflection;

namespace Engine;

/// <summary>Null-safe liveness checks: a destroyed object counts as absent.</summary>
public static class AliveExtensions
{
    public static bool IsAlive(this SceneObject? o) => o != null && !o.dead;
    public static bool IsAlive(this Component? c) => c != null && c.Alive;
}
