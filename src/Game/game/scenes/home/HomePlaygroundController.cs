using System.Collections;
using System.Numerics;
using Engine;
using Vumo.Audio;
using Vumo.AnalyticsLog;
using Vumo_Tutorials;

namespace Vumo;

/// <summary>
/// Runs the home scene: the family's talk, the mother's list card once per department, the end talk, the
/// stay-or-go choice (from the third trip on) and the way out to the road. From the second trip on the mother
/// first hands over the discount book: the child picks a discount product on each page, the hints point at them,
/// and closing the book rebuilds the lists before the cards follow.
/// </summary>
public class HomePlaygroundController : Behaviour
{
    private sealed class State
    {
        public HomePlaygroundController? instance;
        public Action? onOpenBook, onCloseBook;
    }

    /// <summary>The controller of the home scene now loaded (kept per run).</summary>
    public static HomePlaygroundController? Instance
    {
        get => RunState<State>.Current.instance;
        private set => RunState<State>.Current.instance = value;
    }

    /// <summary>Raised once the book has arrived in front of the child (kept per run).</summary>
    public static event Action? On_OpenBook { add => RunState<State>.Current.onOpenBook += value; remove => RunState<State>.Current.onOpenBook -= value; }

    /// <summary>Raised when the book is being closed (kept per run).</summary>
    public static event Action? On_CloseBook { add => RunState<State>.Current.onCloseBook += value; remove => RunState<State>.Current.onCloseBook -= value; }

    public const string music = "Kid lounge 3 Loop";
    public const float listScale = 1.02f, journalScale = 0.03f, journalInHandScale = 0.002f;
    /// <summary>How far (canvas units) the book's content slides out when the book closes.</summary>
    public const float journalOutX = 500f;
    public const int journalSortingOrder = 20, journalLayer = 12;
    public const int hardHintMax = 8;
    public const float fadeStep = 0.0335f;
    public const int fadeFrames = 30;
    public const float cloudShown = 3.5f;

    public CharactersAnimatorController? dorka, dad, mam, wembo;
    public Transform? tableDorlekChoice;
    public MamList? list;
    public Transform? mamsArm;
    public Transform? dolly;
    public Transform? chair;
    public Transform? wemboArm;
    public Transform? exitPoint;
    public Transform? pointForMam;
    public Transform? focusPoint;
    public SceneObject? btnSkip;
    public Animal? parrot;
    public Transform? pointForParrot;
    /// <summary>The discount book's canvas; its first child is the book's content.</summary>
    public Canvas? journal;
    public SceneObject? btnCloseBook;
    public ContentsController? contentsInBookController;
    public Sprite? hotPrice;
    /// <summary>The hot-price cloud; its first child shows <see cref="hotPrice"/>.</summary>
    public SpriteRenderer? hintCloud;

    /// <summary>This visit shows the discount book first; it also decides the gift box at the home-coming.</summary>
    public bool showJournal;
    /// <summary>True once the book has arrived in front of the child; it stays true after the book closes.</summary>
    public bool JournalActive { get; private set; }
    /// <summary>Set when the book is being closed; no tap hint is scheduled after that.</summary>
    public bool clouseBook;
    public FingerTutorial? fingerTapTutorial, fingerSwipeTutorial;
    public Tween? tweenTap, tweenSwipe;
    public int indexPageOfBook;
    public Vector3 offsetY = new(0, -3.5f, 0);
    public float startTutorialTime;
    private Coroutine? closeList;
    private bool leaving;

    protected override void Awake() => Instance = this;

    protected override void OnEnable()
    {
        MamList.OnClose += ListOnClose;
        Book.GetIndexPage += GetIndexPage;
        Book.Active_Next_Page += ShowTutorial;
        PageObject.OnCorectClick += ShowSwipeTutorial;
        Book.PageFlips += StopTapFingerTutorial;
        Book.PageFlips += StopSwipeFingerTutorial;
        PageObject.OnCorectClick += StopTapFingerTutorial;
    }

