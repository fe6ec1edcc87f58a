using System.Globalization;
using Engine;
using Vumo;

/// <summary>
/// The languages the project offers (from the settings), the user's saved choice and the detection of the device
/// language with its fallbacks. The current language itself belongs to the localization storage: this class asks
/// <see cref="LocalizationManager"/> for it and forwards changes there.
/// </summary>
public static partial class Languages
{
    /// <summary>The stored-preference key (integer) of the chosen language; 0 when never saved.</summary>
    public const string settings_lang_pref = "CurrentLanguage";

    /// <summary>The current language: the storage's loaded one, or the detected device language until then.</summary>
    public static Language GetLanguage() => LocalizationManager.GetLanguage();

    public static string GetLanguageName() => GetLanguage().ToString();

    /// <summary>Asks the storage to switch; the language-loaded event announces the new language once it is ready.</summary>
    public static void SetLanguage(Language lang)
    {
        VumoDebug.Localization.Log("SetLanguage: " + lang);
        LocalizationManager.SetLanguage(lang);
    }

    /// <summary>Switches to the first available language whose name is exactly <paramref name="lname"/> (case counts).</summary>
    public static void SetLanguageByName(string lname)
    {
        foreach (var lang in available_languages)
        {
            if (string.Equals(lang.ToString(), lname, StringComparison.Ordinal))
            {
                SetLanguage(lang);
                return;
            }
        }
    }

    /// <summary>The settings' languages, in menu order.</summary>
    public static Language[] available_languages => VumoSettings.settings.available_languages;

    public static bool IsAvailable(Language lang) => Array.IndexOf(available_languages, lang) >= 0;

    public static bool IsLocalStorage(Language lang) => IndexOfLocalStorage(lang) >= 0;

    /// <summary>Where the language stands among those shipped with the application; -1 for <c>None</c> or absent.</summary>
    public static int IndexOfLocalStorage(Language lang)
    {
        if (lang == Language.None) return -1;
        return Array.IndexOf(VumoSettings.settings.localized_local_storage, lang);
    }

    /// <summary>Stores the choice and saves the preferences at the next frame.</summary>
    internal static void SaveSetting(Language lang)
    {
        Prefs.SetInt(settings_lang_pref, (int)lang);
        NextFrameCall.SavePrefs();
    }

    /// <summary>English when the project offers it (or offers nothing), else its first language.</summary>
    public static Language GetMainLanguage()
    {
        var list = available_languages;
        if (list.Length == 0 || Array.IndexOf(list, Language.English) >= 0) return Language.English;
        return list[0];
    }

    /// <summary>The available language after the current one, wrapping round; the current one when it is not listed.</summary>
    public static Language GetNextLanguage()
    {
        var current = GetLanguage();
        var list = available_languages;
        int i = Array.IndexOf(list, current);
        if (i < 0) return current;
        return list[(i + 1) % list.Length];
    }

    /// <summary>The device language, logged.</summary>
    public static Language GetSystemLanguage()
    {
        var lang = FromCulture(Application.SystemCulture);
        VumoDebug.Localization.Log("Device language is " + lang);
        return lang;
    }

    /// <summary>
    /// The language to start with: the saved choice while the project still offers it; otherwise the device
    /// language, which with <paramref name="checkAvailable"/> is mapped to a near language the project offers
    /// or, failing that, replaced by the main language.
    /// </summary>
    public static Language DetectLanguage(bool checkAvailable = true)
    {
        var saved = (Language)Prefs.GetInt(settings_lang_pref, 0);
        if (saved != Language.None && IsAvailable(saved)) return saved;
        var device = GetSystemLanguage();
        if (checkAvailable && !IsAvailable(device))
        {
            device = GetOverrideLanguage(device);
            if (!IsAvailable(device)) return GetMainLanguage();
        }
        return device;
    }

    /// <summary>Russian stands in for the languages whose speakers most often read it; every other value is kept.</summary>
    public static Language GetOverrideLanguage(Language target) => target switch
    {
        Language.Belarusian or Language.Latvian or Language.Lithuanian or Language.Ukrainian => Language.Russian,
        _ => target,
    };

