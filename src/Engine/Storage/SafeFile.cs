namespace Engine;

/// <summary>File writes that never leave a half-written file behind.</summary>
public static class SafeFile
{
    /// <summary>
    /// Writes the bytes beside <paramref name="path"/> first, flushed to disk, then renames them over it, so a crash
    /// or a full disk leaves either the old file or the new one. The temporary file is removed when the write fails.
    /// </summary>
    public static void WriteAllBytes(string path, ReadOnlySpan<byte> bytes)
    {
        // A name of its own for each write, so two writers of one file (a worker and the main thread) never open
        // the same temporary file; the last rename wins, and either way the file is whole.
        string tmp = path + "." + Guid.NewGuid().ToString("N")[..8] + ".tmp";
        try
        {
            using (var fs = new FileStream(tmp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                fs.Write(bytes);
                fs.Flush(flushToDisk: true);
            }
            File.Move(tmp, path, overwrite: true);
        }
        catch
        {
            try { File.Delete(tmp); }
            catch (IOException) { }
            catch (UnauthorizedAccessException) { }
            throw;
        }
    }
}
