namespace Engine;

/// <summary>
/// The graphics quality levels: "Low" (no multisampling, no vsync), "Medium" (vsync) and "High" (4× multisampling
/// and vsync). Vsync follows the level at once; multisampling is an expensive change that the window picks up when
/// it is applied with <c>applyExpensiveChanges</c>, and otherwise at the next start.
/// </summary>
public sealed class QualityState
{
    private static readonly string[] names = { "Low", "Medium", "High" };
    private static readonly (int msaa, bool vsync)[] levels = { (0, false), (0, true), (4, true) };

    public IReadOnlyList<string> Names => names;

    /// <summary>The level a run starts at unless the settings choose one: the window as it always opened.</summary>
    public const int DefaultLevel = 1;

    /// <summary>The current level, 0 to <see cref="Names"/>.Count − 1.</summary>
    public int Level { get; private set; } = DefaultLevel;

    public bool VSync => levels[Level].vsync;

    /// <summary>The multisampling the level asks for (0 or 4 samples).</summary>
    public int Msaa => levels[Level].msaa;

    /// <summary>The multisampling the window was last told to use.</summary>
    public int AppliedMsaa { get; private set; }

    /// <summary>Raised after the level changes (level, whether expensive changes apply now).</summary>
    public event Action<int, bool>? Changed;

    internal QualityState(string? setting)
    {
        if (string.IsNullOrWhiteSpace(setting)) { AppliedMsaa = Msaa; return; }
        int level = IndexOf(setting.Trim());
        if (level < 0) Log.Warning("Unknown quality_level '" + setting + "'; using \"" + names[Level] + "\".");
        else Level = level;
        AppliedMsaa = Msaa;
    }

    private static int IndexOf(string name)
    {
        for (int i = 0; i < names.Length; i++)
            if (string.Equals(names[i], name, StringComparison.OrdinalIgnoreCase)) return i;
        return int.TryParse(name, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out int n)
            && n < names.Length ? n : -1;
    }

    /// <summary>Sets the level, clamped to the known ones.</summary>
    public void SetLevel(int level, bool applyExpensiveChanges = true)
    {
        level = Math.Clamp(level, 0, names.Length - 1);
        bool changed = level != Level;
        Level = level;
        if (applyExpensiveChanges) AppliedMsaa = Msaa;
        if (changed || applyExpensiveChanges) Changed?.Invoke(level, applyExpensiveChanges);
    }

    public string GetLevelName(int level) => level >= 0 && level < names.Length ? names[level] : "";
}
