using System.Globalization;
using System.Numerics;
using System.Text;

namespace Engine;

/// <summary>
/// A typeface for UI text: a regular face and, when there is one, a bold face; bold without one is drawn as a
/// synthetic bold. Layout uses <see cref="FontMetrics"/>, so sizes and line breaks are the same headless and on screen.
/// </summary>
public sealed class UiFont
{
    /// <summary>The name the built-in font is asked for by.</summary>
    public const string DefaultName = "Arial.ttf";

    public string Name { get; }
    public FontMetrics Regular { get; }
    public FontMetrics? Bold { get; }

    public UiFont(string name, FontMetrics regular, FontMetrics? bold = null)
    {
        Name = name ?? "";
        Regular = regular ?? throw new ArgumentNullException(nameof(regular));
        Bold = bold;
    }

    public FontMetrics Face(bool bold) => bold ? Bold ?? Regular : Regular;

    /// <summary>
    /// The built-in font by name. "Arial.ttf" (and any other name) is the engine's default face, the same object for
    /// every call in a run; another name is reported once.
    /// </summary>
    public static UiFont GetBuiltin(string name)
    {
        var ui = UiSystem.For(EngineContext.Current);
        if (!string.Equals(name, DefaultName, StringComparison.OrdinalIgnoreCase) && ui.WarnFontOnce(name))
            Log.Warning("Built-in font '" + name + "' is not known; the default font is used.");
        return ui.DefaultFont;
    }

    /// <summary>The current run's default font.</summary>
    public static UiFont Default => UiSystem.For(EngineContext.Current).DefaultFont;

    public override string ToString() => Name;
}

/// <summary>One stretch of text with its own style, after rich-text parsing.</summary>
internal readonly record struct TextSpan(string Text, bool Bold, Color? Color, float? Size);

/// <summary>
/// Parses the rich-text subset: &lt;b&gt;, &lt;i&gt; (kept as text style only; there is no italic face),
/// &lt;color=#rrggbb[aa]|name&gt; and &lt;size=n&gt;, each closed by its own end tag. Tags nest; a tag that is not
/// understood, or an end tag that closes nothing open, shows as typed; a tag left open runs to the end.
/// </summary>
internal static class RichText
{
    private static readonly Dictionary<string, Color> named = new(StringComparer.OrdinalIgnoreCase)
    {
        ["black"] = new(0, 0, 0), ["white"] = new(1, 1, 1), ["red"] = new(1, 0, 0), ["green"] = new(0, 0.5f, 0),
        ["lime"] = new(0, 1, 0), ["blue"] = new(0, 0, 1), ["yellow"] = new(1, 1, 0), ["cyan"] = new(0, 1, 1),
        ["aqua"] = new(0, 1, 1), ["magenta"] = new(1, 0, 1), ["fuchsia"] = new(1, 0, 1), ["orange"] = new(1, 0.647f, 0),
        ["purple"] = new(0.5f, 0, 0.5f), ["brown"] = new(0.647f, 0.165f, 0.165f), ["grey"] = new(0.5f, 0.5f, 0.5f),
        ["gray"] = new(0.5f, 0.5f, 0.5f), ["silver"] = new(0.75f, 0.75f, 0.75f), ["navy"] = new(0, 0, 0.5f),
        ["teal"] = new(0, 0.5f, 0.5f), ["maroon"] = new(0.5f, 0, 0), ["olive"] = new(0.5f, 0.5f, 0),
        ["darkblue"] = new(0, 0, 0.545f), ["lightblue"] = new(0.678f, 0.847f, 0.902f),
    };

    private enum Kind { Bold, Italic, Color, Size }

    public static bool TryParseColor(string value, out Color c)
    {
        value = value.Trim().Trim('"', '\'');
        if (value.StartsWith('#')) return Color.TryParseHex(value, out c);
        return named.TryGetValue(value, out c);
    }

