/*
 * Drives the language panel of the main menu through taps and checks what follows from a choice:
 * the current language, the stored preference, the texts, the voices and the flag on the button.
 * The menu tests go through InMenu, which starts the game and waits until the cover is gone, and
 * then step simulated time for the panel to slide. One test starts the game twice on the same data
 * folder, so that the second run can only know the choice from what the first one stored. The last
 * test builds a LangButton by hand and checks how sprite names are matched to languages.
 */
using Engine;
using Vumo;
using Vumo.Localization;
using Language = Languages.Language;

namespace Game.Tests.Content;

public class LanguageMenuTests
{
    /// <summary>
    /// Waits for the cover to lift before handing the host over, so that the taps of a test land on
    /// a menu that is already uncovered.
    /// </summary>
    private static HeadlessHost InMenu(Action<EngineSettings>? configure = null)
    {
        var host = GameRun.StartGameInMenu(configure: configure);
        host.StepUntil(() => !GameRun.CoverShown, "the cover to lift");
        return host;
    }

    /// <summary>
    /// The language button is reached through the settings button, so the order of the taps
    /// matters. The waits give each slide time to finish; after the second one the panel is
    /// expected to be shown and at rest.
    /// </summary>
    private static void OpenLanguageMenu(HeadlessHost host)
    {
        host.Tap(SceneObject.Find("SettingsButton")!);
        host.StepSeconds(0.5);
        host.Tap(SceneObject.Find("LangButton")!);
        host.StepSeconds(0.7);
    }

    private static string Label(string objectName) => SceneObject.Find(objectName)!.GetComponentInChildren<Text>()!.Value;

    [Fact]
    public void A_flag_switches_texts_and_voices_at_once_and_the_choice_is_applied_at_the_next_start()
    {
        // The random suffix gives each run of the test its own folder, so stored preferences from
        // an earlier run cannot decide the starting language.
        string data = Path.Combine(Path.GetTempPath(), "shoppingtrip-lang-" + Guid.NewGuid().ToString("N")[..8]);
        Action<EngineSettings> stored = s =>
        {
            // Preferences have to go to disk here, because the second host must read what the
            // first one wrote.
            s.prefs_in_memory = false;
            s.persistent_data_path = data;
        };
        try
        {
            using (var host = InMenu(stored))
            {
                Assert.Equal(Language.English, Languages.GetLanguage());
                var englishVoice = LocalizationManager.GetSound("Ball");
                string englishEasy = Label("Easy");
                OpenLanguageMenu(host);
                var slide = SceneObject.Find("LangPanel")!.GetComponent<SlidingPanel>()!;
                Assert.True(slide.sliderShown);
                Assert.False(slide.isMoving);
                // The flags stand in this order in the panel, and each child carries the language
                // that a tap on it selects.
                Assert.Equal(new[] { Language.English, Language.Russian }, slide.children.Select(t => t.lang));

                host.Tap(SceneObject.Find("Russian")!);
                host.StepFrames(3);

                Assert.Equal(Language.Russian, Languages.GetLanguage());
                Assert.Equal((int)Language.Russian, Prefs.GetInt(Languages.settings_lang_pref));
                // The caption is not on the button itself but beneath the button's parent, hence
                // the step up before the search for the text.
                Assert.Equal(LangButton.GetLangText(Language.Russian), SceneObject.Find("LangButton")!.Transform.Parent!.Object.GetComponentInChildren<Text>()!.Value);
                Assert.Equal("Russian", SceneObject.Find("LangButton")!.GetComponent<Image>()!.Sprite!.Name);
                Assert.Equal(LocalizationManager.GetString(MainMenuScene.easyKey, "?"), Label("Easy"));
                // The previous check compares the label with a lookup in the current language;
                // this one shows that the text really changed from the English one.
                Assert.NotEqual(englishEasy, Label("Easy"));
                var russianVoice = LocalizationManager.GetSound("Ball");
                Assert.NotNull(russianVoice);
                // The same key must now give another clip object, so the voices have switched
                // without a restart.
                Assert.NotSame(englishVoice, russianVoice);
                Assert.True(SceneObject.Find("English")!.GetComponent<Toggle>()!.IsOn == false);
                // Quits the first run before its host is disposed, so the second one starts from
                // the state a finished game leaves behind.
                host.Context.RunQuit();
            }
            using (var again = InMenu(stored))
            {
                Assert.Equal(Language.Russian, Languages.GetLanguage());
                Assert.Equal(LocalizationManager.GetString(MainMenuScene.easyKey, "?"), Label("Easy"));
                OpenLanguageMenu(again);
                Assert.True(SceneObject.Find("Russian")!.GetComponent<Toggle>()!.IsOn);
                Assert.Equal("Russian", SceneObject.Find("LangButton")!.GetComponent<Image>()!.Sprite!.Name);
                Assert.DoesNotContain(again.LogCapture.Entries, e => e.level >= LogLevel.Error);
            }
        }
        finally
        {
            if (Directory.Exists(data)) Directory.Delete(data, recursive: true);
        }
    }

    [Fact]
    public void The_panel_slides_out_by_its_size_and_back_and_a_press_while_moving_reverses_it()
    {
        using var host = InMenu();
        host.Tap(SceneObject.Find("SettingsButton")!);
        host.StepSeconds(0.5);
        var slide = SceneObject.Find("LangPanel")!.GetComponent<SlidingPanel>()!;
        var rect = slide.Slider!;
        // Zero is the closed position. Opening moves the panel along Y by its own height, to minus
        // that height.
        Assert.Equal(System.Numerics.Vector2.Zero, rect.AnchoredPosition);
        slide.ShowMenu();
        host.StepSeconds(0.6);
        Assert.Equal(-rect.Rect.Height, rect.AnchoredPosition.Y, 3);
        slide.ShowMenu();
        // The second press starts the way back, and 0.2 seconds is too short to finish it, so the
        // third press meets a moving panel and sends it out again. It therefore ends shown, at the
        // same place as after the first press.
        host.StepSeconds(0.2);
        Assert.True(slide.isMoving);
        slide.ShowMenu();
        host.StepSeconds(0.6);
        Assert.True(slide.sliderShown);
        Assert.Equal(-rect.Rect.Height, rect.AnchoredPosition.Y, 3);
    }

    [Fact]
    public void Flags_are_named_by_language_ignoring_case_and_a_wrong_name_is_reported()
    {
        using var host = GameRun.Start();
        host.ExpectLogged(LogLevel.Error, "Icon Key should be language name, but is: Flag");
        host.ExpectLogged(LogLevel.Error, "Language icon not found for name: Russian");
        var o = new SceneObject("button");
        // The object stays inactive while it is put together, so lang_array is already filled when
        // the button becomes active.
        o.SetActive(false);
        o.AddComponent<Image>();
        var button = o.AddComponent<LangButton>();
        button.lang_array = new[] { Sprite("english"), Sprite("Flag") };
        o.SetActive(true);
        // The value is the position in lang_array: "english" is at 0 and matches despite its lower
        // case. "Flag" matches no language, so it gets no entry and the map holds just one.
        Assert.Equal(0, button.lang_icons[Language.English]);
        Assert.Single(button.lang_icons);
        Assert.Null(button.GetLangSprite(Language.Russian));
        Assert.Equal("Language: English", LangButton.GetLangText(Language.English));
        Assert.Equal("Язык: Русский", LangButton.GetLangText(Language.Russian));
    }

    private static Sprite? Sprite(string name) => Engine.Sprite.Create(name, new SpriteTexture("Art/" + name + ".png", SpriteImageKind.Png, 10, 10, () => null));
}
