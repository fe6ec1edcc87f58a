using System.Collections.Concurrent;
using Raylib_cs;

namespace Engine.Desktop;

using Texture2D = Raylib_cs.Texture2D;

/// <summary>The GPU side of the texture store, so its bookkeeping can be tested without a GL context.</summary>
internal interface ITextureDevice
{
    /// <summary>A texture of the given size holding the pixels (unpremultiplied RGBA rows, top-down); no pixels leave it blank.</summary>
    Texture2D Create(int w, int h, ReadOnlySpan<byte> pixels);
    void Update(Texture2D texture, int x, int y, int w, int h, ReadOnlySpan<byte> pixels);
    void Free(Texture2D texture);
    /// <summary>
    /// A larger blank texture with the old one's pixels copied to its top-left corner; the old texture is freed.
    /// </summary>
    Texture2D Enlarge(Texture2D texture, int w, int h);
    /// <summary>The magenta checker shown for an image that cannot be made.</summary>
    Texture2D CreatePlaceholder();
}

/// <summary>
/// GPU textures for the engine's <see cref="SpriteTexture"/>s. Images are rasterised (SVG) or decoded (PNG) by
/// <see cref="SvgRaster"/> on worker threads, read from and written to the on-disk <see cref="RasterCache"/>, and
/// uploaded by the main thread at most <see cref="UploadBudgetBytes"/> a frame, in the order they were asked for (an
/// image larger than the budget goes up in bands over several frames). Images that fit on a page share atlas pages
/// (<see cref="AtlasPacker"/>, characters' parts on pages of their own) with a two-pixel edge copied around each, so
/// sprites from different files draw in one batch without bleeding into each other; larger ones get their own texture.
///
/// A change of raster scale (a resize, full screen) makes each image again at the new scale in the background; until
/// the new raster is uploaded, the old one is drawn. An image asked for at draw time that nobody prepared is made
/// there and then (counted in <see cref="FrameRasters"/>): scenes prepare theirs during their load. Run-time pixels
/// (video frames) get a texture of their own, filled again whenever their version changes.
/// After a scene switch, textures the old scene used and the new one neither prepared nor drew for
/// <see cref="SweepDelayFrames"/> frames are freed. Must be used on the thread that owns the GL context.
/// </summary>
internal sealed class TextureStore : IDisposable
{
    public const int MaxSide = SvgRaster.MaxSide;
    /// <summary>Pixels of edge copied around each image on a page.</summary>
    public const int Gutter = 2;
    public const int UploadBudgetBytes = 4 << 20;
    /// <summary>
    /// Raster bytes made and not yet uploaded above which the workers start no new job: they would only be faster
    /// than the uploads, each finished raster held in memory until its turn.
    /// </summary>
    public const int HeldBytesLimit = 2 * UploadBudgetBytes;
    public const int SweepDelayFrames = 120;
    /// <summary>How much larger than its raster an image may be drawn before it is made again at the larger size.</summary>
    public const float MagnifyTolerance = 1.2f;
    /// <summary>The largest scale an image drawn magnified is made at; finer steps than a quarter are not worth a remake.</summary>
    public const float MaxMagnifiedScale = 2f;

    /// <summary>Where an image's pixels are: a texture, the raster's top-left in it, and raster pixels per natural pixel.</summary>
    internal sealed class Entry
    {
        public TextureStore Owner = null!;
        public SpriteTexture Source = null!;
        public Texture2D Texture;
        public float X, Y;
        public float ScaleX = 1, ScaleY = 1;
        public bool Ready;
        public bool IsPlaceholder;
        /// <summary>The raster scale the pixels were made at; 0 before the first.</summary>
        public float Scale;
        /// <summary>The scale a background job is making; 0 when none is under way.</summary>
        public float PendingScale;
        /// <summary>
        /// A scale above the screen's that the image was seen drawn at (<see cref="DrawnAt"/>), for the screen scale
        /// in <see cref="MagnifiedAt"/>; 0 when it has been drawn no larger than its raster.
        /// </summary>
        public float MagnifiedScale;
        public float MagnifiedAt;
        public int Version;
        public long LastUsedFrame = -1;
        public int PreparedEpoch = -1;
        /// <summary>The run-time pixels' version last uploaded (a video's frames).</summary>
        public long PixelVersion = -1;
        internal AtlasPacker.Page? Page;
        /// <summary>The room taken on <see cref="Page"/>, copied edge included.</summary>
        internal (int x, int y, int w, int h) Slot;
        internal bool OwnTexture;

