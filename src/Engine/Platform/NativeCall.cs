using System.Collections.Concurrent;
using System.Text.Json;

namespace Engine;

/// <summary>One call the simulator received.</summary>
public sealed record NativeCall(string ClassName, string Method, object?[] Args);
