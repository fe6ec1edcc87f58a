using System.Collections;
using System.Runtime.CompilerServices;
using Engine;

namespace Vumo.Audio;

/// <summary>
/// The handle of a started sound. It is live until its stream stops (by itself or by a stop), then finished: a
/// finished or empty handle answers neutral values, and actions added to it run at the next frame. As a number it
/// is the sound's time left in seconds, which callers wait; yielded in a routine it waits for the sound's end.
/// </summary>
/// <remarks>
/// Deliberately not <see cref="IDisposable"/>: the routine runner disposes the step objects of a routine it stops,
/// and a handle disposed that way would lose its sound while the sound plays on.
/// </remarks>
public sealed class PlayingSound : IEnumerator
{
    /// <summary>No sound.</summary>
    public static readonly PlayingSound Empty = new();

    private const int hashSalt = -1280045523;

    private AudioStream? stream;
    /// <summary>Whether an access after the end is logged.</summary>
    public bool allowWarnings;

    private PlayingSound()
    {
    }

    internal PlayingSound(AudioStream stream)
    {
        this.stream = stream;
        allowWarnings = true;
        stream.OnStop += Dispose;
    }

    private bool CheckAllow()
    {
        if (stream != null) return true;
        if (allowWarnings) VumoDebug.Audio.Log("Can not access the stream because it is already completed!");
        return false;
    }

    public bool IsPlaying() => stream != null && stream.playing;

    public bool IsSequence() => stream != null && stream.IsSequence();

    public bool IsPaused() => CheckAllow() && stream!.paused;

    public float Volume() => CheckAllow() ? stream!.volume_self : 1f;

    public bool Mute() => CheckAllow() && stream!.mute_self;

    public bool Loop()
    {
        if (!CheckAllow()) return false;
        var s = stream!;
        if (s.sequence_playing != null) return s.sequence_playing.repeats == -1;
        return s.src.IsAlive() && s.src.Loop;
    }

    public int Loops()
    {
        if (!CheckAllow()) return 0;
        var s = stream!;
        if (s.sequence_playing != null) return s.sequence_playing.repeats;
        return s.src.IsAlive() && s.src.Loop ? -1 : 0;
    }

    public bool IgnoreListenerPause() => CheckAllow() && stream!.src.IsAlive() && stream.src.IgnoreListenerPause;

    public AudioClip? Clip() => stream != null && stream.src.IsAlive() ? stream.src.Clip : null;

    public float Length() => stream != null ? stream.GetLength() : 0.1f;

    public float TimeLeft() => CheckAllow() ? stream!.GetTimeLeft() : 0.1f;

    /// <summary>The play position in seconds of clip time.</summary>
    public float Time() => CheckAllow() && stream!.src.IsAlive() ? stream.src.Time : 0f;

    public float Pitch() => CheckAllow() ? stream!.pitch_self : 1f;

    public object? MixerGroup() => CheckAllow() && stream!.src.IsAlive() ? stream.src.OutputGroup : null;

    /// <summary>The sound's own volume; a negative value counts as 1.</summary>
    public PlayingSound Volume(float volume)
    {
        if (CheckAllow()) stream!.SetVolume(volume < 0f ? 1f : volume);
        return this;
    }

    public PlayingSound Loop(bool loop)
    {
        if (CheckAllow()) stream!.SetLoops(loop ? -1 : 0);
        return this;
    }

    public PlayingSound Loops(int repetitions)
    {
        if (CheckAllow()) stream!.SetLoops(repetitions);
        return this;
    }

    public PlayingSound Mute(bool mute)
    {
        if (CheckAllow()) stream!.SetMute(mute);
        return this;
    }

    public PlayingSound Pitch(float pitch)
    {
        if (CheckAllow()) stream!.SetPitch(pitch);
        return this;
    }

    public PlayingSound MixerGroup(object? mixer_group)
    {
        if (CheckAllow()) stream!.SetOutputMixerGroup(mixer_group);
        return this;
    }

    public PlayingSound Time(float time)
    {
        if (CheckAllow() && stream!.src.IsAlive()) stream.src.Time = time;
        return this;
    }

    public PlayingSound FadeVolume(float target, float duration, Action? callback = null)
    {
        if (CheckAllow()) stream!.SetSmoothVolume(duration, target, callback);
        return this;
    }

    /// <summary>Runs when the sound ends by itself; on a finished handle, at the next frame.</summary>
    public PlayingSound OnComplete(Action? callback)
    {
        if (callback == null) return this;
        if (!CheckAllow())
        {
            NextFrameCall.Add(callback);
            return this;
        }
        if (Utils.isEditor && Loops() < 0) Engine.Log.Error(AudioStream.wrongOnCompleteSubscribe);
        stream!.OnComplete += callback;
        return this;
    }

    /// <summary>Runs whenever the sound stops; on a finished handle, at the next frame.</summary>
    public PlayingSound OnStop(Action? callback)
    {
        if (callback == null) return this;
        if (!CheckAllow())
        {
            NextFrameCall.Add(callback);
            return this;
        }
        stream!.OnStop += callback;
        return this;
    }

    public PlayingSound Pause(bool pause)
    {
        if (CheckAllow()) stream!.Pause(pause);
        return this;
    }

    public PlayingSound Stop()
    {
        stream?.Stop();
        return this;
    }

    public PlayingSound Stop(float fade_duration)
    {
        stream?.Stop(fade_duration);
        return this;
    }

    /// <summary>The handle itself, for a routine to wait on.</summary>
    public PlayingSound Wait() => this;

    /// <summary>The source, when the sound plays on one of its group's pooled sources.</summary>
    public bool TryGetSource(out AudioSource? source)
    {
        source = null;
        if (!CheckAllow()) return false;
        var s = stream!;
        if (!s.IsAttachedTo(s.container.src_parent)) return false;
        source = s.src;
        return true;
    }

    /// <summary>Lets go of the stream: the handle is finished from now on.</summary>
    public void Dispose()
    {
        var s = stream;
        if (s == null) return;
        s.OnStop -= Dispose;
        stream = null;
    }

    // ---- waiting in a routine ----

    /// <summary>Waits while the sound plays; an empty handle waits only while new sounds are refused.</summary>
    public bool MoveNext() => stream != null || !AudioControllerBase.IsValidPlay();

    public object? Current => null;

    public void Reset()
    {
    }

    // ---- value semantics ----

    private bool IsEmpty => stream == null;

    public static bool operator ==(PlayingSound? a, PlayingSound? b)
    {
        bool aEmpty = a is null || a.IsEmpty;
        bool bEmpty = b is null || b.IsEmpty;
        if (aEmpty || bEmpty) return aEmpty && bEmpty;
        return ReferenceEquals(a!.stream, b!.stream);
    }

    public static bool operator !=(PlayingSound? a, PlayingSound? b) => !(a == b);

    /// <summary>True only for another live handle on the same stream; an empty handle equals no object.</summary>
    public override bool Equals(object? obj)
        => obj is PlayingSound other && !other.IsEmpty && ReferenceEquals(other.stream, stream);

    public override int GetHashCode() => (stream == null ? 0 : RuntimeHelpers.GetHashCode(stream)) + hashSalt;

    /// <summary>The time left in seconds.</summary>
    public static implicit operator float(PlayingSound? sound) => sound is null ? 0.1f : sound.TimeLeft();
}
