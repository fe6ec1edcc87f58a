using System.Net;
using System.Net.Http.Headers;
using System.Security.Cryptography;

namespace Engine;

/// <summary>Which addresses requests may reach.</summary>
public sealed class NetworkPolicy
{
    /// <summary>Plain http to hosts other than loopback ones (off by default).</summary>
    public bool AllowHttp { get; init; }
    /// <summary>Only loopback hosts (the headless host: tests never reach the outside).</summary>
    public bool LoopbackOnly { get; init; }

    internal void Check(Uri uri, Uri? from)
    {
        bool https = uri.Scheme == Uri.UriSchemeHttps, http = uri.Scheme == Uri.UriSchemeHttp;
        if (!https && !http) throw new RefusedException("Refused address (only https and http): " + LogText.Address(uri.ToString()));
        bool loopback = IsLoopback(uri);
        if (LoopbackOnly && !loopback) throw new RefusedException("Refused address (loopback only here): " + LogText.Address(uri.ToString()));
        if (from != null && from.Scheme == Uri.UriSchemeHttps && http)
            throw new RefusedException("Refused redirect from https to http: " + LogText.Address(uri.ToString()));
        if (http && !loopback && !AllowHttp) throw new RefusedException("Refused insecure address (http): " + LogText.Address(uri.ToString()));
    }

    internal static bool IsLoopback(Uri uri)
        => uri.IsLoopback || (IPAddress.TryParse(uri.DnsSafeHost, out var ip) && IPAddress.IsLoopback(ip));
}
