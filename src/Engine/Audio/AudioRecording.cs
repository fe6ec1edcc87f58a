namespace Engine;

/// <summary>
/// A record of what the mixer played, for tests and diagnostics: the events of the game's sources, and the peak and
/// RMS of every mixed block (the most recent <see cref="BlockCapacity"/>). The raw mixed samples are kept only when
/// <see cref="CaptureSamples"/> is on.
/// </summary>
public sealed class AudioRecording
{
    public const int BlockCapacity = 16_384;
    public const int EventCapacity = 16_384;

    private readonly AudioBlock[] blocks = new AudioBlock[BlockCapacity];
    private long blockCount;
    private readonly List<AudioEvent> events = new();
    private readonly List<float> samples = new();
    private readonly Lock gate = new();

    /// <summary>Keep every mixed sample (interleaved stereo) from now on; for tests on short runs.</summary>
    public bool CaptureSamples { get; set; }

    /// <summary>The recorded events, oldest first.</summary>
    public IReadOnlyList<AudioEvent> Events
    {
        get { lock (gate) return events.ToArray(); }
    }

    /// <summary>The recorded blocks, oldest first.</summary>
    public AudioBlock[] Blocks
    {
        get
        {
            lock (gate)
            {
                int n = (int)Math.Min(blockCount, BlockCapacity);
                var result = new AudioBlock[n];
                for (int i = 0; i < n; i++) result[i] = blocks[(blockCount - n + i) % BlockCapacity];
                return result;
            }
        }
    }

    /// <summary>The captured samples, interleaved left and right.</summary>
    public float[] Samples
    {
        get { lock (gate) return samples.ToArray(); }
    }

    public void Clear()
    {
        lock (gate)
        {
            events.Clear();
            samples.Clear();
            blockCount = 0;
        }
    }

    internal void AddEvent(AudioEvent e)
    {
        lock (gate)
        {
            if (events.Count >= EventCapacity) events.RemoveRange(0, EventCapacity / 4);
            events.Add(e);
        }
    }

    internal void AddBlock(long frame, long start, ReadOnlySpan<float> output)
    {
        float peak = 0f;
        double sum = 0;
        for (int i = 0; i < output.Length; i++)
        {
            float s = output[i];
            float a = Math.Abs(s);
            if (a > peak) peak = a;
            sum += s * s;
        }
        float rms = output.Length == 0 ? 0f : (float)Math.Sqrt(sum / output.Length);
        lock (gate)
        {
            blocks[blockCount % BlockCapacity] = new AudioBlock(frame, start, output.Length / AudioMixer.OutputChannels, peak, rms);
            blockCount++;
            if (CaptureSamples)
                foreach (var s in output) samples.Add(s);
        }
    }
}
