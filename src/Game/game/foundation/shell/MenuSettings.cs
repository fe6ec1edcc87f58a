using System.Numerics;
using Engine;
using Vumo;
using Vumo.Audio;

/// <summary>
/// The main menu's settings: a gear button in the top right corner that opens a settings panel over a dimmed
/// screen, with the sound, music, voice, effects and vibration switches, the graphics quality and the links to the
/// privacy policy and the terms of use; and the quit question on the back key (Escape on the desktop). Units are
/// those of the menu's 1920 × 1080 canvas.
/// </summary>
public static class MenuSettings
{
    public const string titleKey = "settings_title", qualityKey = "settings_quality", policyKey = "settings_policy", termsKey = "settings_terms";
    public const string UiArt = "Art/ui/";
    public static readonly Vector2 PanelSize = new(980, 700);
    public static readonly Vector2 GearSize = new(130, 130);

    /// <summary>The flags of the language menu, named by language.</summary>
    public static readonly string[] LanguageFlags = { "English", "Russian" };

    /// <summary>Every picture of the gear and the panel, for the menu's preload.</summary>
    public static readonly IReadOnlyList<string> Preload = new[]
    {
        "BtnSettings", "PanelBackground", "BtnClose", "IconSounds", "IconMusic", "IconVoice", "IconFX", "IconVibro", "CrossMark",
        "ButtonBlue", "ButtonGreen", "PanelPlain", "TickMark",
    }.Concat(LanguageFlags).Select(n => UiArt + n).ToArray();

    public static readonly Vector2 FlagSize = new(120, 80);
    // The sliding list is a little taller than the switches below the row, so none of them peeks out around it.
    public const float LanguageRowY = -180, LanguageMenuHeight = 150;

    private static readonly Color ink = new(0.22f, 0.16f, 0.10f, 1f);
    private static readonly Color dim = new(0f, 0f, 0f, 0.5f);
    private static readonly Color barBack = new(0.85f, 0.78f, 0.62f, 1f);
    private static readonly Color barFill = new(0.36f, 0.70f, 0.34f, 1f);

    private static readonly (AudioToggle.Toggles type, string icon)[] Switches =
    {
        (AudioToggle.Toggles.Sounds, "IconSounds"),
        (AudioToggle.Toggles.Music, "IconMusic"),
        (AudioToggle.Toggles.Voice, "IconVoice"),
        (AudioToggle.Toggles.FX, "IconFX"),
        (AudioToggle.Toggles.Vibro, "IconVibro"),
    };

