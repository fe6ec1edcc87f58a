using System.Collections.Concurrent;
using System.Globalization;
using System.Runtime.CompilerServices;

namespace Engine;

/// <summary>Keeps log lines in memory so tests can assert on them.</summary>
public sealed class CaptureLogSink : ILogSink
{
    private readonly List<(LogLevel level, string line)> entries = new();
    // Lines a test has looked up by their text: it knows of them, so the run's error check takes them as declared.
    private readonly HashSet<int> seen = new();

    public IReadOnlyList<(LogLevel level, string line)> Entries { get { lock (entries) return entries.ToArray(); } }

    public void Write(LogLevel level, string line) { lock (entries) entries.Add((level, line)); }

    /// <summary>Whether a line of that level holds the text; the lines found count as declared.</summary>
    public bool Contains(LogLevel level, string text) => Count(level, text) > 0;

    /// <summary>Whether any line holds the text; the lines found count as declared.</summary>
    public bool Contains(string text) => Mark(e => e.line.Contains(text, StringComparison.Ordinal)) > 0;

    /// <summary>How many lines of that level hold the text; the lines found count as declared.</summary>
    public int Count(LogLevel level, string text) => Mark(e => e.level == level && e.line.Contains(text, StringComparison.Ordinal));

    private int Mark(Func<(LogLevel level, string line), bool> match)
    {
        lock (entries)
        {
            int n = 0;
            for (int i = 0; i < entries.Count; i++)
                if (match(entries[i])) { seen.Add(i); n++; }
            return n;
        }
    }

    /// <summary>The lines no lookup has found yet.</summary>
    public IReadOnlyList<(LogLevel level, string line)> Unseen
    {
        get { lock (entries) return entries.Where((_, i) => !seen.Contains(i)).ToArray(); }
    }

    public void Clear() { lock (entries) { entries.Clear(); seen.Clear(); } }

    public void AssertNoErrors()
    {
        lock (entries)
        {
            var bad = entries.Where(e => e.level >= LogLevel.Error).ToList();
            if (bad.Count > 0) throw new InvalidOperationException("Unexpected errors logged:\n" + string.Join("\n", bad.Select(b => b.line)));
        }
    }
}
