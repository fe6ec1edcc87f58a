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

    /// <summary>Every picture of the gear and the panel, for the menu's preload.</summary>
    public static readonly IReadOnlyList<string> Preload = new[]
    {
        "BtnSettings", "PanelBackground", "BtnClose", "IconSounds", "IconMusic", "IconVoice", "IconFX", "IconVibro", "CrossMark",
        "ButtonBlue", "ButtonGreen",
    }.Select(n => UiArt + n).ToArray();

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

        var close = CanvasConstructor.AddObject("Close", panelRect.Transform, out _, new Vector4(1, 1, 1, 1), new Rect(-26, -26, 96, 96), 1, 1);
        var closeImage = close.AddComponent<Image>();
        closeImage.Sprite = Sprite("BtnClose");
        closeImage.PreserveAspect = true;
        var closeButton = close.AddComponent<Button>();
        closeButton.TargetGraphic = closeImage;
        close.AddComponent<ButtonClickSound>();

        // The switches in one row; the vibration switch hides itself where there is no vibration.
        var row = CanvasConstructor.AddObject("Switches", panelRect.Transform, out var rowRect, new Vector4(0.5f, 1, 0.5f, 1), new Rect(0, -250, 800, 140));
        var layout = row.AddComponent<HorizontalLayout>();
        layout.Spacing = 30;
        layout.ChildAlignment = TextAnchor.MiddleCenter;
        layout.ForceExpand = false;
        foreach (var (type, icon) in Switches) Switch(rowRect, type, icon);

        QualityRow(panelRect);

        Link(panelRect, "Policy", LocalizationManager.GetString(policyKey, "Privacy policy"), terms: false, x: -220);
        Link(panelRect, "Terms", LocalizationManager.GetString(termsKey, "Terms of use"), terms: true, x: 220);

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
        var label = CanvasConstructor.AddText(panel.Transform, new Vector4(0.5f, 1, 0.5f, 1), new Rect(0, -370, 700, 60));
        Style(label, LocalizationManager.GetString(qualityKey, "Graphics"), 40);

        var row = CanvasConstructor.AddObject("Quality", panel.Transform, out var rowRect, new Vector4(0.5f, 1, 0.5f, 1), new Rect(0, -450, 640, 90));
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

    private static void Link(UiRect panel, string name, string label, bool terms, float x)
    {
        var o = CanvasConstructor.AddObject(name, panel.Transform, out var rect, new Vector4(0.5f, 0, 0.5f, 0), new Rect(x, 70, 400, 80), 0.5f, 0);
        var image = o.AddComponent<Image>();
        image.Sprite = Sprite("ButtonGreen");
        var text = CanvasConstructor.AddText(rect.Transform, new Vector4(0, 0, 1, 1), new Rect(0, 2, -40, -16));
        Style(text, label, 30);
        text.Color = Color.White;
        o.AddComponent<OpenPolicyURL>().openTermsOfUse = terms;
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
