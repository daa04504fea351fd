/*
 * Checks the geometry that places a 720 x 1280 portrait canvas in a desktop window of another
 * shape. The fit gives one scale, the smaller of the two side ratios, and offsets that centre the
 * canvas; pointer positions then go through the same box in both directions. The last test covers
 * the size of the first window, which is worked out from the monitor alone.
 */
using System.Numerics;
using Glint.Desktop.Hosting;
using Glint.Desktop.Rendering;
using Xunit;

namespace Glint.Tests.Desktop;

public sealed class LetterboxTests
{
    [Theory]
    // window w, h -> scale, offset x, offset y
    [InlineData(720, 1280, 1.0, 0, 0)]
    [InlineData(1440, 2560, 2.0, 0, 0)]
    [InlineData(540, 960, 0.75, 0, 0)]
    [InlineData(1920, 1080, 0.84375, 656, 0)]     // landscape: bars left and right
    [InlineData(1280, 720, 0.5625, 437, 0)]
    [InlineData(720, 2000, 1.0, 0, 360)]          // tall: bars above and below
    [InlineData(100, 100, 0.078125, 21, 0)]       // tiny
    [InlineData(1, 1, 0.00078125, 0, 0)]
    public void Fits_the_canvas_centred(int w, int h, double scale, float ox, float oy)
    {
        var box = Letterbox.Fit(w, h);
        Assert.Equal(scale, box.Scale, 6);
        // Offsets are cut to whole pixels: at 1280 x 720 the canvas is 405 wide, and half of the
        // remaining 875 is 437.5, expected as 437.
        Assert.Equal(ox, box.OffsetX);
        Assert.Equal(oy, box.OffsetY);
        Assert.True(box.Width <= w + 1e-3 && box.Height <= h + 1e-3, "the canvas fits inside the window");
        Assert.True(Math.Abs(box.Width - w) < 1e-3 || Math.Abs(box.Height - h) < 1e-3, "one side fills the window");
    }

    [Theory]
    [InlineData(720, 1280, 360, 640, 360, 640)]
    [InlineData(1920, 1080, 656, 0, 0, 0)]             // top-left corner of the canvas
    [InlineData(1920, 1080, 960, 540, 360, 640)]       // window centre is canvas centre
    [InlineData(1920, 1080, 1263.5, 1080, 720, 1280)]  // bottom-right corner
    [InlineData(1920, 1080, 100, 540, -659.0, 640)]    // in the left bar: outside the canvas
    [InlineData(720, 2000, 0, 360, 0, 0)]
    public void Maps_window_pixels_to_logical_pixels(int w, int h, float mx, float my, float lx, float ly)
    {
        var box = Letterbox.Fit(w, h);
        var logical = box.WindowToLogical(new Vector2(mx, my));
        // The half-pixel tolerance absorbs the cut offset: (960 - 656) / 0.84375 is 360.3, not
        // 360.
        Assert.Equal(lx, logical.X, 0.5f);
        Assert.Equal(ly, logical.Y, 0.5f);
        var back = box.LogicalToWindow(logical);
        Assert.Equal(mx, back.X, 0.01f);
        Assert.Equal(my, back.Y, 0.01f);
    }

    [Theory]
    [InlineData(0, 0)]
    [InlineData(0, 800)]
    [InlineData(-5, 800)]
    public void An_empty_window_draws_nothing_and_points_at_the_centre(int w, int h)
    {
        var box = Letterbox.Fit(w, h);
        Assert.Equal(0f, box.Scale);
        // With scale 0 there is nothing to divide by, so a pointer position maps to the canvas
        // centre.
        Assert.Equal(new Vector2(360, 640), box.WindowToLogical(new Vector2(10, 10)));
    }

    [Theory]
    [InlineData(1920, 1080, 516, 918)]
    [InlineData(2560, 1440, 688, 1224)]
    [InlineData(1280, 1024, 489, 870)]
    [InlineData(600, 1600, 600, 1067)]   // a narrow monitor limits the width
    [InlineData(0, 0, 540, 960)]         // no monitor information
    public void The_first_window_is_portrait_and_most_of_the_monitor_high(int mw, int mh, int w, int h)
    {
        // Height is 85% of the monitor and width 9/16 of that: 1080 gives 918 and 516. At 600 x
        // 1600 that width would be 765, so 600 sets the height instead.
        Assert.Equal((w, h), DesktopHost.DefaultWindowSize(mw, mh));
    }
}
