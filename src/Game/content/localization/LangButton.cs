using System.Numerics;
using Engine;

namespace Vumo.Localization;

/// <summary>
/// The button of the language menu: the current language's flag and its name in that language. The flags are
/// sprites named by language; the button follows the language-loaded event while it is enabled.
/// </summary>
public class LangButton : Behaviour
{
    public Dictionary<Languages.Language, int> lang_icons = new();
    public Image? img;
    public Sprite?[] lang_array = Array.Empty<Sprite?>();
    public SceneObject? parentSettings;
    public Transform? toggles_parrent;
    public SceneObject? toggle_template;
    public Text? language_text;

    protected override void Awake()
    {
        if (Languages.available_languages.Length <= 1 && parentSettings != null) parentSettings.SetActive(false);
        img = Object.GetComponent<Image>();
        ParseIcons();
    }

    /// <summary>Reads each flag's name as a language, ignoring case; a later flag of a language replaces an earlier one.</summary>
    public void ParseIcons()
    {
        lang_icons = new Dictionary<Languages.Language, int>();
        for (int i = 0; i < lang_array.Length; i++)
        {
            var sprite = lang_array[i];
            if (sprite == null) continue;
            var lang = Languages.ParseName(sprite.Name);
            if (lang is not { } l || l == Languages.Language.None)
            {
                VumoDebug.Localization.Error("Icon Key should be language name, but is: " + sprite.Name);
                continue;
            }
            lang_icons[l] = i;
        }
    }

    protected override void OnEnable()
    {
        Show(LocalizationManager.GetLanguage());
        LocalizationManager.OnLanguageLoaded += Show;
    }

    protected override void OnDisable() => LocalizationManager.OnLanguageLoaded -= Show;

    private void Show(Languages.Language lang)
    {
        if (!this.IsAlive()) return;
        var sprite = GetLangSprite(lang);
        if (sprite != null && img != null) img.Sprite = sprite;
        if (language_text != null) language_text.Value = GetLangText(lang);
    }

    /// <summary>The flag of <paramref name="lang"/>; none, with an error, when there is no flag for it.</summary>
    public Sprite? GetLangSprite(Languages.Language lang)
    {
        if (lang_icons.TryGetValue(lang, out int i) && i < lang_array.Length && lang_array[i] != null) return lang_array[i];
        VumoDebug.Localization.Error("Language icon not found for name: " + lang);
        return null;
    }

    public Image? GetButtonImage() => img;

    /// <summary>The language's name as its speakers write it, as the button shows it.</summary>
    public static string GetLangText(Languages.Language lang) => lang switch
    {
        Languages.Language.Belarusian => "Мова: Беларуская",
        Languages.Language.Catalan => "Idioma: català",
        Languages.Language.Chinese => "语言中文",
        Languages.Language.Czech => "Jazyk: čeština",
        Languages.Language.Danish => "Sprog: dansk",
        Languages.Language.Dutch => "Taal: Nederlands",
        Languages.Language.Finnish => "Suomalainen",
        Languages.Language.French => "Langue: Française",
        Languages.Language.German => "Sprache: Deutsche",
        Languages.Language.Greek => "ελληνική γλώσσα",
        Languages.Language.Indonesian => "Bahasa: Indonesia",
        Languages.Language.Italian => "lingua italiana",
        Languages.Language.Japanese => "日本語",
        Languages.Language.Korean => "언어 한국어",
        Languages.Language.Norwegian => "Norsk språk",
        Languages.Language.Polish => "Język: Polski",
        Languages.Language.Portuguese => "Idioma: Portugues",
        Languages.Language.Romanian => "limba română",
        Languages.Language.Russian => "Язык: Русский",
        Languages.Language.Spanish => "Lengua: Española",
        Languages.Language.Turkish => "Dil Türkçe",
        Languages.Language.Ukrainian => "Мова: Українська",
        Languages.Language.Vietnamese => "Tiếng việt",
        Languages.Language.Hindi => "भाषा हिंदी",
        _ => "Language: " + lang,
    };

    /// <summary>
    /// Rebuilds the toggle list from the template: one toggle per flag, in the flags' order, named by its language
    /// and joined to the container's toggle group when it has one.
    /// </summary>
    public void SpawnAllToggles()
    {
        if (toggles_parrent == null || toggle_template == null) return;
        // The flags may be set after the button was made: read them afresh.
        ParseIcons();
        foreach (var child in toggles_parrent.Children.ToArray()) SceneObject.Destroy(child.Object);
        var group = toggles_parrent.Object.GetComponent<ToggleGroup>();
        foreach (var (lang, index) in lang_icons.OrderBy(p => p.Value))
        {
            var copy = SceneObject.Instantiate(toggle_template, toggles_parrent);
            copy.Name = lang.ToString();
            copy.Transform.LocalScale = Vector3.One;
            var toggle = copy.GetComponent<Toggle>();
            if (toggle?.TargetGraphic is Image image) image.Sprite = lang_array[index];
            var langToggle = copy.GetComponent<LangToggle>();
            if (langToggle != null) langToggle.lang = lang;
            if (toggle != null && group != null) toggle.Group = group;
            copy.SetActive(true);
        }
    }
}
