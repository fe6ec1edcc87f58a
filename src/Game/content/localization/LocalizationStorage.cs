using Engine;

namespace Vumo.Localization;

/// <summary>
/// Where the current language's content comes from: the sound clips of the current language and those shared by
/// every language, and which language is ready. <see cref="LocalizationManager"/> delegates to the one installed
/// storage.
/// </summary>
public abstract class LocalizationStorage
{
    private sealed class State
    {
        public SafeEvent<Action<Languages.Language>>? onLanguageLoaded;
    }

    private static State S => RunState<State>.Current;

    /// <summary>Raised with the language each time a language has become ready.</summary>
    public static event Action<Languages.Language> OnLanguageLoaded
    {
        add => S.onLanguageLoaded += value;
        remove => S.onLanguageLoaded -= value;
    }

    /// <summary>The current language's clips, by lower-case name.</summary>
    public readonly Dictionary<string, AudioClip> language_sounds = new(StringComparer.Ordinal);

    /// <summary>The clips that are the same in every language, by lower-case name.</summary>
    public readonly Dictionary<string, AudioClip> nonlanguage_sounds = new(StringComparer.Ordinal);

    /// <summary>The language whose content is ready.</summary>
    protected Languages.Language loaded_lang = Languages.Language.None;

    /// <summary>Prepares the language to start with.</summary>
    public abstract void InitLanguage();

    /// <summary>Switches to <paramref name="required_lang"/>.</summary>
    public abstract void InitLanguage(Languages.Language required_lang);

    /// <summary>The ready language; the device language (unchecked) until one is ready.</summary>
    public virtual Languages.Language GetLoadedLang()
        => loaded_lang != Languages.Language.None ? loaded_lang : Languages.DetectLanguage(checkAvailable: false);

    public virtual bool IsLanguageReady() => loaded_lang != Languages.Language.None;

    public virtual bool TryGetSoundLang(string name, out AudioClip? result)
    {
        result = null;
        return name != null && language_sounds.TryGetValue(Key(name), out result);
    }

    /// <summary>
    /// An empty shared table answers every name with no clip and success, so a project without shared sounds
    /// is not reported for each lookup.
    /// </summary>
    public virtual bool TryGetSoundNonLang(string name, out AudioClip? result)
    {
        result = null;
        if (nonlanguage_sounds.Count == 0) return true;
        return name != null && nonlanguage_sounds.TryGetValue(Key(name), out result);
    }

    /// <summary>
    /// Marks a language ready: asks for its text table, stores the choice when <paramref name="save"/>, and
    /// announces it. <c>None</c> only clears the ready language.
    /// </summary>
    protected void SetReadyLanguage(Languages.Language lang, bool save)
    {
        loaded_lang = lang;
        if (lang == Languages.Language.None) return;
        LocalizationManager.InitLanguageText(lang);
        if (save) Languages.SaveSetting(lang);
        S.onLanguageLoaded.Invoke(lang);
    }

    /// <summary>Adds a clip under its lower-case name; a name already present keeps its first clip.</summary>
    protected internal static void AddSound(AudioClip clip, Dictionary<string, AudioClip> target)
    {
        try
        {
            target.Add(Key(clip.Name), clip);
        }
        catch (ArgumentException e)
        {
            VumoDebug.Localization.Exception("Can't add sound [" + clip.Name + "]", e);
        }
    }

    internal static string Key(string name) => name.ToLowerInvariant();
}
