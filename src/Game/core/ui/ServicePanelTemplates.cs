/*
 * Builds the warning panel and the service message out of scene objects in code and lets the scene
 * flow open them through one small adapter. Register hands the two builder methods to the asset
 * store under the paths that WarningPanel and ServiceMessage look up, then installs the adapter.
 * Each builder makes a root with its component, adds children through the shared helpers and
 * stores the widgets in the component's public fields, which the fluent setters later act on. The
 * adapter keeps no state of its own: its calls go to the static operations of the two panel
 * classes.
 */
using System.Numerics;
using Engine;
using Vumo.SceneManagement;

namespace Vumo;

/// <summary>
/// The service templates "WarningPanel" and "ServiceMessage", built in code, and the service panels the scene flow
/// opens. Sizes are units of the service canvas, which shows at least 800 × 600 of them on any screen.
/// </summary>
public static class ServicePanelTemplates
{
    public const string progressRingSprite = "ServiceUi/ProgressRing";

    private static readonly Color dim = new(0f, 0f, 0f, 0.55f);
    /// <summary>
    /// Also tints the progress ring, the check box outline and the check mark, so a change here
    /// recolours them all.
    /// </summary>
    private static readonly Color border = new(0.27f, 0.52f, 0.82f, 1f);
    private static readonly Color paper = new(0.99f, 0.97f, 0.91f, 1f);
    private static readonly Color ink = new(0.16f, 0.18f, 0.24f, 1f);
    private static readonly Color titleInk = new(0.15f, 0.33f, 0.62f, 1f);
    private static readonly Color acceptColor = new(0.30f, 0.69f, 0.36f, 1f);
    private static readonly Color cancelColor = new(0.86f, 0.36f, 0.33f, 1f);

    /// <summary>Registered before the first scene; also installs these panels as the scene flow's.</summary>
    [StartupMethod(StartupPhase.BeforeSceneLoad, Order = -900)]
    public static void Register()
    {
        Register(EngineContext.Current.Assets);
        SceneLoaderBase.serviceUi = new ServicePanelsUi();
    }

    /// <summary>
    /// A template already registered under the same path is kept, so a second call changes nothing.
    /// The builders are passed as methods, and no scene object is made here.
    /// </summary>
    public static void Register(AssetStore assets)
    {
        if (!assets.HasTemplate(WarningPanel.prefabPath)) assets.RegisterTemplate(WarningPanel.prefabPath, BuildWarningPanel);
        if (!assets.HasTemplate(ServiceMessage.prefabPath)) assets.RegisterTemplate(ServiceMessage.prefabPath, BuildServiceMessage);
    }

    // ---------------- the warning panel ----------------

