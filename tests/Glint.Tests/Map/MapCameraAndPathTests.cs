/*
 * Tests the parts the map moves with: the bounded camera, the waypoint path and its walker, the
 * curve, the parallax layers and a separate vertical drag. The Camera and Path helpers build just
 * the needed objects in a bare HeadlessHost, and a test then feeds input and steps frames by hand,
 * so positions can be worked out exactly. The last two classes need the real map and its bars, so
 * they run on a GameHarness instead. Across them, a press needs a frame of its own before the
 * pointer moves, as a drag is measured from one frame to the next.
 */
using System.Numerics;
using Glint.Game.Map;
using Glint.Platform;
using Glint.Tests.Support;
using Xunit;

namespace Glint.Tests.Map;

/// <summary>The map camera's bounds, drag, glide and scroll keys; the walk along the waypoints; the curve; the parallax layers.</summary>
public sealed class MapCameraAndPathTests
{
    /// <summary>
    /// The size is half the view's height, so 7 gives a view 14 units high, and the width follows
    /// from the 720 by 1280 screen. The camera is also made the world's main camera.
    /// </summary>
    private static (HeadlessHost host, MapCamera cam) Camera(float size, MapBounds bounds)
    {
        var host = new HeadlessHost(new HostOptions { ContentRoot = null });
        var go = new GameObject("Cam", null, host.World) { LocalPosition = new Vector3(0, 0, -10) };
        var c = go.AddComponent(new Camera { OrthographicSize = size });
        host.World.MainCamera = c;
        var mc = go.AddComponent(new MapCamera { Camera = c, Bounds = bounds });
        return (host, mc);
    }

    [Theory]
    // view 7.875 x 14 (size 7 on 720 x 1280)
    [InlineData(0f, 50f, 0f, 50f)]          // inside: unchanged
    [InlineData(0f, -20f, 0f, 7f)]          // below: the view's bottom on the bounds' bottom
    [InlineData(0f, 500f, 0f, 93f)]         // above: the view's top on the bounds' top
    public void Bounds_keep_the_whole_view_inside(float x, float y, float ex, float ey)
    {
        // With half a view of 7 units, the centre may go from 0 + 7 to 100 - 7, which gives the 7
        // and 93 in the rows. Sideways it has 4.5 - 3.9375 = 0.5625 either way.
        var (_, cam) = Camera(7, MapBounds.FromMinMax(new Vector2(-4.5f, 0), new Vector2(4.5f, 100)));
        var p = cam.ApplyBounds(new Vector2(x, y));
        Assert.Equal(ex, p.X, 3);
        Assert.Equal(ey, p.Y, 3);
    }

    [Fact]
    public void With_bounds_narrower_than_the_view_the_camera_takes_the_right_hand_limit()
    {
        // The bounds are 4 wide and the view 7.875, so the limits cross: the left one is -2 +
        // 3.9375 = 1.9375 and the right one 2 - 3.9375 = -1.9375. The right one wins from either
        // side, so the result is a fixed column and not a jump between two.
        var (_, cam) = Camera(7, MapBounds.FromMinMax(new Vector2(-2, 0), new Vector2(2, 100)));
        float w = 14f * 720 / 1280;
        Assert.Equal(2 - (w / 2), cam.ApplyBounds(new Vector2(-3, 50)).X, 3);
        Assert.Equal(2 - (w / 2), cam.ApplyBounds(new Vector2(3, 50)).X, 3);
    }

