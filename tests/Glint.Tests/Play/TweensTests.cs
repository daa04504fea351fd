/*
 * Tests the animation helpers in two layers. EasingCurveTests treats curves as plain functions of
 * progress from 0 to 1 and checks how numbers and type names map to them. EntryEffectTests
 * attaches a tweens component to an object and watches it jump away, ease back and report
 * completion. Element builds the object and activates it, which starts the effect, so a test
 * receives it already displaced and then advances time through the harness.
 */
using System.Numerics;
using Glint.Game.Play;
using Glint.Platform;
using Glint.Tests.Support;
using Xunit;
using TT = Glint.Game.Play.tweens.Tweentype;
using TB = Glint.Game.Play.tweens.Tweenbuttons;

namespace Glint.Tests.Play;

public sealed class EasingCurveTests
{
    [Fact]
    public void Every_numbered_curve_starts_at_0_and_ends_at_1_and_punch_returns_to_rest()
    {
        // Numbers 0 to 31 are curves that go from 0 to 1. 32 is the punch, which ends where it
        // began and is therefore checked apart, and 33 is out of range.
        for (int n = 0; n < 32; n++)
        {
            var ease = tweens.EaseByNumber(n);
            Assert.Equal(0f, Easing.Apply(ease, 0f), 4);
            Assert.Equal(1f, Easing.Apply(ease, 1f), 4);
        }
        Assert.Equal(Ease.Punch, tweens.EaseByNumber(32));
        Assert.Equal(0f, Easing.Apply(Ease.Punch, 0f), 3);
        Assert.Equal(0f, Easing.Apply(Ease.Punch, 1f), 3);
        // A curve that stayed at 0 would pass both end checks, so one point in between must move.
        Assert.NotEqual(0f, Easing.Apply(Ease.Punch, 0.2f));
        Assert.Throws<ArgumentOutOfRangeException>(() => tweens.EaseByNumber(33));
    }

    /// <summary>
    /// Most values follow from the formula: easeInQuad at 0.5 is 0.5 squared, 0.25, and
    /// easeInOutCubic at 0.25 is 4 times 0.25 cubed, 0.0625.
    /// </summary>
    [Theory]
    [InlineData(TT.easeInQuad, 0.5f, 0.25f)]
    [InlineData(TT.easeOutQuad, 0.5f, 0.75f)]
    [InlineData(TT.easeInOutQuad, 0.25f, 0.125f)]
    [InlineData(TT.easeInCubic, 0.5f, 0.125f)]
    [InlineData(TT.easeInOutCubic, 0.25f, 0.0625f)]
    [InlineData(TT.easeOutQuart, 0.5f, 0.9375f)]
    [InlineData(TT.easeInQuint, 0.5f, 0.03125f)]
    [InlineData(TT.easeInSine, 0.5f, 0.2928932f)]
    [InlineData(TT.easeInOutSine, 0.5f, 0.5f)]
    [InlineData(TT.easeOutExpo, 0.5f, 0.96875f)]
    [InlineData(TT.easeInCirc, 0.5f, 0.1339746f)]
    [InlineData(TT.linear, 0.3f, 0.3f)]
    [InlineData(TT.easeOutBounce, 0.5f, 0.765625f)]
    [InlineData(TT.easeInBounce, 0.5f, 0.234375f)]
    // the back curves overshoot: below 0 going in, above 1 coming out
    [InlineData(TT.easeInBack, 0.5f, -0.0876975f)]
    [InlineData(TT.easeOutBack, 0.5f, 1.0876975f)]
    [InlineData(TT.easeOutElastic, 0.5f, 1.015625f)]
    public void Known_values(TT type, float t, float expected)
    {
        Assert.Equal(expected, Easing.Apply(tweens.ToEase(type), t), 4);
    }

    [Theory]
    [InlineData(0, TT.easeInQuad)]
    [InlineData(5, TT.easeInOutCubic)]
    [InlineData(21, TT.linear)]
    [InlineData(22, TT.spring)]
    [InlineData(27, TT.easeOutBack)]
    [InlineData(31, TT.easeInOutElastic)]
    public void The_scene_numbers_name_the_curves_in_order(int number, TT type)
    {
        // Scenes refer to curves by number, so reordering the enum would silently change which
        // curve they get.
        Assert.Equal(number, (int)type);
        // The two enums are matched by name, and letter case is the only difference allowed.
        Assert.Equal(type.ToString(), tweens.ToEase(type).ToString(), ignoreCase: true);
    }
}

public sealed class EntryEffectTests
{
    private static (GameHarness h, GameObject go, tweens fx, List<int> done) Element(TB kind, float rotation = 0, TT curve = TT.easeOutBack)
    {
        var h = new GameHarness();
        var go = new GameObject("Badge", null, h.World) { LocalPosition = new Vector3(100, 50, 0), LocalRotation = rotation, LocalScale = new Vector3(2, 2, 1) };
        // Hidden until the effect and its Completed handler are in place, because activation
        // starts the effect.
        go.SetActive(false);
        var done = new List<int>();
        var fx = go.AddComponent(new tweens { buttonTween = kind, selectTweentyep = curve });
        // Each completion adds an entry, so the list shows whether the effect ended and also
        // whether it ended twice.
        fx.Completed = () => done.Add(h.World.Time.FrameCount);
        go.SetActive(true);
        return (h, go, fx, done);
    }

