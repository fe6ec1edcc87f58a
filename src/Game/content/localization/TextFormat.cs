namespace Vumo;

/// <summary>The format of the language text files (the settings' <c>locale_text_format</c>).</summary>
public enum TextFormat : byte
{
    /// <summary>No text table.</summary>
    none = 0,
    JsonSingleRoot = 1,
    XmlSingleRoot = 2,
    /// <summary>The old comma-separated table; refused by the loader.</summary>
    Obsolete = 3,
    /// <summary>Read exactly like <see cref="JsonSingleRoot"/>.</summary>
    JsonSeveralRoot = 4,
    /// <summary>Read exactly like <see cref="XmlSingleRoot"/>.</summary>
    XmlSeveralRoot = 5,
}
