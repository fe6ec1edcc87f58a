namespace Engine;

/// <summary>
/// The ears of the scene. Sound is heard only while at least one enabled listener is in the loaded scenes; a scene
/// without one is silent (sources still move on) and the first sound that would have been heard logs one warning.
/// There is no spatial audio, so where the listener sits does not matter, only that it is enabled.
///
/// The static <see cref="Volume"/> and <see cref="Paused"/> are the master volume and the global pause of the
/// current run.
/// </summary>
public sealed class AudioListener : Behaviour
{
    private AudioSystem? system;

    /// <summary>Master volume 0..1 (values outside are clamped).</summary>
    public static float Volume
    {
        get => AudioSystem.Current.ListenerVolume;
        set => AudioSystem.Current.ListenerVolume = value;
    }

    /// <summary>
    /// Freezes every source that does not ignore the listener pause: silent, position held, still reporting playing.
    /// </summary>
    public static bool Paused
    {
        get => AudioSystem.Current.ListenerPaused;
        set => AudioSystem.Current.ListenerPaused = value;
    }

    protected override void OnEnable()
    {
        system ??= AudioSystem.Of(Object.World.Context);
        system.ListenerEnabled(this, true);
    }

    protected override void OnDisable() => system?.ListenerEnabled(this, false);
}
