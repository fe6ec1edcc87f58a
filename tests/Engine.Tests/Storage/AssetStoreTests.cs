/*
 * Checks what the asset store finds, refuses, orders, caches and logs. AssetFiles holds one table
 * of files and serves it from memory or from a temporary folder; tests taking an onDisk flag run
 * once against each source, so both must obey the same rules. Load and LoadAll look below
 * Resources, while LoadFile starts at the asset root. The settings and template tests need no such
 * table and give the host a small memory source or a registered builder instead.
 */
using System.Text;

namespace Engine.Tests.Storage;

/// <summary>An asset type of its own, so "the wrong type" has something to be wrong about.</summary>
public sealed class Blob
{
    public byte[] Data { get; }
    public Blob(byte[] data) { Data = data; }
}

/// <summary>
/// Calm is 0 and therefore what a record without a mood key ends up with; the number 1 in the
/// settings cases means Busy.
/// </summary>
public enum Mood { Calm, Busy }

/// <summary>
/// The values are public fields, which System.Text.Json skips unless IncludeFields is set, as the
/// context below does. Field names must equal the JSON keys to the letter, and a key that is absent
/// leaves 0 or null.
/// </summary>
public sealed class SampleSettings
{
    public int max_items;
    public string? title_text;
    public Mood mood;
    public List<int>? levels;
}

[System.Text.Json.Serialization.JsonSourceGenerationOptions(
    ReadCommentHandling = System.Text.Json.JsonCommentHandling.Skip, AllowTrailingCommas = true, IncludeFields = true,
    UseStringEnumConverter = true, MaxDepth = 64)]
[System.Text.Json.Serialization.JsonSerializable(typeof(SampleSettings))]
internal sealed partial class SampleSettingsJson : System.Text.Json.Serialization.JsonSerializerContext { }

/// <summary>
/// One set of asset files, served either from memory or from a real folder, so every loading rule is checked
/// against both sources.
/// </summary>
public sealed class AssetFiles : IDisposable
{
    /// <summary>
    /// Must stay above Files: static fields are initialised in the order they are written, and
    /// Files joins this array to the text of Greeting.txt. Below it, Bom would still be null at
    /// that point and the type would fail to initialise.
    /// </summary>
    public static readonly byte[] Bom = { 0xEF, 0xBB, 0xBF };

    /// <summary>
    /// Entries are chosen to be easy to get wrong: secret.txt lies outside Resources, the two
    /// .meta.json files are sidecars that must not be listed as texts, and dup exists with two
    /// extensions but is one resource path, answered by the .txt.
    /// </summary>
    private static readonly (string path, byte[] bytes)[] Files =
    {
        ("secret.txt", Utf8("outside Resources")),
        ("Resources/Text/hello.txt", Utf8("hi")),
        ("Resources/Text/Greeting.txt", Bom.Concat(Utf8("привет")).ToArray()),
        ("Resources/Data/blob.bin", new byte[] { 1, 2, 3 }),
        ("Resources/List/Zed.txt", Utf8("List/Zed")),
        ("Resources/List/a.txt", Utf8("List/a")),
        ("Resources/List/a-b.txt", Utf8("List/a-b")),
        ("Resources/List/v1.2.txt", Utf8("List/v1.2")),
        ("Resources/List/dup.txt", Utf8("List/dup")),
        ("Resources/List/dup.json", Utf8("List/dup as json")),
        ("Resources/List/sub/c.txt", Utf8("List/sub/c")),
        ("Resources/List/a.meta.json", Utf8("{\"pixels_per_unit\": 100}")),
        ("Resources/List/_defaults.meta.json", Utf8("{}")),
        ("Resources/List/x.bin", new byte[] { 9 }),
    };

    /// <summary>
    /// Null when the files are served from memory, in which case Dispose has nothing to delete.
    /// </summary>
    private readonly string? folder;
    public IAssetSource Source { get; }
    public string? OutsideFile { get; }