    /// <summary>Builds the gear, the panel and the quit question on the menu's canvas; returns the panel.</summary>
    public static SettingsPanel Build(UiRect canvas)
    {
        new SceneObject("QuitMenu").AddComponent<QuitMenu>();

        var gear = CanvasConstructor.AddObject("SettingsButton", canvas.Transform, out _, new Vector4(1, 1, 1, 1),
            new Rect(-40, -40, GearSize.X, GearSize.Y), 1, 1);
        var gearImage = gear.AddComponent<Image>();
        gearImage.Sprite = Sprite("BtnSettings");
        gearImage.PreserveAspect = true;
        var gearButton = gear.AddComponent<Button>();
        gearButton.TargetGraphic = gearImage;
        gear.AddComponent<ButtonClickSound>();

        // The blocker covers the whole screen behind the panel; the panel object is a sibling above it.
        var blocker = CanvasConstructor.AddObject("SettingsBlocker", canvas.Transform, out var blockerRect, new Vector4(0, 0, 1, 1), new Rect(0, 0, 0, 0));
        blockerRect.SizeDelta = new Vector2(4000, 4000);
        blocker.AddComponent<Image>().Color = dim;

        var panelObject = CanvasConstructor.AddObject("SettingsPanel", canvas.Transform, out var panelRect, new Vector4(0.5f, 0.5f, 0.5f, 0.5f),
            new Rect(0, 0, PanelSize.X, PanelSize.Y));
        var back = panelObject.AddComponent<Image>();
        back.Sprite = Sprite("PanelBackground");

        var title = CanvasConstructor.AddText(panelRect.Transform, new Vector4(0, 1, 1, 1), new Rect(0, -48, -200, 80), 0.5f, 1);
        Style(title, LocalizationManager.GetString(titleKey, "Settings"), 56);
        Localize(title, titleKey, "Settings");

        var close = CanvasConstructor.AddObject("Close", panelRect.Transform, out _, new Vector4(1, 1, 1, 1), new Rect(-26, -26, 96, 96), 1, 1);
        var closeImage = close.AddComponent<Image>();
        closeImage.Sprite = Sprite("BtnClose");
        closeImage.PreserveAspect = true;
        var closeButton = close.AddComponent<Button>();
        closeButton.TargetGraphic = closeImage;
        close.AddComponent<ButtonClickSound>();

        // The switches in one row; the vibration switch hides itself where there is no vibration.
        var row = CanvasConstructor.AddObject("Switches", panelRect.Transform, out var rowRect, new Vector4(0.5f, 1, 0.5f, 1), new Rect(0, -300, 800, 140));
        var layout = row.AddComponent<HorizontalLayout>();
        layout.Spacing = 30;
        layout.ChildAlignment = TextAnchor.MiddleCenter;
        layout.ForceExpand = false;
        foreach (var (type, icon) in Switches) Switch(rowRect, type, icon);

        QualityRow(panelRect);

        Link(panelRect, "Policy", policyKey, LocalizationManager.GetString(policyKey, "Privacy policy"), "Privacy policy", terms: false, x: -220);
        Link(panelRect, "Terms", termsKey, LocalizationManager.GetString(termsKey, "Terms of use"), "Terms of use", terms: true, x: 220);
        // Last, so the sliding list of flags draws over the switches below it.
        LanguageMenu(panelRect);

        // The panel's own component sits beside it, so closing the panel never switches off the component.
        var holder = new SceneObject("Settings");
        holder.SetActive(false);
        var panel = holder.AddComponent<SettingsPanel>();
        panel.pannel = panelRect;
        panel.blocker = blocker;
        holder.SetActive(true);
        gearButton.OnClick.AddListener(panel.OpenSettingsPannel);
        closeButton.OnClick.AddListener(() => panel.ShowPannel(false));
        return panel;
    }

    private static void Switch(UiRect row, AudioToggle.Toggles type, string icon)
    {
        var o = CanvasConstructor.AddObject(type.ToString(), row.Transform, out var rect);
        rect.SizeDelta = new Vector2(130, 130);
        var element = o.AddComponent<LayoutElement>();
        element.PreferredWidth = 130;
        element.PreferredHeight = 130;
        var image = o.AddComponent<Image>();
        image.Sprite = Sprite(icon);
        image.PreserveAspect = true;
        var toggle = o.AddComponent<Toggle>();
        toggle.TargetGraphic = image;
        // A switch that is on means silence: the cross shows over the icon.
        var cross = CanvasConstructor.AddObject("Off", rect.Transform, out var crossRect, new Vector4(0, 0, 1, 1), new Rect(0, 0, -30, -30));
        var crossImage = cross.AddComponent<Image>();
        crossImage.Sprite = Sprite("CrossMark");
        crossImage.PreserveAspect = true;
        crossImage.RaycastTarget = false;
        toggle.Graphic = crossImage;
        o.AddComponent<ButtonClickSound>();
        var audio = o.AddComponent<AudioToggle>();
        audio.ToggleType = type;
        audio.center_pivot = false;
    }

    private static void QualityRow(UiRect panel)
    {
        var label = CanvasConstructor.AddText(panel.Transform, new Vector4(0.5f, 1, 0.5f, 1), new Rect(0, -398, 700, 60));
        Style(label, LocalizationManager.GetString(qualityKey, "Graphics"), 40);
        Localize(label, qualityKey, "Graphics");

        var row = CanvasConstructor.AddObject("Quality", panel.Transform, out var rowRect, new Vector4(0.5f, 1, 0.5f, 1), new Rect(0, -470, 640, 90));
        var minus = Arrow(rowRect, "Decrease", "-", 0);
        var plus = Arrow(rowRect, "Increase", "+", 1);

        var name = CanvasConstructor.AddText(rowRect.Transform, new Vector4(0.5f, 0.5f, 0.5f, 0.5f), new Rect(0, 14, 380, 50));
        Style(name, "", 36);

        var bar = CanvasConstructor.AddObject("Bar", rowRect.Transform, out var barRect, new Vector4(0.5f, 0.5f, 0.5f, 0.5f), new Rect(0, -28, 380, 18));
        var barImage = bar.AddComponent<Image>();
        barImage.Color = barBack;
        barImage.RaycastTarget = false;
        CanvasConstructor.AddObject("Fill", barRect.Transform, out var fillRect, new Vector4(0, 0, 1, 1), new Rect(0, 0, 0, 0), 0, 0.5f);
        var fillImage = fillRect.Object.AddComponent<Image>();
        fillImage.Color = barFill;
        fillImage.RaycastTarget = false;

        var menu = row.AddComponent<LocalizedQualityMenu>();
        menu.levelName = name;
        menu.fillProgress = fillRect;
        menu.increaseLevel = plus;
        menu.decreaseLevel = minus;
    }

