/*
 * Plays a short generated tone through a real desktop host and checks the outcome both with and
 * without an audio device. Each test builds a Run, which opens a host on a scene holding a
 * listener and a speaker, keeps its files under a temporary folder and collects the log. The test
 * then steps the host itself and reads the speaker, the log and the mixer's recording. Disposing
 * the Run closes the host before the folder is deleted.
 */
namespace Engine.Desktop.Tests;

[Collection(WindowCollection.Name)]
public class AudioDeviceTests
{
    /// <summary>
    /// One channel at 44,100 samples a second: 0.3 s gives 13,230 samples, and 440 Hz takes about
    /// 100 samples a cycle, so the peak comes very close to the amplitude.
    /// </summary>
    private static AudioClip Tone(double seconds, float amplitude)
    {
        var data = new float[(int)(seconds * 44_100)];
        for (int i = 0; i < data.Length; i++) data[i] = amplitude * MathF.Sin(i * 2 * MathF.PI * 440 / 44_100);
        return AudioClip.Create("tone", data, 1, 44_100);
    }

    private sealed class Run : IDisposable
    {
        private readonly string root = Path.Combine(Path.GetTempPath(), "shoppingtrip-audio-" + Guid.NewGuid().ToString("N")[..12]);
        public DesktopHost Host { get; }
        public CaptureLogSink Log { get; } = new();
        /// <summary>
        /// Set while the scene is built, so it is read only after the constructor has started the
        /// host.
        /// </summary>
        public AudioSource? Speaker;

        public Run()
        {
            var settings = new EngineSettings
            {
                window_width = 320,
                window_height = 240,
                vsync = false,
                prefs_in_memory = true,
                streaming_assets_path = Path.Combine(root, "streaming"),
                assets_root = Path.Combine(root, "assets"),
            }.KeepStorageUnder(root);
            WindowTests.ShareOneWindow();
            Host = new DesktopHost(settings, new DesktopHostOptions { Title = "Engine audio test" });
            // Before the window opens, so the device's own warning is caught too.
            Host.Context.LogSinks.Add(Log);
            Host.Start(new SceneList().Add("InitScene", _ =>
            {
                new SceneObject("Camera").AddComponent<AudioListener>();
                Speaker = new SceneObject("Speaker").AddComponent<AudioSource>();
                // Only the test's own Play may start the sound, because the recorded events must
                // be exactly one play and one end.
                Speaker.PlayOnAwake = false;
                Speaker.Clip = Tone(0.3, 0.5f);
            }));
            WindowTests.CheckOneWindow();
        }

        public void Dispose()
        {
            Host.Dispose();
            // A file still held open must not fail a test that passed; only IOException is
            // swallowed.
            try { Directory.Delete(root, recursive: true); }
            catch (IOException) { }
        }
    }

    [WindowFact]
    public void A_sound_plays_through_the_device_or_the_game_goes_on_silent_with_one_warning()
    {
        using var run = new Run();
        var audio = AudioSystem.Of(run.Host.Context);
        // Holds without a device too, when both sides are null.
        Assert.Same(run.Host.Audio, audio.Output);

        var s = run.Speaker!;
        s.Play();
        Assert.True(s.IsPlaying);
        // 0.3 s of sound: ended within a few seconds of frames, whether the device or the frame clock mixes it.
        int frames = 0;
        while (s.IsPlaying && frames++ < 600) Assert.True(run.Host.Step(), "the host stopped");
        // The loop also stops after 600 steps, so this tells a finished sound from one that ran
        // out of frames.
        Assert.False(s.IsPlaying, "the sound never ended");
        Assert.Equal(0, s.TimeSamples);

        var warnings = run.Log.Entries.Where(e => e.level == LogLevel.Warning).Select(e => e.line).ToArray();
        if (run.Host.Audio == null)
            Assert.True(warnings.Length == 1 && warnings[0].Contains("audio device", StringComparison.OrdinalIgnoreCase), string.Join("\n", warnings));
        else
            Assert.True(warnings.Length == 0, string.Join("\n", warnings));
        run.Log.AssertNoErrors();

        // What was mixed, by whichever clock: the tone at its level, and its play and end.
        var loud = audio.Recording.Blocks.Where(b => b.Peak > 0.4f).ToArray();
        // Needed because the check on all loud blocks would pass on an empty list.
        Assert.NotEmpty(loud);
        // The filter already ensures the lower bound; the upper one catches a tone of amplitude
        // 0.5 mixed too loud, or twice.
        Assert.All(loud, b => Assert.InRange(b.Peak, 0.4f, 0.51f));
        Assert.Equal(new[] { AudioEventKind.Play, AudioEventKind.End },
            audio.Recording.Events.Where(e => e.Source == "Speaker").Select(e => e.Kind));
    }

    [WindowFact]
    public void The_device_closes_with_the_window_and_opens_again_for_the_next()
    {
        // The Run is disposed at the end of each pass, so the second pass opens its device after
        // the first host is gone.
        for (int i = 0; i < 2; i++)
        {
            using var run = new Run();
            // Looping keeps the 0.3 s tone from ending by itself, so the speaker must still be
            // playing after the five frames.
            run.Speaker!.Loop = true;
            run.Speaker.Play();
            Assert.True(run.Host.StepFrames(5));
            Assert.True(run.Speaker.IsPlaying);
            run.Host.Context.RequestQuit();
            Assert.False(run.Host.Step());
            // Checked before the Run is disposed: the step that reports the quit must itself have
            // released the device.
            Assert.Null(run.Host.Audio);
            Assert.Null(AudioSystem.Of(run.Host.Context).Output);
            run.Log.AssertNoErrors();
        }
    }
}
