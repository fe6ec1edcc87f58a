namespace Engine;

/// <summary>
/// A sound: mono or stereo samples at the clip's own rate. <see cref="Length"/> and <see cref="Samples"/> are known
/// as soon as the clip exists, whether it is decoded or streamed, and they are exactly what playback uses.
///
/// Decoded clips hold 16-bit PCM (half the memory of floats, which matters when a whole folder of voice lines is
/// loaded at once). OGG files longer than <see cref="StreamingThresholdSeconds"/> stream instead, so a few
/// minutes of music cost their compressed size rather than tens of megabytes; WAV files are always decoded.
/// </summary>
public sealed class AudioClip
{
    /// <summary>OGG clips longer than this stream rather than decode at load.</summary>
    public const double StreamingThresholdSeconds = 10.0;

    private short[]? pcm;
    internal readonly byte[]? Encoded;
    // A streamed asset whose bytes are still being checked (and mended) on a worker; null bytes: the check failed.
    private readonly Task<byte[]?>? encodedAfterCheck;
    // A clip decoded at its first use: the decode, dropped once it has run.
    private Func<int, short[]>? decodeLater;
    private readonly object decodeGate = new();

    /// <summary>
    /// The decoded samples, null for a streamed clip. A clip decoded at first use decodes here (once, whichever
    /// thread asks first); a source's play asks on the main thread, so the device thread finds it done.
    /// </summary>
    internal short[]? Pcm => pcm ?? DecodeNow();

    /// <summary>True while a clip waits for its first use to be decoded.</summary>
    internal bool IsDecodePending => Volatile.Read(ref decodeLater) != null;

    /// <summary>The clip's name: its file name without the extension, case kept.</summary>
    public string Name { get; }

    /// <summary>1 (mono) or 2 (stereo).</summary>
    public int Channels { get; }

    /// <summary>Samples per second per channel.</summary>
    public int Frequency { get; }

    /// <summary>Length in sample frames (one sample per channel).</summary>
    public int Samples { get; }

    /// <summary>Length in seconds: <see cref="Samples"/> / <see cref="Frequency"/>.</summary>
    public float Length => (float)((double)Samples / Frequency);

    public AudioClipLoadMode LoadMode { get; }

    /// <summary>False once <see cref="Unload"/> was called; every source playing it stops at the next mix.</summary>
    public bool IsAlive { get; private set; } = true;

    private AudioClip(string name, int channels, int frequency, int samples, short[]? pcm, byte[]? encoded, Func<int, short[]>? decodeLater = null,
        Task<byte[]?>? encodedAfterCheck = null)
    {
        this.encodedAfterCheck = encodedAfterCheck;
        Name = name;
        Channels = channels;
        Frequency = frequency;
        Samples = samples;
        this.pcm = pcm;
        Encoded = encoded;
        this.decodeLater = decodeLater;
        LoadMode = pcm != null || decodeLater != null ? AudioClipLoadMode.DecompressOnLoad : AudioClipLoadMode.Streaming;
    }

    /// <summary>
    /// A clip of known shape decoded when first used; <paramref name="decode"/> gets the number of samples (frames
    /// times channels) and gives exactly that many.
    /// </summary>
    internal static AudioClip DecodedAtFirstUse(string name, int channels, int frequency, int samples, Func<int, short[]> decode)
        => new(name, channels, frequency, samples, null, null, decode);

    private short[]? DecodeNow()
    {
        if (Volatile.Read(ref decodeLater) == null) return pcm;
        lock (decodeGate)
        {
            if (decodeLater is { } decode)
            {
                pcm = decode(Samples * Channels);
                Volatile.Write(ref decodeLater, null);
            }
            return pcm;
        }
    }

    internal static AudioClip FromPcm(string name, int channels, int frequency, short[] pcm)
        => new(name, channels, frequency, pcm.Length / channels, pcm, null);

    internal static AudioClip Streamed(string name, int channels, int frequency, int samples, byte[] encoded)
        => new(name, channels, frequency, samples, null, encoded);

    /// <summary>A streamed clip whose bytes a worker is still checking; its first decode waits for them.</summary>
    internal static AudioClip StreamedAfterCheck(string name, int channels, int frequency, int samples, Task<byte[]?> check)
        => new(name, channels, frequency, samples, null, null, encodedAfterCheck: check);

    /// <summary>The encoded bytes a stream decodes, waiting for their check if it is still running; null when it failed.</summary>
    internal byte[]? EncodedBytes => Encoded ?? encodedAfterCheck?.GetAwaiter().GetResult();

    /// <summary>
    /// A clip made in code from interleaved samples in -1..1 (values outside are clamped). Throws on arguments
    /// no clip can have, as any programming error would.
    /// </summary>
    public static AudioClip Create(string name, ReadOnlySpan<float> interleaved, int channels, int frequency)
    {
        if (channels is not (1 or 2)) throw new ArgumentOutOfRangeException(nameof(channels), "A clip is mono or stereo.");
        if (frequency <= 0 || frequency > ClipDecoders.MaxFrequency) throw new ArgumentOutOfRangeException(nameof(frequency));
        if (interleaved.Length % channels != 0) throw new ArgumentException("The sample count is not a whole number of frames.", nameof(interleaved));
        var pcm = new short[interleaved.Length];
        for (int i = 0; i < pcm.Length; i++) pcm[i] = ClipDecoders.ToPcm(interleaved[i]);
        return FromPcm(name ?? "", channels, frequency, pcm);
    }

    /// <summary>A clip from the bytes of a WAV file, or null (and one log line) when they are not one this engine plays.</summary>
    public static AudioClip? FromWav(string name, byte[] bytes) => ClipDecoders.Wav(name, name, bytes);

    /// <summary>
    /// A clip from the bytes of an OGG Vorbis file, or null (and one log line) when they are not one. Without a
    /// mode, clips longer than <see cref="StreamingThresholdSeconds"/> stream.
    /// </summary>
    public static AudioClip? FromOgg(string name, byte[] bytes, AudioClipLoadMode? mode = null) => ClipDecoders.Ogg(name, name, bytes, mode);

    /// <summary>Frees the samples' use: sources playing the clip stop, and it can no longer be played.</summary>
    public void Unload() => IsAlive = false;

    /// <summary>One sample of the clip in -1..1, for tests and tools; streamed clips answer 0.</summary>
    public float GetSample(int frame, int channel)
    {
        if (Pcm == null || (uint)frame >= (uint)Samples || (uint)channel >= (uint)Channels) return 0f;
        return Pcm[frame * Channels + channel] * (1f / 32768f);
    }

    public override string ToString() => Name;
}
