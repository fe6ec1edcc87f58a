using System.Text;
using System.Text.RegularExpressions;

namespace Engine.Testing;

/// <summary>
/// The error and exception lines a run may log: each declared line names its level and a part of the text (or a
/// pattern), and how often it must come. Lines below error level are never checked.
/// </summary>
public sealed class LogExpectations
{
    /// <summary>The line must come at least once, and may come any number of times.</summary>
    public const int AtLeastOnce = -1;

    private readonly List<Entry> entries = new();

    private sealed record Entry(LogLevel Level, string Shown, Func<string, bool> Matches, int Times);

    public void Add(LogLevel level, string text, int times = AtLeastOnce)
    {
        ArgumentException.ThrowIfNullOrEmpty(text);
        entries.Add(new Entry(level, "\"" + text + "\"", l => l.Contains(text, StringComparison.Ordinal), times));
    }

    public void Add(LogLevel level, Regex pattern, int times = AtLeastOnce)
    {
        ArgumentNullException.ThrowIfNull(pattern);
        entries.Add(new Entry(level, "/" + pattern + "/", pattern.IsMatch, times));
    }

    /// <summary>Null when the lines meet the declarations; else what is wrong, one finding a line.</summary>
    public string? Check(IReadOnlyList<(LogLevel level, string line)> lines)
    {
        var counts = new int[entries.Count];
        var unexpected = new List<string>();
        foreach (var (level, line) in lines)
        {
            int hit = -1;
            for (int i = 0; i < entries.Count && hit < 0; i++)
                if (entries[i].Level == level && entries[i].Matches(line)) hit = i;
            if (hit >= 0) counts[hit]++;
            else if (level >= LogLevel.Error) unexpected.Add("  [" + level + "] " + FirstLine(line));
        }
        var sb = new StringBuilder();
        if (unexpected.Count > 0)
        {
            sb.Append("The run logged ").Append(unexpected.Count).Append(" line(s) at error level or above that it did not declare with ExpectLogged:\n");
            foreach (var u in unexpected) sb.Append(u).Append('\n');
        }
        for (int i = 0; i < entries.Count; i++)
        {
            var e = entries[i];
            bool ok = e.Times == AtLeastOnce ? counts[i] > 0 : counts[i] == e.Times;
            if (ok) continue;
            sb.Append("Expected [").Append(e.Level).Append("] ").Append(e.Shown)
              .Append(e.Times == AtLeastOnce ? " at least once" : " " + e.Times + " time(s)")
              .Append(", logged ").Append(counts[i]).Append(" time(s).\n");
        }
        return sb.Length == 0 ? null : sb.ToString().TrimEnd();
    }

    private static string FirstLine(string line)
    {
        int n = line.IndexOf('\n');
        return n < 0 ? line : line[..n];
    }
}
