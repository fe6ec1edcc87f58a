/*
 * Covers bundle files from packing to download: BundlePacker output is opened, read and unloaded,
 * damaged or forbidden archives are refused, and requests go through the on-disk cache.
 * BundleFixtures makes the input, either a real pack from a small folder or a hand-built ZIP whose
 * description a test can falsify. The archive tests open files straight from disk, while the cache
 * tests serve them from a loopback HTTP server and look at what lands in the cache folder. Both
 * step their host until the asynchronous work is done, since loads and requests finish only as
 * frames run.
 */
using System.IO.Compression;
using System.Text;
using Engine.Testing;

namespace Engine.Tests.Networking;

/// <summary>Bundle fixtures made with the packer, and hostile archives made by hand.</summary>
internal static class BundleFixtures
{
    /// <summary>
    /// Builds a rising ramp that restarts every 100 samples, two bytes a sample; the default of 800
    /// is the length a test later reads from the clip.
    /// </summary>
    public static byte[] Wav(int samples = 800)
        => WavBytes.Make(1, 16, 8000, 1, Enumerable.Range(0, samples).SelectMany(i => BitConverter.GetBytes((short)(i % 100 * 100))).ToArray());

    /// <summary>
    /// Its width of 40 is what the sprite test expects back.
    /// </summary>
    public static byte[] Svg => Encoding.UTF8.GetBytes("<svg xmlns=\"http://www.w3.org/2000/svg\" width=\"40\" height=\"20\"><rect width=\"40\" height=\"20\"/></svg>");

    /// <summary>A folder with a voice, a picture and a text, packed into <paramref name="output"/>.</summary>
    public static BundleManifestEntry Pack(string root, string output, string text = "{\"hello\": 1}")
    {
        // The random part gives each call a source folder of its own, so packing twice to the same
        // output cannot mix files from both calls.
        string src = Path.Combine(root, "src-" + Path.GetFileName(output) + "-" + Guid.NewGuid().ToString("N")[..6]);
        Directory.CreateDirectory(Path.Combine(src, "Voices"));
        File.WriteAllBytes(Path.Combine(src, "Voices", "hello.wav"), Wav());
        File.WriteAllBytes(Path.Combine(src, "flag.svg"), Svg);
        File.WriteAllText(Path.Combine(src, "words.json"), text);
        return BundlePacker.PackFolder(src, output);
    }

    /// <summary>A ZIP with a description listing every entry correctly unless the case says otherwise.</summary>
    public static byte[] Zip(IEnumerable<(string entry, byte[] bytes)> entries, Func<BundleInfo, string>? describe = null, CompressionLevel level = CompressionLevel.Optimal)
    {
        // Copied to a list because the entries are gone through twice, once for the description
        // and once for the data.
        var list = entries.ToList();
        // Describes the entries truthfully, with real sizes and hashes, so that a refusal comes
        // from the one thing a case spoils. Files of an unknown type are listed as "text", which
        // keeps the description well formed even for a library or a script. The asset name here
        // keeps its extension, unlike the names the packer gives.
        var info = new BundleInfo
        {
            format = 1,
            name = "hostile",
            assets = list.Select(e => new BundleAssetInfo
            {
                name = e.entry, type = BundleAssetTypes.ForFile(e.entry) ?? "text", entry = e.entry, size = e.bytes.Length, sha256 = Sha256Hex.Of(e.bytes),
            }).ToList(),
        };
        // The callback may change the info and serialize it, or return any text at all, including
        // broken JSON.
        string description = describe?.Invoke(info) ?? System.Text.Json.JsonSerializer.Serialize(info, BundleJson.Default.BundleInfo);
        using var m = new MemoryStream();
        // The archive writes its directory when disposed, so this block must end before the bytes
        // are taken; leaveOpen keeps the memory stream usable afterwards.
        using (var zip = new ZipArchive(m, ZipArchiveMode.Create, leaveOpen: true))
        {
            void Add(string name, byte[] b)
            {
                // Closed before the next entry is created, as a ZIP being written allows one open
                // entry at a time.
                using var s = zip.CreateEntry(name, level).Open();
                s.Write(b);
            }
            Add(BundleInfo.EntryName, Encoding.UTF8.GetBytes(description));
            foreach (var (entry, bytes) in list) Add(entry, bytes);
        }
        return m.ToArray();
    }
}

