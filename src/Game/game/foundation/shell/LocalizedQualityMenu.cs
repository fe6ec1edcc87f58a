using System.Numerics;
using Engine;
using Vumo;
using Vumo.Audio;

/// <summary>The quality menu with the level names in the player's language.</summary>
public class LocalizedQualityMenu : QualitySettingsMenu, IUpdate
{
    private Vumo.Localization.LocalizationText? shown;

    /// <summary>A new text table (the language switched) renames the shown level.</summary>
    public void Update()
    {
        var table = LocalizationManager.localization_text;
        if (ReferenceEquals(shown, table)) return;
        shown = table;
        if (levelName != null) levelName.Value = GetLevelName(targetLevel);
    }

    public override string GetLevelName(int level) => base.GetLevelName(level) switch
    {
        "Low" => LocalizationManager.GetString("quality_low", "Low"),
        "Medium" => LocalizationManager.GetString("quality_medium", "Medium"),
        "High" => LocalizationManager.GetString("quality_high", "High"),
        var other => other,
    };
}
