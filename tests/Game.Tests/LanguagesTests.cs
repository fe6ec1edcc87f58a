/*
 * Checks how Languages chooses, names and switches the game's language. Most tests go through
 * Start, which brings up a headless host from a settings JSON string, then fixes the device
 * culture and, if asked, a saved choice before Languages is queried. Theory tables hold the
 * detection and fallback cases. Two tests need no host, because they work from the argument alone.
 * Only the test of switching by name installs a localization storage; the others see what
 * Languages reports without one.
 */
using System.Globalization;
using Engine;
using Vumo;
using Vumo.Localization;
using Language = Languages.Language;

namespace Game.Tests;

public class LanguagesTests
{
    private const string EnglishRussian = """{ "available_languages": [ "English", "Russian" ] }""";
    private const string RussianGerman = """{ "available_languages": [ "Russian", "German" ] }""";

    /// <summary>
    /// The culture and the saved choice are put in place after the host starts and before the test
    /// asks for a language. An empty culture string means the invariant culture, a device with no
    /// language of its own. With Language.None no preference is written at all, so detection sees a
    /// missing key and not a stored None. The caller owns the host and must dispose it.
    /// </summary>
    private static HeadlessHost Start(string settings, string culture, Language saved = Language.None)
    {
        var host = GameRun.Start(settings);
        host.Context.App.SystemCulture = culture.Length == 0 ? CultureInfo.InvariantCulture : CultureInfo.GetCultureInfo(culture);
        if (saved != Language.None) Prefs.SetInt(Languages.settings_lang_pref, (int)saved);
        return host;
    }

    /// <summary>
    /// Columns are settings, device culture, saved choice, whether the result must be offered by
    /// the project, and expected language. With the check on, a language the project lacks is
    /// replaced: fr-FR gives English when English is offered, but Russian from [Russian, German],
    /// the first entry there. With the check off, the same fr-FR stays French. Some cultures map to
    /// a neighbour, so ca-ES gives Spanish, while af-ZA gives None and does not fall to English.
    /// </summary>
    public static TheoryData<string, string, Language, bool, Language> Detection => new()
    {
        { EnglishRussian, "ru-RU", Language.None, true, Language.Russian },
        { EnglishRussian, "en-US", Language.None, true, Language.English },
        // Ukrainian readers get Russian when the project has no Ukrainian.
        { EnglishRussian, "uk-UA", Language.None, true, Language.Russian },
        { EnglishRussian, "uk-UA", Language.None, false, Language.Ukrainian },
        { EnglishRussian, "fr-FR", Language.None, true, Language.English },
        { EnglishRussian, "fr-FR", Language.None, false, Language.French },
        { RussianGerman, "fr-FR", Language.None, true, Language.Russian },
        { EnglishRussian, "ca-ES", Language.None, false, Language.Spanish },
        { EnglishRussian, "zh-TW", Language.None, false, Language.Chinese },
        { EnglishRussian, "zh-CN", Language.None, false, Language.Chinese },
        { EnglishRussian, "nb-NO", Language.None, false, Language.Norwegian },
        { EnglishRussian, "af-ZA", Language.None, false, Language.None },
        // Outside the mobile platforms' list: matched by English name, else English, never a made-up number.
        { EnglishRussian, "hi-IN", Language.None, false, Language.Hindi },
        { EnglishRussian, "kk-KZ", Language.None, false, Language.Kazakh },
        { EnglishRussian, "sw-KE", Language.None, false, Language.English },
        { EnglishRussian, "", Language.None, false, Language.English },
        { RussianGerman, "", Language.None, true, Language.Russian },
        // A saved choice wins while the project offers it, and is ignored once it does not.
        { EnglishRussian, "en-US", Language.Russian, true, Language.Russian },
        { EnglishRussian, "ru-RU", Language.German, true, Language.Russian },
        { EnglishRussian, "fr-FR", Language.German, false, Language.French },
    };

    [Theory]
    [MemberData(nameof(Detection))]
    public void The_start_language_follows_the_saved_choice_the_device_and_the_fallbacks(
        string settings, string culture, Language saved, bool checkAvailable, Language expected)
    {
        using var host = Start(settings, culture, saved);
        Assert.Equal(expected, Languages.DetectLanguage(checkAvailable));
    }

