using Engine;
using Vumo;
using Vumo.Audio;
using Vumo.SceneManagement;
using Scenes = Engine.Scenes;

namespace Game.Tests.Home;

public class RoadAndHomeBackTests
{
    private const int Budget = 60 * 60;

    /// <summary>The game in the menu, with the given scene left last before the scene under test.</summary>
    private static HeadlessHost StartIn(string scene, string cameFrom, Action? before = null)
    {
        var host = GameRun.StartGame();
        Assert.True(host.RunUntil(() => Scenes.Active.Name == "MainMenu" && !SceneLoaderBase.IsLoadingLevel() && !GameRun.CoverShown, 600));
        before?.Invoke();
        SceneLoaderBase.SwitchToScene(scene);
        Assert.True(host.RunUntil(() => Scenes.Active.Name == scene && !SceneLoaderBase.IsLoadingLevel(), 600));
        SceneLoaderBase.previous_scene = cameFrom;
        return host;
    }

    private static RoadController Road => SceneObject.FindFirst<RoadController>()!;

    private static void AssertNoErrors(HeadlessHost host)
        => Assert.DoesNotContain(host.LogCapture.Entries, e => e.level >= LogLevel.Error);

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
        if (cameFrom != "MainMenu") host.SwitchAndFinish(cameFrom);
        SceneLoaderBase.SwitchToScene("RoadScene");
        Assert.True(host.RunUntil(() => Scenes.Active.Name == "RoadScene" && !SceneLoaderBase.IsLoadingLevel(), 600));
        host.StepFrames(2);
        var road = Road;
        Assert.Equal(toShop, RoadController.ToTheShop);
        Assert.Same(road.sprites[toShop ? 0 : 1], road.background!.Sprite);
        Assert.Equal(!toShop, road.packages!.ActiveSelf);
        Assert.Equal(toShop ? 1f : -1f, road.animationsTr!.LocalScale.X);
        Assert.True(road.animations[^1]!.Object.ActiveSelf, "the boy rides along when nobody said otherwise");
        Assert.True(AudioControllerBase.IsSoundPlaying(RoadController.music));

        Assert.True(host.RunUntil(() => road.carAnimation!.AnimationState!.GetCurrent(0)?.Name == "Journey1Car", 120), "phase 1 never started");
        Assert.NotEmpty(host.Events(AudioEventKind.Play, "Mashina 1"));
        foreach (var rider in road.animations)
            Assert.Equal("Journey1" + rider!.Object.Name, rider.AnimationState!.GetCurrent(0)?.Name);

        Assert.True(host.RunUntil(() => road.carAnimation!.AnimationState!.GetCurrent(0)?.Name == "Journey2Car", Budget), "phase 2 never started");
        Assert.Same(road.sprites[toShop ? 1 : 0], road.background!.Sprite);
        Assert.NotEmpty(host.Events(AudioEventKind.Play, "Mashina 2"));
        Assert.True(host.RunUntil(() => road._car!.Transform.Position == RoadScene.CarStart, 10), "the car never came back to its start");

        Assert.True(host.RunUntil(() => Scenes.Active.Name == end && !SceneLoaderBase.IsLoadingLevel(), Budget), "the ride never ended in " + end);
        AssertNoErrors(host);
    }

    [Fact]
    public void The_boy_left_at_home_is_not_in_the_car_and_the_skip_button_goes_straight_on()
    {
        using var host = StartIn("RoadScene", "HomeScene", () => BufferManager.SetVar(BufferManagerVars.DorlekIsActive, false));
        host.StepFrames(2);
        Assert.False(Road.animations[^1]!.Object.ActiveSelf);
        Assert.True(Road.animations[0]!.Object.ActiveSelf);
        // The game's own skip button art, in the top-right corner; a click on it goes straight on.
        var skip = SceneObject.Find("BtnSkip")!;
        Assert.Same(host.Context.Assets.LoadFile<Sprite>(SkipButton.Art), skip.GetComponent<Image>()!.Sprite);
        var corners = skip.GetComponent<UiRect>()!.WorldCorners;
        Assert.True(corners.Min(c => c.X) > host.Context.Screen.Width / 2f && corners.Min(c => c.Y) > host.Context.Screen.Height / 2f);
        Assert.True(host.RunUntil(() => !GameRun.CoverShown, 600), "the fade screen never lifted");
        host.Tap(skip);
        Assert.True(host.RunUntil(() => Scenes.Active.Name == "MainDepartmentScene" && !SceneLoaderBase.IsLoadingLevel(), 600));
        AssertNoErrors(host);
    }

    private static HomeBackPlayground Home => HomeBackPlayground.Instance!;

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
        Assert.Equal(!boyCame, Home.dorkaInHome!.Object.ActiveSelf);
        Assert.Equal(boyCame, Home.dorkaInSupermarket!.Object.ActiveSelf);
        Assert.False(BufferManager.GetVar(BufferManagerVars.Present, true));
        Assert.Equal(1, Prefs.GetInt("ActiveJournal"));
        Assert.True(AudioControllerBase.IsSoundPlaying(HomeBackPlayground.music));

        // The title character's and the mother's mouths talk while their lines play, and close after them.
        var wembo = Speaker(Home.wembo);
        var mam = Speaker(Home.mam);
        Assert.True(host.RunUntil(() => host.Events(AudioEventKind.Play, "tq-20").Length > 0, Budget), "the greeting never played");
        Assert.Equal("SayCycle", Mouth(wembo));
        Assert.True(host.RunUntil(() => host.Events(AudioEventKind.Play, "kx_add_27").Length > 0, Budget), "the mother's line never played");
        Assert.Equal("Say", Mouth(wembo));
        Assert.Equal("SayCycle", Mouth(mam));
        Assert.True(host.RunUntil(() => Mouth(mam) == "Say" || Scenes.Active.Name == "HomeScene", Budget));
        Assert.Equal("Say", Mouth(mam));

        Assert.True(host.RunUntil(() => Scenes.Active.Name == "HomeScene", Budget), "the home-coming never led home");
        // The hall has no gift box yet: a gift that was due is dropped rather than asking for a tap on nothing.
        Assert.Empty(host.Events(AudioEventKind.Play, "tq-16"));
        Assert.Empty(host.Events(AudioEventKind.Play, "tq-19"));
        AssertNoErrors(host);
    }

    private static CharactersAnimatorController Speaker(SkeletonAnimation? body) => body!.Object.GetComponent<CharactersAnimatorController>()!;

    private static string? Mouth(CharactersAnimatorController c) => c.mouth!.AnimationState!.GetCurrent(0)?.Name;

    [Fact]
    public void The_boys_count_of_home_comings_rises_to_three_and_stays()
    {
        using var host = GameRun.StartGame();
        Assert.True(host.RunUntil(() => Scenes.Active.Name == "MainMenu" && !SceneLoaderBase.IsLoadingLevel() && !GameRun.CoverShown, 600));
        var seen = new List<int>();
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
