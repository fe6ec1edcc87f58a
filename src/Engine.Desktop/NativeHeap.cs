using System.Runtime.InteropServices;

namespace Engine.Desktop;

/// <summary>
/// How the C heap behaves under the game: large blocks (textures in software GL, rasters on their way up, Skia
/// surfaces) are mapped on their own and given back to the system when freed. By default glibc raises that
/// threshold to the size of the largest block freed so far, after which a scene's worth of freed rasters stays
/// resident in the heap of the worker that made them.
/// </summary>
internal static class NativeHeap
{
    /// <summary>Blocks of this size or more get a mapping of their own.</summary>
    public const int MapThreshold = 256 * 1024;

    private const int MmapThresholdOption = -3; // M_MMAP_THRESHOLD in malloc.h
    private static bool configured;

    /// <summary>Fixes the threshold (once, on Linux with glibc; elsewhere nothing happens). True when it was set.</summary>
    public static bool Configure()
    {
        if (configured || !OperatingSystem.IsLinux()) return configured;
        try { configured = mallopt(MmapThresholdOption, MapThreshold) == 1; }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { }
        return configured;
    }

    /// <summary>
    /// Gives the free memory at the top and inside of every C heap back to the system, on a pool thread (it takes
    /// each heap's lock in turn). Meant for the end of a burst such as a scene's rasters, whose freed blocks below the
    /// mapping threshold otherwise stay resident in the heaps of the threads that made them.
    /// </summary>
    public static void TrimSoon()
    {
        if (!configured) return;
        ThreadPool.UnsafeQueueUserWorkItem(static _ => Trim(), null);
    }

    private static void Trim()
    {
        try { malloc_trim(0); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { }
    }

    [DllImport("libc", CallingConvention = CallingConvention.Cdecl)]
    private static extern int mallopt(int param, int value);

    [DllImport("libc", CallingConvention = CallingConvention.Cdecl)]
    private static extern int malloc_trim(nuint pad);
}
