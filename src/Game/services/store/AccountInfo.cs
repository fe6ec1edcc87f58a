using System.Text;
using System.Text.RegularExpressions;
using Engine;

namespace Vumo.AppStore;

/// <summary>
/// Reads a developer page of the store and reports the first application linked there: its package id (Android)
/// or store id (iOS), or null. Only ids of the stores' own form are reported.
/// </summary>
public partial class AccountInfo
{
    /// <summary>Gets the id, or null.</summary>
    public Action<string?>? result;
    public RuntimePlatform platform;

    public AccountInfo(RuntimePlatform platform, Action<string?>? callback)
    {
        this.platform = platform;
        result = callback;
    }

    [GeneratedRegex(@"^store/apps/dev[A-Za-z0-9_?=&%.+\-]{0,200}$")]
    private static partial Regex AndroidAccountPattern();

    /// <summary>An Android developer page path of the store's form ("store/apps/dev" and a plain query).</summary>
    public static bool IsAndroidAccount(string? id) => id != null && AndroidAccountPattern().IsMatch(id);

    /// <summary>The developer page of an account: Android the store's address + "/" + the path + "&amp;hl=en"; iOS "/us/developer/id" + the id.</summary>
    public static string? DeveloperPageURL(string accountId, RuntimePlatform platform)
    {
        if (platform == RuntimePlatform.iOS)
            return ApplicationInfo.IsStoreId(accountId) ? VumoSettings.settings.store_ios_url + "/us/developer/id" + accountId : null;
        return IsAndroidAccount(accountId) ? VumoSettings.settings.store_android_url + "/" + accountId + "&hl=en" : null;
    }

    /// <summary>Reads the developer page of the account; null when the account id is not of the store's form.</summary>
    public WebRequest? LoadMostImportantApp(string accountId)
    {
        string? url = DeveloperPageURL(accountId, platform);
        if (url == null)
        {
            Engine.Log.Warning("Load Account page refused: the account id is not of the store's form.");
            Report(null);
            return null;
        }
        var request = ApplicationInfoLoader.Request(url);
        request.Completed += OnLoaded;
        return request.Send();
    }

    private void OnLoaded(WebRequest? request)
    {
        string? id = null;
        try
        {
            if (request == null) Engine.Log.Warning("Load Account page with NULL operation");
            else if (request.Result != WebResult.Success) Engine.Log.Warning("Load Account page error:" + request.Result + " " + request.Error);
            else id = platform == RuntimePlatform.iOS ? ParseiOS(request.Bytes ?? Array.Empty<byte>()) : ParseAndroid(request.Bytes ?? Array.Empty<byte>());
        }
        finally
        {
            request?.Dispose();
            Report(id);
        }
    }

    private void Report(string? id)
    {
        var callback = result;
        result = null;
        Listeners.Raise(callback, id, "AccountInfo.result");
    }

    private const string AndroidMarker = "<a href=\"/store/apps/details?id=";
    private const string IosMarker = "&quot;targetId&quot;:&quot;";
    private const string IosQuote = "&quot;";

    /// <summary>
    /// The package id of the first application on an Android developer page, searched in the page without its first
    /// 190,000 and last 20,000 bytes; null for a shorter page, no link, or an id not of the store's form.
    /// </summary>
    public static string? ParseAndroid(byte[] page)
    {
        if (page.Length < 210_000) return null;
        string text = Encoding.UTF8.GetString(page, 190_000, page.Length - 210_000);
        int at = text.IndexOf(AndroidMarker, StringComparison.Ordinal);
        if (at <= 0) return null;
        int start = at + AndroidMarker.Length;
        int end = text.IndexOf('"', start);
        if (end < 0) return null;
        string id = text[start..end];
        return ApplicationInfo.IsPackageId(id) ? id : null;
    }

    /// <summary>
    /// The store id of the first application on an iOS developer page, searched in the page without its first 15,000
    /// and last 85,000 bytes: after the first application address of the "us" storefront, the "targetId" value; null
    /// for a shorter page, a missing address or marker, or an id that is not a number.
    /// </summary>
    public static string? ParseiOS(byte[] page)
    {
        if (page.Length < 100_000) return null;
        string text = Encoding.UTF8.GetString(page, 15_000, page.Length - 100_000);
        string appPage = VumoSettings.settings.store_ios_url + "/us/app/";
        int at = text.IndexOf(appPage, StringComparison.Ordinal);
        if (at <= 0) return null;
        int marker = text.IndexOf(IosMarker, at + appPage.Length, StringComparison.Ordinal);
        if (marker < 0) return null;
        int start = marker + IosMarker.Length;
        int end = text.IndexOf(IosQuote, start, StringComparison.Ordinal);
        if (end < 0) return null;
        string id = text[start..end];
        return ApplicationInfo.IsStoreId(id) ? id : null;
    }
}
