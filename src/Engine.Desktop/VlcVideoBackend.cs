using System.Collections.Concurrent;
using System.Runtime.InteropServices;
using LibVLCSharp.Shared;

namespace Engine.Desktop;

/// <summary>
/// Plays videos through the system's libvlc 3 (LibVLCSharp). libvlc's own video and audio outputs are not used:
/// frames are decoded into memory in one fixed format (RV32, at the clip's size) and the sound arrives as 48 kHz
/// stereo 16-bit blocks that go into the engine's mixer, so it follows the listener and the game's volumes.
///
/// Every call into libvlc runs on the stream's own worker thread, never on the main thread, because starting
/// libvlc, parsing and stopping can each take a while; libvlc's events and callbacks come on its threads and only
/// queue things for the main thread. libvlc is loaded on first use; when it cannot be, every stream reports an error.
/// </summary>
public sealed class VlcVideoBackend : IVideoBackend
{
    /// <summary>Pictures are decoded at most this wide and high (larger clips are scaled down).</summary>
    public const int MaxSide = 1920;
    /// <summary>Time allowed for reading a clip's header.</summary>
    public const int ParseTimeoutMs = 15_000;

    private static int liveStreams;

    /// <summary>Waits up to <paramref name="timeout"/> for every stream's worker to have let go of libvlc.</summary>
    public static bool WaitForStreams(TimeSpan timeout)
    {
        var until = DateTime.UtcNow + timeout;
        while (Volatile.Read(ref liveStreams) > 0)
        {
            if (DateTime.UtcNow >= until) return false;
            Thread.Sleep(5);
        }
        return true;
    }

    private static readonly Lazy<(LibVLC? vlc, string? problem)> shared = new(Load, LazyThreadSafetyMode.ExecutionAndPublication);

    public string Name => "libvlc";

    public IVideoStream Open(string source, VideoSinks sinks) => new VlcStream(source, sinks);

    /// <summary>
    /// The system's libvlc by the names a Linux machine gives it: the runtime's soname first (present with the
    /// libvlc5 package alone), then the development link libvlc-dev adds. Found through the dynamic loader's own
    /// search (its cache and LD_LIBRARY_PATH), so it does not depend on where the game's files sit.
    /// </summary>
    internal static readonly string[] LibraryNames = { "libvlc.so.5", "libvlc.so" };

    private static int resolverSet;

    // LibVLCSharp's own loader looks beside its assembly file, which a Native AOT build does not have; on Linux
    // it leaves the search to the runtime and only starts X threads and compares versions, done here instead.
    private static void LoadNative()
    {
        if (Interlocked.Exchange(ref resolverSet, 1) == 0)
            NativeLibrary.SetDllImportResolver(typeof(LibVLC).Assembly, (name, assembly, path) =>
            {
                if (name != "libvlc") return IntPtr.Zero;
                foreach (var candidate in LibraryNames)
                    if (NativeLibrary.TryLoad(candidate, out var handle)) return handle;
                return IntPtr.Zero;
            });
        XThreads.Init();
    }

    private static (LibVLC?, string?) Load()
    {
        try
        {
            LoadNative();
            var vlc = new LibVLC("--quiet", "--no-xlib", "--no-video-title-show", "--no-osd", "--no-spu",
                "--no-stats", "--no-sub-autodetect-file", "--no-snapshot-preview", "--no-lua");
            if (!vlc.Version.StartsWith("3.", StringComparison.Ordinal))
            {
                string version = vlc.Version;
                vlc.Dispose();
                return (null, "libvlc " + version + " is not libvlc 3; install libvlc-dev and vlc-plugin-base");
            }
            return (vlc, null);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            return (null, "libvlc could not be loaded (" + e.Message + "); install libvlc-dev and vlc-plugin-base");
        }
    }

    /// <summary>Whether libvlc loads here (loads it on first call; slow).</summary>
    public static string? WhyUnavailable() => shared.Value.problem;

    private sealed unsafe class VlcStream : IVideoStream
    {
        private readonly string source;
        private readonly VideoSinks sinks;
        private readonly BlockingCollection<Action> work = new();
        private readonly ConcurrentQueue<VideoStreamEvent> events = new();
        private readonly Lock frameGate = new();
        private readonly Thread worker;

        // Touched only on the worker.
        private Media? media;
        private MediaPlayer? player;
        private bool prepared, failed;
        private bool wantPlay;

        // Shared with the main thread.
        private volatile bool looping;
        private long timeMs;
        private volatile bool disposed;
        private volatile bool restarting;

        // Triple buffer: libvlc writes into `writing`, `ready` holds the newest whole frame, the main thread copies
        // from `reading`. Buffers are unmanaged, pitch × lines bytes each.
        private IntPtr writing, ready, reading;
        private int width, height, pitch, lines;
        private long readyVersion;
        private bool readyIsNew;

