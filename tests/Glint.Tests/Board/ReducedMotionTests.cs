/*
 * Compares play with reduced motion on and off at three levels: a whole seeded game, the settings
 * window, and a single animation clip. Start builds a seeded game with the setting stored
 * beforehand, PlayOut lets the demo bot finish it and returns a trace, and OpenSettings measures
 * the window's opening. The comparisons run one variant to its end and then the other, and most
 * first show that the usual variant really moves, since two still runs would also be equal.
 */
using Glint.Game.Board;
using Glint.Game.Play;
using Glint.Game.Progress;
using Glint.Game.Scenes;
using Glint.Platform;
using Glint.Tests.Support;
using Xunit;
using static Glint.Tests.Support.TestGame;

namespace Glint.Tests.Board;

/// <summary>Reduced motion changes only the look: the same seeded game plays out the same, and the pieces hold still.</summary>
public sealed class ReducedMotionTests
{
    private static readonly string Moves8 = Level(Target.SCORE, LIMIT.MOVES, 8, stars: "100000/200000/300000");

    /// <summary>
    /// The setting goes into the store before the game starts, so it holds from the first frame;
    /// PlayOut checks that the world picked it up.
    /// </summary>
    private static GameHarness Start(int seed, bool reduced) =>
        new GameHarness(seed, beforeStart: s => s.Store.SetInt(DisplaySettings.ReducedMotion, reduced ? 1 : 0)).WithLevel(1, Moves8).Play(1);

    // The demo bot plays the level out; every change of the board's digest is kept with its frame, and the random
    // source's next draw tells whether the motion took or skipped any.
    private static (List<(int frame, uint digest)> digests, int score, int next) PlayOut(int seed, bool reduced)
    {
        using var h = Start(seed, reduced);
        Assert.Equal(reduced, h.World.ReducedMotion);
        new GameObject("DemoBot", null, h.World).AddComponent(new DemoBot { Pause = 0.3f });
        var digests = new List<(int, uint)>();
        uint last = 0;
        h.Until(() =>
        {
            uint d = h.LM.StateDigest();
            // The tuple also updates the last value, so a digest is recorded when it differs from
            // the one before. Equal lists therefore mean the same changes on the same frames.
            if (d != last) digests.Add((h.World.Time.FrameCount, last = d));
            return h.LM.gameStatus != GameState.Playing;
        }, 120, "moves used up");
        // The random draw comes last because it moves the source on itself. Score is static, so it
        // is read here, before another run can overwrite it.
        return (digests, LevelManager.Score, h.World.Services.Random.Range(0, int.MaxValue));
    }

    [Theory]
    [InlineData(5)]
    [InlineData(11)]
    public void A_seeded_game_plays_the_same_moves_to_the_same_score_and_board(int seed)
    {
        var usual = PlayOut(seed, reduced: false);
        var calm = PlayOut(seed, reduced: true);
        Assert.True(usual.score > 0);
        // Guards against a bot that did nothing: two idle games would pass the comparisons below.
        Assert.True(usual.digests.Count > 8, "the bot made moves");
        Assert.Equal(usual.score, calm.score);
        Assert.Equal(usual.digests, calm.digests);
        Assert.Equal(usual.next, calm.next);
    }

    [Fact]
    public void The_pieces_stop_breathing_at_once_and_breathe_again_when_it_is_turned_off()
    {
        using var h = Start(3, reduced: false);
        h.Settle();
        var pieces = h.World.FindAllWithTag(Item.TagName).Select(go => go.GetComponent<Item>()!).Where(i => i.square != null).ToList();
        h.Frames(90);
        // One piece away from the resting scale of 0.6 is enough, as others may be passing through
        // it on this very frame.
        Assert.Contains(pieces, p => MathF.Abs(p.GameObject.LocalScale.X - 0.6f) > 0.005f);

        DisplaySettings.Set(h.World, DisplaySettings.ReducedMotion, 1);
        // The switch gets two frames to take effect; after that the scale must be exactly at rest
        // for 200 frames in a row.
        h.Frames(2);
        int tracks = IdleMotion.Instance!.Count;
        for (int f = 0; f < 200; f++)
        {
            h.Frames(1);
            foreach (var p in pieces) Assert.Equal(new System.Numerics.Vector3(0.6f, 0.6f, 1), p.GameObject.LocalScale);
        }
        // The motions are kept, not dropped: their random speeds were drawn and they carry on once allowed.
        Assert.Equal(tracks, IdleMotion.Instance.Count);

        DisplaySettings.Set(h.World, DisplaySettings.ReducedMotion, 0);
        h.Frames(90);
        Assert.Contains(pieces, p => MathF.Abs(p.GameObject.LocalScale.X - 0.6f) > 0.005f);
    }

