/*
 * Checks the easing curves as plain functions of time, then the parsing of their names, then the
 * curve a tween gets by default. The first three tests call Eases directly, while the last runs a
 * real tween on a headless host and so depends on frame stepping too.
 */
namespace Engine.Tests.Tweening;

public class EaseTests
{
    /// <summary>
    /// Many rows follow from one another: an Out curve is 1 minus its In curve at 1 - t, and
    /// InOutBounce at 0.25 is half of InBounce at 0.5, 0.234375 / 2 = 0.1171875.
    /// </summary>
    public static TheoryData<Ease, float, float> FixedPoints => new()
    {
        { Ease.Linear, 0.3f, 0.3f },
        { Ease.InSine, 0.5f, 1f - MathF.Cos(MathF.PI / 4f) },
        { Ease.OutSine, 0.5f, MathF.Sin(MathF.PI / 4f) },
        { Ease.InOutSine, 0.25f, (1f - MathF.Cos(MathF.PI / 4f)) / 2f },
        { Ease.InQuad, 0.5f, 0.25f },
        { Ease.OutQuad, 0.5f, 0.75f },
        { Ease.InOutQuad, 0.25f, 0.125f },
        { Ease.InOutQuad, 0.75f, 0.875f },
        { Ease.InCubic, 0.5f, 0.125f },
        { Ease.OutCubic, 0.5f, 0.875f },
        { Ease.InOutCubic, 0.75f, 0.9375f },
        { Ease.InQuart, 0.5f, 0.0625f },
        { Ease.OutQuart, 0.5f, 0.9375f },
        { Ease.InQuint, 0.5f, 0.03125f },
        { Ease.OutQuint, 0.5f, 0.96875f },
        { Ease.InExpo, 0.5f, 0.03125f },
        { Ease.OutExpo, 0.5f, 0.96875f },
        { Ease.InOutExpo, 0.25f, 0.015625f },
        { Ease.InCirc, 0.5f, 1f - MathF.Sqrt(0.75f) },
        { Ease.OutCirc, 0.5f, MathF.Sqrt(0.75f) },
        { Ease.InOutCirc, 0.5f, 0.5f },
        { Ease.InBack, 0.5f, -0.0876975f },
        { Ease.OutBack, 0.5f, 1.0876975f },
        { Ease.InOutBack, 0.5f, 0.5f },
        { Ease.InElastic, 0.5f, -0.015625f },
        { Ease.OutElastic, 0.5f, 1.015625f },
        { Ease.InOutElastic, 0.5f, 0.5f },
        { Ease.InBounce, 0.5f, 0.234375f },
        { Ease.OutBounce, 0.5f, 0.765625f },
        { Ease.InOutBounce, 0.25f, 0.1171875f },
    };

    [Theory]
    [MemberData(nameof(FixedPoints))]
    public void Ease_values_at_fixed_points(Ease ease, float t, float expected)
        => Assert.Equal(expected, Eases.Evaluate(ease, t), 4);

    [Fact]
    public void Every_ease_starts_at_0_and_ends_at_1_even_outside_the_range()
    {
        foreach (var e in Enum.GetValues<Ease>())
        {
            // Compared without a tolerance, so a curve must hit its ends exactly: 2^(10(t - 1))
            // alone would give about 0.001 at 0.
            Assert.Equal(0f, Eases.Evaluate(e, 0f));
            Assert.Equal(1f, Eases.Evaluate(e, 1f));
            Assert.Equal(0f, Eases.Evaluate(e, -0.5f));
            Assert.Equal(1f, Eases.Evaluate(e, 1.5f));
        }
    }

    /// <summary>
    /// Case does not matter, and digits are refused although Enum.TryParse would take them. A
    /// failed parse still sets the out value, to Eases.Default.
    /// </summary>
    [Theory]
    [InlineData("OutQuad", true, Ease.OutQuad)]
    [InlineData("inOutSine", true, Ease.InOutSine)]
    [InlineData("3", false, Eases.Default)]
    [InlineData("wobble", false, Eases.Default)]
    [InlineData("", false, Eases.Default)]
    public void Eases_parse_by_name_only(string name, bool ok, Ease expected)
    {
        Assert.Equal(ok, Eases.TryParse(name, out var e));
        Assert.Equal(expected, e);
    }

    [Fact]
    public void A_tween_that_names_no_ease_eases_out_quadratically()
    {
        using var host = HeadlessHost.Started();
        float v = 0;
        Tween.To(() => v, x => v = x, 1f, 1f);
        host.Step();
        // 30 frames are half of the 1 s tween: 1 - 0.5 * 0.5 = 0.75, where a linear one would be
        // at 0.5.
        host.StepFrames(30);
        Assert.Equal(Ease.OutQuad, Eases.Default);
        Assert.Equal(0.75f, v, 3);
    }
}