        // Kept alive as fields: libvlc holds plain function pointers to them.
        private readonly MediaPlayer.LibVLCVideoLockCb lockCb;
        private readonly MediaPlayer.LibVLCVideoUnlockCb unlockCb;
        private readonly MediaPlayer.LibVLCVideoDisplayCb displayCb;
        private readonly MediaPlayer.LibVLCAudioPlayCb audioPlayCb;
        private readonly MediaPlayer.LibVLCAudioPauseCb audioPauseCb;
        private readonly MediaPlayer.LibVLCAudioResumeCb audioResumeCb;
        private readonly MediaPlayer.LibVLCAudioFlushCb audioFlushCb;
        private readonly MediaPlayer.LibVLCAudioDrainCb audioDrainCb;

        public VlcStream(string source, VideoSinks sinks)
        {
            this.source = source;
            this.sinks = sinks;
            lockCb = OnLock;
            unlockCb = OnUnlock;
            displayCb = OnDisplay;
            audioPlayCb = OnAudio;
            audioPauseCb = (_, _) => { };
            audioResumeCb = (_, _) => { };
            audioFlushCb = (_, _) => sinks.Audio.Clear();
            audioDrainCb = _ => { };
            Interlocked.Increment(ref liveStreams);
            worker = new Thread(Work) { IsBackground = true, Name = "video " + Path.GetFileName(source) };
            worker.Start();
        }

        public bool Looping
        {
            get => looping;
            set => looping = value;
        }

        public double Time => Interlocked.Read(ref timeMs) / 1000.0;

        public void Prepare() => Post(DoPrepare);
        public void Play() => Post(DoPlay);
        public void Pause() => Post(() => { wantPlay = false; player?.SetPause(true); });

        public void Stop() => Post(() =>
        {
            wantPlay = false;
            player?.Stop();
            Interlocked.Exchange(ref timeMs, 0);
        });

        private void Post(Action a)
        {
            if (disposed) return;
            try { work.Add(a); }
            catch (InvalidOperationException) { }
        }

        private void Work()
        {
            foreach (var a in work.GetConsumingEnumerable())
            {
                try { a(); }
                catch (Exception e) when (e is not OutOfMemoryException)
                {
                    Report(VideoStreamEventKind.Error, "libvlc failed (" + e.Message + ")");
                    failed = true;
                }
            }
            Release();
        }

        private void Report(VideoStreamEventKind kind, string? message = null, VideoInfo? info = null)
        {
            if (!disposed) events.Enqueue(new VideoStreamEvent(kind, info, message));
        }

        private void DoPrepare()
        {
            if (prepared || failed) return;
            var (vlc, problem) = shared.Value;
            if (vlc == null)
            {
                failed = true;
                Report(VideoStreamEventKind.Error, problem);
                return;
            }
            media = source.StartsWith("https://", StringComparison.OrdinalIgnoreCase)
                ? new Media(vlc, new Uri(source))
                : new Media(vlc, source, FromType.FromPath);
            var status = media.Parse(source.StartsWith("https://", StringComparison.OrdinalIgnoreCase) ? MediaParseOptions.ParseNetwork : MediaParseOptions.ParseLocal,
                ParseTimeoutMs).GetAwaiter().GetResult();
            if (status != MediaParsedStatus.Done)
            {
                failed = true;
                Report(VideoStreamEventKind.Error, status == MediaParsedStatus.Timeout ? "reading its header timed out" : "its header cannot be read");
                return;
            }
            VideoTrack? video = null;
            bool hasAudio = false;
            foreach (var t in media.Tracks)
            {
                if (t.TrackType == TrackType.Video && video == null) video = t.Data.Video;
                if (t.TrackType == TrackType.Audio) hasAudio = true;
            }
            if (video is not { } v || v.Width == 0 || v.Height == 0)
            {
                failed = true;
                Report(VideoStreamEventKind.Error, "it holds no picture that can be decoded");
                return;
            }
            (width, height) = Fit((int)v.Width, (int)v.Height);
            pitch = width * 4;
            lines = height;
            writing = Alloc();
            ready = Alloc();
            reading = Alloc();
            double fps = v.FrameRateDen > 0 && v.FrameRateNum > 0 ? (double)v.FrameRateNum / v.FrameRateDen : 25;
            double length = Math.Max(0, media.Duration) / 1000.0;

            player = new MediaPlayer(media);
            player.SetVideoFormat("RV32", (uint)width, (uint)height, (uint)pitch);
            player.SetVideoCallbacks(lockCb, unlockCb, displayCb);
            player.SetAudioFormat("S16N", AudioMixer.OutputRate, AudioMixer.OutputChannels);
            player.SetAudioCallbacks(audioPlayCb, audioPauseCb, audioResumeCb, audioFlushCb, audioDrainCb);
            player.Playing += (_, _) =>
            {
                // A loop's restart is not a new start.
                if (restarting) restarting = false;
                else Report(VideoStreamEventKind.Started);
            };
            player.EndReached += (_, _) => Post(OnEnd);
            player.EncounteredError += (_, _) => Post(() => { failed = true; Report(VideoStreamEventKind.Error, "it cannot be decoded"); });
            player.TimeChanged += (_, e) => Interlocked.Exchange(ref timeMs, e.Time);
            prepared = true;
            Report(VideoStreamEventKind.Prepared, info: new VideoInfo(width, height, length, (long)Math.Round(length * fps), fps, hasAudio));
            if (wantPlay) player.Play();
        }

