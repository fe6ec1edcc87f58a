using System.Numerics;
using Engine;

namespace Vumo;

/// <summary>
/// UI built in code, for windows that are never authored as scene data: canvases, panels, texts, buttons, toggles,
/// input fields, layout rows and scrolling views, each with fixed default sizes, colours, anchors and names. An
/// instance is one panel, a root object stretched over a canvas, to which subclasses add their controls; closing
/// it (destroying <see cref="baseObject"/>) is the subclass's business.
/// </summary>
public class CanvasConstructor
{
    public static readonly Color buttonColor = new Color32(190, 200, 200, 255).ToColor();
    public static readonly Color toggleColor = new Color32(190, 200, 200, 255).ToColor();
    public static readonly Color flagOnColor = new Color32(150, 220, 160, 255).ToColor();
    public static readonly Color flagOffColor = new Color32(215, 160, 160, 255).ToColor();
    public static readonly Color rectViewColor = new(0.8f, 0.8f, 0.8f, 0.3f);

    public const string simpleCanvasName = "SimpleCanvas";
    public const int simpleCanvasSortingOrder = -500;
    public static readonly Vector2 simpleCanvasResolution = new(700, 700);
    public const string eventSystemName = "EventSystem";

    private sealed class State
    {
        public UiFont? defaultFont;
    }

    private static State S => RunState<State>.Current;

    /// <summary>The font of every text made here: the built-in "Arial.ttf", loaded with the first text.</summary>
    public static UiFont? defaultFont => S.defaultFont;

    public SceneObject baseObject;
    public UiRect baseTran;

    /// <summary>A panel over the service canvas, which is made first when it does not exist yet.</summary>
    public CanvasConstructor(string nameObj) : this(nameObj, ServiceContainer.canvas)
    {
    }

    /// <summary>A panel named <paramref name="nameObj"/> stretched over <paramref name="canvasRect"/>.</summary>
    public CanvasConstructor(string nameObj, Transform canvasRect)
    {
        baseObject = AddObject(nameObj, canvasRect, out baseTran);
        baseTran.AnchorMin = Vector2.Zero;
        baseTran.AnchorMax = Vector2.One;
        baseTran.SizeDelta = Vector2.Zero;
    }

    // ---------------- canvases and the event system ----------------

    /// <summary>
    /// A canvas object that takes pointer events and scales with the screen, keeping the whole reference
    /// resolution visible; makes sure an event system exists.
    /// </summary>
    public static Canvas CreateCanvas(string nameObj, RenderMode renderMode, out UiRect rect)
    {
        var o = new SceneObject(nameObj);
        rect = o.AddComponent<UiRect>();
        var canvas = o.AddComponent<Canvas>();
        canvas.RenderMode = renderMode;
        o.AddComponent<GraphicRaycaster>();
        var scaler = o.AddComponent<CanvasScaler>();
        scaler.UseScaleWithScreen(CanvasScaler.DefaultReferenceResolution, ScreenMatchMode.Expand);
        CreateEventSystemIfNotExist();
        return canvas;
    }

    /// <summary>As the other form, with a sorting order; returns the rectangle.</summary>
    public static UiRect CreateCanvas(string nameObj, RenderMode renderMode, int sortingOrder)
    {
        var canvas = CreateCanvas(nameObj, renderMode, out var rect);
        canvas.SortingOrder = sortingOrder;
        return rect;
    }

    /// <summary>An overlay canvas "SimpleCanvas" under every other, with a 700 × 700 reference resolution.</summary>
    public static UiRect CreateSimpleCanvas()
    {
        var canvas = CreateCanvas(simpleCanvasName, RenderMode.Overlay, out var rect);
        canvas.SortingOrder = simpleCanvasSortingOrder;
        var scaler = canvas.GetComponent<CanvasScaler>()!;
        scaler.ReferenceResolution = simpleCanvasResolution;
        return rect;
    }

    /// <summary>Makes an "EventSystem" object when no event system is current.</summary>
    public static void CreateEventSystemIfNotExist()
    {
        if (EventSystem.Current.IsAlive()) return;
        new SceneObject(eventSystemName).AddComponent<EventSystem>();
    }

    // ---------------- objects ----------------

