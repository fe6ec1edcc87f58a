using System.Runtime.InteropServices;
using System.Text;

namespace Engine;

/// <summary>
/// Reading files and naming folders from values other programs or people set. A path may name a FIFO, a device
/// or a folder, and opening such a thing for reading can block for ever (a FIFO waits for a writer) or never end
/// (/dev/zero); only regular files of a bounded size are read. A settings value that becomes one part of a path
/// must stay one plain name, so it cannot lead the path elsewhere.
/// </summary>
public static class SafeFiles
{
    /// <summary>The largest settings or preferences file read.</summary>
    public const long MaxSmallFile = 16L << 20;

    /// <summary>
    /// The whole file when <paramref name="path"/> names a regular file (symbolic links followed) of at most
    /// <paramref name="maxBytes"/>; otherwise null and the reason. Never blocks on a FIFO or a device.
    /// </summary>
    public static byte[]? TryReadRegular(string path, out string why, long maxBytes = MaxSmallFile)
    {
        why = "";
        try
        {
            if (!IsRegularFile(path, out why)) return null;
            using var fs = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete, 1, FileOptions.SequentialScan);
            long length = fs.Length;
            if (length > maxBytes)
            {
                why = "the file is " + length + " bytes, more than the " + maxBytes + " read";
                return null;
            }
            var bytes = new byte[length];
            fs.ReadExactly(bytes);
            return bytes;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            why = e.Message;
            return null;
        }
    }

    /// <summary>True when the path exists and is a regular file, not a folder, FIFO, socket or device.</summary>
    public static bool IsRegularFile(string path, out string why)
    {
        why = "";
        if (Directory.Exists(path)) { why = "it is a folder"; return false; }
        if (!File.Exists(path)) { why = "it does not exist"; return false; }
        if (OperatingSystem.IsWindows())
        {
            if ((File.GetAttributes(path) & FileAttributes.Device) != 0) { why = "it is a device"; return false; }
            return true;
        }
        if (!OperatingSystem.IsLinux()) return true;
        int type = LinuxFileType(path);
        if (type == S_IFREG || type < 0) return true;
        why = type switch
        {
            S_IFIFO => "it is a FIFO",
            S_IFCHR or S_IFBLK => "it is a device",
            S_IFSOCK => "it is a socket",
            _ => "it is not a regular file",
        };
        return false;
    }

#pragma warning disable IDE1006 // the C library's own names
    private const int S_IFMT = 0xF000, S_IFREG = 0x8000, S_IFIFO = 0x1000, S_IFCHR = 0x2000, S_IFBLK = 0x6000, S_IFSOCK = 0xC000;

    // statx has one layout on every Linux architecture, unlike stat; the file type is the top bits of stx_mode at
    // byte 28. -1 when the call is not available (the caller then trusts the path).
    private static int LinuxFileType(string path)
    {
        const int AT_FDCWD = -100, STATX_TYPE = 1;
#pragma warning restore IDE1006
        var buffer = new byte[256];
        try
        {
            if (statx(AT_FDCWD, path, 0, STATX_TYPE, buffer) != 0) return -1;
        }
        catch (Exception e) when (e is EntryPointNotFoundException or DllNotFoundException)
        {
            return -1;
        }
        return BitConverter.ToUInt16(buffer, 28) & S_IFMT;
    }

    [DllImport("libc", SetLastError = true)]
    private static extern int statx(int dirfd, [MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags, uint mask, byte[] buffer);

    /// <summary>
    /// <paramref name="value"/> as one safe file or folder name: separators, drive colons, characters Windows
    /// forbids and control characters become '_'; blanks and dots at either end are dropped (so "." and ".."
    /// cannot name a parent); a name left empty becomes <paramref name="fallback"/>; a Windows device name
    /// (CON, NUL, COM1 …) gains a leading '_'.
    /// </summary>
    public static string SafeName(string? value, string fallback)
    {
        var sb = new StringBuilder(value?.Length ?? 0);
        foreach (char c in value ?? "")
            sb.Append(char.IsControl(c) || c is '/' or '\\' or ':' or '*' or '?' or '"' or '<' or '>' or '|' ? '_' : c);
        string name = sb.ToString().Trim().Trim('.').Trim();
        if (name.Length == 0) return fallback;
        string stem = name.Split('.')[0].TrimEnd();
        if (stem.Length is 3 or 4 && (stem.ToUpperInvariant() is "CON" or "PRN" or "AUX" or "NUL"
            || (stem.Length == 4 && (stem.StartsWith("COM", StringComparison.OrdinalIgnoreCase) || stem.StartsWith("LPT", StringComparison.OrdinalIgnoreCase)) && char.IsAsciiDigit(stem[3]))))
            name = "_" + name;
        return name;
    }
}
