/*
 * Converts points through the main camera that World2D gives for the context. Without a camera
 * both methods return false and a zero point, so callers must check the result before using it.
 */
using System.Numerics;

namespace Engine;

/// <summary>Screen pixels ↔ world points through the context's main camera, for picks and injected pointers.</summary>
internal static class PointerSpace
{
    internal static bool TryScreenToWorld(EngineContext ctx, Vector2 screen, out Vector2 world)
    {
        world = default;
        var cam = World2D.For(ctx).MainCamera;
        if (cam == null) return false;
        var w = cam.ScreenToWorld(screen);
        world = new Vector2(w.X, w.Y);
        return true;
    }

    internal static bool TryWorldToScreen(EngineContext ctx, Vector2 world, out Vector2 screen)
    {
        screen = default;
        var cam = World2D.For(ctx).MainCamera;
        if (cam == null) return false;
        // World points are taken to lie on the z = 0 plane.
        var s = cam.WorldToScreen(new Vector3(world, 0));
        screen = new Vector2(s.X, s.Y);
        return true;
    }
}
