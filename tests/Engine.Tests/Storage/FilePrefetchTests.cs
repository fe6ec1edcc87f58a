namespace Engine.Tests.Storage;

/// <summary>Files loaded ahead on a worker give what loading them in place gives, and say it at the same point.</summary>
public class FilePrefetchTests
{
    private const string Square = "<svg xmlns=\"http://www.w3.org/2000/svg\" width=\"40\" height=\"20\"><rect width=\"40\" height=\"20\"/></svg>";

    private static MemoryAssetSource Files() => new MemoryAssetSource()
        .Add("Art/Goods/apple.svg", Square)
        .Add("Art/Goods/broken.svg", "<svg")
        .Add("Art/Goods/pear.svg", "<svg xmlns=\"http://www.w3.org/2000/svg\" viewBox=\"0 0 30 60\" data-pivot=\"0.5 0\"/>")
        .Add("Art/Goods/pear.svg.meta.json", "{ \"pixels_per_unit\": 50 }")
        .Add("Art/Goods/plum.svg", Square)
        .Add("Art/Goods/plum.svg.meta.json", "{ not json")
        .Add("Art/Goods/_defaults.meta.json", "{ \"pixels_per_unit\": 20 }");

    private static readonly string[] Asked = { "Art/Goods/apple", "Art/Goods/broken", "Art/Goods/missing", "Art/Goods/pear", "Art/Goods/plum", "Art/Goods/apple" };

    public enum Ahead { None, Prefetched, ListFails }

    [Theory]
    [InlineData(Ahead.None)]
    [InlineData(Ahead.Prefetched)]
    [InlineData(Ahead.ListFails)]
    public void Sprites_loaded_ahead_are_the_ones_and_lines_a_load_in_place_gives(Ahead ahead)
    {
        var (expected, expectedLines) = LoadAll(Ahead.None, out _);
        var (got, lines) = LoadAll(ahead, out var beforeLoads);

        Assert.Equal(expected, got);
        if (ahead == Ahead.ListFails)
        {
            Assert.Equal("Warning The shop's goods could not be loaded ahead (InvalidOperationException - no list); its files load one by one.", lines[0]);
            lines.RemoveAt(0);
        }
        Assert.Equal(expectedLines, lines);
        Assert.Equal(3, expectedLines.Count); // the broken file, the missing one in the catalogue's own words, the bad sidecar
        Assert.Empty(beforeLoads);
    }

    private static (List<string> sprites, List<string> lines) LoadAll(Ahead ahead, out List<string> beforeLoads)
    {
        using var host = new HeadlessHost(assets: Files());
        // Said once, loaded ahead or not.
        host.ExpectLogged(LogLevel.Error, "Sprite 'Art/Goods/broken.svg' is unusable", times: 1);
        var assets = host.Context.Assets;
        if (ahead == Ahead.Prefetched) assets.PrefetchFiles<Sprite>("The shop's goods", () => Asked);
        if (ahead == Ahead.ListFails) assets.PrefetchFiles<Sprite>("The shop's goods", () => throw new InvalidOperationException("no list"));
        Thread.Sleep(ahead == Ahead.None ? 0 : 50); // the worker is done or not: the loads wait for it either way
        beforeLoads = Lines(host);
        var sprites = new List<string>();
        var seen = new List<Sprite>();
        foreach (var path in Asked)
        {
            var s = assets.LoadFile<Sprite>(path);
            if (s == null) { Log.Warning("'" + path + "' is missing"); sprites.Add(path + ": none"); continue; }
            // The same path gives the same object, loaded ahead or not.
            sprites.Add(path + ": " + s.Name + " " + s.Rect + " " + s.Pivot + " " + s.PixelsPerUnit + (seen.Contains(s) ? " again" : ""));
            seen.Add(s);
        }
        return (sprites, Lines(host));
    }

    private static List<string> Lines(HeadlessHost host)
        => host.LogCapture.Entries.Select(e => e.level + " " + e.line[(e.line.IndexOf(']') + 1)..].Trim()).ToList();
}
