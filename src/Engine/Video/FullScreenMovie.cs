namespace Engine;

/// <summary>
/// The movie played full screen before the first scene: over a background colour, without controls, fitted by an
/// aspect mode. The first scene loads once it ends, fails or is skipped (a click, a touch, Escape, Enter or Space).
/// A missing file is logged and the start goes on at once.
/// </summary>
public static class FullScreenMovie
{
    /// <summary>
    /// Plays <paramref name="path"/> (relative paths are under the streaming assets folder). Call it from a
    /// before-scene-load start-up method; false when nothing is played.
    /// </summary>
    public static bool Play(string path, Color background, VideoAspectMode aspect)
    {
        var ctx = EngineContext.Current;
        if (string.IsNullOrEmpty(path)) return false;
        string source = Resolve(ctx, path);
        string? problem = VideoChannel.CheckSource(source);
        if (problem != null)
        {
            Log.Error("Splash movie '" + path + "' is skipped: " + problem + ".");
            return false;
        }
        var movie = new Movie(ctx);
        movie.Start(source, background, aspect);
        ctx.HoldFirstScene(() => movie.Done);
        return true;
    }

    internal static string Resolve(EngineContext ctx, string path)
    {
        if (path.Contains("://", StringComparison.Ordinal) || Path.IsPathRooted(path)) return path;
        return Path.Combine(ctx.Paths.StreamingAssets, path);
    }

    private sealed class Movie : IVideoChannelListener
    {
        private readonly EngineContext ctx;
        private VideoChannel? channel;

        public bool Done { get; private set; }

        public Movie(EngineContext ctx) { this.ctx = ctx; }

        public void Start(string source, Color background, VideoAspectMode aspect)
        {
            channel = new VideoChannel(VideoSystem.Of(ctx), this)
            {
                Source = source,
                Background = background,
                AspectMode = aspect,
            };
            ctx.AddPhaseHook(FramePhase.Input, WatchSkip);
            channel.Play();
        }

        private void WatchSkip()
        {
            var input = ctx.Input;
            if (input.GetMouseButtonDown(0) || input.TouchCount > 0 || input.GetKeyDown(KeyCode.Escape)
                || input.GetKeyDown(KeyCode.Return) || input.GetKeyDown(KeyCode.Space))
            {
                Log.Info("Splash movie skipped.");
                Finish();
            }
        }

        private void Finish()
        {
            if (Done) return;
            Done = true;
            ctx.RemovePhaseHook(FramePhase.Input, WatchSkip);
            channel?.Dispose();
            channel = null;
        }

        public void OnPrepared() { }
        public void OnStarted() { }
        public void OnEndReached()
        {
            if (!Done) Log.Info("Splash movie played to its end.");
            Finish();
        }
        public void OnError(string message) => Finish();
    }
}