    public static List<TextSpan> Parse(string text, bool rich)
    {
        var spans = new List<TextSpan>();
        if (string.IsNullOrEmpty(text)) return spans;
        if (!rich)
        {
            spans.Add(new TextSpan(text, false, null, null));
            return spans;
        }
        var stack = new List<(Kind kind, Color color, float size)>();
        var sb = new StringBuilder();
        int i = 0;
        while (i < text.Length)
        {
            if (text[i] == '<')
            {
                int close = text.IndexOf('>', i + 1);
                if (close > i)
                {
                    var before = stack.ToArray();
                    if (TryTag(text.AsSpan(i + 1, close - i - 1), stack))
                    {
                        // The text so far keeps the style that applied before this tag.
                        if (sb.Length > 0) spans.Add(Make(sb.ToString(), before));
                        sb.Clear();
                        i = close + 1;
                        continue;
                    }
                }
            }
            sb.Append(text[i]);
            i++;
        }
        if (sb.Length > 0) spans.Add(Make(sb.ToString(), stack.ToArray()));
        return spans;
    }

    private static TextSpan Make(string t, (Kind kind, Color color, float size)[] stack)
    {
        bool bold = false;
        Color? color = null;
        float? size = null;
        foreach (var (kind, c, z) in stack)
        {
            switch (kind)
            {
                case Kind.Bold: bold = true; break;
                case Kind.Color: color = c; break;
                case Kind.Size: size = z; break;
            }
        }
        return new TextSpan(t, bold, color, size);
    }

    private static bool TryTag(ReadOnlySpan<char> tag, List<(Kind kind, Color color, float size)> stack)
    {
        if (tag.Length == 0) return false;
        if (tag[0] == '/')
        {
            var name = tag[1..].Trim().ToString().ToLowerInvariant();
            Kind k;
            switch (name)
            {
                case "b": k = Kind.Bold; break;
                case "i": k = Kind.Italic; break;
                case "color": k = Kind.Color; break;
                case "size": k = Kind.Size; break;
                default: return false;
            }
            if (stack.Count == 0 || stack[^1].kind != k) return false;
            stack.RemoveAt(stack.Count - 1);
            return true;
        }
        var s = tag.ToString();
        string lower = s.ToLowerInvariant();
        if (lower == "b") { stack.Add((Kind.Bold, default, 0)); return true; }
        if (lower == "i") { stack.Add((Kind.Italic, default, 0)); return true; }
        int eq = s.IndexOf('=');
        if (eq <= 0) return false;
        var key = lower[..eq].Trim();
        var value = s[(eq + 1)..];
        if (key == "color" && TryParseColor(value, out var color))
        {
            stack.Add((Kind.Color, color, 0));
            return true;
        }
        if (key == "size" && float.TryParse(value.Trim().Trim('"', '\''), NumberStyles.Float, CultureInfo.InvariantCulture, out var size) && size > 0 && float.IsFinite(size))
        {
            stack.Add((Kind.Size, default, size));
            return true;
        }
        return false;
    }
}

/// <summary>The settings a block of text is laid out with.</summary>
internal readonly record struct TextSettings(
    UiFont Font, float FontSize, float LineSpacing, TextAnchor Alignment, bool Wrap, bool Truncate, bool Rich);

/// <summary>One run of a laid-out line: text of one style at a pen position.</summary>
internal readonly record struct LaidRun(string Text, float X, float Width, float Size, bool Bold, Color? Color, FontMetrics Face, bool SyntheticBold);

/// <summary>A laid-out line: its runs, width, box height (largest size on it) and the step to the next line.</summary>
internal sealed class LaidLine
{
    public readonly List<LaidRun> Runs = new();
    public float Width;
    public float Size;
    public float Step;
    /// <summary>Index in the source (after tag removal) where the line starts.</summary>
    public int Start;
}

/// <summary>A block of text laid out in a rect: the size used, the lines and where they go.</summary>
internal sealed class TextBlock
{
    public float FontSize;
    public readonly List<LaidLine> Lines = new();
    /// <summary>Lines that fit (all of them with vertical overflow).</summary>
    public int ShownLines;
    public bool BrokeWord;
    public float Height;

    /// <summary>Height of the first <paramref name="n"/> lines.</summary>
    public float HeightOf(int n)
    {
        float h = 0;
        for (int i = 0; i < n; i++) h += i == n - 1 ? Lines[i].Size : Lines[i].Step;
        return h;
    }

    public float MaxWidth
    {
        get
        {
            float w = 0;
            foreach (var l in Lines) w = MathF.Max(w, l.Width);
            return w;
        }
    }
}

