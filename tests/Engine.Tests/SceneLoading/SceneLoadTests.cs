/*
 * Tests the life of scenes: start-up, single and additive loads, held and cancelled loads, and the
 * teardown of the old scene. The Host helper starts a headless engine with three small scenes,
 * steps it once and clears the trace, so the trace holds just what the test itself causes. Small
 * behaviours write their callbacks into that trace or count their ticks, and the tests compare the
 * order. A requested load shows its effects only after the host has been stepped.
 */
using System.Collections;

namespace Engine.Tests.SceneLoading;

public class SceneLoadTests
{
    private sealed class Probe : Behaviour
    {
        /// <summary>
        /// May stay null, in which case the callbacks record nothing.
        /// </summary>
        public List<string>? Trace;
        public string Label = "";
        protected override void Awake() => Trace?.Add(Label + ".Awake");
        protected override void Start() => Trace?.Add(Label + ".Start");
        protected override void OnDestroy() => Trace?.Add(Label + ".OnDestroy");
    }

    private static HeadlessHost Host(List<string> trace, int preloadFrames = 0)
    {
        var host = new HeadlessHost();
        // Set before Start and so before any load is asked for; it stretches a load over extra
        // frames so that progress can be watched.
        host.Context.Scenes.ArtificialLoadFrames = preloadFrames;
        var list = new SceneList()
            .Add("InitScene", _ => Spawn(trace, "old"))
            .Add("Next", _ => Spawn(trace, "new"))
            .Add("Third", _ => Spawn(trace, "third"));
        host.Start(list);
        // Lets the first scene's Start run before the trace is cleared. Without this step
        // "old.Start" would turn up in the middle of the load under test.
        host.Step();
        trace.Clear();
        // Subscribed after the first scene is up, so its own activation is not recorded. The old
        // scene is read with ?. because the handler may be given none.
        Engine.Scenes.ActiveChanged += (o, n) => trace.Add("ActiveChanged " + o?.Name + "->" + n.Name);
        Engine.Scenes.Loaded += (s, m) => trace.Add("Loaded " + s.Name);
        return host;
    }

    private static void Spawn(List<string> trace, string label)
    {
        var o = new SceneObject(label);
        // Trace and Label are set only after AddComponent, yet "new.Awake" is expected in the
        // trace. That works because Awake waits until the scene's builder has finished.
        var p = o.AddComponent<Probe>();
        p.Trace = trace;
        p.Label = label;
    }

    public static TheoryData<string?, string[], string?> FirstScenes => new()
    {
        // the settings' required first scene, the build list → the error logged (null: none)
        { null, new[] { "Boot", "Menu" }, null },
        { "Boot", new[] { "Boot", "Menu" }, null },
        { "Boot", new[] { "Menu", "Boot" }, "The build list must start with \"Boot\"; it starts with \"Menu\"." },
        { null, new string[0], "The build list is empty." },
    };

    [Theory]
    [MemberData(nameof(FirstScenes))]
    public void The_first_scene_is_the_one_the_settings_ask_for_if_any(string? required, string[] scenes, string? error)
    {
        using var host = new HeadlessHost(configure: s => s.required_first_scene = required);
        // Announced before Start, because the error comes while the host starts. The count of one
        // also rules out a repeated message.
        if (error != null) host.ExpectLogged(LogLevel.Error, error, times: 1);
        var list = new SceneList();
        foreach (var name in scenes) list.Add(name, _ => { });
        host.Start(list);
        host.Step();
        // Holds for the mismatched list as well: the error is logged, but "Menu", the first in the
        // list, is still the scene that runs. An empty list has no scene to compare.
        if (scenes.Length > 0) Assert.Equal(scenes[0], host.ActiveScene);
    }

    /// <summary>
    /// Each case gives a name, the extra load frames, an action run right after LoadAsync, and
    /// whether the load goes through. A held load stops at exactly 0.9 and waits there until it is
    /// allowed or cancelled.
    /// </summary>
    public static TheoryData<string, int, Action<SceneLoadOp, HeadlessHost>?, bool> Loads => new()
    {
        { "allowed at once", 0, null, true },
        { "allowed at once, with preload frames", 3, null, true },
        { "held, then allowed", 0, (op, host) => { op.AllowActivation = false; host.StepFrames(4); Assert.False(op.IsDone); Assert.Equal(0.9f, op.Progress); op.AllowActivation = true; }, true },
        { "held, then cancelled", 0, (op, host) => { op.AllowActivation = false; host.StepFrames(2); op.Cancel(); }, false },
    };

