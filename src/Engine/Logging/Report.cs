namespace Engine;

/// <summary>
/// The one way a caught exception is reported, by the engine and by the game: the run's
/// <see cref="EngineContext.ExceptionReported"/> listeners hear it, then it is logged as an exception line (which a
/// headless test fails on unless it declared the line).
/// </summary>
public static class Report
{
    /// <summary>Reports an exception caught at <paramref name="where"/> (a short name of the guarded work).</summary>
    public static void Caught(Exception e, string where = "")
    {
        ArgumentNullException.ThrowIfNull(e);
        EngineContext.TryCurrent?.RaiseExceptionReported(e, where);
        Log.Exception(e, where);
    }

    /// <summary>Reports an exception whose log line the caller has composed (its own message and stack trace).</summary>
    public static void Caught(Exception e, string where, string message, string stackTrace)
    {
        ArgumentNullException.ThrowIfNull(e);
        EngineContext.TryCurrent?.RaiseExceptionReported(e, where);
        Log.ExceptionEntry(message, stackTrace);
    }
}
