using System.Buffers.Binary;
using System.Collections.Concurrent;

namespace Engine;

/// <summary>
/// The headless video backend: no decoding, timing from the file's headers on the engine's fixed clock, so tests
/// see the same frames and events on every run. MP4 files are read for their size, length and frame delays; a
/// file it cannot read is an error, as is any https address (there is no network here). Tests can script clips
/// by path instead (<see cref="Script"/>), and ask for a flat test frame per video frame (<see cref="DrawFrames"/>).
///
/// A prepare finishes in the frame's video step after it was asked; a started stream reports
/// <see cref="VideoStreamEventKind.Started"/> in that step and moves on by each later frame's unscaled time.
/// </summary>
public sealed class ManagedVideoBackend : IVideoBackend
{
    private readonly ConcurrentDictionary<string, VideoInfo> scripted = new(StringComparer.Ordinal);

    public string Name => "managed (headless)";

    /// <summary>Fill each new frame with a flat grey that changes with the frame number.</summary>
    public bool DrawFrames { get; set; }

    /// <summary>Makes <paramref name="path"/> play as <paramref name="info"/>, whatever the file holds.</summary>
    public void Script(string path, VideoInfo info) => scripted[path] = info;

    public IVideoStream Open(string source, VideoSinks sinks) => new Stream(this, source);

    private VideoInfo Read(string source)
    {
        if (scripted.TryGetValue(source, out var s)) return s;
        if (source.StartsWith("https://", StringComparison.OrdinalIgnoreCase))
            throw new InvalidDataException("remote addresses cannot be reached by the headless player");
        return Mp4Header.Read(source);
    }

    private sealed class Stream : IVideoStream
    {
        private readonly ManagedVideoBackend owner;
        private readonly string source;
        private readonly Queue<VideoStreamEvent> events = new();
        private VideoInfo? info;
        private bool prepareAsked, playAsked, playing, startPending;
        private double time;
        private long shownFrame = -1;

        public Stream(ManagedVideoBackend owner, string source)
        {
            this.owner = owner;
            this.source = source;
        }

        public bool Looping { get; set; }
        public double Time => time;

        public void Prepare() => prepareAsked = true;

        public void Play()
        {
            prepareAsked = true;
            playAsked = true;
            if (info != null && !playing) Begin();
        }

        private void Begin()
        {
            if (info != null && time >= info.Length) time = 0;
            playing = true;
            startPending = true;
        }

        public void Pause()
        {
            playAsked = false;
            playing = false;
        }

        public void Stop()
        {
            playAsked = false;
            playing = false;
            time = 0;
        }

        public void Advance(double dt)
        {
            if (prepareAsked && info == null)
            {
                try { info = owner.Read(source); }
                catch (Exception e) when (e is IOException or InvalidDataException or UnauthorizedAccessException)
                {
                    prepareAsked = playAsked = false;
                    events.Enqueue(new VideoStreamEvent(VideoStreamEventKind.Error, Message: e.Message));
                    return;
                }
                events.Enqueue(new VideoStreamEvent(VideoStreamEventKind.Prepared, info));
                if (playAsked) Begin();
            }
            if (!playing || info == null) return;
            if (startPending)
            {
                // The step that starts playback shows the first frame; time runs from the next one.
                startPending = false;
                events.Enqueue(new VideoStreamEvent(VideoStreamEventKind.Started));
                return;
            }
            time += dt;
            double length = info.Length;
            if (time < length - 1e-9) return;
            if (Looping && length > 0)
            {
                time %= length;
                if (time > length - 1e-9) time = 0;
                events.Enqueue(new VideoStreamEvent(VideoStreamEventKind.EndReached));
                return;
            }
            time = length;
            playing = false;
            playAsked = false;
            events.Enqueue(new VideoStreamEvent(VideoStreamEventKind.EndReached));
        }

        public bool TryTakeEvent(out VideoStreamEvent e) => events.TryDequeue(out e);

        public bool TryCopyFrame(Span<byte> rgba, ref long version)
        {
            if (!owner.DrawFrames || info == null) return false;
            long frame = info.FrameAt(Math.Min(time, Math.Max(0, info.Length - 1e-6)));
            if (frame == shownFrame && version > 0) return false;
            shownFrame = frame;
            byte grey = (byte)(40 + frame * 37 % 200);
            for (int i = 0; i + 3 < rgba.Length; i += 4)
            {
                rgba[i] = grey;
                rgba[i + 1] = grey;
                rgba[i + 2] = grey;
                rgba[i + 3] = 255;
            }
            version++;
            return true;
        }

        public void Dispose() => events.Clear();
    }
}

/// <summary>
/// Reads what the headless player needs from an MP4 (ISO base media) file without decoding: the picture size, the
/// length and each frame's start from the video track's sample table, and whether a sound track exists.
/// </summary>
public static class Mp4Header
{
    /// <summary>Boxes are read only up to this size (the index of a few minutes of video is far smaller).</summary>
    private const long MaxIndexBytes = 16 << 20;

