using System.Globalization;

namespace Engine;

/// <summary>A 128-bit content hash, written as 32 lower-case hexadecimal digits.</summary>
public readonly record struct Hash128(ulong High, ulong Low)
{
    public override string ToString() => High.ToString("x16", CultureInfo.InvariantCulture) + Low.ToString("x16", CultureInfo.InvariantCulture);

    public static bool TryParse(string? text, out Hash128 hash)
    {
        hash = default;
        if (text is not { Length: 32 }) return false;
        if (!ulong.TryParse(text.AsSpan(0, 16), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out ulong high)
            || !ulong.TryParse(text.AsSpan(16), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out ulong low))
            return false;
        hash = new Hash128(high, low);
        return true;
    }
}

/// <summary>
/// Downloaded bundles kept on disk by name and version: "&lt;cache&gt;/Bundles/&lt;name&gt;/&lt;version hash&gt;/".
/// Names are single safe path segments; any other name is refused with a warning and touches nothing.
/// </summary>
public static class BundleCache
{
    public const string FolderName = "Bundles";

    private static string Root => Path.Combine(EngineContext.Current.Paths.TemporaryCache, FolderName);

    private static bool SafeName(string name)
        => name.Length > 0 && name != "." && name != ".." && name.All(c => char.IsAsciiLetterOrDigit(c) || c is '.' or '_' or '-');

    /// <summary>The folder of one cached version, made when missing; null for a name that is not a safe segment.</summary>
    public static string? VersionFolder(string name, Hash128 version)
    {
        if (!SafeName(name))
        {
            Log.Warning("Bundle cache: '" + name + "' is not a bundle name.");
            return null;
        }
        return AppPaths.Ensure(Path.Combine(Root, name, version.ToString()));
    }

    /// <summary>The versions cached for the name, in no particular order.</summary>
    public static IReadOnlyList<Hash128> CachedVersions(string name)
    {
        var result = new List<Hash128>();
        if (!SafeName(name)) return result;
        string folder = Path.Combine(Root, name);
        if (!Directory.Exists(folder)) return result;
        foreach (var dir in Directory.EnumerateDirectories(folder))
            if (Hash128.TryParse(Path.GetFileName(dir), out var h)) result.Add(h);
        return result;
    }

    /// <summary>Deletes every cached version of the name except <paramref name="keep"/>; returns how many went.</summary>
    public static int ClearOtherVersions(string name, Hash128 keep)
    {
        if (!SafeName(name))
        {
            Log.Warning("Bundle cache: '" + name + "' is not a bundle name; nothing was removed.");
            return 0;
        }
        int removed = 0;
        foreach (var version in CachedVersions(name))
        {
            if (version == keep) continue;
            try
            {
                Directory.Delete(Path.Combine(Root, name, version.ToString()), recursive: true);
                removed++;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Warning("Bundle cache: version " + version + " of '" + name + "' could not be removed: " + e.Message);
            }
        }
        return removed;
    }
}
