using System.Text.Json;
using System.Text.RegularExpressions;

namespace Engine;

/// <summary>
/// A bundle asked for by address and version: served from the cache when it holds that version (progress 1, no
/// network access), otherwise downloaded, checked, committed to the cache and opened. Polled like a web request;
/// a routine can yield it.
///
/// Outcomes: <see cref="WebResult.Success"/> with a <see cref="Bundle"/>; <see cref="WebResult.Success"/> with no
/// bundle when the body arrived whole but is not an acceptable bundle (checksum, SHA-256 or format; nothing enters
/// the cache then); or the web request's failure.
/// </summary>
public sealed class BundleRequest : IYieldInstruction
{
    private readonly EngineContext ctx;
    private WebRequest? web;
    private bool opening;

    public string Url { get; }
    public string Name { get; }
    public VersionHash Hash { get; }
    /// <summary>True when the cache held the version when the request was made (no network access).</summary>
    public bool FromCache { get; }

    public bool IsDone { get; private set; }
    public WebResult Result { get; private set; }
    public string Error { get; private set; } = "";
    public Bundle? Bundle { get; private set; }

    public float Progress => IsDone ? (Result == WebResult.Success ? 1f : web?.Progress ?? 0f) : FromCache ? 1f : web?.Progress ?? 0f;
    public int ResponseCode => web?.ResponseCode ?? 0;
    public long DownloadedBytes => web?.DownloadedBytes ?? 0;
    public long? ContentLength => web?.ContentLength;
    public IReadOnlyDictionary<string, string> ResponseHeaders => web?.ResponseHeaders ?? new Dictionary<string, string>();

    public bool KeepWaiting => !IsDone;

    /// <summary>Raised once on the main thread when the request is done.</summary>
    public event Action<BundleRequest>? Completed;

    internal BundleRequest(EngineContext ctx, string url, VersionHash hash, uint crc, string? sha256, Action<WebRequest>? configure)
    {
        this.ctx = ctx;
        Url = url;
        Name = BundleCache.NameFromUrl(url);
        Hash = hash;
        var cache = Bundles.CacheOf(ctx);
        string path = cache.PathFor(Name, hash);
        FromCache = File.Exists(path);
        if (FromCache)
        {
            Open(path, fromCache: true);
            return;
        }
        web = WebRequest.Download(url, path);
        web.ExpectedCrc = crc;
        web.ExpectedSha256 = sha256;
        // The archive is checked before the rename, so a refused bundle never becomes a cached one.
        web.Verifier = part =>
        {
            try { BundleArchive.Open(part).Dispose(); return null; }
            catch (BundleFormatException e) { return "not an acceptable bundle: " + e.Message; }
        };
        configure?.Invoke(web);
        web.Completed += OnDownloaded;
        web.Send();
    }

    private void OnDownloaded(WebRequest w)
    {
        if (w.Result == WebResult.DataError)
        {
            Log.Error("Bundle '" + Name + "' refused (" + w.Error + "): " + LogText.Address(Url));
            Finish(WebResult.Success, w.Error, null);
            return;
        }
        if (w.Result != WebResult.Success)
        {
            Finish(w.Result, w.Error, null);
            return;
        }
        Bundles.CacheOf(ctx).ClearOthers(Name, Hash);
        Open(w.Destination!, fromCache: false);
    }

    private void Open(string path, bool fromCache)
    {
        opening = true;
        var op = Bundles.OpenAsync(ctx, path, refused: reason =>
        {
            // A cached version that no longer opens is damaged: it is dropped, so the next request downloads again.
            if (fromCache) Bundles.CacheOf(ctx).Clear(Name, Hash);
            Log.Error("Bundle '" + Name + "' refused (" + reason + ")" + (fromCache ? " and removed from the cache" : ""));
        });
        op.Completed += o =>
        {
            var opened = ((BundleLoadOp)o).Bundle;
            Finish(WebResult.Success, opened == null ? "The bundle could not be opened" : "", opened);
        };
    }

    /// <summary>Stops a download; a cached bundle being opened still completes.</summary>
    public void Abort()
    {
        if (!opening) web?.Abort();
    }

    private void Finish(WebResult result, string error, Bundle? bundle)
    {
        if (IsDone) return;
        IsDone = true;
        Result = result;
        Error = error;
        Bundle = bundle;
        var h = Completed;
        Completed = null;
        Listeners.Raise(h, this, "BundleRequest.Completed");
    }
}