    private static PointerClickHandler Arrow(UiRect row, string name, string label, float side)
    {
        var o = CanvasConstructor.AddObject(name, row.Transform, out var rect, new Vector4(side, 0.5f, side, 0.5f), new Rect(0, 0, 90, 90), side, 0.5f);
        var image = o.AddComponent<Image>();
        image.Sprite = Sprite("ButtonBlue");
        var text = CanvasConstructor.AddText(rect.Transform, new Vector4(0, 0, 1, 1), new Rect(0, 4, 0, 0));
        Style(text, label, 60);
        text.Color = Color.White;
        o.AddComponent<ButtonClickSound>();
        return o.AddComponent<PointerClickHandler>();
    }

    private static void Link(UiRect panel, string name, string key, string label, string fallback, bool terms, float x)
    {
        var o = CanvasConstructor.AddObject(name, panel.Transform, out var rect, new Vector4(0.5f, 0, 0.5f, 0), new Rect(x, 70, 400, 80), 0.5f, 0);
        var image = o.AddComponent<Image>();
        image.Sprite = Sprite("ButtonGreen");
        var text = CanvasConstructor.AddText(rect.Transform, new Vector4(0, 0, 1, 1), new Rect(0, 2, -40, -16));
        Style(text, label, 30);
        Localize(text, key, fallback);
        text.Color = Color.White;
        o.AddComponent<OpenPolicyURL>().openTermsOfUse = terms;
    }