    [Theory]
    [MemberData(nameof(Loads))]
    public void Async_single_load_order_and_progress(string name, int preloadFrames, Action<SceneLoadOp, HeadlessHost>? meddle, bool activates)
    {
        _ = name;
        var trace = new List<string>();
        using var host = Host(trace, preloadFrames);
        var op = Engine.Scenes.LoadAsync("Next")!;
        op.Completed += _ => trace.Add("Completed");
        // Begins with the value before any step, so the check that progress never goes back covers
        // the whole load.
        var progress = new List<float> { op.Progress };
        meddle?.Invoke(op, host);
        // Ten frames are well over what the longest case needs, with its three extra load frames,
        // so the loop needs no exit of its own.
        for (int i = 0; i < 10; i++)
        {
            host.Step();
            if (!op.IsDone) progress.Add(op.Progress);
        }
        if (!activates)
        {
            Assert.False(op.IsDone);
            Assert.Equal("InitScene", Engine.Scenes.Active.Name);
            // An empty trace shows that a cancelled load left the old scene untouched: no
            // OnDestroy, no scene events and no Completed.
            Assert.Empty(trace);
            return;
        }
        // The old scene is destroyed before the new one wakes, and Completed comes after Loaded
        // but before the new objects' Start. Code in a Completed handler therefore meets objects
        // that are awake but not started.
        Assert.Equal(new[] { "old.OnDestroy", "new.Awake", "ActiveChanged InitScene->Next", "Loaded Next", "Completed", "new.Start" }, trace);
        Assert.Contains(0.9f, progress);
        Assert.True(progress.SequenceEqual(progress.OrderBy(p => p)), "progress never goes back");
        Assert.Equal(1f, op.Progress);
        Assert.Equal("Next", Engine.Scenes.Active.Name);
    }

    [Fact]
    public void Progress_reaches_its_ready_value_in_a_frame_before_the_new_scene_starts()
    {
        var trace = new List<string>();
        using var host = Host(trace);
        var op = Engine.Scenes.LoadAsync("Next")!;
        bool sawReadyBeforeActivation = false;
        var watcher = new SceneObject("watch");
        // Without this the watcher would be destroyed with InitScene; kept, it goes on running
        // across the switch.
        Engine.SceneObject.KeepAcrossLoads(watcher);
        var w = watcher.AddComponent<Watcher>();
        // Set only if an Update falls between reaching 0.9 and activation. Reading op after each
        // step would not show what a behaviour inside the frame sees.
        w.Check = () => { if (!op.IsDone && op.Progress >= 0.9f) sawReadyBeforeActivation = true; };
        host.StepFrames(3);
        Assert.True(op.IsDone);
        Assert.True(sawReadyBeforeActivation);
    }

    private sealed class Watcher : Behaviour, IUpdate
    {
        public Action? Check;
        public void Update() => Check?.Invoke();
    }

    [Fact]
    public void Unknown_scene_gives_no_load_and_a_log_line()
    {
        var trace = new List<string>();
        using var host = Host(trace);
        Assert.Null(Engine.Scenes.LoadAsync("Nowhere"));
        Assert.True(host.LogCapture.Contains(LogLevel.Error, "Nowhere"));
        // The scene was added as "Next", so the lookup ignores case.
        Assert.True(Engine.Scenes.CanLoad("next"));
    }

    [Fact]
    public void A_held_load_blocks_the_next_until_cancelled()
    {
        var trace = new List<string>();
        using var host = Host(trace);
        var held = Engine.Scenes.LoadAsync("Next")!;
        held.AllowActivation = false;
        // Allowed to activate, but it waits in line behind the held load. Five frames do not
        // finish it, while two are enough once the first is cancelled.
        var second = Engine.Scenes.LoadAsync("Third")!;
        host.StepFrames(5);
        Assert.False(second.IsDone);
        held.Cancel();
        host.StepFrames(2);
        Assert.True(second.IsDone);
        Assert.Equal("Third", Engine.Scenes.Active.Name);
    }

