using System.Numerics;

namespace Engine;

/// <summary>Draws a <see cref="Sprite"/> at its object, tinted, optionally mirrored about the pivot.</summary>
public class SpriteRenderer : Renderer2D
{
    [Serialized] private Sprite? sprite;
    [Serialized] private bool flipX, flipY;

    public Sprite? Sprite
    {
        get => sprite;
        set { if (!ReferenceEquals(sprite, value)) { sprite = value; ContentChanged(); } }
    }

    /// <summary>Tint multiplied with the image; alpha fades. Values outside 0–1 are kept and clamped only when drawn.</summary>
    public Color Color { get; set; } = Color.White;

    /// <summary>Mirrors the image left–right about the pivot.</summary>
    public bool FlipX
    {
        get => flipX;
        set { if (flipX != value) { flipX = value; ContentChanged(); } }
    }

    /// <summary>Mirrors the image top–bottom about the pivot.</summary>
    public bool FlipY
    {
        get => flipY;
        set { if (flipY != value) { flipY = value; ContentChanged(); } }
    }

    protected override bool TryGetLocalRect(out Rect local)
    {
        if (sprite == null)
        {
            local = default;
            return false;
        }
        var size = sprite.WorldSize;
        float x0 = -sprite.Pivot.X * size.X, y0 = -sprite.Pivot.Y * size.Y;
        float x1 = x0 + size.X, y1 = y0 + size.Y;
        if (flipX) (x0, x1) = (-x1, -x0);
        if (flipY) (y0, y1) = (-y1, -y0);
        local = Rect.MinMax(x0, y0, x1, y1);
        return true;
    }

    protected internal override void Draw(in CameraView view, DrawList list)
    {
        var s = sprite;
        if (s == null || !s.IsAlive) return;
        var pl = Placement;
        var size = s.WorldSize;
        float x0 = -s.Pivot.X * size.X, y0 = -s.Pivot.Y * size.Y;
        float x1 = x0 + size.X, y1 = y0 + size.Y;
        // Mirroring moves each image corner to the other side of the pivot (local 0).
        if (flipX) { x0 = -x0; x1 = -x1; }
        if (flipY) { y0 = -y0; y1 = -y1; }
        var q = new Quad(
            view.ToScreen(pl.ToWorld(x0, y0)),
            view.ToScreen(pl.ToWorld(x1, y0)),
            view.ToScreen(pl.ToWorld(x1, y1)),
            view.ToScreen(pl.ToWorld(x0, y1)));
        list.DrawTexture(s.Texture, s.Rect, q, Color);
    }
}
