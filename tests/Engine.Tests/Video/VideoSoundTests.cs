/*
 * Checks how a pushed sound stream passes through the mixer. Rig starts a host with a listener and
 * adds an empty stream to its mixer; Feed then fills a stream with a constant value. Stepping the
 * host mixes one frame's worth, so tests can compare the captured samples and what is left in the
 * buffer.
 */
namespace Engine.Tests.Video;

/// <summary>A video's sound stream in the mixer (headless, mixed on the frame clock).</summary>
public class VideoSoundTests
{
    private static (HeadlessHost host, AudioStreamInput input) Rig()
    {
        var host = HeadlessHost.Started(_ => new SceneObject("Listener").AddComponent<AudioListener>());
        var input = new AudioStreamInput();
        AudioSystem.Of(host.Context).Mixer.AddStream(input);
        return (host, input);
    }

    /// <summary>
    /// Writes two samples per audio frame, one for each channel, both with the same value.
    /// </summary>
    private static void Feed(AudioStreamInput input, short value, int frames)
    {
        var block = new short[frames * 2];
        Array.Fill(block, value);
        input.Write(block);
    }

    /// <summary>
    /// 16384 is half of the 16-bit full scale of 32768, so volume 1 gives 0.5 and volume 0.5 gives
    /// 0.25.
    /// </summary>
    [Theory]
    [InlineData(1f, false, false, false, 0.5f)]
    [InlineData(0.5f, false, false, false, 0.25f)]
    [InlineData(1f, true, false, false, 0f)]
    [InlineData(1f, false, true, false, 0f)]
    [InlineData(1f, false, true, true, 0.5f)]
    public void The_stream_is_mixed_at_its_volume_and_follows_mute_and_the_listener_pause(float volume, bool mute, bool listenerPaused, bool ignorePause, float expected)
    {
        var (host, input) = Rig();
        using var _ = host;
        var audio = AudioSystem.Of(host.Context);
        audio.ListenerPaused = listenerPaused;
        input.Volume = volume;
        input.Mute = mute;
        input.IgnoreListenerPause = ignorePause;
        Feed(input, 16384, 4800);
        audio.Recording.CaptureSamples = true;
        host.Step();
        var s = audio.Recording.Samples;
        // One step mixes 800 stereo frames, so 4800 fed frames leave 4000 when the stream is
        // consumed.
        Assert.Equal(800 * 2, s.Length);
        Assert.All(s, x => Assert.Equal(expected, x, 4));
        // A paused listener holds the stream; muted, it is still consumed.
        Assert.Equal(listenerPaused && !ignorePause ? 4800 : 4000, input.Buffered);
    }

    [Fact]
    public void A_producer_ahead_of_the_mixer_loses_what_does_not_fit_and_a_clear_drops_the_rest()
    {
        var input = new AudioStreamInput(2048);
        // No mixer drains the stream yet, so exactly 2048 frames fit and 952 are counted as
        // dropped.
        Feed(input, 1, 3000);
        Assert.Equal(2048, input.Buffered);
        Assert.Equal(3000 - 2048, input.FramesDropped);
        var (host, _) = Rig();
        using var __ = host;
        AudioSystem.Of(host.Context).Mixer.AddStream(input);
        // Cleared before the first step, so not one frame reaches the mixer.
        input.Clear();
        host.Step();
        Assert.Equal(0, input.Buffered);
        Assert.Equal(0, input.FramesMixed);
    }
}
