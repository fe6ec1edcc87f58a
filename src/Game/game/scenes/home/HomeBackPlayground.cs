using System.Collections;
using System.Numerics;
using Engine;
using Vumo;
using Vumo.Audio;

/// <summary>
/// The home-coming: the family walks in from the hall, the boy either gets up from the sofa to greet them or came
/// along with them, the title character and the mother say their lines, and the next trip starts at home. It also
/// moves on the two stored values that shape the next trips: the discount book from now on, and the boy's count
/// of home-comings.
/// </summary>
public sealed class HomeBackPlayground : Behaviour
{
    public const string music = "Loop 4 song";
    public const string activeJournalKey = "ActiveJournal", activeDorlekKey = "ActiveDorlek";
    public const string arrivalLine = "tq-20", mamLine = "kx_add_27", presentLine = "tq-16";
    public static readonly string[] closingLines = { "tq-17", "tq-18", "tq-19" };

    private sealed class State { public HomeBackPlayground? instance; }

    /// <summary>The home-coming's controller now loaded (kept per run, so parallel runs never see each other's).</summary>
    public static HomeBackPlayground? Instance
    {
        get => RunState<State>.Current.instance;
        private set => RunState<State>.Current.instance = value;
    }

    public SkeletonAnimation? dorkaInHome;
    public SkeletonAnimation? dorkaInSupermarket;
    public SkeletonAnimation? dad, mam, wembo;
    public Transform? players;
    public bool dorkaIsActive;
    /// <summary>The gift box; while the scene has none, a due gift goes straight to the closing lines.</summary>
    public Present? present;
    /// <summary>Where the box lands in front of the child when it is handed over.</summary>
    public static readonly Vector3 presentAt = new(0, -1, 0);
    public const float presentScale = 1.5f;
    public const int presentSortingOrder = 31;
    private bool presentActive;
    private readonly List<Tween> tweens = new();

