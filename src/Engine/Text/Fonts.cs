using System.Collections.Concurrent;
using System.Diagnostics;

namespace Engine;

/// <summary>The faces one engine run lays text out with, found once per context.</summary>
public sealed class Fonts
{
    /// <summary>The regular face; <see cref="FontMetrics.Fallback"/> when no font file was found.</summary>
    public FontMetrics Regular { get; }
    /// <summary>The bold face; null when there is none (backends then draw a synthetic bold).</summary>
    public FontMetrics? Bold { get; }

    private Fonts(EngineContext ctx)
    {
        var configured = ctx.Settings.font_path;
        var regular = FontDiscovery.FindRegular(configured);
        var metrics = regular == null ? null : FontMetrics.Load(regular);
        if (metrics == null)
            Log.Warning("No usable TrueType font found (looked for " + FontDiscovery.Family + "); text is measured with a fixed advance and drawn in raylib's built-in font.");
        Regular = metrics ?? FontMetrics.Fallback;
        var bold = metrics == null ? null : FontDiscovery.FindBold(configured);
        Bold = bold == null ? null : FontMetrics.Load(bold);
    }

    /// <summary>
    /// Looks up and reads on workers the faces a context with these settings will use, so its first text (in the
    /// first scene) finds them ready instead of waiting for fc-match and the font files. What it finds is what the
    /// context would find itself, and each look-up still says what goes wrong once.
    /// </summary>
    public static void Prefetch(string? configured)
    {
        _ = Task.Run(() =>
        {
            if (FontDiscovery.FindRegular(configured) is { } regular) FontMetrics.Load(regular);
        });
        // Asked side by side with the regular face; read, as by the context, only when the regular face is usable.
        _ = Task.Run(() =>
        {
            if (FontDiscovery.FindBold(configured) is { } bold && FontDiscovery.FindRegular(configured) is { } regular && FontMetrics.Load(regular) != null)
                FontMetrics.Load(bold);
        });
    }

    /// <summary>The fonts of a context, looked up on first use.</summary>
    public static Fonts For(EngineContext ctx) => ctx.GetModule(c => new Fonts(c));

    /// <summary>The current context's regular face.</summary>
    public static FontMetrics Default => For(EngineContext.Current).Regular;

    /// <summary>The face for a weight: bold falls back to regular when there is no bold file.</summary>
    public FontMetrics Face(bool bold) => bold ? Bold ?? Regular : Regular;
}
