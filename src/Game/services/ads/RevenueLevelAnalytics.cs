using Engine;
using Vumo.AnalyticsLog;
using Vumo.Services;

namespace Vumo.ADS;

/// <summary>
/// Revenue levels: the remote table names an analytics event per threshold (a lifetime revenue in dollars on iOS,
/// an impression depth elsewhere). Each impression settles the highest level reached that is still listed; its
/// event is logged once per installation.
/// </summary>
public static class RevenueLevelAnalytics
{
    public const string loggedPrefs = "vumoAdsAnalytic";
    public const string currency = "USD";

    private sealed class State
    {
        public List<(string name, double value)>? config;
    }

    private static State S => RunState<State>.Current;

    /// <summary>The levels still to settle, largest threshold first; null until the remote table was read.</summary>
    public static IReadOnlyList<(string name, double value)>? config => S.config;

    public static string RemoteKey => Application.Platform == RuntimePlatform.iOS
        ? "VumoAds" + "Revenue" + "Level"
        : "VumoAds" + "Depth" + "Level";

    public static void Init() => RemoteConfig.Update(OnRemoteConfigUpdated);

    internal static void OnRemoteConfigUpdated()
    {
        var table = RemoteConfig.GetDictionary(RemoteKey, null);
        if (table == null) return;
        var list = new List<(string name, double value)>(table.Count);
        foreach (var (name, value) in table)
        {
            switch (value)
            {
                case long l: list.Add((name, l)); break;
                case int i: list.Add((name, i)); break;
                case double d: list.Add((name, d)); break;
                case float f: list.Add((name, f)); break;
            }
        }
        // Largest first; equal thresholds keep the table's order.
        var sorted = list.Select((e, i) => (e, i)).OrderByDescending(x => x.e.value).ThenBy(x => x.i).Select(x => x.e).ToList();
        S.config = sorted;
    }

    /// <summary>Settles at most one level for this impression: the highest one reached.</summary>
    public static void Collect(AdInfo info)
    {
        var list = S.config;
        if (list == null || list.Count == 0) return;
        double measure = Application.Platform == RuntimePlatform.iOS ? info.Revenue : info.Depth;
        int index = list.FindIndex(e => e.value <= measure);
        if (index < 0) return;
        var (name, _) = list[index];
        if (Prefs.GetInt(loggedPrefs + name, 0) == 0)
        {
            Prefs.SetInt(loggedPrefs + name, 1);
            AnalyticsManager.Log(name, new Dictionary<string, object>
            {
                ["value"] = info.Revenue,
                ["currency"] = currency,
            });
        }
        list.RemoveAt(index);
    }
}
