using System.Text;
using Engine;

namespace Vumo.Notifications;

/// <summary>
/// Schedules a localized notice, on Android only, 3 s of game time after it is created: at <c>info.targetTime</c>
/// minutes after the next local midnight. A repeating notice is scheduled once per installation.
/// </summary>
public class NotificationBuilder : Behaviour
{
    public const string builtPrefsPrefix = "BuildNotify_";
    public const float buildDelay = 3f;

    public sealed class LocalizedNotify
    {
        public Languages.Language lang = Languages.Language.English;
        public string title = "";
        public string message = "";
    }

    public bool awakeBuild = true;
    public NativeNotifications.Builder info = new();
    public LocalizedNotify[] localizedText = Array.Empty<LocalizedNotify>();

    protected override void Awake()
    {
        if (Application.Platform != RuntimePlatform.Android || !awakeBuild) return;
        DelayedCallHandler.Invoke(this, Build, buildDelay, realtime: false, undestroyable: true);
    }

    public virtual void Build()
    {
        if (info.repeatRate != 0)
        {
            // Scene data gives repeating notices a fixed id: a drawn one differs on every launch.
            if (info.id == -1) info.id = NativeNotifications.RandomId();
            string key = builtPrefsPrefix + info.id;
            if (Prefs.HasKey(key)) return;
            Prefs.SetString(key, "1");
            NextFrameCall.SavePrefs();
        }
        var text = SelectText(SystemLanguage());
        if (text == null)
        {
            Engine.Log.Error("NotificationBuilder: localized text for not found.");
            return;
        }
        info.TargetTime(NativeNotifications.MinutesAfterNextMidnight(Time.Now, info.targetTime));
        info.title = text.title;
        info.message = text.message;
        info.Build();
    }

    public LocalizedNotify? SelectText(Languages.Language language)
        => localizedText.FirstOrDefault(t => t.lang == language)
            ?? localizedText.FirstOrDefault(t => t.lang == Languages.Language.English)
            ?? localizedText.FirstOrDefault();

    /// <summary>The device's language, whatever language the game shows.</summary>
    public static Languages.Language SystemLanguage() => Languages.DetectLanguage(checkAvailable: false);
}
