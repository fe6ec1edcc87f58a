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
/// A streamed clip's decoded neighbourhood for one voice: a run of 16-bit frames around the play position, and a
/// second run that the decoding worker (<see cref="StreamDecoder"/>) fills ahead of it. The mixer only ever swaps
/// the two and asks for the next run: it never decodes, never allocates and never waits (except headless, where a
/// frame may wait so the mixed output is the same on every run).
///
/// Runs overlap by one frame, so the frame after the last one of a run is always in the next. At the clip's end a
/// looping voice's next run starts again at 0; the worker reopens the decoder for it. Jumps are decoded forward
/// from the nearest exactly known point (where the decoder is, or the start of the file), never with the
/// decoder's own seek: that lands up to a few hundred samples off, and positions here must be the same as a
/// decoded clip's, sample for sample.
/// </summary>
internal sealed class StreamWindow : IDisposable
{
    public const int Capacity = 8192;

    private const int Free = 0, Requested = 1, Ready = 2, Failed = 3;

    private readonly byte[] encoded;
    private readonly int channels;
    private readonly long samples;

    // The mixer's run.
    public short[] Buffer;
    public long Start;
    public int Count;
    /// <summary>The clip's first frame, for the step from the last frame of a loop back to the start.</summary>
    public readonly short[] First = new short[2];
    private volatile bool firstKnown;

    // The worker's run, handed over through the state.
    private short[] spare;
    private long spareStart;
    private int spareCount;
    private long requestIndex;
    private int state;
    private string? failure;

    // Worker side only (and Dispose, under the reader lock).
    private readonly Lock readerLock = new();
    private VorbisReader? reader;
    private float[]? decode;
    private long readerPosition;
    private readonly short[] last = new short[2];
    private bool retired;
    internal StreamWindow? NextQueued;

    /// <summary>A window for a voice about to play from <paramref name="index"/>; the worker starts decoding at once.</summary>
    public StreamWindow(AudioClip clip, long index = 0)
    {
        encoded = clip.Encoded!;
        channels = clip.Channels;
        samples = clip.Samples;
        Buffer = new short[Capacity * channels];
        spare = new short[Capacity * channels];
        Request(Math.Clamp(index, 0, Math.Max(0, samples - 1)));
    }

    public bool FirstKnown => firstKnown;

    /// <summary>True once the mixer has had a run (before that a voice holds its position silently).</summary>
    public bool Primed => Count > 0;

    /// <summary>
    /// Mixer side: makes the current run hold <paramref name="index"/> and <paramref name="next"/> if the worker has
    /// it ready, and asks for the run after it. False when the frames are not decoded yet.
    /// </summary>
    public bool Take(long index, long next, bool loop)
    {
        int s = Volatile.Read(ref state);
        if (s == Failed) throw new InvalidDataException(failure ?? "decoding failed");
        if (s == Requested) return false;
        if (s == Ready && spareStart <= index && next < spareStart + spareCount)
        {
            (Buffer, spare) = (spare, Buffer);
            Start = spareStart;
            Count = spareCount;
            long end = Start + Count;
            if (end < samples) Request(end - 1);
            else if (loop && Start > 0) Request(0);
            else Volatile.Write(ref state, Free);
            return true;
        }
        Request(index);
        return false;
    }

    /// <summary>Headless: waits until the worker has answered the request in flight.</summary>
    public void WaitForWorker()
    {
        var spin = new SpinWait();
        while (Volatile.Read(ref state) == Requested) spin.SpinOnce();
    }

    private void Request(long index)
    {
        requestIndex = index;
        Volatile.Write(ref state, Requested);
        StreamDecoder.Shared.Enqueue(this);
    }

