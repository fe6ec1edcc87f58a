using Engine;

namespace Vumo.AnalyticsLog;

/// <summary>
/// Forwards the events of the analytics bus to the cloud analytics. Screen views go out as the standard screen-view
/// event, and only in the sampling periods that drew them (the remote setting "СuttingScreenViewEvent" is the
/// one-in-n factor).
/// </summary>
public static class CloudAnalyticsSink
{
    public const string screen_view_event = "screen_view";
    public const string screen_class_parameter = "screen_class";
    public const string screen_name_parameter = "screen_name";
    public const string screen_class = "game.scene";
    /// <summary>The remote setting; its first letter is the Cyrillic capital Es.</summary>
    public const string cutting_setting = "\u0421uttingScreenViewEvent";
    public const int name_limit = 40;
    public const int text_limit = 100;

    private sealed class State
    {
        public int screenViewReduceFactor = 10;
        public bool collectScreenView = true;
        public bool settingsHooked;
        public RecordingAnalytics? backend;
        public Random random = new();
    }

    private static State S => RunState<State>.Current;

    public static int screenViewReduceFactor
    {
        get => S.screenViewReduceFactor;
        set => S.screenViewReduceFactor = value;
    }

    public static bool collectScreenView
    {
        get => S.collectScreenView;
        set => S.collectScreenView = value;
    }

    /// <summary>The cloud analytics of this run: a recording back-end of its own, apart from the engine's.</summary>
    public static RecordingAnalytics Backend
    {
        get
        {
            var s = S;
            if (s.backend != null) return s.backend;
            var ctx = EngineContext.Current;
            return s.backend = new RecordingAnalytics(() => ctx.Time.Realtime)
            {
                FilePath = ctx.Settings.analytics_log_file ? Path.Combine(ctx.Paths.Logs, "cloud-analytics.jsonl") : null,
            };
        }
    }

    /// <summary>The draws of the sampling (tests give a seeded one).</summary>
    internal static Random SamplingRandom
    {
        set => S.random = value;
    }

    [StartupMethod(StartupPhase.AfterSceneLoad)]
    public static void Subscribe()
    {
        VumoDebug.Analytics.Log("Cloud services start");
        AnalyticsManager.OnLogEvent -= Log;
        AnalyticsManager.OnLogEvent += Log;
        RefreshCollectScreenViewEvent();
        var s = S;
        if (!s.settingsHooked)
        {
            s.settingsHooked = true;
            EngineContext.Current.RemoteSettings.Updated += RefreshCollectScreenViewEvent;
        }
    }

    /// <summary>Draws anew whether the screen views of this sampling period are sent.</summary>
    public static void RefreshCollectScreenViewEvent()
    {
        var s = S;
        int n = EngineContext.Current.RemoteSettings.GetInt(cutting_setting, s.screenViewReduceFactor);
        s.collectScreenView = n < 2 || s.random.Next(1, n + 1) == 1;
    }

    public static void Log(string name, Dictionary<string, object>? fields)
    {
        try
        {
            if (name.Length > name_limit) name = name.Substring(0, name_limit);
            var backend = Backend;
            if (fields == null || fields.Count == 0)
            {
                backend.LogEvent(name);
                return;
            }
            if (name == nameof(AnalyticsEvents.LogScreen))
            {
                if (!S.collectScreenView) return;
                var list = new List<AnalyticsField>(fields.Count + 1)
                {
                    AnalyticsField.Of(screen_class_parameter, screen_class),
                    AnalyticsField.Of(screen_name_parameter, EngineAnalyticsSink.Text(fields[AnalyticsManager.default_field_name])),
                };
                foreach (var (key, value) in fields)
                    if (key != AnalyticsManager.default_field_name) list.Add(GetParameter(key, value));
                backend.LogEvent(screen_view_event, list.ToArray());
                return;
            }
            var parameters = new AnalyticsField[fields.Count];
            int i = 0;
            foreach (var (key, value) in fields) parameters[i++] = GetParameter(key, value);
            backend.LogEvent(name, parameters);
        }
        catch (Exception e)
        {
            Utils.LogException(e, "Cloud Analytics");
        }
    }

    /// <summary>One field as a parameter: whole numbers must fit 32 bits, texts are trimmed and cut to 100 characters.</summary>
    public static AnalyticsField GetParameter(string key, object? value) => value switch
    {
        null => AnalyticsField.Of(key, 0L),
        int n => AnalyticsField.Of(key, (long)n),
        long n => AnalyticsField.Of(key, (long)checked((int)n)),
        float f => AnalyticsField.Of(key, (double)f),
        double d => AnalyticsField.Of(key, d),
        _ => AnalyticsField.Of(key, Cut(EngineAnalyticsSink.Text(value).Trim())),
    };

    private static string Cut(string text) => text.Length > text_limit ? text.Substring(0, text_limit) : text;
}
