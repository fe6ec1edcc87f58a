using System.Numerics;

namespace Engine;

/// <summary>
/// A UI label. The text is laid out in the rect by <see cref="Alignment"/> (nine anchors, 0–8 row by row from the upper
/// left), wrapped at the rect's width when <see cref="Wrap"/> is on, and cut to the lines that fit with
/// <see cref="VerticalOverflow.Truncate"/>. With <see cref="BestFit"/>, the size is the largest whole size in
/// [<see cref="BestFitMinSize"/>, <see cref="BestFitMaxSize"/>] at which the text fits the rect without breaking a word;
/// when none does, the minimum, cut as above. With <see cref="RichText"/> on, &lt;b&gt;, &lt;color=…&gt; and
/// &lt;size=…&gt; are styles; off, markup shows as typed. An <see cref="Outline"/> on the same object draws an outline.
/// </summary>
public sealed class Text : Graphic
{
    public const float DefaultFontSize = 14f;
    public static readonly Color DefaultColor = new(50 / 255f, 50 / 255f, 50 / 255f, 1f);

    [Serialized] private string text = "";
    [Serialized] private UiFont? font;
    [Serialized] private float fontSize = DefaultFontSize;
    [Serialized] private float lineSpacing = 1f;
    [Serialized] private TextAnchor alignment = TextAnchor.UpperLeft;
    [Serialized] private bool wrap = true;
    [Serialized] private VerticalOverflow verticalOverflow = VerticalOverflow.Truncate;
    [Serialized] private bool bestFit;
    [Serialized] private int bestFitMin = 10;
    [Serialized] private int bestFitMax = 40;
    [Serialized] private bool richText = true;

    private TextBlock? cached;
    private Vector2 cachedFor;
    private bool dirty = true;
    // Layout groups ask every frame; these hold until the text or its settings change.
    private int settingsVersion;
    private int preferredWidthVersion = -1;
    private float preferredWidth;
    private int preferredHeightVersion = -1;
    private float preferredHeightWidth;
    private float preferredHeight;

    public Text() { Color = DefaultColor; }

    /// <summary>The text shown (the property cannot share the class's name).</summary>
    public string Value
    {
        get => text;
        set => Set(ref text, value ?? "");
    }

    /// <summary>The font; null means the run's default font.</summary>
    public UiFont? Font
    {
        get => font;
        set { if (!ReferenceEquals(font, value)) { font = value; dirty = true; settingsVersion++; } }
    }

    /// <summary>The font actually used.</summary>
    public UiFont EffectiveFont => font ?? UiSystem.For(Object.World.Context).DefaultFont;

    /// <summary>Line box height in canvas units (above 0).</summary>
    public float FontSize
    {
        get => fontSize;
        set { if (value > 0 && float.IsFinite(value)) Set(ref fontSize, value); }
    }

    /// <summary>Multiplies the distance between baselines.</summary>
    public float LineSpacing
    {
        get => lineSpacing;
        set { if (float.IsFinite(value)) Set(ref lineSpacing, value); }
    }

    public TextAnchor Alignment
    {
        get => alignment;
        set => Set(ref alignment, Enum.IsDefined(value) ? value : TextAnchor.UpperLeft);
    }

    /// <summary>Break lines at the rect's width; off, lines run past it.</summary>
    public bool Wrap
    {
        get => wrap;
        set => Set(ref wrap, value);
    }

    public VerticalOverflow VerticalOverflow
    {
        get => verticalOverflow;
        set => Set(ref verticalOverflow, value);
    }

    public bool BestFit
    {
        get => bestFit;
        set => Set(ref bestFit, value);
    }

    public int BestFitMinSize
    {
        get => bestFitMin;
        set => Set(ref bestFitMin, Math.Max(1, value));
    }

    public int BestFitMaxSize
    {
        get => bestFitMax;
        set => Set(ref bestFitMax, Math.Max(1, value));
    }

    /// <summary>Sets both best-fit bounds and turns best fit on.</summary>
    public void SetBestFit(int min, int max)
    {
        BestFitMinSize = min;
        BestFitMaxSize = max;
        BestFit = true;
    }

    public bool RichText
    {
        get => richText;
        set => Set(ref richText, value);
    }

    private void Set<T>(ref T field, T value)
    {
        if (EqualityComparer<T>.Default.Equals(field, value)) return;
        field = value;
        dirty = true;
        settingsVersion++;
    }

    private TextSettings Settings => new(EffectiveFont, fontSize, lineSpacing, alignment, wrap,
        verticalOverflow == VerticalOverflow.Truncate, richText);

