using System.Text;
using Engine;
using Engine.Testing;
using Vumo.AppStore;
using Xunit;

namespace Game.Tests.Services;

public class StoreInformationTests
{
    private const string Good = "{\"resultCount\":1,\"results\":[{\"trackName\":\"Shopping Trip\",\"description\":\"Go shopping\",\"bundleId\":\"org.example.shoppingtrip\",\"trackId\":123456,\"artistId\":\"77\",\"version\":\"1.0.0\",\"artworkUrl100\":\"https://img.example/icon.png\"}]}";

    private static HeadlessHost Start() => GameRun.StartFlow(configure: s => s.platform = "Android");

    private static StoreInformation.Record? LoadFrom(HeadlessHost host, LoopbackHttpServer server, out bool answered)
    {
        StoreInformation.Record? got = null;
        bool done = false;
        StoreInformation.Load(r => { got = r; done = true; }, server.Url("/lookup"));
        var limit = DateTime.UtcNow.AddSeconds(30);
        while (!done && DateTime.UtcNow < limit)
        {
            Thread.Sleep(2);
            host.Step();
        }
        answered = done;
        return got;
    }

    // what the server answers, the name expected (null: refused and logged)
    public static TheoryData<string, string?> Answers => new()
    {
        { Good, "Shopping Trip" },
        { "{\"trackName\":\"Plain\",\"bundleId\":\"org.example.plain\"}", "Plain" },
        { "{\"results\":[{\"trackName\":", null },
        { "<html>not json</html>", null },
        { "[1,2,3]", null },
        { "{\"results\":[]}", null },
        { "{\"results\":\"none\"}", null },
        { "{\"trackName\":[\"a\"],\"bundleId\":17}", null },
        { "{\"trackName\":\"Evil\",\"bundleId\":\"../../etc/passwd\"}", null },
        { "{\"trackName\":\"Evil\",\"trackId\":\"12; drop\"}", null },
    };

    [Theory]
    [MemberData(nameof(Answers))]
    public void Store_answers_are_read_or_refused_with_one_line(string body, string? name)
    {
        using var host = Start();
        using var server = new LoopbackHttpServer().Map("/lookup", ServerReply.Ok(body));
        if (name == null) host.ExpectLogged(LogLevel.Warning, new System.Text.RegularExpressions.Regex("Store information refused"), 1);
        var record = LoadFrom(host, server, out bool answered);
        Assert.True(answered);
        Assert.Equal(name, record?.trackName);
        string cache = Path.Combine(Application.TemporaryCachePath, ApplicationInfo.cacheFileName);
        Assert.Equal(name != null, File.Exists(cache));
    }

    [Fact]
    public void A_huge_answer_is_refused_and_the_cache_kept()
    {
        using var host = Start();
        string cache = Path.Combine(Application.TemporaryCachePath, ApplicationInfo.cacheFileName);
        Directory.CreateDirectory(Path.GetDirectoryName(cache)!);
        File.WriteAllText(cache, Good);
        var huge = Good.Replace("Go shopping", new string('x', (int)StoreInformation.maxAnswerBytes));
        using var server = new LoopbackHttpServer().Map("/lookup", ServerReply.Ok(huge));
        host.ExpectLogged(LogLevel.Warning, new System.Text.RegularExpressions.Regex("larger than"), 1);
        Assert.Null(LoadFrom(host, server, out _));
        Assert.Equal(Good, File.ReadAllText(cache));
    }

    [Fact]
    public void A_slow_store_times_out_on_the_engine_clock()
    {
        using var host = Start();
        using var server = new LoopbackHttpServer().Map("/lookup", ServerReply.Stall());
        host.ExpectLogged(LogLevel.Warning, new System.Text.RegularExpressions.Regex("Store information not loaded: Timeout"), 1);
        bool done = false;
        StoreInformation.Load(r => { Assert.Null(r); done = true; }, server.Url("/lookup"), timeout: 1);
        host.StepUntil(() => done, "the time-out", maxFrames: (int)(10 / host.FrameDt));
    }

    [Theory]
    [InlineData("https://img.example/icon.png")]
    [InlineData("https://img.example/../../../../etc/passwd")]
    [InlineData("https://img.example/a%2F..%2F..%2Fb.png")]
    [InlineData("https://img.example/C:\\Windows\\x.png")]
    public void Icon_cache_names_stay_in_the_icon_folder(string url)
    {
        using var host = Start();
        string path = StoreInformation.IconCachePath(url);
        string folder = Path.GetFullPath(Path.Combine(Application.TemporaryCachePath, StoreInformation.iconFolder)) + Path.DirectorySeparatorChar;
        Assert.StartsWith(folder, Path.GetFullPath(path));
        Assert.Matches("^[0-9a-f]{64}\\.png$", Path.GetFileName(path));
        Assert.NotEqual(path, StoreInformation.IconCachePath(url + "?2"));
    }

    [Fact]
    public void The_last_page_advert_shows_the_store_record_and_its_icon_from_the_server()
    {
        using var host = Start();
        using var server = new LoopbackHttpServer();
        var png = new byte[] { 0x89, 0x50, 0x4E, 0x47, 1, 2, 3 };
        string body = Good.Replace("https://img.example/icon.png", server.Url("/icon.png"));
        server.Map("/lookup", ServerReply.Ok(body)).Map("/icon.png", ServerReply.Ok(png, "image/png"));
        // A loopback icon is plain http; only https pictures are taken from a real store.
        var record = StoreInformation.Parse(body, out _)!;
        Assert.Equal("", record.artworkUrl100);

        LastPageAd.Init(server.Url("/lookup"));
        var limit = DateTime.UtcNow.AddSeconds(30);
        while (LastPageAd.content == null && DateTime.UtcNow < limit) { Thread.Sleep(2); host.Step(); }
        var ad = LastPageAd.content!;
        Assert.Equal("Shopping Trip", ad.headline);
        Assert.Equal("Go shopping", ad.adText);
        Assert.Equal(LastPageAdContent.androidStore + "org.example.shoppingtrip", ad.destinationURL);
        Assert.True(File.Exists(Path.Combine(Application.TemporaryCachePath, LastPageAd.cacheFileName)));

        // The next start reads the advert from its cache before any answer.
        Assert.True(LastPageAd.TryInitFromCache());
        Assert.Equal("Shopping Trip", LastPageAd.content!.headline);

        bool iconDone = false;
        string? icon = null;
        StoreInformation.CacheIcon(server.Url("/icon.png"), p => { icon = p; iconDone = true; });
        while (!iconDone && DateTime.UtcNow < limit) { Thread.Sleep(2); host.Step(); }
        Assert.Equal(StoreInformation.IconCachePath(server.Url("/icon.png")), icon);
        Assert.Equal(png, File.ReadAllBytes(icon!));
    }

    [Fact]
    public void A_corrupt_advert_cache_is_reported_and_left()
    {
        using var host = Start();
        string path = Path.Combine(Application.TemporaryCachePath, LastPageAd.cacheFileName);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, "{\"headline\":");
        host.ExpectLogged(LogLevel.Warning, new System.Text.RegularExpressions.Regex("Last Page Ad cache unreadable"), 1);
        Assert.False(LastPageAd.TryInitFromCache());
        Assert.Equal("{\"headline\":", File.ReadAllText(path));
    }
}
