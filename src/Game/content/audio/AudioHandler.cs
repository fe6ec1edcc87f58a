using Engine;

namespace Vumo.Audio;

/// <summary>
/// A play request: made by the sound controller's <c>Play</c>, configured by chained setters and started with
/// <see cref="Start()"/>. While its sound plays, the setters that shape how it starts are refused and the others act
/// on the playing sound through its handle.
/// </summary>
public class AudioHandler
{
    internal bool loop;
    internal float volume = 1f;
    [AudioGroupIndex] internal int stream_group_id;
    internal bool duplicates_allowed = true;
    internal bool ignore_pause;
    internal bool managed_call_stop = true;
    internal int repeats;
    internal float pitch = 1f;
    internal float start_time;
    internal float[]? intervals;
    internal object? mixer_group;
    internal Action? complete_action;
    internal Action? stop_action;
    public AudioClip?[]? audio_clips;
    private PlayingSound? playingSound;

    /// <summary>A request without clips, for callers that fill <see cref="audio_clips"/> themselves.</summary>
    public AudioHandler()
    {
    }

    internal AudioHandler(AudioClip?[] clips)
    {
        audio_clips = clips;
    }

    /// <summary>The request's handle is live and its stream plays.</summary>
    public bool isSoundStarted => playingSound is not null && playingSound.IsPlaying();

    /// <summary>True before start; after start it logs the refusal and gives false.</summary>
    public bool CheckAllowSetBefore(string variable_name)
    {
        if (!isSoundStarted) return true;
        VumoDebug.Audio.Error("Can't be changed " + variable_name + " after start");
        return false;
    }

    public AudioHandler Group(int index)
    {
        if (CheckAllowSetBefore("Group")) stream_group_id = index;
        return this;
    }

    public AudioHandler LikeVoice() => Group(AudioGroupSettings.VOICE);

    public AudioHandler LikeMusic() => Group(AudioGroupSettings.MUSIC);

    /// <summary>The sound's own volume; a negative value counts as 1.</summary>
    public AudioHandler Volume(float volume)
    {
        if (isSoundStarted) playingSound!.Volume(volume);
        else this.volume = volume < 0f ? 1f : volume;
        return this;
    }

    public AudioHandler Loop(bool loop)
    {
        if (isSoundStarted)
        {
            playingSound!.Loop(loop);
            return this;
        }
        this.loop = loop;
        repeats = loop ? -1 : 0;
        return this;
    }

    /// <summary>How often the clips play; negative loops for ever. Two or more make a sequence, even of one clip.</summary>
    public AudioHandler Loops(int repetitions)
    {
        if (isSoundStarted)
        {
            playingSound!.Loops(repetitions);
            return this;
        }
        repeats = repetitions;
        loop = repetitions < 0;
        return this;
    }

    public AudioHandler Pitch(float pitch)
    {
        if (isSoundStarted) playingSound!.Pitch(pitch);
        else this.pitch = pitch;
        return this;
    }

    public AudioHandler OnComplete(Action? callback)
    {
        if (isSoundStarted) playingSound!.OnComplete(callback);
        else complete_action += callback;
        return this;
    }

    public AudioHandler OnStop(Action? callback)
    {
        if (isSoundStarted) playingSound!.OnStop(callback);
        else stop_action += callback;
        return this;
    }

    /// <summary>The source ignores the listener pause, and the request's waits run on real time.</summary>
    public AudioHandler IgnorePause(bool ignore_pause)
    {
        if (CheckAllowSetBefore("Ignore Pause")) this.ignore_pause = ignore_pause;
        return this;
    }

    /// <summary>Entry i is the pause in seconds before clip i.</summary>
    public AudioHandler Intervals(float[]? intervals)
    {
        if (CheckAllowSetBefore("Intervals")) this.intervals = intervals;
        return this;
    }

    /// <summary>Raises the existing pauses position by position, or takes the given ones when there are none.</summary>
    public AudioHandler AddIntervals(float[]? intervals)
    {
        if (!CheckAllowSetBefore("Intervals")) return this;
        if (intervals == null || intervals.Length == 0) return this;
        if (this.intervals != null && this.intervals.Length > 0)
        {
            int n = Math.Min(this.intervals.Length, intervals.Length);
            for (int i = 0; i < n; i++) this.intervals[i] += intervals[i];
        }
        else
        {
            this.intervals = intervals;
        }
        return this;
    }

    public AudioHandler AllowDuplicate(bool allow)
    {
        if (CheckAllowSetBefore("AllowDuplicate")) duplicates_allowed = allow;
        return this;
    }

    public AudioHandler MixerGroup(object? mixer_group)
    {
        if (isSoundStarted) playingSound!.MixerGroup(mixer_group);
        else this.mixer_group = mixer_group;
        return this;
    }

    /// <summary>Start position in seconds of a single clip, wrapped by the clip's length.</summary>
    public AudioHandler StartTime(float start_time)
    {
        if (CheckAllowSetBefore("StartTime")) this.start_time = start_time;
        return this;
    }

