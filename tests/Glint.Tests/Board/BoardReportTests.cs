using Glint.Game.Board;
using Glint.Game.Play;
using Glint.Tests.Support;
using Xunit;
using static Glint.Tests.Support.TestGame;

namespace Glint.Tests.Board;

/// <summary>
/// The rules report what happened on the board, once each, as it happens; the level's flow turns the reports
/// into score, goal counts and sound.
/// </summary>
public sealed class BoardReportTests
{
    private sealed class Heard
    {
        public readonly List<Item> Cleared = new();
        public readonly List<SquareTypes> Broken = new();
        public readonly List<ItemsTypes> Made = new();
        public readonly List<ItemsTypes> Fired = new();
        public readonly List<(Item, Item)> Committed = new();
        public int Refused, Finished, Asked;

        public Heard(GameHarness h)
        {
            var board = h.LM.Board;
            board.PieceCleared += (p, _) => Cleared.Add(p);
            board.CellBroken += (_, k) => Broken.Add(k);
            board.SpecialMade += (_, k) => Made.Add(k);
            board.SpecialFired += (_, k) => Fired.Add(k);
            board.MoveCommitted += (a, b) => Committed.Add((a, b));
            board.SwapRefused += _ => Refused++;
            board.CascadeFinished += _ => Finished++;
            board.SwapAsked += _ => Asked++;
        }
    }

    [Theory]
    // A run of three: three pieces cleared, one move, one cascade.
    [InlineData("0 1 2 3\n2 3 0 4\n1 1 0 2\n3 4 1 0", 2, 3, 0, -1, false, "", "")]
    // No run: the swap is refused and nothing else is reported.
    [InlineData("0 1 2 3\n2 3 0 4\n1 2 0 2\n3 4 1 0", 0, 0, 1, 0, true, "", "")]
    // A run beside a solid block breaks it.
    [InlineData("S 1 0 1\n2 3 1 4\n3 4 2 0\n4 0 3 2", 2, 1, 0, -1, false, "SOLIDBLOCK", "")]
    // Four in a row leave a striped piece.
    [InlineData("0 2 0 0 3\n1 0 3 4 2\n2 3 4 1 0\n3 4 1 2 4", 1, 1, 0, -1, false, "", "HORIZONTAL_STRIPPED|VERTICAL_STRIPPED")]
    public void A_move_is_reported_as_it_happens(string grid, int col, int row, int dc, int dr, bool refused, string broken, string made)
    {
        using var h = PlayGrid(grid);
        var heard = new Heard(h);
        int score = LevelManager.Score;
        Drag(h, col, row, dc, dr);
        h.Settle();

        Assert.Equal(1, heard.Asked);
        Assert.Equal(refused ? 1 : 0, heard.Refused);
        Assert.Equal(refused ? 0 : 1, heard.Committed.Count);
        Assert.Equal(refused ? 0 : 1, heard.Finished);
        if (refused)
        {
            Assert.Empty(heard.Cleared);
            Assert.Equal(score, LevelManager.Score);
            Assert.Contains(SoundBase.Instance!.wrongMatch.Name, h.World.Audio.History);
        }
        else
        {
            Assert.True(heard.Cleared.Count >= 3, $"{heard.Cleared.Count} pieces cleared");
            Assert.Equal(heard.Cleared.Count, heard.Cleared.Distinct().Count());
            // Every cleared piece scored through the level's flow (and every broken layer its own score).
            Assert.True(LevelManager.Score >= score + heard.Cleared.Count * h.LM.scoreForItem, $"score {LevelManager.Score}");
        }
        Assert.Equal(broken, string.Join(",", heard.Broken.Distinct()));
        if (broken.Length > 0) Assert.Contains(SoundBase.Instance!.block_destroy.Name, h.World.Audio.History);
        if (made.Length > 0) Assert.Contains(heard.Made.Single().ToString(), made.Split('|'));
        else Assert.Empty(heard.Made);
    }
}
