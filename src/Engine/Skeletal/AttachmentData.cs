using System.Numerics;

namespace Engine;

/// <summary>A sprite part placed in its bone's space: the sprite's pivot (or the attachment's own) sits at (X, Y).</summary>
public sealed class AttachmentData
{
    public string Name { get; }
    /// <summary>Where the image came from (for messages).</summary>
    public string ImagePath { get; }
    /// <summary>The image; a placeholder sprite when the file could not be found.</summary>
    public Sprite? Sprite { get; }
    public float X { get; }
    public float Y { get; }
    public float Rotation { get; }
    public float ScaleX { get; }
    public float ScaleY { get; }
    /// <summary>Normalised point of the image placed at (X, Y); the sprite's own pivot when not given.</summary>
    public Vector2 Pivot { get; }

    internal AttachmentData(string name, string imagePath, Sprite? sprite, float x, float y, float rotation, float scaleX, float scaleY, Vector2? pivot)
    {
        Name = name;
        ImagePath = imagePath;
        Sprite = sprite;
        X = x;
        Y = y;
        Rotation = rotation;
        ScaleX = scaleX;
        ScaleY = scaleY;
        Pivot = pivot ?? sprite?.Pivot ?? new Vector2(0.5f, 0.5f);
    }

    /// <summary>The image's corners in bone space (bottom-left, bottom-right, top-right, top-left).</summary>
    internal void Corners(Span<Vector2> into)
    {
        var size = Sprite?.WorldSize ?? Vector2.Zero;
        float w = size.X * ScaleX, h = size.Y * ScaleY;
        float x0 = -Pivot.X * w, y0 = -Pivot.Y * h, x1 = x0 + w, y1 = y0 + h;
        float rad = Rotation * MathX.Deg2Rad, cos = MathF.Cos(rad), sin = MathF.Sin(rad);
        Vector2 P(float x, float y) => new(X + x * cos - y * sin, Y + x * sin + y * cos);
        into[0] = P(x0, y0);
        into[1] = P(x1, y0);
        into[2] = P(x1, y1);
        into[3] = P(x0, y1);
    }

    public override string ToString() => Name;
}
