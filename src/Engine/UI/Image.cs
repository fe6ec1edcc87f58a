using System.Numerics;

namespace Engine;

/// <summary>
/// A sprite, or a plain coloured rectangle when there is none. A sprite that failed to load (a placeholder) draws
/// nothing and is reported once per image.
/// </summary>
public sealed class Image : Graphic
{
    public const int OriginLeft = 0, OriginRight = 1;
    public const int OriginBottom = 0, OriginTop = 1;
    /// <summary>Radial origins: where the sweep starts.</summary>
    public const int RadialBottom = 0, RadialRight = 1, RadialTop = 2, RadialLeft = 3;

    [Serialized] private Sprite? sprite;
    private bool warnedMissing;
    [Serialized] private float fillAmount = 1f;

    public Sprite? Sprite
    {
        get => sprite;
        set
        {
            if (ReferenceEquals(sprite, value)) return;
            sprite = value;
            warnedMissing = false;
        }
    }

    public ImageType Type { get; set; } = ImageType.Simple;

    /// <summary>Keeps the sprite's aspect inside the rect (simple and filled images), placed by the rect's pivot.</summary>
    public bool PreserveAspect { get; set; }

    public FillMethod FillMethod { get; set; } = FillMethod.Radial360;

    /// <summary>Where the fill starts: <see cref="OriginLeft"/>/<see cref="OriginRight"/>, <see cref="OriginBottom"/>/<see cref="OriginTop"/>, or a radial origin.</summary>
    public int FillOrigin { get; set; }

    /// <summary>Radial fills sweep clockwise when set.</summary>
    public bool Clockwise { get; set; } = true;

    /// <summary>0–1; values outside are clamped.</summary>
    public float FillAmount
    {
        get => fillAmount;
        set { if (!float.IsNaN(value)) fillAmount = Math.Clamp(value, 0f, 1f); }
    }

    /// <summary>Sliced images draw their middle when set.</summary>
    public bool FillCenter { get; set; } = true;

    /// <summary>Scales a sliced border: 2 makes it half as wide on screen.</summary>
    public float PixelsPerUnitMultiplier { get; set; } = 1f;

    /// <summary>Reference pixels per canvas unit for slice borders: a sprite at this density keeps its border size.</summary>
    public const float ReferencePixelsPerUnit = 100f;

    internal override void DrawInto(UiDrawContext dc)
    {
        var c = DrawColor(dc);
        if (c.A <= 0) return;
        var s = sprite;
        if (s != null && !s.IsAlive) return;
        if (s != null && s.IsPlaceholder)
        {
            if (!warnedMissing)
            {
                warnedMissing = true;
                Log.Error("Image '" + Name + "': sprite '" + s.Name + "' is missing; nothing is drawn.");
            }
            return;
        }
        var r = Rect.Rect;
        if (r.Width == 0 || r.Height == 0) return;
        var map = dc.Space.Map(Transform);
        switch (Type)
        {
            case ImageType.Sliced when s != null && s.Border != Vector4.Zero:
                DrawSliced(dc, map, r, s, c);
                break;
            case ImageType.Filled:
                DrawFilled(dc, map, Fit(r, s), s, c);
                break;
            default:
                r = Type == ImageType.Simple ? Fit(r, s) : r;
                if (s == null) dc.FillLocalRect(map, r, c);
                else dc.List.DrawTexture(s.Texture, s.Rect, map.Quad(r), c);
                break;
        }
    }

    /// <summary>The rect shrunk to the sprite's aspect when <see cref="PreserveAspect"/> is on.</summary>
    private Rect Fit(Rect r, Sprite? s)
    {
        if (!PreserveAspect || s == null || s.Rect.Width <= 0 || s.Rect.Height <= 0 || r.Height == 0) return r;
        float spriteRatio = s.Rect.Width / s.Rect.Height, rectRatio = r.Width / r.Height;
        var pivot = Rect.Pivot;
        if (spriteRatio > rectRatio)
        {
            float h = r.Width / spriteRatio;
            return new Rect(r.X, r.Y + (r.Height - h) * pivot.Y, r.Width, h);
        }
        float w = r.Height * spriteRatio;
        return new Rect(r.X + (r.Width - w) * pivot.X, r.Y, w, r.Height);
    }

    private void DrawSliced(UiDrawContext dc, in ScreenMap map, Rect r, Sprite s, Color c)
    {
        var b = s.Border; // left, bottom, right, top in pixels
        float k = PixelsPerUnitMultiplier > 0 ? ReferencePixelsPerUnit / (s.PixelsPerUnit * PixelsPerUnitMultiplier) : 1f;
        float l = b.X * k, bo = b.Y * k, ri = b.Z * k, t = b.W * k;
        // A rect smaller than its borders squeezes them evenly.
        float w = MathF.Abs(r.Width), h = MathF.Abs(r.Height);
        if (l + ri > w && l + ri > 0) { float f = w / (l + ri); l *= f; ri *= f; }
        if (bo + t > h && bo + t > 0) { float f = h / (bo + t); bo *= f; t *= f; }
        var xs = new[] { r.XMin, r.XMin + l, r.XMax - ri, r.XMax };
        var ys = new[] { r.YMin, r.YMin + bo, r.YMax - t, r.YMax };
        var src = s.Rect;
        var sx = new[] { src.XMin, src.XMin + b.X, src.XMax - b.Z, src.XMax };
        var sy = new[] { src.YMin, src.YMin + b.Y, src.YMax - b.W, src.YMax };
        for (int j = 0; j < 3; j++)
            for (int i = 0; i < 3; i++)
            {
                if (i == 1 && j == 1 && !FillCenter) continue;
                var part = Engine.Rect.MinMax(xs[i], ys[j], xs[i + 1], ys[j + 1]);
                var source = Engine.Rect.MinMax(sx[i], sy[j], sx[i + 1], sy[j + 1]);
                if (part.Width <= 0 || part.Height <= 0 || source.Width <= 0 || source.Height <= 0) continue;
                dc.List.DrawTexture(s.Texture, source, map.Quad(part), c);
            }
    }

