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

/// <summary>One language of the menu: turning it on switches to its language.</summary>
public class LangToggle : Behaviour
{
    public Languages.Language lang;

    protected override void Awake()
    {
        if (!Languages.IsAvailable(lang))
        {
            Object.SetActive(false);
            return;
        }
        var toggle = Object.GetComponent<Toggle>();
        if (toggle == null) return;
        if (lang == Languages.GetLanguage()) toggle.IsOn = true;
        toggle.OnValueChanged.AddListener(OnValueChanged);
    }

    private void OnValueChanged(bool on)
    {
        if (on && lang != Languages.GetLanguage()) Languages.SetLanguage(lang);
    }
}

/// <summary>
/// A panel that slides out by its own size in <see cref="slide_direction"/> and back on each
/// <see cref="ShowMenu"/>, turning <see cref="Rotator"/> on the way, and scrolls its list to the current language.
/// Movements run on game time.
/// </summary>
public class SlidingPanel : Behaviour
{
    public bool default_hidden = true;
    public bool sliderShown;
    public bool isMoving;
    public UiRect? Slider;
    public UiRect? Rotator;
    public ScrollView? scroller;
    /// <summary>Set y = 1 to slide up or y = -1 to slide down.</summary>
    public Vector2 slide_direction = new(0, -1);
    public float sliderDeuration = 0.5f;
    public LangToggle[] children = Array.Empty<LangToggle>();

    protected override void Awake()
    {
        Slider = Object.GetComponent<UiRect>();
        scroller ??= Object.GetComponentInChildren<ScrollView>();
    }

    protected override void Start() => Init();

    public virtual void Init()
    {
        if (scroller != null && scroller.Content != null)
            children = scroller.Content.Object.GetComponentsInChildren<LangToggle>().Where(t => t.Object.ActiveInHierarchy).ToArray();
        else VumoDebug.Localization.Warning("SlidingPanel have no ScrollRect in childrens");
        if (Rotator != null) Rotator.Transform.LocalRotation = Quaternion.Identity;
        isMoving = false;
        sliderShown = !default_hidden;
        if (default_hidden && Slider != null) Slider.AnchoredPosition = Vector2.Zero;
    }

    /// <summary>Where the panel rests: home when hidden, out by its own size when shown.</summary>
    public Vector2 Target(bool shown)
    {
        if (!shown || Slider == null) return Vector2.Zero;
        var size = Slider.Rect;
        return new Vector2(size.Width * slide_direction.X, size.Height * slide_direction.Y);
    }

    public void ShowMenu()
    {
        if (isMoving) StopAllCoroutines();
        sliderShown = !sliderShown;
        if (sliderShown && scroller != null && children.Length > 0)
        {
            var current = Languages.GetLanguage();
            int index = Array.FindIndex(children, t => t.lang == current);
            if (index >= 0)
            {
                float position = children.Length < 2 ? 1 : index / (float)(children.Length - 1);
                var view = scroller;
                NextFrameCall.Add(() =>
                {
                    if (!view.IsAlive()) return;
                    if (view.Vertical) view.VerticalNormalizedPosition = 1 - position;
                    else view.HorizontalNormalizedPosition = position;
                });
            }
        }
        isMoving = true;
        if (Rotator != null)
        {
            var rotator = Rotator;
            float from = RotationZ(rotator);
            StartCoroutine(new DoSmoothInstruction(from, sliderShown ? 180 : 0, sliderDeuration, v =>
            {
                if (rotator.IsAlive()) rotator.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, v * MathF.PI / 180);
            }).OnComplete(() => isMoving = false));
        }
        if (Slider != null)
        {
            var slider = Slider;
            var to = Target(sliderShown);
            var from = slider.AnchoredPosition;
            StartCoroutine(new DoSmoothInstruction(new Vector3(from, 0), new Vector3(to, 0), sliderDeuration, v =>
            {
                if (slider.IsAlive()) slider.AnchoredPosition = new Vector2(v.X, v.Y);
            }).OnComplete(() =>
            {
                if (slider.IsAlive()) slider.AnchoredPosition = to;
                isMoving = false;
            }));
        }
    }

    private static float RotationZ(UiRect r)
    {
        var q = r.Transform.LocalRotation;
        return 2 * MathF.Atan2(q.Z, q.W) * 180 / MathF.PI;
    }
}

/// <summary>A label that shows the text of its key in the current language and follows the language when it changes.</summary>
public class LocalizedLabel : Behaviour, IUpdate
{
    public string key = "";
    public string defaultValue = "";
    private Text? text;
    private LocalizationText? shown;

    protected override void Awake() => text = Object.GetComponent<Text>();

    protected override void OnEnable() => Refresh();

    public void Update()
    {
        if (!ReferenceEquals(shown, LocalizationManager.localization_text)) Refresh();
    }

    private void Refresh()
    {
        shown = LocalizationManager.localization_text;
        if (text != null) text.Value = LocalizationManager.GetString(key, defaultValue);
    }
}
