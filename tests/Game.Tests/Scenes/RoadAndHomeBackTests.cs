/*
 * Drives a headless game through the car ride in RoadScene and the home-coming in HomeBackScene,
 * checking what is shown, played and loaded next. Tests start a host of their own, wait until the
 * menu is loaded and uncovered, prepare the state the scene reads, switch scene and step until a
 * condition holds or a limit runs out. The order matters: stored variables go in while the menu is
 * still active, and the controllers are read only after a couple of frames in the new scene. Sound
 * events and animation clip names serve as the evidence that a phase or a line has begun.
 */
using System.Numerics;
using Engine;
using Vumo;
using Vumo.Audio;
using Vumo.SceneManagement;
using Scenes = Engine.Scenes;

namespace Game.Tests.Home;

public class RoadAndHomeBackTests
{
    /// <summary>
    /// 3600, the limit given to RunUntil for waits that span a whole ride or a dialogue; loading
    /// waits use 600 or less.
    /// </summary>
    private const int Budget = 60 * 60;

    /// <summary>The game in the menu, with the given scene left last before the scene under test.</summary>
    private static HeadlessHost StartIn(string scene, string cameFrom, Action? before = null)
    {
        var host = GameRun.StartGame();
        Assert.True(host.RunUntil(() => Scenes.Active.Name == "MainMenu" && !SceneLoaderBase.IsLoadingLevel() && !GameRun.CoverShown, 600));
        // Runs while the menu is still active, so the variables it stores are in place when the
        // next scene starts up.
        before?.Invoke();
        SceneLoaderBase.SwitchToScene(scene);
        Assert.True(host.RunUntil(() => Scenes.Active.Name == scene && !SceneLoaderBase.IsLoadingLevel(), 600));
        // Written after the load has ended, so it replaces whatever the switch from the menu left
        // there; callers then step frames with this value in force.
        SceneLoaderBase.previous_scene = cameFrom;
        return host;
    }

    /// <summary>
    /// Searched anew on each access, so it follows the scene now loaded; outside a scene with a
    /// RoadController it is null and the first member access throws.
    /// </summary>
    private static RoadController Road => SceneObject.FindFirst<RoadController>()!;

    /// <summary>
    /// Looks at the entries captured so far, so it has to come last in a test to cover the whole
    /// run.
    /// </summary>
    private static void AssertNoErrors(HeadlessHost host)
        => Assert.DoesNotContain(host.LogCapture.Entries, e => e.level >= LogLevel.Error);

    /// <summary>
    /// Columns are the scene left before the road, the scene the ride must end in, and the expected
    /// ToTheShop. Only the row from HomeScene goes to the shop; the other two lead to
    /// HomeBackScene.
    /// </summary>
    public static TheoryData<string, string, bool> Rides => new()
    {
        { "HomeScene", "MainDepartmentScene", true },
        { "VegetablesAndFruitsScene", "HomeBackScene", false },
        { "MainMenu", "HomeBackScene", false },
    };