        /// <summary>The atlas page's index, or −1 for an image with its own texture.</summary>
        public int PageIndex => Page?.Index ?? -1;
    }

    // The file is read when the job is queued, on the main thread, so asset sources need not be thread-safe.
    private sealed record Job(Entry Entry, int Version, SpriteTexture Source, float Scale, byte[]? Bytes, long Sequence);

    private sealed class Result
    {
        /// <summary>Freed as soon as the pixels are uploaded or dropped (<see cref="Free"/>).</summary>
        public PixelBuffer? Pixels;
        public int W, H;
        public bool Padded;
        public string? Problem;
        public int Bytes => Pixels?.Length ?? 0;
    }

    private readonly ITextureDevice device;
    private readonly RasterCache? cache;
    private readonly AtlasPacker packer;
    private readonly List<Entry> entries = new();
    private readonly BlockingCollection<Job> jobs = new();
    private readonly ConcurrentQueue<(Job job, Result result)> done = new();
    // Finished jobs wait here until every job queued before them has finished too, so images reach their atlas pages
    // in the order they were asked for, not in the order the workers happened to finish them: the same pages every run.
    private readonly SortedDictionary<long, (Job job, Result result)> arrived = new();
    private long nextSequence, nextToApply;
    // A large image going up a band of rows per frame into its new texture; the raster before it (if any) is drawn
    // until the last band is in.
    private (Job job, Result result, Texture2D texture, int row)? slicing;
    private readonly Thread[] workers;
    private Texture2D placeholder;
    private bool hasPlaceholder;
    private long frame;
    private int epoch;
    private (long frame, int epoch)? sweep;
    private int queued;
    private bool busy;
    private int heldBuffers;
    private long heldBytes;
    private readonly object room = new();
    private bool disposed;

    /// <summary>Textures currently held (placeholders included).</summary>
    public int Count => entries.Count;

    /// <summary>Counts images that could not be made, for tests.</summary>
    public int Failures { get; private set; }

    /// <summary>Images made in the frame because nothing prepared them.</summary>
    public int FrameRasters { get; private set; }

    /// <summary>Bytes uploaded by the last <see cref="Pump"/>.</summary>
    public int LastUploadBytes { get; private set; }

    /// <summary>Rasters made and not yet uploaded or dropped, whose pixels are still held.</summary>
    public int HeldPixelBuffers => Volatile.Read(ref heldBuffers);

    /// <summary>Workers holding back because the rasters waiting for upload are at <see cref="HeldBytesLimit"/>.</summary>
    public int WorkersWaiting { get { lock (room) return workersWaiting; } private set => workersWaiting = value; }
    private int workersWaiting;

    /// <summary>Jobs queued or under way whose results have not been uploaded.</summary>
    public int Pending => Volatile.Read(ref queued);

    /// <summary>The scale new work is done at; the renderer sets it from the screen every frame.</summary>
    public float CurrentScale { get; set; } = 1f;

    /// <summary>
    /// Called on the main thread when the last queued image has gone up after a burst of work (a scene's load, a
    /// change of scale), once per burst: the moment the rasters' transient memory has all been given back.
    /// </summary>
    public Action? Settled { get; set; }

    /// <summary>Where images made at draw time are counted and timed; null for none.</summary>
    public FrameTimings? Timings { get; set; }

    public AtlasPacker Packer => packer;
    public RasterCache? Cache => cache;

