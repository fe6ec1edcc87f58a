namespace Engine.Testing;

/// <summary>A started headless run with a listener in its scene, and helpers to make clips and sources.</summary>
public sealed class AudioRig : IDisposable
{
    public HeadlessHost Host { get; }
    public AudioSystem Audio => AudioSystem.Of(Host.Context);
    public AudioListener? Listener { get; private set; }

    public AudioRig(bool withListener = true, IAssetSource? assets = null)
    {
        Host = HeadlessHost.Started(_ =>
        {
            if (withListener) Listener = new SceneObject("Camera").AddComponent<AudioListener>();
        }, assets: assets);
    }

    public AudioSource Source(AudioClip? clip, string name = "Speaker")
    {
        var s = new SceneObject(name).AddComponent<AudioSource>();
        s.Clip = clip;
        return s;
    }

    /// <summary>A mono clip holding one value on every sample.</summary>
    public static AudioClip Constant(float value, double seconds = 1.0, int rate = 48_000, string name = "constant")
        => TestScene.ConstantClip(name, value, seconds, rate);

    /// <summary>Mixes a few frames directly and returns them, interleaved left and right.</summary>
    public float[] Mix(int frames)
    {
        var buffer = new float[frames * 2];
        Audio.Mixer.Render(buffer);
        return buffer;
    }

    public int LogLines(LogLevel atLeast) => Host.LogCapture.Entries.Count(e => e.level >= atLeast);

    public void Dispose() => Host.Dispose();
}
