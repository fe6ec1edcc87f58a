using System.Collections.Concurrent;
using System.Text.Json;

namespace Engine;

/// <summary>How the simulator answers for a class.</summary>
public enum SimClassKind
{
    /// <summary>The class exists; its calls are recorded and answer the type's default.</summary>
    Present,
    /// <summary>The class does not exist: every call throws <see cref="NativeClassNotFoundException"/>.</summary>
    Missing,
    /// <summary>The class answers through a handler of the test or of the simulator.</summary>
    Scripted,
}
