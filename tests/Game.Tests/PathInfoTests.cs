/*
 * Checks how PathInfo builds download and local paths, compares instances and clears old cached
 * bundle versions. The path cases are delayed functions run inside a started host, because the
 * "main" root and the choice between server and local storage come from the settings given to that
 * host. English stands for a language fetched from the server and Russian for one shipped with the
 * game. The cache test writes small files at the cache's own paths and checks which of them
 * survive.
 */
using Engine;
using Vumo;
using Language = Languages.Language;

namespace Game.Tests;

public class PathInfoTests
{
    /// <summary>
    /// Both languages are available, but only Russian is in local storage. That one difference
    /// decides whether a path starts at the bundle address or at the local folder.
    /// </summary>
    private const string Settings = """
        {
          "available_languages": [ "English", "Russian" ],
          "localized_local_storage": [ "Russian" ],
          "global_bundle_storage_path": "https://cdn.example.com/game/Bundles/"
        }
        """;

    /// <summary>
    /// Each row holds a case name, a function and the expected text. The function delays the call
    /// until the test has started its host; building the path while the rows are listed would come
    /// before the settings. A server path is root, platform folder, version, language, postfix: the
    /// address, then "AndroidBundles/3/" and "english.locale". Empty parts leave no doubled slash,
    /// as the "no language" row shows.
    /// </summary>
    public static TheoryData<string, Func<string>, string> Paths => new()
    {
        { "server language", () => new PathInfo("main", ".locale").Path(Language.English, "/streaming", "AndroidBundles", "3"),
            "https://cdn.example.com/game/Bundles/AndroidBundles/3/english.locale" },
        // A shipped language ignores the server root and the version folder.
        { "shipped language", () => new PathInfo("main", ".locale").Path(Language.Russian, "/streaming", "AndroidBundles", "3"),
            "/streaming/AndroidBundles/russian.locale" },
        { "shipped language, local not allowed", () => new PathInfo("main", ".locale").Path(Language.Russian, "/streaming", "AndroidBundles", "3", true, false),
            "https://cdn.example.com/game/Bundles/AndroidBundles/3/russian.locale" },
        { "no language", () => new PathInfo("main", "nonlanguage.locale").Path(Language.None, "", "", ""),
            "https://cdn.example.com/game/Bundles/nonlanguage.locale" },
        { "own root", () => new PathInfo("https://other.example/", "x").Path(Language.English, "", "iOSBundles", ""),
            "https://other.example/iOSBundles/englishx" },
        { "text resource", () => new PathInfo("LanguageText/Text", "").PathResource(Language.English), "LanguageText/Textenglish" },
        { "resource of a shipped language keeps the last folder", () => new PathInfo("main", ".locale").PathResource(Language.Russian),
            "Bundles/russian.locale" },
        { "forced local", () => new PathInfo("main", "").GetRootForResource(Language.English, force_local: true)!, "Bundles/" },
        { "resource of a server language", () => new PathInfo("main", "").PathResource(Language.English),
            "https://cdn.example.com/game/Bundles/english" },
        { "unique, to text", () => new PathInfo("x").ToString(), "x" },
        { "main, to text", () => new PathInfo("y", unique: false).ToString(), "https://cdn.example.com/game/Bundles/y" },
        { "an undefined language names no folder", () => new PathInfo("", ".locale").Path((Language)42, "/s", "", ""), "/s/.locale" },
        { "Android folder", () => PathInfo.GetPlatformFolderName(RuntimePlatform.Android), "AndroidBundles" },
        { "iOS folder", () => PathInfo.GetPlatformFolderName(RuntimePlatform.iOS), "iOSBundles" },
        // Each desktop system answers for itself, whatever system the program runs on.
        { "Windows folder", () => PathInfo.GetPlatformFolderName(RuntimePlatform.WindowsDesktop), "StandaloneWindowsBundles" },
        { "macOS folder", () => PathInfo.GetPlatformFolderName(RuntimePlatform.MacDesktop), "StandaloneOSXBundles" },
        { "Linux folder", () => PathInfo.GetPlatformFolderName(RuntimePlatform.LinuxDesktop), "StandaloneLinuxBundles" },
        { "a platform without a folder of its own", () => PathInfo.GetPlatformFolderName(RuntimePlatform.Desktop), "DesktopBundles" },
        { "the running desktop names its system", () => PathInfo.GetPlatformFolderName(),
            OperatingSystem.IsWindows() ? "StandaloneWindowsBundles" : OperatingSystem.IsMacOS() ? "StandaloneOSXBundles" : "StandaloneLinuxBundles" },
    };

