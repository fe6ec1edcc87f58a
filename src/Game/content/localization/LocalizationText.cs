using System.Globalization;
using System.Text;
using System.Text.Json;
using System.Xml;
using System.Xml.Linq;

namespace Vumo.Localization;

/// <summary>The text table of one language: its entries in file order.</summary>
public partial class LocalizationText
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

/// <summary>Reading the table files.</summary>
public partial class LocalizationText
{
    /// <summary>
    /// Builds a table from a file's text: JSON for <see cref="TextFormat.JsonSingleRoot"/> and
    /// <see cref="TextFormat.JsonSeveralRoot"/>, XML for the two XML formats, the old comma-separated table for
    /// <see cref="TextFormat.Obsolete"/> (column <paramref name="lang_key"/>); <see cref="TextFormat.none"/> reads
    /// nothing. Text that does not read gives false and no table.
    /// </summary>
    public static bool TryParse(string? content, TextFormat format, out LocalizationText? result, string lang_key = "")
        => TryParse(content, format, out result, out _, lang_key);

    /// <summary>
    /// Builds a table from a file's bytes. An XML table is handed to the XML reader as bytes, so the encoding its
    /// declaration or byte order mark names (UTF-16, windows-1251 …) is the one it is read in; the other formats are
    /// text in UTF-8, or in UTF-16 when a byte order mark says so.
    /// </summary>
    public static bool TryParse(byte[]? bytes, TextFormat format, out LocalizationText? result, out string? reason, string lang_key = "")
    {
        result = null;
        reason = null;
        if (bytes == null || bytes.Length == 0)
        {
            reason = "the text is empty";
            return false;
        }
        if (format is not (TextFormat.XmlSingleRoot or TextFormat.XmlSeveralRoot))
        {
            using var text = new StreamReader(new MemoryStream(bytes), Encoding.UTF8, detectEncodingFromByteOrderMarks: true);
            return TryParse(text.ReadToEnd(), format, out result, out reason, lang_key);
        }
        try
        {
            result = new LocalizationText(ReadXml(() => XmlReader.Create(new MemoryStream(bytes), xmlSettings)));
            return true;
        }
        catch (Exception e) when (e is XmlException or FormatException or ArgumentException or NotSupportedException)
        {
            // An encoding .NET does not know is an ArgumentException; a reader that cannot switch to it, NotSupported.
            reason = e.Message;
            return false;
        }
    }

    /// <summary>As <see cref="TryParse(string?, TextFormat, out LocalizationText?, string)"/>, saying why a text did not read.</summary>
    public static bool TryParse(string? content, TextFormat format, out LocalizationText? result, out string? reason, string lang_key = "")
    {
        result = null;
        reason = null;
        if (string.IsNullOrEmpty(content))
        {
            reason = "the text is empty";
            return false;
        }
        try
        {
            var entries = format switch
            {
                TextFormat.JsonSingleRoot or TextFormat.JsonSeveralRoot => ReadJson(content),
                TextFormat.XmlSingleRoot or TextFormat.XmlSeveralRoot => ReadXml(() => XmlReader.Create(new StringReader(content), xmlSettings)),
                TextFormat.Obsolete => ReadCsv(content, lang_key),
                _ => throw new FormatException("no table is read in the format " + format),
            };
            result = new LocalizationText(entries);
            return true;
        }
        catch (Exception e) when (e is JsonException or XmlException or FormatException or InvalidOperationException)
        {
            reason = e.Message;
            return false;
        }
    }

    private static List<LocalTextData> ReadJson(string content)
    {
        using var doc = JsonDocument.Parse(content, new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip });
        var root = doc.RootElement;
        if (root.ValueKind != JsonValueKind.Object) throw new FormatException("the table is not a JSON object");
        if (!root.TryGetProperty("data", out var data) || data.ValueKind != JsonValueKind.Array)
            throw new FormatException("the table has no \"data\" array");
        var entries = new List<LocalTextData>(data.GetArrayLength());
        foreach (var item in data.EnumerateArray())
        {
            if (item.ValueKind != JsonValueKind.Object) throw new FormatException("an entry of \"data\" is not an object");
            entries.Add(new LocalTextData(JsonText(item, "key"), JsonText(item, "text")));
        }
        return entries;
    }

    private static string JsonText(JsonElement item, string name)
    {
        if (!item.TryGetProperty(name, out var v) || v.ValueKind == JsonValueKind.Null) return "";
        if (v.ValueKind != JsonValueKind.String) throw new FormatException("the member \"" + name + "\" of an entry is not a text");
        return v.GetString() ?? "";
    }

    // Tables may come from a download: no document type is processed and nothing outside the text is fetched.
    private static readonly XmlReaderSettings xmlSettings = new()
    {
        DtdProcessing = DtdProcessing.Prohibit,
        XmlResolver = null,
        IgnoreComments = true,
        IgnoreProcessingInstructions = true,
    };

    // Tables in the older Windows code pages (windows-1251 for Russian) are read through the code-page encodings,
    // which .NET only knows once they are registered.
    static LocalizationText() => Encoding.RegisterProvider(CodePagesEncodingProvider.Instance);

    // A table is three elements deep; building a tree of a deeply nested document takes time that grows with the
    // square of its depth, so the depth is checked in one streaming pass first.
    private const int MaxXmlDepth = 32;

    private static List<LocalTextData> ReadXml(Func<XmlReader> open)
    {
        using (var scan = open())
        {
            while (scan.Read())
                if (scan.Depth > MaxXmlDepth) throw new FormatException("the table is nested more than " + MaxXmlDepth + " elements deep");
        }
        using var reader = open();
        var doc = XDocument.Load(reader);
        var root = doc.Root;
        if (root == null || root.Name.LocalName != nameof(LocalizationText))
            throw new FormatException("the root element is not " + nameof(LocalizationText));
        var data = root.Element("data") ?? throw new FormatException("the table has no data element");
        var entries = new List<LocalTextData>();
        foreach (var s in data.Elements("String"))
            entries.Add(new LocalTextData((string?)s.Attribute("key") ?? "", (string?)s.Attribute("text") ?? ""));
        return entries;
    }

    private static List<LocalTextData> ReadCsv(string content, string lang_key)
    {
        var rows = CSVReader.Read(content);
        if (rows.Count == 0) throw new FormatException("the comma-separated table has no rows");
        if (string.IsNullOrEmpty(lang_key) || !rows[0].ContainsKey(lang_key))
            throw new FormatException("the comma-separated table has no column " + lang_key);
        var entries = new List<LocalTextData>(rows.Count);
        foreach (var row in rows)
            entries.Add(new LocalTextData(CsvText(row, "Keys"), CsvText(row, lang_key)));
        return entries;
    }

    private static string CsvText(Dictionary<string, object> row, string column)
        => row.TryGetValue(column, out var v) ? (Convert.ToString(v, CultureInfo.InvariantCulture) ?? "").Trim() : "";
}
