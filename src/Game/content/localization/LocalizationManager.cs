using Engine;
using Vumo.Localization;

namespace Vumo;

/// <summary>
/// The single entry for the current language, its switching, sound clips by name and texts by key. It delegates
/// to one installed <see cref="LocalizationStorage"/> (built-in resources, or language packs from bundles) and
/// fetches text tables through <see cref="textTables"/>. Lookups never fail loudly: a missing clip is none, a
/// missing text the caller's default or "####".
/// </summary>
public static class LocalizationManager
{
    public const string earlyTryMessage = "Resources are still being analyzed. Everything should be ready during the transition from the initialization scene.";

    private sealed class State
    {
        public LocalizationStorage? storage;
        public LocalizationText? text;
        public ITextTableSource? textTables;
    }

    private static State S => RunState<State>.Current;

    /// <summary>The loaded text table, or none.</summary>
    public static LocalizationText? localization_text => S.text;

    /// <summary>The installed storage; none until start-up installs one.</summary>
    public static LocalizationStorage? storage => S.storage;

    /// <summary>Where text tables come from; none means no table can be fetched.</summary>
    public static ITextTableSource? textTables
    {
        get => S.textTables;
        set => S.textTables = value;
    }

    /// <summary>Installs the storage and has it prepare <paramref name="target"/>, or the language it detects.</summary>
    public static void Initialize(LocalizationStorage storage_handler, Languages.Language target = Languages.Language.None)
    {
        ArgumentNullException.ThrowIfNull(storage_handler);
        S.storage = storage_handler;
        if (target != Languages.Language.None) storage_handler.InitLanguage(target);
        else storage_handler.InitLanguage();
    }

    /// <summary>
    /// Switches the storage to <paramref name="lang"/>. Before a storage is installed (the start-up gate closed)
    /// the request is reported and dropped, so a language button cannot break its caller.
    /// </summary>
    public static void SetLanguage(Languages.Language lang)
    {
        var s = S.storage;
        if (s == null)
        {
            VumoDebug.Localization.Error("You try to set the language [" + lang + "] early. " + earlyTryMessage);
            return;
        }
        s.InitLanguage(lang);
    }

    public static Languages.Language GetLanguage()
        => S.storage?.GetLoadedLang() ?? Languages.DetectLanguage(checkAvailable: false);

    public static event Action<Languages.Language> OnLanguageLoaded
    {
        add => LocalizationStorage.OnLanguageLoaded += value;
        remove => LocalizationStorage.OnLanguageLoaded -= value;
    }

    /// <summary>Adds a clip of a module's own to the current language's table or to the shared one.</summary>
    public static void AddSound(AudioClip? clip, bool multilanguage)
    {
        if (clip == null)
        {
            VumoDebug.Localization.Error("You try to add the NULL AudioClip");
            return;
        }
        var s = S.storage;
        if (s == null)
        {
            VumoDebug.Localization.Error("You try to add the AudioClip [" + clip.Name + "] early. " + earlyTryMessage);
            return;
        }
        LocalizationStorage.AddSound(clip, multilanguage ? s.language_sounds : s.nonlanguage_sounds);
    }

    /// <summary>
    /// The clip named <paramref name="name"/> (case ignored), the current language's before the shared one; none
    /// when missing. A project without shared clips is not reported for a missing name.
    /// </summary>
    public static AudioClip? GetSound(string name)
    {
        var s = S.storage;
        if (s == null)
        {
            VumoDebug.Localization.Error("You try to get the AudioClip [" + name + "] early. " + earlyTryMessage);
            return null;
        }
        if (s.TryGetSoundLang(name, out var clip)) return clip;
        if (s.TryGetSoundNonLang(name, out clip)) return clip;
        VumoDebug.Localization.Error("Sound [" + name + "] not found!");
        return null;
    }

    // ---------------- texts ----------------

    /// <summary>The loaded table's language, or <c>None</c>.</summary>
    public static Languages.Language loaded_text_lang => S.text?.loaded_lang ?? Languages.Language.None;

    /// <summary>Requests the text table of <paramref name="lang"/> unless texts are off or it is already loaded.</summary>
    internal static void InitLanguageText(Languages.Language lang)
    {
        var settings = VumoSettings.settings;
        if (settings.locale_text_format == TextFormat.none) return;
        var s = S;
        if (s.text != null && s.text.loaded_lang == lang) return;
        if (s.textTables == null)
        {
            VumoDebug.Localization.Warning("No source of text tables is installed; texts keep their defaults.");
            return;
        }
        s.textTables.Request(lang, settings.locale_text_format, settings.localized_text_path, OnTextTable);
    }

    /// <summary>
    /// A table becomes the loaded one. A failure falls back to the main language's table; the previous table
    /// stays until that one arrives.
    /// </summary>
    private static void OnTextTable(LocalizationText? table, bool success, Languages.Language lang)
    {
        if (success && table != null)
        {
            table.loaded_lang = lang;
            S.text = table;
            return;
        }
        var main = Languages.GetMainLanguage();
        if (lang != main) InitLanguageText(main);
        VumoDebug.Localization.Warning("Text file for " + lang + " not found !");
    }

    /// <summary>The text for <paramref name="key"/>; <paramref name="defValue"/> while no table is loaded.</summary>
    public static string GetString(string key, string defValue)
    {
        var table = S.text;
        if (table != null) return table[key, defValue];
        if (VumoSettings.settings.locale_text_format != TextFormat.none)
            VumoDebug.Localization.Error("You try to get the string [" + key + "] early. " + earlyTryMessage);
        return defValue;
    }

    /// <summary>The text for <paramref name="key"/>, "####" when there is none (without an error).</summary>
    public static string GetString(string key) => GetString(key, LocalizationText.empty);

    /// <summary>The file extension of a table format; empty for formats that have no table.</summary>
    public static string FileExtension(TextFormat format) => format switch
    {
        TextFormat.JsonSingleRoot or TextFormat.JsonSeveralRoot => ".json",
        TextFormat.XmlSingleRoot or TextFormat.XmlSeveralRoot => ".xml",
        _ => "",
    };
}
