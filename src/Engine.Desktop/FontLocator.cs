namespace Engine.Desktop;

/// <summary>
/// Finds the TTF the default text atlas is built from. The search is the engine's own (<see cref="FontDiscovery"/>),
/// so the atlas and the text measurements always come from the same file. Null means raylib's built-in font.
/// </summary>
public static class FontLocator
{
    public static string[] KnownPaths => FontDiscovery.KnownPaths;

    public static string? Find(string? configured) => FontDiscovery.FindRegular(configured);

    /// <summary>The search itself, with fontconfig and the file system passed in.</summary>
    public static string? Find(string? configured, Func<string?> fontconfig, Func<string, bool> exists, IEnumerable<string> knownPaths)
        => FontDiscovery.Find(configured, fontconfig, exists, knownPaths);

    /// <summary>Asks <c>fc-match</c> for DejaVu Sans; null when fontconfig is missing, fails or takes over 3 s.</summary>
    public static string? QueryFontconfig() => FontDiscovery.QueryFontconfig(FontDiscovery.Family);
}
