using System.Collections.Concurrent;
using System.Text.Json;

namespace Engine;

/// <summary>
/// An object handed to a plug-in as its listener: the plug-in calls its methods by name, from its own thread.
/// </summary>
public interface INativeListener
{
    /// <summary>The plug-in's interface the proxy stands for.</summary>
    string InterfaceName { get; }
    void Invoke(string method, params object?[] args);
}
