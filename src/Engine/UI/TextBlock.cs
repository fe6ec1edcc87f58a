using System.Globalization;
using System.Numerics;
using System.Text;

namespace Engine;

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