    protected override void OnDisable()
    {
        MamList.OnClose -= ListOnClose;
        Book.GetIndexPage -= GetIndexPage;
        Book.Active_Next_Page -= ShowTutorial;
        PageObject.OnCorectClick -= ShowSwipeTutorial;
        Book.PageFlips -= StopTapFingerTutorial;
        Book.PageFlips -= StopSwipeFingerTutorial;
        PageObject.OnCorectClick -= StopTapFingerTutorial;
        AudioControllerBase.Release(false);
        if (Instance == this) Instance = null;
    }

    protected override void OnDestroy()
    {
        tweenTap?.Kill();
        tweenSwipe?.Kill();
        fingerTapTutorial?.Stop();
        fingerSwipeTutorial?.Stop();
    }

    protected override void Start()
    {
        JournalActive = false;
        AudioControllerBase.PlayMusic(music, 1f, true);
        if (parrot != null && pointForParrot != null)
            parrot.GoTo(new Vector2(pointForParrot.Position.X, pointForParrot.Position.Y), 1f);
        GameTaskController.Release();
        // A scene without a book can only show the cards.
        showJournal = Prefs.GetInt("ActiveJournal", 0) != 0 && journal != null && contentsInBookController != null;
        SetActivateSkip(true);
        btnCloseBook?.SetActive(false);
        if (tableDorlekChoice != null) tableDorlekChoice.LocalScale = Vector3.Zero;
        journal?.Object.SetActive(false);
        GameTaskController.CreateGameTask();
        Transform? card;
        float scale;
        if (showJournal)
        {
            list?.Object.SetActive(false);
            journal!.RenderMode = RenderMode.World;
            var t = journal.Transform;
            if (mamsArm != null) t.SetParent(mamsArm, true);
            t.LocalPosition = Vector3.Zero;
            t.LocalScale = new Vector3(journalInHandScale, journalInHandScale, journalInHandScale);
            journal.Object.SetActive(true);
            card = t;
            scale = journalScale;
        }
        else
        {
            list?.Init();
            card = list?.Transform;
            scale = listScale;
        }
        StartCoroutine(MamShowTaskroutine(card, scale, 1f, !showJournal));
        SetStartTutorialTime();
        if (hintCloud != null)
        {
            SetAlpha(hintCloud, 0f);
            if (CloudPicture() is { } inner) SetAlpha(inner, 0f);
        }
    }

    /// <summary>The hint delay by the trip's difficulty: 5 to 8 s in Hard, 1 to 3 s in Easy, none without one.</summary>
    private void SetStartTutorialTime() => startTutorialTime = HintDelay.StartTutorialTime(AnalyticsManager.game_mode, hardHintMax);

    public void SetActivateSkip(bool active)
    {
        if (btnSkip == null) return;
        if (!active) btnSkip.SetActive(false);
        else if (Prefs.HasKey("skip")) btnSkip.SetActive(true);
    }

    // ---------------- the introduction and the cards ----------------

