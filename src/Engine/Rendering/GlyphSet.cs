using System.Numerics;

namespace Engine;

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