    public static bool IsMuslim()
    {
        var lang = GetSystemLanguage();
        return lang is Language.Arabic or Language.Indonesian or Language.Turkish or Language.Kazakh;
    }

    /// <summary>The language-loaded event of the localization storage, under another name.</summary>
    public static event Action<Language> OnLangChange
    {
        add => LocalizationManager.OnLanguageLoaded += value;
        remove => LocalizationManager.OnLanguageLoaded -= value;
    }

    // ---------------- device language ----------------

    /// <summary>
    /// The language of a culture. The culture's language is first placed in the list of system languages that
    /// mobile platforms report (Catalan reads as Spanish, both Chinese scripts as Chinese, Afrikaans as none).
    /// A language outside that list is matched by its English name against the language names, ignoring case, as
    /// the Android locale is; one that still names nothing (the invariant culture, Swahili …) gives English, so
    /// the device language is always a real language.
    /// </summary>
    internal static Language FromCulture(CultureInfo? culture)
    {
        var neutral = NeutralOf(culture);
        if (neutral == null) return Language.English;
        if (SystemLanguages.TryGetValue(neutral.TwoLetterISOLanguageName, out var listed)) return listed;
        string englishName = neutral.EnglishName;
        int bracket = englishName.IndexOf(" (", StringComparison.Ordinal);
        if (bracket >= 0) englishName = englishName[..bracket];
        return ParseName(englishName) ?? Language.English;
    }

    private static CultureInfo? NeutralOf(CultureInfo? culture)
    {
        var c = culture;
        while (c != null && c.Name.Length > 0 && !c.IsNeutralCulture) c = c.Parent;
        return c == null || c.Name.Length == 0 ? null : c;
    }

    /// <summary>A language by its exact enum name, ignoring case; numbers are never names.</summary>
    internal static Language? ParseName(string? name)
    {
        if (string.IsNullOrEmpty(name)) return null;
        foreach (var candidate in Enum.GetValues<Language>())
            if (string.Equals(candidate.ToString(), name, StringComparison.OrdinalIgnoreCase)) return candidate;
        return null;
    }

    // The system-language list of the mobile platforms, by ISO 639-1 code, already mapped to our languages.
    private static readonly Dictionary<string, Language> SystemLanguages = new(StringComparer.OrdinalIgnoreCase)
    {
        ["af"] = Language.None, // Afrikaans has no language of ours
        ["ar"] = Language.Arabic,
        ["eu"] = Language.Basque,
        ["be"] = Language.Belarusian,
        ["bg"] = Language.Bulgarian,
        ["ca"] = Language.Spanish, // Catalan speakers get Spanish
        ["zh"] = Language.Chinese, // Simplified and Traditional alike
        ["cs"] = Language.Czech,
        ["da"] = Language.Danish,
        ["nl"] = Language.Dutch,
        ["en"] = Language.English,
        ["et"] = Language.Estonian,
        ["fo"] = Language.Faroese,
        ["fi"] = Language.Finnish,
        ["fr"] = Language.French,
        ["de"] = Language.German,
        ["el"] = Language.Greek,
        ["he"] = Language.Hebrew,
        ["hu"] = Language.Hungarian,
        ["is"] = Language.Icelandic,
        ["id"] = Language.Indonesian,
        ["it"] = Language.Italian,
        ["ja"] = Language.Japanese,
        ["ko"] = Language.Korean,
        ["lv"] = Language.Latvian,
        ["lt"] = Language.Lithuanian,
        ["nb"] = Language.Norwegian,
        ["nn"] = Language.Norwegian,
        ["no"] = Language.Norwegian,
        ["pl"] = Language.Polish,
        ["pt"] = Language.Portuguese,
        ["ro"] = Language.Romanian,
        ["ru"] = Language.Russian,
        ["sr"] = Language.SerboCroatian,
        ["hr"] = Language.SerboCroatian,
        ["bs"] = Language.SerboCroatian,
        ["sk"] = Language.Slovak,
        ["sl"] = Language.Slovenian,
        ["es"] = Language.Spanish,
        ["sv"] = Language.Swedish,
        ["th"] = Language.Thai,
        ["tr"] = Language.Turkish,
        ["uk"] = Language.Ukrainian,
        ["vi"] = Language.Vietnamese,
    };
}