    [Theory]
    [MemberData(nameof(Rides))]
    public void The_ride_plays_both_phases_on_the_car_events_and_ends_where_the_previous_scene_says(string cameFrom, string end, bool toShop)
    {
        // The previous scene is read when the road starts, so it is set before the road's first frame.
        using var host = GameRun.StartGame();
        Assert.True(host.RunUntil(() => Scenes.Active.Name == "MainMenu" && !SceneLoaderBase.IsLoadingLevel() && !GameRun.CoverShown, 600));
        // The game already stands in the menu, so the "MainMenu" row enters the road directly.
        if (cameFrom != "MainMenu") host.SwitchAndFinish(cameFrom);
        SceneLoaderBase.SwitchToScene("RoadScene");
        Assert.True(host.RunUntil(() => Scenes.Active.Name == "RoadScene" && !SceneLoaderBase.IsLoadingLevel(), 600));
        host.StepFrames(2);
        var road = Road;
        Assert.Equal(toShop, RoadController.ToTheShop);
        // The two stretches are shown in opposite order by direction: to the shop sprites[0] then
        // sprites[1], homeward sprites[1] then sprites[0]. The second half is checked once phase 2
        // has begun.
        Assert.Same(road.sprites[toShop ? 0 : 1], road.background!.Sprite);
        Assert.Equal(!toShop, road.packages!.ActiveSelf);
        // The homeward ride is the same animation mirrored, by a negative X scale on the shared
        // parent transform.
        Assert.Equal(toShop ? 1f : -1f, road.animationsTr!.LocalScale.X);
        Assert.True(road.animations[^1]!.Object.ActiveSelf, "the boy rides along when nobody said otherwise");
        Assert.True(AudioControllerBase.IsSoundPlaying(RoadController.music));

        Assert.True(host.RunUntil(() => road.carAnimation!.AnimationState!.GetCurrent(0)?.Name == "Journey1Car", 120), "phase 1 never started");
        Assert.NotEmpty(host.Events(AudioEventKind.Play, "Mashina 1"));
        // A rider's clip name is the phase prefix plus the name of its scene object, so renaming
        // an object without its clip breaks the ride.
        foreach (var rider in road.animations)
            Assert.Equal("Journey1" + rider!.Object.Name, rider.AnimationState!.GetCurrent(0)?.Name);

        Assert.True(host.RunUntil(() => road.carAnimation!.AnimationState!.GetCurrent(0)?.Name == "Journey2Car", Budget), "phase 2 never started");
        Assert.Same(road.sprites[toShop ? 1 : 0], road.background!.Sprite);
        Assert.NotEmpty(host.Events(AudioEventKind.Play, "Mashina 2"));
        // An exact comparison: phase 2 has to put the car back on CarStart itself, within 10 steps
        // of its clip starting.
        Assert.True(host.RunUntil(() => road._car!.Transform.Position == RoadScene.CarStart, 10), "the car never came back to its start");

        Assert.True(host.RunUntil(() => Scenes.Active.Name == end && !SceneLoaderBase.IsLoadingLevel(), Budget), "the ride never ended in " + end);
        AssertNoErrors(host);
    }

    [Fact]
    public void The_boy_left_at_home_is_not_in_the_car_and_the_skip_button_goes_straight_on()
    {
        using var host = StartIn("RoadScene", "HomeScene", () => BufferManager.SetVar(BufferManagerVars.DorlekIsActive, false));
        host.StepFrames(2);
        // The boy is the last entry of the riders' array; the first entry is checked too, to show
        // that only his absence follows from the variable.
        Assert.False(Road.animations[^1]!.Object.ActiveSelf);
        Assert.True(Road.animations[0]!.Object.ActiveSelf);
        // The game's own skip button art, in the top-right corner; a click on it goes straight on.
        var skip = SceneObject.Find("BtnSkip")!;
        Assert.Same(host.Context.Assets.LoadFile<Sprite>(SkipButton.Art), skip.GetComponent<Image>()!.Sprite);
        // The smallest X and Y lie beyond the middle of the screen, so the whole button, not just
        // its centre, is in the upper right quarter (screen Y grows upwards).
        var corners = skip.GetComponent<UiRect>()!.WorldCorners;
        Assert.True(corners.Min(c => c.X) > host.Context.Screen.Width / 2f && corners.Min(c => c.Y) > host.Context.Screen.Height / 2f);
        // StartIn waits for loading only, and the cover can outlast it; the tap is held back until
        // the cover is gone.
        Assert.True(host.RunUntil(() => !GameRun.CoverShown, 600), "the fade screen never lifted");
        host.Tap(skip);
        Assert.True(host.RunUntil(() => Scenes.Active.Name == "MainDepartmentScene" && !SceneLoaderBase.IsLoadingLevel(), 600));
        AssertNoErrors(host);
    }

    private static HomeBackPlayground Home => HomeBackPlayground.Instance!;

    /// <summary>
    /// The four combinations of the boy having come along and a gift being due.
    /// </summary>
    public static TheoryData<bool, bool> Homecomings => new()
    {
        { false, false },
        { true, false },
        { false, true },
        { true, true },
    };

