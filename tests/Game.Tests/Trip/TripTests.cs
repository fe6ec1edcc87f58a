using Engine;
using Vumo;

namespace Game.Tests.Trip;

/// <summary>The whole trip played by the autopilot, one branch a row.</summary>
public class TripTests
{
    public static TheoryData<TripBranch> Branches => new()
    {
        new TripBranch("easy card cash en"),
    };

    [Theory]
    [MemberData(nameof(Branches))]
    public void The_whole_trip_plays_through_to_the_next_home_scene(TripBranch branch) => Play(branch);

    internal static void Play(TripBranch branch)
    {
        using var host = Autopilot.StartGame(branch);
        var pilot = new Autopilot(host, branch);
        pilot.PlayTrip();
        Assert.Empty(pilot.MissingAssetLines());
        Assert.Equal("HomeScene", host.ActiveScene);
    }
}
