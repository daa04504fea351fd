/*
 * Checks platform services: the random source, camera, point query, animator, tween runner and
 * easing curves. Each test that needs a world builds its own HeadlessHost without a content root,
 * so tests share no state. Where time matters, a test steps it with RunFor and reads the state
 * between steps, so the durations passed there are chosen to fall just before or after a delay, an
 * event or an end.
 */
using System.Numerics;
using Glint.Platform;
using Xunit;

namespace Glint.Tests.Platform;

public sealed class ServicesTests
{
    [Fact]
    public void Random_integers_are_half_open_floats_closed_and_seeded()
    {
        // The two sources must be drawn in step: a draw made on one alone would put the integer
        // comparisons out of line.
        var a = new RandomSource(7);
        var b = new RandomSource(7);
        var seen = new HashSet<int>();
        for (int i = 0; i < 2000; i++)
        {
            int v = a.Range(0, 5);
            Assert.Equal(v, b.Range(0, 5));
            Assert.InRange(v, 0, 4);
            seen.Add(v);
            float f = a.Range(0.02f, 0.07f);
            // The result is dropped because this draw only moves b on as far as a.
            b.Range(0.02f, 0.07f);
            Assert.InRange(f, 0.02f, 0.07f);
        }
        // Five distinct values, with the bounds check above, show that 0 and 4 both turn up and 5
        // does not.
        Assert.Equal(5, seen.Count);
        Assert.Equal(3, a.Range(3, 3));
        Assert.True(a.InsideUnitCircle().Length() <= 1f);
    }

    [Fact]
    public void Random_stream_restored_from_seed_and_position_goes_on_as_the_original()
    {
        var a = new RandomSource(11);
        // Every kind of draw, a wide integer range (two samples) and an empty one (none) among them.
        a.Range(0, 9); a.Range(0f, 1f); a.Range(int.MinValue, int.MaxValue); a.Range(4, 4); a.InsideUnitCircle();
        // A different seed here proves that Restore replaces the seed as well as the position.
        var b = new RandomSource(99);
        b.Restore(a.Seed, a.Position);
        for (int i = 0; i < 50; i++)
        {
            Assert.Equal(a.Range(int.MinValue, int.MaxValue), b.Range(int.MinValue, int.MaxValue));
            Assert.Equal(a.Range(0f, 1f), b.Range(0f, 1f));
        }
        Assert.Equal(a.Position, b.Position);
    }

    [Fact]
    public void Camera_converts_between_screen_and_world_both_ways()
    {
        var host = new HeadlessHost(new HostOptions { ContentRoot = null });
        var cam = new GameObject("cam", null, host.World) { LocalPosition = new Vector3(1, 2, -10) }.AddComponent(new Camera { OrthographicSize = 6.1f });
        // The pointer is at the middle of a 720 x 1280 screen, so it must map to the camera's own
        // x and y, 1 and 2.
        var centre = cam.ScreenToWorld(new Vector2(360, 640));
        Assert.Equal(1f, centre.X, 4);
        Assert.Equal(2f, centre.Y, 4);
        var top = cam.ScreenToWorld(new Vector2(360, 0));
        // Screen y grows downwards and OrthographicSize is half the visible height, so row 0 lies
        // at 2 + 6.1 = 8.1.
        Assert.Equal(2f + 6.1f, top.Y, 4);
        var back = cam.WorldToScreen(new Vector3(3.3f, -1.5f, 0));
        var again = cam.ScreenToWorld(back);
        Assert.Equal(3.3f, again.X, 3);
        Assert.Equal(-1.5f, again.Y, 3);
    }

    [Fact]
    public void Point_query_finds_the_collider_nearest_the_viewer()
    {
        var host = new HeadlessHost(new HostOptions { ContentRoot = null });
        var back = new GameObject("back", null, host.World) { LocalPosition = new Vector3(0, 0, 0) };
        back.AddComponent(new BoxCollider2D { Size = new Vector2(2, 2) });
        // The smaller z is nearer the viewer. The circle spans x from 0 to 1 and the box from -1
        // to 1, so (0.6, 0) is in both and (-0.8, 0.8) in the box alone.
        var front = new GameObject("front", null, host.World) { LocalPosition = new Vector3(0.5f, 0, -0.2f) };
        front.AddComponent(new CircleCollider2D { Radius = 0.5f });
        Assert.Same(front, host.World.Physics.OverlapPoint(new Vector2(0.6f, 0))!.GameObject);
        Assert.Same(back, host.World.Physics.OverlapPoint(new Vector2(-0.8f, 0.8f))!.GameObject);
        Assert.Null(host.World.Physics.OverlapPoint(new Vector2(3, 3)));
        // No frame is run after this: the query must drop an inactive object's collider at once.
        front.SetActive(false);
        Assert.Same(back, host.World.Physics.OverlapPoint(new Vector2(0.6f, 0))!.GameObject);
    }

