using System.Collections.Concurrent;
using System.Diagnostics;

namespace Engine;

/// <summary>
/// Finds the font files text is laid out with: the <c>font_path</c> setting, then fontconfig's match for DejaVu Sans,
/// then the usual install paths. The desktop builds its glyph atlases from the same files, so a string measures the
/// same in a test as on screen.
/// </summary>
public static class FontDiscovery
{
    public const string Family = "DejaVu Sans";

    public static readonly string[] KnownPaths =
    {
        "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf",
        "/usr/share/fonts/TTF/DejaVuSans.ttf",
        "/usr/share/fonts/dejavu/DejaVuSans.ttf",
        "/usr/local/share/fonts/DejaVuSans.ttf",
        "/Library/Fonts/DejaVuSans.ttf",
        "C:\\Windows\\Fonts\\DejaVuSans.ttf",
        "C:\\Windows\\Fonts\\arial.ttf",
    };

    public static readonly string[] KnownBoldPaths =
    {
        "/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/TTF/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/dejavu/DejaVuSans-Bold.ttf",
        "/usr/local/share/fonts/DejaVuSans-Bold.ttf",
        "/Library/Fonts/DejaVuSans-Bold.ttf",
        "C:\\Windows\\Fonts\\DejaVuSans-Bold.ttf",
        "C:\\Windows\\Fonts\\arialbd.ttf",
    };

    // fc-match takes tens of milliseconds; every engine context of the process asks the same question. A caller
    // that asks while a worker's look-up is under way waits for its answer instead of asking fc-match again.
    private static readonly ConcurrentDictionary<string, Lazy<string?>> found = new(StringComparer.Ordinal);

    private static string? Once(string key, Func<string?> find) => found.GetOrAdd(key, _ => new Lazy<string?>(find)).Value;

    /// <summary>The regular face (cached per configured path); null when there is none.</summary>
    public static string? FindRegular(string? configured)
        => Once("regular|" + configured, () => Find(configured, () => QueryFontconfig(Family), IsFontFile, KnownPaths));

    // Only a regular file counts: a FIFO or a device named by the settings would block whoever opens it.
    private static bool IsFontFile(string path) => SafeFiles.IsRegularFile(path, out _);

    /// <summary>
    /// The bold face: beside a configured regular file ("X.ttf" → "X-Bold.ttf"), else fontconfig's "DejaVu Sans:bold"
    /// when it really is a bold file, else the known paths; null when none is found (text is then drawn in a
    /// synthetic bold).
    /// </summary>
    public static string? FindBold(string? configured) => Once("bold|" + configured, () =>
    {
        if (!string.IsNullOrWhiteSpace(configured) && IsFontFile(configured))
        {
            var sibling = Path.Combine(Path.GetDirectoryName(configured) ?? "", Path.GetFileNameWithoutExtension(configured) + "-Bold" + Path.GetExtension(configured));
            return IsFontFile(sibling) ? sibling : null;
        }
        return Find(null, () => QueryFontconfig(Family + ":bold") is { } f && Path.GetFileName(f).Contains("Bold", StringComparison.OrdinalIgnoreCase) ? f : null,
            IsFontFile, KnownBoldPaths);
    });

    /// <summary>The search itself, with fontconfig and the file system passed in.</summary>
    public static string? Find(string? configured, Func<string?> fontconfig, Func<string, bool> exists, IEnumerable<string> knownPaths)
    {
        if (!string.IsNullOrWhiteSpace(configured))
        {
            if (exists(configured)) return configured;
            Log.Warning("Font '" + configured + "' from the engine settings is missing or not a regular file; looking for " + Family + " instead.");
        }
        var matched = fontconfig()?.Trim();
        if (!string.IsNullOrEmpty(matched) && IsTrueType(matched) && exists(matched)) return matched;
        foreach (var p in knownPaths)
            if (exists(p)) return p;
        return null;
    }

    // fontconfig answers with its best substitute when DejaVu is missing, which may be a bitmap or Type 1
    // font that neither the metrics reader nor raylib can use.
    private static bool IsTrueType(string path)
        => path.EndsWith(".ttf", StringComparison.OrdinalIgnoreCase) || path.EndsWith(".otf", StringComparison.OrdinalIgnoreCase);

    /// <summary>Asks <c>fc-match</c> for a pattern; null when fontconfig is missing, fails or takes over 3 s.</summary>
    public static string? QueryFontconfig(string pattern)
    {
        if (OperatingSystem.IsWindows()) return null;
        try
        {
            var psi = new ProcessStartInfo("fc-match")
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
                CreateNoWindow = true,
            };
            psi.ArgumentList.Add("-f");
            psi.ArgumentList.Add("%{file}");
            psi.ArgumentList.Add(pattern);
            using var p = Process.Start(psi);
            if (p == null) return null;
            var output = p.StandardOutput.ReadToEndAsync();
            _ = p.StandardError.ReadToEndAsync();
            if (!p.WaitForExit(3000))
            {
                try { p.Kill(); } catch (InvalidOperationException) { }
                Log.Warning("fc-match did not answer within 3 s.");
                return null;
            }
            return p.ExitCode == 0 && output.Wait(1000) ? output.Result : null;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            return null; // fontconfig not installed
        }
    }
}