        private IntPtr Alloc()
        {
            var p = (IntPtr)NativeMemory.AllocZeroed((nuint)(pitch * lines));
            return p;
        }

        private static (int w, int h) Fit(int w, int h)
        {
            int longest = Math.Max(w, h);
            if (longest > MaxSide)
            {
                double k = (double)MaxSide / longest;
                w = (int)(w * k);
                h = (int)(h * k);
            }
            return (Math.Max(2, w & ~1), Math.Max(2, h & ~1));
        }

        private void DoPlay()
        {
            wantPlay = true;
            if (!prepared) DoPrepare();
            if (player == null || failed) return;
            if (player.State is VLCState.Ended or VLCState.Stopped) player.Stop();
            player.Play();
        }

        /// <summary>On the worker, after libvlc said the clip ended (never inside its event).</summary>
        private void OnEnd()
        {
            if (player == null) return;
            // A clip that ends without ever showing a frame could not be decoded.
            if (Interlocked.Read(ref readyVersion) == 0 && !readyIsNew)
            {
                failed = true;
                Report(VideoStreamEventKind.Error, "no frame of it could be decoded");
                return;
            }
            Report(VideoStreamEventKind.EndReached);
            if (looping && wantPlay)
            {
                restarting = true;
                player.Stop();
                Interlocked.Exchange(ref timeMs, 0);
                player.Play();
            }
            else wantPlay = false;
        }

        private IntPtr OnLock(IntPtr opaque, IntPtr planes)
        {
            *(IntPtr*)planes = writing;
            return IntPtr.Zero;
        }

        private void OnUnlock(IntPtr opaque, IntPtr picture, IntPtr planes) { }

        private void OnDisplay(IntPtr opaque, IntPtr picture)
        {
            lock (frameGate)
            {
                (writing, ready) = (ready, writing);
                readyIsNew = true;
                readyVersion++;
            }
        }

        private void OnAudio(IntPtr data, IntPtr samples, uint count, long pts)
        {
            if (disposed || count == 0) return;
            sinks.Audio.Write(new ReadOnlySpan<short>((void*)samples, (int)count * AudioMixer.OutputChannels));
        }

        public void Advance(double unscaledDelta) { }

        public bool TryTakeEvent(out VideoStreamEvent e) => events.TryDequeue(out e);

        public bool TryCopyFrame(Span<byte> rgba, ref long version)
        {
            IntPtr src;
            int w, h, p;
            lock (frameGate)
            {
                if (!readyIsNew || reading == IntPtr.Zero) return false;
                (reading, ready) = (ready, reading);
                readyIsNew = false;
                version = readyVersion;
                src = reading;
                w = width;
                h = height;
                p = pitch;
            }
            if (rgba.Length < w * h * 4) return false;
            // RV32 is B, G, R, unused in memory; the texture wants R, G, B, A.
            byte* s = (byte*)src;
            for (int y = 0; y < h; y++)
            {
                byte* row = s + y * p;
                var dst = rgba.Slice(y * w * 4, w * 4);
                for (int x = 0, i = 0; x < w; x++, i += 4)
                {
                    dst[i] = row[i + 2];
                    dst[i + 1] = row[i + 1];
                    dst[i + 2] = row[i];
                    dst[i + 3] = 255;
                }
            }
            return true;
        }

        public void Dispose()
        {
            if (disposed) return;
            disposed = true;
            // The worker stops and frees libvlc's objects on its own time; the main thread does not wait for it.
            work.CompleteAdding();
        }

        private void Release()
        {
            try
            {
                player?.Stop();
                player?.Dispose();
                media?.Dispose();
            }
            catch (Exception e) when (e is not OutOfMemoryException) { Engine.Report.Caught(e, "Video close"); }
            player = null;
            media = null;
            lock (frameGate)
            {
                foreach (var p in new[] { writing, ready, reading })
                    if (p != IntPtr.Zero) NativeMemory.Free((void*)p);
                writing = ready = reading = IntPtr.Zero;
            }
            work.Dispose();
            Interlocked.Decrement(ref liveStreams);
        }
    }
}