    /// <param name="device">Makes and fills the GPU textures (raylib's, or a test's stand-in).</param>
    /// <param name="cache">The disk cache of rasters, or null for none.</param>
    /// <param name="workerCount">Background threads; 0 leaves jobs queued until <see cref="RunQueuedJobs"/> (tests).</param>
    /// <param name="pageSize">The side of an atlas page, in pixels.</param>
    public TextureStore(ITextureDevice device, RasterCache? cache, int workerCount, int pageSize = 1024)
    {
        this.device = device;
        this.cache = cache;
        packer = new AtlasPacker(pageSize);
        workers = new Thread[workerCount];
        for (int i = 0; i < workerCount; i++)
        {
            workers[i] = new Thread(WorkerLoop) { IsBackground = true, Name = "Raster " + (i + 1), Priority = ThreadPriority.BelowNormal };
            workers[i].Start();
        }
    }

    /// <summary>The entry for drawing; makes the image now if it has never been made, and starts a remake when the scale moved.</summary>
    public Entry Get(SpriteTexture t, float rasterScale)
    {
        var e = EntryFor(t);
        e.LastUsedFrame = frame;
        if (t.Kind == SpriteImageKind.Pixels)
        {
            if (!e.IsPlaceholder && t.Pixels is { } px && px.Version != e.PixelVersion) UploadPixels(e, px);
            return e;
        }
        float wanted = Wanted(e, rasterScale);
        if (!e.Ready)
        {
            FrameRasters++;
            long at = FrameTimings.Begin();
            e.Version++;
            e.PendingScale = 0;
            Apply(e, Produce(t, t.ReadBytes(), wanted, cache), wanted);
            Timings?.End(FrameSpan.DrawTimeRasters, at);
        }
        else if (!e.IsPlaceholder && e.Scale != wanted && e.PendingScale != wanted) Queue(e, wanted);
        return e;
    }

    /// <summary>
    /// Tells the store an image was drawn at <paramref name="drawnScale"/> screen pixels per natural pixel. Drawn
    /// more than <see cref="MagnifyTolerance"/> times larger than its raster, it is made again in the background at
    /// that size (rounded up to a quarter, at most <see cref="MaxMagnifiedScale"/>), so art shown enlarged stays
    /// sharp; the raster it has is drawn until then. A change of the screen's scale starts the count afresh.
    /// </summary>
    public void DrawnAt(Entry e, float drawnScale)
    {
        if (e.IsPlaceholder || !e.Ready || e.Source.Kind != SpriteImageKind.Svg || !(drawnScale > e.Scale * MagnifyTolerance)) return;
        float s = MathF.Min(MaxMagnifiedScale, MathF.Ceiling(drawnScale * 4f) / 4f);
        if (s <= e.Scale || s <= e.MagnifiedScale && e.MagnifiedAt == CurrentScale) return;
        e.MagnifiedScale = s;
        e.MagnifiedAt = CurrentScale;
    }

    // The scale an image is made at: the screen's, or the larger one it was seen drawn at on this screen.
    private static float Wanted(Entry e, float screenScale)
        => e.MagnifiedAt == screenScale && e.MagnifiedScale > screenScale ? e.MagnifiedScale : screenScale;

    /// <summary>Starts making the image at <see cref="CurrentScale"/> on a worker, unless it is ready or under way.</summary>
    public void Prepare(SpriteTexture t)
    {
        var e = EntryFor(t);
        e.PreparedEpoch = epoch;
        if (t.Kind == SpriteImageKind.Pixels) return;
        float s = Wanted(e, CurrentScale);
        if (e.Ready && (e.IsPlaceholder || e.Scale == s)) return;
        if (e.PendingScale == s) return;
        Queue(e, s);
    }

    /// <summary>True when the image is uploaded at the current scale (or is a placeholder).</summary>
    public bool IsPrepared(SpriteTexture t)
        => t.BackendHandle is Entry e && e.Owner == this && e.Ready && (e.IsPlaceholder || e.Scale == Wanted(e, CurrentScale) || t.Kind == SpriteImageKind.Pixels);

