using System.Text.Json;
using System.Text.RegularExpressions;

namespace Engine;

/// <summary>
/// The bundle cache: <c>&lt;temporary cache&gt;/BundleCache/&lt;safe name&gt;/&lt;version hash&gt;/data</c>. A bundle enters
/// it only whole and checked (the download is renamed onto <c>data</c>), so whatever is at a version's path is a
/// complete bundle. A bundle's name is the last segment of its address; a name outside [A-Za-z0-9._-]{1,64} (or
/// "." or "..") is stored under its SHA-256 in hex instead, so no name can reach outside the cache.
/// </summary>
public sealed partial class BundleCache
{
    public const string DataFile = "data";

    public string Root { get; }

    internal BundleCache(string root) { Root = root; }

    [GeneratedRegex("^[A-Za-z0-9._-]{1,64}$")]
    private static partial Regex SafePattern();

    public static string SafeName(string name)
        => SafePattern().IsMatch(name) && name is not ("." or "..") ? name : Sha256Hex.Of(System.Text.Encoding.UTF8.GetBytes(name));

    /// <summary>The bundle name an address stands for: its last path segment (query and fragment left out).</summary>
    public static string NameFromUrl(string url)
    {
        string path = Uri.TryCreate(url, UriKind.Absolute, out var u) && !u.IsFile ? Uri.UnescapeDataString(u.AbsolutePath) : url;
        int cut = path.IndexOfAny(new[] { '?', '#' });
        if (cut >= 0 && u == null) path = path[..cut];
        path = path.TrimEnd('/');
        return path[(path.LastIndexOf('/') + 1)..];
    }

    public string FolderFor(string name) => Path.Combine(Root, SafeName(name));

    public string PathFor(string name, VersionHash hash) => Path.Combine(FolderFor(name), hash.ToString(), DataFile);

    public bool IsCached(string name, VersionHash hash) => File.Exists(PathFor(name, hash));

    /// <summary>Removes every cached version of the bundle but <paramref name="keep"/>.</summary>
    public void ClearOthers(string name, VersionHash keep)
    {
        string folder = FolderFor(name);
        if (!Directory.Exists(folder)) return;
        string kept = keep.ToString();
        foreach (var d in SafeList(() => Directory.GetDirectories(folder)))
            if (Path.GetFileName(d) != kept) Remove(d);
    }

    /// <summary>Removes every cached version of the bundle.</summary>
    public void ClearAll(string name) => Remove(FolderFor(name));

    /// <summary>Removes one cached version (a refused or damaged entry).</summary>
    public void Clear(string name, VersionHash hash) => Remove(Path.GetDirectoryName(PathFor(name, hash))!);

    private static string[] SafeList(Func<string[]> list)
    {
        try { return list(); }
        catch (IOException) { return Array.Empty<string>(); }
        catch (UnauthorizedAccessException) { return Array.Empty<string>(); }
    }

    private static void Remove(string folder)
    {
        try { if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning("Bundle cache: '" + folder + "' could not be removed: " + e.Message);
        }
    }
}

/// <summary>Bundles of the current run: requests through the cache, files opened directly, the cache itself.</summary>
public static class Bundles
{

    private sealed class CacheModule(BundleCache cache) { public readonly BundleCache Cache = cache; }

    internal static BundleCache CacheOf(EngineContext ctx)
        => ctx.GetModule(c => new CacheModule(new BundleCache(Path.Combine(c.Paths.TemporaryCache, "BundleCache")))).Cache;

    public static BundleCache Cache => CacheOf(EngineContext.Current);

    /// <summary>
    /// Asks for the bundle at <paramref name="url"/> in version <paramref name="hash"/>. <paramref name="crc"/> 0
    /// skips the CRC check; a given <paramref name="sha256"/> is always checked. <paramref name="configure"/> may set
    /// the download's headers and time-outs before it is sent.
    /// </summary>
    public static BundleRequest Request(string url, VersionHash hash, uint crc = 0, string? sha256 = null, Action<WebRequest>? configure = null)
    {
        var ctx = EngineContext.Current;
        ctx.CheckMainThread();
        return new BundleRequest(ctx, url, hash, crc, sha256, configure);
    }

    public static bool IsCached(string url, VersionHash hash) => Cache.IsCached(BundleCache.NameFromUrl(url), hash);

    /// <summary>Opens a bundle file off the main thread; the operation's bundle is null (and one error line logged) when refused.</summary>
    public static BundleLoadOp LoadFromFileAsync(string path)
    {
        var ctx = EngineContext.Current;
        ctx.CheckMainThread();
        return OpenAsync(ctx, path, reason => Log.Error("Bundle file '" + Path.GetFileName(path) + "' refused (" + reason + ")"));
    }

    internal static BundleLoadOp OpenAsync(EngineContext ctx, string path, Action<string> refused)
    {
        var op = new BundleLoadOp();
        ctx.Background.Begin();
        _ = Task.Run(() =>
        {
            BundleArchive? archive = null;
            string reason = "";
            try { archive = BundleArchive.Open(path); }
            catch (BundleFormatException e) { reason = e.Message; }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
            {
                reason = "cannot be read: " + e.Message;
            }
            catch (Exception e)
            {
                // Whatever the archive did, the operation completes and the bundle is refused.
                reason = "unreadable: " + e.GetType().Name + " - " + e.Message;
            }
            ctx.MainThreadQueue.Post(() =>
            {
                if (archive != null) op.Bundle = new Bundle(ctx, archive);
                else refused(reason);
                op.Complete();
            });
            ctx.Background.End();
        });
        return op;
    }

    internal static BundleManifest? ParseManifest(byte[] bytes, string where)
    {
        try { return BundleManifest.Checked(JsonSerializer.Deserialize(bytes, BundleJson.Default.BundleManifest), where); }
        catch (JsonException e)
        {
            Log.Error("Bundle '" + where + "': the manifest is malformed: " + e.Message);
            return null;
        }
    }
}
