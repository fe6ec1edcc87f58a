using System.Numerics;

namespace Engine;

/// <summary>The frame's draws in order, consumed by the render backend (raylib on the desktop, a recording when headless).</summary>
public sealed class DrawList
{
    private readonly List<Rect> clips = new();

    public Color ClearColor { get; set; } = Color.Black;
    public List<DrawCommand> Commands { get; } = new();

    /// <summary>A PNG file the backend should write this frame to once it is drawn; null for none.</summary>
    public string? ScreenshotPath { get; set; }

    public void Clear(Color clearColor)
    {
        ClearColor = clearColor;
        Commands.Clear();
        clips.Clear();
        ScreenshotPath = null;
    }

    public void Add(in DrawCommand c) => Commands.Add(c);

    public void FillRect(Rect r, Color c) => Commands.Add(new DrawCommand(DrawKind.Rect, r, c));

    public void DrawText(string text, Vector2 lowerLeft, float size, Color c)
        => Commands.Add(new DrawCommand(DrawKind.Text, new Rect(lowerLeft.X, lowerLeft.Y, 0, size), c, text, size));

    /// <summary>One line (or several, split at '\n') measured with <paramref name="font"/>, turned about its lower-left corner.</summary>
    public void DrawText(string text, Vector2 lowerLeft, float size, Color c, FontMetrics? font, float rotationDegrees = 0)
    {
        float width = font?.Measure(text, size).X ?? 0;
        Commands.Add(new DrawCommand(DrawKind.Text, new Rect(lowerLeft.X, lowerLeft.Y, width, size), c, text, size,
            RotationDegrees: rotationDegrees) { Font = font });
    }

    /// <summary>Draws part of a texture (in its natural pixels, origin bottom-left) onto four screen corners, tinted.</summary>
    public void DrawTexture(SpriteTexture texture, Rect source, in Quad corners, Color tint)
        => Commands.Add(new DrawCommand(DrawKind.Texture, corners.Enclosing(), tint, Texture: texture, Source: source) { Corners = corners });

    /// <summary>
    /// Draws part of a texture into a screen rectangle, scaled to fit, mirrored when asked, and turned by
    /// <paramref name="rotationDegrees"/> (counter-clockwise) about <paramref name="pivot"/> (normalised in the rectangle).
    /// </summary>
    public void DrawTexture(SpriteTexture texture, Rect source, Rect dest, Color tint, float rotationDegrees = 0,
        Vector2 pivot = default, bool flipX = false, bool flipY = false)
    {
        var about = new Vector2(dest.X + dest.Width * pivot.X, dest.Y + dest.Height * pivot.Y);
        float x0 = dest.XMin, x1 = dest.XMax, y0 = dest.YMin, y1 = dest.YMax;
        if (flipX) (x0, x1) = (x1, x0);
        if (flipY) (y0, y1) = (y1, y0);
        float rad = rotationDegrees * MathX.Deg2Rad, cos = MathF.Cos(rad), sin = MathF.Sin(rad);
        Vector2 Turn(float x, float y)
        {
            float dx = x - about.X, dy = y - about.Y;
            return new Vector2(about.X + dx * cos - dy * sin, about.Y + dx * sin + dy * cos);
        }
        var q = new Quad(Turn(x0, y0), Turn(x1, y0), Turn(x1, y1), Turn(x0, y1));
        Commands.Add(new DrawCommand(DrawKind.Texture, q.Enclosing(), tint, Texture: texture, Source: source,
            RotationDegrees: rotationDegrees, Pivot: pivot) { Corners = q });
    }

    /// <summary>
    /// Draws triangles (three vertices each, screen pixels): plain <paramref name="color"/> without a texture, else the
    /// texture at <paramref name="texCoords"/> (natural pixels, one per vertex) tinted by it. Incomplete triangles are dropped.
    /// </summary>
    public void DrawTriangles(Vector2[] vertices, Color color, SpriteTexture? texture = null, Vector2[]? texCoords = null)
    {
        int n = vertices.Length - vertices.Length % 3;
        if (n == 0) return;
        if (texture != null && (texCoords == null || texCoords.Length < n)) return;
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        for (int i = 0; i < n; i++)
        {
            x0 = MathF.Min(x0, vertices[i].X); y0 = MathF.Min(y0, vertices[i].Y);
            x1 = MathF.Max(x1, vertices[i].X); y1 = MathF.Max(y1, vertices[i].Y);
        }
        var v = n == vertices.Length ? vertices : vertices[..n];
        Commands.Add(new DrawCommand(DrawKind.Triangles, Rect.MinMax(x0, y0, x1, y1), color, Texture: texture)
        {
            Vertices = v,
            TexCoords = texture == null ? null : texCoords,
        });
    }

    /// <summary>Clips what follows to a screen rectangle, inside any clip already pushed (nested clips intersect).</summary>
    public void PushClip(Rect r)
    {
        if (clips.Count > 0) r = Intersect(clips[^1], r);
        clips.Add(r);
        Commands.Add(new DrawCommand(DrawKind.Clip, r, Color.Clear));
    }

    /// <summary>Ends the innermost clip; the one around it (if any) applies again.</summary>
    public void PopClip()
    {
        if (clips.Count == 0) return;
        clips.RemoveAt(clips.Count - 1);
        Commands.Add(clips.Count > 0 ? new DrawCommand(DrawKind.Clip, clips[^1], Color.Clear) : new DrawCommand(DrawKind.ClipOff, default, Color.Clear));
    }

    /// <summary>Pops every clip still open (a pass that threw, a caller that forgot).</summary>
    internal void CloseClips()
    {
        if (clips.Count == 0) return;
        clips.Clear();
        Commands.Add(new DrawCommand(DrawKind.ClipOff, default, Color.Clear));
    }

    public int ClipDepth => clips.Count;

    private static Rect Intersect(Rect a, Rect b)
    {
        float x0 = MathF.Max(a.XMin, b.XMin), y0 = MathF.Max(a.YMin, b.YMin);
        float x1 = MathF.Min(a.XMax, b.XMax), y1 = MathF.Min(a.YMax, b.YMax);
        return new Rect(x0, y0, MathF.Max(0, x1 - x0), MathF.Max(0, y1 - y0));
    }
}