/// <summary>
/// The test framework makes a new instance for each case, so every case has its own host and
/// disposes it, which is also when undeclared log errors surface.
/// </summary>
public sealed class BundleArchiveTests : IDisposable
{
    private readonly HeadlessHost host = HeadlessHost.Started();
    private string Root => host.Context.Paths.TemporaryCache;

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Steps the host for at most 500 frames until the load is done. The result is null when the
    /// file was refused, so callers that expect a bundle add "!".
    /// </summary>
    private Bundle? Open(string path)
    {
        var op = Bundles.LoadFromFileAsync(path);
        Assert.True(host.RunUntil(() => op.IsDone, 500));
        return op.Bundle;
    }

    [Fact]
    public void A_packed_folder_loads_every_asset_by_name_and_type_and_unload_ends_their_life()
    {
        string file = Path.Combine(Root, "out", "pack.bundle");
        var entry = BundleFixtures.Pack(Root, file);
        // The entry's hash and size describe the whole packed file, not the assets in it.
        Assert.Equal(Sha256Hex.OfFile(file), entry.sha256);
        Assert.Equal(new FileInfo(file).Length, entry.size);

        var bundle = Open(file)!;
        // Names keep their folder and lose their extension. In ordinal order the capital V comes
        // before the lower-case letters.
        Assert.Equal(new[] { "Voices/hello", "flag", "words" }, bundle.AssetNames.Order(StringComparer.Ordinal));
        var clip = bundle.Load<AudioClip>("Voices/hello")!;
        Assert.Equal(800, clip.Samples);
        // A second load gives back the same object, so destroying it later reaches every holder.
        Assert.Same(clip, bundle.Load<AudioClip>("Voices/hello"));
        var sprite = bundle.Load<Sprite>("flag")!;
        Assert.Equal(40, sprite.Rect.Width);
        Assert.Equal("{\"hello\": 1}", bundle.Load<TextAsset>("words")!.Text);
        // An asset asked for as the wrong type gives null, just like an unknown name.
        Assert.Null(bundle.Load<Sprite>("words"));
        Assert.Equal(BundleFixtures.Wav(), bundle.LoadBytes("Voices/hello"));
        Assert.Null(bundle.Load<AudioClip>("nothing"));

        var one = bundle.LoadAsync<TextAsset>("words");
        var all = bundle.LoadAllAsync<AudioClip>();
        // Still pending right after the call, even though the one clip is already loaded.
        Assert.False(all.IsDone);
        Assert.True(host.RunUntil(() => one.IsDone && all.IsDone, 500));
        Assert.Equal("{\"hello\": 1}", one.Asset!.Text);
        // The asynchronous way shares the loaded objects with the direct one.
        Assert.Same(clip, Assert.Single(all.Assets));

        bundle.Unload(destroyAssets: true);
        Assert.False(clip.IsAlive);
        Assert.False(sprite.IsAlive);
        // An unloaded bundle answers null and does not throw.
        Assert.Null(bundle.Load<AudioClip>("Voices/hello"));
    }

    [Fact]
    public void A_bundled_video_plays_from_a_file_named_by_its_content()
    {
        var clips = new List<VideoClip>();
        foreach (var tag in new[] { "one", "two" })
        {
            // The two movies differ only in their last letters and share the entry name, so files
            // named after the entry would collide; different paths show that the content decides.
            var movie = Encoding.ASCII.GetBytes("\0\0\0\x18ftypisom" + tag);
            string file = Path.Combine(Root, tag + ".bundle");
            BundlePacker.Write(file, tag, new[] { ("Video/intro.mp4", movie) });
            var bundle = Open(file)!;
            var op = bundle.LoadAsync<VideoClip>("Video/intro");
            Assert.True(host.RunUntil(() => op.IsDone, 500));
            var clip = op.Asset!;
            // The clip takes only the last part of the asset name "Video/intro".
            Assert.Equal("intro", clip.Name);
            Assert.Equal(movie, File.ReadAllBytes(clip.Path));
            Assert.Null(bundle.Load<AudioClip>("Video/intro"));
            clips.Add(clip);
        }
        Assert.NotEqual(clips[0].Path, clips[1].Path);
    }

