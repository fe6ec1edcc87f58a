using Engine;
using Vumo;
using Vumo.Video;

namespace Game.Tests.Content;

public sealed class VideoRequestTests : IDisposable
{
    private readonly LoopbackHttpServer server = new(https: true);
    private readonly string data = Path.Combine(Path.GetTempPath(), "shoppingtrip-video-" + Guid.NewGuid().ToString("N")[..8]);

    public void Dispose()
    {
        server.Dispose();
        if (Directory.Exists(data)) Directory.Delete(data, recursive: true);
    }

    private static string Cartoon => Path.Combine(HeadlessHost.FindRepositoryAssets(), "StreamingAssets", "Video", "cartoon.mp4");

    private HeadlessHost Start()
    {
        var host = GameRun.Start(configure: s => s.persistent_data_path = data, scenes: list => list.Add("VideoPlayer", VideoPlayerScene.Build));
        Network.Of(host.Context).TrustCertificateForTests(server.Certificate!);
        host.Context.App.ReachabilityOverride = NetworkReachability.ViaLocalNetwork;
        host.SwitchAndFinish("Other");
        return host;
    }

    private static VideoPlayback Playback => SceneObject.Find("VideoPlayback")!.GetComponent<VideoPlayback>()!;

    [Fact]
    public void A_video_is_downloaded_once_played_from_the_cache_and_skip_leaves_for_the_next_scene()
    {
        server.Map("/v/cartoon.mp4", ServerReply.Ok(File.ReadAllBytes(Cartoon), "video/mp4"));
        using var host = Start();
        for (int run = 1; run <= 2; run++)
        {
            int completed = 0;
            new VideoHandler("Other").VideoURLAndCache(server.Url("/v/cartoon.mp4")).OnComplete(() => completed++).Play();
            host.FinishTransition("VideoPlayer");
            var playback = Playback;
            Assert.Equal(Path.GetFullPath(LoadableVideo.GetCacheRootPath() + "cartoon.mp4"), Path.GetFullPath(playback.player!.Url));
            host.StepUntil(() => playback.currentVideoIndex == 1, "the video to end", 2000);
            Assert.Equal(1, completed);
            playback.SkipVideo();
            playback.SkipVideo();
            host.FinishTransition("Other");
            Assert.Equal(1, completed);
            Assert.Null(VideoHandler.videoQueue);
            Assert.Equal(1, server.Requests("/v/cartoon.mp4"));
        }
    }

    [Fact]
    public void A_failed_download_leaves_nothing_in_the_cache_and_the_player_error_skips_to_the_next_scene()
    {
        server.Map("/v/gone.mp4", ServerReply.Status(404));
        using var host = Start();
        host.ExpectLogged(LogLevel.Error, "VideoClip");
        host.ExpectLogged(LogLevel.Error, "Video playback skipped with error");
        // The address streams when its download failed; the headless player cannot reach it.
        host.ExpectLogged(LogLevel.Error, "cannot be played");
        int completed = 0;
        var visited = new HashSet<string>();
        new VideoHandler("Other").VideoURLAndCache(server.Url("/v/gone.mp4")).OnComplete(() => completed++).Play();
        host.StepUntil(() =>
        {
            visited.Add(host.ActiveScene);
            return completed > 0 && host.ActiveScene == "Other" && !Vumo.SceneManagement.SceneLoaderBase.IsLoadingLevel();
        }, "the way back from the video scene", 1200);
        Assert.Contains("VideoPlayer", visited);
        Assert.Equal(1, completed);
        Assert.False(File.Exists(LoadableVideo.GetCacheRootPath() + "gone.mp4"));
        Assert.Empty(Directory.GetFiles(LoadableVideo.GetCacheRootPath()!));
    }

    [Fact]
    public void Request_arguments_are_checked_and_a_bundle_video_needs_bundle_storage()
    {
        using var host = Start();
        Assert.Throws<ArgumentException>(() => new VideoHandler(""));
        Assert.Throws<ArgumentException>(() => new VideoHandler("Other").VideoURLAndCache(""));
        var e = Assert.Throws<ArgumentOutOfRangeException>(() => new VideoHandler("Other").Video(0, "clip"));
        Assert.Contains("Not found bundle with index 0", e.Message);
    }
}
