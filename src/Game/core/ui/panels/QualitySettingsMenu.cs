using System.Numerics;
using Engine;
using Vumo.ADS;
using Vumo.Linker;

namespace Vumo
{

/// <summary>
/// Steps the graphics quality level up and down with two arrow buttons, shows its name and a fill bar, and stores
/// it. The stored level is applied when the menu is created; the chosen one when the menu goes away.
/// </summary>
public class QualitySettingsMenu : Behaviour
{
    public const string settingLevelPref = "QualitySettingsLevel";

    public Text? levelName;
    public UiRect? fillProgress;
    public PointerClickHandler? increaseLevel;
    public PointerClickHandler? decreaseLevel;
    public int targetLevel { get; private set; }
    /// <summary>The highest level index.</summary>
    public int levelCount;

    protected override void Awake()
    {
        levelCount = Math.Max(Quality.Names.Count - 1, 0);
        // A stored level from another build (more levels than now) or a hand-edited file is brought into range.
        int stored = Math.Clamp(Prefs.GetInt(settingLevelPref, Quality.Level), 0, levelCount);
        if (stored != Quality.Level) Quality.SetLevel(stored, applyExpensiveChanges: false);
        increaseLevel?.OnClick(IncreaseLevel);
        decreaseLevel?.OnClick(DecreseLevel);
    }

    protected override void OnEnable() => SetLevel(Quality.Level);

    protected override void OnDisable() => Quality.SetLevel(targetLevel, applyExpensiveChanges: true);

    public void SetLevel(int level)
    {
        targetLevel = level;
        // With a single level there is nothing to step through: the bar is full.
        if (fillProgress != null) fillProgress.AnchorMax = new Vector2(levelCount == 0 ? 1f : (float)level / levelCount, 1);
        if (levelName != null) levelName.Value = GetLevelName(level);
        Prefs.SetInt(settingLevelPref, level);
    }

    public void IncreaseLevel(PointerEventData? data = null)
    {
        if (targetLevel < levelCount) SetLevel(targetLevel + 1);
    }

    public void DecreseLevel(PointerEventData? data = null)
    {
        if (targetLevel > 0) SetLevel(targetLevel - 1);
    }

    public virtual string GetLevelName(int level) => level >= 0 && level < Quality.Names.Count ? Quality.Names[level] : "";
}
}