/// <summary>Breaks styled text into lines and fits it to a rect; shared by UI texts and the debug GUI.</summary>
internal static class TextLayout
{
    private const float Epsilon = 1e-3f;

    /// <summary>
    /// Lays text out at one size. Lines break at '\n' always; with <paramref name="width"/> above 0, after the last
    /// space that fits (the spaces at the break are dropped), or between characters when a word alone is too wide.
    /// </summary>
    public static TextBlock Layout(List<TextSpan> spans, TextSettings s, float fontSize, float width)
    {
        var block = new TextBlock { FontSize = fontSize };
        float sizeScale = s.FontSize > 0 ? fontSize / s.FontSize : 1f;
        // Flatten to characters with their style.
        var chars = new List<(int cp, int span, int len)>();
        for (int si = 0; si < spans.Count; si++)
        {
            var t = spans[si].Text;
            for (int i = 0; i < t.Length;)
            {
                int cp = CharExtensions.ConvertToUtf32OrSelf(t, i, out int len);
                chars.Add((cp, si, len));
                i += len;
            }
        }
        float SpanSize(int si) => spans[si].Size is float z ? z * sizeScale : fontSize;
        FontMetrics Face(int si) => s.Font.Face(spans[si].Bold);

        float Advance(int idx, int prevIdx)
        {
            var (cp, si, _) = chars[idx];
            var face = Face(si);
            float size = SpanSize(si);
            float k = prevIdx >= 0 && chars[prevIdx].span == si ? face.Kerning(chars[prevIdx].cp, cp, size) : 0;
            float adv = cp == '\t' ? 4 * face.Advance(' ', size) : cp == '\r' ? 0 : face.Advance(cp, size);
            return k + adv;
        }

        if (chars.Count == 0) return block;
        int start = 0;
        while (true)
        {
            float x = 0;
            int lastSpace = -1, j = start;
            bool hardBreak = false;
            while (j < chars.Count)
            {
                int cp = chars[j].cp;
                if (cp == '\n') { hardBreak = true; break; }
                float step = Advance(j, j > start ? j - 1 : -1);
                // Spaces may hang past the edge; they are dropped at the break.
                if (width > 0 && cp != ' ' && x + step > width + Epsilon && j > start) break;
                if (cp == ' ') lastSpace = j;
                x += step;
                j++;
            }
            int end, next;
            if (hardBreak || j >= chars.Count)
            {
                end = j;
                next = j + 1;
            }
            else if (lastSpace > start)
            {
                end = lastSpace;
                while (end > start && chars[end - 1].cp == ' ') end--;
                next = lastSpace;
                while (next < chars.Count && chars[next].cp == ' ') next++;
            }
            else
            {
                end = j;
                next = j;
                block.BrokeWord = true;
            }
            block.Lines.Add(BuildLine(chars, spans, start, end, s, fontSize, SpanSize, Face, Advance, start));
            // After a '\n' there is always another line, empty when the text ends there.
            if (!hardBreak && next >= chars.Count) break;
            start = next;
        }
        block.Height = block.HeightOf(block.Lines.Count);
        block.ShownLines = block.Lines.Count;
        return block;
    }

    private static LaidLine BuildLine(List<(int cp, int span, int len)> chars, List<TextSpan> spans, int from, int to,
        TextSettings s, float fontSize, Func<int, float> spanSize, Func<int, FontMetrics> face, Func<int, int, float> advance, int start)
    {
        var line = new LaidLine { Start = start };
        float x = 0, maxSize = 0;
        int i = from;
        var sb = new StringBuilder();
        while (i < to)
        {
            int si = chars[i].span;
            float runX = x;
            sb.Clear();
            int k = i;
            while (k < to && chars[k].span == si)
            {
                x += advance(k, k > i ? k - 1 : -1);
                sb.Append(char.ConvertFromUtf32(chars[k].cp is >= 0 and <= 0x10FFFF and not (>= 0xD800 and <= 0xDFFF) ? chars[k].cp : '?'));
                k++;
            }
            float size = spanSize(si);
            maxSize = MathF.Max(maxSize, size);
            var f = face(si);
            bool synthetic = spans[si].Bold && s.Font.Bold == null;
            line.Runs.Add(new LaidRun(sb.ToString(), runX, x - runX, size, spans[si].Bold, spans[si].Color, f, synthetic));
            i = k;
        }
        line.Width = x;
        line.Size = maxSize > 0 ? maxSize : fontSize;
        line.Step = s.Font.Regular.LineHeight(line.Size) * s.LineSpacing;
        return line;
    }

