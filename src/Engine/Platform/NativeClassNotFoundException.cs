using System.Collections.Concurrent;
using System.Text.Json;

namespace Engine;

/// <summary>A call into a native plug-in class that does not exist on this device.</summary>
public sealed class NativeClassNotFoundException : Exception
{
    public string ClassName { get; }
    public NativeClassNotFoundException(string className) : base("Native class not found: " + className) => ClassName = className;
}
