/*
 * Runs two headless hosts in one process and checks that state objects, sorting layers and log
 * levels stay with the run they belong to. State is reached through a host's Context, while the
 * static SortingLayers and Log act on whichever context was last made current, so MakeCurrent must
 * come before those calls.
 */
namespace Engine.Tests.Hosting;

public class RunStateTests
{
    private sealed class Counter { public int Value; }

    private sealed class Other { public string Name = "other"; }

    [Fact]
    public void Two_runs_side_by_side_hold_their_own_values_and_list_what_they_made()
    {
        using var a = HeadlessHost.Started();
        using var b = HeadlessHost.Started();
        a.Context.State<Counter>().Value = 3;
        b.Context.State<Counter>().Value = 7;
        // The first request for a type creates its object, so this call alone is enough to have
        // Other listed for b.
        b.Context.State<Other>();

        Assert.Equal(3, a.Context.State<Counter>().Value);
        Assert.Equal(7, b.Context.State<Counter>().Value);
        Assert.Same(a.Context.State<Counter>(), a.Context.State<Counter>());

        // Keeps only the types nested in this class, so state held by other code in the run does
        // not disturb the comparison.
        var listedA = a.Context.RunStates.Where(s => s.type.StartsWith("RunStateTests.", StringComparison.Ordinal)).ToArray();
        var listedB = b.Context.RunStates.Where(s => s.type.StartsWith("RunStateTests.", StringComparison.Ordinal)).ToArray();
        Assert.Equal(new[] { "RunStateTests.Counter" }, listedA.Select(s => s.type));
        Assert.Equal(new[] { "RunStateTests.Counter", "RunStateTests.Other" }, listedB.Select(s => s.type));
        Assert.Equal(7, ((Counter)listedB[0].value).Value);
    }

    [Fact]
    public void A_runs_sorting_layers_depend_only_on_what_that_run_registered()
    {
        using var a = HeadlessHost.Started();
        using var b = HeadlessHost.Started();
        a.Context.MakeCurrent();
        SortingLayers.Register("Back", "Front");
        b.Context.MakeCurrent();
        SortingLayers.Register("Front");

        Assert.Equal(new[] { "Default", "Back", "Front" }, a.Context.SortingLayers.Names);
        Assert.Equal(2, a.Context.SortingLayers.IndexOf("Front"));
        Assert.Equal(new[] { "Default", "Front" }, b.Context.SortingLayers.Names);
        // The static call answers for b, the current run, where Front is 1; in a it is 2.
        Assert.Equal(1, SortingLayers.IndexOf("Front"));
        // Back is unknown to b, and an unknown name gives 0, the index of Default.
        Assert.Equal(0, SortingLayers.IndexOf("Back"));
    }

    /// <summary>
    /// The lower-case "error" shows that case does not matter in the setting.
    /// </summary>
    [Theory]
    [InlineData("Warning", false, true)]
    [InlineData("error", false, false)]
    [InlineData("Info", true, true)]
    public void A_runs_log_level_filters_only_its_own_lines(string level, bool infoShown, bool warningShown)
    {
        using var quiet = HeadlessHost.Started(configure: s => s.log_level = level);
        using var other = HeadlessHost.Started();
        quiet.Context.MakeCurrent();
        Log.Info("quiet info");
        Log.Warning("quiet warning");
        other.Context.MakeCurrent();
        Log.Info("other info");

        Assert.Equal(infoShown, quiet.LogCapture.Contains("quiet info"));
        Assert.Equal(warningShown, quiet.LogCapture.Contains("quiet warning"));
        // The second host keeps its default level, which lets an info line through whatever the
        // first one filters.
        Assert.True(other.LogCapture.Contains("other info"));
    }
}
