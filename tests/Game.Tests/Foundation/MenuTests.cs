/*
 * Runs the game headless and checks the main menu: what it shows, what its buttons record, where
 * they lead and how launches are counted. StartInMenu steps the host until the menu is ready, and
 * ScreenCentre turns a button's name into a point to tap. Scene changes are read back from the
 * static members of SceneLoaderBase, so the tests check the target first and then step the host
 * until the change is done.
 */
using System.Numerics;
using Engine;
using Vumo;
using Vumo.AnalyticsLog;
using Vumo.SceneManagement;
using Scenes = Engine.Scenes;

namespace Game.Tests.Foundation;

public class MenuTests
{
    private static HeadlessHost StartInMenu()
    {
        var host = GameRun.StartGame();
        // The scene's name alone would be too early, because the loader may still be busy or the
        // cover still drawn. The wait gives up at 600 and fails with its own message.
        Assert.True(host.RunUntil(() => Scenes.Active.Name == "MainMenu" && !SceneLoaderBase.IsLoadingLevel() && !GameRun.CoverShown, 600),
            "the menu did not open");
        return host;
    }

    private static Vector2 ScreenCentre(string objectName)
    {
        var rect = SceneObject.Find(objectName)!.GetComponent<UiRect>()!;
        var c = rect.WorldCorners;
        // Corners 0 and 2 are taken as diagonal opposites, so their mean is the centre: (100, 40)
        // and (300, 80) give (200, 60).
        return new Vector2((c[0].X + c[2].X) / 2, (c[0].Y + c[2].Y) / 2);
    }

    [Fact]
    public void The_menu_shows_the_family_the_logo_and_the_presents_and_plays_its_own_loop()
    {
        using var host = StartInMenu();
        var family = SceneObject.FindAll<CharactersAnimatorController>();
        Assert.Equal(new[] { "dad", "mam", "dorka", "wembo" }, family.Select(c => c.Name));
        Assert.All(family, c => Assert.NotNull(c.bodySkeleton?.Skeleton));
        Assert.All(family, c => Assert.NotNull(c.mouth?.Skeleton));
        Assert.True(Vumo.Audio.AudioControllerBase.IsSoundPlaying(MainMenuController.music));
        Assert.False(Vumo.Audio.AudioControllerBase.IsSoundPlaying(MenuController.music));
        host.StepSeconds(2.1);
        Assert.Equal(MenuController.LogoY, SceneObject.Find("Logo")!.Transform.Position.Y, 3);
        Assert.Equal(InitAnimation.clip, SceneObject.Find("Gifts")!.GetComponent<SkeletonAnimation>()!.AnimationState!.GetCurrent(0)!.Name);
        Assert.NotNull(MenuController.Instance);
        Assert.NotNull(ProductsController.Instance);
        Assert.DoesNotContain(host.LogCapture.Entries, e => e.level >= LogLevel.Error);
    }

    [Theory]
    [InlineData("Easy", EnumsOfGame.GameMode.Easy, 2)]
    [InlineData("Hard", EnumsOfGame.GameMode.Hard, 5)]
    public void A_play_button_records_the_difficulty_in_both_stores_and_fades_to_the_home_scene(string button, EnumsOfGame.GameMode mode, int analytics)
    {
        using var host = StartInMenu();
        host.Input.Tap(ScreenCentre(button));
        host.StepFrames(3);
        // The second argument is the opposite difficulty, so a lookup that merely handed it back
        // would fail here.
        Assert.Equal(mode, BufferManager.GetVar(BufferManagerVars.GameMode, mode == EnumsOfGame.GameMode.Easy ? EnumsOfGame.GameMode.Hard : EnumsOfGame.GameMode.Easy));
        Assert.Equal(analytics, AnalyticsManager.game_mode);
        Assert.True(SceneLoaderBase.IsLoadingLevel());
        Assert.Equal("HomeScene", SceneLoaderBase.GetTargetSceneName());
        bool covered = false;
        Assert.True(host.RunUntil(() =>
        {
            // The cover may be gone again by the time the home scene is ready, so its alpha is
            // sampled at each poll and |= keeps a single sighting above 0.9.
            covered |= GameRun.CoverAlpha > 0.9f;
            return Scenes.Active.Name == "HomeScene" && !SceneLoaderBase.IsLoadingLevel();
        }, 600));
        Assert.True(covered, "the screen faded out on the way");
        Assert.Equal("MainMenu", SceneLoaderBase.GetPreviousSceneName());
    }

    [Fact]
    public void The_launch_counter_starts_at_one_and_counts_every_launch()
    {
        // The five launches share this folder, which lets the count pass from one host to the
        // next. The random suffix keeps other runs from adding to it.
        string data = Path.Combine(Path.GetTempPath(), "shoppingtrip-launches-" + Guid.NewGuid().ToString("N")[..8]);
        try
        {
            for (int launch = 1; launch <= 5; launch++)
            {
                // Preferences go to disk here: the second launch can read 2 only if the 1 from the
                // first outlived its host, which is disposed at the end of each pass.
                using var host = GameRun.StartGame(configure: s =>
                {
                    s.prefs_in_memory = false;
                    s.persistent_data_path = data;
                });
                Assert.Equal(launch, ProjectInformation.GetCountOfOpenGame());
                Assert.Equal(launch, Prefs.GetInt(ProjectInformation.countOfOpenGamePref));
                host.Context.RunQuit();
            }
        }
        finally
        {
            // Runs after a failed assertion too. Directory.Delete throws when the folder does not
            // exist, which would hide the real failure, hence the check.
            if (Directory.Exists(data)) Directory.Delete(data, recursive: true);
        }
    }

    public static TheoryData<string, string> SceneButtons => new()
    {
        { "go to: target", "HomeScene" },
        { "go to: safe target", "RoadScene" },
        { "go to: none as safe target", "HomeScene" },
        { "restart", "MainDepartmentScene" },
        { "home", "MainMenu" },
    };

    [Theory]
    [MemberData(nameof(SceneButtons))]
    public void Scene_buttons_switch_to_their_scene(string button, string target)
    {
        using var host = GameRun.StartGameInMenu();
        // Starts from a nonzero mode so that the reset to 0 by the go-to cases can be seen.
        AnalyticsManager.game_mode = 5;
        var o = new SceneObject(button);
        switch (button)
        {
            case "restart" or "home":
                var b = o.AddComponent<ButtonController_new>();
                b.type = button == "home" ? ButtonController_new.ButtonType.home : ButtonController_new.ButtonType.restart;
                b.OnButtonPress();
                break;
            default:
                var g = o.AddComponent<GoToSceneButton>();
                g.target = Vumo.Scenes.HomeScene;
                g.resetGameMode = true;
                // The row's name picks the value: "go to: safe target" gives "RoadScene", which
                // wins over the target, while "None" and the empty string both leave the button
                // with HomeScene.
                g.safeTarget = button.EndsWith("safe target") ? (button.Contains("none") ? "None" : "RoadScene") : "";
                g.Click();
                Assert.Equal(0, AnalyticsManager.game_mode);
                break;
        }
        Assert.Equal(target, SceneLoaderBase.GetTargetSceneName());
        host.FinishTransition(target);
    }
}
