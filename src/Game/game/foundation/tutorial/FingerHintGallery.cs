/*
 * Lays out a scene of props and captions and plays finger hints over it. The static Build makes
 * every scene object first and the gallery component last, handing it the two sprite fingers and
 * the showcase caption. Start needs those references: it switches the sprite fingers on, then
 * builds and plays four tutorials, each holding its own finger from the FingerManager pool. Update
 * only pushes the showcase on, and OnDestroy stops the tutorials so that their fingers go back to
 * the pool.
 */
using System.Numerics;
using Engine;

namespace Vumo_Tutorials;

/// <summary>
/// The developer's hint gallery, the scene "FingerHintGallery": the game's three hint kinds side by side (a tap on
/// a button, a drag and drop of an apple into a basket, a swipe over a card), each an endless one-step tutorial as
/// the scenes build them, and below them a showcase that steps through every other gesture, two cycles each. A
/// click or Space moves the showcase on at once. Along the bottom, two sprite fingers of their own: one slides between
/// two points, one pulses in place. The pause button in the corner (or Escape) pauses the whole gallery behind the
/// framework's pause panel.
/// </summary>
public sealed class FingerHintGallery : Behaviour, IUpdate
{
    public const string sceneName = "FingerHintGallery";
    private const string ArtFolder = "Dev/FingerHints/";

    // Where the props stand, in world units (the view is 19.2 × 10.8 units around the origin).
    public static readonly Vector3 TapSpot = new(-6.2f, 1.2f, 0);
    public static readonly Vector3 DragFrom = new(-2.3f, 1.2f, 0);
    public static readonly Vector3 DropAt = new(2.3f, 1.2f, 0);
    public static readonly Vector3 SwipeSpot = new(6.2f, 1.2f, 0);
    public static readonly Vector3 ShowcaseSpot = new(0f, -2.6f, 0);
    public static readonly Vector3 SlideFrom = new(-8.2f, -3.6f, 0), SlideTo = new(-4.4f, -3.6f, 0);
    public static readonly Vector3 PulseSpot = new(6.2f, -3.6f, 0);

    private static readonly Color Background = new(0.78f, 0.90f, 0.96f);
    private static readonly Color Ink = new(0.16f, 0.22f, 0.36f);

    /// <summary>
    /// Filled by Add in play order and read by OnDestroy, so a tutorial started without Add would
    /// not be stopped with the scene.
    /// </summary>
    private readonly List<FingerTutorial> tutorials = new();
    private TextRenderer? showcaseLabel;
    private FingerTutorial? showcase;
    /// <summary>
    /// Set by Build after the component is added; the empty default lets Start loop over it without
    /// a null check.
    /// </summary>
    private FingerSwipe[] spriteFingers = Array.Empty<FingerSwipe>();

    /// <summary>The tutorials the gallery plays: tap, drag and drop, swipe, showcase.</summary>
    public IReadOnlyList<FingerTutorial> Tutorials => tutorials;

    public static void Build(SceneBuildContext ctx)
    {
        ctx.Engine.Render.BackgroundColor = Background;
        var cam = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag };
        cam.Transform.Position = new Vector3(0, 0, -10);
        var camera = cam.AddComponent<Camera>();
        // Half the view height: 5.4 gives 10.8 units from top to bottom, and 19.2 across at 16:9,
        // which is what the spots above are laid out for.
        camera.OrthographicSize = 5.4f;
        camera.ClearColor = Background;

        Label("Title", "Finger hints", new Vector3(0, 4.5f, 0), 0.8f);
        Prop("Button", "button", TapSpot);
        Label("TapLabel", "Tap", TapSpot + new Vector3(0, 1.3f, 0), 0.5f);
        Prop("Apple", "apple", DragFrom);
        // Order -1 puts the basket behind the props at the default order 0.
        Prop("Basket", "basket", DropAt, order: -1);
        // The caption is centred between the two props: the x values -2.3 and 2.3 average to 0,
        // and 1.3 is added to y, giving (0, 2.5).
        Label("DragLabel", "Drag and drop", (DragFrom + DropAt) / 2 + new Vector3(0, 1.3f, 0), 0.5f);
        Prop("Card", "card", SwipeSpot);
        Label("SwipeLabel", "Swipe", SwipeSpot + new Vector3(0, 1.3f, 0), 0.5f);
        Prop("Spot", "spot", ShowcaseSpot);

        Label("SlideLabel", "Sprite finger: slide", (SlideFrom + SlideTo) / 2 + new Vector3(0, 1.5f, 0), 0.4f);
        var slide = SpriteFinger("SlideFinger", FingerSwipe.State.swipe, SlideFrom, SlideTo);
        Label("PulseLabel", "Sprite finger: pulse", PulseSpot + new Vector3(0, 1.5f, 0), 0.4f);
        // A pulse stays in place, so both ends are the same point.
        var pulse = SpriteFinger("PulseFinger", FingerSwipe.State.touch, PulseSpot, PulseSpot);
        PauseUi();