    private IEnumerator MamShowTaskroutine(Transform? card, float scale, float offset, bool isList)
    {
        yield return Wait.Seconds(Say(wembo, "tq-2"));
        Loop(mam, "Walk");
        if (isList) list?.InitLsit();
        if (mam != null && pointForMam != null)
            yield return mam.Transform.DoMoveX(pointForMam.Position.X + 0.25f, 1.5f).SetEase(Ease.Linear).SetTarget(mam.Transform).WaitForCompletion();

        SetActivateSkip(true);
        Loop(mam, "SayCycle");
        SetFocus(mam);
        yield return Wait.Seconds(Say(mam, isList ? "kx_add_19" : "kx_add_23"));

        Loop(mam, "Idle2");
        Then(dorka, "GetUp", "Idle2");
        MoveXBy(dorka, -0.55f, 0.75f);
        Once(wembo, "GetUp");
        MoveXBy(wembo, -1.15f, 0.75f);
        yield return Wait.Seconds(MathF.Max(0f, ClipLength(wembo, "GetUp") - 0.5f));

        Loop(wembo, "Happy", 1.3f);
        yield return Wait.Seconds(Say(wembo, "tq-3"));

        Loop(wembo, "Idle2");
        Then(dad, "GetUp", "Idle3");
        MoveXBy(dad, 0.1f, 1f);
        Loop(dorka, "Happy", 2f);
        yield return Wait.Seconds(Say(dorka, "zw-1"));

        Loop(dorka, "Idle2");
        var speaker = isList ? dad : mam;
        if (isList)
        {
            Loop(dad, "SayCycle");
            SetFocus(dad);
        }
        else
        {
            SetFocus(mam);
            Loop(mam, "SayCycle");
            StartCoroutine(HintRoutine());
        }
        var closing = AudioController.PlaySound(isList ? new[] { "vr-1", "vr-2" } : new[] { "kx_add_24" }, StreamGroup.VOICE, 0f, 1f, false);
        speaker?.Say();
        yield return Wait.Seconds(closing.TimeLeft());
        speaker?.StopTalking();

        Loop(dad, "Idle3");
        Loop(mam, "Idle2");
        if (card != null) ShowTask(card, scale, offset, isList);
    }

    public void ShowTask(Transform card, float scale, float offset, bool isList) => StartCoroutine(ShowTaskroutine(card, scale, offset, isList));

    private IEnumerator ShowTaskroutine(Transform card, float scale, float offset, bool isList)
    {
        string? line = !isList ? null : list?.ActiveDepartmentsList switch
        {
            EnumsOfGame.Department.Main => "kx_add_20",
            EnumsOfGame.Department.FruitAndVegetable => "kx_add_21",
            EnumsOfGame.Department.CheeseAndMeat => "kx_add_22",
            _ => null,
        };
        if (line != null)
        {
            Loop(mam, "SayCycle");
            yield return Wait.Seconds(Say(mam, line));
        }
        Then(mam, "List", "Idle2");
        if (!isList && journal != null)
        {
            journal.SortingOrder = journalSortingOrder;
            journal.Object.Layer = journalLayer;
        }
        SetActivateSkip(false);

        if (!isList) scale = FitJournalScale(scale, offset);
        card.SetParent(null, true);
        if (mamsArm != null) card.Position = mamsArm.Position;
        card.DoMove(new Vector3(offset, offset, 0), 1f).SetTarget(card);
        card.DoRotate(new Vector3(0, 0, isList ? 9 : 0), 1f, RotateMode.Beyond360).SetTarget(card);
        yield return card.DoScale(new Vector3(scale, scale, scale), 1f).SetEase(Ease.Linear).SetTarget(card).WaitForCompletion();

        if (!isList)
        {
            ActiveJournal();
            yield break;
        }
        list?.ButtonEnable();
        closeList = DelayedCallHandler.Invoke(this, CloseList, 1.2f);
    }

    /// <summary>
    /// The book's full size, made smaller where the view is too short or too narrow (the widest screens show less of
    /// the room's height) for the whole book, its close button included, to lie in view at its place.
    /// </summary>
    private float FitJournalScale(float scale, float offset)
    {
        var cam = Camera.Main;
        if (cam == null || journal == null) return scale;
        var size = journal.RootRect.Rect.Size;
        if (size.X <= 0 || size.Y <= 0) return scale;
        const float margin = 0.1f;
        float halfH = cam.OrthographicSize, halfW = halfH * cam.Aspect;
        float fitX = 2 * (halfW - MathF.Abs(offset - cam.Transform.Position.X) - margin) / size.X;
        float fitY = 2 * (halfH - MathF.Abs(offset - cam.Transform.Position.Y) - margin) / size.Y;
        float fit = MathF.Min(fitX, fitY);
        return fit > 0 ? MathF.Min(scale, fit) : scale;
    }