    public AssetFiles(bool onDisk)
    {
        if (!onDisk)
        {
            var memory = new MemoryAssetSource();
            foreach (var (path, bytes) in Files) memory.Add(path, bytes);
            Source = memory;
            return;
        }
        // Twelve hex digits of a new Guid keep test runs in parallel from sharing a folder.
        folder = Path.Combine(Path.GetTempPath(), "shoppingtrip-assets-" + Guid.NewGuid().ToString("N")[..12]);
        // The asset root is one level down, which leaves room for a file that is on disk but
        // outside it.
        string root = Path.Combine(folder, "assets");
        foreach (var (path, bytes) in Files)
        {
            string full = Path.Combine(root, path.Replace('/', Path.DirectorySeparatorChar));
            Directory.CreateDirectory(Path.GetDirectoryName(full)!);
            // Written as raw bytes, so the byte order mark and the binary files match the memory
            // source exactly.
            File.WriteAllBytes(full, bytes);
        }
        // This is where "../outside" would lead from the asset root. Because the file exists, a
        // null result there means the path was refused, not that nothing was found.
        OutsideFile = Path.Combine(folder, "outside.txt");
        File.WriteAllText(OutsideFile, "outside the asset root");
        Source = new FolderAssetSource(root);
    }

    /// <summary>
    /// The .bin loader has to be registered before anything is loaded, or the store would not know
    /// how to make a Blob. The caller disposes the host.
    /// </summary>
    public HeadlessHost Host()
    {
        var host = new HeadlessHost(assets: Source);
        host.Context.Assets.RegisterLoader(new[] { ".bin" }, r => new Blob(r.Bytes()));
        return host;
    }

    private static byte[] Utf8(string s) => Encoding.UTF8.GetBytes(s);

    public void Dispose()
    {
        if (folder == null) return;
        // An IOException, such as from a file still in use, is swallowed so that leftover
        // temporary files do not fail a test that passed.
        try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
    }
}

public class AssetStoreTests
{
    /// <summary>
    /// False stands for the memory source, true for the folder on disk.
    /// </summary>
    public static TheoryData<bool> Sources => new() { false, true };

    /// <summary>
    /// Runs 19 cases against both sources, giving 38 rows. Cases that expect a hit reduce the asset
    /// to a string; most that expect a miss return the asset itself, so finding one fails the test
    /// at the cast to string.
    /// </summary>
    public static IEnumerable<object?[]> LoadCases()
    {
        var cases = new (string name, Func<AssetStore, object?> load, string? expected)[]
        {
            ("a text asset", a => a.Load<TextAsset>("Text/hello")?.Text, "hi"),
            ("as any object", a => (a.Load<object>("Text/hello") as TextAsset)?.Text, "hi"),
            ("a missing path", a => a.Load<TextAsset>("Text/goodbye"), null),
            ("a missing folder", a => a.Load<TextAsset>("Nowhere/hello"), null),
            ("an empty path", a => a.Load<TextAsset>(""), null),
            ("the wrong case of the file", a => a.Load<TextAsset>("Text/Hello"), null),
            ("the wrong case of the folder", a => a.Load<TextAsset>("text/hello"), null),
            ("with its extension", a => a.Load<TextAsset>("Text/hello.txt"), null),
            ("text asked for as another type", a => a.Load<Blob>("Text/hello"), null),
            ("another type asked for as text", a => a.Load<TextAsset>("Data/blob"), null),
            ("another registered type", a => a.Load<Blob>("Data/blob")?.Data.Length.ToString(), "3"),
            ("up and out of Resources", a => a.Load<TextAsset>("../secret"), null),
            ("up and back in", a => a.Load<TextAsset>("Text/../Text/hello"), null),
            ("a dot folder", a => a.Load<TextAsset>("./Text/hello"), null),
            ("an empty path segment", a => a.Load<TextAsset>("Text//hello"), null),
            ("a backslash", a => a.Load<TextAsset>("Text\\hello"), null),
            ("under the root up and out", a => a.LoadFile<TextAsset>("../outside"), null),
            ("an absolute path", a => a.LoadFile<TextAsset>("/etc/hostname"), null),
            ("under the root", a => a.LoadFile<TextAsset>("secret")?.Text, "outside Resources"),
        };
        foreach (var onDisk in new[] { false, true })
            foreach (var (name, load, expected) in cases)
                yield return new object?[] { (onDisk ? "folder: " : "memory: ") + name, onDisk, load, expected };
    }

    [Theory]
    [MemberData(nameof(LoadCases))]
    public void Load_finds_exactly_the_path_asked_for(string name, bool onDisk, Func<AssetStore, object?> load, string? expected)
    {
        // Declared before the host so that it is disposed after it: the host is gone before the
        // folder is deleted.
        using var files = new AssetFiles(onDisk);
        using var host = files.Host();

        object? result = null;
        // A bad path must give null and not an exception, so anything thrown is caught here and
        // asserted on separately.
        var e = Record.Exception(() => result = load(host.Context.Assets));

        Assert.Null(e);
        Assert.True(expected == (string?)result, name + ": got " + (result ?? "null"));
    }

