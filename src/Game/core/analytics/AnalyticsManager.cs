using System.Globalization;
using System.Text;
using Engine;

namespace Vumo.AnalyticsLog;

/// <summary>
/// The bus between the code that reports analytics events and the back-ends that subscribe to it. Events reach the
/// back-ends on mobile platforms only. By itself the bus logs a screen view, "LogScreen", at every change of the
/// active scene. It also holds the difficulty of the running trip, <see cref="game_mode"/>.
/// </summary>
public static class AnalyticsManager
{
    public const char field_separator = ';';
    public const char value_separator = ':';
    public const int event_name_limit = 40;
    public const string default_field_name = "message";
    /// <summary>Inside the authoring tool: the editor preference behind the Analytics log category.</summary>
    public const string debug_mode_editor_prefs = VumoDebugExtensions.analyticsEditorPref;

    /// <summary>A back-end's view of an event: its name and its fields (none when the caller gave none).</summary>
    public delegate void EventHandler(string event_name, Dictionary<string, object>? fields);

    /// <summary>May rename a screen view, or suppress it by emptying the name.</summary>
    public delegate void ScreenViewHandler(ref string screen_name, Scene scene);

    private sealed class State
    {
        public EventHandler? onLogEvent;
        public ScreenViewHandler? onScreenViewLog;
        public int game_mode;

        public State()
        {
            // The screen views start with the bus's first use in the run, which comes when the first back-end
            // subscribes at start-up.
            if (EngineContext.TryCurrent != null) Engine.Scenes.ActiveChanged += (_, scene) => LogScreenView(this, scene);
        }
    }

    private static State S => RunState<State>.Current;

    /// <summary>Difficulty code of the running trip: 2 for Easy, 5 for Hard, 0 when none is chosen.</summary>
    public static int game_mode
    {
        get => S.game_mode;
        set => S.game_mode = value;
    }

    /// <summary>Adds or removes a listener without a lock, so a subscription from any thread never loses another.</summary>
    private static void Swap<T>(ref T? field, T value, bool add) where T : Delegate
    {
        T? seen, now = field;
        do
        {
            seen = now;
            var next = (T?)(add ? Delegate.Combine(seen, value) : Delegate.Remove(seen, value));
            now = Interlocked.CompareExchange(ref field, next, seen);
        } while (!ReferenceEquals(now, seen));
    }

    /// <summary>Every accepted event. Subscribing is safe from any thread.</summary>
    public static event EventHandler OnLogEvent
    {
        add => Swap(ref S.onLogEvent, value, add: true);
        remove => Swap(ref S.onLogEvent, value, add: false);
    }

    public static event ScreenViewHandler OnScreenViewLog
    {
        add => Swap(ref S.onScreenViewLog, value, add: true);
        remove => Swap(ref S.onScreenViewLog, value, add: false);
    }

    // ---------------- logging ----------------

    /// <summary>Logs an event with its fields (or none).</summary>
    public static void Log(string event_name, Dictionary<string, object>? fields = null)
    {
        if (string.IsNullOrEmpty(event_name) || event_name.Length > event_name_limit)
        {
            VumoDebug.Analytics.Error("Invalid parameter name: Param names can be 1.." + event_name_limit + " characters long!");
            return;
        }
        if (Utils.isEditor)
        {
            VumoDebug.Analytics.Log(event_name + " " + ConvertFieldsToString(fields));
            if (!IsValidName(event_name)) return;
            if (fields != null)
                foreach (var key in fields.Keys)
                    if (!IsValidName(key)) return;
        }
        if (!Application.IsMobile) return;
        var handlers = S.onLogEvent;
        if (handlers == null) return;
        // Each back-end on its own: one that fails must not keep the event from the others.
        Listeners.RaiseEach(handlers, h => h(event_name, fields), "Analytics Log Event");
    }

    /// <summary>The value's name; an empty value gives no fields, otherwise the one field "message".</summary>
    public static void Log(Enum event_name, string? value) => Log(event_name.ToString(), value);