    /// <summary>
    /// Lays text out in a rect of <paramref name="size"/>. With best fit, the largest whole size in [min, max] at
    /// which every line fits the rect without breaking a word; when none fits, the minimum. With truncation, only the
    /// lines that fit whole are shown.
    /// </summary>
    public static TextBlock Fit(List<TextSpan> spans, TextSettings s, Vector2 size, bool bestFit, int min, int max)
    {
        float width = s.Wrap ? MathF.Max(size.X, 0) : 0;
        TextBlock block;
        if (bestFit)
        {
            if (max < min) (min, max) = (max, min);
            min = Math.Max(1, min);
            max = Math.Max(min, max);
            block = null!;
            for (int z = max; z >= min; z--)
            {
                block = Layout(spans, s, z, width);
                if (Fits(block, size, s.Wrap)) break;
            }
        }
        else block = Layout(spans, s, s.FontSize, width);
        if (s.Truncate)
        {
            int n = block.Lines.Count;
            while (n > 0 && block.HeightOf(n) > size.Y + Epsilon) n--;
            block.ShownLines = n;
        }
        return block;
    }

    private static bool Fits(TextBlock b, Vector2 size, bool wrap)
    {
        if (b.Height > size.Y + Epsilon) return false;
        if (wrap) return !b.BrokeWord;
        return b.MaxWidth <= size.X + Epsilon;
    }

    /// <summary>The top of the shown block and each line's left edge in a rect, by the nine alignments.</summary>
    public static float BlockTop(TextBlock b, Rect r, TextAnchor a)
    {
        float h = b.HeightOf(b.ShownLines);
        return ((int)a / 3) switch
        {
            0 => r.YMax,
            1 => r.Center.Y + h / 2,
            _ => r.YMin + h,
        };
    }

    public static float LineLeft(LaidLine line, Rect r, TextAnchor a) => ((int)a % 3) switch
    {
        0 => r.XMin,
        1 => r.Center.X - line.Width / 2,
        _ => r.XMax - line.Width,
    };

    /// <summary>
    /// Adds the shown lines of a block laid out in local rect <paramref name="r"/> as text commands, through
    /// <paramref name="map"/> (local → screen), moved by <paramref name="offset"/> local units. Span colours replace
    /// <paramref name="color"/> (keeping its alpha) when <paramref name="useSpanColors"/> is set.
    /// </summary>
    public static void Draw(DrawList list, TextBlock b, Rect r, TextAnchor alignment, in ScreenMap map, Vector2 offset,
        Color color, bool useSpanColors, FontMetrics regular)
    {
        float top = BlockTop(b, r, alignment);
        float scaleY = map.ScaleY, scaleX = map.AxisX.Length();
        float degrees = map.Degrees;
        for (int i = 0; i < b.ShownLines; i++)
        {
            var line = b.Lines[i];
            float left = LineLeft(line, r, alignment);
            float baseline = top - line.Size + regular.BaselineOffset(line.Size);
            foreach (var run in line.Runs)
            {
                if (run.Text.Length == 0 || run.Text.All(ch => ch == ' ')) continue;
                var c = color;
                if (useSpanColors && run.Color is { } sc) c = new Color(sc.R, sc.G, sc.B, sc.A * color.A);
                float bottom = baseline - run.Face.BaselineOffset(run.Size);
                var lowerLeft = map.Map(left + run.X + offset.X, bottom + offset.Y);
                list.Add(new DrawCommand(DrawKind.Text, new Rect(lowerLeft.X, lowerLeft.Y, run.Width * scaleX, run.Size * scaleY),
                    c, run.Text, run.Size * scaleY, RotationDegrees: degrees) { Font = run.Face, SyntheticBold = run.SyntheticBold });
            }
            top -= line.Step;
        }
    }
}
