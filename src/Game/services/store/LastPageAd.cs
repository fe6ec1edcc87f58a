using System.Text.Json;
using Engine;
using Vumo.AppStore;

namespace Vumo.ADS;

/// <summary>
/// The last-page house advert of the ad SDK, shown when no paid advert is there. At start the cached advert (when it
/// is under two days old, or the network is away); otherwise the maker's default advert, then the first application
/// of the running application's developer page, read from the store, becomes the house advert and is cached.
/// Every failure keeps what is installed.
/// </summary>
public static class LastPageAd
{
    public const string cacheFileName = "LastPageAdTargetInfo.json";
    public const string updateTimeStampPref = "LastPageAdTaregetUpdaeTime";

    private sealed class State
    {
        public LastPageAdContent? content;
        public string? iconPath;
        public Action? contentChanged;
        public AccountInfo? account;
        public ApplicationInfoLoader? loader;
    }

    private static State S => RunState<State>.Current;

    /// <summary>The content installed on the main manager, or null before the start.</summary>
    public static LastPageAdContent? content => S.content;
    /// <summary>The cached icon file of the content, once downloaded.</summary>
    public static string? iconPath => S.iconPath;

    /// <summary>Raised when new content is installed (and again when its icon is cached).</summary>
    public static event Action? ContentChanged
    {
        add => S.contentChanged += value;
        remove => S.contentChanged -= value;
    }

    private static RuntimePlatform Platform => Utils.GetTargetPlatform();

    /// <summary>Installs the advert (see the class); the store is asked at most every two days.</summary>
    public static void Init()
    {
        if (!Utils.HasTimePassed(updateTimeStampPref, 2) || Application.InternetReachability == NetworkReachability.NotReachable)
            if (TryInitFromCache()) return;
        Install(LastPageAdContent.Default(Platform));
        var current = ApplicationInfo.GetCurrent();
        if (current == null)
        {
            VumoDebug.ADS.Warning("Last Page Ad init failed: AppStore info of current Application not found");
            return;
        }
        if (string.IsNullOrEmpty(current.artistId))
        {
            VumoDebug.ADS.Warning("Last Page Ad init failed: Acount ID for current Application not found");
            return;
        }
        var account = new AccountInfo(Platform, OnMostImportantAppLoaded);
        S.account = account;
        account.LoadMostImportantApp(current.artistId);
    }

    private static void OnMostImportantAppLoaded(string? appId)
    {
        S.account = null;
        if (string.IsNullOrEmpty(appId))
        {
            VumoDebug.ADS.Warning("Last Page Ad init failed: Target Application ID not found");
            TryInitFromCache();
            return;
        }
        var platform = Platform;
        var language = Languages.GetSystemLanguage();
        var target = new ApplicationInfo();
        string url;
        if (platform == RuntimePlatform.iOS)
        {
            target.trackId = appId;
            url = ApplicationInfoLoader.GetiOSAppInfoURLById(appId, language);
        }
        else
        {
            target.bundleId = appId;
            url = ApplicationInfoLoader.GetAndroidAppInfoURL(appId, language);
        }
        var loader = new ApplicationInfoLoader(platform, OnApplicationInfoLoaded) { info = target };
        S.loader = loader;
        loader.LoadAppInfo(url);
    }

    private static void OnApplicationInfoLoaded(ApplicationInfo? target)
    {
        S.loader = null;
        if (target == null)
        {
            VumoDebug.ADS.Warning("Last Page Ad init failed: Target Application Info not loaded");
            TryInitFromCache();
            return;
        }
        string? destination = LastPageAdContent.Destination(target, Platform, out string? why);
        if (destination == null)
        {
            VumoDebug.ADS.Warning("Last Page Ad init failed: " + why);
            TryInitFromCache();
            return;
        }
        target.description = ApplicationInfoLoader.ShortText(target.description);
        var made = new LastPageAdContent
        {
            headline = target.trackName,
            adText = target.description,
            destinationURL = destination,
            imageURL = target.imageURL,
            iconURL = target.artworkUrl100,
        };
        Utils.SetCurrentTimeToPref(updateTimeStampPref);
        try
        {
            Install(made);
            StoreInformation.WriteCacheFile(cacheFileName, made.ToJson(), "Save Last Page Ad Content to cache");
        }
        catch (Exception e)
        {
            Utils.LogException(e, "Save Last Page Ad Content to cache");
        }
        if (made.iconURL.Length > 0)
            StoreInformation.CacheIcon(made.iconURL, path =>
            {
                if (path == null || !ReferenceEquals(S.content, made)) return;
                S.iconPath = path;
                Install(made, path);
            });
    }

    /// <summary>Installs the cached advert; false when there is none or it cannot be read (one line).</summary>
    public static bool TryInitFromCache()
    {
        string path = Path.Combine(Application.TemporaryCachePath, cacheFileName);
        if (!File.Exists(path)) return false;
        try
        {
            var cached = LastPageAdContent.FromJson(File.ReadAllText(path));
            if (cached.destinationURL.Length == 0) return false;
            // The destination is opened outside the game: only a web page is taken.
            if (!StoreInformation.IsFetchable(cached.destinationURL)) throw new JsonException("the destination is not an https address");
            Install(cached);
            VumoDebug.ADS.Log("Last Page Ad init from cache");
            return true;
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
        {
            Engine.Log.Warning("Read Last Page Ad Content from Cache: " + e.Message);
            return false;
        }
    }

    private static void Install(LastPageAdContent c, string? iconFile = null)
    {
        var s = S;
        s.content = c;
        if (iconFile == null) s.iconPath = null;
        AdsManager.current?.SetLastPageAdContent(c.ToSdk(iconFile));
        Listeners.Raise(s.contentChanged, "LastPageAd.ContentChanged");
    }
}
