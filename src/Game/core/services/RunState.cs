using Engine;

namespace Vumo;

/// <summary>
/// The framework's static fields, one set per engine run. The framework's API is static, as its callers expect,
/// but a process may hold several runs at once (parallel tests), so every "static" value lives in the run that the
/// calling code belongs to (its thread, or the flow its task or worker came from), registered there so
/// <see cref="EngineContext.RunStates"/> lists it. Safe to read from any thread, which the next-frame queue needs.
/// </summary>
internal static class RunState<T> where T : class, new()
{
    /// <summary>The current run's value; throws when the calling code belongs to no run.</summary>
    public static T Current
        => (EngineContext.TryCurrent ?? throw new InvalidOperationException(
            typeof(T).FullName + " is per-run state and the calling code belongs to no engine run: start a host first."))
            .State<T>();

    /// <summary>The current run's value, or null when the calling code belongs to no run (nothing is made then).</summary>
    public static T? TryCurrent => EngineContext.TryCurrent?.State<T>();
}
