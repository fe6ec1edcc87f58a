using System.Collections;
using Engine;

namespace Vumo.Audio;

/// <summary>
/// Plays a request's clips one after another on one stream, each after its pause, as often as the request asks;
/// a step object of the persistent routine host that starts itself.
/// </summary>
public class AudioSequenceStream : IEnumerator
{
    public readonly AudioStream stream;
    public readonly AudioClip?[] clips;
    /// <summary>Entry i is the pause in seconds before clip i.</summary>
    public readonly float[]? intervals;
    /// <summary>The request's full length, computed once at start.</summary>
    public readonly float length;
    /// <summary>Passes still to play: 0 or 1 is the last, negative loops for ever.</summary>
    public int repeats;
    public int index;
    public bool delayNow = true;
    private object? current;
    private Coroutine? routine;
    private bool waitedThisPass;

    public AudioSequenceStream(AudioStream stream, AudioHandler handler)
    {
        this.stream = stream;
        clips = handler.audio_clips ?? Array.Empty<AudioClip?>();
        intervals = handler.intervals;
        // Endless stays -1, so it reads as looping for as long as it plays.
        repeats = handler.repeats < 0 ? -1 : handler.repeats;
        delayNow = true;
        length = handler.CalculateFullLength();
        // Known to the stream before the first step, which may already play or even complete the sequence.
        stream.sequence_playing = this;
        routine = CoroutineHandler.Start(this);
    }

    public object? Current => current;

    public bool MoveNext()
    {
        current = null;
        while (true)
        {
            if (delayNow && intervals != null && index < intervals.Length)
            {
                delayNow = false;
                float pause = intervals[index];
                current = stream.src.IsAlive() && stream.src.IgnoreListenerPause ? Engine.Wait.Realtime(pause) : Engine.Wait.Seconds(pause);
                waitedThisPass = true;
                return true;
            }
            if (index < clips.Length)
            {
                // A paused sequence holds before its next clip instead of starting it.
                if (stream.paused) return true;
                var clip = clips[index];
                index++;
                delayNow = true;
                if (clip != null && clip.IsAlive && stream.src.IsAlive())
                {
                    stream.src.Clip = clip;
                    stream.PlaySource();
                    current = new WaitForEndAudio(stream);
                    waitedThisPass = true;
                    return true;
                }
                continue;
            }
            if (repeats is 0 or 1)
            {
                stream.CompleteStream();
                return false;
            }
            if (repeats > 0) repeats--;
            index = 0;
            delayNow = true;
            bool spun = !waitedThisPass;
            waitedThisPass = false;
            // A pass with nothing to play or wait for would spin here for ever; the next one starts next frame.
            if (spun) return true;
        }
    }

    public void Reset()
    {
        delayNow = true;
        index = 0;
    }

    internal void StopRoutine()
    {
        CoroutineHandler.Stop(routine);
        routine = null;
    }
}
