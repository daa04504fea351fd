using System.Runtime.InteropServices;
using Glint.Desktop.Hosting;
using Xunit;

namespace Glint.Tests.Desktop;

/// <summary>The trim after the start-up reaches glibc where there is one (a missing library would fail silently).</summary>
public sealed class NativeHeapTests
{
    [Fact]
    public void The_trim_reaches_the_c_library_on_glibc_and_is_skipped_elsewhere()
    {
        bool glibc = OperatingSystem.IsLinux() && NativeLibrary.TryLoad("libc.so.6", out var libc) && NativeLibrary.TryGetExport(libc, "malloc_trim", out _);
        Assert.Equal(glibc, NativeHeap.Trim());
        Assert.Equal(glibc, NativeHeap.Trim());
    }
}
