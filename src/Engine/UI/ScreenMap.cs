using System.Numerics;

namespace Engine;

/// <summary>Local point → screen point for one object: origin plus the screen images of the local unit axes.</summary>
internal readonly record struct ScreenMap(Vector2 Origin, Vector2 AxisX, Vector2 AxisY)
{
    public Vector2 Map(float x, float y) => Origin + AxisX * x + AxisY * y;
    public Vector2 Map(Vector2 p) => Origin + AxisX * p.X + AxisY * p.Y;

    public Quad Quad(Rect r) => new(Map(r.XMin, r.YMin), Map(r.XMax, r.YMin), Map(r.XMax, r.YMax), Map(r.XMin, r.YMax));

    /// <summary>True when local rectangles stay upright, unmirrored rectangles on the screen.</summary>
    public bool Upright => MathF.Abs(AxisX.Y) < 1e-5f && MathF.Abs(AxisY.X) < 1e-5f && AxisX.X > 0 && AxisY.Y > 0;

    /// <summary>Screen pixels per local unit, vertically (font sizes).</summary>
    public float ScaleY => AxisY.Length();

    /// <summary>Counter-clockwise turn of the local x axis on the screen, in degrees.</summary>
    public float Degrees => MathF.Atan2(AxisX.Y, AxisX.X) * MathX.Rad2Deg;
}
