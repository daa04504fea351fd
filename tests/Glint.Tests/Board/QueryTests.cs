/*
 * Checks the level manager's read-only questions about the grid: single cells, the bottom row,
 * rows, columns, obstacles, the full item list and positions. Small text levels are built for it,
 * with pieces filled in where the answer depends on them. Coordinates are column first, then row,
 * counted from zero at the top left.
 */
using Glint.Tests.Support;
using Xunit;

namespace Glint.Tests.Board;

public sealed class QueryTests
{
    /// <summary>
    /// 00 is a hole and 14, at column 1, row 1, an obstacle that holds no piece.
    /// </summary>
    private const string Grid = "10 10 10 10\n10 14 00 10\n10 00 00 10\n10 00 00 00";

    /// <summary>
    /// A wanted column of -1 stands for null. Safe mode clamps the two coordinates separately, so
    /// (2, -5) gives (2, 0). The last case is a hole: it is still returned as a cell.
    /// </summary>
    [Theory]
    [InlineData(-1, 0, false, -1, -1)]
    [InlineData(-1, 0, true, 0, 0)]
    [InlineData(4, 1, false, -1, -1)]
    [InlineData(4, 1, true, 3, 1)]
    [InlineData(2, -5, true, 2, 0)]
    [InlineData(9, 9, true, 3, 3)]
    [InlineData(0, 4, false, -1, -1)]
    [InlineData(3, 3, false, 3, 3)]
    public void GetSquareClampsOnlyWhenSafe(int col, int row, bool safe, int wantCol, int wantRow)
    {
        using var h = TestGame.Build(TestGame.Level(Grid));
        var sq = h.LM.GetSquare(col, row, safe);
        if (wantCol < 0) Assert.Null(sq);
        else Assert.Same(h.Cell(wantCol, wantRow), sq);
    }

    [Fact]
    public void TheBottomRowSkipsHolesAndColumnsOfHoles()
    {
        using var h = TestGame.Build(TestGame.Level("10 10 00\n10 00 00\n10 00 00"));
        var bottom = h.LM.GetBottomRow();
        // Column 0 ends at row 2, column 1 at row 0, and column 2 is all holes and gives no entry.
        Assert.Equal(new[] { h.Cell(0, 2), h.Cell(1, 0) }, bottom);
    }

    [Fact]
    public void RowsColumnsAndObstacleLines()
    {
        using var h = TestGame.Build(TestGame.Level(Grid));
        TestGame.Fill(h);
        var row1 = h.LM.GetRow(1);
        Assert.Equal(4, row1.Count);
        Assert.Same(h.Cell(0, 1).item, row1[0]);
        // Obstacle and hole both leave a null, so an index in the list stays equal to the column.
        Assert.Null(row1[1]);
        Assert.Null(row1[2]);
        Assert.Same(h.Cell(3, 1).item, row1[3]);
        Assert.Equal(4, h.LM.GetColumn(2).Count);
        Assert.Equal(new[] { h.Cell(1, 1) }, h.LM.GetRowSquaresObstacles(1));
        Assert.Equal(new[] { h.Cell(1, 1) }, h.LM.GetColumnSquaresObstacles(1));
        Assert.Empty(h.LM.GetRowSquaresObstacles(0));
    }

    [Fact]
    public void GetItemsHasOneEntryPerGridPositionRowByRow()
    {
        var nine = string.Join("\n", Enumerable.Repeat("10 10 10 10 10 10 10 10 10", 8)) + "\n10 00 10 10 14 10 10 10 10";
        using var h = TestGame.Build(TestGame.Level(nine));
        TestGame.Fill(h);
        var items = h.LM.GetItems();
        Assert.Equal(81, items.Count);
        Assert.Same(h.Cell(1, 0).item, items[1]);
        Assert.Same(h.Cell(0, 1).item, items[9]);
        // The index is row * 9 + column: 73 is the hole and 76 the obstacle, leaving 81 - 2 = 79
        // pieces.
        Assert.Null(items[8 * 9 + 1]);
        Assert.Null(items[8 * 9 + 4]);
        Assert.Equal(79, items.Count(i => i != null));
    }

    [Fact]
    public void PositionsAreColumnAndRow()
    {
        using var h = TestGame.Build(TestGame.Level(Grid));
        TestGame.Fill(h);
        Assert.Equal(new System.Numerics.Vector2(3, 2), h.LM.GetPosition(h.Cell(3, 2)));
        Assert.Equal(new System.Numerics.Vector2(0, 3), h.LM.GetPosition(h.Cell(0, 3).item!));
    }
}