    private Entry EntryFor(SpriteTexture t)
    {
        if (t.BackendHandle is Entry e && e.Owner == this) return e;
        e = new Entry { Owner = this, Source = t };
        t.BackendHandle = e;
        entries.Add(e);
        if (t.Kind == SpriteImageKind.Placeholder) UsePlaceholder(e);
        else if (t.Kind == SpriteImageKind.Pixels) MakeDynamic(e);
        return e;
    }

    // Run-time pixels (a video) get a texture of their own, made at once and filled again whenever they change.
    private void MakeDynamic(Entry e)
    {
        var px = e.Source.Pixels;
        if (px == null || px.Width <= 0 || px.Height <= 0 || px.Width > MaxSide || px.Height > MaxSide)
        {
            Failures++;
            Log.Error("Texture '" + e.Source.Path + "' could not be made (it has no pixels of a usable size); a placeholder is shown instead.");
            UsePlaceholder(e);
            return;
        }
        e.Texture = device.Create(px.Width, px.Height, default);
        e.OwnTexture = true;
        e.Ready = true;
        e.IsPlaceholder = false;
        e.X = e.Y = 0;
        e.ScaleX = px.Width / e.Source.Width;
        e.ScaleY = px.Height / e.Source.Height;
        UploadPixels(e, px);
    }

    /// <summary>Copies run-time pixels into their texture; a size that no longer matches is skipped.</summary>
    private void UploadPixels(Entry e, IPixelSource px)
    {
        e.PixelVersion = px.Version;
        var rgba = px.Rgba;
        if (px.Width != e.Texture.Width || px.Height != e.Texture.Height || rgba.Length < px.Width * px.Height * 4) return;
        device.Update(e.Texture, 0, 0, px.Width, px.Height, rgba[..(px.Width * px.Height * 4)]);
    }

    private void Queue(Entry e, float scale)
    {
        e.Version++;
        e.PendingScale = scale;
        Interlocked.Increment(ref queued);
        jobs.Add(new Job(e, e.Version, e.Source, scale, e.Source.ReadBytes(), nextSequence++));
    }

    private void WorkerLoop()
    {
        try
        {
            // Room is awaited before a job is taken, never after: the oldest job not yet finished is then always
            // under way or still queued, so the uploads it holds up can never be what the workers wait for.
            while (WaitForRoom() && jobs.TryTake(out var job, Timeout.Infinite)) Run(job);
        }
        catch (ObjectDisposedException) { }
        catch (InvalidOperationException) { }
    }

    // Blocks while the rasters waiting for upload hold more than their limit; false once the store is disposed.
    private bool WaitForRoom()
    {
        lock (room)
        {
            while (!disposed && Interlocked.Read(ref heldBytes) >= HeldBytesLimit)
            {
                WorkersWaiting++;
                Monitor.Wait(room);
                WorkersWaiting--;
            }
            return !disposed;
        }
    }

    private void Run(Job job)
    {
        Result r;
        try { r = Produce(job.Source, job.Bytes, job.Scale, cache); }
        // Every job must report (later images wait for it in order), so even running out of memory gives a result.
        catch (Exception e) { r = new Result { Problem = e.GetType().Name + ": " + e.Message }; }
        done.Enqueue((job, r));
    }

    /// <summary>
    /// Runs the queued jobs on the calling thread (for a store made without workers); <paramref name="lastFirst"/>
    /// finishes them newest first, as busy workers may.
    /// </summary>
    public int RunQueuedJobs(bool lastFirst = false)
    {
        var taken = new List<Job>();
        while (jobs.TryTake(out var job)) taken.Add(job);
        if (lastFirst) taken.Reverse();
        foreach (var job in taken) Run(job);
        return taken.Count;
    }