    [Fact]
    public void Unloading_without_destroying_keeps_the_assets_usable()
    {
        string file = Path.Combine(Root, "keep.bundle");
        BundleFixtures.Pack(Root, file);
        var bundle = Open(file)!;
        var sprite = bundle.Load<Sprite>("flag")!;
        bundle.Unload(destroyAssets: false);
        Assert.True(sprite.IsAlive);
        // The picture's bytes can still be read, so the texture does not depend on the bundle
        // staying open.
        Assert.Equal(BundleFixtures.Svg, sprite.Texture.ReadBytes());
    }

    [Fact]
    public void The_manifest_bundle_lists_the_build_in_order()
    {
        string src = Path.Combine(Root, "build-src");
        // Listed out of order, so the sorted result below cannot come from the order in which the
        // folders were made.
        foreach (var name in new[] { "russian.locale", "english.locale", "nonlanguage.locale" })
        {
            Directory.CreateDirectory(Path.Combine(src, name));
            File.WriteAllBytes(Path.Combine(src, name, "beep.wav"), BundleFixtures.Wav(10));
        }
        string outFolder = Path.Combine(Root, "build");
        // The last argument names the manifest's own bundle, which is opened next. The entries are
        // sorted by name, so entries[0] below is english.locale.
        var entries = BundlePacker.PackBuild(src, outFolder, "StandaloneLinuxBundles");

        var manifest = Open(Path.Combine(outFolder, "StandaloneLinuxBundles"))!.Load<BundleManifest>(BundleManifest.AssetName)!;
        Assert.Equal(new[] { "english.locale", "nonlanguage.locale", "russian.locale" }, manifest.GetAllBundles());
        Assert.Equal(VersionHash.Parse(entries[0].hash), manifest.GetHash("english.locale"));
        // The checksum is taken over the packed file as it lies on disk.
        Assert.Equal(Crc32.Compute(File.ReadAllBytes(Path.Combine(outFolder, "english.locale"))), manifest.Find("english.locale")!.crc);
        // A bundle missing from the manifest gives a zero hash and no exception.
        Assert.True(manifest.GetHash("german.locale").IsZero);

        // Packing the same content again gives the same bytes, so the same version.
        var again = BundlePacker.PackFolder(Path.Combine(src, "english.locale"), Path.Combine(Root, "again"), "english.locale");
        Assert.Equal(entries[0].hash, again.hash);
    }

    [Fact]
    public void A_malformed_manifest_gives_none_and_one_line()
    {
        string file = Path.Combine(Root, "BrokenBundles");
        Directory.CreateDirectory(Root);
        // The archive itself is valid: the callback relabels the JSON entry as the manifest, so
        // only its content is wrong, a number where a name belongs.
        File.WriteAllBytes(file, BundleFixtures.Zip(new[] { ("BundleManifest.json", Encoding.UTF8.GetBytes("{\"bundles\": [{\"name\": 5}]}")) }, i =>
        {
            i.assets[0].name = BundleManifest.AssetName;
            i.assets[0].type = BundleAssetTypes.Manifest;
            return System.Text.Json.JsonSerializer.Serialize(i, BundleJson.Default.BundleInfo);
        }));
        // Opening succeeds and only loading the manifest fails, so this one error is the whole
        // complaint.
        host.ExpectLogged(LogLevel.Error, "manifest is malformed", times: 1);
        var bundle = Open(file)!;
        Assert.Null(bundle.Load<BundleManifest>(BundleManifest.AssetName));
        Assert.Null(bundle.Load<TextAsset>(BundleManifest.AssetName));
    }