    private void ActiveJournal()
    {
        JournalActive = true;
        RunState<State>.Current.onOpenBook?.Invoke();
        if (!clouseBook) ShowTapTutorial();
    }

    private void CloseList()
    {
        closeList = null;
        list?.Close();
    }

    /// <summary>The card's own button: a tap sends the card off now, and its timed close is no longer due.</summary>
    public void TapList()
    {
        if (list == null || list.IsMoving) return;
        DelayedCallHandler.StopDelayedCall(closeList);
        CloseList();
    }

    public void ListOnClose(bool repeat)
    {
        Log.Info("ListOnClose");
        DelayedCallHandler.StopDelayedCall(closeList);
        closeList = null;
        if (!repeat)
        {
            StartCoroutine(Endroutine());
            return;
        }
        Loop(mam, "Idle2");
        SetFocus(mam);
        Repeat();
        if (list != null) StartCoroutine(ShowTaskroutine(list.Transform, listScale, 1f, true));
    }

    /// <summary>The card back in the mother's hand for the next department.</summary>
    private void Repeat()
    {
        list?.Binding();
        SetActivateSkip(true);
    }

    // ---------------- the discount book ----------------

    /// <summary>
    /// Closes the book: the lists are built again with the picks, the book slides away and the cards follow. While a
    /// wrong product is still shown picked (the title character is saying so), the close waits for nothing and does
    /// nothing, so that product never joins the list.
    /// </summary>
    public void CloseBook()
    {
        if (clouseBook || !JournalActive) return;
        if (contentsInBookController != null && contentsInBookController.WrongPickPending) return;
        clouseBook = true;
        StopTapFingerTutorial();
        StopSwipeFingerTutorial();
        StartCoroutine(CloseBookroutine());
    }

    private IEnumerator CloseBookroutine()
    {
        AudioController.Release(StreamGroup.VOICE);
        GameTaskController.CreateGameTask();
        btnCloseBook?.SetActive(false);
        RunState<State>.Current.onCloseBook?.Invoke();
        if (journal != null && journal.Transform.ChildCount > 0)
        {
            var content = journal.Transform.GetChild(0);
            yield return content.DoLocalMoveX(journalOutX, 0.5f).SetTarget(content).WaitForCompletion();
        }
        journal?.Object.SetActive(false);
        Loop(mam, "SayCycle");
        SetFocus(mam);
        yield return Wait.Seconds(Say(mam, "kx_add_25"));

        Loop(mam, "Idle2");
        if (list == null) yield break;
        list.Object.SetActive(true);
        list.Init();
        list.InitLsit();
        Repeat();
        ShowTask(list.Transform, listScale, 1f, true);
    }

    /// <summary>The title character says a line of the book; gives the time to wait for it.</summary>
    public float WemboSays(string line) => Say(wembo, line);

    public void GetIndexPage(int index) => indexPageOfBook = index;

    private void ShowTutorial()
    {
        if (!clouseBook) ShowTapTutorial();
    }

    /// <summary>After the hint delay, a finger taps the open page's discount product, unless it is picked already.</summary>
    public void ShowTapTutorial()
    {
        tweenTap?.Kill();
        tweenTap = Tween.DelayedCall(startTutorialTime, () =>
        {
            tweenTap = null;
            var pages = contentsInBookController?.pageIsDiscountObjects;
            if (pages == null || indexPageOfBook < 0 || indexPageOfBook >= pages.Count) return;
            var product = pages[indexPageOfBook];
            if (!product.IsAlive() || product.selectObject) return;
            fingerTapTutorial?.Stop();
            fingerTapTutorial = new FingerTutorial(new Tap(product.Transform).SetLoops(-1, LoopType.Restart));
            fingerTapTutorial.Play();
        }, ignoreTimeScale: true);
    }

