namespace Vumo.Localization;

/// <summary>One entry of a text table.</summary>
public class LocalTextData
{
    public string key = "";
    public string text = "";

    public LocalTextData() { }

    public LocalTextData(string key, string text)
    {
        this.key = key;
        this.text = text;
    }
}

/// <summary>The text table of one language: its entries in file order.</summary>
public class LocalizationText
{
    /// <summary>The text shown for a missing key.</summary>
    public const string empty = "####";

    /// <summary>The language the table was loaded for; the table files do not name it.</summary>
    public Languages.Language loaded_lang { get; internal set; }

    public LocalTextData[] data = Array.Empty<LocalTextData>();

    public LocalizationText() { }

    public LocalizationText(IEnumerable<LocalTextData> entries) => data = entries.ToArray();

    /// <summary>
    /// The first entry's text for <paramref name="key"/> (case counts); else <paramref name="defVal"/> when it is
    /// not empty; else "####" with an error line.
    /// </summary>
    public string this[string key, string defVal = ""]
    {
        get
        {
            foreach (var entry in data)
                if (entry != null && string.Equals(entry.key, key, StringComparison.Ordinal)) return entry.text ?? "";
            if (!string.IsNullOrEmpty(defVal)) return defVal;
            VumoDebug.Localization.Error("Text with key '" + key + "'  does not exist .");
            return empty;
        }
    }
}

/// <summary>
/// Fetches the text table of a language for <see cref="LocalizationManager"/>, from wherever tables live (built-in
/// resources, a download, a cache). It answers through <paramref name="onDone"/> with the table or none, whether it
/// succeeded, and the language it was asked for; it may answer within the call or later.
/// </summary>
public interface ITextTableSource
{
    void Request(Languages.Language lang, TextFormat format, PathInfo path, Action<LocalizationText?, bool, Languages.Language> onDone);
}
