using Glint.Game;
using Glint.Tests.Play;
using Glint.Tests.Support;
using Xunit;

namespace Glint.Tests.Engine;

/// <summary>A board the player leaves alone costs nothing per frame: the hint search and its tips included.</summary>
public sealed class StillBoardAllocationTests
{
    [Fact]
    public void A_still_board_allocates_nothing_over_ten_thousand_frames()
    {
        using var h = new GameHarness(7).WithLevel(1, TestGame.Level(Target.SCORE, LIMIT.MOVES, 30)).Play(1);
        h.Settle();
        // The online clients start on workers and their answer is handled whenever it lands: let it land first.
        h.Until(() => h.World.Services.Online.Social.IsInitialized, 10f, "the social client started");
        // Warm up: the first hint cycle fills the lists that the later ones reuse.
        h.Frames(600);
        long before = GC.GetAllocatedBytesForCurrentThread();
        h.Frames(10_000);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0, allocated);
    }

    [Theory]
    [InlineData("CanvasGlobal/MenuPlay/Image")]
    [InlineData("CanvasGlobal/NoSuchWindow/Image")]
    [InlineData("NoSuchRoot/MenuPlay")]
    public void Looking_up_a_path_allocates_nothing(string path)
    {
        using var h = new GameHarness();
        var canvas = h.World.Find("CanvasGlobal")!;
        var inside = path[(path.IndexOf('/') + 1)..];
        var expected = h.World.Find(path);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 1000; i++)
        {
            Assert.Same(expected, h.World.Find(path));
            if (path.StartsWith("CanvasGlobal/", StringComparison.Ordinal)) Assert.Same(expected, canvas.Find(inside));
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(path.Contains("MenuPlay/Image"), expected != null);
    }
}
