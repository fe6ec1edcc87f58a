/*
 * Steps a headless engine one frame at a time to check in which frame a coroutine resumes from
 * each kind of wait, what stops it, and what an exception in one routine does to the others. A
 * test takes a started host and a component from Make, starts routines on the component, steps the
 * host, then compares recorded Time.FrameCount values or trace lists. A routine's first step runs
 * inside StartCoroutine, so frame numbers are counted from that call and not from the next step.
 */
using System.Collections;

namespace Engine.Tests.Coroutines;

public class CoroutineTests
{
    /// <summary>
    /// Empty because the tests only need a component to call StartCoroutine on. It has to be
    /// public, since the public Stops property names it in its type.
    /// </summary>
    public sealed class Host : Behaviour { }

    /// <summary>
    /// Steps once after adding the component, so that its first frame is over before a test starts
    /// a routine. The caller owns the host; a deconstructed tuple cannot be declared with using,
    /// hence the extra "using var _h = host" in the tests.
    /// </summary>
    private static (HeadlessHost host, Host h) Make()
    {
        var host = HeadlessHost.Started();
        var h = new SceneObject("host").AddComponent<Host>();
        host.Step();
        return (host, h);
    }

    /// <summary>
    /// The counts follow from frames of 1/60 s: 0.1 s takes 6 frames, at scale 0.5 each frame adds
    /// half as much and it takes 12, and at scale 0 scaled time stands still. The waits are
    /// factories so that each is made inside the running routine, not when the data is listed.
    /// </summary>
    public static TheoryData<string, float, Func<object?>, long?> Waits => new()
    {
        // yield, time scale, wait factory, frames after the start until resumed (null = never within 120 frames)
        { "null at scale 1", 1f, () => null, 1 },
        { "null at scale 0", 0f, () => null, 1 },
        { "0.1 scaled s at scale 1", 1f, () => Wait.Seconds(0.1f), 6 },
        { "0.1 scaled s at scale 0", 0f, () => Wait.Seconds(0.1f), null },
        { "0.1 real s at scale 0", 0f, () => Wait.Realtime(0.1f), 6 },
        { "0.1 scaled s at scale 0.5", 0.5f, () => Wait.Seconds(0.1f), 12 },
        { "end of frame, yielded between frames", 1f, () => Wait.EndOfFrame, 1 },
        { "fixed step at scale 1", 1f, () => Wait.FixedStep, 1 },
        { "fixed step at scale 0", 0f, () => Wait.FixedStep, null },
        { "until already true", 1f, () => Wait.Until(() => true), 0 },
    };

    [Theory]
    [MemberData(nameof(Waits))]
    public void Each_wait_resumes_in_its_frame(string name, float scale, Func<object?> wait, long? expectedFrames)
    {
        _ = name;
        var (host, h) = Make();
        using var _h = host;
        Time.Scale = scale;
        host.Step(); // the scale applies from the next frame
        // Read after the step that puts the scale into effect and just before the start, so a wait
        // that is already over gives a difference of 0.
        long start = Time.FrameCount;
        long? resumed = null;
        IEnumerator R()
        {
            yield return wait();
            resumed = Time.FrameCount;
        }
        h.StartCoroutine(R());
        // Leaves the loop in the frame of the resume. The longest finite case needs 12 frames, so
        // 120 leaves ample room before a wait counts as never ending.
        for (int i = 0; i < 120 && resumed == null; i++) host.Step();
        // Subtracting from a null gives null, so a routine that never resumed matches an expected
        // null without a separate branch.
        Assert.Equal(expectedFrames, resumed - start);
    }

    /// <summary>
    /// Yields a float and a string, neither of which is a wait, and notes the frame in which each
    /// one let it go on.
    /// </summary>
    private static IEnumerator Stray(List<long> frames)
    {
        yield return 1f;
        frames.Add(Time.FrameCount);
        yield return "later";
        frames.Add(Time.FrameCount);
    }

    [Fact]
    public void A_value_that_is_no_wait_waits_one_frame_and_is_warned_about_once_per_routine_type()
    {
        var (host, h) = Make();
        using var _h = host;
        var frames = new List<long>();
        long start = Time.FrameCount;
        h.StartCoroutine(Stray(frames));
        h.StartCoroutine(Stray(frames));
        host.StepFrames(3);
        // Both routines advance in the same frame, so the stamps come in pairs: each odd value
        // costs one frame, not the one second that 1f might suggest.
        Assert.Equal(new[] { start + 1, start + 1, start + 2, start + 2 }, frames);
        var warned = host.LogCapture.Entries.Where(e => e.level == LogLevel.Warning && e.line.Contains("is not a wait")).ToArray();
        // Two routines with two odd values each make four chances to warn, yet one line is
        // allowed. It quotes the first value met, the float, and names the iterator method.
        var line = Assert.Single(warned).line;
        Assert.Contains("Single '1'", line);
        Assert.Contains("Stray", line);
    }

