/*
 * Checks how AppPaths turns settings, environment variables and the host system into the folders
 * for data, cache, configuration, logs and streaming assets. Each test passes its own lookup
 * function and HostOs value to the constructor, so no variable of the test process has to be
 * changed and the Linux and Mac rules can be tested on another system. The resulting properties
 * are then compared as path strings.
 */
namespace Engine.Tests.Storage;

public class AppPathsTests
{
    private const string Home = "/home/kid";

    private static EngineSettings Named() => new() { company_name = "Vumo", product_name = "ShoppingTrip" };

    /// <summary>
    /// Each variable is judged by itself: in the last row the data value is used, the cache falls
    /// back because it is unset, and the configuration falls back because its value is relative.
    /// </summary>
    public static TheoryData<string, string?, string?, string?, string, string, string> Xdg => new()
    {
        // case, XDG_DATA_HOME, XDG_CACHE_HOME, XDG_CONFIG_HOME → persistent data, cache, config
        { "unset", null, null, null,
            Home + "/.local/share/Vumo/ShoppingTrip", Home + "/.cache/Vumo/ShoppingTrip", Home + "/.config/Vumo/ShoppingTrip" },
        { "set", "/data", "/var/cache/kid", "/etc/kid",
            "/data/Vumo/ShoppingTrip", "/var/cache/kid/Vumo/ShoppingTrip", "/etc/kid/Vumo/ShoppingTrip" },
        { "set with trailing separators", "/data/", "/var/cache/kid//", "/etc/kid/",
            "/data/Vumo/ShoppingTrip", "/var/cache/kid/Vumo/ShoppingTrip", "/etc/kid/Vumo/ShoppingTrip" },
        { "relative values are ignored", "data", "./cache", "../config",
            Home + "/.local/share/Vumo/ShoppingTrip", Home + "/.cache/Vumo/ShoppingTrip", Home + "/.config/Vumo/ShoppingTrip" },
        { "empty values count as unset", "", "", "",
            Home + "/.local/share/Vumo/ShoppingTrip", Home + "/.cache/Vumo/ShoppingTrip", Home + "/.config/Vumo/ShoppingTrip" },
        { "a mix", "/data", null, "config",
            "/data/Vumo/ShoppingTrip", Home + "/.cache/Vumo/ShoppingTrip", Home + "/.config/Vumo/ShoppingTrip" },
    };

    [Theory]
    [MemberData(nameof(Xdg))]
    public void Linux_roots_follow_the_xdg_variables(string name, string? data, string? cache, string? config,
        string expectedData, string expectedCache, string expectedConfig)
    {
        var env = new Dictionary<string, string?>
        {
            ["HOME"] = Home,
            ["XDG_DATA_HOME"] = data,
            ["XDG_CACHE_HOME"] = cache,
            ["XDG_CONFIG_HOME"] = config,
        };

        // The lookup gives null both for a variable stored as null and for a name not in the
        // dictionary, so either way it reads as unset.
        var paths = new AppPaths(Named(), k => env.GetValueOrDefault(k), HostOs.Linux);

        // Assert.True with a message is used so that a failure names the row and shows the path it
        // got.
        Assert.True(expectedData == paths.PersistentData, name + ": " + paths.PersistentData);
        Assert.True(expectedCache == paths.TemporaryCache, name + ": " + paths.TemporaryCache);
        Assert.True(expectedConfig == paths.Config, name + ": " + paths.Config);
        // Logs has no variable of its own; it follows the data root.
        Assert.Equal(expectedData + "/Logs", paths.Logs);
    }

    /// <summary>
    /// Separators, colons and the null character become underscores, so "C:\Windows" gives
    /// "C__Windows". Dots at the ends go but inner ones stay: "../.." shrinks to "_", while
    /// "a/../../b" keeps its dots as "a_.._.._b". A name with nothing left takes the default.
    /// Windows device names get a leading underscore in any casing and with an extension, even for
    /// Linux paths.
    /// </summary>
    public static TheoryData<string, string, string> FolderNames => new()
    {
        // company_name, product_name → the folder below the data root
        { "/etc", "ShoppingTrip", "_etc/ShoppingTrip" },
        { "..", "..", "{company}/{product}" },
        { "../..", "a/../../b", "_/a_.._.._b" },
        { "Vumo", "C:\\Windows", "Vumo/C__Windows" },
        { " ", "Shop\u0000ping", "{company}/Shop_ping" },
        { "CON", "nul.txt", "_CON/_nul.txt" },
        { "Vumo Games", "Shopping Trip 2", "Vumo Games/Shopping Trip 2" },
    };

