/*
 * Checks how command-line arguments become option values. Parse fills the object it is called on
 * and returns null on success, or a message describing the bad option. The accepted cases
 * therefore assert null before reading properties, and the rejected ones look only at the returned
 * text.
 */
using Glint.Desktop.Hosting;
using Xunit;

namespace Glint.Tests.Desktop;

public sealed class DesktopOptionsTests
{
    [Fact]
    public void Reads_every_option()
    {
        // Separate objects keep the groups of options apart, so a value set by one parse cannot
        // satisfy an assertion about another.
        var o = new DesktopOptions();
        Assert.Null(o.Parse(new[] { "--data", "/tmp/d", "--seed", "-7", "--level", "3", "--after", "1.5", "--out", "/tmp/x.png", "--window", "800x600", "--server", "http://127.0.0.1:5080" }));
        Assert.Equal(("/tmp/d", -7, 3, 1.5f, "/tmp/x.png"), (o.DataDir, o.Seed, o.Level, o.ShotAfter, o.ShotFile));
        Assert.Equal((800, 600), o.WindowSize);
        Assert.Equal("http://127.0.0.1:5080", o.Server);
        var series = new DesktopOptions();
        Assert.Null(series.Parse(new[] { "--demo", "--shot-every", "0.5", "--shots", "12", "--open", "Settings" }));
        Assert.Equal((true, 0.5f, 12, "Settings"), (series.Demo, series.ShotEvery, series.ShotCount, series.OpenWindow));
        var pacing = new DesktopOptions();
        Assert.Null(pacing.Parse(new[] { "--no-vsync", "--fps", "144", "--demo" }));
        Assert.Equal((true, 144, true), (pacing.NoVsync, pacing.Fps, pacing.Demo));
        // The series arguments held no pacing option, so these are the defaults: vsync left on and
        // no frame rate chosen.
        Assert.Equal((false, (int?)null), (series.NoVsync, series.Fps));
        var advert = new DesktopOptions();
        Assert.Null(advert.Parse(new[] { "--advert", "rewarded" }));
        Assert.Equal("rewarded", advert.Advert);
        var pictures = new DesktopOptions();
        Assert.Null(pictures.Parse(new[] { "--pictures", "/tmp/shared" }));
        Assert.Equal("/tmp/shared", pictures.PicturesDir);
        Assert.Null(new DesktopOptions().PicturesDir);
    }

    /// <summary>
    /// Covers unknown names, missing values, unparsable text and range edges: 0 is refused for the
    /// level and the shot interval, -1 for the delay and the frame rate. A width of 8193 is one
    /// past the limit, 99999999999 does not fit an int, and a server needs a scheme, which may not
    /// be file.
    /// </summary>
    [Theory]
    [InlineData("--seed", "abc")]
    [InlineData("--level", "0")]
    [InlineData("--after", "-1")]
    [InlineData("--window", "800")]
    [InlineData("--colour", "red")]
    [InlineData("--shot-every", "0")]
    [InlineData("--shots", "none")]
    [InlineData("--data")]
    [InlineData("--open")]
    [InlineData("--pictures")]
    [InlineData("--fps", "-1")]
    [InlineData("--fps", "fast")]
    [InlineData("--fps")]
    [InlineData("--window", "8193x600")]
    [InlineData("--window", "800x99999999999")]
    [InlineData("--server", "127.0.0.1:5080")]
    [InlineData("--server", "file:///etc/passwd")]
    [InlineData("--advert", "banner")]
    public void Rejects_bad_options(params string[] args)
    {
        Assert.NotNull(new DesktopOptions().Parse(args));
    }

    /// <summary>
    /// The second value is a fragment the message must contain, not the whole message. A seed of
    /// 1e9 is refused although it denotes a whole number.
    /// </summary>
    [Theory]
    [InlineData(new[] { "foo" }, "unknown option foo")]
    [InlineData(new[] { "--level", "x" }, "--level")]
    [InlineData(new[] { "--seed", "1e9" }, "--seed")]
    [InlineData(new[] { "--window", "9000x100" }, "at most 8192x8192")]
    public void Each_error_names_its_option(string[] args, string named)
    {
        Assert.Contains(named, new DesktopOptions().Parse(args));
    }

    [Fact]
    public void The_largest_window_is_accepted()
    {
        // Pairs with the rejected 8193x600: the limit itself is inclusive on both sides.
        var o = new DesktopOptions();
        Assert.Null(o.Parse(new[] { "--window", "8192x8192" }));
        Assert.Equal((8192, 8192), o.WindowSize);
    }
}