    /// <summary>A named object with a rectangle under <paramref name="parent"/>, at the toolkit's default anchors and size.</summary>
    public static SceneObject AddObject(string name, Transform parent, out UiRect rectTran)
    {
        var o = new SceneObject(name);
        rectTran = o.AddComponent<UiRect>();
        rectTran.SetParent(parent, worldPositionStays: false);
        return o;
    }

    /// <summary>
    /// A placed object: pivot (<paramref name="pivotX"/>, <paramref name="pivotY"/>), anchors from
    /// (<paramref name="anchor"/>.X, .Y) to (.Z, .W), anchored position at the rect's position, size delta its size.
    /// </summary>
    public static SceneObject AddObject(string name, Transform parent, out UiRect rectTran, Vector4 anchor, Rect rect,
        float pivotX = 0.5f, float pivotY = 0.5f)
    {
        var o = AddObject(name, parent, out rectTran);
        rectTran.Pivot = new Vector2(pivotX, pivotY);
        rectTran.AnchorMin = new Vector2(anchor.X, anchor.Y);
        rectTran.AnchorMax = new Vector2(anchor.Z, anchor.W);
        rectTran.AnchoredPosition = new Vector2(rect.X, rect.Y);
        rectTran.SizeDelta = new Vector2(rect.Width, rect.Height);
        return o;
    }

    public static SceneObject AddObject(string name, Transform parent, Vector4 anchor, Rect rect, float pivotX = 0.5f, float pivotY = 0.5f)
        => AddObject(name, parent, out _, anchor, rect, pivotX, pivotY);

    // ---------------- texts ----------------

    public static Text AddText(Transform parent, Vector4 anchor, Rect rect, float pivotX = 0.5f, float pivotY = 0.5f)
        => SetupText(AddObject("Text", parent, anchor, rect, pivotX, pivotY).AddComponent<Text>());

    public static Text AddText(Transform parent, Vector2 anchorMin, Vector2 anchorMax, float height = 0)
        => AddText(parent, new Vector4(anchorMin.X, anchorMin.Y, anchorMax.X, anchorMax.Y), new Rect(0, 0, 0, height));

    /// <summary>A full-width row of <paramref name="height"/> whose top edge lies <paramref name="positionY"/> below the parent's top.</summary>
    public static Text AddText(string label, Transform parent, float height, float positionY)
    {
        var text = AddText(parent, new Vector4(0, 1, 1, 1), new Rect(0, -positionY, 0, height), 0.5f, 1f);
        text.Value = label;
        return text;
    }

    private static Text SetupText(Text text)
    {
        var s = S;
        s.defaultFont ??= UiFont.GetBuiltin(UiFont.DefaultName);
        text.Font = s.defaultFont;
        text.BestFit = true;
        text.Color = Color.Black;
        text.Alignment = TextAnchor.MiddleCenter;
        return text;
    }

    // ---------------- layout ----------------

    /// <summary>A "Horizontal" row with spacing 10 and padding 5 on every side.</summary>
    public static UiRect AddHorizontal(Transform parent)
    {
        AddObject("Horizontal", parent, out var rect);
        var group = rect.Object.AddComponent<HorizontalLayout>();
        group.Spacing = 10;
        group.Padding = new Padding(5, 5, 5, 5);
        return rect;
    }

    /// <summary>The same row across the parent's width, <paramref name="positionY"/> below its top.</summary>
    public static UiRect AddHorizontal(Transform parent, float height, float positionY)
    {
        var rect = AddHorizontal(parent);
        rect.Pivot = new Vector2(0.5f, 1f);
        rect.AnchorMin = new Vector2(0, 1);
        rect.AnchorMax = new Vector2(1, 1);
        rect.AnchoredPosition = new Vector2(0, -positionY);
        rect.SizeDelta = new Vector2(0, height);
        return rect;
    }

    /// <summary>A "Vertical" column at the toolkit's defaults.</summary>
    public static UiRect AddVertical(Transform parent)
    {
        AddObject("Vertical", parent, out var rect);
        rect.Object.AddComponent<VerticalLayout>();
        return rect;
    }

    // ---------------- controls ----------------

