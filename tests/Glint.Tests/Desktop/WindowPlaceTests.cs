using Glint.Desktop.Hosting;
using Xunit;

namespace Glint.Tests.Desktop;

/// <summary>A remembered window place is put back only as far as it fits the monitor of today.</summary>
public sealed class WindowPlaceTests
{
    [Theory]
    [InlineData(600, 1000, 100, 50, 600, 1000, 100, 50)]     // fits: as it was
    [InlineData(600, 1000, 3000, 2000, 600, 1000, 1320, 80)] // left on a second monitor that is gone: pulled back on
    [InlineData(4000, 3000, 0, 0, 1920, 1080, 0, 0)]         // larger than the monitor: the monitor
    [InlineData(10, 10, -50, -50, 270, 480, 0, 0)]           // too small and off the top left: the smallest window
    public void A_remembered_place_fits_the_monitor(int w, int h, int x, int y, int ew, int eh, int ex, int ey)
    {
        Assert.Equal((ew, eh, ex, ey), WindowPlace.Fit(w, h, x, y, 1920, 1080));
    }
}
