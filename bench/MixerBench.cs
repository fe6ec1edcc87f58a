using System.Diagnostics;
using System.Globalization;
using Engine;

namespace Bench;

/// <summary>
/// The software mixer's cost: 16 looping voices of mixed shapes (mono and stereo; 22.05, 44.1 and 48 kHz; pitches
/// from 0.75 to 1.5, so every voice resamples) and one streamed OGG song, mixed in the desktop device's 1024-frame
/// blocks. Also what the mixed blocks allocate (target 0).
/// </summary>
internal static class MixerBench
{
    public const int Voices = 16;

    public const string Song = "Sounds/NonLanguage/GameBackground";

    public static IEnumerable<string> Measure(double targetMs = 20.0, int runs = 5, int seconds = 20)
    {
        using var host = new HeadlessHost();
        var sources = new List<AudioSource>();
        host.Start(new SceneList().Add("InitScene", _ =>
        {
            new SceneObject("Camera").AddComponent<AudioListener>();
            int[] rates = { 22_050, 44_100, 48_000 };
            for (int i = 0; i < Voices; i++)
            {
                int rate = rates[i % rates.Length];
                int channels = i % 2 + 1;
                var data = new float[rate * 3 * channels];
                for (int k = 0; k < data.Length; k++) data[k] = 0.05f * MathF.Sin(k * (0.01f + i * 0.003f));
                var s = new SceneObject("voice " + i).AddComponent<AudioSource>();
                s.PlayOnAwake = false;
                s.Clip = AudioClip.Create("clip " + i, data, channels, rate);
                s.Loop = true;
                s.Pitch = 0.75f + i * 0.05f;
                sources.Add(s);
            }
            var song = new SceneObject("song").AddComponent<AudioSource>();
            song.PlayOnAwake = false;
            song.Clip = EngineContext.Current.Assets.Load<AudioClip>(Song);
            song.Loop = true;
            sources.Add(song);
        }));
        foreach (var s in sources) s.Play();
        host.Step();

        var mixer = AudioSystem.Of(host.Context).Mixer;
        // Back to back, far faster than a device asks: each block waits for the song's decoding so it is really
        // mixed, so the figure holds mixing and decoding together (on the desktop the decoding is on its own thread).
        mixer.WaitForDecoding = true;
        bool streamed = sources[^1].Clip?.LoadMode == AudioClipLoadMode.Streaming;
        var block = new float[1024 * AudioMixer.OutputChannels];
        int blocks = seconds * AudioMixer.OutputRate / 1024;
        for (int i = 0; i < blocks / 4; i++) mixer.Render(block); // JIT tiering
        var perSecond = new List<double>();
        for (int r = 0; r < runs; r++)
        {
            var sw = Stopwatch.StartNew();
            for (int i = 0; i < blocks; i++) mixer.Render(block);
            sw.Stop();

            double audioSeconds = blocks * 1024.0 / AudioMixer.OutputRate;
            perSecond.Add(sw.Elapsed.TotalMilliseconds / audioSeconds);
        }
        double median = Figures.Median(perSecond);
        string detail = string.Format(CultureInfo.InvariantCulture,
            "48 kHz stereo, 1024-frame blocks, song decoding included, {0} s of audio x {1} runs, min {2:0.###}, max {3:0.###}; {4:0.##}% of one core",
            seconds, runs, perSecond.Min(), perSecond.Max(), median / 10);
        string voices = Voices + " voices" + (streamed ? " + 1 streamed OGG" : " (the streamed song is missing)");
        yield return Figures.Line("mixer, " + voices + ", per s of audio", "<= " + targetMs.ToString("0", CultureInfo.InvariantCulture) + " ms",
            median, "ms", median <= targetMs, detail);
        // The device's own way: blocks a little apart, never waiting for the decoder, across the song's loop.
        mixer.WaitForDecoding = false;
        const int deviceBlocks = 300;
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < deviceBlocks; i++)
        {
            mixer.Render(block);
            Thread.Sleep(1);
        }
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        double perBlock = (double)allocated / deviceBlocks;
        yield return Figures.Line("mixer, allocation per device block", "0 B", perBlock, "B", allocated == 0,
            deviceBlocks + " blocks as the device mixes them, never waiting for the decoder, streamed song included");
    }
}