    private static SceneObject BuildWarningPanel()
    {
        var root = new SceneObject(WarningPanel.prefabPath);
        var rootRect = root.AddComponent<UiRect>();
        Stretch(rootRect, Vector2.Zero);
        // The dimmed background takes the taps that miss the panel.
        root.AddComponent<Image>().Color = dim;
        // Sits on the same object as the dimmed image because OnPointerClick accepts a tap only
        // when the object hit is the panel's own.
        var p = root.AddComponent<WarningPanel>();

        var frame = Child(root.Transform, "Panel", Vector2.Zero, new Vector2(560, 360));
        frame.Object.AddComponent<Image>().Color = border;
        p.panel = frame;
        // Made before the frame's other children so that it lies behind them; the strip of frame
        // left uncovered around it is the visible border.
        var inner = Child(frame.Transform, "Paper", Vector2.Zero, Vector2.Zero);
        Stretch(inner, new Vector2(-12, -12));
        inner.Object.AddComponent<Image>().Color = paper;

        var title = Child(frame.Transform, "Title", new Vector2(0, -24), new Vector2(-60, 46));
        title.AnchorMin = new Vector2(0, 1);
        title.AnchorMax = new Vector2(1, 1);
        title.Pivot = new Vector2(0.5f, 1);
        // Given again once anchors and pivot are final, so it counts from the frame's top edge:
        // the title spans 24 to 70 units below it, and is 560 − 60 = 500 wide.
        title.AnchoredPosition = new Vector2(0, -24);
        p.tigle_text = Label(title, 30, titleInk);

        var message = Child(frame.Transform, "Message", new Vector2(0, 20), new Vector2(-80, 130));
        message.AnchorMin = new Vector2(0, 0.5f);
        message.AnchorMax = new Vector2(1, 0.5f);
        message.AnchoredPosition = new Vector2(0, 20);
        p.warning_text = Label(message, 26, ink);

        var picture = Child(frame.Transform, "Image", new Vector2(0, 20), new Vector2(170, 170));
        p.image = picture.Object.AddComponent<Image>();
        p.image.PreserveAspect = true;

        var progress = Child(frame.Transform, "Progress", new Vector2(0, -70), new Vector2(60, 60));
        var ring = progress.Object.AddComponent<Image>();
        ring.Sprite = Assets.Load<Sprite>(progressRingSprite);
        ring.Color = border;
        // The fill settings make FillAmount draw as an arc from the top; SetProgress and the
        // endless indicator both work by writing that value.
        ring.Type = ImageType.Filled;
        ring.FillMethod = FillMethod.Radial360;
        ring.FillOrigin = Image.RadialTop;
        ring.RaycastTarget = false;
        p.process_indicator = ring;

        var toggleRect = Child(frame.Transform, "Toggle", new Vector2(0, -62), new Vector2(340, 38));
        // The row needs a graphic to be tapped at all. This one is transparent but covers the full
        // 340 × 38, so a tap on the caption, whose text ignores raycasts, still reaches the
        // toggle.
        toggleRect.Object.AddComponent<Image>().Color = Color.Clear;
        var toggle = toggleRect.Object.AddComponent<Toggle>();
        var box = Child(toggleRect.Transform, "Box", Vector2.Zero, new Vector2(34, 34));
        box.AnchorMin = box.AnchorMax = box.Pivot = new Vector2(0, 0.5f);
        box.AnchoredPosition = Vector2.Zero;
        box.Object.AddComponent<Image>().Color = border;
        var boxPaper = Child(box.Transform, "Paper", Vector2.Zero, Vector2.Zero);
        Stretch(boxPaper, new Vector2(-8, -8));
        boxPaper.Object.AddComponent<Image>().Color = paper;
        var check = Child(box.Transform, "Check", Vector2.Zero, Vector2.Zero);
        Stretch(check, new Vector2(-16, -16));
        var checkImage = check.Object.AddComponent<Image>();
        checkImage.Color = border;
        // The toggle shows and hides this graphic with its state, so only the check mark changes
        // while the box stays.
        toggle.Graphic = checkImage;
        var caption = Child(toggleRect.Transform, "Label", Vector2.Zero, Vector2.Zero);
        Stretch(caption, Vector2.Zero);
        // Must follow Stretch, which rewrites position and size. The left edge moves in by 46: 34
        // for the box and 12 of gap.
        caption.OffsetMin = new Vector2(46, 0);
        p.toggle = toggle;
        p.toggle_text = Label(caption, 22, ink);
        p.toggle_text.Alignment = TextAnchor.MiddleLeft;

        var accept = Child(frame.Transform, "Accept", new Vector2(0, 22), new Vector2(190, 56));
        accept.AnchorMin = accept.AnchorMax = new Vector2(0.5f, 0);
        accept.Pivot = new Vector2(0.5f, 0);
        accept.AnchoredPosition = new Vector2(0, 22);
        p.accept_button = Button(accept, acceptColor, "OK", 28);

        var cancel = Child(frame.Transform, "Cancel", new Vector2(-14, -14), new Vector2(46, 46));
        // Anchors and pivot all at the upper right corner make the −14, −14 below an inset from
        // the frame's top and right edges.
        cancel.AnchorMin = cancel.AnchorMax = cancel.Pivot = Vector2.One;
        cancel.AnchoredPosition = new Vector2(-14, -14);
        p.cancel_button = Button(cancel, cancelColor, "\u00D7", 34);

        // Every element starts hidden; each setter shows its own.
        foreach (var hidden in new[] { title.Object, message.Object, picture.Object, progress.Object, toggleRect.Object, accept.Object, cancel.Object })
            hidden.SetActive(false);
        return root;
    }

    // ---------------- the service message ----------------

