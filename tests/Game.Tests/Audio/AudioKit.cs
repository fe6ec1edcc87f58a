using Engine;
using Vumo;
using Vumo.Audio;

namespace Game.Tests.Audio;

/// <summary>
/// Headless runs for the sound system: a build list whose scenes carry a listener, frames of an exact binary
/// length (so clip ends fall on known frames), small synthesized clips and WAV files for name look-ups.
/// </summary>
public static class AudioKit
{
    /// <summary>Seconds per frame: exact in binary, so 8 frames are exactly one second.</summary>
    public const double Step = 0.125;

    public static HeadlessHost Start(MemoryAssetSource? assets = null, Action<EngineSettings>? configure = null,
        Action<EngineContext>? beforeStart = null, string? settingsJson = null)
    {
        if (settingsJson != null)
        {
            assets ??= new MemoryAssetSource();
            assets.Add("Resources/ProjectSettings.json", settingsJson);
        }
        var host = new HeadlessHost(assets: assets, configure: configure);
        host.FrameDt = Step;
        beforeStart?.Invoke(host.Context);
        var list = new SceneList()
            .Add("InitScene", _ => AddListener())
            .Add("Other", _ => AddListener());
        host.Start(list);
        host.Step();
        return host;
    }

    private static void AddListener() => new SceneObject("Main Camera").AddComponent<AudioListener>();

    /// <summary>A mono clip of constant level 0.5, at a low rate to keep it small.</summary>
    public static AudioClip Tone(string name, float seconds, int rate = 1000)
    {
        var samples = new float[(int)Math.Round(seconds * rate)];
        Array.Fill(samples, 0.5f);
        return AudioClip.Create(name, samples, 1, rate);
    }

    /// <summary>The bytes of a 16-bit mono WAV file of that length.</summary>
    public static byte[] Wav(float seconds, int rate = 8000)
    {
        int frames = (int)Math.Round(seconds * rate);
        using var ms = new MemoryStream();
        using var w = new BinaryWriter(ms);
        w.Write("RIFF"u8.ToArray());
        w.Write(36 + frames * 2);
        w.Write("WAVEfmt "u8.ToArray());
        w.Write(16);
        w.Write((short)1);
        w.Write((short)1);
        w.Write(rate);
        w.Write(rate * 2);
        w.Write((short)2);
        w.Write((short)16);
        w.Write("data"u8.ToArray());
        w.Write(frames * 2);
        for (int i = 0; i < frames; i++) w.Write((short)8000);
        w.Flush();
        return ms.ToArray();
    }

    /// <summary>Assets holding shared clips under "Sounds/NonLanguage/", each of the given length.</summary>
    public static MemoryAssetSource SharedSounds(params (string name, float seconds)[] sounds)
    {
        var assets = new MemoryAssetSource();
        foreach (var (name, seconds) in sounds) assets.Add("Resources/Sounds/NonLanguage/" + name + ".wav", Wav(seconds));
        return assets;
    }

    /// <summary>Installs the resource storage, as the start-up step does in the game.</summary>
    public static void InstallSounds() => LocalizationManager.Initialize(new Vumo.Localization.LocalizationResources());

    public static AudioEvent[] Events(this HeadlessHost host, AudioEventKind kind, string? clip = null)
        => AudioSystem.Of(host.Context).Recording.Events.Where(e => e.Kind == kind && (clip == null || e.Clip == clip)).ToArray();

    public static AudioRecording Recording(this HeadlessHost host) => AudioSystem.Of(host.Context).Recording;

    public static AudioStreamContainer Group(int index) => AudioControllerBase.GetGroup(index)!;

    public static AudioSource[] Sources(this AudioStreamContainer group) => group.src_parent.GetComponents<AudioSource>();

    /// <summary>The source a pooled sound plays on.</summary>
    public static AudioSource SourceOf(PlayingSound sound)
    {
        Assert.True(sound.TryGetSource(out var src), "the sound is not on a pooled source");
        return src!;
    }
}
