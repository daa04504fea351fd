/*
 * Checks how a single cell behaves: what its type lets through, which neighbours it has, how it
 * makes a piece, and how it passes one down. Most tests build a tiny level from text and call the
 * cell directly without running frames, so the results are those of the call itself. GenItem puts
 * the piece in place and FallOut moves it, and the links from cell to piece and from piece to cell
 * are checked together because both must change at once. The last two tests cover the exit arrows
 * put up when the board is built.
 */
using Glint.Game.Board;
using Glint.Tests.Support;
using Xunit;

namespace Glint.Tests.Board;

public sealed class SquareTests
{
    /// <summary>
    /// The flags are: takes a piece in, lets one out, has an obstacle that can be destroyed. A cage
    /// takes a piece in but does not let it out. The cell is a bare object, with no board around
    /// it.
    /// </summary>
    [Theory]
    [InlineData(SquareTypes.NONE, false, true, false)]
    [InlineData(SquareTypes.EMPTY, true, true, false)]
    [InlineData(SquareTypes.BLOCK, true, true, false)]
    [InlineData(SquareTypes.WIREBLOCK, true, false, false)]
    [InlineData(SquareTypes.SOLIDBLOCK, false, true, true)]
    [InlineData(SquareTypes.UNDESTROYABLE, false, true, false)]
    [InlineData(SquareTypes.THRIVING, false, true, true)]
    public void Predicates(SquareTypes type, bool into, bool outOf, bool destroyable)
    {
        var sq = new Square { type = type };
        Assert.Equal(into, sq.CanGoInto());
        Assert.Equal(outOf, sq.CanGoOut());
        Assert.Equal(destroyable, sq.IsHaveDestroybleObstacle());
        Assert.Equal(type == SquareTypes.NONE, sq.IsNone());
    }

    [Fact]
    public void NeighboursComeBottomTopLeftRightAndStopAtTheEdge()
    {
        using var h = TestGame.Build(TestGame.Level("10 10 10\n10 10 10\n10 10 10"));
        Assert.Equal(new[] { h.Cell(1, 2), h.Cell(1, 0), h.Cell(0, 1), h.Cell(2, 1) }, h.Cell(1, 1).GetAllNeghbors());
        // Neighbours beyond the edge are left out of the list, not given as null, so a corner has
        // two entries.
        Assert.Equal(new[] { h.Cell(0, 1), h.Cell(1, 0) }, h.Cell(0, 0).GetAllNeghbors());
        Assert.Null(h.Cell(0, 0).GetNeighborLeft());
        // With the safe flag a missing neighbour becomes the cell itself, so callers using it must
        // expect to get the same cell back.
        Assert.Same(h.Cell(0, 0), h.Cell(0, 0).GetNeighborLeft(true));
        Assert.Same(h.Cell(2, 2), h.Cell(2, 2).GetNeighborBottom(true));
    }

    /// <summary>
    /// Each grid is one column, top row first. In the first case the obstacle at row 0 is seen from
    /// row 3, past two ordinary cells. In the second the asked cell is itself the obstacle, and
    /// that counts too. In the third the 14 lies below and does not.
    /// </summary>
    [Theory]
    [InlineData("16|10|10|10", 0, 3, true)]
    [InlineData("10|10|17|10", 0, 2, true)]
    [InlineData("10|10|14|10", 0, 1, false)]
    [InlineData("10|10|10|10", 0, 3, false)]
    public void SolidAbove(string grid, int col, int row, bool expected)
    {
        using var h = TestGame.Build(TestGame.Level(grid.Replace('|', '\n')));
        Assert.Equal(expected, h.Cell(col, row).IsHaveSolidAbove());
    }

    [Fact]
    public void NoPieceIsMadeInAHole()
    {
        using var h = TestGame.Build(TestGame.Level("10 00"));
        int before = h.World.ObjectCount;
        Assert.Null(h.Cell(1, 0).GenItem(true));
        Assert.Null(h.Cell(1, 0).item);
        // An unchanged object count shows that no piece was created and then left behind.
        Assert.Equal(before, h.World.ObjectCount);
    }

