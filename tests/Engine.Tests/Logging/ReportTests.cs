/*
 * Checks how exceptions caught by the engine are logged, passed to the ExceptionReported hook and
 * held against the run. A test declares the log lines it expects with ExpectLogged; an exception
 * nobody declared makes the host's Dispose throw. The listener tests add a handler that throws and
 * check that the remaining work still happens.
 */
namespace Engine.Tests.Logging;

public class ReportTests
{
    private sealed class Thrower : Behaviour, IUpdate
    {
        public void Update() => throw new InvalidOperationException("update broke");
    }

    [Fact]
    public void An_exception_caught_in_an_engine_callback_reaches_the_hook_once_and_fails_the_run_unless_declared()
    {
        // Not declared with using, because Dispose is the call under test and its exception is
        // caught below.
        var host = HeadlessHost.Started();
        var heard = new List<(string type, string where)>();
        host.Context.ExceptionReported += (e, where) => heard.Add((e.GetType().Name, where));
        Scenes.Loaded += (_, _) => throw new InvalidOperationException("listener broke");
        Scenes.Load("InitScene");
        host.StepFrames(3);

        // The hook gets the exception and the name of the place that caught it, which is also how
        // the log line begins.
        Assert.Equal(new[] { ("InvalidOperationException", "Scenes.Loaded") }, heard);
        var failure = Assert.IsType<UnexpectedLogException>(Record.Exception(host.Dispose));
        Assert.Contains("Scenes.Loaded InvalidOperationException - listener broke", failure.Message);
    }

    [Fact]
    public void A_declared_exception_passes_and_a_throwing_update_is_reported_every_frame_it_throws()
    {
        using var host = HeadlessHost.Started(_ => new SceneObject("T").AddComponent<Thrower>());
        int heard = 0;
        host.Context.ExceptionReported += (_, _) => heard++;
        // Two steps give two reports: the component is not switched off after its first exception,
        // and repeats are not merged.
        host.ExpectLogged(LogLevel.Exception, "update broke", times: 2);
        host.StepFrames(2);
        Assert.Equal(2, heard);
    }

    [Fact]
    public void One_throwing_listener_does_not_stop_the_others()
    {
        using var host = HeadlessHost.Started();
        host.ExpectLogged(LogLevel.Exception, "Test event InvalidOperationException - second", times: 1);
        var order = new List<string>();
        Action<int>? handlers = null;
        handlers += n => order.Add("first " + n);
        // Stands between two good handlers, so the test shows that the one after it is reached and
        // the order is kept.
        handlers += _ => throw new InvalidOperationException("second");
        handlers += n => order.Add("third " + n);

        Listeners.Raise(handlers, 4, "Test event");

        Assert.Equal(new[] { "first 4", "third 4" }, order);
    }

    [Fact]
    public void A_throwing_hook_listener_is_logged_and_the_report_still_logged()
    {
        using var host = HeadlessHost.Started();
        host.ExpectLogged(LogLevel.Exception, "ExceptionReported listener", times: 1);
        host.ExpectLogged(LogLevel.Exception, "Work ArgumentException - bad", times: 1);
        // The hook's own exception gets a log line of its own and is not sent to the hook again,
        // which would make the first expectation exceed one.
        host.Context.ExceptionReported += (_, _) => throw new InvalidOperationException("listener");
        Report.Caught(new ArgumentException("bad"), "Work");
    }
}
