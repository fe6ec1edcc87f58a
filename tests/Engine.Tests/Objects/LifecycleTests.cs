/*
 * Checks when lifecycle callbacks run and in what order. Lifecycle_order takes each script from
 * Cases, runs it on a fresh host with an empty CallLog and compares the joined entries with the
 * expected text. Recorder components write those entries, and Add attaches them so that Awake and
 * OnEnable are captured too. The separate facts cover reentrant activation, Init before Start,
 * execution order and callbacks that throw.
 */
namespace Engine.Tests.Objects;

public class LifecycleTests
{
    /// <summary>
    /// On an active object the final SetActive(true) is what triggers the logged Awake and
    /// OnEnable. An inactive object is left inactive, so its callbacks wait for the caller to
    /// activate it. The toggling also affects components already on the object, so call this before
    /// adding others whose log matters.
    /// </summary>
    private static Recorder Add(SceneObject o, CallLog log, string label)
    {
        // Attach while inactive so the log is set before any callback can run.
        bool was = o.ActiveSelf;
        if (was) o.SetActive(false);
        var r = o.AddComponent<Recorder>();
        r.Calls = log;
        r.Label = label;
        if (was) o.SetActive(true);
        return r;
    }

    /// <summary>
    /// Each row is a name, a script and the expected log, with entries joined by a comma and a
    /// space. The scripts are delegates because the rows are built before a host exists; objects
    /// may be created only when the test runs them.
    /// </summary>
    public static TheoryData<string, Action<HeadlessHost, CallLog>, string> Cases => new()
    {
        {
            "add to an active object: awake and enable at once, start in the next frame's start phase",
            (host, log) =>
            {
                var o = new SceneObject("a");
                // Awake and OnEnable run inside this call, before Calls is set, so the log can
                // show only what comes later. With no Label set, the entry carries the object's
                // name.
                var r = o.AddComponent<Recorder>();
                log.Add("added");
                r.Calls = log;
                host.Step();
            },
            "added, a:Start"
        },
        {
            "built tree with an inactive child: the child sleeps until activated",
            (host, log) =>
            {
                var root = new SceneObject("root");
                root.SetActive(false);
                var child = new SceneObject("child");
                child.Transform.SetParent(root.Transform);
                // The child has its own inactive flag, so activating the root does not wake it.
                child.SetActive(false);
                Add(root, log, "root");
                Add(child, log, "child");
                root.SetActive(true);
                host.Step();
                log.Add("--");
                child.SetActive(true);
                host.Step();
            },
            "root:Awake, root:OnEnable, root:Start, --, child:Awake, child:OnEnable, child:Start"
        },
        {
            "deactivate and reactivate: disable and enable again, no second awake or start",
            (host, log) =>
            {
                var o = new SceneObject("a");
                Add(o, log, "a");
                host.Step();
                o.SetActive(false);
                // Off and on again within one frame still gives both callbacks, because each runs
                // during its SetActive call.
                o.SetActive(true);
                host.Step();
            },
            "a:Awake, a:OnEnable, a:Start, a:OnDisable, a:OnEnable"
        },
        {
            "parent deactivation reaches children, parents first",
            (host, log) =>
            {
                var p = new SceneObject("p");
                var c = new SceneObject("c");
                c.Transform.SetParent(p.Transform);
                Add(p, log, "p");
                Add(c, log, "c");
                host.Step();
                // Drops the setup entries, leaving only the deactivation to compare.
                log.Entries.Clear();
                p.SetActive(false);
            },
            "p:OnDisable, c:OnDisable"
        },
        {
            "destroy: disable then destroy at the end of the frame",
            (host, log) =>
            {
                var o = new SceneObject("a");
                Add(o, log, "a");
                host.Step();
                SceneObject.Destroy(o);
                // Marks the point where Destroy has returned: OnDisable and OnDestroy must come
                // after it, during the next step.
                log.Add("after Destroy call");
                host.Step();
            },
            "a:Awake, a:OnEnable, a:Start, after Destroy call, a:OnDisable, a:OnDestroy"
        },
        {
            "destroy before start: no start ever, destroy still runs",
            (host, log) =>
            {
                var o = new SceneObject("a");
                Add(o, log, "a");
                // Start is still pending here, and destruction cancels it.
                SceneObject.Destroy(o);
                host.Step();
            },
            "a:Awake, a:OnEnable, a:OnDisable, a:OnDestroy"
        },
        {
            "never-awoken object: no destroy callback",
            (host, log) =>
            {
                var o = new SceneObject("a");
                // Never activated, so Awake does not run, and without Awake there is no OnDestroy
                // either.
                o.SetActive(false);
                var r = o.AddComponent<Recorder>();
                r.Calls = log;
                SceneObject.Destroy(o);
                host.Step();
                log.Add("end");
            },
            "end"
        },
        {
            "delayed destroy waits for scaled time",
            (host, log) =>
            {
                var o = new SceneObject("a");
                Add(o, log, "a");
                host.Step();
                // Three frames must fall short of 0.1 s and eight must cover it, so the case holds
                // only for steps of roughly 0.0125 to 0.033 s of scaled time.
                SceneObject.Destroy(o, 0.1f);
                host.StepFrames(3);
                log.Add("3 frames");
                host.StepFrames(5);
            },
            "a:Awake, a:OnEnable, a:Start, 3 frames, a:OnDisable, a:OnDestroy"
        },
        {
            "disabling a behaviour: OnDisable only; enabling again: OnEnable",
            (host, log) =>
            {
                var o = new SceneObject("a");
                var r = Add(o, log, "a");
                // Disabled before its first frame, the component keeps its Start pending; it runs
                // in the first step after enabling.
                r.Enabled = false;
                host.Step();
                log.Add("frame");
                r.Enabled = true;
                host.Step();
            },
            "a:Awake, a:OnEnable, a:OnDisable, frame, a:OnEnable, a:Start"
        },
        {
            "scene change destroys the old scene's objects before the new scene wakes",
            (host, log) =>
            {
                var o = new SceneObject("old");
                Add(o, log, "old");
                host.Step();
                // Load only requests the change. The two frames let the old objects go and the new
                // one wake and start.
                Scenes.Load("Next");
                host.StepFrames(2);
            },
            "old:Awake, old:OnEnable, old:Start, old:OnDisable, old:OnDestroy, new:Awake, new:OnEnable, new:Start"
        },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Lifecycle_order(string name, Action<HeadlessHost, CallLog> script, string expected)
    {
        // The name only tells the rows apart in the test results.
        _ = name;
        var log = new CallLog();
        // Registers the scene that the scene-change row loads; the other rows never build it. The
        // expected text contains new:Awake although Calls is set after AddComponent, so objects
        // made in this builder must wake only after it returns.
        using var host = HeadlessHost.Started(more: l => l.Add("Next", _ =>
        {
            var n = new SceneObject("new");
            var r = n.AddComponent<Recorder>();
            r.Calls = log;
            r.Label = "new";
        }));
        script(host, log);
        Assert.Equal(expected, log.ToString());
        // Exceptions thrown in callbacks are caught and logged by the host, so they would not fail
        // the test without this check.
        host.LogCapture.AssertNoErrors();
    }

    /// <summary>
    /// Deactivates another object from within its own activation, which nests one SetActive call
    /// inside another.
    /// </summary>
    private sealed class Toggler : Behaviour
    {
        public SceneObject? Other;
        protected override void OnEnable() { Other?.SetActive(false); }
    }

    [Fact]
    public void SetActive_from_inside_OnEnable_settles()
    {
        using var host = HeadlessHost.Started();
        var log = new CallLog();
        var other = new SceneObject("other");
        Add(other, log, "other");
        var o = new SceneObject("t");
        // Keeps OnEnable from running before Other is assigned.
        o.SetActive(false);
        o.AddComponent<Toggler>().Other = other;
        o.SetActive(true);
        Assert.False(other.ActiveSelf);
        Assert.Equal("other:Awake, other:OnEnable, other:OnDisable", log.ToString());
    }

    private sealed class InitThenStart : Behaviour
    {
        /// <summary>
        /// Must start empty in a clone. The clone is made after c.Init(), so a carried-over list
        /// would read Init, Init, Start.
        /// </summary>
        public readonly List<string> Seen = new();
        public void Init() => Seen.Add("Init");
        protected override void Start() => Seen.Add("Start");
    }

    [Fact]
    public void Init_called_right_after_activation_or_instantiate_runs_before_Start()
    {
        using var host = HeadlessHost.Started();
        var o = new SceneObject("o");
        o.SetActive(false);
        var c = o.AddComponent<InitThenStart>();
        o.SetActive(true);
        c.Init();
        var clone = SceneObject.Instantiate(c);
        clone.Init();
        // Start waits for this step, which leaves callers room to run Init after activation or
        // Instantiate.
        host.Step();
        Assert.Equal(new[] { "Init", "Start" }, c.Seen);
        Assert.Equal(new[] { "Init", "Start" }, clone.Seen);
    }

    /// <summary>
    /// Lower values run earlier; a plain Recorder falls between these two.
    /// </summary>
    [ExecutionOrder(-10)] private sealed class Early : Recorder { }
    [ExecutionOrder(10)] private sealed class Late : Recorder { }

    [Fact]
    public void Updates_follow_execution_order_then_creation_and_never_precede_Start()
    {
        using var host = HeadlessHost.Started();
        var log = new CallLog();
        // "first" is created first but enabled last: Start, like the updates, goes by creation, not by enabling.
        var d = new SceneObject("first"); d.SetActive(false); var fd = d.AddComponent<Recorder>();
        var a = new SceneObject("late"); var la = a.AddComponent<Late>();
        var b = new SceneObject("plain"); var pb = b.AddComponent<Recorder>();
        var c = new SceneObject("early"); var ec = c.AddComponent<Early>();
        // Calls is set only now, so the Awake and OnEnable of the three active objects went
        // unrecorded.
        foreach (var r in new Recorder[] { fd, la, pb, ec }) { r.Calls = log; r.LogUpdates = true; r.Label = r.Object.Name; }
        d.SetActive(true);
        // Removes the entries from activating "first".
        log.Entries.Clear();
        host.Step();
        // A phase finishes for all four before the next begins. Within a phase Early comes first
        // and Late last, and the two plain recorders between them go by creation.
        Assert.Equal("early:Start, first:Start, plain:Start, late:Start, early:Update, first:Update, plain:Update, late:Update, early:PostUpdate, first:PostUpdate, plain:PostUpdate, late:PostUpdate", log.ToString());
    }

    private sealed class Thrower : Behaviour, IUpdate
    {
        public void Update() => throw new InvalidOperationException("boom");
    }

    private sealed class Counter : Behaviour, IUpdate
    {
        public int Count;
        public void Update() => Count++;
    }

    [Fact]
    public void A_throwing_callback_is_logged_and_the_others_still_run()
    {
        using var host = HeadlessHost.Started();
        // Created before the counter, so within a frame its exception comes first; a count of 3
        // shows that the phase carries on after it each time.
        new SceneObject("bad").AddComponent<Thrower>();
        var ok = new SceneObject("ok").AddComponent<Counter>();
        host.StepFrames(3);
        Assert.Equal(3, ok.Count);
        Assert.True(host.LogCapture.Contains(LogLevel.Exception, "Thrower.Update InvalidOperationException - boom"));
    }
}