    [Fact]
    public void A_manifest_with_holes_keeps_its_named_bundles_and_says_what_it_dropped()
    {
        string file = Path.Combine(Root, "HoleyBundles");
        Directory.CreateDirectory(Root);
        // Four entries: a null and one with a null name are dropped, which makes the 2 in the
        // warning, while a and b stay. Their null hash, null dependency list and null dependency
        // are read as zero, empty and absent.
        var json = "{\"bundles\": [null, {\"name\": null}, {\"name\": \"a\", \"hash\": null, \"dependencies\": null}, {\"name\": \"b\", \"dependencies\": [null, \"a\"]}]}";
        File.WriteAllBytes(file, BundleFixtures.Zip(new[] { ("BundleManifest.json", Encoding.UTF8.GetBytes(json)) }, i =>
        {
            i.assets[0].name = BundleManifest.AssetName;
            i.assets[0].type = BundleAssetTypes.Manifest;
            return System.Text.Json.JsonSerializer.Serialize(i, BundleJson.Default.BundleInfo);
        }));
        host.ExpectLogged(LogLevel.Warning, "2 manifest entries without a name were dropped", times: 1);
        var manifest = Open(file)!.Load<BundleManifest>(BundleManifest.AssetName)!;
        Assert.Equal(new[] { "a", "b" }, manifest.GetAllBundles());
        Assert.Empty(manifest.GetDependencies("a"));
        Assert.Equal(new[] { "a" }, manifest.GetDependencies("b"));
        Assert.Equal(VersionHash.Zero, manifest.GetHash("a"));
    }

    [Fact]
    public void The_packer_refuses_files_no_bundle_may_carry()
    {
        string src = Path.Combine(Root, "with-code");
        Directory.CreateDirectory(src);
        File.WriteAllBytes(Path.Combine(src, "plugin.dll"), new byte[] { 1 });
        Assert.Throws<ArgumentException>(() => BundlePacker.PackFolder(src, Path.Combine(Root, "never")));
        // A refused folder must not leave a half-written output file behind.
        Assert.False(File.Exists(Path.Combine(Root, "never")));
    }

    private static readonly byte[] Text = Encoding.UTF8.GetBytes("{}");

    /// <summary>
    /// Each case starts from a correct archive and spoils one thing: a path, a file kind, the
    /// description or the raw bytes. To add a case, use the callback of Zip for a false description
    /// and leave the rest true.
    /// </summary>
    public static TheoryData<string, byte[]> Hostile()
    {
        var good = BundleFixtures.Zip(new[] { ("a.json", Text) });
        // Works on a copy, because the intact bytes are still needed for the truncated case and
        // the one without a description.
        var corrupt = (byte[])good.Clone();
        // Flips bits in 20 bytes near the start, within the archive's first entry, which is the
        // description. XOR with a nonzero value changes every one of them.
        for (int i = 40; i < 60; i++) corrupt[i] ^= 0x5A;
        // Some cases depend on their numbers. The 8 MiB of zeros shrink to a few kilobytes, so the
        // stored size says little about the unpacked one; the 4100 entries exceed the default
        // entry limit; and cutting the archive in half removes the directory a ZIP keeps at its
        // end.
        return new TheoryData<string, byte[]>
        {
            { "parent path", BundleFixtures.Zip(new[] { ("../escape.json", Text) }) },
            { "nested parent path", BundleFixtures.Zip(new[] { ("a/../../escape.json", Text) }) },
            { "absolute path", BundleFixtures.Zip(new[] { ("/etc/escape.json", Text) }) },
            { "backslash", BundleFixtures.Zip(new[] { ("a\\b.json", Text) }) },
            { "drive letter", BundleFixtures.Zip(new[] { ("C:x.json", Text) }) },
            { "library", BundleFixtures.Zip(new[] { ("Plugin.dll", new byte[] { 1, 2 }) }) },
            { "script", BundleFixtures.Zip(new[] { ("run.sh", Encoding.UTF8.GetBytes("rm -rf ~")) }) },
            { "executable named as a picture", BundleFixtures.Zip(new[] { ("cat.png", new byte[] { (byte)'M', (byte)'Z', 0x90, 0 }) }) },
            { "elf named as a sound", BundleFixtures.Zip(new[] { ("beep.ogg", new byte[] { 0x7F, (byte)'E', (byte)'L', (byte)'F', 2 }) }) },
            { "type that does not fit", BundleFixtures.Zip(new[] { ("a.json", Text) }, i => { i.assets[0].type = "audio"; return System.Text.Json.JsonSerializer.Serialize(i, BundleJson.Default.BundleInfo); }) },
            { "unknown type", BundleFixtures.Zip(new[] { ("a.json", Text) }, i => { i.assets[0].type = "script"; return System.Text.Json.JsonSerializer.Serialize(i, BundleJson.Default.BundleInfo); }) },
            { "unlisted entry", BundleFixtures.Zip(new[] { ("a.json", Text) }, i => { i.assets.Clear(); return System.Text.Json.JsonSerializer.Serialize(i, BundleJson.Default.BundleInfo); }) },
            { "wrong hash", BundleFixtures.Zip(new[] { ("a.json", Text) }, i => { i.assets[0].sha256 = new string('0', 64); return System.Text.Json.JsonSerializer.Serialize(i, BundleJson.Default.BundleInfo); }) },
            { "wrong size", BundleFixtures.Zip(new[] { ("a.json", Text) }, i => { i.assets[0].size = 1; return System.Text.Json.JsonSerializer.Serialize(i, BundleJson.Default.BundleInfo); }) },
            { "listed twice", BundleFixtures.Zip(new[] { ("a.json", Text) }, i => { i.assets.Add(i.assets[0]); return System.Text.Json.JsonSerializer.Serialize(i, BundleJson.Default.BundleInfo); }) },
            { "malformed description", BundleFixtures.Zip(new[] { ("a.json", Text) }, _ => "{\"format\": 1, \"assets\": [") },
            { "other format", BundleFixtures.Zip(new[] { ("a.json", Text) }, i => { i.format = 2; return System.Text.Json.JsonSerializer.Serialize(i, BundleJson.Default.BundleInfo); }) },
            { "description missing", StripDescription(good) },
            { "compression bomb", BundleFixtures.Zip(new[] { ("zeros.txt", new byte[8 * 1024 * 1024]) }) },
            { "too many entries", BundleFixtures.Zip(Enumerable.Range(0, 4100).Select(i => ("t" + i + ".txt", new byte[] { 1 }))) },
            { "truncated", good[..(good.Length / 2)] },
            { "corrupt", corrupt },
            { "not an archive", Encoding.UTF8.GetBytes("<html>Gateway error</html>") },
            { "empty", Array.Empty<byte>() },
        };
    }

