/*
 * Checks the fade cover of ServiceFade: its timing, the order of receiver notices and callbacks,
 * interruption, drawing and input blocking. Most tests start a flow run, call FadeScreen with a
 * target alpha and a duration, step the host, and then read the cover's state or a shared list
 * into which receivers and callbacks both write. That shared list is what proves the order between
 * them. FadeScreen returns null when the fade has already ended within the call.
 */
using Engine;
using Vumo;

namespace Game.Tests.SceneFlow;

public class FadeTests
{
    private sealed class Receiver : IFadeCallbackReceiver
    {
        private readonly List<string> log;
        private readonly string name;
        /// <summary>
        /// Read only after the notice has been logged, so a throwing receiver still leaves its
        /// "dark" entry in the list.
        /// </summary>
        public bool throws;

        public Receiver(List<string> log, string name)
        {
            this.log = log;
            this.name = name;
        }

        public void OnScreenBeganToGetDark()
        {
            log.Add(name + " dark");
            if (throws) throw new InvalidOperationException("receiver broke");
        }

        public void OnScreenBecameFullyVisible() => log.Add(name + " visible");
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(0f)]
    public void A_fade_runs_on_real_time_whatever_the_time_scale(float timeScale)
    {
        using var host = GameRun.StartFlow();
        // At scale 0 game time stands still, so a fade driven by it would never end; the duration
        // is therefore measured against Realtime.
        Engine.Time.Scale = timeScale;
        bool done = false;
        double start = host.Context.Time.Realtime;
        Assert.NotNull(ServiceFade.FadeScreen(1, 0.5f, () => done = true));
        Assert.True(GameRun.CoverShown);
        host.StepSeconds(0.25);
        // A quarter of a second into a half-second fade from 0 to 1 the alpha should be near 0.25
        // / 0.5 = 0.5; the range leaves room for whole-frame steps.
        Assert.InRange(GameRun.CoverAlpha, 0.45f, 0.6f);
        Assert.True(host.RunUntil(() => done, 120));
        // The fade may not end early, and may end at most two and a half frames late.
        Assert.InRange(host.Context.Time.Realtime - start, 0.5, 0.5 + 2.5 * host.FrameDt);
        Assert.Equal(1f, GameRun.CoverAlpha);
    }

    [Fact]
    public void Receivers_hear_each_fade_once_in_order_and_a_throwing_one_does_not_stop_the_others()
    {
        using var host = GameRun.StartFlow();
        var log = new List<string>();
        var a = new Receiver(log, "a") { throws = true };
        ServiceFade.AddReceiver(a);
        // The second registration of the same object must have no effect, otherwise "a dark" and
        // "a visible" would each be listed twice.
        ServiceFade.AddReceiver(a);
        ServiceFade.AddReceiver(new Receiver(log, "b"));

        host.SwitchAndFinish("MainMenu");
        // The cover can still be brightening when the transition ends, so the run goes on until it
        // is hidden before the "visible" notices are checked.
        Assert.True(host.RunUntil(() => !GameRun.CoverShown, 120));

        Assert.Equal(new[] { "a dark", "b dark", "a visible", "b visible" }, log);
        Assert.True(host.LogCapture.Contains(LogLevel.Exception, "ServiceFade InvalidOperationException - receiver broke"));
        // One removal by type takes out both a and b, as the empty lookup after it shows.
        ServiceFade.RemoveReceiver<Receiver>();
        Assert.Null(ServiceFade.FindReceiver<Receiver>());
    }

    [Fact]
    public void An_interrupted_fade_calls_back_once_at_once_and_the_new_fade_goes_on_from_where_it_stood()
    {
        using var host = GameRun.StartFlow();
        var log = new List<string>();
        ServiceFade.AddReceiver(new Receiver(log, "r"));
        int darkened = 0, brightened = 0;
        ServiceFade.FadeScreen(1, 1f, () => darkened++);
        host.StepSeconds(0.5);
        float reached = GameRun.CoverAlpha;

        ServiceFade.FadeScreen(0, 1f, () => brightened++);
        // The interrupted fade's callback has already run when the second FadeScreen call returns;
        // no frame has been stepped in between.
        Assert.Equal(1, darkened);
        // The brightening starts where the darkening stood; its first step is taken at once.
        Assert.InRange(GameRun.CoverAlpha, reached - (float)host.FrameDt - 1e-4f, reached);
        Assert.True(host.LogCapture.Contains(LogLevel.Warning, "ServieFade \u25BA The current dimming operation is interrupted to start a new one."));
        Assert.True(host.RunUntil(() => brightened == 1, 120));
        // The extra frames would reveal a callback that is called a second time later.
        host.StepFrames(10);

        Assert.Equal(1, darkened);
        Assert.Equal(1, brightened);
        Assert.Equal(new[] { "r dark", "r visible" }, log);
        Assert.False(GameRun.CoverShown);
    }

    [Fact]
    public void A_callback_that_starts_a_fade_when_its_own_is_interrupted_is_called_only_once()
    {
        using var host = GameRun.StartFlow();
        int calls = 0;
        // The callback starts a new fade from inside the interruption. It must be detached before
        // it is called, or the nested FadeScreen would find it still pending and call it again
        // without end.
        void Again()
        {
            calls++;
            ServiceFade.FadeScreen(1, 1f, Again);
        }
        ServiceFade.FadeScreen(1, 1f, Again);
        host.StepFrames(3);
        ServiceFade.FadeScreen(0, 0f, null);

        Assert.Equal(1, calls);
    }

