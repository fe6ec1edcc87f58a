/*
 * Plays a whole trip, from the main menu through the shop and back home, and compares the scenes
 * visited with the expected round. Each turn of the loop waits for the transition and its cover to
 * finish, notes the active scene, then does what that scene needs to move on: play its counters,
 * wait for it to end, or tap the centre. Helpers from other test classes play the counters and the
 * checkout on the same host.
 */
using System.Numerics;
using Engine;
using Vumo;
using Vumo.SceneManagement;
using Scenes = Engine.Scenes;

namespace Game.Tests.SceneFlow;

public class TripPlaceholderTests
{
    [Fact]
    public void A_tap_on_each_scene_still_to_be_built_goes_on_along_the_trip_and_the_home_coming_leads_home()
    {
        using var host = GameRun.StartGame();
        // All three conditions are needed: the scene becomes active before the transition ends,
        // and the cover goes after that.
        Assert.True(host.RunUntil(() => Scenes.Active.Name == "MainMenu" && !SceneLoaderBase.IsLoadingLevel() && !GameRun.CoverShown, 600));
        SceneLoader.SwitchToScene(Vumo.Scenes.HomeScene);
        var visited = new List<string>();
        var centre = new Vector2(host.Context.Screen.Width / 2f, host.Context.Screen.Height / 2f);
        // The expected round has ten stops, so 16 turns leave some room, while a trip that goes in
        // circles ends in the failed comparison below instead of an endless loop.
        for (int i = 0; i < 16; i++)
        {
            Assert.True(host.RunUntil(() => !SceneLoaderBase.IsLoadingLevel() && !GameRun.CoverShown, 600), "stuck in a transition");
            if (Scenes.Active.Name == "MainMenu") break;
            // The home-coming starts the next trip at home: the round is complete.
            if (Scenes.Active.Name == "HomeScene" && visited.Contains("HomeBackScene")) break;
            // Repeats are kept, since the order and number of returns to the aisle are part of
            // what is checked.
            visited.Add(Scenes.Active.Name);
            if (Scenes.Active.Name is "MeatAndCheeseDepartmentScene" or "SlicingScene" or "VegetablesAndFruitsScene")
            {
                string here = Scenes.Active.Name;
                if (here == "SlicingScene") Game.Tests.Deli.DeliCounterTests.SliceBothProducts(host);
                else if (here == "VegetablesAndFruitsScene") Game.Tests.FruitVeg.FruitVegTests.PlayBothCounters(host);
                else Game.Tests.Deli.DeliCounterTests.TakeBothProducts(host);
                Assert.True(host.RunUntil(() => Scenes.Active.Name != here, 60 * 60), here + " never led on");
                continue;
            }
            if (LeadsOnByItself(Scenes.Active.Name))
            {
                // The current visit is already in the list, so a count of 3 means the third time
                // in the aisle, which is the one with the checkout.
                string here = Scenes.Active.Name;
                // The aisle walks on by itself; the child turns the speed up to the fastest.
                if (here == "MainDepartmentScene") PlaygroundController.Instance!.UpdateSpeed(PlaygroundController.MaxSpeed);
                // At the checkout the child pays and takes the bags.
                if (here == "MainDepartmentScene" && visited.Count(v => v == here) == 3) Game.Tests.Aisle.CheckoutTests.PayByCardInEasyAndTakeTheBags(host);
                Assert.True(host.RunUntil(() => Scenes.Active.Name != here, 60 * 240), here + " never led on");
                continue;
            }
            host.Input.Tap(centre);
            // These frames let the tap take effect, so that the next turn finds a transition to
            // wait for instead of noting the same scene again.
            host.StepFrames(3);
        }
        Assert.Equal(new[]
        {
            "HomeScene", "RoadScene", "MainDepartmentScene", "MeatAndCheeseDepartmentScene", "SlicingScene",
            "MainDepartmentScene", "VegetablesAndFruitsScene", "MainDepartmentScene", "RoadScene", "HomeBackScene",
        }, visited);
        Assert.Equal("HomeScene", Scenes.Active.Name);
        Assert.DoesNotContain(host.LogCapture.Entries, e => e.level >= LogLevel.Error);
    }

    /// <summary>Built scenes that play out and switch on without a tap.</summary>
    private static bool LeadsOnByItself(string scene) => scene is "HomeScene" or "RoadScene" or "HomeBackScene" or "MainDepartmentScene";
}
