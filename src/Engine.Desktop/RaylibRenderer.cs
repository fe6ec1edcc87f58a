using System.Numerics;
using Raylib_cs;
using RColor = Raylib_cs.Color;

namespace Engine.Desktop;

using Texture2D = Raylib_cs.Texture2D;

/// <summary>
/// Draws the engine's draw list with raylib. Draw commands are in render pixels with the origin at the bottom
/// left; raylib draws from the top left, so the y flip happens here and nowhere else. Must be called between
/// BeginDrawing and EndDrawing (the desktop host brackets each frame).
///
/// Text is laid out by the engine's <see cref="FontMetrics"/>: glyph images come from a raylib atlas of the same font
/// file, but each glyph is placed at the pen position the metrics give, so a string is exactly as wide on screen as
/// it measures in a test. Textures are made by the <see cref="TextureStore"/> on workers as soon as their images are
/// preloaded or loaded, and at first draw only when nothing asked for them before.
/// </summary>
public sealed unsafe class RaylibRenderer : IRenderBackend, ITexturePreparer, IDisposable
{
    /// <summary>Size the glyph atlas is rasterised at; text is scaled from it.</summary>
    public const int AtlasFontSize = GlyphAtlas.FontSize;

    private Font font;
    private bool ownFont;
    private FontMetrics? defaultMetrics;
    private int[] fontCodepoints = Array.Empty<int>();
    private Task<GlyphAtlas.Data?>? fontRebuild;
    private readonly Dictionary<string, Font?> atlases = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Task<GlyphAtlas.Data?>> atlasBuilds = new(StringComparer.Ordinal);
    private readonly List<(int codepoint, float x)> pens = new();
    private readonly TextureStore textures;
    private EngineContext? attached;
    private bool captureRequested;
    private string? screenshotPath;
    private uint lastTexture;

    /// <summary>The TTF the default atlas came from; null while raylib's built-in font is in use.</summary>
    public string? FontPath { get; private set; }

    /// <summary>The last frame read back after <see cref="RequestCapture"/>.</summary>
    public FrameCapture? LastCapture { get; private set; }

    /// <summary>
    /// Texture pixels per natural SVG pixel; 0 picks it from the window: height / 1080, clamped to 1–2 (the engine
    /// setting <c>raster_scale</c> overrides it when above 0). When it changes, art is made again at the new scale
    /// in the background and the old rasters are drawn until the new ones are uploaded.
    /// </summary>
    public float RasterScale { get; set; }

    /// <summary>How many times the last frame switched texture (each switch ends a draw batch).</summary>
    public int LastFrameTextureSwitches { get; private set; }

    /// <summary>GPU textures held for sprites.</summary>
    internal TextureStore Textures => textures;

    /// <param name="rasterCacheFolder">Where rasters are kept between runs; null keeps none.</param>
    public RaylibRenderer(string? rasterCacheFolder = null)
    {
        font = Raylib.GetFontDefault();
        var cache = rasterCacheFolder == null ? null : new RasterCache(rasterCacheFolder);
        textures = new TextureStore(new RaylibTextureDevice(), cache, workerCount: Math.Clamp(Environment.ProcessorCount / 4, 1, 2))
        {
            Settled = NativeHeap.TrimSoon,
        };
    }

    /// <summary>Starts rendering a font's glyph atlas on a worker (no GL needed), for <see cref="LoadFont(Task{GlyphAtlas.Data?}, string?)"/>.</summary>
    internal static Task<GlyphAtlas.Data?> StartAtlas(string path, GlyphSet? glyphs)
    {
        return Task.Run(() =>
        {
            var metrics = FontMetrics.Load(path);
            var cps = GlyphAtlas.Codepoints(glyphs?.Snapshot() ?? Array.Empty<int>(), metrics == null ? null : metrics.HasGlyph);
            return GlyphAtlas.Build(path, cps);
        });
    }

