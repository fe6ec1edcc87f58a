using System.Globalization;
using System.Numerics;
using System.Text;

namespace Engine;

/// <summary>
/// A typeface for UI text: a regular face and, when there is one, a bold face; bold without one is drawn as a
/// synthetic bold. Layout uses <see cref="FontMetrics"/>, so sizes and line breaks are the same headless and on screen.
/// </summary>
public sealed class UiFont
{
    /// <summary>The name the built-in font is asked for by.</summary>
    public const string DefaultName = "Arial.ttf";

    public string Name { get; }
    public FontMetrics Regular { get; }
    public FontMetrics? Bold { get; }

    public UiFont(string name, FontMetrics regular, FontMetrics? bold = null)
    {
        Name = name ?? "";
        Regular = regular ?? throw new ArgumentNullException(nameof(regular));
        Bold = bold;
    }

    public FontMetrics Face(bool bold) => bold ? Bold ?? Regular : Regular;

    /// <summary>
    /// The built-in font by name. "Arial.ttf" (and any other name) is the engine's default face, the same object for
    /// every call in a run; another name is reported once.
    /// </summary>
    public static UiFont GetBuiltin(string name)
    {
        var ui = UiSystem.For(EngineContext.Current);
        if (!string.Equals(name, DefaultName, StringComparison.OrdinalIgnoreCase) && ui.WarnFontOnce(name))
            Log.Warning("Built-in font '" + name + "' is not known; the default font is used.");
        return ui.DefaultFont;
    }

    /// <summary>The current run's default font.</summary>
    public static UiFont Default => UiSystem.For(EngineContext.Current).DefaultFont;

    public override string ToString() => Name;
}
