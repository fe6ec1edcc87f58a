using NVorbis;

namespace Engine;

internal enum VoiceState : byte { Stopped, Playing, Paused }

/// <summary>
/// One playing sound inside the mixer: a source's own voice, or a one-shot that follows its source's settings.
/// Every field is read and written under the mixer's lock.
/// </summary>
internal sealed class Voice
{
    public AudioSource? Source;
    /// <summary>The source's own voice when this is one of its one-shots.</summary>
    public Voice? Parent;
    public AudioClip? Clip;
    public float Volume = 1f, Pitch = 1f, Scale = 1f;
    public bool Loop, Mute, IgnorePause;

    public VoiceState State;
    /// <summary>Position: whole source frames, plus <see cref="Frac"/> / output rate of a frame.</summary>
    public long Index;
    public long Frac;
    /// <summary>Set by the mixer when the clip ran out; the frame's sync reports it and clears it.</summary>
    public bool EndedNaturally;
    /// <summary>Set by the mixer when the clip was unloaded or failed to decode while playing.</summary>
    public string? StopReason;
    public bool Listed;
    public StreamWindow? Stream;

    public Voice Settings => Parent ?? this;

    /// <summary>Only a source's own voice loops; its one-shots always end.</summary>
    public bool Loops => Parent == null && Loop;

    public void SetPosition(long index, long frac) { Index = index; Frac = frac; }

    public void DropStream()
    {
        Stream?.Dispose();
        Stream = null;
    }
}

/// <summary>
/// A streamed clip's decoded neighbourhood for one voice: a run of 16-bit frames around the play position, decoded
/// forward as the position moves.
///
/// Jumps are made by decoding forward from the nearest exactly known point (where the decoder is, or the start of
/// the file), never with the decoder's own seek: that lands up to a few hundred samples off, and positions here
/// must be the same as a decoded clip's, sample for sample. Loops and restarts go back to the start, which costs
/// only reopening the decoder; the game's jumps into the middle of a long clip are prepared on the main thread
/// (<see cref="At"/>), so the mixer never decodes far ahead while it holds its lock.
/// </summary>
internal sealed class StreamWindow : IDisposable
{
    public const int Capacity = 8192;

    private readonly byte[] encoded;
    private readonly float[] decode;
    private readonly int channels;
    private readonly long samples;
    private VorbisReader reader;
    private long readerPosition;

    public readonly short[] Buffer;
    public long Start;
    public int Count;
    /// <summary>The clip's first frame, for the step from the last frame of a loop back to the start.</summary>
    public readonly short[] First = new short[2];

    public StreamWindow(AudioClip clip)
    {
        encoded = clip.Encoded!;
        channels = clip.Channels;
        samples = clip.Samples;
        reader = Open();
        decode = new float[Capacity * channels];
        Buffer = new short[Capacity * channels];
        Fill(0);
        for (int c = 0; c < channels; c++) First[c] = Count > 0 ? Buffer[c] : (short)0;
    }

    /// <summary>A window already holding the given frame: made on the main thread for a jump the game asked for.</summary>
    public static StreamWindow At(AudioClip clip, long index)
    {
        var w = new StreamWindow(clip);
        if (index > 0) w.Fill(Math.Min(index, Math.Max(0, clip.Samples - 1)));
        return w;
    }

    private VorbisReader Open() => new(new MemoryStream(encoded, writable: false), closeOnDispose: true);

    /// <summary>Makes the window start at <paramref name="index"/> and hold it and the frame after it.</summary>
    public void Fill(long index)
    {
        if (index >= Start && index <= Start + Count && readerPosition == Start + Count)
        {
            // Moving forward: keep what is already decoded from the index on.
            int keep = (int)(Start + Count - index);
            Array.Copy(Buffer, (index - Start) * channels, Buffer, 0, keep * channels);
            Start = index;
            Count = keep;
        }
        else
        {
            if (readerPosition < 0 || index < readerPosition)
            {
                reader.Dispose();
                reader = Open();
                readerPosition = 0;
            }
            Skip(index - readerPosition);
            Start = index;
            Count = 0;
        }
        int want = (int)Math.Min(Capacity - Count, samples - (Start + Count));
        while (want > 0)
        {
            int got = readerPosition < 0 ? 0 : reader.ReadSamples(decode, 0, want * channels) / channels;
            if (got <= 0)
            {
                // The file holds less than its header promised: the rest is silence.
                Array.Clear(Buffer, Count * channels, want * channels);
                Count += want;
                readerPosition = -1;
                break;
            }
            int o = Count * channels;
            for (int i = 0; i < got * channels; i++) Buffer[o + i] = ClipDecoders.ToPcm(decode[i]);
            Count += got;
            readerPosition += got;
            want -= got;
        }
    }

    private void Skip(long frames)
    {
        while (frames > 0 && readerPosition >= 0)
        {
            int got = reader.ReadSamples(decode, 0, (int)Math.Min(Capacity, frames) * channels) / channels;
            if (got <= 0)
            {
                readerPosition = -1;
                return;
            }
            frames -= got;
            readerPosition += got;
        }
    }

    public void Dispose() => reader.Dispose();
}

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

    private static void MixSamples(Voice v, AudioClip clip, Span<float> mix, int frames, long step, float g)
    {
        const long R = OutputRate;
        const float invR = 1f / R;
        int ch = clip.Channels;
        long samples = clip.Samples;
        bool loop = v.Loops;
        long stepWhole = step / R, stepFrac = step % R;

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
            stream ??= v.Stream = new StreamWindow(clip);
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
                // Only streamed clips get here: decode the stretch that holds this frame and the next.
                stream!.Fill(idx);
                bStart = stream.Start;
                bEnd = stream.Start + stream.Count;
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
            if (frac >= R)
            {
                frac -= R;
                idx++;
            }
        }
        v.Index = idx;
        v.Frac = frac;
        Settle(v, samples);
    }
}
