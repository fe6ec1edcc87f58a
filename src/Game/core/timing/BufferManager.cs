namespace Vumo;

/// <summary>
/// Typed values kept in memory from scene to scene for the life of the run, never stored. Keys compare by value
/// and type, so <see cref="BufferManagerVars.GameMode"/> is not the number 5.
/// </summary>
public static class BufferManager
{
    private sealed class State
    {
        public Dictionary<object, object?>? buffer;
    }

    private static State S => RunState<State>.Current;

    public static void SetVar(object key, object? value)
    {
        ArgumentNullException.ThrowIfNull(key);
        var s = S;
        s.buffer ??= new Dictionary<object, object?>();
        s.buffer[key] = value;
    }

    public static void RemoveVar(object key)
    {
        var s = S;
        if (s.buffer == null || key == null) return;
        s.buffer.Remove(key);
        if (s.buffer.Count == 0) s.buffer = null;
    }

    public static T? GetVar<T>(object key) => GetVar<T>(key, default!);

    /// <summary>The value under the key when there is one of type T; otherwise <paramref name="defVar"/>.</summary>
    public static T GetVar<T>(object key, T defVar)
    {
        var buffer = S.buffer;
        if (buffer == null || key == null || !buffer.TryGetValue(key, out var value) || value is not T typed) return defVar;
        return typed;
    }
}