    [Fact]
    public void Fades_without_duration_or_towards_the_current_alpha_end_within_the_call()
    {
        using var host = GameRun.StartFlow();
        var log = new List<string>();
        ServiceFade.AddReceiver(new Receiver(log, "r"));

        // Null means that no fade is left running, and a negative duration acts like zero.
        // Receivers are told before the callback runs, and they are told again even when the cover
        // already has the wanted alpha.
        Assert.Null(ServiceFade.FadeScreen(1, 0, () => log.Add("0 s")));
        Assert.Null(ServiceFade.FadeScreen(1, -1, () => log.Add("-1 s")));
        Assert.Null(ServiceFade.FadeScreen(1, 0.5f, () => log.Add("to 1 at 1")));
        Assert.Null(ServiceFade.FadeScreen(0, 0, () => log.Add("to 0")));
        Assert.Null(ServiceFade.FadeScreen(0, 0.5f, () => log.Add("to 0 at 0")));
        // Between the thresholds nothing is told and nothing is shown or hidden.
        Assert.Null(ServiceFade.FadeScreen(0.5f, 0, () => log.Add("to 0.5")));
        // The cover is still hidden from the fade to 0 before; going to 0.5 did not show it.
        Assert.False(GameRun.CoverShown);

        Assert.Equal(new[]
        {
            "r dark", "0 s", "r dark", "-1 s", "r dark", "to 1 at 1",
            "r visible", "to 0", "r visible", "to 0 at 0", "to 0.5",
        }, log);
    }

    [Fact]
    public void The_cover_is_drawn_over_the_scene_in_the_fade_colour_or_the_template_colour()
    {
        using var host = GameRun.StartFlow();
        ServiceFade.FadeScreen(1, 0, null, new Color(1, 1, 1, 1));
        host.Step();
        var cover = host.Renderer.LastFrame!.Commands.Last();
        Assert.Equal(DrawKind.Rect, cover.Kind);
        Assert.Equal(new Color(1, 1, 1, 1), cover.Color);
        Assert.InRange(cover.Bounds.Width, Screen.Width - 0.5f, Screen.Width + 0.5f);
        Assert.InRange(cover.Bounds.Height, Screen.Height - 0.5f, Screen.Height + 0.5f);

        // Without a colour the cover goes back to black instead of keeping the white of the
        // previous fade.
        ServiceFade.FadeScreen(1, 0, null);
        host.Step();
        Assert.Equal(Color.Black, host.Renderer.LastFrame!.Commands.Last().Color);
    }

    [Fact]
    public void While_shown_the_cover_takes_the_touches_meant_for_the_scene_beneath()
    {
        using var host = GameRun.StartFlow();
        int clicks = 0;
        var canvas = CanvasConstructor.CreateSimpleCanvas();
        CanvasConstructor.AddButton(canvas.Transform, "Play", () => clicks++);
        var centre = new System.Numerics.Vector2(Screen.Width / 2f, Screen.Height / 2f);
        host.Step();

        ServiceFade.FadeScreen(1, 0, null);
        host.Input.Tap(centre);
        host.StepFrames(3);
        Assert.Equal(0, clicks);

        // The second half proves that the tap position really hits the button; without it, a tap
        // that missed would pass the first check too. The total of 1 also shows that the blocked
        // tap is not delivered later.
        ServiceFade.FadeScreen(0, 0, null);
        host.Input.Tap(centre);
        host.StepFrames(3);
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void Without_a_template_fades_are_told_and_called_back_at_once()
    {
        // This plain run has no fade template, so no cover exists and even a half-second fade ends
        // inside its call. At 0.95 only the callback runs, because that alpha counts as neither
        // dark nor visible.
        using var host = GameRun.Start();
        var log = new List<string>();
        ServiceFade.AddReceiver(new Receiver(log, "r"));
        ServiceFade.ShowLoadingUI();
        ServiceFade.FadeScreen(1, 0.5f, () => log.Add("dark done"));
        ServiceFade.FadeScreen(0.95f, 0.5f, () => log.Add("almost"));
        ServiceFade.FadeScreen(0, 0.5f, () => log.Add("visible done"));

        Assert.Equal(new[] { "r dark", "dark done", "almost", "r visible", "visible done" }, log);
        Assert.Null(ServiceFade.Instance);
    }

    [Fact]
    public void The_cover_lives_first_under_the_service_canvas_and_is_made_once()
    {
        using var host = GameRun.StartFlow();
        ServiceFade.FadeScreen(1, 0, null);
        var first = ServiceFade.Instance!;
        ServiceFade.FadeScreen(0, 0, null);
        // The cover must survive a scene change: the same instance is still there afterwards,
        // still the first child of the service canvas.
        host.SwitchAndFinish("Other");

        Assert.Same(first, ServiceFade.Instance);
        Assert.Same(ServiceContainer.canvas, first.Transform.Parent);
        Assert.Equal(0, first.Transform.GetSiblingIndex());
    }
}
