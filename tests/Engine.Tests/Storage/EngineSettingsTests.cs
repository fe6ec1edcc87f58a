/*
 * Checks how EngineSettings.Load builds its result from built-in defaults, values the application
 * sets in code, the file beside the executable and the user's file, each later one overriding the
 * ones before. A test writes one or both files into a temporary folder of its own, mostly through
 * the Load helper, and then looks at the merged settings. Where the log matters, a HeadlessHost is
 * opened before loading so that its LogCapture receives the lines. Bad input is expected to cost
 * only the file or the value concerned, so loading still returns usable settings.
 */
namespace Engine.Tests.Storage;

public class EngineSettingsTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test case, so each case gets its own folder, told apart
    /// by the first 12 hex digits of a GUID.
    /// </summary>
    private readonly string root = Path.Combine(Path.GetTempPath(), "shoppingtrip-settings-" + Guid.NewGuid().ToString("N")[..12]);
    private string ExeDir => Path.Combine(root, "exe");
    private string ConfigHome => Path.Combine(root, "xdg-config");
    private string UserFile => Path.Combine(ConfigHome, "Vumo", "ShoppingTrip", "engine-settings.json");

    public EngineSettingsTests()
    {
        Directory.CreateDirectory(ExeDir);
        // The folder has to exist beforehand, since neither File.WriteAllText nor mkfifo creates
        // missing parent folders.
        Directory.CreateDirectory(Path.GetDirectoryName(UserFile)!);
    }

    public void Dispose()
    {
        try { Directory.Delete(root, recursive: true); } catch (IOException) { }
    }

    /// <summary>
    /// A null argument means that file is not written at all, which differs from an empty file.
    /// HostOs.Linux is passed in, so the XDG lookup is exercised whatever system runs the tests.
    /// </summary>
    private EngineSettings Load(string? beside, string? user)
    {
        if (beside != null) File.WriteAllText(Path.Combine(ExeDir, "engine-settings.json"), beside);
        if (user != null) File.WriteAllText(UserFile, user);
        // The user file is found through the XDG variable, never in the real home folder.
        return EngineSettings.Load(ExeDir, k => k switch { "XDG_CONFIG_HOME" => ConfigHome, "HOME" => root, _ => null }, HostOs.Linux,
            s => { s.company_name = "Vumo"; s.product_name = "ShoppingTrip"; });
    }

    public static TheoryData<string, string?, string?, int, int, string, string?> Layers => new()
    {
        // case, file beside the executable, user's file → width, height, platform, logged error
        { "no files: built-in defaults", null, null, 1280, 720, "Desktop", null },
        { "beside the executable only", "{\"window_width\": 800, \"platform\": \"Android\"}", null, 800, 720, "Android", null },
        { "the user's file overrides only what it names",
            "{\"window_width\": 800, \"window_height\": 600, \"platform\": \"Android\"}", "{\"window_width\": 1024}", 1024, 600, "Android", null },
        { "comments and trailing commas are allowed", "{ // shipped\n \"window_width\": 800, }", null, 800, 720, "Desktop", null },
        { "a byte order mark is allowed", "\uFEFF{\"window_width\": 800}", null, 800, 720, "Desktop", null },
        { "unknown and wrongly cased members are ignored", "{\"Window_Width\": 1, \"shoe_size\": 3, \"window_height\": 500}", null, 1280, 500, "Desktop", null },
        { "a malformed user file is ignored", "{\"window_width\": 800}", "{\"window_width\": 10", 800, 720, "Desktop", "unreadable" },
        { "a user file with a wrong type is ignored as a whole", "{\"window_width\": 800}", "{\"window_height\": 1, \"window_width\": \"wide\"}", 800, 720, "Desktop", "unreadable" },
        { "a malformed file beside the executable is ignored", "not json", "{\"window_height\": 480}", 1280, 480, "Desktop", "unreadable" },
        { "a file that is not an object is ignored", "[800]", null, 1280, 720, "Desktop", "not a JSON object" },
    };

    [Theory]
    [MemberData(nameof(Layers))]
    public void The_user_file_overrides_the_shipped_one_field_by_field(string name, string? beside, string? user,
        int width, int height, string platform, string? error)
    {
        // Opened before Load, because the assertions below read the lines logged while the files
        // are parsed.
        using var host = new HeadlessHost();

        var s = Load(beside, user);

        Assert.True(width == s.window_width, name + ": width " + s.window_width);
        Assert.True(height == s.window_height, name + ": height " + s.window_height);
        Assert.True(platform == s.platform, name + ": platform " + s.platform);
        // A null error demands a log without errors; otherwise a fragment of the message is
        // enough.
        if (error == null) host.LogCapture.AssertNoErrors();
        else Assert.True(host.LogCapture.Contains(LogLevel.Error, error), name + ": no error logged");
    }

    [Fact]
    public void The_application_names_itself_and_so_the_folder_of_the_user_file()
    {
        // Called only to write the user file under Vumo/ShoppingTrip; the returned settings are
        // dropped.
        Load(null, "{\"window_width\": 1024}");
        var env = (Func<string, string?>)(k => k switch { "XDG_CONFIG_HOME" => ConfigHome, "HOME" => root, _ => null });

        // Without the naming callback the names stay DefaultCompany and Game, so the user file is
        // looked for in another folder and the width stays at 1280 instead of 1024.
        var neutral = EngineSettings.Load(ExeDir, env, HostOs.Linux);
        Assert.Equal(("DefaultCompany", "Game", 1280), (neutral.company_name, neutral.product_name, neutral.window_width));
        Assert.Null(neutral.required_first_scene);

        // The callback's 640 ranks below the user file, so 1024 wins.
        var named = EngineSettings.Load(ExeDir, env, HostOs.Linux, x => { x.company_name = "Vumo"; x.product_name = "ShoppingTrip"; x.window_width = 640; });
        Assert.Equal(1024, named.window_width);
    }

    [Fact]
    public void A_fifo_in_place_of_the_user_file_is_skipped_with_one_error_instead_of_hanging_the_start()
    {
        if (!OperatingSystem.IsLinux()) return;
        using var host = new HeadlessHost().ExpectLogged(LogLevel.Error, "it is a FIFO", times: 1);
        Fifo.Make(UserFile);

        // The user argument must stay null: writing text into the pipe would itself block, as
        // nothing reads from it.
        var s = Load("{\"window_width\": 800}", null);

        Assert.Equal(800, s.window_width);
    }

    [Fact]
    public void A_null_for_a_required_name_keeps_the_earlier_value()
    {
        using var host = new HeadlessHost();

        // The same null has two outcomes: company_name needs a value, so "Vumo" from the callback
        // survives with a warning, while font_path may be null, so the user's null clears the
        // shipped path.
        var s = Load("{\"company_name\": null, \"font_path\": \"/fonts/a.ttf\"}", "{\"font_path\": null}");

        Assert.Equal("Vumo", s.company_name);
        Assert.Null(s.font_path);
        Assert.True(host.LogCapture.Contains(LogLevel.Warning, "company_name"));
    }

    [Fact]
    public void The_shipped_file_can_move_the_config_folder_for_a_portable_install()
    {
        using var host = new HeadlessHost();
        string portable = Path.Combine(root, "portable-config");
        Directory.CreateDirectory(portable);
        File.WriteAllText(Path.Combine(portable, "engine-settings.json"), "{\"window_width\": 640}");

        // Backslashes are doubled because the path goes into a JSON string. The file is read
        // straight from config_path, with no company or product folder below it, and the 999 in
        // the usual place is not used.
        var s = Load("{\"config_path\": \"" + portable.Replace("\\", "\\\\") + "\"}", "{\"window_width\": 999}");

        Assert.Equal(640, s.window_width);
    }
}