    /// <summary>Builds the default glyph atlas from a TTF; keeps raylib's built-in font when there is none or it fails.</summary>
    public void LoadFont(string? path)
    {
        if (path == null)
        {
            LoadFont(null, null);
            return;
        }
        LoadFont(StartAtlas(path, attached?.Render.Glyphs), path);
    }

    internal void LoadFont(Task<GlyphAtlas.Data?>? building, string? path)
    {
        if (path == null || building == null)
        {
            Log.Error("No TrueType font found (looked for DejaVu Sans); text falls back to raylib's built-in font, which has no Cyrillic.");
            return;
        }
        var data = building.GetAwaiter().GetResult();
        var loaded = data == null ? null : GlyphAtlas.Upload(data);
        if (loaded == null)
        {
            Log.Error("Font '" + path + "' could not be loaded; text falls back to raylib's built-in font.");
            return;
        }
        UnloadOwnFont();
        font = loaded.Value;
        fontCodepoints = data!.Codepoints;
        ownFont = true;
        FontPath = path;
        defaultMetrics = FontMetrics.Load(path);
    }

    /// <summary>The code points an atlas is built for when the texts have used none beyond the fixed ranges.</summary>
    public static int[] AtlasCodepoints() => GlyphAtlas.Codepoints(Array.Empty<int>());

    /// <summary>True when the current font has its own glyph for the code point (not the '?' stand-in).</summary>
    public bool HasGlyph(int codepoint) => HasGlyph(font, codepoint);

    private static bool HasGlyph(in Font f, int codepoint)
    {
        int i = Raylib.GetGlyphIndex(f, codepoint);
        return i >= 0 && i < f.GlyphCount && f.Glyphs[i].Value == codepoint;
    }

    /// <summary>Follows an engine: its screen sets the raster scale of prepared art, its scene switches free and rebuild.</summary>
    public void Attach(EngineContext? ctx)
    {
        if (ctx == null || ReferenceEquals(ctx, attached)) return;
        if (attached != null) attached.Assets.UnusedUnloadRequested -= OnSceneSwitch;
        attached = ctx;
        ctx.Assets.UnusedUnloadRequested += OnSceneSwitch;
        textures.Timings = ctx.Timings;
        textures.CurrentScale = EffectiveRasterScale(ctx.Screen);
    }

    private void OnSceneSwitch()
    {
        textures.RequestSweep();
        RebuildFontIfTextsNeedIt();
    }

    // At most once per scene switch: when texts have used characters the font has and the atlas lacks, a new atlas
    // is rendered on a worker and replaces the old one once it is uploaded.
    private void RebuildFontIfTextsNeedIt()
    {
        if (!ownFont || FontPath == null || fontRebuild != null || attached == null) return;
        var metrics = defaultMetrics;
        var wanted = GlyphAtlas.Codepoints(attached.Render.Glyphs.Snapshot(), metrics == null ? null : metrics.HasGlyph);
        if (wanted.Length == fontCodepoints.Length && wanted.AsSpan().SequenceEqual(fontCodepoints)) return;
        if (wanted.All(c => Array.BinarySearch(fontCodepoints, c) >= 0)) return;
        var path = FontPath;
        fontRebuild = Task.Run(() => GlyphAtlas.Build(path, wanted));
    }

    private void SwapInRebuiltFont()
    {
        if (fontRebuild is not { IsCompleted: true } done) return;
        fontRebuild = null;
        var data = done.IsCompletedSuccessfully ? done.Result : null;
        if (data == null) return;
        if (!ownFont)
        {
            GlyphAtlas.Discard(data);
            return;
        }
        if (GlyphAtlas.Upload(data) is not { } loaded) return;
        if (Raylib.IsWindowReady()) Raylib.UnloadFont(font);
        font = loaded;
        fontCodepoints = data.Codepoints;
    }

    // ---------------- textures ----------------

    public void Prepare(SpriteTexture texture)
    {
        if (attached != null) textures.CurrentScale = EffectiveRasterScale(attached.Screen);
        textures.Prepare(texture);
    }

    public bool IsPrepared(SpriteTexture texture) => textures.IsPrepared(texture);