    [Theory]
    [MemberData(nameof(Sources))]
    public void Paths_that_leave_their_folder_are_refused_with_a_log_line(bool onDisk)
    {
        using var files = new AssetFiles(onDisk);
        using var host = files.Host();

        // The file secret.txt does exist at that place, so null shows a refusal. The log line
        // carries the path with the Resources prefix that Load puts in front.
        Assert.Null(host.Context.Assets.Load<TextAsset>("../secret"));
        Assert.Empty(host.Context.Assets.LoadAll<TextAsset>("../"));

        Assert.True(host.LogCapture.Contains(LogLevel.Warning, "Asset path refused: 'Resources/../secret'"));
        Assert.True(host.LogCapture.Contains(LogLevel.Warning, "Asset folder refused"));
    }

    [Theory]
    [MemberData(nameof(Sources))]
    public void LoadAll_goes_down_the_folder_in_ordinal_order_of_resource_paths(bool onDisk)
    {
        using var files = new AssetFiles(onDisk);
        using var host = files.Host();
        var assets = host.Context.Assets;

        // The result is not sorted here, so the order is the store's own. Z (90) comes before a
        // (97). Compared with extensions, "a-b.txt" would come before "a.txt", since "-" is 45 and
        // "." is 46; compared as resource paths, "a" is a prefix of "a-b" and comes first.
        var texts = assets.LoadAll<TextAsset>("List").Select(t => t.Text);

        // "Zed" before "a" (ordinal, not culture order); "a" before "a-b" (the path, not the file name with its
        // extension); "v1.2" keeps its inner dot; "dup" counts once; sidecars and other types are left out.
        Assert.Equal(new[] { "List/Zed", "List/a", "List/a-b", "List/dup", "List/sub/c", "List/v1.2" }, texts);
        // A trailing slash on the folder is accepted, and asking for Blob picks x.bin out of the
        // same folder.
        Assert.Single(assets.LoadAll<Blob>("List/"));
        // Casing counts for folders too, even where the file system itself would ignore it.
        Assert.Empty(assets.LoadAll<TextAsset>("list"));
        Assert.Empty(assets.LoadAll<TextAsset>("Nowhere"));
    }

    [Theory]
    [MemberData(nameof(Sources))]
    public void One_path_always_gives_the_same_object(bool onDisk)
    {
        using var files = new AssetFiles(onDisk);
        using var host = files.Host();
        var assets = host.Context.Assets;

        var first = assets.Load<TextAsset>("Text/hello");

        Assert.NotNull(first);
        Assert.Same(first, assets.Load<TextAsset>("Text/hello"));
        // Asking for a wider type must not create a second object, and LoadAll below has to hand
        // out the same one as well.
        Assert.Same(first, assets.Load<object>("Text/hello"));
        Assert.Same(first, assets.LoadAll<TextAsset>("Text").Single(t => t.Name == "hello"));
    }

    [Theory]
    [MemberData(nameof(Sources))]
    public void A_text_asset_drops_its_byte_order_mark_from_the_text_only(bool onDisk)
    {
        using var files = new AssetFiles(onDisk);
        using var host = files.Host();

        var text = host.Context.Assets.Load<TextAsset>("Text/Greeting");

        Assert.NotNull(text);
        Assert.Equal("привет", text.Text);
        Assert.Equal("Greeting", text.Name);
        // Bytes keeps the file as it was, mark included, while Text starts at the first letter.
        Assert.Equal(AssetFiles.Bom, text.Bytes.Take(3));
    }

