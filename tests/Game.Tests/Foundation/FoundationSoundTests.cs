using Engine;
using Vumo;
using Vumo.Localization;

namespace Game.Tests.Foundation;

/// <summary>Every sound the characters and the menu play by name is there, in each language the game speaks.</summary>
public class FoundationSoundTests
{
    private static readonly string[] Sounds =
    {
        "Bimi 6", "Zuko smex 1", "Tob smex", "CheckoutBeep", "BimsaThisWay", "BimsaGrunting", "DorlekGrunting", "DadGruning",
        MenuController.popSound, MenuController.music, MainMenuController.music,
    };

    [Theory]
    [InlineData(Languages.Language.English)]
    [InlineData(Languages.Language.Russian)]
    public void Every_named_sound_resolves(Languages.Language language)
    {
        using var host = GameRun.Start();
        LocalizationManager.Initialize(new LocalizationResources(), language);
        foreach (var name in Sounds)
            Assert.True(LocalizationManager.GetSound(name) != null, name + " is missing in " + language);
    }
}
