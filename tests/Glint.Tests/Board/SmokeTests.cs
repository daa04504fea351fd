/*
 * Builds a three by three level from text, plays it, and checks the game state and the last cell.
 */
using Glint.Game;
using Glint.Tests.Support;
using Xunit;

namespace Glint.Tests.Board;

public sealed class SmokeTests
{
    [Fact]
    public void PlayReachesPlaying()
    {
        using var h = new GameHarness(3).WithLevel(1, BoardFixture.Level("10 10 10\n10 10 10\n10 10 10"));
        h.Play(1);
        Assert.Equal(GameState.Playing, h.LM.gameStatus);
        Assert.NotNull(h.LM.GetSquare(2, 2));
    }
}
