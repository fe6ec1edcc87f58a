using NVorbis;

namespace Engine;

internal enum VoiceState : byte { Stopped, Playing, Paused }

/// <summary>
/// The software mixer: every voice summed into 48 kHz stereo float, then clamped to -1..1. It owns every play
/// position, so the positions and ends the game reads are exactly what was mixed.
///
/// Positions are counted in whole source frames plus a fraction in units of 1/48000 of a frame; a voice advances
/// pitch × clip rate of those units per output frame, so clips at 44.1 or 22.05 kHz, and pitches of 2 or 0.5,
/// land on their exact ends rather than drifting by rounding. Pitch resampling is linear.
///
/// State is shared with the main thread under <see cref="Gate"/>: the game's calls take it briefly, and so does
/// each mixed block (on the device's thread on the desktop, at the end of the frame headless).
/// </summary>
public sealed class AudioMixer
{
    public const int OutputRate = 48_000;
    public const int OutputChannels = 2;
    /// <summary>Pitches above this are mixed as this (the step would otherwise outgrow any clip).</summary>
    public const float MaxPitch = 100f;

    internal readonly Lock Gate = new();
    internal readonly List<Voice> Active = new(64);
    internal readonly List<AudioStreamInput> Streams = new(4);
    internal float ListenerVolume = 1f;
    internal bool ListenerPaused;
    internal bool ListenerPresent = true;
    internal Exception? Fault;

    /// <summary>The engine frame whose end the next block belongs to (blocks are stamped with it).</summary>
    internal long FrameStamp;

    /// <summary>Output frames mixed so far.</summary>
    public long RenderedFrames { get; private set; }

    public AudioRecording Recording { get; } = new();

    private volatile bool waitForDecoding = true;

    /// <summary>
    /// Whether a block waits for streamed audio that is not decoded yet (headless, so every run mixes the same
    /// samples) or mixes silence and keeps time (the device's thread, which must never wait).
    /// </summary>
    public bool WaitForDecoding { get => waitForDecoding; set => waitForDecoding = value; }

    /// <summary>Mixes the next <c>output.Length / 2</c> stereo frames into <paramref name="output"/> (overwritten).</summary>
    public void Render(Span<float> output)
    {
        lock (Gate)
        {
            output.Clear();
            int frames = output.Length / OutputChannels;
            try
            {
                float listener = ListenerPresent ? Math.Clamp(ListenerVolume, 0f, 1f) : 0f;
                for (int i = 0; i < Active.Count; i++) MixVoice(Active[i], output, frames, listener);
                for (int i = 0; i < Streams.Count; i++) MixStream(Streams[i], output, frames, listener);
            }
            catch (Exception e)
            {
                // Never let a fault reach the audio device's thread: this block is silent, and the frame logs it.
                output.Clear();
                Fault ??= e;
            }
            for (int i = 0; i < output.Length; i++)
            {
                float s = output[i];
                output[i] = s > 1f ? 1f : s < -1f ? -1f : s;
            }
            Recording.AddBlock(FrameStamp, RenderedFrames, output);
            RenderedFrames += frames;
        }
    }

    /// <summary>A paused listener holds a stream where it is (its producer then drops what does not fit).</summary>
    private void MixStream(AudioStreamInput s, Span<float> mix, int frames, float listener)
    {
        if (ListenerPaused && !s.IgnoreListenerPause) return;
        float gain = s.Mute ? 0f : Math.Clamp(s.Volume, 0f, 1f) * listener;
        s.MixInto(mix, frames, gain);
    }

    /// <summary>Adds a stream to the mix (any thread).</summary>
    public void AddStream(AudioStreamInput s)
    {
        lock (Gate) if (!Streams.Contains(s)) Streams.Add(s);
    }

    public void RemoveStream(AudioStreamInput s)
    {
        lock (Gate) Streams.Remove(s);
    }

    private void MixVoice(Voice v, Span<float> mix, int frames, float listener)
    {
        if (v.State != VoiceState.Playing) return;
        var s = v.Settings;
        if (s.State == VoiceState.Paused) return;
        if (ListenerPaused && !s.IgnorePause) return;
        var clip = v.Clip;
        if (clip == null || !clip.IsAlive)
        {
            StopInMixer(v, "its clip was unloaded");
            return;
        }
        float pitch = s.Pitch;
        // No rate (0, negative or not a number) holds the position, silently.
        if (!(pitch > 0f)) return;
        long step = (long)Math.Round((double)Math.Min(pitch, MaxPitch) * clip.Frequency);
        if (step <= 0) return;
        float gain = s.Mute ? 0f : Math.Clamp(s.Volume, 0f, 1f) * v.Scale * listener;

        long samples = clip.Samples;
        if (samples == 0)
        {
            End(v);
            return;
        }
        if (gain <= 0f)
        {
            // Inaudible voices still move on, at the cost of one multiplication.
            Advance(v, step * frames, samples);
            return;
        }
        try
        {
            MixSamples(v, clip, mix, frames, step, gain * (1f / 32768f));
        }
        catch (Exception e) when (clip.LoadMode == AudioClipLoadMode.Streaming && e is not OutOfMemoryException)
        {
            StopInMixer(v, "it could not be decoded (" + e.Message + ")");
        }
    }