    /// <summary>Art a scene's code loads is made on a worker from the moment it loads, not in the frame that first draws it.</summary>
    public void Loaded(SpriteTexture texture) => Prepare(texture);

    /// <summary>Reads the next rendered frame back into <see cref="LastCapture"/> (before it is presented).</summary>
    public void RequestCapture() => captureRequested = true;

    /// <summary>Writes the next rendered frame to a PNG file.</summary>
    public void RequestScreenshot(string path) => screenshotPath = path;

    public void Render(DrawList list, ScreenState screen)
    {
        Attach(EngineContext.TryCurrent);
        float raster = EffectiveRasterScale(screen);
        textures.CurrentScale = raster;
        var timings = attached?.Timings;
        long at = FrameTimings.Begin();
        int uploaded = textures.Pump();
        timings?.End(FrameSpan.Uploads, at);
        timings?.Add(FrameSpan.Uploads, uploaded - 1);
        SwapInRebuiltFont();
        lastTexture = 0;
        LastFrameTextureSwitches = 0;
        Raylib.ClearBackground(ToRaylib(list.ClearColor));
        // Everything is flat and drawn in order: a mirrored part (a character facing left) winds its corners the other
        // way and must not be culled as a back face.
        Rlgl.DisableBackfaceCulling();
        // Commands are in render pixels; raylib's drawing space is in window units, which differ on HiDPI screens.
        int rw = Raylib.GetRenderWidth();
        float k = rw > 0 ? Raylib.GetScreenWidth() / (float)rw : 1f;
        float height = screen.Height;
        bool clipped = false;
        var commands = list.Commands;
        var drawOrder = OrderForBatches(commands, raster);
        for (int n = 0; n < drawOrder.Length; n++)
        {
            int i = drawOrder[n];
            var c = commands[i];
            var b = c.Bounds;
            switch (c.Kind)
            {
                case DrawKind.Rect:
                    if (b.Width > 0 && b.Height > 0)
                        Raylib.DrawRectangleRec(new Rectangle(b.X * k, (height - b.Y - b.Height) * k, b.Width * k, b.Height * k), ToRaylib(c.Color));
                    break;
                case DrawKind.Text:
                    if (!string.IsNullOrEmpty(c.Text) && c.FontSize > 0) DrawText(c, k, height);
                    break;
                case DrawKind.Texture:
                    if (entryOf[i] is { } entry) DrawTexture(c, entry, k, height);
                    break;
                case DrawKind.Clip:
                    if (clipped) Raylib.EndScissorMode();
                    Raylib.BeginScissorMode((int)MathF.Round(b.X * k), (int)MathF.Round((height - b.Y - b.Height) * k),
                        (int)MathF.Round(b.Width * k), (int)MathF.Round(b.Height * k));
                    clipped = true;
                    break;
                case DrawKind.ClipOff:
                    if (clipped) Raylib.EndScissorMode();
                    clipped = false;
                    break;
                case DrawKind.Triangles:
                    if (c.Vertices is { Length: >= 3 })
                        DrawTriangles(c, c.Texture is SpriteTexture tt ? textures.Get(tt, raster) : null, k, height);
                    break;
            }
        }
        if (clipped) Raylib.EndScissorMode();
        if (captureRequested)
        {
            captureRequested = false;
            LastCapture = ReadBack();
        }
        var shot = list.ScreenshotPath ?? screenshotPath;
        screenshotPath = null;
        if (shot != null) SaveScreenshot(shot);
        textures.EndFrame();
    }

    private readonly BatchOrder batchOrder = new();
    private uint[] keyOf = new uint[64];
    private Rect[] boundsOf = new Rect[64];
    private bool[] barrierOf = new bool[64];
    private TextureStore.Entry?[] entryOf = new TextureStore.Entry?[64];

