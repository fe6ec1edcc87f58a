/*
 * Checks how SafeEvent subscribes, removes and calls its listeners, above all when the list
 * changes or a listener throws during the walk. The operators work on a null variable and assign
 * the result back, so most tests start from null and pass the variable on through += and -=. Tests
 * with a throwing listener start a host first, because they read its captured log.
 */
using Engine;
using Vumo;

namespace Game.Tests;

public class SafeEventTests
{
    [Fact]
    public void Only_callback_types_are_accepted()
    {
        var e = Assert.Throws<ArgumentException>(() => new SafeEvent<string>());
        Assert.Equal("Supported Delegate types only.", e.Message);
    }

    [Fact]
    public void A_listener_is_listed_once_and_removed_once()
    {
        SafeEvent<Action>? e = null;
        int calls = 0;
        Action a = () => calls++;
        e += a;
        e += a;
        // Adding null changes nothing, so after three additions the count is still 1.
        e += null;
        Assert.Equal(1, e!.Count);
        e.Invoke();
        Assert.Equal(1, calls);
        e -= a;
        Assert.False(e);
        SafeEvent<Action>? never = null;
        never.Invoke();
        Assert.False(never -= a);
    }

    [Fact]
    public void A_throwing_listener_is_logged_and_dropped_while_the_others_still_run()
    {
        using var host = GameRun.Start();
        SafeEvent<Action<int>>? e = null;
        var calls = new List<string>();
        e += x => calls.Add("first " + x);
        e += x => throw new InvalidOperationException("broken " + x);
        e += x => calls.Add("last " + x);

        // The thrower is dropped during the first walk, so the second adds no log entry: one
        // exception in total and two of three listeners left.
        e.Invoke(1);
        e.Invoke(2);

        Assert.Equal(new[] { "first 1", "last 1", "first 2", "last 2" }, calls);
        Assert.Equal(1, host.LogCapture.Count(LogLevel.Exception, "SafeEvent InvalidOperationException - broken 1"));
        Assert.Equal(2, e!.Count);
    }

    [Fact]
    public void A_listener_that_unsubscribes_itself_does_not_make_the_walk_skip_the_next()
    {
        SafeEvent<Action>? e = null;
        var calls = new List<string>();
        Action? self = null;
        // Removing self moves "next" into its place, so a walk that simply advanced its index
        // would miss "next" on the first Invoke.
        self = () => { calls.Add("self"); e -= self; };
        e += self;
        e += () => calls.Add("next");

        e.Invoke();
        e.Invoke();

        Assert.Equal(new[] { "self", "next", "next" }, calls);
    }

    [Fact]
    public void Invoke_and_clear_calls_each_listener_once_and_keeps_only_those_subscribed_meanwhile()
    {
        using var host = GameRun.Start();
        SafeEvent<Action<string>>? e = null;
        var calls = new List<string>();
        // The listener added during the walk is not called with "1" but survives the clearing,
        // hence "c2" and no "c1".
        e += x => { calls.Add("a" + x); e += y => calls.Add("c" + y); };
        e += x => { calls.Add("b" + x); throw new InvalidOperationException("b fails"); };

        e.InvokeAndClear("1");
        e.Invoke("2");

        Assert.Equal(new[] { "a1", "b1", "c2" }, calls);
        Assert.True(host.LogCapture.Contains(LogLevel.Exception, "SafeEvent InvalidOperationException - b fails"));
    }

    [Fact]
    public void Named_add_and_remove_subscribe_like_the_operators()
    {
        var e = new SafeEvent<Action>();
        Action a = () => { };
        e.Add(a);
        e.Add(a);
        Assert.Single(e.GetInvocationList());
        e.Remove(a);
        Assert.Empty(e.CopyToList());
    }
}
