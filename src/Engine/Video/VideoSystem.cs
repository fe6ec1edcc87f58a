using System.Numerics;

namespace Engine;

/// <summary>
/// The videos of one engine context: the backend that plays them (the headless one until a host sets another), the
/// frame step that takes the streams' events on the main thread (in the animation phase), and the draw pass that
/// shows full-screen videos between the cameras and the overlay canvases.
/// </summary>
public sealed class VideoSystem
{
    /// <summary>Full-screen videos draw after the world (0) and before the overlay canvases (1000).</summary>
    public const int PassOrder = 500;

    private readonly EngineContext ctx;
    private readonly List<VideoChannel> channels = new();
    // The step walks a copy, since a handler may open or close players; reused so a steady frame allocates nothing.
    private readonly List<VideoChannel> stepping = new();
    private IVideoBackend? backend;

    public static VideoSystem Of(EngineContext ctx) => ctx.GetModule(c => new VideoSystem(c));

    private VideoSystem(EngineContext ctx)
    {
        this.ctx = ctx;
        ctx.AddPhaseHook(FramePhase.Animation, Step, FrameOrder.Video);
        ctx.Render.AddPass(PassOrder, Draw);
    }

    /// <summary>Plays the videos; a stream already open keeps the backend it was opened with.</summary>
    public IVideoBackend Backend
    {
        get => backend ??= new ManagedVideoBackend();
        set => backend = value;
    }

    internal AudioSystem Audio => AudioSystem.Of(ctx);
    internal EngineContext Context => ctx;

    internal void Add(VideoChannel c) => channels.Add(c);
    internal void Remove(VideoChannel c) => channels.Remove(c);

    /// <summary>Closes every open video (the host is closing); the players stay, closed, and can prepare again.</summary>
    public void CloseAll()
    {
        foreach (var c in channels.ToArray()) c.Close();
    }

    /// <summary>Decoded frames taken into textures so far, over all videos (for diagnostics and tests).</summary>
    public long FramesShown { get; private set; }

    /// <summary>Channels open now (players and the full-screen movie).</summary>
    public int OpenCount => channels.Count;

    private void Step()
    {
        if (channels.Count == 0) return;
        double dt = ctx.Time.UnscaledDeltaTime;
        stepping.Clear();
        stepping.AddRange(channels);
        foreach (var c in stepping)
        {
            try { c.Step(dt); }
            catch (Exception e) { Report.Caught(e, "Video"); }
        }
        stepping.Clear();
    }

    private void Draw(DrawList list)
    {
        var screen = ctx.Screen;
        foreach (var c in channels)
        {
            if (!c.Visible) continue;
            // Also for players shown elsewhere through their texture: the newest frame is taken once per frame.
            if (c.CopyFrame()) FramesShown++;
            if (!c.FullScreen) continue;
            if (c.Background.A > 0) list.FillRect(new Rect(0, 0, screen.Width, screen.Height), c.Background);
            if (!c.HasPicture || c.Texture == null) continue;
            var f = c.Frame!;
            var dest = Fit(c.AspectMode, f.Width, f.Height, screen.Width, screen.Height);
            list.DrawTexture(c.Texture, new Rect(0, 0, f.Width, f.Height), dest, Color.White);
        }
    }

    /// <summary>Where a picture of the given size lands on a screen, by aspect mode (centred).</summary>
    public static Rect Fit(VideoAspectMode mode, float w, float h, float screenW, float screenH)
    {
        if (w <= 0 || h <= 0) return new Rect(0, 0, 0, 0);
        if (mode == VideoAspectMode.Stretch) return new Rect(0, 0, screenW, screenH);
        float k = mode switch
        {
            VideoAspectMode.FitVertically => screenH / h,
            VideoAspectMode.FitHorizontally => screenW / w,
            VideoAspectMode.FitInside => MathF.Min(screenW / w, screenH / h),
            VideoAspectMode.FitOutside => MathF.Max(screenW / w, screenH / h),
            _ => 1f,
        };
        var size = new Vector2(w * k, h * k);
        return new Rect((screenW - size.X) / 2, (screenH - size.Y) / 2, size.X, size.Y);
    }
}