    /// <summary>A "Button" with a grey background and a stretched label; <paramref name="onClick"/> hears its clicks.</summary>
    public static Button AddButton(Transform parent, string label, Action? onClick)
    {
        var o = AddObject("Button", parent, out _);
        var image = o.AddComponent<Image>();
        image.Color = buttonColor;
        var button = o.AddComponent<Button>();
        button.TargetGraphic = image;
        var text = AddStretchedText(o.Transform);
        text.Value = label;
        if (onClick != null) button.OnClick.AddListener(onClick);
        return button;
    }

    /// <summary>
    /// A "Toggle" whose "Flag" covers its left half in green while on and its right half in red while off.
    /// <paramref name="onChange"/> hears later changes, not the first state.
    /// </summary>
    public static Toggle AddToggle(Transform parent, string label, bool isOn, Action<ChangeToggle, bool>? onChange)
    {
        var o = AddObject("Toggle", parent, out _);
        o.AddComponent<Image>().Color = toggleColor;
        var toggle = o.AddComponent<Toggle>();
        AddObject("Flag", o.Transform, out var flagRect);
        flagRect.SizeDelta = Vector2.Zero;
        var flag = flagRect.Object.AddComponent<Image>();
        toggle.TargetGraphic = flag;
        var text = AddStretchedText(o.Transform);
        var record = new ChangeToggle(flag, text, toggle);
        text.Value = label;
        toggle.SetIsOnWithoutNotify(isOn);
        toggle.OnValueChanged.AddListener(record.OnChange);
        record.OnChange(isOn);
        if (onChange != null) record.OnChangeEvent += onChange;
        return toggle;
    }

    /// <summary>An "InputField" over an image, its stretched text without markup; no placeholder.</summary>
    public static InputField AddInputField(Transform parent)
    {
        var o = AddObject("InputField", parent, out _);
        o.AddComponent<Image>();
        var field = o.AddComponent<InputField>();
        var text = AddStretchedText(o.Transform);
        text.RichText = false;
        field.TextComponent = text;
        return field;
    }

    /// <summary>
    /// A vertically scrolling "RectView" that clips its "Content" (returned), which runs across the view's width
    /// with <paramref name="contentHeight"/>; the caller adds the rows and sizes the content.
    /// </summary>
    public static UiRect AddRectView(Transform parent, float contentHeight, out UiRect viewTran)
    {
        var o = AddObject("RectView", parent, out viewTran);
        viewTran.Pivot = new Vector2(0.5f, 1f);
        var scroll = o.AddComponent<ScrollView>();
        scroll.Horizontal = false;
        scroll.Viewport = viewTran;
        o.AddComponent<Image>().Color = rectViewColor;
        o.AddComponent<Mask>();
        AddObject("Content", o.Transform, out var content);
        content.Pivot = new Vector2(0.5f, 1f);
        content.AnchorMin = new Vector2(0, 1);
        content.AnchorMax = new Vector2(1, 1);
        content.SizeDelta = new Vector2(0, contentHeight);
        scroll.Content = content;
        return content;
    }

    private static Text AddStretchedText(Transform parent)
        => AddText(parent, new Vector4(0, 0, 1, 1), new Rect(0, 0, 0, 0));

    /// <summary>What a toggle made by <see cref="AddToggle"/> shows, and who hears its changes.</summary>
    public class ChangeToggle
    {
        public Image background;
        public Text label;
        public Toggle toggle;

        public event Action<ChangeToggle, bool>? OnChangeEvent;

        public ChangeToggle(Image background, Text label, Toggle toggle)
        {
            this.background = background;
            this.label = label;
            this.toggle = toggle;
        }

        /// <summary>Draws the state, then tells the listeners.</summary>
        public void OnChange(bool isOn)
        {
            var rect = background.Rect;
            if (isOn)
            {
                rect.AnchorMin = Vector2.Zero;
                rect.AnchorMax = new Vector2(0.5f, 1f);
                background.Color = flagOnColor;
            }
            else
            {
                rect.AnchorMin = new Vector2(0.5f, 0f);
                rect.AnchorMax = Vector2.One;
                background.Color = flagOffColor;
            }
            OnChangeEvent?.Invoke(this, isOn);
        }
    }
}