    [Theory]
    [MemberData(nameof(FolderNames))]
    public void Company_and_product_names_stay_one_folder_name_each(string company, string product, string below)
    {
        var settings = new EngineSettings { company_name = company, product_name = product };
        var paths = new AppPaths(settings, k => k == "XDG_DATA_HOME" ? "/data" : k == "HOME" ? Home : null, HostOs.Linux);
        // A name left empty becomes the settings' default one.
        var defaults = new EngineSettings();
        // The braces are filled from a fresh EngineSettings, so changing the default names does
        // not break the rows.
        Assert.Equal("/data/" + below.Replace("{company}", defaults.company_name).Replace("{product}", defaults.product_name), paths.PersistentData);
    }

    [Fact]
    public void Mac_roots_live_under_the_library_folder()
    {
        // Anything but HOME answers with a valid absolute path, so a Mac root that consulted
        // another variable would show "/ignored" and fail.
        var paths = new AppPaths(Named(), k => k == "HOME" ? Home : "/ignored", HostOs.MacOS);

        Assert.Equal(Home + "/Library/Application Support/Vumo/ShoppingTrip", paths.PersistentData);
        Assert.Equal(Home + "/Library/Caches/Vumo/ShoppingTrip", paths.TemporaryCache);
        Assert.Equal(paths.PersistentData, paths.Config);
    }

    [Fact]
    public void A_missing_or_relative_home_never_gives_a_relative_root()
    {
        // Covers a home that is unset, empty and relative. The test demands a fully qualified path
        // but leaves open which fallback is taken.
        foreach (var home in new[] { null, "", "kid" })
        {
            var paths = new AppPaths(Named(), k => k == "HOME" ? home : null, HostOs.Linux);
            Assert.True(Path.IsPathFullyQualified(paths.PersistentData), "HOME=" + home + ": " + paths.PersistentData);
            Assert.True(Path.IsPathFullyQualified(paths.Config), "HOME=" + home + ": " + paths.Config);
        }
    }

    [Fact]
    public void Settings_override_every_root_and_lose_trailing_separators()
    {
        string root = Path.Combine(Path.GetTempPath(), "st-paths");
        // The overrides below end in one, two or no separators, and the expected paths have none.
        string sep = Path.DirectorySeparatorChar.ToString();
        var settings = new EngineSettings
        {
            persistent_data_path = Path.Combine(root, "data") + sep,
            temporary_cache_path = Path.Combine(root, "cache") + sep + sep,
            config_path = Path.Combine(root, "config"),
            streaming_assets_path = Path.Combine(root, "streaming") + sep,
        };

        // The lookup answers each name with an absolute path, so any root that preferred the
        // environment over its setting would be noticed.
        var paths = new AppPaths(settings, _ => "/never/used", HostOs.Linux);

        Assert.Equal(Path.Combine(root, "data"), paths.PersistentData);
        Assert.Equal(Path.Combine(root, "cache"), paths.TemporaryCache);
        Assert.Equal(Path.Combine(root, "config"), paths.Config);
        Assert.Equal(Path.Combine(root, "streaming"), paths.StreamingAssets);
        Assert.Equal(Path.Combine(root, "data", "Logs"), paths.Logs);
    }

    [Fact]
    public void A_relative_override_is_taken_from_the_executable_folder()
    {
        // The base is the executable's folder, not the current directory, so the result does not
        // depend on where the program was started from.
        var paths = new AppPaths(new EngineSettings { persistent_data_path = "UserData" }, _ => null, HostOs.Linux);

        Assert.Equal(Path.Combine(AppContext.BaseDirectory, "UserData"), paths.PersistentData);
    }
}