    [Fact]
    public void A_wait_object_yielded_again_restarts()
    {
        var (host, h) = Make();
        using var _h = host;
        // One object is shared by all three yields; 0.05 s is 3 frames at 1/60 s.
        var w = Wait.Seconds(0.05f);
        var frames = new List<long>();
        IEnumerator R()
        {
            for (int i = 0; i < 3; i++) { yield return w; frames.Add(Time.FrameCount); }
        }
        h.StartCoroutine(R());
        host.StepFrames(30);
        Assert.Equal(3, frames.Count);
        // If the object kept its elapsed time, the second and third yields would end early and the
        // gaps would fall below 3.
        Assert.True(frames[1] - frames[0] >= 3 && frames[2] - frames[1] >= 3);
    }

    [Fact]
    public void Nested_routines_advance_within_one_frame_and_a_step_object_moves_once_a_frame()
    {
        var (host, h) = Make();
        using var _h = host;
        var trace = new List<string>();
        int steps = 0;
        // The counter lives outside the iterator, so an extra advance within a frame would show up
        // as two steps with the same frame number.
        IEnumerator Step3() { while (steps < 3) { steps++; trace.Add("step@" + Time.FrameCount); yield return null; } }
        IEnumerator Level3() { trace.Add("l3@" + Time.FrameCount); yield return Step3(); trace.Add("l3 end@" + Time.FrameCount); }
        IEnumerator Level2() { trace.Add("l2@" + Time.FrameCount); yield return Level3(); }
        IEnumerator Level1() { trace.Add("l1@" + Time.FrameCount); yield return Level2(); trace.Add("l1 end@" + Time.FrameCount); }
        long f = Time.FrameCount;
        h.StartCoroutine(Level1());
        host.StepFrames(5);
        // All levels are entered in frame f, along with the first step. Step3 yields in f, f+1 and
        // f+2; in f+3 its loop ends and Level3, Level2 and Level1 finish in that same frame, so
        // leaving a level costs no frame of its own.
        Assert.Equal(new[] { $"l1@{f}", $"l2@{f}", $"l3@{f}", $"step@{f}", $"step@{f + 1}", $"step@{f + 2}", $"l3 end@{f + 3}", $"l1 end@{f + 3}" }, trace);
    }

    /// <summary>
    /// The flag says whether the routine must still run afterwards. Disabling the behaviour leaves
    /// it running, while deactivating the object ends it. The destroy case steps the host itself,
    /// so ticks are sampled only after that frame.
    /// </summary>
    public static TheoryData<string, Action<HeadlessHost, Host, Coroutine, IEnumerator>, bool> Stops => new()
    {
        { "host deactivated", (_, h, _, _) => h.Object.SetActive(false), false },
        { "host destroyed", (host, h, _, _) => { SceneObject.Destroy(h.Object); host.Step(); }, false },
        { "behaviour disabled", (_, h, _, _) => h.Enabled = false, true },
        { "stopped by handle", (_, h, c, _) => h.StopCoroutine(c), false },
        { "stopped by enumerator", (_, h, _, e) => h.StopCoroutine(e), false },
        { "stop through another host does nothing", (_, _, c, _) => new SceneObject("x").AddComponent<Host>().StopCoroutine(c), true },
        { "stop all", (_, h, _, _) => h.StopAllCoroutines(), false },
    };

    [Theory]
    [MemberData(nameof(Stops))]
    public void Stop_rules(string name, Action<HeadlessHost, Host, Coroutine, IEnumerator> stop, bool keepsRunning)
    {
        _ = name;
        var (host, h) = Make();
        using var _h = host;
        int ticks = 0, finallies = 0;
        IEnumerator R()
        {
            try { while (true) { ticks++; yield return null; } }
            finally { finallies++; }
        }
        // The enumerator is kept next to the handle because stopping by enumerator needs the very
        // instance that was started.
        var e = R();
        var c = h.StartCoroutine(e)!;
        host.Step();
        stop(host, h, c, e);
        // Sampled after the stop, so ticks made before or during it do not count.
        int at = ticks;
        host.StepFrames(3);
        Assert.Equal(keepsRunning, c.IsRunning);
        if (keepsRunning) Assert.True(ticks > at);
        else
        {
            Assert.Equal(at, ticks);
            // Stopping must dispose the suspended iterator, which is what runs its finally block,
            // and must do so once.
            Assert.Equal(1, finallies);
        }
    }

    [Fact]
    public void A_routine_that_stops_itself_ends_after_its_current_step()
    {
        var (host, h) = Make();
        using var _h = host;
        Coroutine? self = null;
        var trace = new List<string>();
        IEnumerator R()
        {
            // Gives StartCoroutine time to return, so that self is assigned before the next step
            // reads it.
            yield return null;
            h.StopCoroutine(self);
            // A running iterator step cannot be cut short from outside, so this line is still
            // reached; the stop takes effect at the following yield.
            trace.Add("rest of step");
            yield return null;
            trace.Add("never");
        }
        self = h.StartCoroutine(R());
        host.StepFrames(3);
        Assert.Equal(new[] { "rest of step" }, trace);
        Assert.False(self!.IsRunning);
    }

