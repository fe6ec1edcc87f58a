using Engine;

namespace Vumo.Localization;

/// <summary>The storage of clips shipped in the built-in resources, one folder per language and one shared folder.</summary>
public class LocalizationResources : LocalizationStorage
{
    public const string multilanguage_path = "Sounds/MultiLanguage/";
    public const string nonlanguage_path = "Sounds/NonLanguage/";

    /// <summary>Loads every shared clip once, for the whole run.</summary>
    public LocalizationResources()
    {
        foreach (var clip in Assets.LoadAll<AudioClip>(nonlanguage_path)) AddSound(clip, nonlanguage_sounds);
    }

    public override void InitLanguage() => InitLanguage(Languages.DetectLanguage(checkAvailable: true));

    /// <summary>
    /// Loads the language's clips and announces it. A language the project does not offer is refused: the
    /// current one stays and is announced again (nothing happens while none is ready yet).
    /// </summary>
    public override void InitLanguage(Languages.Language required_lang)
    {
        if (required_lang == loaded_lang) return;
        if (!Languages.IsAvailable(required_lang))
        {
            VumoDebug.Localization.Error("Language are not available for project " + required_lang);
            SetReadyLanguage(loaded_lang, save: false);
            return;
        }
        language_sounds.Clear();
        foreach (var clip in Assets.LoadAll<AudioClip>(multilanguage_path + required_lang + "/")) AddSound(clip, language_sounds);
        VumoDebug.Localization.Log("Initialization resources for " + required_lang);
        SetReadyLanguage(required_lang, save: true);
    }
}