    // Each draw's texture and extent, for the batch order: sprites by their page or own texture, text on one line
    // by its glyph atlas (its extent widened for outlines and descenders), rectangles together; clips, triangles and
    // turned or broken text are barriers.
    private ReadOnlySpan<int> OrderForBatches(List<DrawCommand> commands, float raster)
    {
        int n = commands.Count;
        if (keyOf.Length < n)
        {
            int size = Math.Max(n, keyOf.Length * 2);
            keyOf = new uint[size];
            boundsOf = new Rect[size];
            barrierOf = new bool[size];
            entryOf = new TextureStore.Entry?[size];
        }
        for (int i = 0; i < n; i++)
        {
            var c = commands[i];
            entryOf[i] = null;
            barrierOf[i] = false;
            boundsOf[i] = c.Bounds;
            switch (c.Kind)
            {
                case DrawKind.Texture when c.Texture is SpriteTexture t:
                    var e = entryOf[i] = textures.Get(t, raster);
                    keyOf[i] = e.Texture.Id;
                    break;
                case DrawKind.Texture:
                    keyOf[i] = 0;
                    break;
                case DrawKind.Rect:
                    keyOf[i] = uint.MaxValue;
                    break;
                case DrawKind.Text when c.RotationDegrees == 0 && c.Bounds.Width > 0 && c.Text is { } text && !text.Contains('\n')
                    && (c.Font ?? defaultMetrics) is { SourcePath: not null } metrics && AtlasFor(metrics) is { } atlas:
                    keyOf[i] = atlas.Texture.Id;
                    float m = c.FontSize;
                    var b = c.Bounds;
                    boundsOf[i] = new Rect(b.X - m, b.Y - m, b.Width + 2 * m, b.Height + 2 * m);
                    break;
                default:
                    barrierOf[i] = true;
                    break;
            }
        }
        return batchOrder.Compute(keyOf.AsSpan(0, n), boundsOf.AsSpan(0, n), barrierOf.AsSpan(0, n));
    }

    /// <summary>
    /// The last frame's batches in drawing order, each as its texture id (an atlas page, the glyph atlas, 0 for
    /// untextured), what the first draw of it was and how many draws it held; for the bench, which shows why a frame
    /// took the draw calls it did.
    /// </summary>
    internal string DescribeBatches()
    {
        var commands = attached?.Render.Current.Commands;
        if (commands == null) return "";
        var order = batchOrder.Order;
        var sb = new System.Text.StringBuilder();
        uint last = uint.MaxValue - 1;
        int run = 0;
        foreach (int i in order)
        {
            if (i >= commands.Count) break;
            var c = commands[i];
            uint key = c.Kind switch
            {
                DrawKind.Texture or DrawKind.Text when !barrierOf[i] => keyOf[i],
                DrawKind.Rect => 0,
                DrawKind.Triangles => c.Texture is SpriteTexture t && t.BackendHandle is TextureStore.Entry e ? e.Texture.Id : 0,
                _ => keyOf[i],
            };
            if (c.Kind is DrawKind.Clip or DrawKind.ClipOff) continue;
            if (key == last) { run++; continue; }
            if (run > 0) sb.Append(" x").Append(run).Append(']');
            last = key;
            run = 1;
            string what = c.Kind switch
            {
                DrawKind.Text => "text '" + (c.Text is { Length: > 12 } s ? s[..12] : c.Text) + "'",
                DrawKind.Rect => "rect",
                _ => (c.Texture as SpriteTexture)?.Path ?? c.Kind.ToString(),
            };
            sb.Append(" [").Append(key).Append(' ').Append(what);
        }
        if (run > 0) sb.Append(" x").Append(run).Append(']');
        return sb.ToString();
    }

    private float EffectiveRasterScale(ScreenState screen)
        => SvgRaster.ScaleFor(screen.Height, RasterScale > 0 ? RasterScale : attached?.Settings.raster_scale ?? 0);

    // Counts texture changes along the frame: raylib ends its batch (a draw call) at each.
    private void Using(uint textureId)
    {
        if (textureId == lastTexture) return;
        lastTexture = textureId;
        LastFrameTextureSwitches++;
    }