    /// <summary>The layout for the rect's current size.</summary>
    internal TextBlock Block
    {
        get
        {
            var size = Rect.Size;
            if (dirty || cached == null || size != cachedFor)
            {
                var s = Settings;
                cached = TextLayout.Fit(RichTextParse(), s, size, bestFit, bestFitMin, bestFitMax);
                cachedFor = size;
                dirty = false;
            }
            return cached;
        }
    }

    private List<TextSpan> RichTextParse() => Engine.RichText.Parse(text, richText);

    /// <summary>The size the text is drawn at (the best-fit result when best fit is on).</summary>
    public float DrawnFontSize => Block.FontSize;

    /// <summary>The lines as laid out (all of them, shown or not).</summary>
    public IReadOnlyList<string> Lines => Block.Lines.Select(l => string.Concat(l.Runs.Select(r => r.Text))).ToArray();

    /// <summary>How many lines are shown (fewer than <see cref="Lines"/> when cut).</summary>
    public int ShownLineCount => Block.ShownLines;

    /// <summary>Width of the longest line without wrapping, at <see cref="FontSize"/>.</summary>
    public float PreferredWidth
    {
        get
        {
            if (preferredWidthVersion != settingsVersion)
            {
                preferredWidth = TextLayout.Layout(RichTextParse(), Settings, fontSize, 0).MaxWidth;
                preferredWidthVersion = settingsVersion;
            }
            return preferredWidth;
        }
    }

    /// <summary>Height of the text wrapped at <paramref name="width"/> (0: no wrapping), at <see cref="FontSize"/>.</summary>
    public float PreferredHeightFor(float width)
    {
        if (preferredHeightVersion != settingsVersion || preferredHeightWidth != width)
        {
            preferredHeight = TextLayout.Layout(RichTextParse(), Settings, fontSize, wrap ? width : 0).Height;
            preferredHeightVersion = settingsVersion;
            preferredHeightWidth = width;
        }
        return preferredHeight;
    }

    internal override Vector2? PreferredSize(float widthForHeight) => new Vector2(PreferredWidth, PreferredHeightFor(widthForHeight));

    /// <summary>The local position of the caret before character <paramref name="index"/> and the line's height.</summary>
    internal (Vector2 lowerLeft, float height) CaretAt(int index)
    {
        var b = Block;
        var r = Rect.Rect;
        if (b.Lines.Count == 0)
        {
            float h = fontSize;
            float x = ((int)alignment % 3) switch { 0 => r.XMin, 1 => r.Center.X, _ => r.XMax };
            float top = ((int)alignment / 3) switch { 0 => r.YMax, 1 => r.Center.Y + h / 2, _ => r.YMin + h };
            return (new Vector2(x, top - h), h);
        }
        float lineTop = TextLayout.BlockTop(b, r, alignment);
        LaidLine line = b.Lines[0];
        int li = 0;
        for (int i = 0; i < b.Lines.Count; i++)
        {
            if (i > 0 && b.Lines[i].Start > index) break;
            line = b.Lines[i];
            li = i;
        }
        for (int i = 0; i < li; i++) lineTop -= b.Lines[i].Step;
        float left = TextLayout.LineLeft(line, r, alignment);
        int within = Math.Max(0, index - line.Start);
        float caretX = left;
        int counted = 0;
        foreach (var run in line.Runs)
        {
            int n = run.Text.Length;
            if (counted + n >= within)
            {
                caretX = left + run.X + run.Face.LineWidth(run.Text.AsSpan(0, within - counted), run.Size);
                counted = within;
                break;
            }
            counted += n;
            caretX = left + run.X + run.Width;
        }
        return (new Vector2(caretX, lineTop - line.Size), line.Size);
    }

    internal override void DrawInto(UiDrawContext dc)
    {
        if (text.Length == 0) return;
        var color = DrawColor(dc);
        if (color.A <= 0) return;
        var b = Block;
        if (b.ShownLines == 0) return;
        var map = dc.Space.Map(Transform);
        float scaleY = map.ScaleY;
        if (scaleY <= 0) return;
        var outline = Object.GetComponent<Outline>();
        if (outline != null && outline.Enabled && outline.EffectColor.A > 0)
        {
            var d = outline.EffectDistance;
            var oc = outline.EffectColor;
            oc.A *= color.A;
            foreach (var off in new[] { new Vector2(d.X, d.Y), new Vector2(-d.X, d.Y), new Vector2(d.X, -d.Y), new Vector2(-d.X, -d.Y) })
                DrawRuns(dc, b, map, off, oc, useSpanColors: false);
        }
        DrawRuns(dc, b, map, Vector2.Zero, color, useSpanColors: true);
    }

    private void DrawRuns(UiDrawContext dc, TextBlock b, in ScreenMap map, Vector2 offset, Color color, bool useSpanColors)
        => TextLayout.Draw(dc.List, b, Rect.Rect, alignment, map, offset, color, useSpanColors, EffectiveFont.Regular);
}
