using System.Globalization;
using System.Text.RegularExpressions;

namespace Vumo.Localization;

/// <summary>Reads the old comma-separated text tables: a header line of column names, then one entry a line.</summary>
public static class CSVReader
{
    /// <summary>A comma with an even number of double quotes after it, so commas inside quotes do not split.</summary>
    public const string SPLIT_RE = ",(?=(?:[^\"]*\"[^\"]*\")*(?![^\"]*\"))";
    public const string LINE_SPLIT_RE = "\r\n|\n\r|\n|\r";

    private static readonly char[] trimChars = { '"' };

    /// <summary>
    /// One map a line after the header, from column name to value: a whole number as an integer, else a decimal
    /// number, else the text without its surrounding quotes and backslashes. Lines with an empty first field are
    /// passed over.
    /// </summary>
    public static List<Dictionary<string, object>> Read(string? data)
    {
        var list = new List<Dictionary<string, object>>();
        if (string.IsNullOrEmpty(data)) return list;
        var lines = Regex.Split(data, LINE_SPLIT_RE);
        if (lines.Length <= 1) return list;
        var header = Regex.Split(lines[0], SPLIT_RE);
        for (int i = 1; i < lines.Length; i++)
        {
            var values = Regex.Split(lines[i], SPLIT_RE);
            if (values.Length == 0 || values[0] == "") continue;
            var entry = new Dictionary<string, object>(StringComparer.Ordinal);
            for (int j = 0; j < header.Length && j < values.Length; j++)
            {
                string value = values[j].TrimStart(trimChars).TrimEnd(trimChars).Replace("\\", "");
                object final = value;
                if (int.TryParse(value, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n)) final = n;
                else if (float.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out var f)) final = f;
                entry[header[j]] = final;
            }
            list.Add(entry);
        }
        return list;
    }
}
