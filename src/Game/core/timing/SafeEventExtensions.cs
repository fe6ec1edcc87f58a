/*
 * Adapts SafeEvent's two raising methods to callbacks of zero to two arguments, using static
 * lambdas that capture nothing.
 */
namespace Vumo;

/// <summary>Raising for the usual callback shapes; an event field that was never subscribed raises nothing.</summary>
public static class SafeEventExtensions
{
    /// <summary>
    /// The 0 only fills the required argument; the lambda ignores it.
    /// </summary>
    public static void Invoke(this SafeEvent<Action>? e) => e?.Raise(0, static (d, _) => d());

    public static void Invoke<A>(this SafeEvent<Action<A>>? e, A a) => e?.Raise(a, static (d, x) => d(x));

    /// <summary>
    /// Raise carries a single value, so both arguments travel as one tuple and are unpacked per
    /// listener.
    /// </summary>
    public static void Invoke<A, B>(this SafeEvent<Action<A, B>>? e, A a, B b)
        => e?.Raise((a, b), static (d, x) => d(x.a, x.b));

    public static void InvokeAndClear(this SafeEvent<Action>? e) => e?.RaiseAndClear(0, static (d, _) => d());

    public static void InvokeAndClear<A>(this SafeEvent<Action<A>>? e, A a) => e?.RaiseAndClear(a, static (d, x) => d(x));

    public static void InvokeAndClear<A, B>(this SafeEvent<Action<A, B>>? e, A a, B b)
        => e?.RaiseAndClear((a, b), static (d, x) => d(x.a, x.b));
}
