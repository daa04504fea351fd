using Glint.Game.Board;
using Glint.Game.Engine;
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
        // The rest of the start's requests too: on a busy machine one can still be in flight, and its answer
        // handled in the middle of the measured frames.
        h.Until(() => Glint.Platform.Online.OnlineWork.Running == 0, 10f, "the start's requests ended");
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

    [Fact]
    public void A_piece_gliding_back_to_its_cell_allocates_nothing_until_it_lands()
    {
        using var h = new GameHarness(7).WithLevel(1, TestGame.Level(Target.SCORE, LIMIT.MOVES, 30)).Play(1);
        h.Settle();
        h.Until(() => h.World.Services.Online.Social.IsInitialized, 10f, "the social client started");
        // The rest of the start's requests too: on a busy machine one can still be in flight, and its answer
        // handled in the middle of the measured frames.
        h.Until(() => Glint.Platform.Online.OnlineWork.Running == 0, 10f, "the start's requests ended");
        h.Frames(600);
        var piece = h.LM.squaresArray.First(s => s?.item != null)!.item!;
        var rest = piece.GameObject.Position;
        for (int glide = 0; glide < 3; glide++)
        {
            // The landing plays its sound and clip; the start and every step on the way are counted.
            long before = GC.GetAllocatedBytesForCurrentThread();
            piece.GameObject.Position = rest + new System.Numerics.Vector3(0, 3, 0);
            piece.StartFalling();
            long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
            Assert.True(piece.falling);
            int frames = 0;
            while (frames < 300)
            {
                before = GC.GetAllocatedBytesForCurrentThread();
                h.Frames(1);
                frames++;
                if (!piece.falling) break;
                allocated += GC.GetAllocatedBytesForCurrentThread() - before;
            }
            Assert.InRange(frames, 3, 299);
            Assert.Equal(rest.Y, piece.GameObject.Position.Y, 3);
            Assert.Equal(0, allocated);
        }
    }
}