    /// <summary>Changes nothing: a caller's own source is given to <see cref="Start(AudioSource?)"/>.</summary>
    public AudioHandler Source(AudioSource? source) => this;

    public AudioHandler SetVolume(float volume = 1f) => Volume(volume);

    public AudioHandler SetLoop(bool loop = false) => Loop(loop);

    public AudioHandler SetPitch(float pitch = 1f) => Pitch(pitch);

    public AudioHandler SetIgnorePause(bool ignore_pause = false) => IgnorePause(ignore_pause);

    public AudioHandler SetIntervals(float[]? intervals) => Intervals(intervals);

    public AudioHandler SetMixerGroup(object? mixer_group) => MixerGroup(mixer_group);

    public bool Loop() => loop;

    public float Pitch() => pitch;

    public float Volume() => volume;

    /// <summary>A single clip that does not loop no longer gets an end monitor; something else must stop it.</summary>
    public AudioHandler DisableManagedStopCall()
    {
        managed_call_stop = false;
        return this;
    }

    /// <summary>Only the authoring tool warns about requests never started; there is nothing to clear here.</summary>
    public AudioHandler DisableWarning() => this;

    public PlayingSound Start() => StartOn(null);

    public PlayingSound Start(AudioSource? source) => StartOn(source);

    public PlayingSound Play() => StartOn(null);

    public PlayingSound Play(AudioSource? source) => StartOn(source);

    /// <summary>Starts the request when it is not started yet, then gives its handle.</summary>
    public PlayingSound Playing()
    {
        if (!isSoundStarted) return StartOn(null);
        return playingSound!;
    }

    public PlayingSound Wait() => Playing();

    /// <summary>
    /// A voice line: the animation action hears true now and false when the line completes. Nothing starts, and
    /// the result is null, when the request's group is muted.
    /// </summary>
    public PlayingSound? StartPhrase(Action<bool>? animation_action)
    {
        if (!isSoundStarted) LikeVoice();
        var group = AudioControllerBase.GetGroup(stream_group_id);
        if (group != null && group.IsMuted()) return null;
        if (animation_action != null)
        {
            animation_action(true);
            OnComplete(() => animation_action(false));
        }
        return Playing();
    }

    /// <summary>
    /// The request's length: 0.1, plus every existing clip at the request's pitch with its pause and one frame,
    /// plus a pause left after the last clip. Repetitions are not counted.
    /// </summary>
    public float CalculateFullLength()
    {
        var clips = audio_clips;
        if (clips == null || clips.Length == 0) return 0.1f;
        float total = 0.1f;
        float pending = 0f;
        float frame = Time.DeltaTime;
        for (int i = 0; i < clips.Length; i++)
        {
            if (intervals != null && i < intervals.Length) pending += intervals[i];
            var clip = clips[i];
            if (clip == null) continue;
            total += pending + clip.Length / Math.Abs(pitch) + frame;
            pending = 0f;
        }
        return total + pending;
    }

    private PlayingSound StartOn(AudioSource? source)
    {
        var clips = audio_clips;
        if (clips == null || clips.Length == 0)
        {
            // Callers may rely on their actions being called, sound or not.
            if (complete_action != null) NextFrameCall.Add(complete_action);
            if (stop_action != null) NextFrameCall.Add(stop_action);
            return PlayingSound.Empty;
        }
        if (!AudioControllerBase.IsValidPlay())
        {
            if (stop_action != null) DelayedCallHandler.Invoke(this, stop_action, 1f);
            return PlayingSound.Empty;
        }
        var group = AudioControllerBase.GetGroup(stream_group_id);
        if (group == null) return PlayingSound.Empty;

        var first = clips[0];
        if (!duplicates_allowed && first != null && group.GetPlaying(first.Name) is { } playing && playing.IsPlaying())
        {
            if (complete_action != null) playing.OnComplete(complete_action);
            if (stop_action != null) playing.OnStop(stop_action);
            playing.Volume(volume).Pitch(pitch).MixerGroup(mixer_group);
            if (playing.IsSequence()) playing.Loops(repeats);
            else playing.Loop(loop);
            playingSound = playing;
            return playing;
        }

        group.OnPrepareNewSound();
        var stream = source.IsAlive() ? new AudioStream(source!, group) : group.GetEmpty();
        bool single = clips.Length < 2 && repeats < 2 && (intervals == null || intervals.Length == 0);
        var handle = stream.Play(this, single);
        playingSound = handle;
        // It lives on the stream now; the stop action stays, so a new start adds it again.
        complete_action = null;
        return handle;
    }

    /// <summary>When started, the time left; otherwise the request starts and gives its length (0.1 without a sound).</summary>
    public static implicit operator float(AudioHandler handler)
    {
        if (handler.isSoundStarted) return handler.playingSound!.TimeLeft();
        return handler.StartOn(null).Length();
    }
}
