namespace Engine;

/// <summary>
/// The audio of one engine context: the mixer, the listener's state and the output.
///
/// Without an output (headless runs, or a desktop without a sound device) the mixer is silent and advances with
/// the frame clock: at the end of every frame it mixes the frame's unscaled time in samples, so positions, ends and
/// the recording repeat exactly from run to run. With an output, the device's thread mixes as it needs sound and
/// the frame only collects the results.
///
/// Either way the game reads positions and ends as of the last end of frame: <c>IsPlaying</c> and <c>Time</c>
/// never change in the middle of a frame except through the game's own calls.
/// </summary>
public sealed class AudioSystem
{
    private readonly EngineContext ctx;
    private readonly List<AudioListener> listeners = new();
    private float[] scratch = Array.Empty<float>();
    // The frame clock: unscaled seconds of the frames ended since the module was made, and the frames mixed for them.
    private double clockSeconds;
    private long clockFrames;
    private bool warnedNoListener;
    private bool faultLogged;

    public AudioMixer Mixer { get; } = new();

    /// <summary>What was played, when and how loud.</summary>
    public AudioRecording Recording => Mixer.Recording;

    /// <summary>The sound device, or null while the mixer runs silent on the frame clock.</summary>
    public IAudioOutput? Output { get; private set; }

    public static AudioSystem Of(EngineContext ctx) => ctx.GetModule(c => new AudioSystem(c));

    internal static AudioSystem Current => Of(EngineContext.Current);

    private AudioSystem(EngineContext ctx)
    {
        this.ctx = ctx;
        Mixer.ListenerPresent = false;
        ctx.AddPhaseHook(FramePhase.EndOfFrame, EndOfFrame, FrameOrder.Audio);
    }

    internal EngineContext Context => ctx;

    // ---------------- listener ----------------

    public float ListenerVolume
    {
        get => Mixer.ListenerVolume;
        set
        {
            if (float.IsNaN(value))
            {
                Log.Error("The listener volume must be a number; refused NaN.");
                return;
            }
            lock (Mixer.Gate) Mixer.ListenerVolume = Math.Clamp(value, 0f, 1f);
        }
    }

    public bool ListenerPaused
    {
        get => Mixer.ListenerPaused;
        set
        {
            if (Mixer.ListenerPaused == value) return;
            lock (Mixer.Gate) Mixer.ListenerPaused = value;
            Record(value ? AudioEventKind.ListenerPause : AudioEventKind.ListenerUnPause, "", "", 0f, 0f);
        }
    }

    internal void ListenerEnabled(AudioListener l, bool enabled)
    {
        if (enabled)
        {
            if (!listeners.Contains(l)) listeners.Add(l);
            warnedNoListener = false;
        }
        else listeners.Remove(l);
        lock (Mixer.Gate) Mixer.ListenerPresent = listeners.Count > 0;
    }

    /// <summary>Enabled listeners in the loaded scenes; with none, everything is mixed silent.</summary>
    public int ListenerCount => listeners.Count;

    // ---------------- output ----------------

    /// <summary>Hands mixing over to a device; from now on the device's thread drives the mixer.</summary>
    public void AttachOutput(IAudioOutput output)
    {
        lock (Mixer.Gate) Output = output;
        // The device's thread never waits for the decoding worker.
        Mixer.WaitForDecoding = false;
    }

    /// <summary>Back to the silent frame clock (the device is closing).</summary>
    public void DetachOutput(IAudioOutput output)
    {
        lock (Mixer.Gate)
        {
            if (Output != output) return;
            Output = null;
            Mixer.WaitForDecoding = true;
            // The device played the time up to now; the frame clock takes over from here.
            clockFrames = ClockTarget;
        }
    }

    // ---------------- the frame ----------------

    private void EndOfFrame()
    {
        Mixer.FrameStamp = ctx.Time.FrameCount;
        // Counted from frame deltas rather than the run's clock, so a sound started in the frame that made this
        // module is mixed in that frame, like every later one.
        clockSeconds += ctx.Time.UnscaledDeltaTime;
        if (Output == null)
        {
            long target = ClockTarget;
            int n = (int)Math.Clamp(target - clockFrames, 0, AudioMixer.OutputRate);
            clockFrames = target;
            if (n > 0)
            {
                if (scratch.Length < n * AudioMixer.OutputChannels) scratch = new float[n * AudioMixer.OutputChannels];
                Mixer.Render(scratch.AsSpan(0, n * AudioMixer.OutputChannels));
            }
        }
        Sync();
    }

    private long ClockTarget => (long)Math.Floor(clockSeconds * AudioMixer.OutputRate + 1e-6);

    /// <summary>Copies the mixer's positions and ends to the sources, where the game reads them until the next frame.</summary>
    private void Sync()
    {
        List<(Voice voice, bool ended, string? reason)>? finished = null;
        bool audible = false;
        Exception? fault;
        lock (Mixer.Gate)
        {
            var active = Mixer.Active;
            for (int i = 0; i < active.Count; i++)
            {
                var v = active[i];
                if (v.Parent == null) v.Source?.TakeFromMixer(v);
                if (v.State == VoiceState.Stopped)
                {
                    if (v.Parent == null && (v.EndedNaturally || v.StopReason != null))
                        (finished ??= new()).Add((v, v.EndedNaturally, v.StopReason));
                    v.EndedNaturally = false;
                    v.StopReason = null;
                    v.Listed = false;
                    active.RemoveAt(i--);
                    if (v.Parent != null) v.DropStream();
                }
                else if (v.State == VoiceState.Playing && !v.Settings.Mute && v.Settings.Volume > 0f) audible = true;
            }
            fault = Mixer.Fault;
            Mixer.Fault = null;
        }
        if (fault != null && !faultLogged)
        {
            faultLogged = true;
            Report.Caught(fault, "Audio mixer");
        }
        if (finished != null)
            foreach (var (v, ended, reason) in finished)
            {
                var src = v.Source;
                string name = src != null ? src.ObjectName : "";
                if (reason != null) Log.Warning("Sound '" + (v.Clip?.Name ?? "") + "' on '" + name + "' stopped: " + reason + ".");
                Record(ended ? AudioEventKind.End : AudioEventKind.Stop, name, v.Clip?.Name ?? "", 0f, 0f);
            }
        if (audible && listeners.Count == 0 && !warnedNoListener)
        {
            warnedNoListener = true;
            Log.Warning("There are no audio listeners in the scene; sound is silent until an AudioListener is enabled.");
        }
    }

    internal void Record(AudioEventKind kind, string source, string clip, float volume, float position)
        => Recording.AddEvent(new AudioEvent(ctx.Time.FrameCount, ctx.Time.UnscaledTime, kind, source, clip, volume, position));

    internal float EffectiveVolume(float volume, bool mute)
        => mute || listeners.Count == 0 ? 0f : volume * Mixer.ListenerVolume;
}
