namespace Engine;

/// <summary>Raises an event so that a throwing handler is logged and the handlers after it still run.</summary>
internal static class SafeRaise
{
    public static void Raise<T>(Action<T>? handlers, T arg, string name)
    {
        if (handlers == null) return;
        foreach (Action<T> h in handlers.GetInvocationList())
        {
            try { h(arg); } catch (Exception e) { Log.Exception(e, name); }
        }
    }

    public static void Raise<T1, T2>(Action<T1, T2>? handlers, T1 a, T2 b, string name)
    {
        if (handlers == null) return;
        foreach (Action<T1, T2> h in handlers.GetInvocationList())
        {
            try { h(a, b); } catch (Exception e) { Log.Exception(e, name); }
        }
    }
}
