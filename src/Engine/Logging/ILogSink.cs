using System.Collections.Concurrent;
using System.Globalization;
using System.Runtime.CompilerServices;

namespace Engine;

/// <summary>A destination for log lines. Sinks must never throw into the caller.</summary>
public interface ILogSink
{
    void Write(LogLevel level, string line);
}
