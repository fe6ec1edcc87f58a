using System.Globalization;
using System.Numerics;
using System.Text;

namespace Engine;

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
