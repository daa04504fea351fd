using Glint.Game.Board;
using Glint.Game.Engine;
using Glint.Tests.Support;
using Xunit;

namespace Glint.Tests.Engine;

public sealed class MatchDetectionTests
{
    // Each expected run lists its pieces in walk order; runs are separated by "|" in the order the scan finds them.
    [Theory]
    [InlineData("0 0 0 1", "0,0 1,0 2,0")]
    [InlineData("1 0 0 0 0", "1,0 2,0 3,0 4,0")]
    [InlineData("0 0 0 0 0", "0,0 1,0 2,0 3,0 4,0")]
    [InlineData("1\n0\n0\n0\n2", "0,1 0,2 0,3")]
    // L: the column is met first (scan goes down column 0), the row is found from its middle piece.
    [InlineData("0 1 2\n0 1 2\n0 0 0", "0,0 0,1 0,2|1,2 0,2 2,2")]
    // T: bar on top, stem down the middle.
    [InlineData("0 0 0\n1 0 2\n2 0 1", "0,0 1,0 2,0|1,1 1,0 1,2")]
    // Plus: the row through the centre is found first from its left end, the column from its top end.
    [InlineData("1 0 2\n0 0 0\n2 0 1", "0,1 1,1 2,1|1,0 1,1 1,2")]
    [InlineData("B B B 1", "0,0 1,0 2,0")]
    [InlineData("0 I 0 0 1", "")]
    [InlineData("0 0d 0 0 1", "")]
    [InlineData("0 # 0 0 1", "")]
    [InlineData("0 . 0 0 1", "")]
    [InlineData("0 1 2\n1 2 0\n2 0 1", "")]
    [InlineData(". . .\n. . .", "")]
    public void Board_search_finds_each_run_once_in_scan_order(string grid, string expected)
    {
        using var h = new GameHarness(1);
        TestGame.BuildDirect(h.LM, grid);
        var runs = h.LM.GetMatches(FindSeparating.NONE, 3);
        Assert.Equal(expected, string.Join("|", runs.Select(TestGame.Where)));
        Assert.Same(runs, h.LM.newCombines);
    }

    [Theory]
    // Three across and two down through (1,1): the row wins.
    [InlineData("2 0 2\n0 0 0\n1 2 1", 1, 1, "1,1 0,1 2,1")]
    // Two across and three down: the column.
    [InlineData("2 0 2\n0 0 1\n1 0 1", 1, 1, "1,1 1,0 1,2")]
    // Both long enough: only the row comes back.
    [InlineData("1 0 2\n0 0 0\n2 0 1", 1, 1, "1,1 0,1 2,1")]
    [InlineData("0 0 1", 0, 0, "")]
    public void Search_around_a_cell_returns_one_straight_run_row_first(string grid, int col, int row, string expected)
    {
        using var h = new GameHarness(1);
        TestGame.BuildDirect(h.LM, grid);
        h.LM.countedSquares.Clear();
        var run = h.LM.squaresArray[col + h.LM.maxCols * row]!.FindMatchesAround(FindSeparating.NONE, 3);
        Assert.Equal(expected, TestGame.Where(run));
        // Everything looked at is remembered, also a run too short to count.
        Assert.Contains(h.LM.squaresArray[col + h.LM.maxCols * row]!.item!, h.LM.countedSquares);
    }

    [Theory]
    [InlineData("0n 0n 0 1", 0)]
    [InlineData("0n 0n 0n 1", 1)]
    public void Refill_mode_counts_only_new_pieces(string grid, int runs)
    {
        using var h = new GameHarness(1);
        TestGame.BuildDirect(h.LM, grid);
        h.LM.onlyFalling = true;
        Assert.Equal(runs, h.LM.GetMatches().Count);
        h.LM.onlyFalling = false;
        Assert.Single(h.LM.GetMatches());
    }

    [Fact]
    public void Crossing_test_names_the_shared_piece_and_keeps_a_chosen_one()
    {
        using var h = new GameHarness(1);
        TestGame.BuildDirect(h.LM, "0 1 2\n0 1 2\n0 0 0");
        var lm = h.LM;
        Assert.True(lm.CheckExtraPackage(lm.GetMatches(FindSeparating.HORIZONTAL, 3)));
        Assert.Equal("0,2", TestGame.Where(new[] { lm.lastDraggedItem! }));
        var chosen = lm.squaresArray[1]!.item!;
        lm.lastDraggedItem = chosen;
        Assert.True(lm.CheckExtraPackage(lm.GetMatches(FindSeparating.HORIZONTAL, 3)));
        Assert.Same(chosen, lm.lastDraggedItem);
        TestGame.BuildDirect(lm, "0 0 0\n1 2 1");
        Assert.False(lm.CheckExtraPackage(lm.GetMatches(FindSeparating.HORIZONTAL, 3)));
    }
}
