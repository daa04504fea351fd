/*
 * Hits single cells of small boards with DestroyBlock and checks what is left of the cell, what
 * happens to its neighbours, and the effects on the goal counter, score, sound and timed removal.
 * Each test builds its own world through Board, whose grid string has rows split by '|' and one
 * two-digit token per cell, and reads cells back as column first, then row. LevelManager.Score is
 * static and outlives a world, so a test that reads it has to reset it first.
 */
using Glint.Game.Board;
using Glint.Game.Play;
using Glint.Tests.Support;
using Xunit;

namespace Glint.Tests.Board;

public sealed class DestroyBlockTests
{
    /// <summary>
    /// The goal counter is set after the build, so it starts at exactly the given number whatever
    /// the level text led to. The caller disposes the harness.
    /// </summary>
    private static GameHarness Board(string grid, int blocks = 0)
    {
        // Stars out of reach: a cleared block's points light no star mark and play no star sound here.
        var h = TestGame.Build(TestGame.Level(grid.Replace('|', '\n'), stars: "5000/6000/7000"));
        h.LM.TargetBlocks = blocks;
        return h;
    }

    /// <summary>
    /// The two arrays run in parallel, one entry per hit. For "20" with a counter of 2, the first
    /// hit empties the cell and leaves 1, and the second finds nothing to break, so it stays at 1.
    /// </summary>
    [Theory]
    // two-hit tile: still a tile after the first hit
    [InlineData("50", new[] { SquareTypes.BLOCK, SquareTypes.EMPTY }, new[] { 1, 0 })]
    // cage over tile: the cage goes first, the tile counts only on the second hit
    [InlineData("23", new[] { SquareTypes.BLOCK, SquareTypes.EMPTY }, new[] { 2, 1 })]
    [InlineData("20", new[] { SquareTypes.EMPTY, SquareTypes.EMPTY }, new[] { 1, 1 })]
    [InlineData("14", new[] { SquareTypes.EMPTY, SquareTypes.EMPTY }, new[] { 2, 2 })]
    [InlineData("16", new[] { SquareTypes.UNDESTROYABLE, SquareTypes.UNDESTROYABLE }, new[] { 2, 2 })]
    public void EachHitBreaksTheTopLayer(string token, SquareTypes[] typesAfter, int[] blocksAfter)
    {
        using var h = Board(token, blocks: 2);
        var cell = h.Cell(0, 0);
        for (int hit = 0; hit < typesAfter.Length; hit++)
        {
            cell.DestroyBlock();
            Assert.Equal(typesAfter[hit], cell.type);
            Assert.Equal(blocksAfter[hit], h.LM.TargetBlocks);
        }
    }

    [Fact]
    public void TheFirstHitOnATwoHitTileHidesTheSecondTileAndRemovesItLater()
    {
        using var h = Board("50", blocks: 2);
        var cell = h.Cell(0, 0);
        // Taken before the hit, because the hit drops the tile from the cell's list while its
        // object lives on for a while.
        var second = cell.block[1];
        cell.DestroyBlock();
        Assert.Single(cell.block);
        Assert.False(second.GetComponent<Glint.Platform.SpriteRenderer>()!.Enabled);
        // The two waits straddle the removal: still there after 1.4 seconds, gone after 1.6.
        h.RunFor(1.4f);
        Assert.False(second.IsDestroyed);
        h.RunFor(0.2f);
        Assert.True(second.IsDestroyed);
        Assert.False(cell.block[0].IsDestroyed);
    }

    [Fact]
    public void APlainCellBreaksTheSolidAndThrivingCellsBesideIt()
    {
        // The middle cell has a solid cell above, a thriving one to the left and an undestroyable
        // one to the right, so one hit tries all three.
        using var h = Board("10 14 10|17 10 16|10 10 10");
        h.Cell(1, 1).DestroyBlock();
        Assert.Equal(SquareTypes.EMPTY, h.Cell(1, 1).type);
        Assert.Equal(SquareTypes.EMPTY, h.Cell(1, 0).type);
        Assert.Equal(SquareTypes.EMPTY, h.Cell(0, 1).type);
        Assert.Equal(SquareTypes.UNDESTROYABLE, h.Cell(2, 1).type);
        Assert.True(h.LM.thrivingBlockDestroyed);
    }

    [Fact]
    public void BreakingASolidCellDoesNotPassOnToItsNeighbour()
    {
        // If the break were passed on, the hit on column 0 would run through column 1 and empty
        // column 2 as well.
        using var h = Board("10 14 14");
        h.Cell(0, 0).DestroyBlock();
        Assert.Equal(SquareTypes.EMPTY, h.Cell(1, 0).type);
        Assert.Equal(SquareTypes.SOLIDBLOCK, h.Cell(2, 0).type);
        Assert.False(h.LM.thrivingBlockDestroyed);
    }

    [Fact]
    public void AnUndestroyableCellChangesNothingAroundIt()
    {
        // Unlike a plain cell, a hit undestroyable cell must spare even the neighbours that break
        // easily.
        using var h = Board("14 16 17");
        h.Cell(1, 0).DestroyBlock();
        Assert.Equal(SquareTypes.SOLIDBLOCK, h.Cell(0, 0).type);
        Assert.Equal(SquareTypes.UNDESTROYABLE, h.Cell(1, 0).type);
        Assert.Equal(SquareTypes.THRIVING, h.Cell(2, 0).type);
        Assert.Single(h.Cell(1, 0).block);
    }

    [Fact]
    public void ABrokenObstacleFliesOffWithItsSoundAndIsGoneAfterOneAndAHalfSeconds()
    {
        using var h = Board("14 10");
        var solid = h.Cell(0, 0).block[0];
        var start = solid.Position;
        // The sound bank is a singleton that may still belong to an earlier test's world: listen where it plays.
        var bank = SoundBase.Instance!;
        bank.World.Audio.ClearHistory();
        h.Cell(1, 0).DestroyBlock();
        // Comparing the whole history also proves that the sound plays once and that no other
        // sound joins it.
        Assert.Equal(new[] { bank.block_destroy.Name }, bank.World.Audio.History);
        h.RunFor(0.5f);
        Assert.NotEqual(start, solid.Position);
        Assert.True(solid.AnimAlpha < 1);
        // At 1.3 seconds the obstacle is fully faded but still exists; the last wait takes it to
        // 1.6, past its removal.
        h.RunFor(0.8f);
        Assert.Equal(0, solid.AnimAlpha);
        Assert.False(solid.IsDestroyed);
        h.RunFor(0.3f);
        Assert.True(solid.IsDestroyed);
    }

    [Fact]
    public void EveryBrokenLayerScoresItsPoints()
    {
        using var h = Board("23 14 17");
        LevelManager.Score = 0;
        h.Cell(0, 0).DestroyBlock();
        // One hit scores twice: it breaks the cage on the cell and also the solid cell beside it.
        Assert.Equal(h.LM.scoreForWireBlock + h.LM.scoreForSolidBlock, LevelManager.Score);
        h.Cell(0, 0).DestroyBlock();
        // The neighbour is already empty by now, so only the tile adds points.
        Assert.Equal(h.LM.scoreForWireBlock + h.LM.scoreForSolidBlock + h.LM.scoreForBlock, LevelManager.Score);
        // This cell was emptied by the first hit, so hitting it scores nothing itself but breaks
        // the thriving cell to its right.
        h.Cell(1, 0).DestroyBlock();
        Assert.Equal(h.LM.scoreForWireBlock + h.LM.scoreForSolidBlock + h.LM.scoreForBlock + h.LM.scoreForThrivingBlock, LevelManager.Score);
    }
}
