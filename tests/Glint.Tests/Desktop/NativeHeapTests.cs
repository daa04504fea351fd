using System.Runtime.InteropServices;
using Glint.Desktop.Hosting;
using Xunit;

namespace Glint.Tests.Desktop;

/// <summary>
/// The heap's settings at start and its trim after the start-up reach glibc where there is one (a missing library
/// or a setting glibc refuses would fail silently).
/// </summary>
public sealed class NativeHeapTests
{
    private static bool Glibc(string export) =>
        OperatingSystem.IsLinux() && NativeLibrary.TryLoad("libc.so.6", out var libc) && NativeLibrary.TryGetExport(libc, export, out _);

    [Fact]
    public void The_trim_reaches_the_c_library_on_glibc_and_is_skipped_elsewhere()
    {
        bool glibc = Glibc("malloc_trim");
        Assert.Equal(glibc, NativeHeap.Trim());
        Assert.Equal(glibc, NativeHeap.Trim());
    }

    [Fact]
    public void The_arenas_and_the_threshold_are_taken_by_glibc_and_skipped_elsewhere()
    {
        Assert.Equal(Glibc("mallopt"), NativeHeap.Configure());
    }
}
