namespace Engine;

/// <summary>
/// Plays a clip through the mixer.
///
/// The rules the game's sound code relies on:
/// <list type="bullet">
/// <item><see cref="IsPlaying"/> is true at once after <see cref="Play"/>.</item>
/// <item><see cref="Pause"/> makes it false and keeps the position; <see cref="UnPause"/> goes on from there.</item>
/// <item>A natural end (no loop) makes it false and returns the position to 0; <see cref="Stop"/> does the same.</item>
/// <item>While <see cref="AudioListener.Paused"/> every source not flagged <see cref="IgnoreListenerPause"/> holds
/// its position and is silent, and still reports playing.</item>
/// <item>A source whose object is deactivated or destroyed, or which is disabled, stops.</item>
/// </list>
/// Positions and ends come from the mixer and change at the end of each frame; the game's own calls (play, stop,
/// setting the time) show at once.
/// </summary>
public sealed class AudioSource : Behaviour
{
    [Serialized] private AudioClip? clip;
    [Serialized] private float volume = 1f;
    [Serialized] private float pitch = 1f;
    [Serialized] private bool loop;
    [Serialized] private bool mute;
    [Serialized] private bool ignoreListenerPause;
    [Serialized] private bool playOnAwake = true;
    [Serialized] private object? outputGroup;

    private AudioSystem? system;
    private Voice? voice;
    private bool warnedNoClip;

    // What the game reads: the mixer's state as of the last end of frame, plus the game's own calls since.
    private VoiceState state;
    private long index;
    private long frac;

    private AudioSystem System => system ??= AudioSystem.Of(Object.World.Context);

    private Voice Voice => voice ??= new Voice
    {
        Source = this,
        Clip = clip,
        Volume = volume,
        Pitch = pitch,
        Loop = loop,
        Mute = mute,
        IgnorePause = ignoreListenerPause,
    };

    internal string ObjectName => owner?.Name ?? "";

    /// <summary>The clip to play. Changing it stops the source and rewinds it.</summary>
    public AudioClip? Clip
    {
        get => clip;
        set
        {
            if (ReferenceEquals(clip, value)) return;
            if (dead) throw new DestroyedObjectException(this);
            bool wasOn = state != VoiceState.Stopped;
            float at = Time;
            lock (System.Mixer.Gate)
            {
                clip = value;
                var v = Voice;
                StopVoice(v);
                v.Clip = value;
                v.DropStream();
            }
            warnedNoClip = false;
            if (wasOn) RecordEvent(AudioEventKind.Stop, at);
        }
    }

    /// <summary>0..1 (values outside are clamped; not a number counts as 0).</summary>
    public float Volume
    {
        get => volume;
        set
        {
            volume = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
            if (voice != null) lock (System.Mixer.Gate) voice.Volume = volume;
        }
    }

    /// <summary>Playback rate: 2 plays twice as fast and an octave higher. 0 or less holds the position silently.</summary>
    public float Pitch
    {
        get => pitch;
        set
        {
            pitch = value;
            if (voice != null) lock (System.Mixer.Gate) voice.Pitch = value;
        }
    }

    public bool Loop
    {
        get => loop;
        set
        {
            loop = value;
            if (voice != null) lock (System.Mixer.Gate) voice.Loop = value;
        }
    }

    /// <summary>Silences the source; it keeps moving on.</summary>
    public bool Mute
    {
        get => mute;
        set
        {
            mute = value;
            if (voice != null) lock (System.Mixer.Gate) voice.Mute = value;
        }
    }

    /// <summary>Keeps playing while <see cref="AudioListener.Paused"/> is set.</summary>
    public bool IgnoreListenerPause
    {
        get => ignoreListenerPause;
        set
        {
            ignoreListenerPause = value;
            if (voice != null) lock (System.Mixer.Gate) voice.IgnorePause = value;
        }
    }

    /// <summary>Play whenever the source becomes active and enabled with a clip (on by default).</summary>
    public bool PlayOnAwake
    {
        get => playOnAwake;
        set => playOnAwake = value;
    }