    [Fact]
    public void Animator_plays_clips_fires_events_and_tweens_ease_to_their_end()
    {
        var host = new HeadlessHost(new HostOptions { ContentRoot = null });
        var go = new GameObject("g", null, host.World);
        var anim = go.AddComponent<Animator>();
        int fired = 0;
        anim.AddClip(new AnimationClip("appear", 0.5f)
            .SetCurve(AnimTarget.ScaleX, AnimationCurve.Linear(new Keyframe(0, 0), new Keyframe(0.5f, 1)))
            .AddEvent(0.5f, _ => fired++));
        anim.SetTrigger("appear");
        host.RunFor(0.25f);
        // Half of the 0.5 s clip gives a scale near 0.5; the range allows for whole frame steps.
        Assert.InRange(go.AnimScale.X, 0.4f, 0.6f);
        Assert.Equal(0, fired);
        // The total of 0.55 s passes the end, where the event sits. It must fire exactly once, and
        // the last value must stay after the clip stops.
        host.RunFor(0.3f);
        Assert.Equal(1f, go.AnimScale.X, 3);
        Assert.Equal(1, fired);
        Assert.False(anim.IsPlaying);

        bool done = false;
        host.World.Tweens.Move(go, new Vector3(2, 0, 0), 0.3f, Ease.EaseOutBack, 0.1f, () => done = true);
        // The tween needs 0.1 s delay plus 0.3 s of movement. EaseOutBack overshoots on the way,
        // yet the object must finish at 2.
        host.RunFor(0.45f);
        Assert.True(done);
        Assert.Equal(2f, go.LocalPosition.X, 4);
    }

    [Fact]
    public void A_finished_tween_is_run_again_only_once_the_runner_has_let_it_go()
    {
        var host = new HeadlessHost(new HostOptions { ContentRoot = null });
        var go = new GameObject("t", null, host.World);
        var tweens = host.World.Tweens;
        var first = tweens.Fade(go, 0f, 0.1f);
        // Running: asking for it again makes another, and both run.
        var other = tweens.Move(go, new Vector3(3, 0, 0), 0.1f, reuse: first);
        Assert.NotSame(first, other);
        host.RunFor(0.2f);
        Assert.True(first.IsDone && other.IsDone);
        Assert.Equal(0, tweens.ActiveCount);

        int ends = 0;
        // Now that first is finished and out of the list, the same object takes on a new target,
        // delay and callback.
        var again = tweens.Move(go, new Vector3(-1, 0, 0), 0.1f, Ease.Linear, delay: 0.05f, onComplete: () => ends++, reuse: first);
        Assert.Same(first, again);
        Assert.False(again.IsDone);
        // 0.04 s is still inside the 0.05 s delay, so the object must not have left x = 3.
        host.RunFor(0.04f);
        Assert.Equal(3f, go.LocalPosition.X, 4);
        host.RunFor(0.2f);
        Assert.Equal(-1f, go.LocalPosition.X, 4);
        // The reused tween began as a fade; alpha staying at 0 shows that its old job no longer
        // runs.
        Assert.Equal(0f, go.AnimAlpha);
        Assert.Equal(1, ends);

        // Killed, it stays in the runner's list until its next pass: only then is it free.
        var killed = tweens.Fade(go, 1f, 1f, reuse: again);
        killed.Kill();
        Assert.NotSame(killed, tweens.Fade(go, 1f, 1f, reuse: killed));
    }

    [Theory]
    [InlineData(Ease.Linear)]
    [InlineData(Ease.EaseInQuad)]
    [InlineData(Ease.EaseOutBounce)]
    [InlineData(Ease.EaseInOutElastic)]
    [InlineData(Ease.Spring)]
    [InlineData(Ease.EaseOutBack)]
    public void Easing_curves_start_at_zero_and_end_at_one(Ease ease)
    {
        Assert.Equal(0f, Easing.Apply(ease, 0), 3);
        Assert.Equal(1f, Easing.Apply(ease, 1), 3);
    }
}