    /// <summary>In Hard mode, after a discount pick, a finger shows the swipe that turns the page.</summary>
    public void ShowSwipeTutorial()
    {
        if (AnalyticsManager.game_mode != HintDelay.HardMode) return;
        tweenSwipe?.Kill();
        tweenSwipe = Tween.DelayedCall(startTutorialTime, () =>
        {
            tweenSwipe = null;
            if (journal == null || clouseBook) return;
            var direction = indexPageOfBook <= 3 ? Directions.Left : Directions.Right;
            fingerSwipeTutorial?.Stop();
            fingerSwipeTutorial = new FingerTutorial(new Swipe(journal.Transform.Position + offsetY, direction).SetLoops(-1, LoopType.Restart));
            fingerSwipeTutorial.Play();
        }, ignoreTimeScale: true);
    }

    public void StopTapFingerTutorial()
    {
        tweenTap?.Kill();
        tweenTap = null;
        fingerTapTutorial?.Stop();
    }

    public void StopSwipeFingerTutorial()
    {
        if (AnalyticsManager.game_mode != HintDelay.HardMode) return;
        fingerTapTutorial?.Stop();
        tweenSwipe?.Kill();
        tweenSwipe = null;
        fingerSwipeTutorial?.Stop();
    }

    /// <summary>The hot-price cloud over the mother: it fades in with the price inside, stays 3.5 s and fades out.</summary>
    private IEnumerator HintRoutine()
    {
        if (hintCloud == null) yield break;
        var inner = CloudPicture();
        StartCoroutine(FadeTransition(hintCloud, null, false));
        if (inner != null) StartCoroutine(FadeTransition(inner, hotPrice, false));
        yield return Wait.Seconds(cloudShown);
        // Both fade out: the price goes with its cloud rather than coming back on its own.
        StartCoroutine(FadeTransition(hintCloud, null, true));
        if (inner != null) StartCoroutine(FadeTransition(inner, null, true));
    }

    /// <summary>
    /// A fade of 30 frames by 0.0335 a frame: out, or in; with a next sprite it fades out, takes the sprite and fades
    /// back in.
    /// </summary>
    private static IEnumerator FadeTransition(SpriteRenderer renderer, Sprite? next, bool toInvisible)
    {
        Log.Info(next != null ? "Next" : toInvisible ? "ToInvisible" : "ToVisible");
        if (next != null)
        {
            for (int i = 0; i < fadeFrames; i++)
            {
                AddAlpha(renderer, -fadeStep);
                yield return null;
            }
            if (renderer.Color.A < 0) SetAlpha(renderer, 0f);
            renderer.Sprite = next;
        }
        float step = next == null && toInvisible ? -fadeStep : fadeStep;
        for (int i = 0; i < fadeFrames; i++)
        {
            AddAlpha(renderer, step);
            yield return null;
        }
    }

    private SpriteRenderer? CloudPicture()
        => hintCloud != null && hintCloud.Transform.ChildCount > 0 ? hintCloud.Transform.GetChild(0).Object.GetComponent<SpriteRenderer>() : null;

    private static void SetAlpha(SpriteRenderer r, float a)
    {
        var c = r.Color;
        r.Color = new Color(c.R, c.G, c.B, a);
    }

    private static void AddAlpha(SpriteRenderer r, float d) => SetAlpha(r, r.Color.A + d);

    // ---------------- the end talk and the choice ----------------