    private sealed class Looper : Behaviour
    {
        public int Ticks;
        /// <summary>
        /// Never ends by itself, so if Ticks stops growing, something outside stopped the routine.
        /// </summary>
        public IEnumerator Loop() { while (true) { Ticks++; yield return null; } }
    }

    [Fact]
    public void Persistent_objects_survive_and_scene_routines_stop()
    {
        var trace = new List<string>();
        using var host = Host(trace);
        var keep = new SceneObject("Keep");
        SceneObject.KeepAcrossLoads(keep);
        var kl = keep.AddComponent<Looper>();
        kl.StartCoroutine(kl.Loop());
        var local = new SceneObject("Local").AddComponent<Looper>();
        local.StartCoroutine(local.Loop());
        Engine.Scenes.Load("Next");
        host.StepFrames(3);
        // The load is over after three frames. Comparing with the value three frames later shows
        // that the routine has stopped, not merely slowed.
        int t = local.Ticks;
        host.StepFrames(3);
        Assert.Equal(t, local.Ticks);
        Assert.False(local.IsAlive());
        Assert.True(keep.IsAlive());
        Assert.Same(keep, SceneObject.Find("Keep"));
        // Six frames were stepped in all. A routine cut off by the load in the first few would not
        // get past 5.
        Assert.True(kl.Ticks > 5);
    }

    private sealed class Ticker : Behaviour, IUpdate
    {
        /// <summary>
        /// Zero shows that an object was destroyed before it took part in any frame.
        /// </summary>
        public int Updates;
        public List<string>? Trace;
        public void Update() => Updates++;
        protected override void OnDestroy() => Trace?.Add(Name + ".OnDestroy");
    }

    /// <summary>Makes an object while its own scene goes: in OnDisable, in OnDestroy, or (kept) one moved across loads.</summary>
    private sealed class Leaver : Behaviour
    {
        public List<Ticker> Made = new();
        public List<string>? Trace;
        /// <summary>
        /// KeepOne makes one extra object on destruction and moves it out of the dying scene.
        /// Endless gives each object made in OnDestroy a Leaver of its own, so the teardown keeps
        /// producing work.
        /// </summary>
        public bool KeepOne, Endless;
        private Ticker Make(string name)
        {
            var t = new SceneObject(name).AddComponent<Ticker>();
            t.Trace = Trace;
            // Recorded at once, so tests can still inspect an object after the scene it was made
            // in is gone.
            Made.Add(t);
            return t;
        }
        protected override void OnDisable() => Make("made in OnDisable");
        protected override void OnDestroy()
        {
            var t = Make("made in OnDestroy");
            if (Endless)
            {
                var next = t.Object.AddComponent<Leaver>();
                next.Endless = true;
                // The list is handed on by reference, so the first Leaver's Made gathers the
                // objects of the whole chain.
                next.Made = Made;
            }
            if (KeepOne) SceneObject.KeepAcrossLoads(Make("kept from OnDestroy").Object);
        }
    }

    [Fact]
    public void Objects_made_while_a_single_load_tears_the_old_scene_down_go_with_it()
    {
        var trace = new List<string>();
        using var host = Host(trace);
        var leaver = new SceneObject("Leaver").AddComponent<Leaver>();
        leaver.Trace = trace;
        leaver.KeepOne = true;
        Ticker? fromHandler = null;
        // ??= makes the object on the first unload only; a later one leaves it alone.
        Engine.Scenes.Unloaded += _ => fromHandler ??= new SceneObject("made in Unloaded").AddComponent<Ticker>();
        Engine.Scenes.Load("Next");
        host.StepFrames(3);

        var kept = leaver.Made.Single(t => t.Name == "kept from OnDestroy");
        // Two from the Leaver, made in OnDisable and OnDestroy, plus the one from the Unloaded
        // handler give the three expected below.
        var gone = leaver.Made.Where(t => t != kept).Append(fromHandler!).ToArray();
        Assert.Equal(3, gone.Length);
        Assert.All(gone, t => Assert.False(t.IsAlive(), t.Name + " outlived its scene"));
        Assert.All(gone, t => Assert.Equal(0, t.Updates));
        Assert.Contains("made in OnDestroy.OnDestroy", trace);
        Assert.Null(SceneObject.Find("made in OnDestroy"));
        Assert.True(kept.IsAlive());
        Assert.Same(kept.Object, SceneObject.Find("kept from OnDestroy"));
        Assert.True(kept.Updates > 0);
        // Nothing made during the teardown may slip into the new scene's roots, not even the kept
        // object, which lives outside it.
        Assert.Equal(new[] { "new" }, Engine.Scenes.Active.RootObjects.Select(o => o.Name));
        host.LogCapture.AssertNoErrors();
    }

