using System.Runtime.CompilerServices;
using Engine;

namespace Vumo;

/// <summary>
/// The framework's static fields, one set per engine run. The framework's API is static, as its callers expect,
/// but a process may hold several runs at once (parallel tests), so every "static" value lives here, keyed by the
/// run that <see cref="EngineContext.TryCurrent"/> names. The table is safe to read from any thread, which the
/// next-frame queue needs.
/// </summary>
internal static class RunState<T> where T : class, new()
{
    private static readonly ConditionalWeakTable<EngineContext, T> table = new();
    private static readonly object outsideGate = new();
    // Used only when no run exists at all (a utility called before the engine started).
    private static T? outside;

    public static T Current
    {
        get
        {
            var ctx = EngineContext.TryCurrent;
            if (ctx == null)
            {
                lock (outsideGate) return outside ??= new T();
            }
            return table.GetValue(ctx, static _ => new T());
        }
    }
}
