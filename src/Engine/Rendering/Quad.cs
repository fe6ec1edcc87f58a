using System.Numerics;

namespace Engine;

/// <summary>
/// Where the four corners of an image land, in screen pixels: <see cref="BottomLeft"/> is where the image's own
/// bottom-left corner goes, and so on. Rotation, scale, flips and even shear are all in the corners, so a backend
/// needs nothing else to place the image.
/// </summary>
public readonly record struct Quad(Vector2 BottomLeft, Vector2 BottomRight, Vector2 TopRight, Vector2 TopLeft)
{
    public static Quad FromRect(Rect r) => new(new(r.XMin, r.YMin), new(r.XMax, r.YMin), new(r.XMax, r.YMax), new(r.XMin, r.YMax));

    /// <summary>The smallest screen rectangle holding the corners.</summary>
    public Rect Enclosing()
    {
        float x0 = MathF.Min(MathF.Min(BottomLeft.X, BottomRight.X), MathF.Min(TopRight.X, TopLeft.X));
        float x1 = MathF.Max(MathF.Max(BottomLeft.X, BottomRight.X), MathF.Max(TopRight.X, TopLeft.X));
        float y0 = MathF.Min(MathF.Min(BottomLeft.Y, BottomRight.Y), MathF.Min(TopRight.Y, TopLeft.Y));
        float y1 = MathF.Max(MathF.Max(BottomLeft.Y, BottomRight.Y), MathF.Max(TopRight.Y, TopLeft.Y));
        return Rect.MinMax(x0, y0, x1, y1);
    }
}