    /// <summary>A mixer group handle, kept for the game's sound groups; the mixer itself has one bus.</summary>
    public object? OutputGroup
    {
        get => outputGroup;
        set => outputGroup = value;
    }

    /// <summary>Playing and not paused (a listener pause does not count).</summary>
    public bool IsPlaying => state == VoiceState.Playing && !dead;

    /// <summary>True between a pause and the un-pause, stop or next play.</summary>
    public bool IsPaused => state == VoiceState.Paused && !dead;

    /// <summary>
    /// The position in seconds of clip time (a pitch of 2 moves it two seconds per second). Setting it moves the
    /// position, whether playing or not, clamped to 0..<see cref="AudioClip.Length"/>; a stopped source then starts
    /// from there.
    /// </summary>
    public float Time
    {
        get
        {
            var c = clip;
            if (c == null) return 0f;
            return (float)((index + frac / (double)AudioMixer.OutputRate) / c.Frequency);
        }
        set
        {
            var c = clip;
            if (c == null) return;
            double frames = float.IsNaN(value) ? 0 : Math.Clamp((double)value, 0, c.Length) * c.Frequency;
            frames = Math.Min(frames, c.Samples);
            long whole = (long)Math.Floor(frames);
            long part = (long)Math.Floor((frames - whole) * AudioMixer.OutputRate);
            SetPosition(whole, Math.Clamp(part, 0, AudioMixer.OutputRate - 1));
        }
    }

    /// <summary>The position in sample frames of the clip.</summary>
    public int TimeSamples
    {
        get => (int)Math.Min(index, int.MaxValue);
        set
        {
            var c = clip;
            if (c == null) return;
            SetPosition(Math.Clamp(value, 0, c.Samples), 0);
        }
    }

    /// <summary>
    /// Starts the clip from the current position (0 after a stop or an end, or where <see cref="Time"/> was set), or
    /// restarts it from the beginning when it is already playing.
    /// </summary>
    public void Play()
    {
        if (dead) throw new DestroyedObjectException(this);
        var c = clip;
        if (c == null)
        {
            if (!warnedNoClip) Log.Warning("AudioSource on '" + ObjectName + "' has no clip to play.");
            warnedNoClip = true;
            return;
        }
        if (!IsActiveAndEnabled)
        {
            Log.Warning("Can not play a disabled audio source ('" + ObjectName + "').");
            return;
        }
        if (!c.IsAlive)
        {
            Log.Warning("AudioSource on '" + ObjectName + "' cannot play '" + c.Name + "': the clip was unloaded.");
            return;
        }
        // A clip decoded at first use decodes here, not on the device thread.
        _ = c.Pcm;
        lock (System.Mixer.Gate)
        {
            var v = Voice;
            if (state == VoiceState.Playing) v.SetPosition(0, 0);
            else v.SetPosition(index, frac);
            if (c.LoadMode == AudioClipLoadMode.Streaming && v.Stream == null) v.Stream = new StreamWindow(c, v.Index);
            v.State = VoiceState.Playing;
            v.EndedNaturally = false;
            v.StopReason = null;
            List(v);
            TakeFromMixer(v);
        }
        RecordEvent(AudioEventKind.Play, Time);
    }

    /// <summary>Plays a clip once over whatever the source plays, at its volume times <paramref name="volumeScale"/>.</summary>
    public void PlayOneShot(AudioClip? oneShot, float volumeScale = 1f)
    {
        if (dead) throw new DestroyedObjectException(this);
        if (oneShot == null || !oneShot.IsAlive)
        {
            Log.Error("PlayOneShot was called with a " + (oneShot == null ? "null" : "unloaded") + " AudioClip on '" + ObjectName + "'.");
            return;
        }
        if (!IsActiveAndEnabled)
        {
            Log.Warning("Can not play a disabled audio source ('" + ObjectName + "').");
            return;
        }
        _ = oneShot.Pcm;
        lock (System.Mixer.Gate)
        {
            var shot = new Voice
            {
                Source = this,
                Parent = Voice,
                Clip = oneShot,
                Scale = float.IsNaN(volumeScale) ? 0f : Math.Max(0f, volumeScale),
                State = VoiceState.Playing,
            };
            if (oneShot.LoadMode == AudioClipLoadMode.Streaming) shot.Stream = new StreamWindow(oneShot);
            List(shot);
        }
        System.Record(AudioEventKind.PlayOneShot, ObjectName, oneShot.Name, System.EffectiveVolume(volume * volumeScale, mute), 0f);
    }