    /// <summary>
    /// Copies the bytes into a growable stream, since the update mode rewrites the archive in
    /// place. The change is written when the archive is disposed, so the result is taken after
    /// that.
    /// </summary>
    private static byte[] StripDescription(byte[] zipBytes)
    {
        using var m = new MemoryStream();
        m.Write(zipBytes);
        using (var zip = new ZipArchive(m, ZipArchiveMode.Update, leaveOpen: true)) zip.GetEntry(BundleInfo.EntryName)!.Delete();
        return m.ToArray();
    }

    [Theory]
    [MemberData(nameof(Hostile))]
    public void Hostile_or_damaged_archives_are_refused_whole_with_one_line(string what, byte[] bytes)
    {
        // Declared before the file is opened; a second error line for the same file would fail the
        // case too.
        host.ExpectLogged(LogLevel.Error, "Bundle file 'hostile.bundle' refused", times: 1);
        string file = Path.Combine(Root, "hostile.bundle");
        Directory.CreateDirectory(Root);
        File.WriteAllBytes(file, bytes);
        Assert.True(Open(file) == null, what);
        // Only the archive itself may be in the folder: nothing was unpacked beside it before the
        // refusal.
        Assert.Equal(new[] { "hostile.bundle" }, Directory.GetFileSystemEntries(Root).Select(Path.GetFileName));
    }

    /// <summary>
    /// The archive under test holds two texts of 2000 bytes and a description. One text passes
    /// 1000, both together pass 3000, and the description counts as an entry, so there are 3
    /// against a limit of 2.
    /// </summary>
    public static TheoryData<string, BundleLimits, string> Limits => new()
    {
        { "entry size", new BundleLimits { MaxEntrySize = 1000 }, "larger than the limit" },
        { "total size", new BundleLimits { MaxTotalSize = 3000 }, "add up to more than" },
        { "entry count", new BundleLimits { MaxEntries = 2 }, "more than the limit of 2" },
    };

