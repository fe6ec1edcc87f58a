using System.Numerics;

namespace Engine;

/// <summary>
/// The placement a renderer draws with: where local (0, 0) lands in the world and where the local x and y unit
/// vectors point (rotation, scale and mirroring of the whole parent chain, projected onto the x/y plane).
/// </summary>
public readonly record struct WorldPlacement(Vector2 Origin, Vector2 AxisX, Vector2 AxisY, float Z)
{
    public Vector2 ToWorld(float x, float y) => Origin + AxisX * x + AxisY * y;

    /// <summary>The world box of a local rectangle (z extent 0, at <see cref="Z"/>).</summary>
    public Bounds BoundsOf(Rect local)
    {
        var a = ToWorld(local.XMin, local.YMin);
        var b = ToWorld(local.XMax, local.YMin);
        var c = ToWorld(local.XMax, local.YMax);
        var d = ToWorld(local.XMin, local.YMax);
        var min = Vector2.Min(Vector2.Min(a, b), Vector2.Min(c, d));
        var max = Vector2.Max(Vector2.Max(a, b), Vector2.Max(c, d));
        return Bounds.MinMax(new Vector3(min, Z), new Vector3(max, Z));
    }
}
