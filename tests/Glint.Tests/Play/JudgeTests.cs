/*
 * Pins how a level is decided. CheckWinLose weighs goal, limit and score, and the resulting
 * gameStatus is read back from LevelManager. Each test starts its own level and then overwrites
 * goal counts, score, limit or status directly, so no moves need to be played. The icon and clock
 * tests instead let the harness run frames until a coroutine or the level timer acts. Score and
 * lifes are static, so they are set after the level has started.
 */
using Glint.Game.Board;
using Glint.Game.Play;
using Glint.Game.Progress;
using Glint.Platform;
using Xunit;
using static Glint.Tests.Support.TestGame;

namespace Glint.Tests.Play;

public sealed class JudgeTests
{
    // mode, limit kind, limit left, goal done, score, expected state
    [Theory]
    [InlineData(Target.COLLECT, LIMIT.MOVES, 4, true, 150, GameState.PreWinAnimations)]
    [InlineData(Target.COLLECT, LIMIT.MOVES, 4, true, 50, GameState.Playing)]     // goal met below star1: keeps playing
    [InlineData(Target.COLLECT, LIMIT.MOVES, 0, true, 50, GameState.PreFailed)]   // ... and fails when the moves run out
    [InlineData(Target.COLLECT, LIMIT.MOVES, 0, false, 900, GameState.PreFailed)]
    [InlineData(Target.INGREDIENT, LIMIT.MOVES, 3, true, 100, GameState.PreWinAnimations)]
    [InlineData(Target.BLOCKS, LIMIT.TIME, 20, true, 120, GameState.PreWinAnimations)]
    [InlineData(Target.BLOCKS, LIMIT.TIME, 20, false, 120, GameState.Playing)]
    [InlineData(Target.SCORE, LIMIT.MOVES, 10, true, 5000, GameState.Playing)]   // a score level is played to the limit
    [InlineData(Target.SCORE, LIMIT.MOVES, 0, true, 5000, GameState.PreWinAnimations)]
    [InlineData(Target.SCORE, LIMIT.TIME, 0, true, 99, GameState.PreFailed)]
    public void CheckWinLose_decides_by_goal_limit_and_first_star(Target mode, LIMIT limit, int left, bool goalDone, int score, GameState expected)
    {
        // Only the collecting modes get counts and items in the level text; the counts are
        // overwritten below, so the 3/2 itself decides nothing.
        using var h = StartLevel(Level(mode, limit, 30, counts: mode is Target.COLLECT or Target.INGREDIENT ? "3/2" : "", items: mode == Target.COLLECT ? "1/2" : mode == Target.INGREDIENT ? "1/2" : ""));
        var lm = h.LM;
        // A tile goal is judged by the tiles left: 2 is unfinished, 0 is done.
        lm.TargetBlocks = mode == Target.BLOCKS && !goalDone ? 2 : 0;
        // Counts run down to zero, so a finished goal is all zeros and an open one is 1, 2, 3, 4.
        for (int i = 0; i < 4; i++) lm.ingrCountTarget[i] = goalDone ? 0 : i + 1;
        LevelManager.Score = score;
        lm.Limit = left;

        lm.CheckWinLose();

        Assert.Equal(expected, lm.gameStatus);
        // Deciding a level also empties its limit: the first row goes in with 4 moves and comes
        // out with 0, while the second stays in play and keeps its 4.
        if (expected != GameState.Playing) Assert.Equal(0, lm.Limit);
        else Assert.Equal(left, lm.Limit);
    }

    [Theory]
    [InlineData(GameState.PreFailed)]
    [InlineData(GameState.PreWinAnimations)]
    public void A_late_landing_icon_never_starts_a_second_end(GameState decided)
    {
        using var h = StartLevel(Level(Target.COLLECT, LIMIT.MOVES, 10, counts: "2", items: "1"));
        var lm = h.LM;
        InitScript.lifes = 2;
        // The score of 500 is the same in both rows, so only goal and limit decide: nothing wanted
        // with 5 moves left, or 2 wanted with none left.
        lm.ingrCountTarget[0] = decided == GameState.PreWinAnimations ? 0 : 2;
        LevelManager.Score = 500;
        lm.Limit = decided == GameState.PreWinAnimations ? 5 : 0;
        lm.CheckWinLose();
        Assert.Equal(decided, lm.gameStatus);
        // Read after the decision, so a change made by deciding is already in it and only a later
        // one would show.
        int lives = InitScript.lifes;

        // An icon still on its way when the level was decided lands now, with the board at rest.
        lm.ingrCountTarget[0] = 1;
        // With the count at 1 this landing completes the goal, which is when a second decision
        // could be set off.
        var icon = new GameObject("TargetIcon", null, h.World);
        lm.StartCoroutine(lm.StartAnimateIngredient(icon, 0));

        h.Until(() => !icon.IsAlive(), 3, "icon landed");
        h.Frames(2);

        Assert.Equal(decided, lm.gameStatus);
        Assert.Equal(lives, InitScript.lifes);  // the win show gives the life back once
    }

    [Fact]
    public void Icons_of_the_last_move_land_before_the_level_is_failed()
    {
        using var h = StartLevel(Level(Target.COLLECT, LIMIT.MOVES, 10, counts: "1", items: "1"));
        var lm = h.LM;
        LevelManager.Score = 500;
        // Colour 0 answers item 1, so an icon takes off, but the count stays 1 until it lands.
        lm.CheckCollectedTarget(LoosePiece(h.World, 0, ItemsTypes.NONE).GameObject);
        lm.Limit = 0;

        lm.CheckWinLose();                 // the end of the last cascade, icon still flying
        Assert.Equal(GameState.Playing, lm.gameStatus);

        // The test does not call the judge again: the landing takes the count from 1 to 0 and has
        // to bring the decision itself.
        h.Until(() => lm.gameStatus != GameState.Playing, 3, "decided at the landing");
        Assert.Equal(GameState.PreWinAnimations, lm.gameStatus);
    }

    [Fact]
    public void The_clock_ticks_in_play_and_stands_in_pause_and_while_the_shop_holds_it()
    {
        using var h = StartLevel(Level(Target.SCORE, LIMIT.TIME, 60));
        var lm = h.LM;
        int before = lm.Limit;
        h.RunFor(3.01f);
        // About 3 ticks are due in 3.01 s; one either way is allowed for where the ticks fall
        // among the frames.
        Assert.InRange(before - lm.Limit, 2, 4);

        lm.gameStatus = GameState.Pause;
        int paused = lm.Limit;
        h.RunFor(5);
        Assert.Equal(paused, lm.Limit);

        lm.gameStatus = GameState.Playing;
        // The status is Playing again here, so pauseTime alone must hold the clock.
        lm.pauseTime = true;
        h.RunFor(3);
        Assert.Equal(paused, lm.Limit);

        lm.pauseTime = false;
        h.RunFor(2.01f);
        Assert.True(lm.Limit < paused);
    }

    [Fact]
    public void Running_out_of_time_fails_the_level()
    {
        using var h = StartLevel(Level(Target.SCORE, LIMIT.TIME, 3));
        h.Until(() => h.LM.gameStatus != GameState.Playing, 6, "time out");
        Assert.Equal(GameState.PreFailed, h.LM.gameStatus);
        Assert.Equal(0, h.LM.Limit);
    }
}
