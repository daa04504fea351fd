using Glint.Desktop.Hosting;
using Xunit;

namespace Glint.Tests.Desktop;

public sealed class DesktopOptionsTests
{
    [Fact]
    public void Reads_every_option()
    {
        var o = new DesktopOptions();
        Assert.Null(o.Parse(new[] { "--data", "/tmp/d", "--seed", "-7", "--level", "3", "--after", "1.5", "--out", "/tmp/x.png", "--window", "800x600", "--server", "http://127.0.0.1:5080" }));
        Assert.Equal(("/tmp/d", -7, 3, 1.5f, "/tmp/x.png"), (o.DataDir, o.Seed, o.Level, o.ShotAfter, o.ShotFile));
        Assert.Equal((800, 600), o.WindowSize);
        Assert.Equal("http://127.0.0.1:5080", o.Server);
        var series = new DesktopOptions();
        Assert.Null(series.Parse(new[] { "--demo", "--shot-every", "0.5", "--shots", "12" }));
        Assert.Equal((true, 0.5f, 12), (series.Demo, series.ShotEvery, series.ShotCount));
    }

    [Theory]
    [InlineData("--seed", "abc")]
    [InlineData("--level", "0")]
    [InlineData("--after", "-1")]
    [InlineData("--window", "800")]
    [InlineData("--colour", "red")]
    [InlineData("--shot-every", "0")]
    [InlineData("--shots", "none")]
    [InlineData("--data")]
    [InlineData("--server", "127.0.0.1:5080")]
    [InlineData("--server", "file:///etc/passwd")]
    [InlineData("--advert", "banner")]
    public void Rejects_bad_options(params string[] args)
    {
        Assert.NotNull(new DesktopOptions().Parse(args));
    }
}
