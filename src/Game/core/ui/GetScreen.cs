using System.Numerics;
using Engine;

namespace Vumo;

/// <summary>
/// The visible world rectangle of the scene's camera: an orthographic camera of size s (half the visible height)
/// and aspect a at (x, y) sees from (x − s·a, y − s) to (x + s·a, y + s). Each call looks the camera up again.
/// Without a camera the edges and sizes read 0.
/// </summary>
public static class GetScreen
{
    public const string mainCameraName = "Main Camera";

    /// <summary>The main-tagged camera; else the first enabled camera named "Main Camera"; else the first enabled one; else none.</summary>
    public static Camera? FindCamera()
    {
        var main = Camera.Main;
        if (main.IsAlive()) return main;
        var all = Camera.All;
        foreach (var c in all)
            if (c.IsAlive() && c.Object.Name == mainCameraName) return c;
        foreach (var c in all)
            if (c.IsAlive()) return c;
        return null;
    }

    public static float left => Edges(FindCamera()).left;
    public static float right => Edges(FindCamera()).right;
    public static float bottom => Edges(FindCamera()).bottom;
    public static float top => Edges(FindCamera()).top;

    public static float width
    {
        get
        {
            var c = FindCamera();
            return c == null ? 0f : c.OrthographicSize * c.Aspect * 2f;
        }
    }

    public static float height
    {
        get
        {
            var c = FindCamera();
            return c == null ? 0f : 2f * c.OrthographicSize;
        }
    }

    /// <summary>The lower-left corner of the camera's view, at the camera's z.</summary>
    public static Vector3 MinWorld(Camera camera)
    {
        var p = camera.Transform.Position;
        float s = camera.OrthographicSize;
        return new Vector3(p.X - s * camera.Aspect, p.Y - s, p.Z);
    }

    /// <summary>The upper-right corner of the camera's view, at the camera's z.</summary>
    public static Vector3 MaxWorld(Camera camera)
    {
        var p = camera.Transform.Position;
        float s = camera.OrthographicSize;
        return new Vector3(p.X + s * camera.Aspect, p.Y + s, p.Z);
    }

    /// <summary>The world point of a screen point (pixels from the lower left; z is the depth in front of the camera).</summary>
    public static Vector3 ScreenToWorldPoint(Vector3 point) => FindCamera()?.ScreenToWorld(point) ?? Vector3.Zero;

    /// <summary>The screen point (pixels from the lower left) of a world point.</summary>
    public static Vector3 WorldToScreenPoint(Vector3 point) => FindCamera()?.WorldToScreen(point) ?? Vector3.Zero;

    private static (float left, float right, float bottom, float top) Edges(Camera? c)
    {
        if (c == null) return default;
        var min = MinWorld(c);
        var max = MaxWorld(c);
        return (min.X, max.X, min.Y, max.Y);
    }
}