    /// <summary>Holds the position; <see cref="IsPlaying"/> becomes false.</summary>
    public void Pause()
    {
        if (dead) throw new DestroyedObjectException(this);
        if (state != VoiceState.Playing) return;
        lock (System.Mixer.Gate)
        {
            var v = Voice;
            v.State = VoiceState.Paused;
            TakeFromMixer(v);
        }
        RecordEvent(AudioEventKind.Pause, Time);
    }

    /// <summary>Goes on from the paused position.</summary>
    public void UnPause()
    {
        if (dead) throw new DestroyedObjectException(this);
        if (state != VoiceState.Paused) return;
        lock (System.Mixer.Gate)
        {
            var v = Voice;
            v.State = VoiceState.Playing;
            List(v);
            TakeFromMixer(v);
        }
        RecordEvent(AudioEventKind.UnPause, Time);
    }

    /// <summary>Stops the clip and its one-shots and rewinds to 0.</summary>
    public void Stop()
    {
        if (dead) throw new DestroyedObjectException(this);
        StopQuietly();
    }

    private void StopQuietly()
    {
        if (voice == null) return;
        bool wasOn = state != VoiceState.Stopped;
        float at = Time;
        lock (System.Mixer.Gate) StopVoice(voice);
        if (wasOn) RecordEvent(AudioEventKind.Stop, at);
    }

    // Under the lock: this source's voice and one-shots leave the mix, and the position returns to 0.
    private void StopVoice(Voice v)
    {
        v.State = VoiceState.Stopped;
        v.SetPosition(0, 0);
        v.EndedNaturally = false;
        v.StopReason = null;
        var active = System.Mixer.Active;
        for (int i = active.Count - 1; i >= 0; i--)
        {
            var a = active[i];
            if (a != v && a.Parent != v) continue;
            a.Listed = false;
            active.RemoveAt(i);
            if (a != v) a.DropStream();
        }
        TakeFromMixer(v);
    }

    private void List(Voice v)
    {
        if (v.Listed) return;
        v.Listed = true;
        System.Mixer.Active.Add(v);
    }

    private void SetPosition(long whole, long part)
    {
        if (dead) throw new DestroyedObjectException(this);
        // A jump in a streamed clip gets a window of its own, which the decoding worker fills from there; a position
        // the voice has already decoded needs nothing.
        var c = clip;
        bool decoded = true;
        if (c is { LoadMode: AudioClipLoadMode.Streaming })
            lock (System.Mixer.Gate)
                decoded = voice?.Stream is { } w && whole >= w.Start && whole < w.Start + w.Count;
        var window = decoded ? null : new StreamWindow(c!, whole);
        StreamWindow? old = null;
        lock (System.Mixer.Gate)
        {
            var v = Voice;
            v.SetPosition(whole, part);
            if (window != null)
            {
                old = v.Stream;
                v.Stream = window;
            }
            TakeFromMixer(v);
        }
        old?.Dispose();
    }

    /// <summary>Under the mixer's lock: what the game reads from now on.</summary>
    internal void TakeFromMixer(Voice v)
    {
        state = v.State;
        index = v.Index;
        frac = v.Frac;
    }

    private void RecordEvent(AudioEventKind kind, float position)
        => System.Record(kind, ObjectName, clip?.Name ?? "", System.EffectiveVolume(volume, mute), position);

    protected override void OnEnable()
    {
        if (playOnAwake && clip != null) Play();
    }

    protected override void OnDisable() => StopQuietly();

    protected override void OnDestroy()
    {
        StopQuietly();
        if (voice == null) return;
        lock (System.Mixer.Gate) voice.DropStream();
    }
}