    // The settings window opening: the range of its scale and the frames until it reports itself open.
    private static (float smallest, float largest, int frames) OpenSettings(bool reduced)
    {
        using var h = WindowDriver.Fresh();
        DisplaySettings.Set(h.World, DisplaySettings.ReducedMotion, reduced ? 1 : 0);
        h.LM.ShowWindow("Settings");
        var window = h.World.Find("CanvasGlobal/Settings")!;
        var am = window.GetComponent<AnimationManager>()!;
        // If the window never animated, smallest would stay at float.MaxValue and the checks on
        // the scale range would fail, so an opening that is skipped does not pass as a calm one.
        float smallest = float.MaxValue, largest = 0;
        int frames = 0;
        while (am.animating)
        {
            h.Frames(1);
            frames++;
            smallest = MathF.Min(smallest, window.AnimScale.X);
            largest = MathF.Max(largest, window.AnimScale.X);
            Assert.True(frames < 120, "the window never finished opening");
        }
        Assert.Equal(1f, window.AnimAlpha, 3);
        return (smallest, largest, frames);
    }

    [Fact]
    public void A_window_fades_in_without_its_bounce_and_opens_in_the_same_frames()
    {
        var usual = OpenSettings(reduced: false);
        var calm = OpenSettings(reduced: true);
        // The usual opening must start small and overshoot its full size, or a calm scale that
        // stays at 1 would show no difference.
        Assert.True(usual.smallest < 0.95f && usual.largest > 1.001f, $"scale {usual.smallest}..{usual.largest}");
        Assert.Equal((1f, 1f), (calm.smallest, calm.largest));
        Assert.Equal(usual.frames, calm.frames);
    }

    [Fact]
    public void A_calm_clip_plays_its_calm_curve_with_the_same_events_at_the_same_time()
    {
        var host = new HeadlessHost(new HostOptions { ContentRoot = null });
        var clip = new AnimationClip("pop", 0.5f)
            .SetCurve(AnimTarget.ScaleX, AnimationCurve.Linear(new Keyframe(0, 1), new Keyframe(0.5f, 1.5f)))
            .SetCurve(AnimTarget.Rotation, AnimationCurve.Linear(new Keyframe(0, 0), new Keyframe(0.5f, 180)))
            .SetCalmCurve(AnimTarget.ScaleX, AnimationCurve.Linear(new Keyframe(0, 1), new Keyframe(0.5f, 1.1f)))
            .CalmToRest(AnimTarget.Rotation);
        var fired = new List<(bool calm, int frame)>();
        // One clip serves both runs, so the world's setting at the time of playing decides which
        // curves are used, not the clip.
        clip.AddEvent(0.5f, go => fired.Add((go.World.ReducedMotion, go.World.Time.FrameCount)));
        var scales = new Dictionary<bool, float>();
        foreach (bool calm in new[] { false, true })
        {
            host.World.ReducedMotion = calm;
            var go = new GameObject("g" + calm, null, host.World);
            var anim = go.AddComponent<Animator>();
            anim.AddClip(clip);
            int start = host.World.Time.FrameCount;
            anim.Play("pop");
            host.RunFor(0.25f);
            scales[calm] = go.AnimScale.X;
            // Halfway through the half-second clip the rotation is 90 degrees, or 0 when calm. The
            // scale is 1.25 as usual and 1.05 when calm, which the ranges below allow for.
            Assert.Equal(calm ? 0f : 90f, go.AnimRotation, 0);
            host.RunFor(0.5f);
            // Turns the frame number into frames since Play. The second run starts later on the
            // same clock, so the raw numbers could not be compared.
            fired[^1] = (fired[^1].calm, fired[^1].frame - start);
        }
        Assert.InRange(scales[false], 1.2f, 1.3f);
        Assert.InRange(scales[true], 1.04f, 1.06f);
        // Two entries mean the event fired once in each run, not twice in one and never in the
        // other.
        Assert.Equal(2, fired.Count);
        Assert.Equal(fired[0].frame, fired[1].frame);
    }
}
