using System.Collections.Concurrent;
using System.Text.Json;

namespace Engine;

/// <summary>A listener whose methods are handlers registered by name; a call to an unknown method is logged.</summary>
public sealed class NativeListenerProxy : INativeListener
{
    private readonly ConcurrentDictionary<string, Action<object?[]>> handlers = new(StringComparer.Ordinal);

    public string InterfaceName { get; }

    public NativeListenerProxy(string interfaceName) => InterfaceName = interfaceName;

    public NativeListenerProxy On(string method, Action<object?[]> handler)
    {
        handlers[method] = handler;
        return this;
    }

    public void Invoke(string method, params object?[] args)
    {
        if (handlers.TryGetValue(method, out var h)) h(args);
        else Log.Warning("Native listener " + InterfaceName + " has no method " + method + ".");
    }
}
