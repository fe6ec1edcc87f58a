using System.Collections;
using System.Numerics;
using Engine;
using Vumo.Audio;

namespace Vumo;

/// <summary>
/// Runs the home scene: the family's talk, the mother's list card once per department, the end talk, the
/// stay-or-go choice (from the third trip on) and the way out to the road. This home shows the list cards only.
/// </summary>
public class HomePlaygroundController : Behaviour
{
    private sealed class State { public HomePlaygroundController? instance; }

    /// <summary>The controller of the home scene now loaded (kept per run).</summary>
    public static HomePlaygroundController? Instance
    {
        get => RunState<State>.Current.instance;
        private set => RunState<State>.Current.instance = value;
    }

    public const string music = "Kid lounge 3 Loop";
    public const float listScale = 1.02f;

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

    /// <summary>Whether this trip would have shown the discount book; it decides the gift box at the home-coming.</summary>
    public bool showJournal;
    private Coroutine? closeList;
    private bool leaving;

    protected override void Awake() => Instance = this;

    protected override void OnEnable() => MamList.OnClose += ListOnClose;

    protected override void OnDisable()
    {
        MamList.OnClose -= ListOnClose;
        AudioControllerBase.Release(false);
        if (Instance == this) Instance = null;
    }

    protected override void Start()
    {
        AudioControllerBase.PlayMusic(music, 1f, true);
        if (parrot != null && pointForParrot != null)
            parrot.GoTo(new Vector2(pointForParrot.Position.X, pointForParrot.Position.Y), 1f);
        GameTaskController.Release();
        showJournal = Prefs.GetInt("ActiveJournal", 0) != 0;
        SetActivateSkip(true);
        if (tableDorlekChoice != null) tableDorlekChoice.LocalScale = Vector3.Zero;
        GameTaskController.CreateGameTask();
        list?.Init();
        StartCoroutine(MamShowTaskroutine());
    }

    public void SetActivateSkip(bool active)
    {
        if (btnSkip == null) return;
        if (!active) btnSkip.SetActive(false);
        else if (Prefs.HasKey("skip")) btnSkip.SetActive(true);
    }

    // ---------------- the introduction and the cards ----------------

    private IEnumerator MamShowTaskroutine()
    {
        yield return Wait.Seconds(Say(wembo, "tq-2"));
        Loop(mam, "Walk");
        list?.InitLsit();
        if (mam != null && pointForMam != null)
            yield return mam.Transform.DoMoveX(pointForMam.Position.X + 0.25f, 1.5f).SetEase(Ease.Linear).SetTarget(mam.Transform).WaitForCompletion();

        SetActivateSkip(true);
        Loop(mam, "SayCycle");
        SetFocus(mam);
        yield return Wait.Seconds(Say(mam, "kx_add_19"));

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
        Loop(dad, "SayCycle");
        SetFocus(dad);
        var closing = AudioController.PlaySound(new[] { "vr-1", "vr-2" }, StreamGroup.VOICE, 0f, 1f, false);
        dad?.Say();
        yield return Wait.Seconds(closing.TimeLeft());
        dad?.StopTalking();

        Loop(dad, "Idle3");
        Loop(mam, "Idle2");
        if (list != null) ShowTask(list.Transform, listScale, 1f, true);
    }

    public void ShowTask(Transform card, float scale, float offset, bool isList) => StartCoroutine(ShowTaskroutine(card, scale, offset));

    private IEnumerator ShowTaskroutine(Transform card, float scale, float offset)
    {
        string? line = list?.ActiveDepartmentsList switch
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
        SetActivateSkip(false);

        card.SetParent(null, true);
        if (mamsArm != null) card.Position = mamsArm.Position;
        card.DoMove(new Vector3(offset, offset, 0), 1f).SetTarget(card);
        card.DoRotate(new Vector3(0, 0, 9), 1f, RotateMode.Beyond360).SetTarget(card);
        yield return card.DoScale(new Vector3(scale, scale, scale), 1f).SetEase(Ease.Linear).SetTarget(card).WaitForCompletion();

        list?.ButtonEnable();
        closeList = DelayedCallHandler.Invoke(this, CloseList, 1.2f);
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
        list?.Binding();
        SetActivateSkip(true);
        if (list != null) StartCoroutine(ShowTaskroutine(list.Transform, listScale, 1f));
    }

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