    [Fact]
    public void The_map_follows_the_finger_glides_after_release_and_stays_inside()
    {
        var (host, cam) = Camera(7, MapBounds.FromMinMax(new Vector2(-4.5f, 0), new Vector2(4.5f, 100)));
        cam.SetPosition(new Vector2(0, 50));
        // The press gets its own frame so the drag has a starting point.
        host.Press(new Vector2(360, 640));
        host.RunFrame();
        // the finger moves down 128 px = 1.4 units: the camera goes up as much
        host.PointerTo(new Vector2(360, 704));
        host.RunFrame();
        host.PointerTo(new Vector2(360, 768));
        host.RunFrame();
        // 1280 pixels cover 14 units, so each step of 64 pixels is 0.7 units, and two of them take
        // the camera from 50 to 51.4.
        Assert.Equal(51.4f, cam.GameObject.Position.Y, 3);
        host.Release();
        host.RunFrame();
        // Measured one frame after the release, so what follows is glide alone and no part of the
        // drag.
        float released = cam.GameObject.Position.Y;
        host.RunFrames(30);
        float glided = cam.GameObject.Position.Y;
        Assert.True(glided > released + 0.5f, $"glide from {released} to {glided}");
        host.RunFrames(120);
        // The 120 later frames must cover less ground than the first 30, which holds only if the
        // speed falls off.
        Assert.True(cam.GameObject.Position.Y - glided < glided - released, "the glide dies down");
        // pushed far past the top, it stops at the bounds
        cam.GameObject.Position = new Vector3(0, 500, -10);
        // The position was written straight to the object, past SetPosition, so it is the camera's
        // own frame step that pulls it back to 93.
        host.RunFrame();
        Assert.Equal(93f, cam.GameObject.Position.Y, 3);
    }

    [Fact]
    public void With_scrolling_switched_off_a_drag_moves_nothing()
    {
        var (host, cam) = Camera(7, MapBounds.FromMinMax(new Vector2(-4.5f, 0), new Vector2(4.5f, 100)));
        cam.SetPosition(new Vector2(0, 50));
        // Switched off before the press. Otherwise the 260 pixels below would move the camera by
        // about 2.8 units.
        cam.scrollEnabled = false;
        host.Press(new Vector2(360, 640));
        host.RunFrame();
        host.PointerTo(new Vector2(360, 900));
        host.RunFrames(3);
        host.Release();
        // The frames after the release show that no glide was stored up during the drag either.
        host.RunFrames(10);
        Assert.Equal(50f, cam.GameObject.Position.Y, 3);
    }

    /// <summary>
    /// From a start at 50, two notches give 50 + 2 × 1.6 = 53.2, and a page gives 50 + 0.8 × 14 =
    /// 61.2. None of the results reaches the limits at 7 and 93, so clamping plays no part.
    /// </summary>
    [Theory]
    [InlineData(2f, 0, 53.2f)]      // two notches up, 1.6 units each
    [InlineData(-1f, 0, 48.4f)]
    [InlineData(0f, 1, 61.2f)]      // Page Up: 80% of the 14-unit view
    [InlineData(0f, -1, 38.8f)]
    public void The_wheel_and_the_page_keys_scroll_the_map(float notches, int page, float y)
    {
        var (host, cam) = Camera(7, MapBounds.FromMinMax(new Vector2(-4.5f, 0), new Vector2(4.5f, 100)));
        cam.SetPosition(new Vector2(0, 50));
        host.Wheel(notches);
        if (page != 0) host.KeyDown(page > 0 ? Key.PageUp : Key.PageDown);
        host.RunFrame();
        Assert.Equal(y, cam.GameObject.Position.Y, 3);
        // held, the key scrolls once
        host.RunFrame();
        Assert.Equal(y, cam.GameObject.Position.Y, 3);
    }