    /// <summary>
    /// The language row: the current language's flag and name as a button that slides a list of flags out below
    /// it; a flag switches texts and voices to its language. The list hides inside a clipping window above its
    /// shown place.
    /// </summary>
    private static void LanguageMenu(UiRect panel)
    {
        var root = CanvasConstructor.AddObject("Language", panel.Transform, out var rootRect, new Vector4(0.5f, 1, 0.5f, 1),
            new Rect(0, LanguageRowY, 480, FlagSize.Y), 0.5f, 0.5f);
        root.SetActive(false);
        var flags = LanguageFlags.Select(Sprite).ToArray();

        var buttonObject = CanvasConstructor.AddObject("LangButton", rootRect.Transform, out var buttonRect, new Vector4(0, 0.5f, 0, 0.5f),
            new Rect(0, 0, FlagSize.X, FlagSize.Y), 0, 0.5f);
        var flagImage = buttonObject.AddComponent<Image>();
        flagImage.PreserveAspect = true;
        var button = buttonObject.AddComponent<Button>();
        button.TargetGraphic = flagImage;
        buttonObject.AddComponent<ButtonClickSound>();
        // With language packs from bundles, the target's flag fills over the greyed button while its pack downloads.
        var downloadObject = CanvasConstructor.AddObject("LangProgress", buttonRect.Transform, out _, new Vector4(0, 0, 1, 1), new Rect(0, 0, 0, 0));
        var downloadImage = downloadObject.AddComponent<Image>();
        downloadImage.PreserveAspect = true;
        downloadImage.Type = ImageType.Filled;
        downloadImage.FillMethod = FillMethod.Horizontal;
        downloadImage.RaycastTarget = false;
        downloadObject.SetActive(false);
        var name = CanvasConstructor.AddText(rootRect.Transform, new Vector4(0, 0, 1, 1), new Rect(FlagSize.X / 2 + 10, 0, -FlagSize.X - 20, 0));
        Style(name, "", 40);

        // The clipping window sits under the row; the list rests just above it and slides down into it.
        var window = CanvasConstructor.AddObject("LanguageMenu", rootRect.Transform, out var windowRect, new Vector4(0.5f, 0, 0.5f, 0),
            new Rect(0, -5, 480, LanguageMenuHeight), 0.5f, 1);
        window.AddComponent<Mask>().ShowMaskGraphic = false;
        var slide = CanvasConstructor.AddObject("LangPanel", windowRect.Transform, out var slideRect, new Vector4(0, 1, 1, 1),
            new Rect(0, 0, 0, LanguageMenuHeight), 0.5f, 0);
        var back = slide.AddComponent<Image>();
        back.Sprite = Sprite("PanelPlain");
        var view = CanvasConstructor.AddObject("Flags", slideRect.Transform, out var viewRect, new Vector4(0, 0, 1, 1), new Rect(0, 0, -30, -20));
        view.AddComponent<Mask>().ShowMaskGraphic = false;
        var scroll = view.AddComponent<ScrollView>();
        scroll.Vertical = false;
        const float spacing = 40;
        float contentWidth = flags.Length * (FlagSize.X + spacing);
        CanvasConstructor.AddObject("Content", viewRect.Transform, out var contentRect, new Vector4(0.5f, 0, 0.5f, 1), new Rect(0, 0, contentWidth, 0));
        var row = contentRect.Object.AddComponent<HorizontalLayout>();
        row.Spacing = spacing;
        row.ChildAlignment = TextAnchor.MiddleCenter;
        row.ForceExpand = false;
        contentRect.Object.AddComponent<ToggleGroup>();
        scroll.Content = contentRect;

        // One toggle: the flag, with a tick over it while its language is the current one.
        var template = CanvasConstructor.AddObject("LangToggle", rootRect.Transform, out var templateRect);
        template.SetActive(false);
        templateRect.SizeDelta = FlagSize;
        var element = template.AddComponent<LayoutElement>();
        element.PreferredWidth = FlagSize.X;
        element.PreferredHeight = FlagSize.Y;
        var toggleImage = template.AddComponent<Image>();
        toggleImage.PreserveAspect = true;
        var toggle = template.AddComponent<Toggle>();
        toggle.TargetGraphic = toggleImage;
        var tick = CanvasConstructor.AddObject("Tick", templateRect.Transform, out _, new Vector4(1, 0, 1, 0), new Rect(10, -10, 48, 48), 1, 0);
        var tickImage = tick.AddComponent<Image>();
        tickImage.Sprite = Sprite("TickMark");
        tickImage.PreserveAspect = true;
        tickImage.RaycastTarget = false;
        toggle.Graphic = tickImage;
        template.AddComponent<ButtonClickSound>();
        template.AddComponent<Vumo.Localization.LangToggle>();

        var langButton = buttonObject.AddComponent<Vumo.Localization.LangButton>();
        langButton.lang_array = flags;
        langButton.toggles_parrent = contentRect.Transform;
        langButton.toggle_template = template;
        langButton.language_text = name;
        langButton.parentSettings = root;
        buttonObject.AddComponent<Vumo.AssetBundles.LanguageBundleProgress>().progress = downloadImage;
        var sliding = slide.AddComponent<Vumo.Localization.SlidingPanel>();
        sliding.scroller = scroll;
        sliding.slide_direction = new Vector2(0, -1);
        button.OnClick.AddListener(sliding.ShowMenu);
        root.SetActive(true);
        langButton.SpawnAllToggles();
    }

    /// <summary>The label follows its key's text in the current language.</summary>
    public static void Localize(Text text, string key, string fallback)
    {
        var label = text.Object.AddComponent<Vumo.Localization.LocalizedLabel>();
        label.key = key;
        label.defaultValue = fallback;
    }

    private static void Style(Text text, string value, int size) => Style(text, value, size, ink);

    /// <summary>A one-line label centred in its rectangle, shrinking to fit from <paramref name="size"/>; it takes no taps.</summary>
    public static void Style(Text text, string value, int size, Color color)
    {
        text.Value = value;
        text.Wrap = false;
        text.SetBestFit(16, size);
        text.Color = color;
        text.Alignment = TextAnchor.MiddleCenter;
        text.RaycastTarget = false;
    }

    private static Sprite? Sprite(string name)
    {
        var sprite = EngineContext.Current.Assets.LoadFile<Sprite>(UiArt + name);
        if (sprite == null) Log.Error("Settings panel: sprite '" + UiArt + name + "' is missing.");
        return sprite;
    }
}
