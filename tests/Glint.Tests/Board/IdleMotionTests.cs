using Glint.Game;
using Glint.Platform;
using Glint.Tests.Support;
using Xunit;

namespace Glint.Tests.Board;

/// <summary>The pieces breathe, all stepped by the board: gently, each within its own small range, and only while on the board.</summary>
public sealed class IdleMotionTests
{
    [Fact]
    public void Resting_pieces_squash_and_stretch_within_their_range_and_stop_when_the_board_is_put_away()
    {
        using var h = new GameHarness(3).WithLevel(1, TestGame.Level(Target.SCORE, LIMIT.MOVES, 30)).Play(1);
        h.Settle();
        var pieces = h.World.FindAllWithTag(Item.TagName).Select(go => go.GetComponent<Item>()!).Where(i => i.square != null).ToList();
        Assert.Equal(25, pieces.Count);
        var motion = IdleMotion.Instance!;
        Assert.InRange(motion.Count, pieces.Count, 2 * pieces.Count);

        var min = pieces.ToDictionary(p => p, p => p.GameObject.LocalScale.X);
        var max = new Dictionary<Item, float>(min);
        for (int f = 0; f < 300; f++)
        {
            h.Frames(1);
            foreach (var p in pieces)
            {
                var s = p.GameObject.LocalScale;
                // Squash in x is stretch in y: the area stays about the same.
                Assert.Equal(0.6f * 2, s.X + s.Y, 2);
                min[p] = MathF.Min(min[p], s.X);
                max[p] = MathF.Max(max[p], s.X);
            }
        }
        foreach (var p in pieces)
        {
            // Five hundredths, overshot by at most a step or two.
            Assert.InRange(max[p] - min[p], 0.005f, 0.055f);
            Assert.InRange(max[p], 0.6f - 1e-3f, 0.6f + 1e-3f);
        }

        // Leaving the level puts the board away: every motion of its pieces is forgotten.
        h.LM.GameField.SetActive(false);
        h.Frames(2);
        Assert.Equal(0, motion.Count);
    }
}
