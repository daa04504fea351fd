using Glint.Game.Board;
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

    private static List<Item> Pieces(GameHarness h) =>
        h.World.FindAllWithTag(Item.TagName).Select(go => go.GetComponent<Item>()!).Where(i => i.square != null)
            .OrderBy(i => i.square.row).ThenBy(i => i.square.col).ToList();

    [Fact]
    public void A_piece_shows_the_same_scale_whether_it_was_looked_at_every_frame_or_only_now()
    {
        var scales = new List<System.Numerics.Vector3>[2];
        for (int run = 0; run < 2; run++)
        {
            using var h = new GameHarness(3).WithLevel(1, TestGame.Level(Target.SCORE, LIMIT.MOVES, 30)).Play(1);
            h.Settle();
            var pieces = Pieces(h);
            for (int f = 0; f < 170; f++)
            {
                h.Frames(1);
                if (run == 0) foreach (var p in pieces) _ = p.GameObject.LossyScale;
            }
            scales[run] = pieces.Select(p => p.GameObject.LocalScale).ToList();
            // Something under a piece is drawn at the piece's scale of the moment.
            var child = new GameObject("Under", pieces[0].GameObject, h.World) { LocalScale = new System.Numerics.Vector3(2, 2, 1) };
            var before = child.LossyScale;
            h.Frames(20);
            var lossy = child.LossyScale;
            var parent = pieces[0].GameObject.LossyScale;
            Assert.NotEqual(before, lossy);
            Assert.Equal(2 * parent.X, lossy.X, 5);
            Assert.Equal(2 * parent.Y, lossy.Y, 5);
        }
        Assert.Equal(scales[0], scales[1]);
        Assert.Contains(scales[0], s => MathF.Abs(s.X - 0.6f) > 0.005f);
    }
}
