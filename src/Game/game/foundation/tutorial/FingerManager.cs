using Engine;
using Vumo;
using Vumo_Tutorials;

/// <summary>
/// The finger pool. <see cref="Init"/> loads the finger template and reads the finger's clip lengths; at start-up
/// it runs at the start of the second frame, so the first frame is not kept waiting, or as soon as anything asks
/// for the template, the pool or the clip lengths before then. <see cref="GetAvaliableFinger"/> hands out a free finger, making one in the current scene when
/// none is free. Fingers die with their scene and are dropped from the pool at its next search.
/// </summary>
public static class FingerManager
{
    /// <summary>Resource path of the finger template.</summary>
    public const string TEMPLATE_PATH = "FingerTutorial/Prefabs/FingerPrefab";

    private sealed class State
    {
        public SceneObject? fingerTemplate;
        public bool _isInited;
        public bool initDue;
        public readonly List<Finger> fingerList = new();
        public List<FingerTutorial>? allTutorials;
    }

    private static State S => RunState<State>.Current;

    /// <summary>The finger template object, once <see cref="Init"/> has loaded it.</summary>
    public static SceneObject? fingerTemplate => R.fingerTemplate;

    public static bool _isInited => R._isInited;

    /// <summary>Every finger made since start, dead ones included until a search drops them.</summary>
    public static List<Finger> fingerList => R.fingerList;

    /// <summary>A registry of tutorials that nothing fills; <see cref="KillAll"/> stops what it holds.</summary>
    public static List<FingerTutorial>? allTutorials => R.allTutorials;

    /// <summary>
    /// The start-up step: <see cref="Init"/> is due, and runs before the input of the second frame, or earlier when
    /// something asks for what it makes.
    /// </summary>
    [StartupMethod(StartupPhase.BeforeSceneLoad, Order = -800)]
    public static void InitAfterFirstFrame()
    {
        var s = S;
        if (s._isInited || s.initDue) return;
        s.initDue = true;
        var ctx = EngineContext.Current;
        Action? hook = null;
        hook = () =>
        {
            if (Time.FrameCount < 2) return;
            ctx.RemovePhaseHook(FramePhase.Input, hook!);
            EnsureReady();
        };
        ctx.AddPhaseHook(FramePhase.Input, hook, order: int.MinValue);
    }

    /// <summary>Runs <see cref="Init"/> now if it is due.</summary>
    internal static void EnsureReady()
    {
        if (S.initDue) Init();
    }

    // The state, once a due Init has run.
    private static State R
    {
        get
        {
            EnsureReady();
            return S;
        }
    }

    /// <summary>Runs once; later calls return at once.</summary>
    public static void Init()
    {
        var s = S;
        s.initDue = false;
        if (s._isInited) return;
        FingerPrefab.Register();
        var template = Engine.Assets.Load<SceneObject>(TEMPLATE_PATH);
        s.fingerTemplate = template;
        s.allTutorials = new List<FingerTutorial>();
        var data = template?.GetComponent<Finger>()?.skeleton?.Data ?? template?.GetComponent<SkeletonAnimation>()?.Data;
        if (template == null)
            Log.Error("Finger template \"" + TEMPLATE_PATH + "\" could not be loaded; hints use a bare finger with "
                + FingerUtils.MissingClipLength.ToString(System.Globalization.CultureInfo.InvariantCulture) + " s clips.");
        else FingerUtils.Init(data);
        s._isInited = true;
    }

    /// <summary>The first free finger of the pool, taken and still hidden; a new one when none is free.</summary>
    public static Finger GetAvaliableFinger()
    {
        var list = R.fingerList;
        int i = 0;
        while (i < list.Count)
        {
            var f = list[i];
            if (!f.IsAlive())
            {
                list.RemoveAt(i);
                continue;
            }
            if (f.isAvaliable)
            {
                f.Occupy();
                return f;
            }
            i++;
        }
        return CreateNewFinger();
    }

    private static Finger CreateNewFinger()
    {
        var s = S;
        if (!s._isInited) Init();
        Finger finger;
        if (s.fingerTemplate is { } template && template.GetComponent<Finger>() != null)
            finger = SceneObject.Instantiate(template).GetComponent<Finger>()!;
        else finger = FingerPrefab.BuildBare().GetComponent<Finger>()!;
        s.fingerList.Add(finger);
        finger.Release();
        finger.Occupy();
        return finger;
    }

    /// <summary>Stops every tutorial of the registry in order, then empties it.</summary>
    public static void KillAll()
    {
        var list = S.allTutorials;
        if (list == null) return;
        foreach (var t in list.ToArray()) t.Stop();
        list.Clear();
    }
}
