/*
 * Checks how the settings asset becomes the object that VumoSettings.settings hands out. Each test
 * starts a host with the shipped asset or with a JSON text of its own, then reads the settings,
 * which are loaded on first use rather than at start. Whole objects are compared through Fields,
 * which turns them into text, so one comparison covers the full set of public fields.
 */
using System.Reflection;
using System.Text.Json;
using Engine;
using Vumo;
using Vumo.Audio;

namespace Game.Tests;

public class SettingsTests
{
    // Every field as the settings asset's own writer puts it, one a line, so a difference names the field.
    private static string Fields(VumoSettingsData s)
    {
        // The JSON metadata is that of the container type, so the values are copied into a
        // container first. SetValue accepts it only because a container is also a
        // VumoSettingsData.
        var info = VumoSettingsJson.Default.ProjectSettingsContainer;
        var copy = new Vumo.Linker.ProjectSettingsContainer();
        foreach (var f in typeof(VumoSettingsData).GetFields(BindingFlags.Public | BindingFlags.Instance)) f.SetValue(copy, f.GetValue(s));
        using var doc = JsonDocument.Parse(JsonSerializer.Serialize(copy, info));
        return string.Join("\n", doc.RootElement.EnumerateObject().Select(p => p.Name + ": " + p.Value.GetRawText()));
    }

    [Fact]
    public void The_shipped_settings_hold_the_defaults_and_keep_the_start_up_gate_open()
    {
        using var host = GameRun.Start();
        var shipped = VumoSettings.settings;
        // The game ships its text tables, so texts are on, and the developer menu's access code (the framework has
        // none); everything else is the framework's default.
        Assert.Equal(Fields(new VumoSettingsData { locale_text_format = TextFormat.JsonSingleRoot, hidden_menu_code = "5839" }), Fields(shipped));
        Assert.True(shipped.static_awake_initialization);
        Assert.Equal("MainMenu", shipped.first_scene_name);
        host.LogCapture.AssertNoErrors();
        // A replaced value would leave a warning that names ProjectSettings, so silence shows the
        // asset was taken as written.
        Assert.False(host.LogCapture.Contains(LogLevel.Warning, "ProjectSettings"));
    }

    /// <summary>
    /// The level is that of the one log line expected, or null for none: an absent field takes its
    /// default silently, an explicit null gives a warning, unparsable text an error. Three nulls in
    /// one asset still give one line.
    /// </summary>
    public static TheoryData<string, string, LogLevel?> BadAssets => new()
    {
        { "missing fields", "{}", null },
        { "malformed", "{ \"first_scene_name\": ", LogLevel.Error },
        { "explicit nulls", """{ "first_scene_name": null, "audio_groups": null, "localized_text_path": null }""", LogLevel.Warning },
        { "null inside the text path", """{ "localized_text_path": { "prefix": null } }""", LogLevel.Warning },
    };

    [Theory]
    [MemberData(nameof(BadAssets))]
    public void Missing_or_broken_values_get_their_defaults_with_one_log_line(string name, string json, LogLevel? logged)
    {
        using var host = GameRun.Start(json);
        // Has to be announced before the next line, where the settings are first read and the
        // error is logged.
        if (logged == LogLevel.Error) host.ExpectLogged(LogLevel.Error, "Settings 'ProjectSettings' are malformed", times: 1);
        var s = VumoSettings.settings;
        Assert.True(Fields(new VumoSettingsData()) == Fields(s), name);
        var lines = host.LogCapture.Entries.Where(e => e.level >= LogLevel.Warning && e.line.Contains("ProjectSettings")).ToList();
        Assert.Equal(logged == null ? 0 : 1, lines.Count);
        if (logged != null) Assert.Equal(logged, lines[0].level);
    }

    [Fact]
    public void Authored_values_are_read_by_name_or_number()
    {
        // Enums may be written either way: 2 reads as TransitionMethod.None, 30 as Russian and 293
        // as F12, and one list may mix both forms, as available_languages does.
        using var host = GameRun.Start("""
            {
              "transition_method": 2,
              "audio_standard_lang": "English",
              "available_languages": [ "German", 30 ],
              "locale_text_format": "JsonSingleRoot",
              "audio_groups": [ { "isMusicLike": true, "isSoloGroup": false, "volume_multiplier": 0.5 } ],
              "localized_text_path": { "prefix": "main", "postfix": ".locale" },
              "resized_capture_hotkey": 293
            }
            """);
        var s = VumoSettings.settings;
        Assert.Equal(TransitionMethod.None, s.transition_method);
        Assert.Equal(Languages.Language.English, s.audio_standard_lang);
        Assert.Equal(new[] { Languages.Language.German, Languages.Language.Russian }, s.available_languages);
        Assert.Equal(TextFormat.JsonSingleRoot, s.locale_text_format);
        Assert.Equal(new AudioGroupSettings(true, false, 0.5f), Assert.Single(s.audio_groups));
        Assert.Equal(("main", ".locale"), (s.localized_text_path.prefix, s.localized_text_path.postfix));
        Assert.Equal(KeyCode.F12, s.resized_capture_hotkey);
        // Not named in the asset, so its default stays beside the authored values.
        Assert.Equal("Button - Click", s.click_btn_sound);
    }

    [Fact]
    public void The_settings_are_read_once_per_run()
    {
        using var host = GameRun.Start("{}");
        Assert.Same(VumoSettings.settings, VumoSettings.settings);
        Assert.False(VumoSettings.AllowedAssetBundles());
    }
}