    [Theory]
    [MemberData(nameof(Homecomings))]
    public void The_home_coming_greets_the_family_and_leads_home_with_or_without_a_gift(bool boyCame, bool present)
    {
        using var host = StartIn("HomeBackScene", "RoadScene", () =>
        {
            BufferManager.SetVar(BufferManagerVars.DorlekIsActive, boyCame);
            BufferManager.SetVar(BufferManagerVars.Present, present);
        });
        host.StepFrames(2);
        Assert.Equal(boyCame, Home.dorkaIsActive);
        // Two bodies stand for the boy, one waiting at home and one arriving from the shop;
        // exactly one of them is active, depending on boyCame.
        Assert.Equal(!boyCame, Home.dorkaInHome!.Object.ActiveSelf);
        Assert.Equal(boyCame, Home.dorkaInSupermarket!.Object.ActiveSelf);
        // Entering the scene uses the gift variable up: the rows that stored true must read false
        // here as well.
        Assert.False(BufferManager.GetVar(BufferManagerVars.Present, true));
        Assert.Equal(1, Prefs.GetInt("ActiveJournal"));
        Assert.True(AudioControllerBase.IsSoundPlaying(HomeBackPlayground.music));

        // The title character's and the mother's mouths talk while their lines play, and close after them.
        var wembo = Speaker(Home.wembo);
        var mam = Speaker(Home.mam);
        Assert.True(host.RunUntil(() => host.Events(AudioEventKind.Play, "tq-20").Length > 0, Budget), "the greeting never played");
        // "SayCycle" is the talking loop and "Say" the mouth at rest. When the mother's line
        // starts, the first speaker must already be back on "Say".
        Assert.Equal("SayCycle", Mouth(wembo));
        Assert.True(host.RunUntil(() => host.Events(AudioEventKind.Play, "kx_add_27").Length > 0, Budget), "the mother's line never played");
        Assert.Equal("Say", Mouth(wembo));
        Assert.Equal("SayCycle", Mouth(mam));
        // Also stops when the scene has moved on, so a mouth that never closed is reported by the
        // next assertion rather than by a spent budget.
        Assert.True(host.RunUntil(() => Mouth(mam) == "Say" || Scenes.Active.Name == "HomeScene", Budget));
        Assert.Equal("Say", Mouth(mam));

        // The gift is played out inside HomeBackScene, so this has to come before the wait for
        // HomeScene.
        if (present) OpenTheGift(host);
        Assert.True(host.RunUntil(() => Scenes.Active.Name == "HomeScene", Budget), "the home-coming never led home");
        // Counted over the whole run: both lines play exactly once with a gift and not at all
        // without one.
        Assert.Equal(present ? 1 : 0, host.Events(AudioEventKind.Play, "tq-16").Length);
        Assert.Equal(present ? 1 : 0, host.Events(AudioEventKind.Play, "tq-19").Length);
        AssertNoErrors(host);
    }

    [Fact]
    public void Without_a_gift_due_the_title_character_carries_the_parcel_and_nothing_asks_for_a_tap()
    {
        // No variables are stored here, so this is the scene's behaviour with no gift set: the
        // pack is shown, the box's skeleton is hidden and a tap leaves both isActive and
        // OpenedSkin unchanged.
        using var host = StartIn("HomeBackScene", "RoadScene");
        host.StepFrames(2);
        var box = Home.present!;
        Assert.True(box.pack!.ActiveSelf);
        Assert.False(box.skeleton!.Object.ActiveSelf);
        host.Tap(box);
        Assert.False(box.isActive);
        Assert.Null(box.OpenedSkin);
    }