    private IEnumerator Endroutine()
    {
        BufferManager.SetVar(BufferManagerVars.Present, showJournal);
        SetFocus(dad);
        Loop(dad, "SayCycle");
        yield return Wait.Seconds(Say(dad, "vr-3"));

        Loop(dad, "Idle3");
        Then(wembo, "PutTheDoll", "Idle5");
        DelayedCallHandler.Invoke(this, () =>
        {
            if (dolly == null) return;
            dolly.SetParent(null, true);
            if (dolly.Object.GetComponent<SpriteRenderer>() is { } r) r.SortingOrder = 2;
        }, 0.5f);
        SetFocus(dorka);
        Then(dorka, "Happy", "Idle2");
        AudioController.PlaySound("zw-2", StreamGroup.FX);
        AudioController.PlaySound("zw-3", StreamGroup.FX);
        if (Prefs.GetInt("ActiveDorlek", 0) < 2)
        {
            DorlektStaysAtHome();
            yield break;
        }
        yield return Wait.Seconds(1f);

        SetFocus(wembo);
        Loop(wembo, "Say");
        yield return Wait.Seconds(Say(wembo, "tq-11"));

        Loop(wembo, "Idle2");
        Then(dorka, "Sad", "Idle3");
        yield return Wait.Seconds(Say(dorka, "zw-5"));

        SetFocus(mam);
        Loop(mam, "SayCycle");
        yield return Wait.Seconds(Say(mam, "kx_add_26"));

        Loop(mam, "Idle2");
        tableDorlekChoice?.DoScale(Vector3.One, 0.5f).SetTarget(tableDorlekChoice);
    }

    public void DorlekGoToTheSupermarket()
    {
        if (leaving) return;
        leaving = true;
        StartCoroutine(DorlekGoToSuperoutine());
    }

    public void DorlektStaysAtHome()
    {
        if (leaving) return;
        leaving = true;
        StartCoroutine(DorlektStaysAtHomeroutine());
    }

    /// <summary>Straight to the road; the boy stays at home.</summary>
    public void Skip()
    {
        BufferManager.SetVar(BufferManagerVars.DorlekIsActive, false);
        leaving = true;
        SceneLoader.SwitchToScene(Scenes.RoadScene);
    }

    private IEnumerator DorlekGoToSuperoutine()
    {
        BufferManager.SetVar(BufferManagerVars.DorlekIsActive, true);
        SetFocus(wembo);
        HideTable();
        if (wembo?.bodySkeleton != null) wembo.bodySkeleton.TimeScale = 1f;
        Loop(dorka, "Walk", 1.8f);
        FaceOtherWay(dorka);
        WalkOut(dorka, 5f, Ease.Linear);
        Loop(wembo, "SayCycle");
        yield return Wait.Seconds(Say(wembo, "tq-14"));

        Loop(wembo, "Walk", 1.8f);
        FaceOtherWay(wembo);
        if (WalkOut(wembo, 5f, Ease.Linear) is { } move) yield return move.WaitForCompletion();
        Leave();
    }

    private IEnumerator DorlektStaysAtHomeroutine()
    {
        BufferManager.SetVar(BufferManagerVars.DorlekIsActive, false);
        SetFocus(wembo);
        HideTable();
        Loop(wembo, "Say");
        yield return Wait.Seconds(Say(wembo, "tq-12"));

        Loop(wembo, "Walk");
        SetOrders(7, 8);
        if (wembo != null && chair != null)
            yield return wembo.Transform.DoMove(chair.Position + new Vector3(-0.2f, -0.4f, 0), 1f).SetTarget(wembo.Transform).WaitForCompletion();

        Loop(dorka, "Walk");
        dorka?.Transform.DoMove(new Vector3(3.4f, -4.2f, 0), 1f).SetEase(Ease.Linear).SetTarget(dorka.Transform);
        if (chair != null && wemboArm != null) chair.SetParent(wemboArm, true);
        Loop(wembo, "Walk2");
        if (wembo != null)
            yield return wembo.Transform.DoMove(new Vector3(1.48f, -3.79f, 0), 1f).SetTarget(wembo.Transform).WaitForCompletion();

        SetOrders(5, 6);
        Loop(dorka, "Idle3");
        Once(wembo, "PutTheSit");
        yield return Wait.Seconds(0.5f);

        if (chair != null)
        {
            chair.SetParent(null, true);
            chair.Rotation = Quaternion.Identity;
        }
        Loop(wembo, "SayCycle");
        SetFocus(wembo);
        yield return Wait.Seconds(Say(wembo, "tq-13") + 0.5f);

        Then(dorka, "SirDown", "Idle4");
        Once(wembo, "Idle2");
        yield return Wait.Seconds(0.5f);

        if (wembo?.bodySkeleton != null) wembo.bodySkeleton.TimeScale = 1.5f;
        if (dorka?.bodySkeleton != null) dorka.bodySkeleton.TimeScale = 1.5f;
        WalkOut(wembo, 4f, Ease.InSine);
        FaceOtherWay(wembo);
        Loop(wembo, "Walk");
        yield return Wait.Seconds(2f);
        Leave();
    }

