using System.Collections;
using Engine;

namespace Vumo.Audio;

/// <summary>
/// One playback source of a group: plays one clip or a sequence, notices its own end, fades its own volume and
/// stops. The source's values always follow the stream's own volume, mute and pitch combined with the group's.
/// </summary>
public class AudioStream
{
    internal const string wrongOnCompleteSubscribe =
        "You are trying to add a listener to the OnComplete event, while the sound is in the loop. Under these conditions, the event will never be triggered.\n"
        + "You can use the Onstop event that will be triggered when sound is interrupted.\n"
        + "The subscription will still be successful if you are confident that you are doing.";

    internal readonly AudioSource src;
    internal readonly AudioStreamContainer container;
    internal bool playing;
    internal bool paused;
    internal bool mute_self;
    internal float volume_self = 1f;
    internal float pitch_self = 1f;
    /// <summary>Run when the sound ends by itself, after the stop listeners.</summary>
    public Action? OnComplete;
    /// <summary>Run whenever the stream stops, also at a natural end.</summary>
    public SafeEvent<Action>? OnStop;
    internal AudioSequenceStream? sequence_playing;
    /// <summary>The source was asked to play before it woke; it starts once it has.</summary>
    internal bool start_pending;
    private Coroutine? sound_stop_monitor;
    private Coroutine? smooth_volume_change_action;

    internal AudioStream(AudioSource src, AudioStreamContainer container)
    {
        this.src = src;
        this.container = container;
        src.PlayOnAwake = false;
        container.BindStream(this);
    }

    internal PlayingSound Play(AudioHandler handler, bool firstOnly)
    {
        if (!src.IsAlive())
        {
            VumoDebug.Audio.Error("Play is called on null AudioSource");
            return PlayingSound.Empty;
        }
        // A fade left over from stopping this stream while it was idle would otherwise pull the new sound down to
        // silence and stop it.
        CoroutineHandler.Stop(smooth_volume_change_action);
        smooth_volume_change_action = null;

        OnComplete = handler.complete_action;
        if (Utils.isEditor && handler.repeats < 0 && OnComplete != null) Engine.Log.Error(wrongOnCompleteSubscribe);
        OnStop?.Clear();
        OnStop += handler.stop_action;

        src.IgnoreListenerPause = handler.ignore_pause;
        src.OutputGroup = handler.mixer_group;
        SetPitch(handler.pitch);
        src.Mute = container.IsMuted();
        mute_self = false;
        playing = true;
        paused = false;
        SetVolume(handler.volume);

        var clips = handler.audio_clips!;
        if (firstOnly)
        {
            var clip = clips[0];
            src.Loop = handler.loop;
            src.Clip = clip;
            src.Time = clip != null && handler.start_time > 0f && clip.Length > 0f ? handler.start_time % clip.Length : 0f;
            PlaySource();
            if (!handler.loop && handler.managed_call_stop) StartSoundStopMonitor();
            LogClip("Play");
        }
        else
        {
            src.Loop = false;
            src.Time = 0f;
            // The sequence registers itself as sequence_playing and starts at once.
            _ = new AudioSequenceStream(this, handler);
            if (VumoDebug.Audio.IsEnabled()) VumoDebug.Audio.Log("Playing sequence " + Utils.ConvertToString(clips));
        }
        // A sequence whose clips are all gone has already completed inside its first step.
        return playing ? new PlayingSound(this) : PlayingSound.Empty;
    }

    /// <summary>
    /// Plays the source, or, when it has not woken yet (a pooled source made while a scene is being built wakes
    /// when the build ends), as soon as it has; the stream counts as playing meanwhile.
    /// </summary>
    internal void PlaySource()
    {
        if (src.IsActiveAndEnabled)
        {
            src.Play();
            return;
        }
        start_pending = true;
        NextFrameCall.Add(StartPendingSource);
    }

