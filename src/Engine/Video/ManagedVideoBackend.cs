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
