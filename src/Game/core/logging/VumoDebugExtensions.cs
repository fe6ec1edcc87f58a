using Engine;

namespace Vumo;

/// <summary>
/// Logging by category. Each category's mode is default, on or off; info lines are written only while the category
/// is enabled, warnings, errors and exceptions always. Every line starts with the category's tag.
/// </summary>
public static class VumoDebugExtensions
{
    public const byte modeDefault = 0;
    public const byte modeOn = 1;
    public const byte modeOff = 2;
    /// <summary>Inside the authoring tool: the editor preference that enables analytics info lines.</summary>
    public const string analyticsEditorPref = "VumoDebugAnalytics";

    private sealed class State
    {
        // Indexed by category value, so sized by the highest value (7), not by the number of categories.
        public readonly byte[] debugMode = new byte[8];
    }

    private static State S => RunState<State>.Current;

    internal static byte[] debugMode => S.debugMode;

    public static bool IsEnabled(this VumoDebug category)
    {
        int i = (int)category;
        byte mode = i >= 0 && i < debugMode.Length ? debugMode[i] : modeDefault;
        if (mode == modeOn) return true;
        if (mode == modeOff) return false;
        // Without a run there are no settings and no build facts to follow.
        if (EngineContext.TryCurrent == null) return false;
        return category switch
        {
            VumoDebug.Audio => VumoSettings.settings.audio_controller_debug,
            VumoDebug.SceneLoader => VumoSettings.settings.scene_loader_debug,
            VumoDebug.Analytics => Utils.isEditor && EditorBridge.GetBoolEditorPrefs(analyticsEditorPref, false),
            _ => Application.IsDebugBuild,
        };
    }

    public static void SetEnabled(this VumoDebug category, bool debugLogMode)
    {
        int i = (int)category;
        if (i >= 0 && i < debugMode.Length) debugMode[i] = debugLogMode ? modeOn : modeOff;
    }

    public static void Log(this VumoDebug category, string message)
    {
        if (category.IsEnabled()) Engine.Log.Info(Tag(category) + message);
    }

    /// <summary>The tag, the target's short type name and the message, directly joined.</summary>
    public static void Log(this VumoDebug category, object? target, string message)
    {
        if (category.IsEnabled()) Engine.Log.Info(Tag(category) + (target?.GetType().Name ?? "") + message);
    }

    public static void Warning(this VumoDebug category, string message) => Engine.Log.Warning(Tag(category) + message);

    public static void Error(this VumoDebug category, string message) => Engine.Log.Error(Tag(category) + message);

    public static void Exception(this VumoDebug category, string message, Exception e)
        => CatchedException.Log(Tag(category) + message, e);

    /// <summary>"VUMO " + the category + " ► "; inside the authoring tool coloured markup instead.</summary>
    public static string Tag(VumoDebug category)
    {
        if (!Utils.isEditor) return "VUMO " + category + " \u25BA ";
        string label = category == VumoDebug.Game ? ActiveSceneName() : "VUMO " + category;
        return "<color=#" + EditorColour(category) + "><b>" + label + " \u25BA </b></color>";
    }

    private static string ActiveSceneName() => EngineContext.TryCurrent?.Scenes.Active.Name ?? "";

    private static string EditorColour(VumoDebug category) => category switch
    {
        VumoDebug.Game => "02BD8E",
        VumoDebug.ADS => "0CB307",
        VumoDebug.Audio => "8604CC",
        VumoDebug.Analytics => "CF5304",
        VumoDebug.AssetBundles => "BD026C",
        VumoDebug.SceneLoader => "00D1D0",
        VumoDebug.Localization => "D13B08",
        _ => "FFFFFF",
    };

    /// <summary>
    /// The developer menu's "Debug VUMO" toggle. It starts on exactly when the Game category is on; switching it on
    /// turns every category on, clearing it returns every category to its default mode (not to off).
    /// </summary>
    [HiddenMenuExtension(HiddenMenuExtension.Utility, priority = 100)]
    private static void AddDebugToggleToHiddenMenu(Transform parent)
        => CanvasConstructor.AddToggle(parent, "Debug VUMO", DebugToggleInitialState(), (_, on) => SetDebugToggle(on));

    internal static bool DebugToggleInitialState() => debugMode[(int)VumoDebug.Game] == modeOn;

    internal static void SetDebugToggle(bool on)
    {
        var modes = debugMode;
        for (int i = 0; i < modes.Length; i++) modes[i] = on ? modeOn : modeDefault;
    }
}
