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

    private static bool _missing;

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
