using System.Net;
using System.Net.Http.Headers;
using System.Security.Cryptography;

namespace Engine;

/// <summary>How addresses appear in log lines: scheme, host and path only, so query values never reach a log.</summary>
public static class LogText
{
    public static string Address(string url)
    {
        if (Uri.TryCreate(url, UriKind.Absolute, out var u) && (u.Scheme == Uri.UriSchemeHttp || u.Scheme == Uri.UriSchemeHttps))
            return u.Scheme + "://" + u.Authority + u.AbsolutePath;
        int cut = url.IndexOfAny(new[] { '?', '#' });
        return cut < 0 ? url : url[..cut];
    }
}
