/*
 * Checks the arithmetic of the mixer on signals simple enough to work out by hand: constants,
 * ramps and very short clips. Each test opens an AudioRig, plays sources on it and pulls a given
 * number of output frames with Mix, which returns them interleaved as stereo, so frame f has its
 * left value at index 2 * f. Where a source's position or playing state is checked, the host is
 * stepped first.
 */
namespace Engine.Tests.Audio;

public class MixerTests
{
    /// <summary>A source playing one value, with its volume (and mute when the volume is given as negative).</summary>
    public readonly record struct Voice(float Value, float Volume, bool Mute = false);

    /// <summary>
    /// The last two columns are listener volume and expected output. The clamp case tells the order
    /// of steps: (0.9 + 0.9) * 0.5 is 0.9, while clamping the sum first would give 0.5.
    /// </summary>
    public static TheoryData<string, Voice[], float, float> Sums => new()
    {
        { "one source at its volume", new[] { new Voice(0.5f, 0.5f) }, 1f, 0.25f },
        { "two sources sum", new[] { new Voice(0.25f, 1f), new Voice(0.5f, 0.5f) }, 1f, 0.5f },
        { "a sum above 1 is clamped", new[] { new Voice(0.8f, 1f), new Voice(0.7f, 1f) }, 1f, 1f },
        { "a sum below -1 is clamped", new[] { new Voice(-0.8f, 1f), new Voice(-0.7f, 1f) }, 1f, -1f },
        { "opposite values cancel", new[] { new Voice(0.6f, 1f), new Voice(-0.6f, 1f) }, 1f, 0f },
        { "the listener volume scales the sum", new[] { new Voice(0.25f, 1f), new Voice(0.5f, 1f) }, 0.5f, 0.375f },
        { "the listener volume applies before the clamp", new[] { new Voice(0.9f, 1f), new Voice(0.9f, 1f) }, 0.5f, 0.9f },
        { "a muted source is left out", new[] { new Voice(0.25f, 1f), new Voice(0.5f, 1f, Mute: true) }, 1f, 0.25f },
        { "a volume above 1 counts as 1", new[] { new Voice(0.5f, 3f) }, 1f, 0.5f },
    };

    [Theory]
    [MemberData(nameof(Sums))]
    public void Sources_are_summed_scaled_and_clamped_sample_by_sample(string name, Voice[] voices, float listener, float expected)
    {
        using var rig = new AudioRig();
        foreach (var v in voices)
        {
            var s = rig.Source(AudioRig.Constant(v.Value));
            s.Volume = v.Volume;
            // Muting comes from this flag alone; the volume is handed on as given, even the 3 that
            // has to count as 1.
            s.Mute = v.Mute;
            s.Play();
        }
        AudioListener.Volume = listener;
        var mixed = rig.Mix(8);
        for (int i = 0; i < mixed.Length; i++)
            Assert.True(Math.Abs(mixed[i] - expected) < 2e-4, name + ": sample " + i + " is " + mixed[i] + ", expected " + expected);
    }

    [Fact]
    public void A_stereo_clip_keeps_its_channels_and_a_mono_one_feeds_both()
    {
        using var rig = new AudioRig();
        var stereo = AudioClip.Create("stereo", Enumerable.Repeat(new[] { 0.5f, -0.25f }, 100).SelectMany(x => x).ToArray(), 2, 48_000);
        rig.Source(stereo).Play();
        rig.Source(AudioRig.Constant(0.125f)).Play();
        var mixed = rig.Mix(4);
        for (int f = 0; f < 4; f++)
        {
            // Left is 0.5 + 0.125 and right is -0.25 + 0.125, so the mono value has to reach both
            // sides at full strength.
            Assert.Equal(0.625f, mixed[2 * f], 3);
            Assert.Equal(-0.125f, mixed[2 * f + 1], 3);
        }
    }

    [Fact]
    public void A_clip_at_another_rate_is_resampled_linearly()
    {
        using var rig = new AudioRig();
        // A ramp at 22.05 kHz: linear interpolation of a ramp is the ramp itself, at the resampled positions.
        var ramp = Enumerable.Range(0, 2000).Select(i => i / 4000f).ToArray();
        var s = rig.Source(AudioClip.Create("ramp", ramp, 1, 22_050));
        s.Play();
        var mixed = rig.Mix(64);
        for (int f = 0; f < 64; f++)
        {
            // Output runs at 48 kHz, so each output frame moves 0.459 clip samples: frame 63 reads
            // position 28.94, between two stored values.
            double position = f * 22_050.0 / 48_000.0;
            Assert.True(Math.Abs(mixed[2 * f] - position / 4000) < 1e-4, "frame " + f + ": " + mixed[2 * f] + " vs " + position / 4000);
        }
        // The mix moved the source by exactly the resampled distance.
        rig.Host.Step();
        // 64 frames from Mix and 800 from the step make 864; times 22,050 / 48,000 that is 396.9,
        // which integer division cuts to 396.
        Assert.Equal((64 + 800) * 22_050 / 48_000, s.TimeSamples);
    }

    [Fact]
    public void Pitch_two_reads_every_other_sample()
    {
        using var rig = new AudioRig();
        var ramp = Enumerable.Range(0, 1000).Select(i => i / 2000f).ToArray();
        var s = rig.Source(AudioClip.Create("ramp", ramp, 1, 48_000));
        s.Pitch = 2f;
        s.Play();
        var mixed = rig.Mix(16);
        for (int f = 0; f < 16; f++) Assert.Equal(2 * f / 2000f, mixed[2 * f], 4);
    }

    [Fact]
    public void A_looping_clip_joins_its_end_to_its_start()
    {
        using var rig = new AudioRig();
        var s = rig.Source(AudioClip.Create("three", new[] { 0.1f, 0.2f, 0.3f }, 1, 48_000));
        s.Loop = true;
        s.Play();
        // Seven frames over three samples cross the join twice, so a sample repeated, skipped or
        // blended there would show.
        var mixed = rig.Mix(7);
        float[] expected = { 0.1f, 0.2f, 0.3f, 0.1f, 0.2f, 0.3f, 0.1f };
        for (int f = 0; f < 7; f++) Assert.Equal(expected[f], mixed[2 * f], 3);
    }

    [Fact]
    public void A_clip_ends_mid_block_and_the_rest_of_the_block_is_silent()
    {
        using var rig = new AudioRig();
        var s = rig.Source(AudioClip.Create("short", new[] { 0.5f, 0.5f, 0.5f }, 1, 48_000));
        s.Play();
        var mixed = rig.Mix(6);
        Assert.Equal(new[] { 0.5f, 0.5f, 0.5f, 0f, 0f, 0f }, Enumerable.Range(0, 6).Select(f => MathF.Round(mixed[2 * f], 3)));
        // The source is asked whether it still plays only after a step, once the host has had a
        // frame to take in the end reached by the mix.
        rig.Host.Step();
        Assert.False(s.IsPlaying);
    }
}
