using Glint.Desktop.Tools.Bench;
using Glint.Tests.Support;
using Xunit;

namespace Glint.Tests.Tools;

/// <summary>
/// The bench's bot finds the moves a board leaves: a bot that sees none where the game still sees one waits for
/// ever, and the benchmarks then time a board nobody moves.
/// </summary>
public sealed class GreedyBotTests
{
    // Each row: a board ("|" between rows; digits are plain pieces by colour, B a colour bomb, I an ingredient) whose
    // plain pieces line up nothing by any swap, and the move the bot makes ("c,r,d": d 0 swaps with the right
    // neighbour, 1 with the one below), or "none".
    [Theory]
    [InlineData("0 1 2 0|1 2 0 1|2 0 1 2|0 1 2 0", "none")]     // nothing to do
    [InlineData("0 1 2 0|1 B 0 1|2 0 1 2|0 1 2 0", "1,0,1")]    // the colour bomb with the first plain piece next to it
    [InlineData("0 1 2 0|I 2 0 1|2 0 1 2|2 1 2 0", "0,1,0")]    // the ingredient gives its cell to a piece that lines up there
    [InlineData("0 1 2 0|I I 0 1|2 0 1 2|0 1 2 0", "none")]     // two ingredients trade places for nothing
    [InlineData("0 0 1 0|1 2 H V|2 0 1 2|0 1 2 0", "2,1,0")]    // a pair of specials before a run of three
    public void The_bot_moves_colour_bombs_ingredients_and_specials_and_waits_only_on_a_board_with_no_move(string grid, string expected)
    {
        using var h = new GameHarness();
        TestGame.BuildDirect(h.LM, grid);
        var move = GreedyBot.PickMove(h.LM, new HashSet<(int, int, int)>());
        Assert.Equal(expected, move is { } m ? $"{m.key.c},{m.key.r},{m.key.d}" : "none");
    }
}
