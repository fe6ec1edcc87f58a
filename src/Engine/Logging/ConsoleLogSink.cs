using System.Collections.Concurrent;
using System.Globalization;
using System.Runtime.CompilerServices;

namespace Engine;

/// <summary>Writes log lines to standard output (errors to standard error).</summary>
public sealed class ConsoleLogSink : ILogSink
{
    /// <summary>Opens the console's writers, so the first line does not wait for them.</summary>
    public void Prepare()
    {
        _ = Console.Out;
        _ = Console.Error;
    }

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