    /// <summary>
    /// Uploads finished jobs, oldest first, up to <paramref name="budgetBytes"/> (at least one, so a large image is
    /// never stuck); results for images since freed, remade or rescaled again are dropped. Call once a frame.
    /// </summary>
    public int Pump(int budgetBytes = UploadBudgetBytes)
    {
        while (done.TryDequeue(out var item)) arrived.Add(item.job.Sequence, item);
        int bytes = 0, applied = 0;
        if (slicing != null && !ContinueSlicing(budgetBytes, ref bytes, ref applied))
        {
            LastUploadBytes = bytes;
            return applied;
        }
        while (arrived.TryGetValue(nextToApply, out var item))
        {
            var (job, result) = item;
            bool current = job.Version == job.Entry.Version && ReferenceEquals(job.Source.BackendHandle, job.Entry);
            if (current && applied > 0 && bytes + result.Bytes > budgetBytes) break;
            arrived.Remove(nextToApply);
            nextToApply++;
            if (current && result.Pixels != null && !result.Padded && result.Bytes > budgetBytes)
            {
                // Too big for one frame's budget: it goes up in bands over the next frames, later images after it.
                slicing = (job, result, device.Create(result.W, result.H, default), 0);
                if (!ContinueSlicing(budgetBytes - bytes, ref bytes, ref applied)) break;
                continue;
            }
            Interlocked.Decrement(ref queued);
            if (!current)
            {
                Free(result);
                continue;
            }
            job.Entry.PendingScale = 0;
            bytes += result.Bytes;
            Apply(job.Entry, result, job.Scale);
            applied++;
        }
        LastUploadBytes = bytes;
        if (Volatile.Read(ref queued) > 0 || slicing != null) busy = true;
        else if (busy)
        {
            busy = false;
            Settled?.Invoke();
        }
        return applied;
    }

    // Uploads the next bands of the image being sliced within the budget (at least one band); true once it is whole
    // and in use (or dropped because the image was freed or asked for again meanwhile).
    private bool ContinueSlicing(int budgetBytes, ref int bytes, ref int applied)
    {
        var (job, result, texture, row) = slicing!.Value;
        var e = job.Entry;
        if (job.Version != e.Version || !ReferenceEquals(job.Source.BackendHandle, e))
        {
            device.Free(texture);
            Free(result);
            slicing = null;
            Interlocked.Decrement(ref queued);
            return true;
        }
        int stride = result.W * 4;
        int rows = Math.Clamp(budgetBytes / stride, 1, result.H - row);
        device.Update(texture, 0, row, result.W, rows, result.Pixels!.Span.Slice(row * stride, rows * stride));
        bytes += rows * stride;
        row += rows;
        if (row < result.H)
        {
            slicing = (job, result, texture, row);
            return false;
        }
        slicing = null;
        Interlocked.Decrement(ref queued);
        Free(result);
        e.PendingScale = 0;
        var old = (e.Page, e.OwnTexture, e.Texture, e.Slot);
        e.Texture = texture;
        e.Page = null;
        e.OwnTexture = true;
        e.X = e.Y = 0;
        ReleasePixels(old.Page, old.OwnTexture, old.Texture, old.Slot);
        Finish(e, result, job.Scale);
        applied++;
        return true;
    }

    // Runs on a worker (or on the main thread for an image needed at once).
    private Result Produce(SpriteTexture t, byte[]? bytes, float scale, RasterCache? rasterCache)
    {
        var r = new Result();
        if (bytes == null) { r.Problem = "the file cannot be read"; return r; }
        if (t.Kind == SpriteImageKind.Svg)
        {
            var (w, h) = SvgRaster.RasterSize(t.Width, t.Height, scale);
            // Pixels go straight into a buffer with room for the copied edge when the image will go on a page.
            int pad = PadFor(w, h);
            string key = RasterCache.KeyFor(bytes, w, h);
            var pixels = rasterCache?.TryRead(key, w, h, pad);
            if (pixels == null)
            {
                pixels = SvgRaster.Rasterize(bytes, t.Width, t.Height, scale, pad, out w, out h, out r.Problem, t.Path);
                if (pixels != null) rasterCache?.Write(key, pixels, w, h, pad);
            }
            r.Pixels = pixels;
            r.W = w;
            r.H = h;
            r.Padded = pad > 0;
        }
        else if (t.Kind == SpriteImageKind.Png)
        {
            int pad = 0;
            r.Pixels = SvgRaster.DecodeImage(bytes, size => pad = PadFor(size.w, size.h), null, out r.W, out r.H, out r.Problem);
            r.Padded = pad > 0;
        }
        else r.Problem = "it is a placeholder";
        if (r.Pixels != null)
        {
            Interlocked.Increment(ref heldBuffers);
            Interlocked.Add(ref heldBytes, r.Pixels.Length);
        }
        return r;
    }

