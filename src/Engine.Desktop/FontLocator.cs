using System.Diagnostics;

namespace Engine.Desktop;

/// <summary>
/// Finds the TTF the text atlas is built from: the <c>font_path</c> setting, then fontconfig's match for
/// DejaVu Sans, then the usual install paths. Null means raylib's built-in font (Latin only).
/// </summary>
public static class FontLocator
{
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

    public static string? Find(string? configured) => Find(configured, QueryFontconfig, File.Exists, KnownPaths);

    /// <summary>The search itself, with fontconfig and the file system passed in.</summary>
    public static string? Find(string? configured, Func<string?> fontconfig, Func<string, bool> exists, IEnumerable<string> knownPaths)
    {
        if (!string.IsNullOrWhiteSpace(configured))
        {
            if (exists(configured)) return configured;
            Log.Warning("Font '" + configured + "' from the engine settings does not exist; looking for DejaVu Sans instead.");
        }
        var matched = fontconfig()?.Trim();
        if (!string.IsNullOrEmpty(matched) && IsTrueType(matched) && exists(matched)) return matched;
        foreach (var p in knownPaths)
            if (exists(p)) return p;
        return null;
    }

    // fontconfig answers with its best substitute when DejaVu is missing, which may be a bitmap or Type 1
    // font that raylib cannot rasterise.
    private static bool IsTrueType(string path)
        => path.EndsWith(".ttf", StringComparison.OrdinalIgnoreCase) || path.EndsWith(".otf", StringComparison.OrdinalIgnoreCase);

    /// <summary>Asks <c>fc-match</c> for DejaVu Sans; null when fontconfig is missing, fails or takes over 3 s.</summary>
    public static string? QueryFontconfig()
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
            psi.ArgumentList.Add("DejaVu Sans");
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
