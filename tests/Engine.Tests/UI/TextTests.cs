/*
 * Checks how text is sized, broken into lines, styled and placed, with a test font whose fixed
 * widths let the results be worked out by hand. MakeText puts a text component in a rect at (100,
 * 100), which is why drawn bounds carry that offset. Sizes and lines are read straight from the
 * component, while runs, colours and bounds come from the draw commands that Frame returns after a
 * step.
 */
using System.Numerics;
using static Engine.Testing.TestScene;

namespace Engine.Tests.UI;

public class TextTests
{
    private static Text MakeText(Transform parent, string value, float w, float h, float size = 20)
    {
        var t = At("Text", parent, 100, 100, w, h).With<Text>();
        t.Font = TestFont;
        t.FontSize = size;
        t.Value = value;
        return t;
    }

    // The test font's characters are half the size wide and its lines one size apart.
    // text, rect width, rect height, best fit min..max (0..0: off, size 20), wrap → drawn size, lines, lines shown.
    public static TheoryData<string, float, float, int, int, bool, float, string[], int> FitCases => new()
    {
        { "Hello", 200, 50, 10, 40, true, 40, new[] { "Hello" }, 1 },
        { "Hello world", 100, 100, 10, 40, true, 40, new[] { "Hello", "world" }, 2 },
        { "Hello world", 100, 60, 10, 40, true, 30, new[] { "Hello", "world" }, 2 },
        { "Supercalifragilistic", 100, 100, 10, 40, true, 10, new[] { "Supercalifragilistic" }, 1 },
        { "Supercalifragilisticexpialidocious", 100, 15, 10, 20, true, 10, new[] { "Supercalifragilistic", "expialidocious" }, 1 },
        { "aa bb cc dd ee", 100, 100, 0, 0, true, 20, new[] { "aa bb cc", "dd ee" }, 2 },
        { "aa bb cc dd ee", 100, 100, 0, 0, false, 20, new[] { "aa bb cc dd ee" }, 1 },
        { "ab\n\ncd", 100, 100, 0, 0, true, 20, new[] { "ab", "", "cd" }, 3 },
        { "one two three four", 90, 45, 0, 0, true, 20, new[] { "one two", "three", "four" }, 2 },
    };

    /// <summary>
    /// "Hello world" in 100 × 60 gets size 30: two lines then fill the 60 exactly and "Hello" is 75
    /// wide. The 34-letter word is 170 wide even at the minimum of 10, so it is broken after 20
    /// letters, and a height of 15 shows one of its two lines.
    /// </summary>
    [Theory]
    [MemberData(nameof(FitCases))]
    public void Best_fit_takes_the_largest_size_that_fits_without_breaking_a_word_then_cuts_what_does_not_fit(
        string value, float w, float h, int min, int max, bool wrap, float size, string[] lines, int shown)
    {
        using var host = Host();
        var t = MakeText(Canvas().Transform, value, w, h);
        t.Wrap = wrap;
        // A maximum of 0 leaves best fit off, and the text keeps MakeText's size of 20.
        if (max > 0) t.SetBestFit(min, max);
        Assert.Equal(size, t.DrawnFontSize);
        // Lines includes those that are cut off; only the shown count leaves them out. At size 20,
        // a height of 45 has room for two of three.
        Assert.Equal(lines, t.Lines);
        Assert.Equal(shown, t.ShownLineCount);
    }

    [Fact]
    public void Rich_text_styles_runs_when_on_and_shows_the_markup_when_off()
    {
        using var host = Host();
        var canvas = Canvas();
        // The q tag is not a known style and the last closing b has no opening partner, so both
        // stay as plain characters in the last run.
        var t = MakeText(canvas.Transform, "<b>Hi</b> <color=#ff0000>there</color> <size=40>big</size><q>x</q></b>", 800, 100);
        host.Step();
        var runs = Frame(host).Where(c => c.Kind == DrawKind.Text).ToArray();
        // The spaces between the styled words are in no run's text, yet they still take up width
        // in the positions below.
        Assert.Equal(new[] { "Hi", "there", "big", "<q>x</q></b>" }, runs.Select(r => r.Text));
        Assert.True(runs[0].SyntheticBold, "the test font has no bold face");
        Assert.Equal(Color.Red, runs[1].Color);
        Assert.Equal(40f, runs[2].FontSize);
        // Runs sit on one baseline: "Hi there " is 9 characters of 10, then "big" at 40 (20 a character).
        Assert.Equal(100 + 90, runs[2].Bounds.X, 3);
        // The three letters of "big" add 60 to the 90 before them.
        Assert.Equal(100 + 150, runs[3].Bounds.X, 3);
        Assert.Equal(new[] { "Hi there big<q>x</q></b>" }, t.Lines);

        t.RichText = false;
        host.Step();
        var plain = Frame(host).Where(c => c.Kind == DrawKind.Text).ToArray();
        Assert.Equal(new[] { t.Value }, plain.Select(r => r.Text));
        Assert.False(plain[0].SyntheticBold);
    }

    /// <summary>
    /// With y pointing up, upper alignments have the larger y. "abcd" is a 40 × 20 block, which
    /// leaves 160 × 80 free: centring takes half of that, right and upper take all of it.
    /// </summary>
    [Theory]
    [InlineData(TextAnchor.UpperLeft, 0, 80)]
    [InlineData(TextAnchor.UpperCenter, 80, 80)]
    [InlineData(TextAnchor.UpperRight, 160, 80)]
    [InlineData(TextAnchor.MiddleLeft, 0, 40)]
    [InlineData(TextAnchor.MiddleCenter, 80, 40)]
    [InlineData(TextAnchor.MiddleRight, 160, 40)]
    [InlineData(TextAnchor.LowerLeft, 0, 0)]
    [InlineData(TextAnchor.LowerCenter, 80, 0)]
    [InlineData(TextAnchor.LowerRight, 160, 0)]
    public void The_nine_alignments_place_the_block_in_the_rect(TextAnchor a, float x, float y)
    {
        using var host = Host();
        var t = MakeText(Canvas().Transform, "abcd", 200, 100);
        t.Alignment = a;
        host.Step();
        var run = Frame(host).Single(c => c.Kind == DrawKind.Text);
        Assert.Equal(new Rect(100 + x, 100 + y, 40, 20), run.Bounds);
    }

    [Fact]
    public void An_outline_draws_the_text_four_times_in_its_colour_before_the_text()
    {
        using var host = Host();
        var t = MakeText(Canvas().Transform, "ab", 200, 100);
        var o = t.Object.AddComponent<Outline>();
        o.EffectColor = Color.Black;
        o.EffectDistance = new Vector2(2, -2);
        t.Color = new Color(1, 1, 1, 0.5f);
        host.Step();
        var runs = Frame(host).Where(c => c.Kind == DrawKind.Text).ToArray();
        Assert.Equal(5, runs.Length);
        // The outline's alpha is multiplied by the text's, 1 × 0.5, so a faded text does not keep
        // a solid outline.
        Assert.All(runs[..4], r => Assert.Equal(new Color(0, 0, 0, 0.5f), r.Color));
        // The copies are shifted by 2 to either side of x = 100; the text itself comes last and
        // unshifted, so it lies on top.
        Assert.Equal(new[] { 102f, 98f, 102f, 98f, 100f }, runs.Select(r => r.Bounds.X));
        Assert.Equal(new Color(1, 1, 1, 0.5f), runs[4].Color);
    }
}