    /// <summary>
    /// The waypoints zigzag upwards: even ones at x -1, odd ones at x 1, each 2 units above the
    /// last, so W5 is at (1, 10) and W2 at (-1, 4). The walker starts idle until Move is called.
    /// </summary>
    private static (HeadlessHost host, MapPath path, WaypointsMover mover) Path(bool curved, int count = 7)
    {
        var host = new HeadlessHost(new HostOptions { ContentRoot = null });
        var path = new GameObject("Path", null, host.World).AddComponent(new MapPath { IsCurved = curved });
        for (int i = 0; i < count; i++)
            path.Waypoints.Add(new GameObject("W" + i, path.GameObject, host.World) { LocalPosition = new Vector3(i % 2 == 0 ? -1 : 1, i * 2, 0) });
        var mover = new GameObject("Pin", null, host.World).AddComponent(new WaypointsMover { Path = path, Speed = 4 });
        return (host, path, mover);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_walk_from_waypoint_5_to_2_visits_4_3_and_2_and_ends_on_2(bool curved)
    {
        var (host, path, mover) = Path(curved);
        var seen = new List<int>();
        mover.WaypointReached += seen.Add;
        bool done = false;
        mover.Move(path.Waypoints[5], path.Waypoints[2], () => done = true);
        host.RunUntil(() => done, 10, "arrival");
        // The starting waypoint is reported too, so the list begins with 5.
        Assert.Equal([5, 4, 3, 2], seen);
        // Compared without tolerance: the walk has to finish exactly on the waypoint, on the
        // curved path as well.
        Assert.Equal(path.Waypoints[2].Position, mover.GameObject.Position);
        Assert.False(mover.IsRunning);
    }

    [Fact]
    public void A_move_to_where_it_starts_arrives_at_once_and_a_second_move_waits_for_the_first()
    {
        var (_, path, mover) = Path(curved: true);
        int done = 0;
        // No frame is run here, so the callback has to come from inside Move itself.
        mover.Move(path.Waypoints[3], path.Waypoints[3], () => done++);
        Assert.Equal(1, done);
        Assert.Equal(path.Waypoints[3].Position, mover.GameObject.Position);
        // The callbacks add 1, 10 and 100, so the total would tell which of them had run.
        mover.Move(path.Waypoints[0], path.Waypoints[6], () => done += 10);
        mover.Move(path.Waypoints[6], path.Waypoints[0], () => done += 100);
        Assert.True(mover.IsRunning);
        // The first walk goes up from 0 and still aims at 1. Had the second call replaced it, the
        // walker would be heading down from 6 towards 5.
        Assert.Equal(1, mover.NextIndex);
    }

    [Fact]
    public void The_curve_runs_from_the_second_control_point_to_the_third()
    {
        var curve = new SplineCurve();
        // The outer points a and d only shape the curve, which does not pass through them as ends.
        // The plain middle of b and c would be (2, 1.5).
        Vector2 a = new(0, 0), b = new(1, 2), c = new(3, 1), d = new(4, 5);
        curve.ApplyPoints(a, b, c, d);
        Assert.Equal(b, curve.GetPoint(0));
        // The start is compared exactly, the end with a small tolerance for rounding.
        Assert.True(Vector2.Distance(c, curve.GetPoint(1)) < 1e-5f);
        // half-way it is pulled by the outer points, not the plain middle of b and c
        Assert.NotEqual((b + c) / 2, curve.GetPoint(0.5f));
    }

    [Fact]
    public void Control_points_stay_on_the_path_at_its_ends_and_lengths_wrap()
    {
        var (_, path, _) = Path(curved: true, count: 4);
        // The four indexes are the point behind, the current one, the next and the one after, in
        // walking direction. Past an end they repeat the end point: going forward from 3, the
        // wanted 4 and 5 both become 3.
        Assert.Equal([0, 0, 1, 2], path.GetSplinePointIndexes(0, true));
        Assert.Equal([3, 3, 2, 1], path.GetSplinePointIndexes(3, false));
        Assert.Equal([2, 3, 3, 3], path.GetSplinePointIndexes(3, true));
        // The length from the last waypoint runs back to the first, here from (1, 6) to (-1, 0),
        // about 6.32. Indexes for the curve stop at the ends, but lengths go round.
        Assert.Equal(Vector2.Distance(new Vector2(1, 6), new Vector2(-1, 0)), path.GetLength(3), 4);
    }

    [Theory]
    [InlineData(10f)]
    [InlineData(-10f)]
    public void Parallax_layers_move_by_their_share_of_the_camera_step(float smoothing)
    {
        var host = new HeadlessHost(new HostOptions { ContentRoot = null });
        var layers = new[] { new GameObject("L0", null, host.World), new GameObject("L1", null, host.World), new GameObject("L2", null, host.World) };
        var cam = new GameObject("Cam", null, host.World);
        var p = cam.AddComponent(new CameraParallaxing { backgrounds = layers, parallaxScales = [9, 9, 9], smoothing = smoothing });
        // The given nines are replaced as soon as the component is added, before a frame has run,
        // by 1, 3, 5, that is 2i + 1 for layer i.
        Assert.Equal([1f, 3f, 5f], p.parallaxScales);
        cam.LocalPosition = new Vector3(0.5f, 1, 0);
        host.RunFrame();
        for (int i = 0; i < 3; i++)
        {
            // For a camera step of 1 and a smoothing of 10 the layers go to -0.1, -0.3 and -0.5. A
            // negative smoothing turns the direction round.
            Assert.Equal(-((2 * i) + 1) / smoothing, layers[i].LocalPosition.Y, 4);
            // The camera also moved 0.5 sideways, which the layers ignore.
            Assert.Equal(0f, layers[i].LocalPosition.X);
        }
        // the next step counts from where the camera was, not from the start
        cam.LocalPosition = new Vector3(0.5f, 3, 0);
        host.RunFrame();
        // The camera went from 1 to 3, a step of 2, so layer 0 adds -0.2 to its -0.1. Counting
        // from the start would give -0.4.
        Assert.Equal(-3 / smoothing, layers[0].LocalPosition.Y, 4);
    }
}

/// <summary>The map under the game's own interface: a drag that starts on a bar leaves the map where it is.</summary>
public sealed class MapDragOverInterfaceTests
{
    [Fact]
    public void A_drag_that_starts_on_a_bar_does_not_move_the_map_but_its_last_step_still_glides()
    {
        using var h = new GameHarness();
        // Forty levels make the map long enough for the camera to stand at 30 with room to move.
        for (int n = 1; n <= 40; n++) h.WithLevel(n, TestGame.Level("10 10 10\n10 10 10\n10 10 10"));
        Glint.Game.Scenes.GlintGameShortcuts.ShowMapWithoutWindows();
        h.Frames(2);
        var cam = h.Map.MapCamera!;
        cam.SetPosition(new Vector2(0, 30));
        h.Frames(1);
        // the bottom bar, then up onto the map
        h.Host.Press(new Vector2(360, 1230));
        h.Frames(1);
        for (int i = 1; i <= 6; i++)
        {
            h.Host.PointerTo(new Vector2(360, 1230 - (60 * i)));
            h.Frames(1);
        }
        // The pointer has long left the bar by now, 360 pixels up, so it is where the press began
        // that decides.
        Assert.Equal(30f, cam.GameObject.Position.Y, 3);
        h.Host.Release();
        h.Frames(1);
        Assert.NotEqual(Vector2.Zero, cam.DeltaV);
        h.Frames(20);
        // The pointer moved up the screen, so the glide takes the camera down, below 30.
        Assert.True(cam.GameObject.Position.Y < 30f, "the recorded step glides on after release");
    }
}

/// <summary>The simple vertical drag: it follows the pointer only on the map and never leaves its limits.</summary>
public sealed class VerticalDragTests
{
    [Theory]
    [InlineData(300f)]
    [InlineData(-300f)]
    public void A_dragged_object_stays_within_its_limits_and_keeps_its_column(float pointerDy)
    {
        using var h = new GameHarness();
        Glint.Game.Scenes.GlintGameShortcuts.ShowMapWithoutWindows();
        h.Frames(2);
        var go = new GameObject("Dragged", null, h.World) { LocalPosition = new Vector3(1.5f, 2, 0) };
        // Both x limits are 0 although the object stands at 1.5. The test expects that column to
        // be kept, so only the y limits, 0 to 4, take effect.
        var drag = go.AddComponent(new Drag { Camera = h.World.MainCamera!, minDistance = new Vector2(0, 0), maxDiatance = new Vector2(0, 4), SmoothTime = 0.3f });
        h.Frames(1);
        h.Host.Press(new Vector2(360, 640));
        h.Frames(1);
        for (int i = 1; i <= 10; i++)
        {
            h.Host.PointerTo(new Vector2(360, 640 + (pointerDy * i / 10)));
            h.Frames(1);
            // Checked after each step, so a brief overshoot during the drag fails too.
            Assert.InRange(go.Position.Y, 0f, 4f);
        }
        // Without this, an object that ignored the drag would pass the range checks.
        Assert.NotEqual(2f, go.Position.Y);
        h.Host.Release();
        // Enough frames for the inertia to run out, and the limits must hold to the end of it.
        h.Frames(60);
        Assert.InRange(go.Position.Y, 0f, 4f);
        Assert.Equal(1.5f, go.Position.X, 3);
        Assert.False(drag.UnderInertia);
    }
}

