using Glint.Game.Board;
using Glint.Game.Play;
using Glint.Tests.Support;
using Xunit;
using static Glint.Tests.Support.TestGame;

namespace Glint.Tests.Play;

/// <summary>
/// From the winning move to the result window the screen never stands still for a second: the stripes come in quick
/// beats, each special fires as soon as the board is still, and the closing banner counts the score up. The show keeps
/// its order: the completion label, the stripes, the detonations, the banner, the stars stored, the result window.
/// </summary>
public sealed class WinShowMotionTests
{
    [Theory]
    // the level's limit, and the specials left on the board when the goal is met (column, row, kind)
    [InlineData(LIMIT.MOVES, "")]
    [InlineData(LIMIT.MOVES, "1 1 PACKAGE, 4 2 BOMB")]
    [InlineData(LIMIT.TIME, "0 0 VERTICAL_STRIPPED, 3 3 HORIZONTAL_STRIPPED, 4 0 PACKAGE")]
    public void Nothing_stands_still_for_a_second_and_the_order_holds(LIMIT limit, string specials)
    {
        using var h = StartLevel(Level(Target.SCORE, limit, 10, stars: "100/200000/300000"));
        // Without the pieces' breathing a still board is truly still, so a pause of the show would show.
        h.World.ReducedMotion = true;
        foreach (var entry in specials.Split(',', StringSplitOptions.RemoveEmptyEntries))
        {
            var f = entry.Trim().Split(' ');
            var piece = At(h, int.Parse(f[0]), int.Parse(f[1]))!;
            piece.nextType = Enum.Parse<ItemsTypes>(f[2]);
            piece.ChangeType();
        }
        h.Frames(2);
        var lm = h.LM;
        LevelManager.Score = 900;
        lm.stars = 1;
        lm.Limit = 0;
        lm.CheckWinLose();
        Assert.Equal(GameState.PreWinAnimations, lm.gameStatus);

        var steps = new List<string>();
        void Saw(string step)
        {
            if (steps.Count == 0 || steps[^1] != step) steps.Add(step);
        }
        var label = h.World.Find("Canvas/CompleteLabel")!;
        var banner = h.World.Find("Canvas/PreCompleteBanner")!;
        var tally = banner.Find("Tally/Score")!.GetComponent<ScoreCountUp>()!;
        int before = lm.GetAllExtaItems().Count, mostSpecials = 0, tallies = 0, lastTally = -1;
        bool bannerWithSpecials = false, storedBeforeResult = false;
        float still = Stillness.LongestStill(h.Host, () =>
        {
            int specialsNow = lm.GetAllExtaItems().Count;
            mostSpecials = Math.Max(mostSpecials, specialsNow);
            if (label.ActiveSelf) Saw(mostSpecials == before ? "label" : "stripes");
            if (banner.ActiveSelf)
            {
                Saw("banner");
                bannerWithSpecials |= specialsNow > 0;
                if (tally.Shown != lastTally) { tallies++; lastTally = tally.Shown; }
            }
            if (lm.IsShown("MenuComplete"))
            {
                storedBeforeResult = h.Store.GetInt("Level.001.StarsCount") >= 1;
                Saw("result");
                return true;
            }
            return false;
        }, 60);

        Assert.True(still < 1f, $"the screen stood still for {still:0.00} s");
        Assert.Equal(new[] { "label", "stripes", "banner", "result" }, steps);
        Assert.True(mostSpecials >= before + LevelManager.WinShowStripes, $"only {mostSpecials} specials were on the board at once");
        Assert.False(bannerWithSpecials, "the banner came while specials were left");
        // The count-up ran through many figures and ended on the final score.
        Assert.True(tallies > 20, $"the score counted through only {tallies} figures");
        Assert.Equal(LevelManager.Score, tally.Shown);
        Assert.True(storedBeforeResult);
        Assert.Equal(GameState.Win, lm.gameStatus);
    }
}
