using System.Numerics;
using Glint.Game.Scenes;
using Glint.Tests.Support;
using Xunit;

namespace Glint.Tests.Map;

/// <summary>A map of many levels costs no more per frame than a short one: only what is near the view is shown.</summary>
public sealed class MapCostTests
{
    private static GameHarness Map(int levels) => GameHarness.MapOfSmallLevels(levels);

    private static int ActiveMarkers(GameHarness h) => h.Map.GetMapLevels().Count(m => m.GameObject.ActiveInHierarchy);

    [Theory]
    [InlineData(60)]
    [InlineData(300)]
    public void Wherever_the_camera_is_only_the_markers_near_it_are_shown(int levels)
    {
        using var h = Map(levels);
        Assert.Equal(levels, h.Map.GetMapLevels().Count);
        var view = h.World.Find("LevelsMap")!.GetComponent<MapView>()!;
        var cam = h.Map.MapCamera!;
        foreach (float share in new[] { 0f, 0.5f, 1f })
        {
            var top = h.Map.GetLevel(levels)!.GameObject.Position.Y;
            cam.SetPosition(new Vector2(0, share * top));
            h.Frames(1);
            int shown = ActiveMarkers(h);
            // a 14-unit view over markers 1.6 apart, in chunks of ten: never more than three chunks
            Assert.InRange(shown, 8, 30);
            Assert.InRange(view.ShownChunks, 2, 12);
            // every marker in sight is shown
            float y = cam.GameObject.Position.Y;
            foreach (var m in h.Map.GetMapLevels())
                if (MathF.Abs(m.GameObject.Position.Y - y) < 7f) Assert.True(m.GameObject.ActiveInHierarchy, $"level {m.Number} in sight but hidden");
        }
    }

    [Fact]
    public void A_still_map_allocates_nothing_per_frame()
    {
        using var h = Map(300);
        // The bar's countdowns write a new caption every second by design; the map itself must cost nothing.
        h.World.Find("MapCanvas/OfferTimer")?.SetActive(false);
        h.World.Find("MapCanvas/TopBar/LifeTimer")?.SetActive(false);
        h.Host.PointerTo(h.MarkerOnScreen(1));
        // The online clients start on workers; their one-off answers are handled on the game thread whenever they
        // land, which on a busy machine can be late. Let the start-up land first.
        h.Until(() => h.World.Services.Online.Social.IsInitialized, 10f, "the social client started");
        h.Frames(120);
        // A cost per frame shows in every stretch; a late one-off answer in one stretch at most.
        var stretches = new long[3];
        for (int i = 0; i < stretches.Length; i++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            h.Frames(1000);
            stretches[i] = GC.GetAllocatedBytesForCurrentThread() - before;
        }
        Assert.True(stretches.Count(b => b == 0) >= 2, $"bytes per stretch of 1000 frames: {string.Join(", ", stretches)}");
    }

    [Fact]
    public void The_frame_loop_walks_the_same_behaviours_for_a_long_map_as_for_a_short_one()
    {
        int walked, stepped;
        using (var h = Map(30))
        {
            walked = h.World.PerFrameBehaviours;
            stepped = h.World.Find("LevelsMap")!.GetComponent<MapView>()!.SteppedMarkers;
        }
        using (var h = Map(300))
        {
            // no entry per marker in the world's per-frame lists, in sight or not
            Assert.Equal(walked, h.World.PerFrameBehaviours);
            var view = h.World.Find("LevelsMap")!.GetComponent<MapView>()!;
            Assert.Equal(stepped, view.SteppedMarkers);
            // only the markers of the chunks in view are eased, and those are
            Assert.InRange(view.SteppedMarkers, 8, 30);
        }
    }

    [Fact]
    public void A_marker_in_view_still_eases_into_its_hover_scale()
    {
        using var h = Map(300);
        var m = h.Map.GetLevel(2)!;
        var body = m.GameObject.Find("Body")!;
        h.Host.PointerTo(h.MarkerOnScreen(2));
        h.Frames(1);
        // the marker's own scale jumps; its pictures make up the difference and let it go over a few frames
        Assert.Equal(m.OriginalScale * m.OverScale, m.GameObject.LocalScale);
        Assert.True(body.LocalScale.X < 0.95f, $"body scale {body.LocalScale.X} right after the hover");
        h.Frames(30);
        Assert.InRange(body.LocalScale.X, 0.99f, 1.001f);
    }
}