    public static void Log(string event_name, string? value)
    {
        if (string.IsNullOrEmpty(value)) Log(event_name);
        else Log(event_name, new Dictionary<string, object> { [default_field_name] = value });
    }

    public static void Log(Enum event_name, string field_name, object value) => Log(event_name.ToString(), field_name, value);

    public static void Log(string event_name, string field_name, object value)
        => Log(event_name, new Dictionary<string, object> { [field_name] = value });

    /// <summary>Logs with the fields parsed from "key:value;" text; an empty message gives no fields.</summary>
    public static void LogEvent(Enum _event, string? _message = "") => LogEvent(_event.ToString(), _message);

    public static void LogEvent(string _event, string? _message = "")
    {
        if (string.IsNullOrEmpty(_message)) Log(_event);
        else Log(_event, ConvertStringToFieldss(_message));
    }

    // Nothing calls it; kept for the back-ends that report the start themselves.
    private static void LogStartApplication() => Log(AnalyticsEvents.StartApplication.ToString());

    private static bool IsValidName(string name)
    {
        foreach (char c in name)
        {
            if (c == ' ' || c == value_separator || c == '.')
            {
                VumoDebug.Analytics.Error("Invalid parameter name: Param names may only contain alphanumeric characters and underscores '_', and must start with an alphabetic character.\nName: " + name);
                return false;
            }
        }
        return true;
    }

    // ---------------- the text form ----------------

    /// <summary>
    /// Fields from "key:value;key:value" text: whole numbers become integers, numbers with one '.' floats (read
    /// the same on every machine, whatever its culture), the rest text; a part without ':' is a "message". A key
    /// given twice throws an argument error.
    /// </summary>
    public static Dictionary<string, object> ConvertStringToFieldss(string message)
    {
        var parts = (message ?? "").Split(field_separator, StringSplitOptions.RemoveEmptyEntries);
        var fields = new Dictionary<string, object>(parts.Length);
        foreach (var part in parts)
        {
            var pieces = part.Split(value_separator, StringSplitOptions.RemoveEmptyEntries);
            if (pieces.Length == 0) continue;
            if (pieces.Length == 1)
            {
                fields.Add(default_field_name, pieces[0]);
                continue;
            }
            fields.Add(pieces[0], ConvertValue(pieces[1].Trim()));
        }
        return fields;
    }

    private static object ConvertValue(string text)
    {
        int dots = 0;
        foreach (char c in text)
        {
            if (c == '.') dots++;
            else if (c < '0' || c > '9') return text;
        }
        if (dots > 1) return text;
        if (dots == 1)
            return float.TryParse(text, NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out float f) ? f : text;
        return int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out int i) ? i : text;
    }

    /// <summary>"key:value" for each field in the map's order, joined by ';'; empty for none.</summary>
    public static string ConvertFieldsToString(Dictionary<string, object>? fields)
    {
        if (fields == null) return "";
        var sb = new StringBuilder();
        foreach (var (key, value) in fields)
        {
            if (sb.Length > 0) sb.Append(field_separator);
            sb.Append(key).Append(value_separator).Append(Convert.ToString(value, CultureInfo.InvariantCulture));
        }
        return sb.ToString();
    }

    // ---------------- screen views ----------------

    private static void LogScreenView(State s, Scene scene)
    {
        string name = scene.Name;
        if (name == SceneManagement.SceneLoaderBase.none_scene) return;
        if (s.game_mode > 0) name += "_" + s.game_mode.ToString(CultureInfo.InvariantCulture);
        var handlers = s.onScreenViewLog;
        if (handlers != null)
        {
            foreach (var handler in Delegate.EnumerateInvocationList(handlers))
            {
                try { handler(ref name, scene); }
                catch (Exception e) { VumoDebug.Analytics.Exception("OnScreenViewLog", e); }
            }
        }
        if (!string.IsNullOrEmpty(name)) Log(AnalyticsEvents.LogScreen.ToString(), default_field_name, name);
    }
}
