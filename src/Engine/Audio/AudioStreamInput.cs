namespace Engine;

/// <summary>
/// Sound that arrives from outside the mixer as it is decoded (a video's sound track): 48 kHz stereo 16-bit frames
/// written by one producer thread into a ring, read by the mixer as it mixes. Nothing here locks or allocates after
/// construction; a producer that runs ahead of the mixer loses the frames that do not fit.
/// </summary>
public sealed class AudioStreamInput
{
    private readonly short[] ring;
    private readonly int capacity;
    // Frames written and read since the start; the ring position is the count modulo the capacity.
    private long written;
    private long read;
    private volatile bool clearRequested;

    /// <summary>Volume 0..1 and mute, set by the owner on the main thread; read by the mixer.</summary>
    public volatile float Volume = 1f;
    public volatile bool Mute;
    /// <summary>Plays on while the listener is paused.</summary>
    public volatile bool IgnoreListenerPause;

    /// <summary>Frames the mixer took from the ring so far, and the loudest sample it took, for diagnostics.</summary>
    public long FramesMixed => Volatile.Read(ref framesMixed);
    public float PeakMixed => peakMixed;
    private long framesMixed;
    private volatile float peakMixed;

    /// <summary>Frames dropped because the ring was full.</summary>
    public long FramesDropped => Volatile.Read(ref dropped);
    private long dropped;

    public AudioStreamInput(int capacityFrames = AudioMixer.OutputRate * 2)
    {
        capacity = Math.Max(1024, capacityFrames);
        ring = new short[capacity * AudioMixer.OutputChannels];
    }

    /// <summary>Frames waiting to be mixed.</summary>
    public int Buffered => (int)(Volatile.Read(ref written) - Volatile.Read(ref read));

    /// <summary>Producer: appends interleaved stereo frames.</summary>
    public void Write(ReadOnlySpan<short> interleaved)
    {
        int frames = interleaved.Length / AudioMixer.OutputChannels;
        long w = written;
        int free = capacity - (int)(w - Volatile.Read(ref read));
        if (frames > free)
        {
            Interlocked.Add(ref dropped, frames - free);
            frames = free;
        }
        for (int f = 0; f < frames; f++)
        {
            int at = (int)((w + f) % capacity) * 2;
            ring[at] = interleaved[2 * f];
            ring[at + 1] = interleaved[2 * f + 1];
        }
        Volatile.Write(ref written, w + frames);
    }

    /// <summary>Producer or owner: what is buffered is thrown away before the next mix (a seek, a stop).</summary>
    public void Clear() => clearRequested = true;

    /// <summary>Mixer: adds up to <paramref name="frames"/> frames times <paramref name="gain"/> into the mix.</summary>
    internal void MixInto(Span<float> mix, int frames, float gain)
    {
        long r = read;
        if (clearRequested)
        {
            clearRequested = false;
            r = Volatile.Read(ref written);
            Volatile.Write(ref read, r);
        }
        int n = Math.Min(frames, (int)(Volatile.Read(ref written) - r));
        if (n <= 0) return;
        float g = gain * (1f / 32768f);
        float peak = peakMixed;
        for (int f = 0; f < n; f++)
        {
            int at = (int)((r + f) % capacity) * 2;
            float a = ring[at] * g, b = ring[at + 1] * g;
            mix[2 * f] += a;
            mix[2 * f + 1] += b;
            float m = Math.Max(Math.Abs(a), Math.Abs(b));
            if (m > peak) peak = m;
        }
        peakMixed = peak;
        Volatile.Write(ref read, r + n);
        Interlocked.Add(ref framesMixed, n);
    }
}
