using System.Collections;
using Engine;
using Vumo.SceneManagement;

namespace Vumo.Localization;

/// <summary>
/// Loads the text table of one language: from the built-in text resource at its path, or, for an https path,
/// from its cache file, else downloaded and then cached. A table that does not arrive (or does not read) is
/// taken from the built-in resource of the same name.
/// </summary>
public class LoadableLangText : LoadableObject
{
    public const string cacheFolder = "/CachedText/";

    /// <summary>Called with the table or none, whether it succeeded, and the language asked for.</summary>
    public delegate void LoadResult(LocalizationText? result, bool success, Languages.Language lang);

    public TextFormat format;
    public Languages.Language targetLang;
    public LoadResult? onDone;
    public LocalizationText? result;

    // For an https path: the built-in resource of the same name, used instead of a download.
    private readonly string resourceIdentifier;

    public LoadableLangText(PathInfo path, TextFormat format, LoadResult? onDone, Languages.Language targetLang = Languages.Language.None)
        : base(path?.PathResource(targetLang) ?? "")
    {
        resourceIdentifier = path?.PathResource(targetLang, force_local: true) ?? "";
        if (format == TextFormat.none || format == TextFormat.Obsolete)
        {
            VumoDebug.Localization.Error("LoadableLangText are not supported text format " + format);
            return;
        }
        this.format = format;
        this.targetLang = targetLang;
        this.onDone = onDone;
    }

    /// <summary>No size is known, so a ramp that repeats every second.</summary>
    public override float progress => Engine.Time.GameTime % 1f;

    public override IEnumerator? GetInstruction()
    {
        if (format == TextFormat.none) return null;
        return Load();
    }

    private IEnumerator Load()
    {
        if (!IsValidURL())
        {
            if (!LoadFromResources()) Report(null, false);
            yield break;
        }
        if (LoadFromCache(out _)) yield break;
        string address = identifier + LocalizationManager.FileExtension(format);
        using var request = WebRequest.Get(address);
        request.Send();
        while (!request.IsDone) yield return null;
        byte[]? body = request.Result == WebResult.Success ? request.Bytes : null;
        LocalizationText? table = null;
        string? reason = request.Error;
        bool success = body is { Length: > 0 } && LocalizationText.TryParse(body, format, out table, out reason, targetLang.ToString());
        if (!success)
        {
            // The game goes on with the table it was shipped with.
            VumoDebug.Localization.Warning("LoadableLangText: " + LogText.Address(address) + " did not arrive (" + reason + "); the built-in table " + resourceIdentifier + " is used");
            if (!LoadFromResources(resourceIdentifier)) Report(null, false);
            yield break;
        }
        result = table;
        Report(table, true);
        yield return null;
        WriteCache(body!);
    }

    /// <summary>Writes a downloaded table beside its cache path and moves it over, so a cache file is always whole.</summary>
    private void WriteCache(byte[] body)
    {
        string? path = GetCachePath(identifier);
        if (path == null) return;
        try
        {
            SafeFile.WriteAllBytes(path, body);
        }
        catch (Exception e)
        {
            Utils.LogException(e, "LoadableLangText: Write cache error:");
        }
    }

    /// <summary>True when the table was read from the built-in text resource at the identifier.</summary>
    public bool LoadFromResources() => LoadFromResources(identifier);

    private bool LoadFromResources(string path)
    {
        try
        {
            var asset = Assets.Load<TextAsset>(path);
            if (asset == null) return false;
            if (!LocalizationText.TryParse(asset.Bytes, format, out var table, out var reason, targetLang.ToString()))
            {
                VumoDebug.Localization.Warning("LoadableLangText: the text table " + path + " could not be read: " + reason);
                return false;
            }
            result = table;
            Report(table, true);
            return true;
        }
        catch (Exception e)
        {
            Utils.LogException(e, "LoadableLangText: could not read resources " + path + "\n");
            return false;
        }
    }

    /// <summary>True when the table was read from the cache file; a cache file that does not read is deleted.</summary>
    public bool LoadFromCache(out string? cachedPath)
    {
        cachedPath = GetCachePath(identifier);
        if (cachedPath == null || !File.Exists(cachedPath)) return false;
        byte[] content = Array.Empty<byte>();
        try { content = File.ReadAllBytes(cachedPath); }
        catch (Exception e) { Utils.LogException(e, "LoadableLangText: Read cache error:"); }
        if (content.Length > 0 && LocalizationText.TryParse(content, format, out var table, out _, targetLang.ToString()))
        {
            result = table;
            Report(table, true);
            return true;
        }
        try { File.Delete(cachedPath); }
        catch (Exception e) { Utils.LogException(e, "LoadableLangText: Delete cache error:"); }
        return false;
    }

    /// <summary>
    /// The cache file for an address: the temporary cache folder, "/CachedText/", the address's last segment and
    /// the application version, ".t". None when the folder cannot be made.
    /// </summary>
    public static string? GetCachePath(string url)
    {
        try
        {
            string folder = Application.TemporaryCachePath + cacheFolder;
            Directory.CreateDirectory(folder);
            string name = url ?? "";
            int slash = name.LastIndexOf('/');
            if (slash >= 0) name = name[(slash + 1)..];
            // The address and the version become one file name in the cache folder, never a path elsewhere.
            return folder + SafeFiles.SafeName(name + Application.Version + ".t", "table.t");
        }
        catch (Exception e)
        {
            Utils.LogException(e, "LoadableLangText");
            return null;
        }
    }

    // A throwing listener must not leave the loader half done.
    private void Report(LocalizationText? table, bool success)
    {
        try { onDone?.Invoke(table, success, targetLang); }
        catch (Exception e) { Utils.LogException(e, "LoadableLangText"); }
    }
}