    [Theory]
    [MemberData(nameof(Paths))]
    public void Paths_are_built_from_root_platform_version_language_and_postfix(string name, Func<string> build, string expected)
    {
        using var host = GameRun.Start(Settings);
        // The failure text carries the case name and the path actually built, which a plain
        // comparison of strings would not tie to its row.
        Assert.True(expected == build(), name + ": " + build());
    }

    [Fact]
    public void Roots_and_their_kinds()
    {
        using var host = GameRun.Start(Settings);
        var main = new PathInfo("main", ".locale");
        // A shipped language has no server root, so the result is null and callers must be ready
        // for that.
        Assert.Null(main.GetRoot(Language.Russian));
        Assert.True(main.IsLocal(Language.Russian));
        Assert.True(main.IsHttps(Language.English));
        Assert.False(main.IsUnique());
        // Marking the path unique empties its prefix, so "main" no longer leads to the server
        // root. English then counts as local too, although the settings keep it on the server.
        main.SetUnique(true);
        Assert.Equal("", main.prefix);
        Assert.True(main.IsLocal(Language.English));
    }

    [Fact]
    public void Clearing_other_cached_versions_keeps_only_the_named_version_of_the_named_bundle()
    {
        using var host = GameRun.Start(Settings);
        var keep = VersionHash.FromNumber(2);
        var old = VersionHash.FromNumber(4);
        var cache = Bundles.Cache;
        // Three entries tell the two conditions apart: the version to keep, an old version of the
        // same bundle, and that same old version under another bundle's name. Only the second may
        // go.
        foreach (var (name, version) in new[] { ("english.locale", keep), ("english.locale", old), ("russian.locale", old) })
        {
            string file = cache.PathFor(name, version);
            Directory.CreateDirectory(Path.GetDirectoryName(file)!);
            File.WriteAllText(file, "x");
        }

        // The bundle name is taken from the last segment of the address without its query, here
        // "english.locale". The version to keep comes from the second argument, not from the "3"
        // in the address.
        PathInfo.ClearOtherCachedVersions("https://cdn.example.com/game/Bundles/AndroidBundles/3/english.locale?v=3", keep);

        Assert.True(cache.IsCached("english.locale", keep));
        Assert.False(cache.IsCached("english.locale", old));
        Assert.True(cache.IsCached("russian.locale", old));
        // A last segment that climbs out of the cache removes nothing.
        PathInfo.ClearOtherCachedVersions("a/..", keep);
        PathInfo.ClearOtherCachedVersions("..", keep);
        Assert.True(cache.IsCached("russian.locale", old));
        Assert.True(cache.IsCached("english.locale", keep));
    }

    /// <summary>
    /// Needs no host, as only the given strings are compared. Letter case counts, either side of
    /// the operators may be null, and the one-argument form equals an empty prefix with the same
    /// postfix.
    /// </summary>
    [Fact]
    public void Equality_is_by_prefix_and_postfix()
    {
        var a = new PathInfo("main", ".locale");
        var b = new PathInfo("main", ".locale");
        PathInfo? none = null;
        Assert.True(a == b);
        Assert.Equal(a.GetHashCode(), b.GetHashCode());
        Assert.True(a != new PathInfo("main", ".Locale"));
        Assert.False(a == none);
        Assert.True(none == (PathInfo?)null);
        Assert.True(new PathInfo("", "x").Equals(new PathInfo("x")));
    }
}
