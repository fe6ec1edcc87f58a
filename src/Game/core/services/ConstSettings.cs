using System.Globalization;
using Engine;
using Vumo.AppStore;

namespace Vumo;

/// <summary>Application constants and store links.</summary>
public static class ConstSettings
{
    /// <summary>The framework's version, shown in the developer menu's build information.</summary>
    public const string version = "7.9.6";
    /// <summary>Folder of cached promotion icons.</summary>
    public const string cacheIconsFolder = "VumoPromo";
    /// <summary>The iOS store's application page, followed by the numeric store id.</summary>
    public const string iosStorePagePrefix = "https://apps.apple.com/app/id";
    public const string androidStorePagePrefix = "market://details?id=";
    /// <summary>Host of the iOS short links; placeholder until the maker's link host is configured.</summary>
    public const string shortLinkHost = "https://link.vumo.example";
    // The maker's data-server addresses; nothing reads them. Placeholders.
    public const string dataServerUrl = "https://data.vumo.example/";
    public const string dataServerAltUrl = "https://data-alt.vumo.example/";
    public const string dataServerStatsUrl = "https://stats.vumo.example/";

    /// <summary>The store identifier of this application on the running platform.</summary>
    public static string GetApplicationAlias() => GetApplicationAlias(Utils.GetTargetPlatform());

    /// <summary>
    /// The store identifier on a platform: the application identifier, except on iOS, where it is the store's
    /// numeric id from the store information of this application (empty when that is unknown).
    /// </summary>
    public static string GetApplicationAlias(RuntimePlatform platform)
    {
        string bundle = Utils.GetApplicationBundle(platform);
        if (platform != RuntimePlatform.iOS) return bundle;
        var info = ApplicationInfo.GetCurrent();
        if (info == null || info.bundleId != bundle || string.IsNullOrEmpty(info.trackId)) return "";
        // The id comes from a downloaded record and ends up in links opened outside the game: digits only.
        if (!info.trackId.All(char.IsAsciiDigit))
        {
            Engine.Log.Warning("ConstSettings: the store id of " + bundle + " is not numeric and was ignored.");
            return "";
        }
        return info.trackId;
    }

    /// <summary>The store page of an application; empty on the desktop, which has no store.</summary>
    public static string GetMarketURL(string app_alias)
    {
        if (app_alias == null || app_alias.Length < 2)
        {
            Engine.Log.Error("ConstSettings: GetMarketURL( app_alias ) is empty");
            return "";
        }
        return Utils.GetTargetPlatform() switch
        {
            RuntimePlatform.Desktop => "",
            RuntimePlatform.iOS => iosStorePagePrefix + app_alias,
            _ => androidStorePagePrefix + app_alias,
        };
    }

    /// <summary>
    /// The store page with referral parameters. The caller's values are URL-encoded where they are inserted; the
    /// fixed, already encoded referral text and the embedded store page stay as the store expects them.
    /// </summary>
    public static string GetUTMLink(string app_alias, string utm_source, string utm_medium = "", string utm_campaign = "", string bundleName = "")
    {
        string page = GetMarketURL(app_alias);
        if (page.Length == 0 || string.IsNullOrEmpty(utm_source)) return page;
        switch (Utils.GetTargetPlatform())
        {
            case RuntimePlatform.iOS:
            {
                var link = shortLinkHost + "/?link=" + iosStorePagePrefix + app_alias;
                if (!string.IsNullOrEmpty(bundleName)) link += "&ibi=" + Encode(bundleName) + "&isi=" + Encode(app_alias);
                link += "&utm_source=" + Encode(utm_source);
                if (!string.IsNullOrEmpty(utm_medium)) link += "&utm_medium=" + Encode(utm_medium);
                if (!string.IsNullOrEmpty(utm_campaign)) link += "&utm_campaign=" + Encode(utm_campaign);
                return link + "&efr=1";
            }
            case RuntimePlatform.Android:
            {
                var link = page + "&referrer=utm_source%3D" + Encode(utm_source);
                if (!string.IsNullOrEmpty(utm_medium)) link += "%26utm_medium%3D" + Encode(utm_medium);
                if (!string.IsNullOrEmpty(utm_campaign)) link += "%26utm_campaign%3D" + Encode(utm_campaign);
                return link;
            }
            default:
                return page;
        }
    }

    private static string Encode(string value) => Uri.EscapeDataString(value);

    /// <summary>
    /// Opens a store link. This build runs on a desktop, which has no store app: a link for the Android store app
    /// ("market://details?…") opens the same page on the store's web site, query and referrer kept; any other link
    /// goes to the browser as it is.
    /// </summary>
    public static bool OpenStoreLink(string link)
    {
        if (string.IsNullOrEmpty(link)) return false;
        if (link.StartsWith(androidStorePagePrefix, StringComparison.OrdinalIgnoreCase))
            link = VumoSettings.settings.store_android_url + "/store/apps/details?id=" + link[androidStorePagePrefix.Length..];
        return Application.OpenUrl(link);
    }

    /// <summary>This application's store page, referred from itself.</summary>
    public static string GetApplicationMarketURL()
        => GetUTMLink(GetApplicationAlias(), "OpenSelf", "vumo_referral", "", Utils.GetApplicationBundle(Utils.GetTargetPlatform()));

    /// <summary>The number of the application's version text.</summary>
    public static uint GetVersionNumber() => GetVersionNumber(Application.Version);

    /// <summary>
    /// The decimal digits of a version text joined and read as a number ("1.10.2" gives 1102); 1 when there are
    /// none, when the number does not fit, or for an empty text. Bundle cache folders are named by it, so
    /// different texts that join to the same digits share a number.
    /// </summary>
    public static uint GetVersionNumber(string? version_str)
    {
        if (string.IsNullOrEmpty(version_str)) return 1;
        var digits = new string(version_str.Where(char.IsAsciiDigit).ToArray());
        return uint.TryParse(digits, NumberStyles.None, CultureInfo.InvariantCulture, out uint n) ? n : 1;
    }

    /// <summary>
    /// The file of a cached promotion icon: the icon folder, the alias up to its first "/", and ".png". An alias
    /// part that is not a plain name (letters, digits, '.', '_', '-', and no "..") gives null, since it could
    /// point outside the folder.
    /// </summary>
    public static string? GetStorageIconPath(string? alias)
    {
        if (string.IsNullOrEmpty(alias)) return null;
        int slash = alias.IndexOf('/');
        string name = slash >= 0 ? alias[..slash] : alias;
        if (name.Length == 0 || name.Contains("..") || !name.All(c => char.IsAsciiLetterOrDigit(c) || c is '.' or '_' or '-'))
        {
            Engine.Log.Warning("ConstSettings: no icon path for the alias '" + alias + "'.");
            return null;
        }
        string folder = Application.PersistentDataPath + "/" + cacheIconsFolder + "/";
        try
        {
            if (!Directory.Exists(folder)) Directory.CreateDirectory(folder);
        }
        catch (Exception e)
        {
            Utils.LogException(e, "Create storage icon");
            return null;
        }
        return folder + name + ".png";
    }
}