    private void StartPendingSource()
    {
        // A stream paused meanwhile starts when it is resumed.
        if (!start_pending || paused) return;
        start_pending = false;
        if (playing && src.IsAlive() && src.Clip != null && !src.IsPlaying) src.Play();
    }

    internal void StartSoundStopMonitor()
    {
        if (sound_stop_monitor is { IsRunning: true }) return;
        sound_stop_monitor = CoroutineHandler.Start(new WaitForEndAudio(this), CompleteStream, bindOnScene: false);
    }

    private void StopSoundStopMonitor()
    {
        CoroutineHandler.Stop(sound_stop_monitor);
        sound_stop_monitor = null;
    }

    public void SetVolume(float volume)
    {
        volume_self = volume;
        if (src.IsAlive()) src.Volume = container.Volume * container.group_settings.volume_multiplier * volume;
    }

    public void SetMute(bool mute)
    {
        mute_self = mute;
        if (src.IsAlive()) src.Mute = mute || container.IsMuted();
    }

    public void SetPitch(float pitch)
    {
        pitch_self = pitch;
        if (!src.IsAlive()) return;
        src.Pitch = container.HandleTimeScale && !src.IgnoreListenerPause ? pitch * Time.Scale : pitch;
    }

    /// <summary>Changes how often a started sound plays: negative loops for ever, 0 or 1 once.</summary>
    public void SetLoops(int repetitions)
    {
        if (sequence_playing != null)
        {
            src.Loop = false;
            sequence_playing.repeats = repetitions < 0 ? -1 : repetitions;
            return;
        }
        if (repetitions >= 2)
        {
            src.Loop = false;
            LogClip("Set repetitions not supported for started single play. Try set number of repetitions before Start playback.", true);
            // Looping is off now, so the clip ends by itself and must be noticed, or the stream would stay busy.
            StartSoundStopMonitor();
            return;
        }
        if (repetitions >= 0)
        {
            src.Loop = false;
            StartSoundStopMonitor();
            return;
        }
        src.Loop = true;
        StopSoundStopMonitor();
    }

    public void SetOutputMixerGroup(object? mixer_group)
    {
        if (src.IsAlive()) src.OutputGroup = mixer_group;
    }

    /// <summary>
    /// Seconds left: a single clip's rest of the clip at its pitch (0 once it has reached its end, until the end
    /// is noticed), a sequence's full length, and 0.1 when nothing plays.
    /// </summary>
    public float GetTimeLeft()
    {
        if (!playing) return 0.1f;
        if (sequence_playing != null) return sequence_playing.length;
        var clip = src.IsAlive() ? src.Clip : null;
        if (clip == null) return 0f;
        // The source rewinds to 0 at its end while the stream waits a frame to notice; without this the number
        // would jump back to the whole clip in between.
        if (!src.IsPlaying && !paused && !start_pending && src.TimeSamples == 0) return 0f;
        // Position is clip time, so the rest is divided by the pitch as a whole.
        return (clip.Length - src.Time) / pitch_self;
    }

    public float GetLength()
    {
        if (sequence_playing != null) return sequence_playing.length;
        var clip = src.IsAlive() ? src.Clip : null;
        if (clip == null) return 0f;
        return clip.Length / Math.Abs(pitch_self);
    }

    public bool IsSequence() => sequence_playing != null;

    public bool IsPlayingClip(string clip_name, bool searchInWholeSequence)
    {
        if (!playing) return false;
        if (searchInWholeSequence && sequence_playing != null)
        {
            foreach (var clip in sequence_playing.clips)
                if (clip != null && string.Equals(clip.Name, clip_name, StringComparison.OrdinalIgnoreCase)) return true;
            return false;
        }
        return string.Equals(clip_name, GetClipName(), StringComparison.OrdinalIgnoreCase);
    }

    /// <summary>Whether the source is alive and sits on that object.</summary>
    public bool IsAttachedTo(SceneObject? holder) => src.IsAlive() && holder.IsAlive() && src.Object == holder;