    protected override void Awake() => Instance = this;

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
        foreach (var t in tweens) t.Kill();
    }

    protected override void Start()
    {
        Prefs.SetInt(activeJournalKey, 1);
        int dorlek = Prefs.GetInt(activeDorlekKey, 0);
        if (dorlek <= 2) Prefs.SetInt(activeDorlekKey, dorlek + 1);
        AudioControllerBase.PlayMusic(music, 1f, true);

        // A gift that is due but has no box to show is dropped: the title character never asks for a tap on nothing.
        presentActive = BufferManager.GetVar(BufferManagerVars.Present, false) && present != null;
        dorkaIsActive = BufferManager.GetVar(BufferManagerVars.DorlekIsActive, false);
        present?.Init(presentActive);
        BufferManager.SetVar(BufferManagerVars.Present, false);

        dorkaInHome?.Object.SetActive(!dorkaIsActive);
        dorkaInSupermarket?.Object.SetActive(dorkaIsActive);
        StartCoroutine(StartAnimationroutine());
    }

    private static void Play(SkeletonAnimation? s, string clip, bool loop, int track = 0) => s?.AnimationState?.SetAnimation(track, clip, loop);

    private static void Queue(SkeletonAnimation? s, string clip, bool loop) => s?.AnimationState?.AddAnimation(0, clip, loop, 0);

    private static readonly Quaternion facingBack = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI);

    private IEnumerator StartAnimationroutine()
    {
        Play(dorkaInHome, "Idle4", false);
        yield return Wait.Seconds(3);

        if (dorkaInHome != null)
        {
            var s = dorkaInHome.Transform.LocalScale;
            dorkaInHome.Transform.LocalScale = new Vector3(-MathF.Abs(s.X), s.Y, s.Z);
            var p = dorkaInHome.Transform.LocalPosition;
            dorkaInHome.Transform.LocalPosition = new Vector3(1.8f, p.Y, p.Z);
        }
        Play(dorkaInHome, "GetUp", false);
        Queue(dorkaInHome, "Happy", false);
        Queue(dorkaInHome, "Idle2", true);
        var cam = Camera.Main?.Transform;
        if (cam != null) tweens.Add(cam.DoMoveX(-14, 2).SetEase(Ease.InSine));
        if (players != null) tweens.Add(players.DoMoveX(-2, 7).SetEase(Ease.Linear));
        yield return Wait.Seconds(2);

        if (cam != null) tweens.Add(cam.DoMoveX(0, 4).SetEase(Ease.InQuad));
        yield return Wait.Seconds(5);

        if (wembo != null) wembo.Transform.Rotation = facingBack;
        Queue(dorkaInHome, "Happy", false);
        Queue(dorkaInHome, "Happy", false);
        Queue(dorkaInHome, "Idle2", true);
        Play(mam, "Idle", true);
        Play(dad, "Idle4", true);
        Play(wembo, "Idle4", true);
        if (dorkaIsActive && dorkaInSupermarket != null)
        {
            dorkaInSupermarket.Transform.Rotation = facingBack;
            Play(dorkaInSupermarket, "Idle3", true);
        }
        Talk(wembo);
        yield return Wait.Seconds(AudioController.PlaySound(arrivalLine, StreamGroup.FX, 1f, false));

        StopTalk(wembo);
        Play(mam, "SayCycle3", true);
        Speaker(mam)?.Say();
        yield return Wait.Seconds(AudioController.PlaySound(mamLine, StreamGroup.FX, 1f, false));

        Speaker(mam)?.StopTalking();
        Play(mam, "Idle", true);
        yield return Wait.Seconds(1);

        if (presentActive)
        {
            SetPresent();
            yield break;
        }
        yield return Wait.Seconds(0.2f);
        SceneLoader.SwitchToScene(Vumo.Scenes.HomeScene, -1);
    }

    /// <summary>
    /// The talk loop on track 1 adds nothing to the pose (alpha 0); the mouth, a skeleton of its own, talks with it.
    /// </summary>
    private static void Talk(SkeletonAnimation? s)
    {
        if (s?.AnimationState?.SetAnimation(1, "SayCycle", true) is { } entry) entry.Alpha = 0;
        Speaker(s)?.Say();
    }

    private static void StopTalk(SkeletonAnimation? s)
    {
        s?.AnimationState?.SetEmptyAnimation(1, 0.2f);
        Speaker(s)?.StopTalking();
    }

    private static CharactersAnimatorController? Speaker(SkeletonAnimation? s)
        => s.IsAlive() ? s!.Object.GetComponent<CharactersAnimatorController>() : null;

    /// <summary>
    /// The hand-over of the gift box: the title character says it is for the child, and the box leaves his hand for
    /// the middle of the room, grows and turns to face the child; then it shakes and waits for the tap.
    /// </summary>
    public void SetPresent()
    {
        Talk(wembo);
        float left = AudioController.PlaySound(presentLine, StreamGroup.FX, 1f, false);
        DelayedCallHandler.Invoke(this, () =>
        {
            StopTalk(wembo);
            Play(wembo, "Idle2", true);
            // Without a box to tap, the child would wait for ever: the closing lines follow at once.
            if (!present.IsAlive())
            {
                End();
                return;
            }
            var box = present!.Transform;
            box.SetParent(null, true);
            tweens.Add(box.DoMove(presentAt, 0.5f).SetTarget(box));
            tweens.Add(box.DoScale(new Vector3(presentScale, presentScale, 1f), 0.5f).SetTarget(box));
            tweens.Add(box.DoRotate(Vector3.Zero, 0.5f).SetTarget(box));
            if (present.skeleton != null) present.skeleton.SortingOrder = presentSortingOrder;
            present.Active();
        }, left);
    }

    /// <summary>The closing lines, then home for the next trip.</summary>
    public void End() => StartCoroutine(EndRoutine());

    private IEnumerator EndRoutine()
    {
        AudioControllerBase.Release(true);
        Talk(wembo);
        yield return Wait.Seconds(AudioController.PlaySound(closingLines, StreamGroup.FX, 0f));
        StopTalk(wembo);
        yield return Wait.Seconds(0.5f);
        SceneLoader.SwitchToScene(Vumo.Scenes.HomeScene, -1);
    }
}
