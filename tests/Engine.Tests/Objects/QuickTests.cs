/*
 * Smoke test that one host step takes a newly added component through Start, Update and
 * PostUpdate, in that order.
 */
namespace Engine.Tests.Objects;

public class QuickTests
{
    [Fact]
    public void Basic()
    {
        using var host = Hosts.Started();
        var log = new CallLog();
        var o = new SceneObject("a");
        var r = o.AddComponent<Recorder>();
        r.Calls = log; r.LogUpdates = true;
        host.Step();
        Assert.Equal("a:Start, a:Update, a:PostUpdate", log.ToString());
    }
}