    // The copied edge an image of this size gets: one that fits goes on a page, a larger one gets its own texture.
    private int PadFor(int w, int h) => packer.Fits(w + 2 * Gutter, h + 2 * Gutter) ? Gutter : 0;

    // Gives a result's pixels back once they are uploaded or no longer wanted.
    private void Free(Result r)
    {
        if (r.Pixels == null) return;
        long left = Interlocked.Add(ref heldBytes, -r.Pixels.Length);
        r.Pixels.Dispose();
        r.Pixels = null;
        Interlocked.Decrement(ref heldBuffers);
        if (left < HeldBytesLimit && workers.Length > 0)
            lock (room) Monitor.PulseAll(room);
    }

    private void Apply(Entry e, Result r, float scale)
    {
        if (r.Pixels is not { } pixels)
        {
            Failures++;
            Log.Error("Texture '" + e.Source.Path + "' could not be made (" + r.Problem + "); a placeholder is shown instead.");
            ReleasePixels(e);
            UsePlaceholder(e);
            return;
        }
        var old = (e.Page, e.OwnTexture, e.Texture, e.Slot);
        if (r.Padded)
        {
            int pw = r.W + 2 * Gutter, ph = r.H + 2 * Gutter;
            var (page, x, y) = packer.Allocate(pw, ph, PageGroup(e.Source.Path), out bool created);
            if (created) page.Texture = device.Create(page.Width, page.Height, default);
            else Cover(page);
            var tex = (Texture2D)page.Texture!;
            device.Update(tex, x, y, pw, ph, pixels.Span);
            e.Texture = tex;
            e.Page = page;
            e.Slot = (x, y, pw, ph);
            e.OwnTexture = false;
            e.X = x + Gutter;
            e.Y = y + Gutter;
        }
        else
        {
            e.Texture = device.Create(r.W, r.H, pixels.Span);
            e.Page = null;
            e.OwnTexture = true;
            e.X = e.Y = 0;
        }
        Free(r);
        ReleasePixels(old.Page, old.OwnTexture, old.Texture, old.Slot);
        Finish(e, r, scale);
    }

    // A page whose rows have outgrown its texture gets a larger one, with what is on it copied over.
    private void Cover(AtlasPacker.Page page)
    {
        var old = (Texture2D)page.Texture!;
        if (old.Width >= page.Width && old.Height >= page.Height) return;
        var tex = device.Enlarge(old, Math.Max(old.Width, page.Width), Math.Max(old.Height, page.Height));
        page.Texture = tex;
        foreach (var other in entries)
            if (other.Page == page) other.Texture = tex;
    }

    private static void Finish(Entry e, Result r, float scale)
    {
        e.IsPlaceholder = false;
        e.Ready = true;
        e.Scale = scale;
        e.ScaleX = r.W / e.Source.Width;
        e.ScaleY = r.H / e.Source.Height;
    }