    /// <summary>Worker side: decodes the requested run into the spare buffer.</summary>
    internal void Decode()
    {
        lock (readerLock)
        {
            if (retired || Volatile.Read(ref state) != Requested) return;
            try
            {
                long at = requestIndex;
                decode ??= new float[Capacity * channels];
                int count = 0;
                int want = (int)Math.Min(Capacity, samples - at);
                if (reader != null && readerPosition > 0 && at == readerPosition - 1 && want > 0)
                {
                    // The usual case: the run after the last one starts with that run's last frame, kept here.
                    for (int c = 0; c < channels; c++) spare[c] = last[c];
                    count = 1;
                    want--;
                }
                else
                {
                    if (reader == null || readerPosition < 0 || at < readerPosition)
                    {
                        reader?.Dispose();
                        reader = new VorbisReader(new MemoryStream(encoded, writable: false), closeOnDispose: true);
                        readerPosition = 0;
                    }
                    Skip(at - readerPosition);
                }
                while (want > 0)
                {
                    int got = readerPosition < 0 ? 0 : Read(want);
                    if (got <= 0)
                    {
                        // The file holds less than its header promised: the rest is silence.
                        Array.Clear(spare, count * channels, want * channels);
                        count += want;
                        readerPosition = -1;
                        break;
                    }
                    int o = count * channels;
                    for (int i = 0; i < got * channels; i++) spare[o + i] = ClipDecoders.ToPcm(decode[i]);
                    count += got;
                    want -= got;
                }
                spareStart = at;
                spareCount = count;
                Volatile.Write(ref state, Ready);
            }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                failure = e.Message;
                Volatile.Write(ref state, Failed);
            }
        }
    }

    private int Read(int frames)
    {
        bool atStart = readerPosition == 0;
        int got = reader!.ReadSamples(decode!, 0, frames * channels) / channels;
        if (got > 0)
        {
            for (int c = 0; c < channels; c++) last[c] = ClipDecoders.ToPcm(decode![(got - 1) * channels + c]);
            if (atStart && !firstKnown)
            {
                for (int c = 0; c < channels; c++) First[c] = ClipDecoders.ToPcm(decode![c]);
                firstKnown = true;
            }
            readerPosition += got;
        }
        return got;
    }

    private void Skip(long frames)
    {
        while (frames > 0 && readerPosition >= 0)
        {
            int got = Read((int)Math.Min(Capacity, frames));
            if (got <= 0)
            {
                readerPosition = -1;
                return;
            }
            frames -= got;
        }
    }

    /// <summary>Main thread: the voice no longer uses this window; the decoder is let go.</summary>
    public void Dispose()
    {
        lock (readerLock)
        {
            retired = true;
            reader?.Dispose();
            reader = null;
        }
    }
}

/// <summary>
/// The one worker thread that decodes streamed clips for every mixer. Windows ask for work through a lock-free
/// queue (an intrusive stack: pushing allocates nothing, so the audio device's thread may do it), and the worker
/// wakes on a signal.
/// </summary>
internal sealed class StreamDecoder
{
    public static readonly StreamDecoder Shared = new();

    private StreamWindow? queued;
    private readonly AutoResetEvent wake = new(false);
    private readonly Thread thread;

    private StreamDecoder()
    {
        thread = new Thread(Run) { IsBackground = true, Name = "Audio stream decoder" };
        thread.Start();
    }

    /// <summary>Queues a window that has a request; it is never queued twice, as only a new request queues it.</summary>
    public void Enqueue(StreamWindow w)
    {
        StreamWindow? head;
        do
        {
            head = Volatile.Read(ref queued);
            w.NextQueued = head;
        } while (Interlocked.CompareExchange(ref queued, w, head) != head);
        wake.Set();
    }

    private void Run()
    {
        var batch = new List<StreamWindow>();
        while (true)
        {
            wake.WaitOne();
            for (var w = Interlocked.Exchange(ref queued, null); w != null; )
            {
                var next = w.NextQueued;
                w.NextQueued = null;
                batch.Add(w);
                w = next;
            }
            // The stack gives the latest first; decode in the order asked.
            for (int i = batch.Count - 1; i >= 0; i--) batch[i].Decode();
            batch.Clear();
        }
    }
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