    [Theory]
    [MemberData(nameof(Limits))]
    public void Archives_over_a_limit_are_refused(string what, BundleLimits limits, string reason)
    {
        // Stored without compression, so that a high compression ratio plays no part in the
        // refusal.
        var bytes = BundleFixtures.Zip(new[] { ("a.txt", new byte[2000]), ("b.txt", new byte[2000]) }, level: CompressionLevel.NoCompression);
        // The same bytes must open under the default limits, which proves that the refusal below
        // comes from the tightened one.
        using (BundleArchive.Open(new MemoryStream(bytes), "fits")) { }
        var e = Assert.Throws<BundleFormatException>(() => BundleArchive.Open(new MemoryStream(bytes), what, limits));
        Assert.Contains(reason, e.Message);
    }

    /// <summary>
    /// Letters, digits, dot, dash and underscore are kept; dot names, spaces, slashes, non-Latin
    /// letters and a name of 65 characters are not.
    /// </summary>
    public static TheoryData<string, bool> Names => new()
    {
        { "english.locale", true },
        { "StandaloneLinuxBundles", true },
        { "a-b_c.1", true },
        { "..", false },
        { ".", false },
        { "a b", false },
        { "a/b", false },
        { "ру.locale", false },
        { new string('x', 65), false },
    };

    [Theory]
    [MemberData(nameof(Names))]
    public void Cache_names_are_kept_when_safe_and_hashed_otherwise(string name, bool kept)
    {
        string safe = BundleCache.SafeName(name);
        Assert.Equal(kept, safe == name);
        // A replaced name is 64 lower-case hex digits, so it can serve as a folder name whatever
        // the input was.
        if (!kept) Assert.Matches("^[0-9a-f]{64}$", safe);
    }

    /// <summary>
    /// Query and fragment are cut off, percent escapes are decoded, and a plain path works like a
    /// web address. A decoded name such as "b c.locale" holds a space, so SafeName would hash it.
    /// </summary>
    [Theory]
    [InlineData("https://cdn.example/Android/1.2/english.locale", "english.locale")]
    [InlineData("https://cdn.example/Android/english.locale?v=3#x", "english.locale")]
    [InlineData("https://cdn.example/a/b%20c.locale", "b c.locale")]
    [InlineData("/data/StreamingAssets/Android/nonlanguage.locale", "nonlanguage.locale")]
    public void A_bundle_is_named_by_the_last_segment_of_its_address(string url, string name)
        => Assert.Equal(name, BundleCache.NameFromUrl(url));
}

public sealed class BundleCacheTests : IDisposable
{
    private readonly HeadlessHost host = HeadlessHost.Started();
    private readonly LoopbackHttpServer server = new();
    /// <summary>
    /// Holds the packed sources outside the cache folder, so they do not show up in CachedFiles. It
    /// is set in the constructor because it needs the host's paths.
    /// </summary>
    private readonly string work;

    public BundleCacheTests()
    {
        work = Path.Combine(host.Context.Paths.PersistentData, "fixtures");
    }

    public void Dispose()
    {
        // One test stops the server early, so stopping it a second time here has to be harmless.
        server.Dispose();
        host.Dispose();
    }

    /// <summary>
    /// Packs a fresh bundle and maps it to the path. Serving the same path again replaces the
    /// reply, which is how a new version is published.
    /// </summary>
    private (BundleManifestEntry entry, byte[] bytes) Serve(string path, string text = "{\"hello\": 1}")
    {
        string file = Path.Combine(work, Guid.NewGuid().ToString("N"));
        var entry = BundleFixtures.Pack(work, file, text);
        var bytes = File.ReadAllBytes(file);
        server.Map(path, ServerReply.Ok(bytes));
        return (entry, bytes);
    }

    /// <summary>
    /// Steps the host until the request ends, for at most 2000 frames, and leaves the outcome to
    /// the caller, as a failed request also counts as done.
    /// </summary>
    private BundleRequest Finish(BundleRequest r)
    {
        Assert.True(host.RunUntil(() => r.IsDone, 2000), "the bundle request did not finish");
        return r;
    }

    /// <summary>
    /// Lists paths relative to the cache folder, so they can be compared directly; a folder that
    /// does not exist yet counts as empty.
    /// </summary>
    private string[] CachedFiles() => Directory.Exists(Bundles.Cache.Root)
        ? Directory.GetFiles(Bundles.Cache.Root, "*", SearchOption.AllDirectories).Select(f => Path.GetRelativePath(Bundles.Cache.Root, f)).Order().ToArray()
        : Array.Empty<string>();

