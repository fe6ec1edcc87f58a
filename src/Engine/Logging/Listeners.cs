namespace Engine;

/// <summary>
/// Raises an event to each listener in its own guard: a listener that throws is reported through
/// <see cref="Report.Caught(Exception, string)"/> and the listeners after it still run. Walking the list allocates nothing.
/// </summary>
public static class Listeners
{
    public static void Raise(Action? handlers, string name)
    {
        if (handlers == null) return;
        foreach (var h in Delegate.EnumerateInvocationList(handlers))
        {
            try { h(); } catch (Exception e) { Report.Caught(e, name); }
        }
    }

    public static void Raise<T>(Action<T>? handlers, T arg, string name)
    {
        if (handlers == null) return;
        foreach (var h in Delegate.EnumerateInvocationList(handlers))
        {
            try { h(arg); } catch (Exception e) { Report.Caught(e, name); }
        }
    }

    public static void Raise<T1, T2>(Action<T1, T2>? handlers, T1 a, T2 b, string name)
    {
        if (handlers == null) return;
        foreach (var h in Delegate.EnumerateInvocationList(handlers))
        {
            try { h(a, b); } catch (Exception e) { Report.Caught(e, name); }
        }
    }

    public static void Raise<T1, T2, T3>(Action<T1, T2, T3>? handlers, T1 a, T2 b, T3 c, string name)
    {
        if (handlers == null) return;
        foreach (var h in Delegate.EnumerateInvocationList(handlers))
        {
            try { h(a, b, c); } catch (Exception e) { Report.Caught(e, name); }
        }
    }

    /// <summary>Any delegate type: <paramref name="invoke"/> calls one listener.</summary>
    public static void RaiseEach<TDelegate>(TDelegate? handlers, Action<TDelegate> invoke, string name) where TDelegate : Delegate
    {
        if (handlers == null) return;
        foreach (var h in Delegate.EnumerateInvocationList(handlers))
        {
            try { invoke(h); } catch (Exception e) { Report.Caught(e, name); }
        }
    }
}