    private static void Advance(Voice v, long ticks, long samples)
    {
        long total = v.Frac + ticks;
        long index = v.Index + total / OutputRate;
        v.Frac = total % OutputRate;
        v.Index = index;
        Settle(v, samples);
    }

    /// <summary>After a block: a looping voice wraps into its clip, any other past the end has ended.</summary>
    private static void Settle(Voice v, long samples)
    {
        if (v.Index < samples) return;
        if (v.Loops) v.Index %= samples;
        else End(v);
    }

    private static void End(Voice v)
    {
        v.State = VoiceState.Stopped;
        v.Index = 0;
        v.Frac = 0;
        v.EndedNaturally = true;
    }

    private static void StopInMixer(Voice v, string reason)
    {
        v.State = VoiceState.Stopped;
        v.Index = 0;
        v.Frac = 0;
        v.StopReason = reason;
    }

    private void MixSamples(Voice v, AudioClip clip, Span<float> mix, int frames, long step, float g)
    {
        const long rate = OutputRate;
        const float invR = 1f / rate;
        int ch = clip.Channels;
        long samples = clip.Samples;
        bool loop = v.Loops;
        long stepWhole = step / rate, stepFrac = step % rate;

        short[] buf;
        long bStart;
        long bEnd;
        short first0, first1;
        var stream = v.Stream;
        if (clip.Pcm != null)
        {
            buf = clip.Pcm;
            bStart = 0;
            bEnd = samples;
            first0 = buf[0];
            first1 = ch == 2 ? buf[1] : first0;
        }
        else
        {
            stream ??= v.Stream = new StreamWindow(clip, v.Index);
            if (!stream.Primed && !stream.Take(v.Index, Math.Min(v.Index + 1, samples - 1), loop))
            {
                // Nothing decoded yet: the voice starts when its first run is there, rather than losing its start.
                if (!waitForDecoding) return;
                do stream.WaitForWorker();
                while (!stream.Take(v.Index, Math.Min(v.Index + 1, samples - 1), loop));
            }
            buf = stream.Buffer;
            bStart = stream.Start;
            bEnd = stream.Start + stream.Count;
            first0 = stream.First[0];
            first1 = ch == 2 ? stream.First[1] : first0;
        }

        long idx = v.Index, frac = v.Frac;
        for (int o = 0; o < frames; o++)
        {
            if (idx >= samples)
            {
                if (!loop) break;
                idx %= samples;
            }
            long next = idx + 1;
            bool wrap = false;
            if (next >= samples)
            {
                if (loop) wrap = true;
                next = idx;
            }
            if (idx < bStart || next >= bEnd)
            {
                // Only streamed clips get here: take the run the worker decoded ahead.
                if (!stream!.Take(idx, next, loop))
                {
                    if (!waitForDecoding)
                    {
                        // Late: this block goes silent but the voice keeps time.
                        v.Index = idx;
                        v.Frac = frac;
                        Advance(v, step * (frames - o), samples);
                        return;
                    }
                    do stream.WaitForWorker();
                    while (!stream.Take(idx, next, loop));
                }
                buf = stream.Buffer;
                bStart = stream.Start;
                bEnd = stream.Start + stream.Count;
                if (stream.FirstKnown)
                {
                    first0 = stream.First[0];
                    first1 = ch == 2 ? stream.First[1] : first0;
                }
            }
            float t = frac * invR;
            int i0 = (int)(idx - bStart) * ch;
            int i1 = (int)(next - bStart) * ch;
            if (ch == 1)
            {
                float a = buf[i0];
                float b = wrap ? first0 : buf[i1];
                float x = (a + (b - a) * t) * g;
                mix[2 * o] += x;
                mix[2 * o + 1] += x;
            }
            else
            {
                float a0 = buf[i0], a1 = buf[i0 + 1];
                float b0 = wrap ? first0 : buf[i1], b1 = wrap ? first1 : buf[i1 + 1];
                mix[2 * o] += (a0 + (b0 - a0) * t) * g;
                mix[2 * o + 1] += (a1 + (b1 - a1) * t) * g;
            }
            idx += stepWhole;
            frac += stepFrac;
            if (frac >= rate)
            {
                frac -= rate;
                idx++;
            }
        }
        v.Index = idx;
        v.Frac = frac;
        Settle(v, samples);
    }
}
