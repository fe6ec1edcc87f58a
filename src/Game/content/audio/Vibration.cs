using Engine;

namespace Vumo;

/// <summary>
/// The vibration switch (stored under "vibroEnabled") and the bridge to the native Android vibration plug-in. A
/// native call happens only on Android and only while vibration is on; once the plug-in has failed, vibration stays
/// off for the rest of the run.
/// </summary>
public static class Vibration
{
    public const string native_android_class_name = "com.vumoplugins.nativevibration.Vibration";
    public const string settings_enabled = "vibroEnabled";
    public const int code_invalid = -5;
    public const int code_unknown = -1;
    public const int code_disabled = 0;
    public const int code_enabled = 1;

    private const string failurePrefix = "Vibration: " + native_android_class_name + " class not found!\n";

    /// <summary>A static class of the platform's Android bridge, its methods called by name.</summary>
    internal interface INativeClass
    {
        void CallStatic(string method, params object[] args);
    }

    private sealed class State
    {
        public INativeClass? native_android_class;
        public int valid_state = code_unknown;
        public Action<bool>? onVibroEnabled;
        /// <summary>Finds a native class by name; null or a throw means it is missing.</summary>
        public Func<string, INativeClass?> findClass = name => new BridgeClass(name);
    }

    private static State S => RunState<State>.Current;

    /// <summary>Raised on every <see cref="SetEnabled"/>.</summary>
    public static event Action<bool>? OnVibroEnabled
    {
        add => S.onVibroEnabled += value;
        remove => S.onVibroEnabled -= value;
    }

    /// <summary>Replaces how the native class is found, for tests of the plug-in's failure.</summary>
    internal static Func<string, INativeClass?> FindClass
    {
        get => S.findClass;
        set => S.findClass = value ?? (name => new BridgeClass(name));
    }

    internal static int valid_state => S.valid_state;

    public static bool IsEnabled()
    {
        var s = S;
        if (s.valid_state == code_unknown) s.valid_state = Prefs.GetInt(settings_enabled, code_enabled) == code_enabled ? code_enabled : code_disabled;
        return s.valid_state == code_enabled;
    }

    public static void SetEnabled(bool enabled, bool save_settings = false)
    {
        var s = S;
        if (save_settings)
        {
            Prefs.SetInt(settings_enabled, enabled ? code_enabled : code_disabled);
            NextFrameCall.SavePrefs();
        }
        if (s.valid_state != code_invalid) s.valid_state = enabled ? code_enabled : code_disabled;
        var handlers = s.onVibroEnabled;
        if (handlers == null) return;
        try { handlers(enabled); }
        catch (Exception e) { Utils.LogException(e, "Vibration"); }
    }

    public static void Vibrate(long milliseconds) => CallNative("Vibrate", milliseconds);

    public static void VibratePattern(long[] pattern) => CallNative("VibratePattern", pattern);

    public static void Cancel() => CallNative("Stop");

    /// <summary>Vibration exists on Android only.</summary>
    public static bool IsAllowPlatform(RuntimePlatform platform) => platform == RuntimePlatform.Android;

    private static void CallNative(string method, params object[] args)
    {
        if (!IsAllowPlatform(Application.Platform) || !IsEnabled()) return;
        var s = S;
        try
        {
            if (s.native_android_class == null)
            {
                s.native_android_class = s.findClass(native_android_class_name);
                if (s.native_android_class == null)
                {
                    Engine.Log.Error(failurePrefix.TrimEnd('\n'));
                    s.valid_state = code_invalid;
                    return;
                }
            }
            s.native_android_class.CallStatic(method, args);
        }
        catch (Exception e)
        {
            Utils.LogException(e, failurePrefix);
            s.valid_state = code_invalid;
        }
    }

    /// <summary>A class reached through the engine's native bridge.</summary>
    private sealed class BridgeClass : INativeClass
    {
        private readonly string name;

        public BridgeClass(string name) => this.name = name;

        public void CallStatic(string method, params object[] args) => EngineContext.Current.NativeBridge.CallStatic(name, method, args);
    }
}
