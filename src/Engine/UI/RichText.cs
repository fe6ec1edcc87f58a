/*
 * Turns a marked-up string into a flat list of spans, each with its bold flag and optional colour
 * and size. Parse scans left to right and offers each bracketed piece to TryTag, which pushes or
 * pops a stack of open tags. At each accepted tag and at the end of the text, Make folds the stack
 * into the style of the text gathered so far. The stack is local to each Parse call, so calls
 * share only the read-only colour table.
 */
using System.Globalization;
using System.Numerics;
using System.Text;

namespace Engine;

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
        // Quotes are stripped, so color="red" and color=red give the same result.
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
                    // Snapshot taken first because TryTag changes the stack, while the text
                    // gathered so far belongs to the old style. For "a<b>c</b>" this gives a plain
                    // "a", then a bold "c".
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
            // A rejected tag gives up only its '<' as text and scanning resumes at the next
            // character. In "1 < 2 <b>x</b>" the first '<' pairs with the '>' of the b tag and
            // fails, yet that b tag is still found later.
            sb.Append(text[i]);
            i++;
        }
        if (sb.Length > 0) spans.Add(Make(sb.ToString(), stack.ToArray()));
        return spans;
    }

    /// <summary>
    /// Walks from the outermost tag to the innermost, so the inner colour or size wins. Null means
    /// no open tag sets that property; italic adds nothing to the span.
    /// </summary>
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

    /// <summary>
    /// Returns true only after one push or pop; on false the stack is untouched, which lets Parse
    /// treat the bracket as text.
    /// </summary>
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
            // Only the innermost open tag can be closed. In "<b><i>x</b>" the end tag meets an
            // open i, so it shows as typed and both styles stay on.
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
        // Cut from the unlowered string; lowering keeps the length, so the index fits both.
        var value = s[(eq + 1)..];
        if (key == "color" && TryParseColor(value, out var color))
        {
            stack.Add((Kind.Color, color, 0));
            return true;
        }
        // The invariant culture makes "1.5" parse alike on every machine. Zero, negative, NaN and
        // infinite sizes are refused, and the tag then shows as typed.
        if (key == "size" && float.TryParse(value.Trim().Trim('"', '\''), NumberStyles.Float, CultureInfo.InvariantCulture, out var size) && size > 0 && float.IsFinite(size))
        {
            stack.Add((Kind.Size, default, size));
            return true;
        }
        return false;
    }
}