    [Fact]
    public void Every_culture_the_system_knows_gives_a_language_of_the_list()
    {
        // The cultures come from the system running the test, so the set can differ between
        // machines. The point is that FromCulture yields a declared enum member whatever it is
        // handed.
        foreach (var culture in CultureInfo.GetCultures(CultureTypes.AllCultures))
        {
            var lang = Languages.FromCulture(culture);
            // The message carries the culture name and the raw number, since an undeclared enum
            // value has no name to print.
            Assert.True(Enum.IsDefined(lang), culture.Name + " gave " + (int)lang);
        }
    }

    [Fact]
    public void The_device_language_is_logged_in_the_localization_category()
    {
        using var host = Start(EnglishRussian, "ru-RU");
        // Info lines depend on the category's mode, so the category is switched on explicitly;
        // otherwise the result would hang on the build's default.
        VumoDebug.Localization.SetEnabled(true);
        Assert.Equal(Language.Russian, Languages.GetSystemLanguage());
        Assert.True(host.LogCapture.Contains(LogLevel.Info, "Device language is Russian"));
    }

    /// <summary>
    /// An empty list gives English; [Russian, English] also gives English although it comes second;
    /// [Russian, German] gives Russian, the first entry.
    /// </summary>
    public static TheoryData<string, Language[]> MainLanguages => new()
    {
        { """{ "available_languages": [] }""", new[] { Language.English } },
        { """{ "available_languages": [ "Russian", "English" ] }""", new[] { Language.English } },
        { RussianGerman, new[] { Language.Russian } },
    };

    [Theory]
    [MemberData(nameof(MainLanguages))]
    public void The_main_language_is_English_when_offered_or_nothing_is_offered(string settings, Language[] expected)
    {
        using var host = Start(settings, "en-US");
        Assert.Equal(expected[0], Languages.GetMainLanguage());
    }

    /// <summary>
    /// No storage is installed here, so the current language is the device's, unchecked against the
    /// project. With [English, Russian], Russian is last and wraps to English, English moves to
    /// Russian, and French has no position in the list and is returned unchanged.
    /// </summary>
    [Theory]
    [InlineData("ru-RU", Language.English)]
    [InlineData("en-US", Language.Russian)]
    [InlineData("fr-FR", Language.French)]
    public void The_next_language_wraps_and_stays_for_a_language_not_offered(string culture, Language expected)
    {
        using var host = Start(EnglishRussian, culture);
        Assert.Equal(expected, Languages.GetNextLanguage());
    }

    [Fact]
    public void Switching_by_name_needs_the_exact_name()
    {
        using var host = Start(EnglishRussian, "ru-RU");
        // A storage has to be installed first, because a switch made without one is refused and
        // the later change to English would not happen.
        LocalizationManager.Initialize(new LocalizationResources());
        Assert.Equal(Language.Russian, Languages.GetLanguage());

        // The wrong case is enough for the name to be ignored.
        Languages.SetLanguageByName("english");
        Assert.Equal(Language.Russian, Languages.GetLanguage());
        // French is a correctly spelled member of the enum but is not offered by the project, so
        // the language stays Russian.
        Languages.SetLanguageByName("French");
        Assert.Equal(Language.Russian, Languages.GetLanguage());
        Languages.SetLanguageByName("English");
        Assert.Equal(Language.English, Languages.GetLanguage());
        Assert.Equal("English", Languages.GetLanguageName());
    }

    [Fact]
    public void Local_storage_positions_ignore_None()
    {
        using var host = Start("""{ "localized_local_storage": [ "None", "Russian" ] }""", "en-US");
        // None still takes up its slot in the list: it sits at index 0 but reports -1, and Russian
        // keeps index 1. Dropping None from the list before counting would shift the positions
        // after it.
        Assert.Equal(-1, Languages.IndexOfLocalStorage(Language.None));
        Assert.Equal(1, Languages.IndexOfLocalStorage(Language.Russian));
        Assert.True(Languages.IsLocalStorage(Language.Russian));
        Assert.False(Languages.IsLocalStorage(Language.English));
    }

    /// <summary>
    /// Four languages are redirected to Russian; Polish stands for a language without an override,
    /// which comes back as itself.
    /// </summary>
    [Theory]
    [InlineData(Language.Belarusian, Language.Russian)]
    [InlineData(Language.Latvian, Language.Russian)]
    [InlineData(Language.Lithuanian, Language.Russian)]
    [InlineData(Language.Ukrainian, Language.Russian)]
    [InlineData(Language.Polish, Language.Polish)]
    public void Override_languages(Language target, Language expected)
        => Assert.Equal(expected, Languages.GetOverrideLanguage(target));
}
