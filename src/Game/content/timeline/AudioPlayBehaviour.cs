using Engine;
using Vumo.Audio;

namespace Vumo.Timeline;

/// <summary>What a sound clip does while the timeline plays over it: the sound runs from its start to its stop.</summary>
public class AudioPlayBehaviour : IClipBehaviour
{
    public readonly AudioHandler stream = new();
    public PlayingSound? playing;
    private bool live;

    public void OnPlay()
    {
        // The timeline, not an end monitor, ends the sound.
        stream.DisableManagedStopCall();
        playing = stream.Start();
        playing.allowWarnings = false;
        live = true;
    }

    public void PrepareFrame(float weight, double delta, bool isPlayback)
    {
        if (!isPlayback || !live || playing == null) return;
        if (stream.volume > 0 && playing.IsPlaying()) playing.Volume(weight * stream.volume);
    }

    public void OnPause()
    {
        if (!live) return;
        live = false;
        if (playing != null && playing.IsPlaying()) playing.Stop();
        playing = null;
    }
}
