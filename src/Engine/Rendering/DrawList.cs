using System.Numerics;

namespace Engine;

/// <summary>What a draw command draws.</summary>
public enum DrawKind
{
    /// <summary>A filled rectangle (<see cref="DrawCommand.Bounds"/>).</summary>
    Rect,
    /// <summary>A text run; see <see cref="DrawCommand"/> for its placement.</summary>
    Text,
    /// <summary>A textured quad (<see cref="DrawCommand.Corners"/>).</summary>
    Texture,
    /// <summary>From here on, drawing is clipped to <see cref="DrawCommand.Bounds"/> (already intersected with outer clips).</summary>
    Clip,
    /// <summary>From here on, drawing is not clipped.</summary>
    ClipOff,
    /// <summary>
    /// Filled triangles, three <see cref="DrawCommand.Vertices"/> each, in screen pixels. With a
    /// <see cref="DrawCommand.Texture"/>, <see cref="DrawCommand.TexCoords"/> gives each vertex's point of it in natural
    /// pixels (origin bottom-left) and <see cref="DrawCommand.Color"/> tints it; without one the triangles are plain
    /// colour. Radial fills and turned plain rectangles need them.
    /// </summary>
    Triangles,
}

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

/// <summary>
/// One draw in screen pixels (origin bottom-left, y up). <see cref="Bounds"/> is the target rectangle.
/// For text, <see cref="Bounds"/> starts at the lower-left of the first line's box, its height is the font size
/// (the line box from descender to ascender, as <see cref="FontMetrics"/> measures it), its width the measured width;
/// later lines of a text with line breaks go down by <see cref="FontMetrics.LineHeight"/>; the run turns by
/// <see cref="RotationDegrees"/> (counter-clockwise) about its lower-left corner.
/// For textures, <see cref="Texture"/> is a <see cref="SpriteTexture"/>, <see cref="Source"/> the part of it in the
/// texture's natural pixels (origin bottom-left), <see cref="Corners"/> where that part lands and <see cref="Color"/>
/// the tint; <see cref="Bounds"/> encloses the corners.
/// </summary>
public readonly record struct DrawCommand(
    DrawKind Kind,
    Rect Bounds,
    Color Color,
    string? Text = null,
    float FontSize = 0,
    object? Texture = null,
    Rect Source = default,
    float RotationDegrees = 0,
    Vector2 Pivot = default)
{
    /// <summary>Where a texture's corners land (textures only).</summary>
    public Quad Corners { get; init; }

    /// <summary>The face a text run was measured with; null means the default face.</summary>
    public FontMetrics? Font { get; init; }

    /// <summary>Bold was asked for but there is no bold face: the backend thickens the regular one.</summary>
    public bool SyntheticBold { get; init; }

    /// <summary>Triangle corners in screen pixels, three per triangle (triangles only).</summary>
    public Vector2[]? Vertices { get; init; }

    /// <summary>Each vertex's point of the texture in natural pixels, origin bottom-left (textured triangles only).</summary>
    public Vector2[]? TexCoords { get; init; }
}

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

/// <summary>Consumes a finished draw list.</summary>
public interface IRenderBackend
{
    void Render(DrawList list, ScreenState screen);
}

/// <summary>A backend that can make textures before their first draw, off the frame path (a scene's preload asks it).</summary>
public interface ITexturePreparer
{
    /// <summary>Starts making the texture at the current raster scale; asking again for one under way costs nothing.</summary>
    void Prepare(SpriteTexture texture);

    /// <summary>True once the texture can be drawn at the current raster scale without work in the frame.</summary>
    bool IsPrepared(SpriteTexture texture);
}

/// <summary>
/// The characters the game's texts use, gathered from the text assets loaded and the texts drawn, so a backend can
/// give its glyph atlas exactly these (and its fixed ranges). Safe to read from any thread.
/// </summary>
public sealed class GlyphSet
{
    private readonly HashSet<int> codepoints = new();
    private readonly object gate = new();
    private int version;

    /// <summary>Bumped each time a code point is added.</summary>
    public int Version => Volatile.Read(ref version);

    /// <summary>Adds every code point of the text (surrogate pairs as one; controls and unpaired halves skipped).</summary>
    public void Add(ReadOnlySpan<char> text)
    {
        lock (gate)
        {
            foreach (var rune in text.EnumerateRunes())
            {
                int cp = rune.Value;
                if (cp < 0x20 || rune == System.Text.Rune.ReplacementChar || (cp >= 0x7F && cp < 0xA0)) continue;
                if (codepoints.Add(cp)) version++;
            }
        }
    }

    /// <summary>Adds one code point (a text drawn with a character its atlas lacked).</summary>
    public void Add(int codepoint)
    {
        if (codepoint < 0x20 || codepoint > 0x10FFFF) return;
        lock (gate)
            if (codepoints.Add(codepoint)) version++;
    }