    [Fact]
    public void A_downloaded_bundle_is_cached_and_a_hit_opens_it_with_no_request_even_with_the_server_gone()
    {
        var (entry, _) = Serve("/Android/english.locale");
        var v1 = VersionHash.FromNumber(1);
        var first = Finish(Bundles.Request(server.Url("/Android/english.locale"), v1, entry.crc, entry.sha256));
        Assert.Equal(WebResult.Success, first.Result);
        Assert.False(first.FromCache);
        Assert.Equal(entry.size, first.ContentLength);
        Assert.NotNull(first.Bundle!.Load<AudioClip>("Voices/hello"));
        first.Bundle.Unload(true);
        Assert.True(Bundles.IsCached(server.Url("/Android/english.locale"), v1));
        // The layout is bundle name, then version, then a file called "data", with nothing
        // temporary left next to it.
        Assert.Equal(new[] { Path.Combine("english.locale", v1.ToString(), "data") }, CachedFiles());
        Assert.Equal(1, server.Requests("/Android/english.locale"));

        server.Dispose();
        // Another host name, yet still a hit: the cache goes by the last part of the address and
        // the version.
        var again = Bundles.Request("https://bundles.invalid/Android/english.locale", v1, entry.crc);
        // Known at once, before any frame is stepped.
        Assert.True(again.FromCache);
        Assert.Equal(1f, again.Progress);
        Finish(again);
        Assert.Equal(WebResult.Success, again.Result);
        Assert.Equal("{\"hello\": 1}", again.Bundle!.Load<TextAsset>("words")!.Text);
        Assert.Equal(0, Network.Of(host.Context).Pending);
    }

    private sealed class Loader : Behaviour
    {
        public readonly List<string> Steps = new();

        public System.Collections.IEnumerator Fetch(string url, uint crc)
        {
            // This path was never mapped, so the server answers 404. The request still finishes
            // and the routine goes on, since an error status is no exception.
            var manifest = WebRequest.Get(url + ".missing").Send();
            yield return manifest;
            Steps.Add("manifest " + manifest.ResponseCode);
            var request = Bundles.Request(url, VersionHash.FromNumber(9), crc);
            yield return request;
            // The null checks turn a missing bundle into an empty text, so a failure shows in the
            // compared list and not as an exception inside the routine.
            Steps.Add("bundle " + request.Bundle?.Load<TextAsset>("words")?.Text);
        }
    }

    [Fact]
    public void A_routine_can_wait_on_requests_and_resumes_on_the_main_thread()
    {
        var (entry, _) = Serve("/r.locale");
        var loader = new SceneObject("loader").AddComponent<Loader>();
        loader.StartCoroutine(loader.Fetch(server.Url("/r.locale"), entry.crc));
        Assert.True(host.RunUntil(() => loader.Steps.Count == 2, 2000));
        Assert.Equal(new[] { "manifest 404", "bundle {\"hello\": 1}" }, loader.Steps);
    }

    [Fact]
    public void A_new_version_replaces_the_cached_one()
    {
        var (one, _) = Serve("/english.locale");
        Finish(Bundles.Request(server.Url("/english.locale"), VersionHash.FromNumber(1), one.crc)).Bundle!.Unload(true);
        var (two, _) = Serve("/english.locale", "{\"hello\": 2}");
        var r = Finish(Bundles.Request(server.Url("/english.locale"), VersionHash.FromNumber(2), two.crc));
        Assert.Equal("{\"hello\": 2}", r.Bundle!.Load<TextAsset>("words")!.Text);
        // Storing version 2 removed version 1, so a bundle takes up the space of one version only.
        Assert.Equal(new[] { Path.Combine("english.locale", VersionHash.FromNumber(2).ToString(), "data") }, CachedFiles());

        Bundles.Cache.ClearAll("english.locale");
        Assert.Empty(CachedFiles());
    }

    public static TheoryData<string> Refusals => new() { "crc", "sha", "hostile" };

