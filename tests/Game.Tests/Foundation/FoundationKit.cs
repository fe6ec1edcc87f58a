using System.Numerics;
using Engine;

namespace Game.Tests.Foundation;

/// <summary>Scene pieces the game-foundation tests share.</summary>
public static class FoundationKit
{
    /// <summary>The main camera at the origin, 5 world units from the centre to the top edge.</summary>
    public static Camera MainCamera()
    {
        var o = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag };
        o.Transform.Position = new Vector3(0, 0, -10);
        var c = o.AddComponent<Camera>();
        c.OrthographicSize = 5;
        return c;
    }

    public static Vector2 Round(Vector3 v) => new(MathF.Round(v.X, 3), MathF.Round(v.Y, 3));

    public static Vector2 Round(Vector2 v) => new(MathF.Round(v.X, 3), MathF.Round(v.Y, 3));
}
