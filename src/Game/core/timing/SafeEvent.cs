namespace Vumo;

/// <summary>
/// The framework's event: an ordered list of callbacks without duplicates. A listener that throws is logged and
/// dropped, so one broken subscriber never stops the others or breaks the raiser. A static field starts empty (no
/// event object); the addition operator makes it on the first subscription, and raising an empty field does
/// nothing.
/// </summary>
public sealed class SafeEvent<T> where T : class
{
    private LinkedList<T> invocationList = new();

    public SafeEvent()
    {
        if (!typeof(Delegate).IsAssignableFrom(typeof(T))) throw new ArgumentException("Supported Delegate types only.");
    }

    public SafeEvent(T? callback) : this()
    {
        if (callback != null) invocationList.AddLast(callback);
    }

    /// <summary>Appends the callback unless an equal one (same method, same target) is listed.</summary>
    public static SafeEvent<T>? operator +(SafeEvent<T>? e, T? callback)
    {
        if (callback == null) return e;
        e ??= new SafeEvent<T>();
        if (!e.invocationList.Contains(callback)) e.invocationList.AddLast(callback);
        return e;
    }

    /// <summary>Removes the first equal callback.</summary>
    public static SafeEvent<T>? operator -(SafeEvent<T>? e, T? callback)
    {
        if (e == null || callback == null) return e;
        e.invocationList.Remove(callback);
        return e;
    }

    /// <summary>True when the event exists and lists at least one callback.</summary>
    public static implicit operator bool(SafeEvent<T>? e) => e != null && e.invocationList.Count > 0;

    public static implicit operator SafeEvent<T>(T callback) => new(callback);

    /// <summary>Subscribes, as the addition operator does.</summary>
    public void Add(T? callback)
    {
        if (callback != null && !invocationList.Contains(callback)) invocationList.AddLast(callback);
    }

    /// <summary>Unsubscribes, as the subtraction operator does.</summary>
    public void Remove(T? callback)
    {
        if (callback != null) invocationList.Remove(callback);
    }

    public int Count => invocationList.Count;

    public void Clear() => invocationList.Clear();

    public LinkedList<T> CopyToList() => new(invocationList);

    public T[] GetInvocationList() => invocationList.ToArray();

    /// <summary>
    /// Calls every listener through <paramref name="call"/>. The successor is taken before each call, so a listener
    /// may unsubscribe itself; a listener that throws is logged with the prefix "SafeEvent" and removed.
    /// </summary>
    public void Raise<TArgs>(TArgs args, Action<T, TArgs> call)
    {
        var list = invocationList;
        var node = list.First;
        while (node != null)
        {
            var next = node.Next;
            var callback = node.Value;
            if (callback == null)
            {
                list.Remove(node);
            }
            else
            {
                try { call(callback, args); }
                catch (Exception e)
                {
                    Utils.LogException(e, "SafeEvent");
                    if (node.List == list) list.Remove(node);
                }
            }
            node = next;
        }
    }

    /// <summary>
    /// Calls every listener once and leaves the event without them. Listeners that subscribe meanwhile stay for
    /// the next raise; a failure is logged and the others still run.
    /// </summary>
    public void RaiseAndClear<TArgs>(TArgs args, Action<T, TArgs> call)
    {
        var old = invocationList;
        if (old.Count == 0) return;
        invocationList = new LinkedList<T>();
        var node = old.First;
        while (node != null)
        {
            var next = node.Next;
            if (node.Value != null)
            {
                try { call(node.Value, args); }
                catch (Exception e) { Utils.LogException(e, "SafeEvent"); }
            }
            node = next;
        }
        old.Clear();
    }
}