    public static VideoInfo Read(string path)
    {
        using var f = File.OpenRead(path);
        long fileLength = f.Length;
        byte[]? moov = null;
        long pos = 0;
        Span<byte> head = stackalloc byte[16];
        while (pos + 8 <= fileLength)
        {
            f.Position = pos;
            if (f.ReadAtLeast(head[..8], 8, throwOnEndOfStream: false) < 8) break;
            long size = BinaryPrimitives.ReadUInt32BigEndian(head);
            string type = FourCc(head[4..8]);
            if (!type.All(c => c is >= ' ' and <= '~')) throw new InvalidDataException("it is not an MP4 video");
            int headerLength = 8;
            if (size == 1)
            {
                if (f.ReadAtLeast(head[8..16], 8, throwOnEndOfStream: false) < 8) break;
                size = (long)BinaryPrimitives.ReadUInt64BigEndian(head[8..16]);
                headerLength = 16;
            }
            else if (size == 0) size = fileLength - pos;
            if (size < headerLength || pos + size > fileLength) throw new InvalidDataException("the file is cut short or damaged (box '" + type + "')");
            if (type == "moov")
            {
                if (size > MaxIndexBytes) throw new InvalidDataException("its index is too large");
                moov = new byte[size - headerLength];
                f.Position = pos + headerLength;
                f.ReadExactly(moov);
                break;
            }
            pos += size;
        }
        if (moov == null) throw new InvalidDataException("its index is missing");
        return ParseMoov(moov);
    }

    private static string FourCc(ReadOnlySpan<byte> b) => string.Create(4, b.ToArray(), (s, a) => { for (int i = 0; i < 4; i++) s[i] = (char)a[i]; });

    private static IEnumerable<(string type, int start, int length)> Boxes(byte[] data, int start, int end)
    {
        int p = start;
        while (p + 8 <= end)
        {
            long size = BinaryPrimitives.ReadUInt32BigEndian(data.AsSpan(p));
            string type = FourCc(data.AsSpan(p + 4, 4));
            int header = 8;
            if (size == 1)
            {
                if (p + 16 > end) throw new InvalidDataException("the index is damaged");
                size = (long)BinaryPrimitives.ReadUInt64BigEndian(data.AsSpan(p + 8));
                header = 16;
            }
            else if (size == 0) size = end - p;
            if (size < header || p + size > end) throw new InvalidDataException("the index is damaged (box '" + type + "')");
            yield return (type, p + header, (int)size - header);
            p += (int)size;
        }
    }

    private static VideoInfo ParseMoov(byte[] moov)
    {
        bool hasAudio = false;
        VideoInfo? video = null;
        foreach (var (type, s, n) in Boxes(moov, 0, moov.Length))
        {
            if (type != "trak") continue;
            string handler = "";
            int width = 0, height = 0;
            long timescale = 0, duration = 0;
            List<(long count, long delta)> stts = new();
            foreach (var (t2, s2, n2) in Boxes(moov, s, s + n))
            {
                if (t2 == "tkhd" && n2 >= 84)
                {
                    int version = moov[s2];
                    int off = s2 + (version == 1 ? 88 : 76);
                    if (off + 8 <= s2 + n2)
                    {
                        width = (int)(BinaryPrimitives.ReadUInt32BigEndian(moov.AsSpan(off)) >> 16);
                        height = (int)(BinaryPrimitives.ReadUInt32BigEndian(moov.AsSpan(off + 4)) >> 16);
                    }
                }
                else if (t2 == "mdia")
                {
                    foreach (var (t3, s3, n3) in Boxes(moov, s2, s2 + n2))
                    {
                        if (t3 == "hdlr" && n3 >= 12) handler = FourCc(moov.AsSpan(s3 + 8, 4));
                        else if (t3 == "mdhd" && n3 >= 24)
                        {
                            int version = moov[s3];
                            if (version == 1 && n3 >= 36)
                            {
                                timescale = BinaryPrimitives.ReadUInt32BigEndian(moov.AsSpan(s3 + 20));
                                duration = (long)BinaryPrimitives.ReadUInt64BigEndian(moov.AsSpan(s3 + 24));
                            }
                            else
                            {
                                timescale = BinaryPrimitives.ReadUInt32BigEndian(moov.AsSpan(s3 + 12));
                                duration = BinaryPrimitives.ReadUInt32BigEndian(moov.AsSpan(s3 + 16));
                            }
                        }
                        else if (t3 == "minf")
                            foreach (var (t4, s4, n4) in Boxes(moov, s3, s3 + n3))
                                if (t4 == "stbl")
                                    foreach (var (t5, s5, n5) in Boxes(moov, s4, s4 + n4))
                                        if (t5 == "stts" && n5 >= 8)
                                        {
                                            long entries = BinaryPrimitives.ReadUInt32BigEndian(moov.AsSpan(s5 + 4));
                                            if (8 + entries * 8 > n5) throw new InvalidDataException("the frame table is damaged");
                                            for (int i = 0; i < entries; i++)
                                                stts.Add((BinaryPrimitives.ReadUInt32BigEndian(moov.AsSpan(s5 + 8 + i * 8)),
                                                          BinaryPrimitives.ReadUInt32BigEndian(moov.AsSpan(s5 + 12 + i * 8))));
                                        }
                    }
                }
            }
            if (handler == "soun") hasAudio = true;
            if (handler != "vide" || video != null) continue;
            if (timescale <= 0 || width <= 0 || height <= 0) throw new InvalidDataException("the video track's header is damaged");
            long frames = 0;
            foreach (var (count, _) in stts) frames += count;
            if (frames <= 0 || frames > 10_000_000) throw new InvalidDataException("the video track has no frames");
            var times = new double[frames];
            long at = 0;
            int k = 0;
            foreach (var (count, delta) in stts)
                for (long i = 0; i < count; i++)
                {
                    times[k++] = (double)at / timescale;
                    at += delta;
                }
            double length = (double)Math.Max(duration, at) / timescale;
            video = new VideoInfo(width, height, length, frames, frames / Math.Max(length, 1e-9), false) { FrameTimes = times };
        }
        if (video == null) throw new InvalidDataException("it has no video track");
        return video with { HasAudio = hasAudio };
    }
}
