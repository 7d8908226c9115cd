using System.Runtime.InteropServices;

namespace WardPals.Desktop;

/// <summary>
/// Makes the C heap give freed raster memory back. Textures, glyph atlases and Skia bitmaps are megabytes each; by
/// default glibc raises its mmap threshold after the first such block is freed, so later ones come from the heap
/// proper, whose freed middle is not returned until trimmed, and resident memory only grows as sizes come and go.
/// </summary>
public static class NativeHeap
{
    private const int MmapThresholdOption = -3; // M_MMAP_THRESHOLD
    private const int MmapThresholdBytes = 256 * 1024;
    private const int ArenaMaxOption = -8; // M_ARENA_MAX
    // glibc gives every thread that allocates a heap of its own, up to eight per core: with software GL's threads
    // and the workers that is some fifty, each holding its own free pages. Two are enough for the few that
    // allocate in small pieces while playing; the rasters' big blocks are mapped apart anyway.
    private const int ArenaMax = 2;

    public static void KeepLargeBlocksSeparate()
    {
        if (!OperatingSystem.IsLinux()) return;
        try
        {
            _ = mallopt(MmapThresholdOption, MmapThresholdBytes);
            _ = mallopt(ArenaMaxOption, ArenaMax);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { } // not glibc: its own policy stands
    }

    /// <summary>Hands the C heap's free pages back to the system; called after a cache has freed textures.</summary>
    public static void ReturnFreed()
    {
        if (!OperatingSystem.IsLinux() || !_canTrim) return;
        try { _ = malloc_trim(0); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { _canTrim = false; }
    }

    private static bool _canTrim = true;

    [DllImport("libc", EntryPoint = "malloc_trim")]
    private static extern int malloc_trim(nuint pad);

    [DllImport("libc", EntryPoint = "mallopt")]
    private static extern int mallopt(int option, int value);
}
