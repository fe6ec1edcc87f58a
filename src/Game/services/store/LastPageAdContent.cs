using System.Text;
using System.Text.Json;
using Engine;
using Vumo.AppStore;

namespace Vumo.ADS;

/// <summary>
/// The content of the last-page house advert, as the ad SDK takes it (JSON keys in this order): built from a store
/// record, its destination made of checked parts with the referral parameters.
/// </summary>
public sealed class LastPageAdContent
{
    public string headline = "";
    public string adText = "";
    public string destinationURL = "";
    public string imageURL = "";
    public string iconURL = "";

    public const string androidReferrer = "utm_source%3DVumoTargetAd%26utm_medium%3Dvumo_lastpage%26utm_campaign%3D";

    /// <summary>The maker's own advert, shown until a house advert is built: its developer page on the platform's store.</summary>
    public static LastPageAdContent Default(RuntimePlatform platform)
    {
        var s = VumoSettings.settings;
        return new LastPageAdContent
        {
            headline = s.maker_developer_name,
            adText = s.maker_tagline,
            destinationURL = platform == RuntimePlatform.Android ? s.maker_android_developer_page : s.maker_ios_developer_page,
            imageURL = s.maker_ad_image_url,
            iconURL = s.maker_ad_icon_url,
        };
    }

    /// <summary>
    /// The destination for a target application: on Android its app page with the referrer; on iOS its app page, or
    /// the short link carrying it when the package id is known. Null with the reason when the ids needed are missing
    /// or not of the stores' form; values are URL-encoded where they enter a query.
    /// </summary>
    public static string? Destination(ApplicationInfo target, RuntimePlatform platform, out string? why)
    {
        why = null;
        var s = VumoSettings.settings;
        if (platform == RuntimePlatform.iOS)
        {
            if (!ApplicationInfo.IsStoreId(target.trackId))
            {
                why = target.trackId.Length == 0 ? "Target Application store ID is empty" : "Target Application store ID is not a number";
                return null;
            }
            string appPage = s.store_ios_url + "/us/app/id" + target.trackId;
            if (target.bundleId.Length == 0) return appPage;
            if (!ApplicationInfo.IsPackageId(target.bundleId)) { why = "Target Application bundle ID is not well formed"; return null; }
            string campaign = ApplicationInfo.GetCurrent()?.trackId ?? "";
            if (!ApplicationInfo.IsStoreId(campaign)) campaign = "";
            return s.store_dynamic_link_prefix + target.trackId + s.store_dynamic_link_domain + "/"
                + "?link=" + appPage
                + "&ibi=" + Uri.EscapeDataString(target.bundleId)
                + "&isi=" + target.trackId
                + "&utm_source=VumoTargetAd&utm_medium=vumo_lastpage"
                + "&utm_campaign=" + campaign
                + "&efr=1";
        }
        if (target.bundleId.Length == 0) { why = "Target Application bundle ID is empty"; return null; }
        if (!ApplicationInfo.IsPackageId(target.bundleId)) { why = "Target Application bundle ID is not well formed"; return null; }
        return s.store_android_url + "/store/apps/details?id=" + Uri.EscapeDataString(target.bundleId)
            + "&referrer=" + androidReferrer + Uri.EscapeDataString(Utils.GetApplicationBundle(platform));
    }

    public string ToJson()
    {
        return StoreInformation.Json(w =>
        {
            w.WriteStartObject();
            w.WriteString(nameof(headline), headline);
            w.WriteString(nameof(adText), adText);
            w.WriteString(nameof(destinationURL), destinationURL);
            w.WriteString(nameof(imageURL), imageURL);
            w.WriteString(nameof(iconURL), iconURL);
            w.WriteEndObject();
        });
    }

    /// <summary>Reads the content; a key of another type stays empty. Throws <see cref="JsonException"/> when it is not a JSON object.</summary>
    public static LastPageAdContent FromJson(string json)
    {
        try
        {
            return Read(json);
        }
        catch (InvalidOperationException e)
        {
            // A key holding half a surrogate pair cannot be compared with a name.
            throw new JsonException("a key cannot be read (" + e.Message + ")", e);
        }
    }

    private static LastPageAdContent Read(string json)
    {
        using var doc = JsonDocument.Parse(json, new JsonDocumentOptions { MaxDepth = 8 });
        var r = doc.RootElement;
        if (r.ValueKind != JsonValueKind.Object) throw new JsonException("not a JSON object");
        // A text holding half a surrogate pair has no string form and reads as empty.
        string Get(string k) => r.TryGetProperty(k, out var v) && Engine.JsonText.TryGetString(v, out var text) ? text : "";
        return new LastPageAdContent
        {
            headline = Get(nameof(headline)), adText = Get(nameof(adText)), destinationURL = Get(nameof(destinationURL)),
            imageURL = Get(nameof(imageURL)), iconURL = Get(nameof(iconURL)),
        };
    }

    /// <summary>The content as the simulated SDK shows it.</summary>
    public LastPageAdInfo ToSdk(string? iconFile = null) => new(headline, adText, destinationURL, imageURL, iconURL, iconFile);
}
