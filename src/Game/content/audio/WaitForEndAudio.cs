using System.Collections;
using Engine;

namespace Vumo.Audio;

/// <summary>A step object that waits until a stream's clip has ended; it also keeps the time scale in the pitch.</summary>
public class WaitForEndAudio : IEnumerator
{
    public readonly AudioStream stream;

    public WaitForEndAudio(AudioStream stream)
    {
        this.stream = stream;
    }

    public object? Current => null;

    public bool MoveNext()
    {
        try
        {
            var src = stream.src;
            if (stream.container.HandleTimeScale && !src.IgnoreListenerPause) src.Pitch = stream.pitch_self * Time.Scale;
            // A source paused at its very start, or not started yet, reports neither playing nor a position, so
            // the stream's own flags keep the wait alive too.
            return src.IsPlaying || src.TimeSamples != 0 || stream.paused || stream.start_pending;
        }
        catch (Exception)
        {
            return false;
        }
    }

    public void Reset()
    {
    }
}