    public bool Contains(int codepoint) { lock (gate) return codepoints.Contains(codepoint); }

    /// <summary>The code points so far, ascending.</summary>
    public int[] Snapshot()
    {
        lock (gate)
        {
            var a = codepoints.ToArray();
            Array.Sort(a);
            return a;
        }
    }
}

/// <summary>Something that draws straight into screen space after the world (debug text, simple labels).</summary>
public interface IScreenDrawable
{
    int DrawOrder { get; }
    void Draw(DrawList list, ScreenState screen);
}

/// <summary>Keeps the last frame's draw list so headless tests can look at what would be on screen.</summary>
public sealed class RecordingRenderer : IRenderBackend
{
    public DrawList? LastFrame { get; private set; }
    public int FramesRendered { get; private set; }

    public void Render(DrawList list, ScreenState screen)
    {
        var copy = new DrawList { ClearColor = list.ClearColor, ScreenshotPath = list.ScreenshotPath };
        copy.Commands.AddRange(list.Commands);
        LastFrame = copy;
        FramesRendered++;
    }
}

/// <summary>Builds the frame's draw list: background colour, then registered world passes, then screen drawables.</summary>
public sealed class RenderState
{
    private readonly List<IScreenDrawable> screenDrawables = new();
    private readonly List<(int order, Action<DrawList> pass)> passes = new();

    /// <summary>Colour the frame is cleared to when no camera says otherwise.</summary>
    public Color BackgroundColor { get; set; } = new(0.1f, 0.1f, 0.12f, 1f);

    public DrawList Current { get; } = new();

    public IRenderBackend? Backend { get; set; }

    /// <summary>Characters the loaded text assets and drawn texts use.</summary>
    public GlyphSet Glyphs { get; } = new();

    private string? pendingScreenshot;

    /// <summary>Asks the backend to write the next drawn frame to a PNG file (the desktop does; headless ignores it).</summary>
    public void RequestScreenshot(string path) => pendingScreenshot = path;

    public void AddScreenDrawable(IScreenDrawable d) { if (!screenDrawables.Contains(d)) screenDrawables.Add(d); }
    public void RemoveScreenDrawable(IScreenDrawable d) => screenDrawables.Remove(d);

    /// <summary>Registers a draw pass (cameras, canvases); lower order draws first.</summary>
    public void AddPass(int order, Action<DrawList> pass)
    {
        // Stable: passes of one order draw in the order they were added.
        int i = passes.Count;
        while (i > 0 && passes[i - 1].order > order) i--;
        passes.Insert(i, (order, pass));
        passRun = passes.ConvertAll(static p => p.pass).ToArray();
    }

    // The passes as the frame runs them, and a reused buffer for the screen drawables: a frame allocates nothing.
    private Action<DrawList>[] passRun = Array.Empty<Action<DrawList>>();
    private IScreenDrawable[] drawableRun = Array.Empty<IScreenDrawable>();

    internal void RenderFrame(ScreenState screen)
    {
        Current.Clear(BackgroundColor);
        Current.ScreenshotPath = pendingScreenshot;
        pendingScreenshot = null;
        foreach (var pass in passRun)
        {
            try { pass(Current); } catch (Exception e) { Report.Caught(e, "Render pass"); }
            Current.CloseClips();
        }
        int n = screenDrawables.Count;
        if (n > 0)
        {
            if (drawableRun.Length < n) drawableRun = new IScreenDrawable[Math.Max(n, drawableRun.Length * 2)];
            // By draw order, ties in the order they were added (an insertion sort keeps it stable).
            for (int i = 0; i < n; i++)
            {
                var d = screenDrawables[i];
                int order = d.DrawOrder, j = i;
                while (j > 0 && drawableRun[j - 1].DrawOrder > order) { drawableRun[j] = drawableRun[j - 1]; j--; }
                drawableRun[j] = d;
            }
            for (int i = 0; i < n; i++)
            {
                var d = drawableRun[i];
                drawableRun[i] = null!;
                try { d.Draw(Current, screen); } catch (Exception e) { Report.Caught(e, "Screen drawable"); }
            }
        }
        Backend?.Render(Current, screen);
    }
}

/// <summary>A line of text placed in screen pixels from the top-left, for simple screens and diagnostics.</summary>
public sealed class ScreenLabel : Behaviour, IScreenDrawable
{
    public string Text = "";
    public Vector2 TopLeft = new(20, 20);
    public float FontSize = 24;
    public Color Color = Color.White;
    public int Order;

    public int DrawOrder => Order;

    protected override void OnEnable() => Object.World.Context.Render.AddScreenDrawable(this);
    protected override void OnDisable() => Object.World.Context.Render.RemoveScreenDrawable(this);

    public void Draw(DrawList list, ScreenState screen)
        => list.DrawText(Text, new Vector2(TopLeft.X, screen.Height - TopLeft.Y - FontSize), FontSize, Color);
}