    /// <summary>
    /// The pages an image goes on: one scene's own art (under a "scenes/NAME/" folder) has pages of its own, so it
    /// lands together on every visit whatever other scenes left on the shared pages; characters' parts (drawn
    /// together, skeleton after skeleton) have theirs; all other art shares. A group of its own for every top folder
    /// would give a folder of a single image (the loader's progress ring) a whole page.
    /// </summary>
    internal static string PageGroup(string path)
    {
        if (path.StartsWith("Resources/", StringComparison.Ordinal)) path = path["Resources/".Length..];
        const string scenesFolder = "/scenes/";
        int scenes = path.IndexOf(scenesFolder, StringComparison.Ordinal);
        if (scenes >= 0)
        {
            int end = path.IndexOf('/', scenes + scenesFolder.Length);
            if (end > 0) return path[..end];
        }
        return path.StartsWith(CharactersFolder, StringComparison.Ordinal) ? CharactersFolder : "";
    }

    private const string CharactersFolder = "Characters/";

    private void UsePlaceholder(Entry e)
    {
        if (!hasPlaceholder)
        {
            placeholder = device.CreatePlaceholder();
            hasPlaceholder = true;
        }
        e.Texture = placeholder;
        e.IsPlaceholder = true;
        e.Ready = true;
        e.X = e.Y = 0;
        e.ScaleX = e.ScaleY = 1;
        e.Page = null;
        e.OwnTexture = false;
    }

    private void ReleasePixels(Entry e)
    {
        ReleasePixels(e.Page, e.OwnTexture, e.Texture, e.Slot);
        e.Page = null;
        e.OwnTexture = false;
    }

    private void ReleasePixels(AtlasPacker.Page? page, bool own, Texture2D texture, (int x, int y, int w, int h) slot)
    {
        if (page != null)
        {
            if (packer.Release(page, slot.x, slot.y, slot.w, slot.h)) device.Free((Texture2D)page.Texture!);
        }
        else if (own) device.Free(texture);
    }

    /// <summary>
    /// A scene switch happened: what the new scene prepared (since the last switch) stays; of the rest, what is not
    /// drawn in the next <see cref="SweepDelayFrames"/> frames is freed then.
    /// </summary>
    public void RequestSweep()
    {
        sweep = (frame, epoch);
        epoch++;
    }

    /// <summary>Called once a frame has been drawn.</summary>
    public void EndFrame()
    {
        if (sweep is { } s && frame >= s.frame + SweepDelayFrames)
        {
            sweep = null;
            for (int i = entries.Count - 1; i >= 0; i--)
            {
                var e = entries[i];
                if (e.LastUsedFrame >= s.frame || e.PreparedEpoch >= s.epoch) continue;
                Release(e);
                entries.RemoveAt(i);
            }
        }
        frame++;
        FrameRasters = 0;
    }

    /// <summary>Frees every texture not used since <paramref name="sinceFrame"/>.</summary>
    public int SweepUnused(long sinceFrame)
    {
        int freed = 0;
        for (int i = entries.Count - 1; i >= 0; i--)
        {
            var e = entries[i];
            if (e.LastUsedFrame >= sinceFrame) continue;
            Release(e);
            entries.RemoveAt(i);
            freed++;
        }
        return freed;
    }

    private void Release(Entry e)
    {
        ReleasePixels(e);
        e.Version++;
        e.Ready = false;
        if (ReferenceEquals(e.Source.BackendHandle, e)) e.Source.BackendHandle = null;
    }

    /// <summary>The raster size for an image: natural size × scale, rounded up, the longer side capped at <see cref="MaxSide"/>.</summary>
    public static (int w, int h) RasterSize(float width, float height, float scale) => SvgRaster.RasterSize(width, height, scale);

    public void Dispose()
    {
        lock (room)
        {
            disposed = true;
            Monitor.PulseAll(room);
        }
        jobs.CompleteAdding();
        foreach (var w in workers) w.Join(2000);
        if (slicing is { } cut)
        {
            device.Free(cut.texture);
            Free(cut.result);
        }
        slicing = null;
        while (done.TryDequeue(out var item)) arrived.Add(item.job.Sequence, item);
        foreach (var (_, result) in arrived.Values) Free(result);
        arrived.Clear();
        foreach (var e in entries) Release(e);
        entries.Clear();
        if (hasPlaceholder) device.Free(placeholder);
        hasPlaceholder = false;
        jobs.Dispose();
    }
}
