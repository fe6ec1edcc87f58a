using System.Collections.Concurrent;
using SkiaSharp;
using Svg.Skia.TypefaceProviders;

namespace Engine.Desktop;

/// <summary>
/// Typefaces for text inside SVG art. The native Skia build the game ships has no font manager that knows the
/// system's fonts, so without this an SVG's &lt;text&gt; draws nothing; it gets the game's own font files instead
/// (the same search as the UI text: the <c>font_path</c> setting, then fontconfig, then the usual paths), bold
/// from the bold file when the art asks for a weight of 600 or more.
/// </summary>
internal sealed class SvgTypefaces : ITypefaceProvider
{
    public static SvgTypefaces Instance { get; } = new();

    private static readonly ConcurrentDictionary<string, SKTypeface?> loaded = new(StringComparer.Ordinal);

    public SKTypeface? FromFamilyName(string fontFamily, SKFontStyleWeight fontWeight, SKFontStyleWidth fontWidth, SKFontStyleSlant fontStyle)
    {
        string? configured = EngineContext.TryCurrent?.Settings.font_path;
        string? path = (int)fontWeight >= 600 ? FontDiscovery.FindBold(configured) ?? FontDiscovery.FindRegular(configured) : FontDiscovery.FindRegular(configured);
        return path == null ? null : loaded.GetOrAdd(path, p => SKTypeface.FromFile(p));
    }
}