        var gallery = new SceneObject("FingerHintGallery").AddComponent<FingerHintGallery>();
        gallery.spriteFingers = new[] { slide, pulse };
        // Empty until the first showcase step starts and writes its name here.
        gallery.showcaseLabel = Label("ShowcaseLabel", "", ShowcaseSpot + new Vector3(0, 1.1f, 0), 0.45f);
    }

    protected override void Start()
    {
        // A sprite finger stays hidden until it is switched on.
        foreach (var f in spriteFingers) f.On();
        // The FingerTutorial constructor takes a finger at once, so the template is made ready
        // first. Init returns at once if it has already run.
        FingerManager.Init();
        // With -1 loops the step does not end by itself, so the tutorial stays on its single pass
        // and keeps its finger until Stop.
        Add(new FingerTutorial(new Tap(TapSpot).SetLoops(-1, LoopType.Restart)));
        Add(new FingerTutorial(new DragNDrop(DragFrom, DropAt, 0.8f).SetLoops(-1, LoopType.Restart)));
        Add(new FingerTutorial(new Swipe(SwipeSpot, Directions.Left).SetLoops(-1, LoopType.Restart)));

        var p = ShowcaseSpot;
        // The array order is the play order; the name beside each step is only its caption.
        var steps = new (string name, ITutorialPrimitive step)[]
        {
            ("Double tap", new DoubleTap(p)),
            ("Press and hold", new TapNHold(p, 1.5f)),
            ("Circle", new Circle(p, RotationType.ClockWise)),
            ("Twist", new Twist(p, RotationType.CounterClockWise)),
            ("Point", new Point(p + new Vector3(0.5f, 0, 0), Directions.Right)),
            ("Shake", new Shake(p)),
            ("Wipe", new Wipe(p)),
            ("Zoom", new Zoom(p, ZoomType.In)),
            ("Drag", new Drag(p + new Vector3(-1.5f, 0, 0), p + new Vector3(1.5f, 0, 0), 0.8f)),
            ("Swipe between two points", new Swipe(p + new Vector3(-1.5f, 0.3f, 0), p + new Vector3(1.5f, -0.3f, 0))),
            ("Scaling tap", new Tap(p, scaleWhileTap: true)),
        };
        foreach (var (name, step) in steps)
        {
            // A finite count is needed here: the tutorial goes to the next step only when the
            // current one completes.
            step._SetLoops(2, LoopType.Yoyo);
            // Hooked up before Add plays the tutorial, so the first step's start is caught too.
            // Each turn of the loop has its own name variable, so each callback keeps its own
            // caption.
            step._OnStart(() => { if (showcaseLabel) showcaseLabel!.Text = name; });
        }
        // EndPass takes one off this count after the last step and starts again while it is above
        // 0: 999 is left after the first pass, and after the thousandth it reaches 0 and the
        // finger is released.
        showcase = new FingerTutorial(steps.Select(s => s.step).ToArray()).SetLoops(1000);
        Add(showcase);
    }

    public void Update()
    {
        // The showcase is null until Start has built it. NextStep completes the current step,
        // whose completion callback starts the next one, or a new pass after the last; once the
        // showcase has ended it does nothing.
        if (showcase != null && (Input.GetMouseButtonDown(0) || Input.GetKeyDown(KeyCode.Space))) showcase.NextStep();
    }

    protected override void OnDestroy()
    {
        // Tutorials are plain objects, not components, so they are stopped by hand. Stop kills the
        // steps and the endless hide timer without moving on to another step.
        foreach (var t in tutorials) t.Stop();
    }

    private void Add(FingerTutorial tutorial)
    {
        tutorials.Add(tutorial);
        tutorial.Play();
    }

    private static FingerSwipe SpriteFinger(string name, FingerSwipe.State state, Vector3 from, Vector3 to)
    {
        var root = new SceneObject(name);
        // Kept inactive until the FingerSwipe below has its state and positions, so that it does
        // not come alive with unset fields.
        root.SetActive(false);
        // The start and target markers are objects of their own, not children of the root, so
        // moving the root or the finger leaves them where they are.
        var start = new SceneObject(name + "Start").Transform;
        start.Position = from;
        var target = new SceneObject(name + "Target").Transform;
        target.Position = to;
        var finger = new SceneObject("Finger");
        finger.Transform.SetParent(root.Transform, false);
        // Set after parenting, as a world position.
        finger.Transform.Position = from;
        finger.Transform.LocalScale = new Vector3(0.8f, 0.8f, 1);
        var image = finger.AddComponent<SpriteRenderer>();
        image.Sprite = EngineContext.Current.Assets.LoadFile<Sprite>(ArtFolder + "pointer");
        // Above the props, which use orders 0 and -1.
        image.SortingOrder = 20;
        var swipe = root.AddComponent<FingerSwipe>();
        swipe.state = state;
        swipe.startPosition = start;
        swipe.targetPositionSwipe = target;
        // Only the touch state gets a touch target; for a swipe it stays null.
        swipe.targetPositionTouch = state == FingerSwipe.State.touch ? target : null;
        swipe.speed = 3f;
        root.SetActive(true);
        return swipe;
    }

    /// <summary>The pause button in the top right corner and the pause panel it opens, on a 1920 × 1080 canvas.</summary>
    private static void PauseUi()
    {
        var canvas = Vumo.CanvasConstructor.CreateCanvas("PauseCanvas", RenderMode.Overlay, out var rect);
        canvas.GetComponent<CanvasScaler>()!.UseScaleWithScreen(new Vector2(1920, 1080), ScreenMatchMode.Expand);
        var button = Vumo.CanvasConstructor.AddObject("PauseButton", rect.Transform, out var buttonRect, new Vector4(1, 1, 1, 1), new Rect(-40, -40, 120, 120), 1, 1);
        // Inactive while it is put together, so the PauseButton has its pause flag and the Button
        // its graphic before either becomes active. The resume button and the panel holder below
        // follow the same pattern.
        button.SetActive(false);
        var image = button.AddComponent<Image>();
        image.Sprite = EngineContext.Current.Assets.LoadFile<Sprite>("Art/ui/ButtonBlue");
        button.AddComponent<Button>().TargetGraphic = image;
        button.AddComponent<Vumo.PauseButton>().pause = true;
        UiLabel(buttonRect, "II", 60, Color.White);
        button.SetActive(true);

        // Made after the pause button and before the panel, so that it comes between them among
        // the canvas's children; its oversized rect reaches past the canvas edges.
        var blocker = Vumo.CanvasConstructor.AddObject("PauseBlocker", rect.Transform, out var blockerRect, new Vector4(0, 0, 1, 1), new Rect(0, 0, 4000, 4000));
        blocker.AddComponent<Image>().Color = new Color(0, 0, 0, 0.45f);
        var panelObject = Vumo.CanvasConstructor.AddObject("PausePanel", rect.Transform, out var panelRect, new Vector4(0.5f, 0.5f, 0.5f, 0.5f), new Rect(0, 0, 640, 420));
        panelObject.AddComponent<Image>().Sprite = EngineContext.Current.Assets.LoadFile<Sprite>("Art/ui/PanelBackground");
        var title = Vumo.CanvasConstructor.AddObject("Title", panelRect.Transform, out var titleRect, new Vector4(0, 1, 1, 1), new Rect(0, -10, -120, 70), 0.5f, 1);
        UiLabel(titleRect, "Pause", 56, Ink);
        var resume = Vumo.CanvasConstructor.AddObject("Resume", panelRect.Transform, out _, new Vector4(0.5f, 0.5f, 0.5f, 0.5f), new Rect(0, -40, 160, 160));
        resume.SetActive(false);
        var resumeImage = resume.AddComponent<Image>();
        resumeImage.Sprite = EngineContext.Current.Assets.LoadFile<Sprite>("Art/ui/BtnSkip");
        resumeImage.PreserveAspect = true;
        resume.AddComponent<Button>().TargetGraphic = resumeImage;
        // The same component as on the corner button, with the flag reversed: this one ends the
        // pause.
        resume.AddComponent<Vumo.PauseButton>().pause = false;
        resume.SetActive(true);

        // PausePanel sits on a separate object rather than on the panel it controls, and is
        // activated only once it has both the panel and the blocker.
        var holder = new SceneObject("Pause");
        holder.SetActive(false);
        var panel = holder.AddComponent<Vumo.PausePanel>();
        panel.pannel = panelRect;
        panel.blocker = blocker;
        holder.SetActive(true);
    }

    private static void UiLabel(UiRect parent, string text, int size, Color color)
    {
        // The anchors span the parent with no offset, so the text takes the parent's whole area.
        MenuSettings.Style(Vumo.CanvasConstructor.AddText(parent.Transform, new Vector4(0, 0, 1, 1), new Rect(0, 0, 0, 0)), text, size, color);
    }

    private static void Prop(string name, string art, Vector3 at, int order = 0)
    {
        var o = new SceneObject(name);
        o.Transform.Position = at;
        var r = o.AddComponent<SpriteRenderer>();
        r.Sprite = EngineContext.Current.Assets.LoadFile<Sprite>(ArtFolder + art);
        r.SortingOrder = order;
    }

    /// <summary>
    /// Returns the renderer so that the text can be changed later; only the showcase caption makes
    /// use of it.
    /// </summary>
    private static TextRenderer Label(string name, string text, Vector3 at, float size)
    {
        var o = new SceneObject(name);
        o.Transform.Position = at;
        var t = o.AddComponent<TextRenderer>();
        t.Text = text;
        t.Size = size;
        t.Color = Ink;
        t.Bold = true;
        return t;
    }
}
