using NVorbis;

namespace Engine;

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

    private readonly AudioClip clip;
    // Fetched by the worker at its first decode, as an asset's bytes may still be under their check then.
    private byte[]? encoded;
    private bool encodedFetched;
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
        this.clip = clip;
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
                    if (!encodedFetched)
                    {
                        encoded = clip.EncodedBytes;
                        encodedFetched = true;
                    }
                    if (encoded == null) readerPosition = -1; // its check failed and said so: silence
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
