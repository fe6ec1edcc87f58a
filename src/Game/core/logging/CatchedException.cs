using Engine;

namespace Vumo;

/// <summary>
/// A caught failure prepared for the log: the message is the caller's prefix, a blank, the failure's type name,
/// " - " and its message; the stack trace is the failure's own, cleaned of empty source locations and closed by a
/// line "^^^".
/// </summary>
public sealed class CatchedException : Exception
{
    private const string emptyLocation = " (at <00000000000000000000000000000000>:0)";

    /// <summary>The wrapped failure.</summary>
    public readonly Exception e;

    public CatchedException(string prefix, Exception e) : base(ComposeMessage(prefix, e))
    {
        this.e = e;
    }

    private static string ComposeMessage(string? prefix, Exception? e)
        => (prefix ?? "") + " " + (e?.GetType().Name ?? "null") + " - " + (e?.Message ?? "");

    public override string StackTrace => (e?.StackTrace ?? "").Replace(emptyLocation, "", StringComparison.Ordinal) + "\n^^^";

    public override string? Source
    {
        get => e?.Source;
        set { if (e != null) e.Source = value; }
    }

    public override System.Collections.IDictionary Data => e?.Data ?? base.Data;

    /// <summary>Reports the failure (see <see cref="Report"/>): the run's listeners hear it and it is logged.</summary>
    public static void Log(string prefix, Exception e)
    {
        var entry = new CatchedException(prefix, e);
        Report.Caught(e, prefix, entry.Message, entry.StackTrace);
    }
}
