namespace Engine;

/// <summary>
/// A list of callbacks raised by a widget. Listeners run in the order they were added; one that throws is logged and
/// the rest still run. Listeners added or removed while the event runs take effect from the next time.
/// Copies made by <c>Instantiate</c> keep the listeners, re-pointed at the copied components.
/// </summary>
public sealed class UiEvent : ICloneWithMap
{
    private readonly List<Action> listeners = new();

    public int ListenerCount => listeners.Count;

    public void AddListener(Action listener)
    {
        if (listener != null) listeners.Add(listener);
    }

    /// <summary>Removes the last listener equal to <paramref name="listener"/> (same method and target).</summary>
    public void RemoveListener(Action listener)
    {
        int i = listeners.LastIndexOf(listener);
        if (i >= 0) listeners.RemoveAt(i);
    }

    public void RemoveAll() => listeners.Clear();
    public void RemoveAllListeners() => listeners.Clear();

    public void Invoke()
    {
        if (listeners.Count == 0) return;
        foreach (var l in listeners.ToArray())
        {
            try { l(); }
            catch (Exception e) { Report.Caught(e, "UI event listener " + l.Method.Name); }
        }
    }

    object ICloneWithMap.CloneWith(CloneMap map)
    {
        var copy = new UiEvent();
        foreach (var l in listeners) copy.listeners.Add(UiEventClone.Remap(l, map));
        return copy;
    }
}

/// <summary>A list of callbacks with one argument (bool, int, string …); see <see cref="UiEvent"/>.</summary>
public sealed class UiEvent<T> : ICloneWithMap
{
    private readonly List<Action<T>> listeners = new();

    public int ListenerCount => listeners.Count;

    public void AddListener(Action<T> listener)
    {
        if (listener != null) listeners.Add(listener);
    }

    public void RemoveListener(Action<T> listener)
    {
        int i = listeners.LastIndexOf(listener);
        if (i >= 0) listeners.RemoveAt(i);
    }

    public void RemoveAll() => listeners.Clear();
    public void RemoveAllListeners() => listeners.Clear();

    public void Invoke(T value)
    {
        if (listeners.Count == 0) return;
        foreach (var l in listeners.ToArray())
        {
            try { l(value); }
            catch (Exception e) { Report.Caught(e, "UI event listener " + l.Method.Name); }
        }
    }

    object ICloneWithMap.CloneWith(CloneMap map)
    {
        var copy = new UiEvent<T>();
        foreach (var l in listeners) copy.listeners.Add(UiEventClone.Remap(l, map));
        return copy;
    }
}

internal static class UiEventClone
{
    /// <summary>A listener bound to a component inside the copied tree is bound to that component's copy.</summary>
    public static TDelegate Remap<TDelegate>(TDelegate d, CloneMap map) where TDelegate : Delegate
    {
        if (d.Target is Component c && map.Map(c) is { } nc && !ReferenceEquals(nc, c) && !d.Method.IsStatic)
            return (TDelegate)Delegate.CreateDelegate(typeof(TDelegate), nc, d.Method);
        return d;
    }
}