    /// <summary>
    /// Fails while being polled, so the exception comes from the scheduler's check of the wait and
    /// not from advancing the iterator.
    /// </summary>
    private sealed class Throwing : IYieldInstruction
    {
        public bool KeepWaiting => throw new InvalidOperationException("child broke");
    }

    /// <summary>
    /// The text is more than a label: Bad looks for "first step" at its end and for "wait" anywhere
    /// in it, which "waits" in the first case also satisfies. Rewording a case can therefore change
    /// where the exception is thrown.
    /// </summary>
    [Theory]
    [InlineData("a started routine the parent waits on", true)]
    [InlineData("a nested enumerator, after a step", false)]
    [InlineData("a nested enumerator, in its first step", false)]
    [InlineData("a nested enumerator's wait, polled in a later frame", false)]
    public void An_exception_in_a_child_is_logged_once_and_the_parent_and_siblings_go_on(string child, bool faultedHandle)
    {
        var (host, h) = Make();
        using var _h = host;
        host.ExpectLogged(LogLevel.Exception, "InvalidOperationException - child broke", times: 1);
        var trace = new List<string>();
        bool disposed = false;
        IEnumerator Bad()
        {
            try
            {
                if (child.EndsWith("first step", StringComparison.Ordinal)) throw new InvalidOperationException("child broke");
                yield return null;
                // Here the exception arises while Bad is suspended at the yield, so its finally
                // block runs only if the scheduler disposes the iterator.
                if (child.Contains("wait", StringComparison.Ordinal)) yield return new Wait2Frames(new Throwing());
                throw new InvalidOperationException("child broke");
            }
            finally { disposed = true; }
        }
        IEnumerator Sibling() { for (int i = 0; i < 3; i++) { trace.Add("sib" + i); yield return null; } }
        Coroutine? handle = null;
        IEnumerator Parent()
        {
            trace.Add("parent began");
            if (faultedHandle)
            {
                handle = h.StartCoroutine(Bad());
                yield return handle;
            }
            else yield return Bad();
            // A nested enumerator has no handle, so only the started routine can report the fault
            // to its parent.
            trace.Add("parent resumed" + (handle?.IsFaulted == true ? ", child faulted" : ""));
            yield return null;
            trace.Add("parent ended");
        }
        var parent = h.StartCoroutine(Parent())!;
        h.StartCoroutine(Sibling());
        host.StepFrames(5);
        Assert.Equal(new[] { "parent began", "parent resumed" + (faultedHandle ? ", child faulted" : ""), "parent ended" }, trace.Where(t => t.StartsWith("parent")));
        Assert.Equal(new[] { "sib0", "sib1", "sib2" }, trace.Where(t => t.StartsWith("sib")));
        Assert.Single(host.LogCapture.Entries, e => e.line.Contains("child broke"));
        Assert.True(disposed);
        Assert.False(parent.IsRunning);
        // The child's exception is not passed on: the parent runs to its end and counts as
        // finished, not faulted.
        Assert.False(parent.IsFaulted);
    }

    /// <summary>Polls the inner instruction from the second frame on.</summary>
    private sealed class Wait2Frames : IYieldInstruction
    {
        private readonly IYieldInstruction inner;
        private int polls;
        public Wait2Frames(IYieldInstruction inner) { this.inner = inner; }
        /// <summary>
        /// Every read counts as a poll. The first returns true without touching the inner
        /// instruction, because the || stops there; later reads ask the inner one.
        /// </summary>
        public bool KeepWaiting => ++polls < 2 || inner.KeepWaiting;
    }

    [Fact]
    public void Starting_on_an_inactive_object_returns_null_and_logs()
    {
        var (host, h) = Make();
        using var _h = host;
        h.Object.SetActive(false);
        IEnumerator R() { yield return null; }
        // This null result is why other tests put a "!" after StartCoroutine.
        Assert.Null(h.StartCoroutine(R()));
        Assert.True(host.LogCapture.Contains(LogLevel.Error, "inactive"));
    }

    [Fact]
    public void Waiting_on_an_async_operation_and_on_a_finished_routine()
    {
        var (host, h) = Make();
        using var _h = host;
        // Stays -1 if the routine never gets past the operation, which makes the final comparison
        // fail.
        long done = -1;
        IEnumerator Quick() { yield break; }
        IEnumerator R()
        {
            // Quick ends in its first step, inside StartCoroutine, so the handle is already
            // finished when it is yielded.
            var finished = h.StartCoroutine(Quick());
            yield return finished; // already over: continues at once
            var op = Scenes.LoadAsync("InitScene", LoadSceneMode.Additive)!;
            yield return op;
            done = Time.FrameCount;
        }
        long start = Time.FrameCount;
        h.StartCoroutine(R());
        host.StepFrames(5);
        // Asks only that loading took at least one frame, not how many.
        Assert.True(done > start);
    }
}