    [Fact]
    public void A_teardown_that_never_stops_making_objects_is_cut_off_and_leaves_nothing_behind()
    {
        var trace = new List<string>();
        using var host = Host(trace);
        var first = new SceneObject("Leaver").AddComponent<Leaver>();
        first.Endless = true;
        Engine.Scenes.Load("Next");
        host.StepFrames(3);
        var made = first.Made;
        // Each Leaver adds two objects at most here, so more than ten means the chain ran for over
        // five rounds before it was cut off. The asserts below check that the cut-off leaves no
        // live object from any round.
        Assert.True(made.Count > 10);
        Assert.All(made, t => Assert.False(t.IsAlive()));
        Assert.All(made, t => Assert.Equal(0, t.Updates));
        Assert.True(host.LogCapture.Contains(LogLevel.Error, "kept creating objects"));
    }

    private sealed class Sleeper : Behaviour
    {
        public List<string>? Trace;
        protected override void Awake() => Trace?.Add("sleeper.Awake");
    }

    /// <summary>
    /// One builder is run as the first scene and as the target of a load. The third case also goes
    /// through a load, but switches its object off before the builder ends.
    /// </summary>
    [Theory]
    [InlineData("at start-up", false)]
    [InlineData("in a single load", false)]
    [InlineData("on an object the builder switches off afterwards", true)]
    public void Routines_and_tweens_started_inside_a_builder_take_their_first_step_after_the_scene_is_awake(string when, bool switchedOff)
    {
        var trace = new List<string>();
        using var host = new HeadlessHost();
        float value = 0;
        bool tweened = false;
        void Build(SceneBuildContext _)
        {
            var p = new SceneObject("built").AddComponent<Probe>();
            p.Trace = trace;
            p.Label = "built";
            IEnumerator Steps() { trace.Add("routine step 1"); yield return null; trace.Add("routine step 2"); }
            // The handle comes back running although no step has been taken yet; "builder done"
            // must come before "routine step 1".
            var routine = p.StartCoroutine(Steps());
            Assert.True(routine!.IsRunning);
            // The setter runs on every advance, so the flag limits the trace to the first one.
            Tween.To(() => value, v => { if (!tweened) trace.Add("tween step"); tweened = true; value = v; }, 1f, 1f);
            trace.Add("builder done");
            // Made after the routine started, and still woken before its first step.
            new SceneObject("later").AddComponent<Sleeper>().Trace = trace;
            // An object switched off inside the builder never wakes, and its routine takes no
            // step. The tween still advances, since it is not tied to the object.
            if (switchedOff) p.Object.SetActive(false);
        }
        bool atStart = when == "at start-up";
        host.Start(new SceneList().Add("InitScene", atStart ? Build : _ => { }).Add("Next", Build));
        if (!atStart)
        {
            host.Step();
            Engine.Scenes.Load("Next");
        }
        host.StepFrames(3);
        string[] expected = switchedOff
            ? new[] { "builder done", "sleeper.Awake" }
            : new[] { "builder done", "built.Awake", "sleeper.Awake", "routine step 1", "built.Start", "routine step 2" };
        // Tween entries are left out here because their place among the routine steps is not fixed
        // by this test; the asserts below check them on their own.
        Assert.Equal(expected, trace.Where(t => t != "tween step"));
        // The tween's first advance comes in the tween phase, after the scene woke.
        Assert.Single(trace, "tween step");
        Assert.True(trace.IndexOf("tween step") > trace.IndexOf("sleeper.Awake"));
        host.LogCapture.AssertNoErrors();
    }

