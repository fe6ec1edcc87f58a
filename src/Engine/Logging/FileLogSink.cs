using System.Collections.Concurrent;
using System.Globalization;
using System.Runtime.CompilerServices;

namespace Engine;

/// <summary>
/// Appends log lines to a file. On creation the previous run's log is kept as "&lt;name&gt;-prev&lt;ext&gt;", replacing the
/// one before it, so exactly one earlier run survives.
/// </summary>
public sealed class FileLogSink : ILogSink, IDisposable
{
    private readonly object gate = new();
    private StreamWriter? writer;

    public string Path { get; }

    /// <summary>Where the previous run's log is kept.</summary>
    public string PreviousPath { get; }

    public FileLogSink(string path)
    {
        // A bare file name names no folder; resolve it so the folder can be created and the backup placed beside it.
        Path = System.IO.Path.GetFullPath(path);
        string folder = System.IO.Path.GetDirectoryName(Path)!;
        PreviousPath = System.IO.Path.Combine(folder,
            System.IO.Path.GetFileNameWithoutExtension(Path) + "-prev" + System.IO.Path.GetExtension(Path));
        try
        {
            Directory.CreateDirectory(folder);
            if (File.Exists(Path)) File.Move(Path, PreviousPath, overwrite: true);
            writer = new StreamWriter(new FileStream(Path, FileMode.Create, FileAccess.Write, FileShare.Read)) { AutoFlush = true };
        }
        catch (System.Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine("Log file unavailable: " + Path + " (" + e.Message + ")");
            writer = null;
        }
    }

    public void Write(LogLevel level, string line)
    {
        lock (gate)
        {
            if (writer == null) return;
            try { writer.WriteLine(line); }
            catch (IOException) { /* a full disk loses log lines, never the game */ }
            catch (ObjectDisposedException) { writer = null; }
        }
    }

    public void Dispose()
    {
        lock (gate)
        {
            try { writer?.Dispose(); } catch (IOException) { }
            writer = null;
        }
    }
}
