/*
 * Hooks Log to the analytics bus before the scene loads and passes each event to the engine's
 * back-end. Events without fields go out by name, screen events with one field, others with their
 * fields converted by type. Exceptions are reported in Log and do not reach the code that raised
 * the event.
 */
using System.Globalization;
using Engine;

namespace Vumo.AnalyticsLog;

/// <summary>Forwards the events of the analytics bus to the engine's own analytics service.</summary>
public static class EngineAnalyticsSink
{
    [StartupMethod(StartupPhase.BeforeSceneLoad)]
    public static void Subscrbe()
    {
        AwakeStatic.Done(typeof(EngineAnalyticsSink));
        // iOS asks for limited user tracking and no device statistics; the recording back-end keeps neither.
        AnalyticsManager.OnLogEvent -= Log;
        // Log was removed just before, so a repeated call does not record events twice.
        AnalyticsManager.OnLogEvent += Log;
    }

    public static void Log(string name, Dictionary<string, object>? fields)
    {
        try
        {
            var backend = EngineContext.Current.Analytics;
            if (fields == null || fields.Count == 0)
            {
                backend.LogEvent(name);
                return;
            }
            if (name == nameof(AnalyticsEvents.LogScreen))
            {
                // Other fields are dropped; a missing default field throws, and the event is then
                // reported instead of sent.
                backend.LogEvent(name, "screen", Text(fields[AnalyticsManager.default_field_name]));
                return;
            }
            var copy = new AnalyticsField[fields.Count];
            int i = 0;
            foreach (var (key, value) in fields)
            {
                // Types not listed, such as long, double and bool, go as culture-invariant text:
                // 2.5d becomes "2.5".
                copy[i++] = value switch
                {
                    int n => AnalyticsField.Of(key, n),
                    float f => AnalyticsField.Of(key, f),
                    string s => AnalyticsField.Of(key, s),
                    _ => AnalyticsField.Of(key, Text(value)),
                };
            }
            backend.LogEvent(name, copy);
        }
        catch (Exception e)
        {
            VumoDebug.Analytics.Exception("Engine Analytics", e);
        }
    }

    internal static string Text(object? value) => Convert.ToString(value, CultureInfo.InvariantCulture) ?? "";
}
