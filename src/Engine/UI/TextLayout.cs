using System.Globalization;
using System.Numerics;
using System.Text;

namespace Engine;

/// <summary>One stretch of text with its own style, after rich-text parsing.</summary>
internal readonly record struct TextSpan(string Text, bool Bold, Color? Color, float? Size);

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

    private static bool IsBlank(string text)
    {
        foreach (char ch in text)
            if (ch != ' ') return false;
        return true;
    }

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
                if (IsBlank(run.Text)) continue;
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
