using System.Runtime.InteropServices;

namespace Glint.Desktop.Hosting;

/// <summary>
/// The C heap's free memory handed back to the system. The painters' threads and the rasteriser's leave freed
/// blocks in their own arenas, which glibc keeps mapped; once, after the start-up's work, they are given back.
/// </summary>
internal static partial class NativeHeap
{
    [LibraryImport("libc", EntryPoint = "malloc_trim")]
    private static partial int MallocTrim(nuint pad);

    [LibraryImport("libc", EntryPoint = "mallopt")]
    private static partial int MallOpt(int param, int value);

    // glibc's malloc.h.
    private const int TrimThresholdParam = -1, MmapThresholdParam = -3, ArenaMaxParam = -8;

    /// <summary>Blocks this large or larger get pages of their own, given back as soon as they are freed.</summary>
    public const int MmapThreshold = 128 * 1024;

    /// <summary>
    /// Free memory a heap keeps at its top before glibc gives it back by itself. Fixing the threshold above sets this
    /// one to 128 KiB as well, and the rasteriser frees and takes again several MiB at the heap's top every frame:
    /// given back and faulted in again each time, that cost 3 ms of the main thread a frame. The trim after the
    /// start-up still gives back all that is free.
    /// </summary>
    public const int TrimThreshold = 32 * 1024 * 1024;

    /// <summary>Arenas the threads share.</summary>
    public const int ArenaMax = 2;

    private static bool _missing;

    /// <summary>
    /// Shapes the C heap for a process of many threads that upload pictures: without it glibc gives each of the
    /// 40-odd threads that mallocs (the rasteriser's, the painters', the runtime's) an arena of its own, each
    /// keeping its freed blocks, and it raises its threshold for page-backed blocks to the largest block freed
    /// so far (a picture's), after which the rasteriser's and the pictures' large blocks stay in the arenas once
    /// freed. Called first thing in the process, before the window and its threads. Returns whether glibc took all.
    /// </summary>
    public static bool Configure()
    {
        if (_missing || !OperatingSystem.IsLinux()) return false;
        try
        {
            // mallopt answers 1 when it took the setting.
            bool arenas = MallOpt(ArenaMaxParam, ArenaMax) == 1;
            bool threshold = MallOpt(MmapThresholdParam, MmapThreshold) == 1;
            bool trim = MallOpt(TrimThresholdParam, TrimThreshold) == 1;
            return arenas && threshold && trim;
        }
        catch (Exception ex) when (ex is EntryPointNotFoundException or DllNotFoundException)
        {
            _missing = true;
            return false;
        }
    }

    /// <summary>
    /// Gives free C heap memory back where the C library can (glibc); elsewhere nothing happens. Returns whether
    /// the C library was asked.
    /// </summary>
    public static bool Trim()
    {
        if (_missing || !OperatingSystem.IsLinux()) return false;
        try
        {
            MallocTrim(0);
            return true;
        }
        // Another C library (musl) has no such call.
        catch (Exception ex) when (ex is EntryPointNotFoundException or DllNotFoundException)
        {
            _missing = true;
            return false;
        }
    }
}