    private void DrawFilled(UiDrawContext dc, in ScreenMap map, Rect r, Sprite? s, Color c)
    {
        float amount = fillAmount;
        if (amount <= 0) return;
        if (amount >= 1f)
        {
            if (s == null) dc.FillLocalRect(map, r, c);
            else dc.List.DrawTexture(s.Texture, s.Rect, map.Quad(r), c);
            return;
        }
        if (FillMethod is FillMethod.Horizontal or FillMethod.Vertical)
        {
            bool horizontal = FillMethod == FillMethod.Horizontal;
            bool fromEnd = FillOrigin == 1;
            var part = r;
            Rect source = s?.Rect ?? default;
            if (horizontal)
            {
                float w = r.Width * amount, sw = source.Width * amount;
                part = new Rect(fromEnd ? r.XMax - w : r.X, r.Y, w, r.Height);
                source = new Rect(fromEnd ? source.XMax - sw : source.X, source.Y, sw, source.Height);
            }
            else
            {
                float h = r.Height * amount, sh = source.Height * amount;
                part = new Rect(r.X, fromEnd ? r.YMax - h : r.Y, r.Width, h);
                source = new Rect(source.X, fromEnd ? source.YMax - sh : source.Y, source.Width, sh);
            }
            if (s == null) dc.FillLocalRect(map, part, c);
            else dc.List.DrawTexture(s.Texture, source, map.Quad(part), c);
            return;
        }
        var local = RadialFan(r, FillOrigin, Clockwise, amount);
        var verts = new Vector2[local.Count];
        for (int i = 0; i < local.Count; i++) verts[i] = map.Map(local[i]);
        if (s == null)
        {
            dc.List.DrawTriangles(verts, c);
            return;
        }
        var src = s.Rect;
        var uv = new Vector2[local.Count];
        for (int i = 0; i < local.Count; i++)
            uv[i] = new Vector2(src.X + (local[i].X - r.X) / r.Width * src.Width, src.Y + (local[i].Y - r.Y) / r.Height * src.Height);
        dc.List.DrawTriangles(verts, c, s.Texture, uv);
    }

    /// <summary>
    /// The triangles (three points each, the rect's centre first) of a sweep of <paramref name="amount"/> × 360°
    /// from an origin round the centre of <paramref name="r"/>, clipped to the rect.
    /// </summary>
    internal static List<Vector2> RadialFan(Rect r, int origin, bool clockwise, float amount)
    {
        var tris = new List<Vector2>();
        var centre = r.Center;
        float hw = r.Width / 2, hh = r.Height / 2;
        float start = (origin & 3) switch
        {
            RadialBottom => -90f,
            RadialRight => 0f,
            RadialTop => 90f,
            _ => 180f,
        };
        float sweep = 360f * Math.Clamp(amount, 0f, 1f) * (clockwise ? -1 : 1);
        float end = start + sweep;
        // Break the sweep at the rect's corners so each triangle lies on one edge.
        var angles = new List<float> { start };
        float[] corners = { Deg(hh, hw), Deg(hh, -hw), Deg(-hh, -hw), Deg(-hh, hw) };
        for (int turn = -1; turn <= 1; turn++)
            foreach (var c in corners)
            {
                float a = c + 360f * turn;
                if (clockwise ? a < start && a > end : a > start && a < end) angles.Add(a);
            }
        if (clockwise) angles.Sort((x, y) => y.CompareTo(x));
        else angles.Sort();
        angles.Add(end);
        for (int i = 0; i + 1 < angles.Count; i++)
        {
            tris.Add(centre);
            tris.Add(Edge(angles[i]));
            tris.Add(Edge(angles[i + 1]));
        }
        return tris;

        Vector2 Edge(float degrees)
        {
            float rad = degrees * MathX.Deg2Rad;
            var d = new Vector2(MathF.Cos(rad), MathF.Sin(rad));
            float tx = MathF.Abs(d.X) < 1e-6f ? float.MaxValue : hw / MathF.Abs(d.X);
            float ty = MathF.Abs(d.Y) < 1e-6f ? float.MaxValue : hh / MathF.Abs(d.Y);
            return centre + d * MathF.Min(tx, ty);
        }

        static float Deg(float y, float x) => MathF.Atan2(y, x) * MathX.Rad2Deg;
    }
}