    private void Leave()
    {
        Prefs.SetString("skip", "");
        SceneLoader.SwitchToScene(Scenes.RoadScene);
    }

    // ---------------- helpers ----------------

    private void HideTable() => tableDorlekChoice?.DoScale(Vector3.Zero, 0.5f).SetTarget(tableDorlekChoice);

    private void SetOrders(int wemboOrder, int chairOrder)
    {
        if (wembo?.bodySkeleton != null) wembo.bodySkeleton.SortingOrder = wemboOrder;
        if (wembo?.mouth != null) wembo.mouth.SortingOrder = wemboOrder + 1;
        if (chair?.Object.GetComponent<SpriteRenderer>() is { } r) r.SortingOrder = chairOrder;
    }

    private Tween? WalkOut(CharactersAnimatorController? c, float duration, Ease ease)
        => c == null || exitPoint == null ? null : c.Transform.DoMove(exitPoint.Position, duration).SetEase(ease).SetTarget(c.Transform);

    private static void MoveXBy(CharactersAnimatorController? c, float dx, float duration)
    {
        if (c != null) c.Transform.DoMoveX(c.Transform.Position.X + dx, duration).SetTarget(c.Transform);
    }

    private static void FaceOtherWay(CharactersAnimatorController? c)
    {
        if (c == null) return;
        var s = c.Transform.LocalScale;
        c.Transform.LocalScale = new Vector3(-s.X, s.Y, s.Z);
    }

    private void SetFocus(CharactersAnimatorController? c)
    {
        if (c == null || focusPoint == null) return;
        var p = c.Transform.Position;
        focusPoint.DoMove(new Vector3(p.X, p.Y + 3f, 0), 0.5f).SetTarget(focusPoint);
    }

    /// <summary>Plays the voice line and gives the time to wait for it (0.1 s for a clip that cannot play).</summary>
    private static float Say(CharactersAnimatorController? c, string line)
    {
        if (c != null) return MathF.Max(0.1f, c.Say(line));
        return MathF.Max(0.1f, AudioController.PlaySound(line, StreamGroup.VOICE).TimeLeft());
    }

    private static float ClipLength(CharactersAnimatorController? c, string clip)
        => c?.bodySkeleton?.Data?.FindAnimation(clip)?.Duration ?? 0f;

    private static void Loop(CharactersAnimatorController? c, string clip, float timeScale = -1f)
    {
        var body = c?.bodySkeleton;
        if (body?.AnimationState == null) return;
        body.AnimationState.SetAnimation(CharactersAnimatorController.Track, clip, true);
        if (timeScale > 0) body.TimeScale = timeScale;
    }

    private static void Once(CharactersAnimatorController? c, string clip)
        => c?.bodySkeleton?.AnimationState?.SetAnimation(CharactersAnimatorController.Track, clip, false);

    private static void Then(CharactersAnimatorController? c, string first, string looped)
    {
        var state = c?.bodySkeleton?.AnimationState;
        if (state == null) return;
        state.SetAnimation(CharactersAnimatorController.Track, first, false);
        state.AddAnimation(CharactersAnimatorController.Track, looped, true, 0f);
    }
}
