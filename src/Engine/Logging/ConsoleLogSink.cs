using System.Collections.Concurrent;
using System.Globalization;
using System.Runtime.CompilerServices;

namespace Engine;

/// <summary>Writes log lines to standard output (errors to standard error).</summary>
public sealed class ConsoleLogSink : ILogSink
{
    public void Write(LogLevel level, string line)
    {
        try
        {
            if (level >= LogLevel.Error) Console.Error.WriteLine(line);
            else Console.WriteLine(line);
        }
        catch (IOException) { /* a closed console must not stop the game */ }
    }
}