    [Fact]
    public void ANewPieceStartsThreeUnitsAboveItsCellWhenFalling()
    {
        using var h = TestGame.Build(TestGame.Level("10 10"));
        var cell = h.Cell(1, 0);
        var piece = cell.GenItem(true)!;
        Assert.Same(piece, cell.item);
        Assert.Same(cell, piece.square);
        Assert.Same(h.LM.GameField, piece.GameObject.Parent);
        // A falling piece starts 3 higher than its cell and a still one level with it; both sit
        // 0.2 off the cell in Z.
        Assert.Equal(cell.GameObject.LocalPosition + new System.Numerics.Vector3(0, 3, -0.2f), piece.GameObject.LocalPosition);
        Assert.Equal(0.6f, piece.GameObject.LocalScale.X);
        Assert.True(piece.justCreatedItem);
        var still = h.Cell(0, 0).GenItem(false)!;
        Assert.Equal(h.Cell(0, 0).GameObject.LocalPosition + new System.Numerics.Vector3(0, 0, -0.2f), still.GameObject.LocalPosition);
        Assert.False(still.justCreatedItem);
    }

    /// <summary>
    /// One call moves the piece to the next cell that can take it, not to the bottom: over the
    /// caged cell it stops at row 1 although rows 2 and 3 are empty.
    /// </summary>
    [Theory]
    // top piece over two holes lands below them
    [InlineData("10|00|00|10", 3)]
    // over three holes down to the bottom it stays
    [InlineData("10|00|00|00", 0)]
    // a solid obstacle below stops it
    [InlineData("10|14|10|10", 0)]
    // a caged cell below still takes it
    [InlineData("10|13|10|10", 1)]
    public void FallOutMovesThePieceOneStepThroughHoles(string grid, int landsOnRow)
    {
        using var h = TestGame.Build(TestGame.Level(grid.Replace('|', '\n')));
        var piece = h.Cell(0, 0).GenItem(false)!;
        h.Cell(0, 0).FallOut();
        Assert.Same(piece, h.Cell(0, landsOnRow).item);
        Assert.Same(h.Cell(0, landsOnRow), piece.square);
        // The old cell must let go of the piece, or two cells would hold the same one.
        if (landsOnRow != 0) Assert.Null(h.Cell(0, 0).item);
    }

    /// <summary>
    /// With the cell below taken, nothing moves and neither piece is replaced.
    /// </summary>
    [Fact]
    public void FallOutStopsOnAnOccupiedCell()
    {
        using var h = TestGame.Build(TestGame.Level("10\n10"));
        var top = h.Cell(0, 0).GenItem(false)!;
        var bottom = h.Cell(0, 1).GenItem(false)!;
        h.Cell(0, 0).FallOut();
        Assert.Same(top, h.Cell(0, 0).item);
        Assert.Same(bottom, h.Cell(0, 1).item);
    }

    [Fact]
    public void ExitArrowsHangUnderTheLowestCellOfEachColumnOnIngredientLevels()
    {
        var text = TestGame.Level("10 10 10\n10 10 10\n10 00 10", Target.INGREDIENT, counts: "2", items: "1");
        using var h = TestGame.Build(text);
        // Column 1 ends in a hole, so its arrow belongs to row 1 while the outer columns have
        // theirs at row 2.
        foreach (var (c, r) in new[] { (0, 2), (1, 1), (2, 2) })
        {
            var arrow = Assert.Single(h.Cell(c, r).GameObject.Children, ch => ch.Name.StartsWith("arrow_ingredients"));
            Assert.Equal(new System.Numerics.Vector3(0, -0.8f, 0), arrow.LocalPosition);
        }
        // Neither a cell above the lowest one nor the hole itself gets an arrow.
        Assert.DoesNotContain(h.Cell(0, 1).GameObject.Children, ch => ch.Name.StartsWith("arrow_ingredients"));
        Assert.DoesNotContain(h.Cell(1, 2).GameObject.Children, ch => ch.Name.StartsWith("arrow_ingredients"));
    }

    [Fact]
    public void NoExitArrowsOnOtherLevels()
    {
        using var h = TestGame.Build(TestGame.Level("10 10\n10 10", Target.COLLECT, counts: "2", items: "1"));
        // Looks through the children of everything on the field, so an arrow under any cell would
        // be found.
        Assert.DoesNotContain(h.World.Find("GameField")!.Children.SelectMany(c => c.Children), ch => ch.Name.StartsWith("arrow_ingredients"));
    }
}