    [Theory]
    [MemberData(nameof(Refusals))]
    public void A_body_that_fails_its_checks_is_a_success_without_a_bundle_and_never_enters_the_cache(string how)
    {
        host.ExpectLogged(LogLevel.Error, "Bundle 'b.locale' refused", times: 1);
        var (entry, _) = Serve("/b.locale");
        // Replaces the good reply with an archive whose entry path leaves the folder; no checksum
        // is passed in that case, so the content check alone must refuse it.
        if (how == "hostile") server.Map("/b.locale", ServerReply.Ok(BundleFixtures.Zip(new[] { ("../x.json", Encoding.UTF8.GetBytes("{}")) })));
        // Each case spoils one value: flipping the lowest bit makes the checksum wrong, and 64
        // letters "a" have the form of a hash without matching.
        var r = Finish(Bundles.Request(server.Url("/b.locale"), VersionHash.FromNumber(3),
            crc: how == "crc" ? entry.crc ^ 1 : 0, sha256: how == "sha" ? new string('a', 64) : null));
        // The result speaks for the transfer, which went well. Callers must look at Bundle and
        // Error to learn that the content was refused.
        Assert.Equal(WebResult.Success, r.Result);
        Assert.Null(r.Bundle);
        Assert.NotEmpty(r.Error);
        Assert.Empty(CachedFiles());
    }

    [Fact]
    public void Failed_downloads_leave_nothing_in_the_cache()
    {
        server.Map("/gone.locale", ServerReply.Status(404));
        var r = Finish(Bundles.Request(server.Url("/gone.locale"), VersionHash.FromNumber(1)));
        // A 404 is a protocol error with its status kept, unlike a refused body, which counts as a
        // success.
        Assert.Equal(WebResult.ProtocolError, r.Result);
        Assert.Equal(404, r.ResponseCode);
        Assert.Empty(CachedFiles());
    }

    [Fact]
    public void A_stalled_or_aborted_download_ends_with_its_reason_and_nothing_cached()
    {
        var (_, bytes) = Serve("/slow.locale");
        // Serve is used here for its bytes; the path is then remapped to send the first 100 of
        // them and stall, while the other path sends nothing.
        server.Map("/slow.locale", ServerReply.StallAfter(bytes, 100)).Map("/silent.locale", ServerReply.Stall());
        // With one second a frame, the 5 s timeout passes in a handful of steps.
        host.FrameDt = 1.0;
        var silent = Bundles.Request(server.Url("/silent.locale"), VersionHash.FromNumber(1), configure: w => w.FirstByteTimeout = 5);
        Assert.Equal(WebResult.Timeout, Finish(silent).Result);

        // Back to short frames, so the up to 1000 steps spent waiting for the bytes cover about 17
        // s of engine time and not 1000.
        host.FrameDt = 1.0 / 60;
        var slow = Bundles.Request(server.Url("/slow.locale"), VersionHash.FromNumber(1));
        Assert.True(host.RunUntil(() => slow.DownloadedBytes == 100, 1000));
        // The 100 bytes are only part of the announced length, so progress lies strictly between
        // the ends.
        Assert.True(slow.Progress is > 0f and < 1f);
        slow.Abort();
        // Abort is followed by more steps, as the request reports its end through Finish like any
        // other.
        Assert.Equal(WebResult.Aborted, Finish(slow).Result);
        Assert.Null(slow.Bundle);
        Assert.Empty(CachedFiles());
    }

    [Fact]
    public void A_damaged_cache_entry_is_dropped_so_the_next_request_downloads_again()
    {
        host.ExpectLogged(LogLevel.Error, "removed from the cache", times: 1);
        var (entry, _) = Serve("/c.locale");
        // Plants a broken file exactly where the cache would look for this name and version.
        string path = Bundles.Cache.PathFor("c.locale", VersionHash.FromNumber(1));
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, "not a bundle");

        var hit = Finish(Bundles.Request(server.Url("/c.locale"), VersionHash.FromNumber(1)));
        // The hit does not fall back to a download: this request ends without a bundle and only
        // deletes the file, so the caller has to ask again.
        Assert.True(hit.FromCache);
        Assert.Null(hit.Bundle);
        Assert.False(File.Exists(path));

        var fresh = Finish(Bundles.Request(server.Url("/c.locale"), VersionHash.FromNumber(1), entry.crc));
        Assert.NotNull(fresh.Bundle);
        // One request in all, the second one's; the first never reached the server.
        Assert.Equal(1, server.Requests("/c.locale"));
    }
}