    /// <summary>
    /// The hand-over, a tap before the box is armed and one beside it (both ignored), the tap that opens it, a second
    /// tap (ignored), and the closing lines 5 s after the opening.
    /// </summary>
    private static void OpenTheGift(HeadlessHost host)
    {
        var box = Home.present!;
        Assert.False(box.pack!.ActiveSelf);
        Assert.True(box.skeleton!.Object.ActiveSelf);
        // Losing its parent is the sign that the box has left the carrier's hands; from then on it
        // is drawn at its own sorting order.
        Assert.True(host.RunUntil(() => box.Transform.Parent == null, Budget), "the gift box was never handed over");
        Assert.NotEmpty(host.Events(AudioEventKind.Play, "tq-16"));
        Assert.Equal(HomeBackPlayground.presentSortingOrder, box.skeleton.SortingOrder);
        host.Tap(box);
        Assert.Null(box.OpenedSkin);

        // Arming comes some time after the hand-over. By then the box rests at (0, -1, 0) with its
        // effect and its scaling running.
        Assert.True(host.RunUntil(() => box.isActive, 120), "the gift box was never armed");
        Assert.Equal(new Vector3(0, -1, 0), box.Transform.Position);
        Assert.True(box.fx!.ActiveSelf);
        Assert.True(box.scale!.IsActive);
        host.Tap(new Vector2(20, 20));
        Assert.True(box.isActive);

        host.Tap(box);
        // Any of four skins may come up, so the test accepts each of them and then checks that the
        // skeleton wears the one recorded.
        Assert.Contains(box.OpenedSkin, new[] { "3", "4", "5", "6" });
        Assert.Equal(box.OpenedSkin, box.skeleton.Skeleton!.Skin?.Name);
        Assert.Equal(Present.openClip, box.skeleton.AnimationState!.GetCurrent(0)?.Name);
        // Opening ends the scaling, and the box must be back at its plain size rather than stay at
        // whatever size the tap caught it.
        Assert.Equal(Vector3.One, box.Transform.LocalScale);
        Assert.NotEmpty(host.Events(AudioEventKind.Play, Present.sound));
        // Kept to show that the second tap neither picks another skin nor plays the sound again.
        var skin = box.OpenedSkin;
        host.Tap(box);
        Assert.Equal(skin, box.OpenedSkin);
        Assert.Single(host.Events(AudioEventKind.Play, Present.sound));

        // The closing lines wait 5 s after the opening, whatever the time scale.
        host.StepSeconds(Present.endDelay - 0.2);
        Assert.Empty(host.Events(AudioEventKind.Play, "tq-17"));
        Assert.True(host.RunUntil(() => host.Events(AudioEventKind.Play, "tq-17").Length > 0, 60), "the closing lines never followed");
        Assert.True(host.RunUntil(() => box.Transform.Position.X >= 20f - 1e-3f, 60), "the box never left");
    }

    private static CharactersAnimatorController Speaker(SkeletonAnimation? body) => body!.Object.GetComponent<CharactersAnimatorController>()!;

    /// <summary>
    /// Null when nothing plays on track 0, so a silent mouth fails the comparison instead of
    /// throwing.
    /// </summary>
    private static string? Mouth(CharactersAnimatorController c) => c.mouth!.AnimationState!.GetCurrent(0)?.Name;

    [Fact]
    public void The_boys_count_of_home_comings_rises_to_three_and_stays()
    {
        using var host = GameRun.StartGame();
        Assert.True(host.RunUntil(() => Scenes.Active.Name == "MainMenu" && !SceneLoaderBase.IsLoadingLevel() && !GameRun.CoverShown, 600));
        var seen = new List<int>();
        // Home-comings fall on i = 0 and 2, with the menu between them so that each is a fresh
        // entry. They record 1 and 2; the two further visits below record 3 and then 3 again,
        // which shows the cap.
        for (int i = 0; i < 4; i++)
        {
            host.SwitchAndFinish(i % 2 == 0 ? "HomeBackScene" : "MainMenu");
            if (i % 2 == 0) seen.Add(Prefs.GetInt("ActiveDorlek"));
        }
        host.SwitchAndFinish("HomeBackScene");
        seen.Add(Prefs.GetInt("ActiveDorlek"));
        host.SwitchAndFinish("MainMenu");
        host.SwitchAndFinish("HomeBackScene");
        seen.Add(Prefs.GetInt("ActiveDorlek"));
        Assert.Equal(new[] { 1, 2, 3, 3 }, seen);
    }
}