    /// <summary>Fades the stream's own volume towards the target, then runs the callback.</summary>
    public void SetSmoothVolume(float duration, float target, Action? callback)
    {
        CoroutineHandler.Stop(smooth_volume_change_action);
        smooth_volume_change_action = null;
        if (duration > 0f)
        {
            smooth_volume_change_action = CoroutineHandler.Start(SmoothVolume(duration, Math.Clamp(target, 0f, 1f), callback));
            return;
        }
        SetVolume(target);
        callback?.Invoke();
    }

    private IEnumerator SmoothVolume(float duration, float target, Action? callback)
    {
        float rate = Math.Abs(volume_self - target) / duration;
        while (true)
        {
            if (volume_self == target)
            {
                // Cleared first: the callback may start the next fade of this stream.
                smooth_volume_change_action = null;
                callback?.Invoke();
                yield break;
            }
            float dt = src.IsAlive() && src.IgnoreListenerPause ? Time.UnscaledDeltaTime : Time.DeltaTime;
            SetVolume(AudioStreamContainer.MoveTowards(volume_self, target, rate * dt));
            yield return null;
        }
    }

    /// <summary>Stops after a fade; a clip that does not loop fades at most over what is left of it.</summary>
    public void Stop(float fade_duration)
    {
        if (!src.IsAlive())
        {
            Stop();
            return;
        }
        if (!src.Loop) fade_duration = Math.Min(fade_duration, GetTimeLeft());
        SetSmoothVolume(fade_duration, 0f, Stop);
    }

    /// <summary>Stops at once and runs the stop listeners.</summary>
    public void Stop()
    {
        if (!playing) return;
        CoroutineHandler.Stop(smooth_volume_change_action);
        if (sequence_playing != null)
        {
            sequence_playing.StopRoutine();
            sequence_playing = null;
        }
        smooth_volume_change_action = null;
        if (!IsAttachedTo(container.src_parent)) container.UnbindStream(this);
        StopSoundStopMonitor();
        playing = false;
        paused = false;
        start_pending = false;
        if (src.IsAlive())
        {
            LogClip("Stopped");
            src.Stop();
            src.Clip = null;
        }
        else
        {
            VumoDebug.Audio.Log("Stop is called on null AudioSource");
        }
        OnComplete = null;
        OnStop.InvokeAndClear();
    }

    public void Pause(bool pause)
    {
        if (!src.IsAlive())
        {
            VumoDebug.Audio.Error("Pause is called on null AudioSource");
            return;
        }
        if (!playing)
        {
            VumoDebug.Audio.Error("Pause is called on non-playing AudioStream");
            return;
        }
        if (paused == pause) return;
        paused = pause;
        if (pause) src.Pause();
        else if (start_pending) StartPendingSource();
        else src.UnPause();
    }

    /// <summary>The current clip's name, or the empty text when the source or its clip is gone.</summary>
    public string GetClipName() => src.IsAlive() && src.Clip != null ? src.Clip.Name : "";

    /// <summary>The natural end: stop listeners first, then the completion listeners taken before the stop.</summary>
    internal void CompleteStream()
    {
        if (!playing) return;
        var callbacks = OnComplete;
        LogClip("Completed");
        Stop();
        if (callbacks == null) return;
        try { callbacks(); }
        catch (Exception e) { Utils.LogException(e, "Audio On Complete"); }
    }

    internal void OnGroupVolume(float volume)
    {
        if (src.IsAlive()) src.Volume = volume_self * volume;
    }

    internal void LogClip(string msg, bool error = false)
    {
        if (!error && !VumoSettings.settings.audio_controller_debug) return;
        string line = "Audio: " + (src.IsAlive() ? src.Object.Name : "source is missing") + " [" + GetClipName() + "] " + msg;
        if (error) Engine.Log.Error(line);
        else Engine.Log.Info(line);
    }

    /// <summary>True when the stream exists and its source is alive.</summary>
    public static implicit operator bool(AudioStream? stream) => stream is not null && stream.src.IsAlive();
}