    private static SceneObject BuildServiceMessage()
    {
        var root = new SceneObject(ServiceMessage.prefabPath);
        var rect = root.AddComponent<UiRect>();
        // Uses the same mapping as SetPosition so the two agree: lower centre is 7, column 7 % 3 =
        // 1 and row 7 / 3 = 2, which gives (0.5, 0).
        var lowerCentre = ServiceMessage.AnchorPoint((int)TextAnchor.LowerCenter);
        rect.AnchorMin = rect.AnchorMax = rect.Pivot = lowerCentre;
        rect.SizeDelta = new Vector2(560, 44);
        var back = root.AddComponent<Image>();
        back.Color = new Color(0, 0, 0, 0.5f);
        // Never in the way of a tap.
        back.RaycastTarget = false;
        var m = root.AddComponent<ServiceMessage>();
        var textRect = Child(root.Transform, "Message", Vector2.Zero, Vector2.Zero);
        Stretch(textRect, new Vector2(-24, -8));
        // Without this reference SetMessage and SetAlligment return without doing anything.
        m.message = Label(textRect, 22, Color.White);
        m.message.RaycastTarget = false;
        return root;
    }

    // ---------------- helpers ----------------

    internal static UiRect Child(Transform parent, string name, Vector2 position, Vector2 size)
    {
        var o = new SceneObject(name);
        var r = o.AddComponent<UiRect>();
        // Parented before position and size are set, so both are read in the parent's space and no
        // world placement is carried over.
        r.SetParent(parent, worldPositionStays: false);
        r.AnchoredPosition = position;
        r.SizeDelta = size;
        return r;
    }

    /// <summary>
    /// With the anchors on the parent's corners, sizeDelta is added to the parent's size: −12 on
    /// the 560 × 360 frame gives 548 × 348, and zero fills the parent exactly. Any earlier position
    /// or size is overwritten.
    /// </summary>
    internal static void Stretch(UiRect r, Vector2 sizeDelta)
    {
        r.AnchorMin = Vector2.Zero;
        r.AnchorMax = Vector2.One;
        r.AnchoredPosition = Vector2.Zero;
        r.SizeDelta = sizeDelta;
    }

    internal static Text Label(UiRect r, float size, Color color)
    {
        var t = r.Object.AddComponent<Text>();
        t.FontSize = size;
        t.Color = color;
        t.Alignment = TextAnchor.MiddleCenter;
        t.Wrap = true;
        // Best fit shrinks long text down to 12 and never grows it past the requested size, so
        // size should not be below 12.
        t.SetBestFit(12, (int)size);
        t.BestFit = true;
        // Taps pass through to the graphic behind, which is how a button or toggle row still gets
        // a tap that lands on its text.
        t.RaycastTarget = false;
        // Texts come from code and downloaded tables: shown as written, never read as markup.
        t.RichText = false;
        return t;
    }

    private static Button Button(UiRect r, Color color, string label, float size)
    {
        // This image is both what the tap hits and what the button tints. Click listeners are
        // added later by the panel's OnAccept and OnCancel.
        var image = r.Object.AddComponent<Image>();
        image.Color = color;
        var button = r.Object.AddComponent<Button>();
        button.TargetGraphic = image;
        var textRect = Child(r.Transform, "Text", Vector2.Zero, Vector2.Zero);
        Stretch(textRect, Vector2.Zero);
        var text = Label(textRect, size, Color.White);
        text.Value = label;
        return button;
    }

    /// <summary>The scene flow's panels: the warning panel and the service message.</summary>
    private sealed class ServicePanelsUi : ISceneLoaderUi
    {
        public void ShowNoConnection() => WarningPanel.ShowNoConnection();

        public ILoadingMessage OpenLoadingMessage(string text)
        {
            // Show comes first because it supplies the instance, replaces the text and cancels a
            // pending hide. The chain also holds without a template, since the setters of an empty
            // message just return it.
            ServiceMessage.Show(text).SetPosition(TextAnchor.LowerCenter).SetAlligment(TextAnchor.UpperRight);
            return new LoadingMessage();
        }

        public void CreateEventSystemIfNotExist() => CanvasConstructor.CreateEventSystemIfNotExist();

        public Languages.Language CurrentLanguage => Languages.GetLanguage();

        /// <summary>
        /// Holds no reference to a particular message: all handles act on the one current
        /// ServiceMessage, so hiding through one hides the text opened through another.
        /// </summary>
        private sealed class LoadingMessage : ILoadingMessage
        {
            /// <summary>
            /// Does nothing when no message exists, and changes only the text: a hidden message
            /// stays hidden until Show is called again.
            /// </summary>
            public void SetText(string text) => ServiceMessage.Instance?.SetMessage(text);

            public void Hide() => ServiceMessage.Hide();
        }
    }
}
