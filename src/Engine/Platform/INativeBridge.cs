using System.Collections.Concurrent;
using System.Text.Json;

namespace Engine;

/// <summary>Static calls into the maker's native plug-in classes, by class and method name.</summary>
public interface INativeBridge
{
    void CallStatic(string className, string method, params object?[] args);
    T? CallStatic<T>(string className, string method, params object?[] args);
}