    /// <summary>
    /// Each row gives the kind, rotation, jump in x and y, seconds of movement and delay before it.
    /// </summary>
    [Theory]
    [InlineData(TB.slideToLeftSide, 0f, -20f, 0f, 0.5f, 0f)]
    [InlineData(TB.slideToRightSide, 0f, 20f, 0f, 0.5f, 0f)]
    [InlineData(TB.bringToTop, 0f, 0f, 40f, 0.7f, 0f)]
    [InlineData(TB.bringToTop_01, 0f, 0f, 40f, 0.7f, 0f)]
    [InlineData(TB.bringToDown, 0f, 0f, -40f, 0.7f, 0f)]
    [InlineData(TB.bringToTop_03, 0f, 0f, 40f, 0.7f, 0.2f)]
    [InlineData(TB.bringToTop_05, 0f, 0f, 40f, 0.7f, 0.4f)]
    [InlineData(TB.slideToRightSide_01, 0f, 40f, 0f, 0.5f, 1.2f)]
    // the jump follows the element's own axes: turned a quarter, "left" points down
    [InlineData(TB.slideToLeftSide, 90f, 0f, -20f, 0.5f, 0f)]
    public void Jumps_then_eases_back_to_where_it_stood(TB kind, float rotation, float dx, float dy, float seconds, float delay)
    {
        var (h, go, fx, done) = Element(kind, rotation);
        using var _ = h;
        var start = new Vector3(100, 50, 0);
        Assert.Equal(start, fx.startPos);
        // The jump is visible at once, even when the way back is delayed. At 90 degrees a local
        // step of -20 in x becomes -20 in y.
        var jumped = start + new Vector3(dx, dy, 0);
        Assert.True(Vector3.Distance(jumped, go.LocalPosition) < 1e-3f, $"at {go.LocalPosition}, expected {jumped}");
        if (delay > 0)
        {
            // Stops 0.05 s short of the delay, when the element must still be at the jumped place.
            h.RunFor(delay - 0.05f);
            Assert.True(Vector3.Distance(jumped, go.LocalPosition) < 1e-3f, "moved before its delay");
        }
        else h.RunFor(seconds / 2);
        Assert.Empty(done);
        // A delayed effect still has 0.05 s to wait, so the extra 0.1 s covers that and leaves a
        // little over.
        h.RunFor(seconds + 0.1f);
        // Compared exactly: the element must end on its start position and not merely near it.
        Assert.Equal(start, go.LocalPosition);
        Assert.Single(done);
    }

    [Fact]
    public void The_end_scroller_glides_to_the_origin()
    {
        var (h, go, _, done) = Element(TB.inGameEndScroller);
        using var __ = h;
        h.RunFor(0.6f);
        Assert.Equal(Vector3.Zero, go.LocalPosition);
        Assert.Single(done);
    }

    [Fact]
    public void Alpha_upside_fades_in_and_settles_at_height_zero()
    {
        var (h, go, _, done) = Element(TB.alphaUpside);
        using var __ = h;
        Assert.Equal(0f, go.AnimAlpha);
        h.RunFor(0.5f);
        Assert.InRange(go.AnimAlpha, 0.05f, 0.95f);
        h.RunFor(0.6f);
        Assert.Equal(1f, go.AnimAlpha);
        // Only the height changes, from 50 to 0; x keeps its 100.
        Assert.Equal(new Vector3(100, 0, 0), go.LocalPosition);
        Assert.Single(done);
    }

    [Theory]
    [InlineData(TT.easeOutBack)]
    [InlineData(TT.linear)]
    public void Icon_grows_from_nothing_to_its_own_scale_on_the_chosen_curve(TT curve)
    {
        var (h, go, _, done) = Element(TB.IconScaleLoop, curve: curve);
        using var __ = h;
        Assert.Equal(Vector3.Zero, go.LocalScale);
        h.RunFor(tweens.DefaultDuration / 2);
        // The element's own scale is 2. Half way, linear gives 1, while easeOutBack has already
        // overshot to about 2.18.
        float expected = 2 * Easing.Apply(tweens.ToEase(curve), 0.5f);
        Assert.InRange(go.LocalScale.X, expected - 0.1f, expected + 0.1f);
        h.RunFor(tweens.DefaultDuration / 2 + 0.1f);
        Assert.Equal(new Vector3(2, 2, 1), go.LocalScale);
        Assert.Single(done);
    }

    [Fact]
    public void Hidden_half_way_and_shown_again_it_never_drifts()
    {
        var (h, go, _, done) = Element(TB.bringToTop);
        using var __ = h;
        // The effect takes 0.7 s, so it is cut off in the middle of its way back.
        h.RunFor(0.3f);
        go.SetActive(false);
        // Hiding puts the element back in place. Otherwise the next showing would take the
        // half-way point as its start and the element would wander.
        Assert.Equal(new Vector3(100, 50, 0), go.LocalPosition);
        go.SetActive(true);
        Assert.Equal(new Vector3(100, 90, 0), go.LocalPosition);
        h.RunFor(0.8f);
        Assert.Equal(new Vector3(100, 50, 0), go.LocalPosition);
        // The interrupted run reports nothing; only the one that reached its end counts.
        Assert.Single(done);
    }
}
