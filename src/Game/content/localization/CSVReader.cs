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
    /// Splits a line where <see cref="SPLIT_RE"/> matches: at each comma with an even number of double quotes after
    /// it on the line. Counting the quotes once keeps the cost linear in the line's length, where the expression
    /// itself rescans the rest of the line at every comma.
    /// </summary>
    public static List<string> SplitFields(string line)
    {
        int quotesAfter = 0;
        foreach (char c in line) if (c == '"') quotesAfter++;
        var fields = new List<string>();
        int start = 0;
        for (int i = 0; i < line.Length; i++)
        {
            char c = line[i];
            if (c == '"') quotesAfter--;
            else if (c == ',' && quotesAfter % 2 == 0)
            {
                fields.Add(line[start..i]);
                start = i + 1;
            }
        }
        fields.Add(line[start..]);
        return fields;
    }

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
        var header = SplitFields(lines[0]);
        for (int i = 1; i < lines.Length; i++)
        {
            var values = SplitFields(lines[i]);
            if (values.Count == 0 || values[0] == "") continue;
            var entry = new Dictionary<string, object>(StringComparer.Ordinal);
            for (int j = 0; j < header.Count && j < values.Count; j++)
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