    private void DrawTexture(in DrawCommand c, TextureStore.Entry e, float k, float height)
    {
        var tex = e.Texture;
        Using(tex.Id);
        Rectangle src;
        if (e.IsPlaceholder) src = new Rectangle(0, 0, tex.Width, tex.Height);
        else
        {
            // The command's source is y-up in natural pixels; texture rows run top-down in raster pixels, and the
            // raster sits at (X, Y) of its page.
            var s = c.Source;
            float natH = e.Source.Height;
            src = new Rectangle(e.X + s.X * e.ScaleX, e.Y + (natH - s.Y - s.Height) * e.ScaleY, s.Width * e.ScaleX, s.Height * e.ScaleY);
        }
        var q = c.Corners;
        Vector2 P(Vector2 v) => new(v.X * k, (height - v.Y) * k);
        Vector2 tl = P(q.TopLeft), tr = P(q.TopRight), bl = P(q.BottomLeft), br = P(q.BottomRight);
        var tint = ToRaylib(c.Color);
        Vector2 u = tr - tl, v = bl - tl;
        float lu = u.Length(), lv = v.Length();
        if (lu <= 0 || lv <= 0) return;
        // Screen pixels per natural pixel as drawn: art shown larger than its raster is made again at that size.
        var ns = c.Source;
        if (!e.IsPlaceholder && ns.Width > 0 && ns.Height > 0) textures.DrawnAt(e, MathF.Max(lu / ns.Width, lv / ns.Height) / k);
        bool rectangular = MathF.Abs(Vector2.Dot(u, v)) <= 1e-3f * lu * lv && Vector2.DistanceSquared(tl + u + v, br) <= 1e-4f * (lu * lu + lv * lv);
        if (rectangular)
        {
            Vector2 origin = tl;
            if (u.X * v.Y - u.Y * v.X < 0)
            {
                // Mirrored: draw from the bottom-left corner with the image upside down, which turns the mirror
                // into a rotation raylib can do.
                origin = bl;
                u = br - bl;
                src.Height = -src.Height;
            }
            float angle = MathF.Atan2(u.Y, u.X) * MathX.Rad2Deg;
            Raylib.DrawTexturePro(tex, src, new Rectangle(origin.X, origin.Y, lu, lv), Vector2.Zero, angle, tint);
            return;
        }
        // Sheared (a rotated child of an unevenly scaled parent): the four corners as they are.
        float tw = tex.Width, th = tex.Height;
        float u0 = src.X / tw, v0 = src.Y / th, u1 = (src.X + src.Width) / tw, v1 = (src.Y + src.Height) / th;
        Rlgl.SetTexture(tex.Id);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(tint.R, tint.G, tint.B, tint.A);
        Rlgl.Normal3f(0, 0, 1);
        Rlgl.TexCoord2f(u0, v0); Rlgl.Vertex2f(tl.X, tl.Y);
        Rlgl.TexCoord2f(u0, v1); Rlgl.Vertex2f(bl.X, bl.Y);
        Rlgl.TexCoord2f(u1, v1); Rlgl.Vertex2f(br.X, br.Y);
        Rlgl.TexCoord2f(u1, v0); Rlgl.Vertex2f(tr.X, tr.Y);
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    // ---------------- triangles ----------------

    private void DrawTriangles(in DrawCommand c, TextureStore.Entry? e, float k, float height)
    {
        Using(e?.Texture.Id ?? 0);
        var v = c.Vertices!;
        var uv = c.TexCoords;
        if (e != null && (uv == null || uv.Length < v.Length)) return;
        var tint = ToRaylib(c.Color);
        float tw = 1, th = 1, natW = 1, natH = 1;
        if (e != null)
        {
            tw = e.Texture.Width;
            th = e.Texture.Height;
            natW = e.Source.Width;
            natH = e.Source.Height;
        }
        Rlgl.Begin(DrawMode.Triangles);
        // Beginning a new primitive mode resets the batch's texture, so the texture is bound after it.
        if (e != null) Rlgl.SetTexture(e.Texture.Id);
        Rlgl.Color4ub(tint.R, tint.G, tint.B, tint.A);
        for (int i = 0; i + 2 < v.Length; i += 3)
        {
            Vector2 a = P(v[i]), b = P(v[i + 1]), d = P(v[i + 2]);
            int ia = i, ib = i + 1, id = i + 2;
            // raylib culls clockwise triangles; the y flip may have turned this one round.
            if ((b.X - a.X) * (d.Y - a.Y) - (b.Y - a.Y) * (d.X - a.X) > 0)
            {
                (b, d) = (d, b);
                (ib, id) = (id, ib);
            }
            Vertex(a, ia);
            Vertex(b, ib);
            Vertex(d, id);
        }
        Rlgl.End();
        if (e != null) Rlgl.SetTexture(0);

        Vector2 P(Vector2 p) => new(p.X * k, (height - p.Y) * k);

        void Vertex(Vector2 p, int index)
        {
            if (e != null)
            {
                var t = uv![index];
                // Natural pixels, y up → texture coordinates, rows top-down; a placeholder stretches over the whole image.
                float u = e.IsPlaceholder ? t.X / natW : (e.X + t.X * e.ScaleX) / tw;
                float w = e.IsPlaceholder ? (natH - t.Y) / natH : (e.Y + (natH - t.Y) * e.ScaleY) / th;
                Rlgl.TexCoord2f(u, w);
            }
            Rlgl.Vertex2f(p.X, p.Y);
        }
    }

    // ---------------- text ----------------

    private void DrawText(in DrawCommand c, float k, float height)
    {
        var metrics = c.Font ?? defaultMetrics;
        var color = ToRaylib(c.Color);
        float size = c.FontSize;
        var b = c.Bounds;
        if (metrics?.SourcePath == null || AtlasFor(metrics) is not { } atlas)
        {
            // raylib's built-in font is a 10 px bitmap font spaced one pixel per 10 px of size.
            Raylib.DrawTextPro(font, c.Text!, new Vector2(b.X * k, (height - b.Y - size) * k), Vector2.Zero, -c.RotationDegrees, size * k, size / 10f * k, color);
            return;
        }
        Using(atlas.Texture.Id);
        float rad = c.RotationDegrees * MathX.Deg2Rad;
        // Engine space (y up): ux along the line, uy up the glyphs.
        var ux = new Vector2(MathF.Cos(rad), MathF.Sin(rad));
        var uy = new Vector2(-ux.Y, ux.X);
        float atlasScale = size / atlas.BaseSize;
        float step = metrics.LineHeight(size);
        float pad = atlas.GlyphPadding;
        float bold = c.SyntheticBold ? MathF.Max(1f, size / 24f) : 0f;
        var origin = new Vector2(b.X, b.Y);
        int line = 0;
        foreach (var range in c.Text!.AsSpan().Split('\n'))
        {
            var lineTop = origin + uy * (size - line * step);
            pens.Clear();
            metrics.LayoutLine(c.Text.AsSpan()[range], size, pens);
            foreach (var (cp, x) in pens)
            {
                if (cp is ' ' or '\t' or '\r') continue;
                int gi = Raylib.GetGlyphIndex(atlas, cp);
                if (gi < 0 || gi >= atlas.GlyphCount) continue;
                // A character the atlas lacks goes into the next one (built at the next scene switch).
                if (atlas.Glyphs[gi].Value != cp) attached?.Render.Glyphs.Add(cp);
                var rec = atlas.Recs[gi];
                var g = atlas.Glyphs[gi];
                var src = new Rectangle(rec.X - pad, rec.Y - pad, rec.Width + 2 * pad, rec.Height + 2 * pad);
                var corner = lineTop + ux * (x + (g.OffsetX - pad) * atlasScale) - uy * ((g.OffsetY - pad) * atlasScale);
                var dest = new Rectangle(corner.X * k, (height - corner.Y) * k, src.Width * atlasScale * k, src.Height * atlasScale * k);
                Raylib.DrawTexturePro(atlas.Texture, src, dest, Vector2.Zero, -c.RotationDegrees, color);
                if (bold > 0)
                {
                    var thick = corner + ux * bold;
                    dest.X = thick.X * k;
                    dest.Y = (height - thick.Y) * k;
                    Raylib.DrawTexturePro(atlas.Texture, src, dest, Vector2.Zero, -c.RotationDegrees, color);
                }
            }
            line++;
        }
    }

    // Another face (bold) is rendered on a worker the first time it is asked for; until it is uploaded, its text is
    // drawn with the default atlas.
    private Font? AtlasFor(FontMetrics metrics)
    {
        var path = metrics.SourcePath!;
        if (ownFont && path == FontPath) return font;
        if (!atlases.TryGetValue(path, out var atlas))
        {
            if (!atlasBuilds.TryGetValue(path, out var building))
            {
                var cps = fontCodepoints.Length > 0 ? fontCodepoints : GlyphAtlas.Codepoints(Array.Empty<int>(), metrics.HasGlyph);
                atlasBuilds[path] = building = Task.Run(() => GlyphAtlas.Build(path, cps.Where(metrics.HasGlyph).ToArray()));
            }
            if (!building.IsCompleted) return ownFont ? font : null;
            atlasBuilds.Remove(path);
            var data = building.IsCompletedSuccessfully ? building.Result : null;
            atlas = data == null ? null : GlyphAtlas.Upload(data);
            if (atlas == null) Log.Error("Font '" + path + "' could not be loaded; its text is drawn in the default face.");
            atlases[path] = atlas;
        }
        return atlas ?? (ownFont ? font : null);
    }

    // ---------------- read-back ----------------

    private static FrameCapture ReadBack()
    {
        // Draws are batched; flush them so the back buffer holds the whole frame before it is read.
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        try
        {
            int w = image.Width, h = image.Height;
            var pixels = new Color32[w * h];
            var colors = Raylib.LoadImageColors(image);
            try
            {
                for (int i = 0; i < pixels.Length; i++)
                {
                    var p = colors[i];
                    pixels[i] = new Color32(p.R, p.G, p.B, p.A);
                }
            }
            finally { Raylib.UnloadImageColors(colors); }
            return new FrameCapture(w, h, pixels);
        }
        finally { Raylib.UnloadImage(image); }
    }

    private static void SaveScreenshot(string path)
    {
        try
        {
            var dir = Path.GetDirectoryName(Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Log.Error("Screenshot '" + path + "' cannot be written: " + e.Message);
            return;
        }
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        try
        {
            if (Raylib.ExportImage(image, path)) Log.Info("Screenshot saved to " + path);
            else Log.Error("Screenshot '" + path + "' could not be written.");
        }
        finally { Raylib.UnloadImage(image); }
    }

    public static RColor ToRaylib(Engine.Color c)
    {
        var b = c.ToColor32();
        return new RColor(b.R, b.G, b.B, b.A);
    }

    private static void DiscardWhenDone(Task<GlyphAtlas.Data?> t)
    {
        try
        {
            if (t.Wait(5000) && t.Result is { } d) GlyphAtlas.Discard(d);
        }
        catch (AggregateException) { }
    }

    private void UnloadOwnFont()
    {
        if (!ownFont) return;
        if (Raylib.IsWindowReady()) Raylib.UnloadFont(font);
        ownFont = false;
        font = Raylib.GetFontDefault();
        FontPath = null;
        defaultMetrics = null;
    }

    public void Dispose()
    {
        UnloadOwnFont();
        foreach (var a in atlases.Values)
            if (a is { } f && Raylib.IsWindowReady()) Raylib.UnloadFont(f);
        atlases.Clear();
        foreach (var b in atlasBuilds.Values) DiscardWhenDone(b);
        atlasBuilds.Clear();
        if (fontRebuild != null) DiscardWhenDone(fontRebuild);
        fontRebuild = null;
        textures.Dispose();
        if (attached != null) attached.Assets.UnusedUnloadRequested -= OnSceneSwitch;
        attached = null;
    }
}