    [Fact]
    public void Additive_load_keeps_the_active_scene_and_unloading_the_active_one_switches_at_once()
    {
        var trace = new List<string>();
        using var host = Host(trace);
        var op = Engine.Scenes.LoadAsync("Next", LoadSceneMode.Additive)!;
        host.StepFrames(2);
        Assert.True(op.IsDone);
        Assert.Equal("InitScene", Engine.Scenes.Active.Name);
        Assert.Equal(2, Engine.Scenes.Count);
        var created = Engine.Scenes.CreateScene("HiddenMenu");
        // The switch happens inside this call. Active is already the created scene, and new
        // objects land in it before any frame has passed, whereas the old scene's objects are
        // looked for only after a step.
        Engine.Scenes.UnloadAsync("InitScene");
        Assert.Same(created, Engine.Scenes.Active);
        var madeNow = new SceneObject("made right after");
        Assert.Same(created, madeNow.Scene);
        host.Step();
        Assert.Null(SceneObject.Find("old"));
        Assert.NotNull(SceneObject.Find("new"));
        // No step follows, and yet Next already counts as the last scene. Its unload is therefore
        // refused with null and an error.
        Engine.Scenes.UnloadAsync(created);
        Assert.Null(Engine.Scenes.UnloadAsync("Next"));
        Assert.True(host.LogCapture.Contains(LogLevel.Error, "last loaded scene"));
    }

    [Fact]
    public void Start_up_runs_both_phases_around_the_first_scene_even_if_one_method_throws()
    {
        var trace = new List<string>();
        using var host = new HeadlessHost();
        host.Context.RegisterStartup(StartupPhase.BeforeSceneLoad, "first", () => trace.Add("A1"));
        // The exception is logged under the name given here, and the methods after it, the first
        // scene and the later phase still run.
        host.Context.RegisterStartup(StartupPhase.BeforeSceneLoad, "broken", () => throw new InvalidOperationException("gate"));
        host.Context.RegisterStartup(StartupPhase.BeforeSceneLoad, "third", () => trace.Add("A3"));
        host.Context.RegisterStartup(StartupPhase.AfterSceneLoad, "b", () => trace.Add("B"));
        host.Start(new SceneList().Add("InitScene", _ => Spawn(trace, "init")));
        trace.Add("started");
        host.Step();
        // AfterSceneLoad runs inside host.Start, once the first scene is awake but before its
        // Start, which waits for the first step.
        Assert.Equal(new[] { "A1", "A3", "init.Awake", "B", "started", "init.Start" }, trace);
        Assert.True(host.LogCapture.Contains(LogLevel.Exception, "broken InvalidOperationException - gate"));
    }

    [Fact]
    public void Start_up_methods_of_a_phase_run_by_their_order_then_as_registered()
    {
        var trace = new List<string>();
        using var host = new HeadlessHost();
        // Phases and orders are mixed in registration. Each phase is sorted on its own, and equal
        // orders keep the order of registration: b-3 stays ahead of b-3' although two others were
        // registered between them.
        foreach (var (phase, name, order) in new[]
        {
            (StartupPhase.BeforeSceneLoad, "b5", 5), (StartupPhase.AfterSceneLoad, "after0", 0), (StartupPhase.BeforeSceneLoad, "b-3", -3),
            (StartupPhase.BeforeSceneLoad, "b0", 0), (StartupPhase.AfterSceneLoad, "after-1", -1), (StartupPhase.BeforeSceneLoad, "b-3'", -3),
            (StartupPhase.BeforeSceneLoad, "b5'", 5), (StartupPhase.BeforeSceneLoad, "b0'", 0),
        })
            host.Context.RegisterStartup(phase, name, () => trace.Add(name), order);
        host.Start(new SceneList().Add("InitScene", _ => trace.Add("scene")));
        Assert.Equal(new[] { "b-3", "b-3'", "b0", "b0'", "b5", "b5'", "scene", "after-1", "after0" }, trace);
    }
}
