using System.Diagnostics;
using System.Globalization;
using System.Text;

namespace Engine;

/// <summary>
/// Where the time before the first frame went: each start-up step marks its end, and the host logs the steps with
/// the first frame. Cheap enough to stay on: a few time stamps, written once.
/// </summary>
public static class StartupSteps
{
    private static readonly object gate = new();
    private static readonly List<(string name, long at)> marks = new();
    private static bool closed;

    /// <summary>Records that the step <paramref name="name"/> ended now (main thread; ignored after the first frame).</summary>
    public static void Mark(string name)
    {
        lock (gate)
        {
            if (closed) return;
            marks.Add((name, Stopwatch.GetTimestamp()));
        }
    }

    /// <summary>
    /// The steps so far as "name N ms", each from the previous mark, the first from the process's start
    /// (<paramref name="msSinceProcessStart"/> ago), and the rest up to now; stops recording.
    /// </summary>
    public static string Describe(double msSinceProcessStart)
    {
        lock (gate)
        {
            closed = true;
            long now = Stopwatch.GetTimestamp();
            long last = now - (long)(msSinceProcessStart / 1000.0 * Stopwatch.Frequency);
            marks.Add(("first frame", now));
            var sb = new StringBuilder();
            foreach (var (name, at) in marks)
            {
                if (sb.Length > 0) sb.Append(", ");
                sb.Append(name).Append(' ').Append(Stopwatch.GetElapsedTime(last, at).TotalMilliseconds.ToString("0", CultureInfo.InvariantCulture)).Append(" ms");
                last = at;
            }
            return sb.ToString();
        }
    }
}
