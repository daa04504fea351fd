/*
 * Lets a DemoBot play a three-move level by itself and checks that its moves score and use up the
 * limit.
 */
using Glint.Game.Board;
using Glint.Game.Play;
using Glint.Game.Scenes;
using Glint.Platform;
using Glint.Tests.Support;
using Xunit;
using static Glint.Tests.Support.TestGame;

namespace Glint.Tests.Play;

public sealed class DemoBotTests
{
    [Fact]
    public void The_demo_bot_makes_moves_that_stand_until_the_moves_run_out()
    {
        // The first star needs 100000 points, which keeps three moves from winning, so the level
        // has to end in PreFailed.
        using var h = new GameHarness(6).WithLevel(1, Level(Target.SCORE, LIMIT.MOVES, 3, stars: "100000/200000/300000")).Play(1);
        h.Settle();
        new GameObject("DemoBot", null, h.World).AddComponent(new DemoBot { Pause = 0.3f });

        h.Until(() => h.LM.gameStatus != GameState.Playing, 60, "moves used up");

        Assert.Equal(0, h.LM.Limit);
        Assert.True(LevelManager.Score > 0);
        Assert.Equal(GameState.PreFailed, h.LM.gameStatus);
    }
}
