using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using System.Text.RegularExpressions;
using Engine;

namespace Vumo.AppStore;

/// <summary>The house advert on the last page: built from a store record, with a destination made of checked parts.</summary>
public sealed class LastPageAdContent
{
    public string headline = "";
    public string adText = "";
    public string destinationURL = "";
    public string imageURL = "";
    public string iconURL = "";

    public const string androidStore = "https://play.google.com/store/apps/details?id=";
    public const string iosStore = "https://apps.apple.com/app/id";
    public const int maxText = 90;

    public static LastPageAdContent? From(StoreInformation.Record record, RuntimePlatform platform)
    {
        string destination = platform == RuntimePlatform.iOS
            ? (record.trackId.Length > 0 ? iosStore + Uri.EscapeDataString(record.trackId) : "")
            : (record.bundleId.Length > 0 ? androidStore + Uri.EscapeDataString(record.bundleId) : "");
        if (destination.Length == 0) return null;
        return new LastPageAdContent
        {
            headline = Cut(record.trackName),
            adText = Cut(record.description),
            destinationURL = destination,
            imageURL = record.artworkUrl100,
            iconURL = record.artworkUrl100,
        };
    }

    private static string Cut(string text) => text.Length > maxText ? text[..maxText] : text;
}