    /// <summary>
    /// A max_items of -1 is the sign for "no record expected". A missing file gives null quietly,
    /// but a file that is there and cannot be read, even an empty one, gives null and an error. The
    /// error column holds just a part of the expected line.
    /// </summary>
    public static TheoryData<string, string?, string?, int, string?, Mood, string?> SettingsCases => new()
    {
        // case, Settings.json, Settings.txt → max_items, title_text, mood (or null record when max_items is -1), logged error
        { "exact names", "{\"max_items\": 5, \"title_text\": \"Shop\", \"mood\": \"Busy\", \"levels\": [1, 2]}", null, 5, "Shop", Mood.Busy, null },
        { "other casings are not the field", "{\"Max_Items\": 5, \"maxItems\": 6, \"MAX_ITEMS\": 7, \"title_text\": \"Shop\"}", null, 0, "Shop", Mood.Calm, null },
        { "unknown members are ignored", "{\"max_items\": 5, \"colour\": \"red\", \"nested\": {\"a\": [1]}}", null, 5, null, Mood.Calm, null },
        { "an enum as a number", "{\"mood\": 1}", null, 0, null, Mood.Busy, null },
        { "an enum as a name", "{\"mood\": \"Busy\"}", null, 0, null, Mood.Busy, null },
        { "a byte order mark", "\uFEFF{\"max_items\": 3}", null, 3, null, Mood.Calm, null },
        { "the .json file, not a .txt beside it", "{\"max_items\": 4}", "not json at all", 4, null, Mood.Calm, null },
        { "missing", null, null, -1, null, Mood.Calm, null },
        { "only a .txt", null, "{\"max_items\": 4}", -1, null, Mood.Calm, null },
        { "malformed", "{\"max_items\": 5", null, -1, null, Mood.Calm, "Settings 'Game/Settings' are malformed" },
        { "a field of the wrong type", "{\"max_items\": \"many\"}", null, -1, null, Mood.Calm, "are malformed" },
        { "an enum name that does not exist", "{\"mood\": \"Sleepy\"}", null, -1, null, Mood.Calm, "are malformed" },
        { "empty", "", null, -1, null, Mood.Calm, "are malformed" },
    };

    [Theory]
    [MemberData(nameof(SettingsCases))]
    public void LoadSettings_reads_typed_records(string name, string? json, string? txt, int maxItems, string? title, Mood mood, string? error)
    {
        var source = new MemoryAssetSource();
        // A null column means the file is not there at all, which differs from the "empty" row,
        // where it exists with no content.
        if (json != null) source.Add("Resources/Game/Settings.json", json);
        if (txt != null) source.Add("Resources/Game/Settings.txt", txt);
        using var host = new HeadlessHost(assets: source);

        var s = host.Context.Assets.LoadSettings("Game/Settings", SampleSettingsJson.Default.SampleSettings);

        if (maxItems < 0) Assert.True(s == null, name + ": expected no record");
        else
        {
            Assert.True(s != null, name + ": expected a record");
            Assert.True(maxItems == s.max_items, name + ": max_items " + s.max_items);
            Assert.True(title == s.title_text, name + ": title_text " + s.title_text);
            Assert.True(mood == s.mood, name + ": mood " + s.mood);
        }
        // Rows without an expected error also require a log free of errors, so a missing file must
        // not be reported as one.
        if (error == null) host.LogCapture.AssertNoErrors();
        else Assert.True(host.LogCapture.Contains(LogLevel.Error, error), name + ": no error logged");
    }

    [Fact]
    public void Each_settings_read_is_a_fresh_record()
    {
        using var host = new HeadlessHost(assets: new MemoryAssetSource().Add("Resources/S.json", "{\"max_items\": 5}"));
        var assets = host.Context.Assets;

        // Changes the first record and throws it away. If settings were cached like other assets,
        // the next read would give 99 instead of 5.
        assets.LoadSettings("S", SampleSettingsJson.Default.SampleSettings)!.max_items = 99;

        Assert.Equal(5, assets.LoadSettings("S", SampleSettingsJson.Default.SampleSettings)!.max_items);
    }

    [Fact]
    public void A_template_is_built_once_on_first_load_and_only_under_its_exact_path()
    {
        // A started host is needed because the static Assets calls below must reach the same store
        // as host.Context.Assets.
        using var host = HeadlessHost.Started();
        int builds = 0;
        host.Context.Assets.RegisterTemplate("Prefabs/Basket", () =>
        {
            builds++;
            var root = new SceneObject("Basket");
            root.AddComponent<Recorder>();
            return root;
        });
        // Registering a template only stores the builder; nothing is built until the first load.
        Assert.Equal(0, builds);

        var basket = host.Context.Assets.Load<SceneObject>("Prefabs/Basket");

        Assert.NotNull(basket);
        Assert.Same(basket, Assets.Load<SceneObject>("Prefabs/Basket"));
        // Asking for a component type gives the component on the template's root object, not a new
        // build.
        Assert.Same(basket.GetComponent<Recorder>(), Assets.Load<Recorder>("Prefabs/Basket"));
        Assert.Null(Assets.Load<SceneObject>("Prefabs/basket"));
        Assert.Null(Assets.Load<SceneObject>("Prefabs/Cart"));
        // Checked last, after three loads that hit and two that miss, so neither repeated nor
        // failed lookups may run the builder again.
        Assert.Equal(1, builds);
    }
}
