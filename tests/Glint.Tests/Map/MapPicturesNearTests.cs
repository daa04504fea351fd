using System.Numerics;
using Glint.Game.Art;
using Glint.Game.Scenes;
using Glint.Platform;
using Glint.Tests.Support;
using Xunit;

namespace Glint.Tests.Map;

/// <summary>
/// The map's world pictures (land, blends, scenery) are painted only near the view: which a camera position wants,
/// and that a scroll through the whole map, at the fastest the wheel, the keys or a fling go, wants every picture
/// before it shows.
/// </summary>
public sealed class MapPicturesNearTests
{
    private const int Levels = 200;

    private static GameHarness Map(int levels = Levels) => GameHarness.MapOfSmallLevels(levels);

    private static MapView View(GameHarness h) => h.World.Find("LevelsMap")!.GetComponent<MapView>()!;

    // The styles of the world pictures in a set, as "L0 B1 S3" (land, blend, scenery and their variants), sorted.
    private static string Names(IEnumerable<Sprite> sprites) => string.Join(" ", sprites
        .Select(s => (SpriteArt)s.Art!)
        .Select(a => (a.Kind switch { ArtKind.MapLand => "L", ArtKind.MapBlend => "B", _ => "S" }) + a.Variant)
        .OrderBy(n => n, StringComparer.Ordinal));

    // The world pictures the map shows now: those of its nodes shown.
    private static HashSet<Sprite> Shown(GameHarness h)
    {
        var found = new HashSet<Sprite>();
        void Walk(GameObject n)
        {
            if (!n.ActiveInHierarchy) return;
            foreach (var c in n.Components)
                if (c is SpriteRenderer { Sprite: { Art: SpriteArt { OfMapWorld: true } } s }) found.Add(s);
            foreach (var child in n.Children) Walk(child);
        }
        Walk(h.World.Find("LevelsMap")!);
        return found;
    }

    [Theory]
    // At the start: the first world's land and its three layers of scenery; two screens out, the next world's hills
    // and clouds, which trail the map and so come into sight sooner than its land.
    [InlineData(1, 0f, "L0 S0 S1 S2")]
    [InlineData(1, 2f, "L0 S0 S1 S2 S4 S5")]
    // Near the first world's top: the seam into the second (its blend and far peaks) and its land.
    [InlineData(26, 0f, "B1 L0 L1 S0 S1 S2 S3 S4 S5")]
    [InlineData(26, 2f, "B1 L0 L1 S0 S1 S2 S3 S4 S5")]
    // Far up, in the middle of the fourth world: its own pictures and the third's trailing clouds and hills; two
    // screens out, both neighbours' lands and seams, and nothing of the first, second or sixth world.
    [InlineData(105, 0f, "B3 L3 S10 S11 S8 S9")]
    [InlineData(105, 2f, "B3 B4 L2 L3 L4 S10 S11 S12 S13 S14 S6 S7 S8 S9")]
    // At the map's top end: the seventh world has the first world's style again; two screens back, the sixth's.
    [InlineData(Levels, 0f, "L0 S0 S1 S2")]
    [InlineData(Levels, 2f, "B0 L0 L5 S0 S1 S15 S16 S17 S2")]
    public void The_pictures_wanted_are_those_of_the_worlds_near_the_camera(int level, float screens, string expected)
    {
        using var h = Map();
        var view = View(h);
        h.Map.MapCamera!.SetPosition(new Vector2(0, MapLayout.Y(level)));
        h.Frames(1);
        float y = h.Map.MapCamera.GameObject.Position.Y;
        Assert.Equal(expected, Names(view.PicturesNear(y, screens)));
        // What shows is always among them.
        Assert.Subset(view.PicturesNear(y, screens).ToHashSet(), Shown(h));
    }

    [Fact]
    public void Pictures_once_wanted_are_kept_further_out_than_they_are_wanted()
    {
        using var h = Map();
        var view = View(h);
        var cam = h.Map.MapCamera!;
        // Every height: the kept ones hold the wanted ones, and somewhere they hold more (a scroll back and forth
        // across the margin's edge wants nothing painted again).
        bool more = false;
        for (float y = 0; y < MapLayout.Top(Levels); y += 2f)
        {
            cam.SetPosition(new Vector2(0, y));
            h.Frames(1);
            var wanted = view.WantedPictures.ToHashSet();
            var kept = view.KeptPictures.ToHashSet();
            Assert.Subset(kept, wanted);
            more |= kept.Count > wanted.Count;
        }
        Assert.True(more, "the kept pictures never reach further than the wanted ones");
        // A still map asks nothing new: the same set, frame after frame.
        var still = view.WantedPictures;
        h.Frames(3);
        Assert.Same(still, view.WantedPictures);
    }

    public enum Scroll { PageKeys, Wheel, Fling }

    // Frames a picture is wanted at least before it shows: the painters have them for it.
    private const int Lead = 2;

    [Theory]
    [InlineData(Scroll.PageKeys)]
    [InlineData(Scroll.Wheel)]
    [InlineData(Scroll.Fling)]
    public void A_scroll_through_the_whole_map_wants_every_picture_before_it_shows(Scroll how)
    {
        using var h = Map();
        var view = View(h);
        var cam = h.Map.MapCamera!;
        float top = MapLayout.Top(Levels);
        // Frame by frame, the pictures painted or being painted, as the desktop keeps them: those wanted join, those
        // no longer kept are given back. A picture that shows must have been there the frames before too.
        var resident = new List<HashSet<Sprite>>();
        var seen = new HashSet<Sprite>();
        void Record()
        {
            var now = resident.Count == 0 ? new HashSet<Sprite>() : resident[^1].Where(view.KeptPictures.Contains).ToHashSet();
            now.UnionWith(view.WantedPictures);
            resident.Add(now);
            int f = resident.Count - 1;
            foreach (var s in Shown(h))
            {
                seen.Add(s);
                for (int i = Math.Max(0, f - Lead); i <= f; i++)
                    Assert.True(resident[i].Contains(s),
                        $"{s.Name} shows in frame {f} at height {cam.GameObject.Position.Y:0.0} ({how}) but was not wanted in frame {i}");
            }
        }
        Record();
        foreach (bool up in new[] { true, false })
        {
            int frames = 0;
            while ((up ? cam.GameObject.Position.Y < top - 10 : cam.GameObject.Position.Y > 10) && frames++ < 2000)
            {
                switch (how)
                {
                    case Scroll.PageKeys:
                        // A page every other frame, as fast as the keys go.
                        h.Host.KeyDown(up ? Key.PageUp : Key.PageDown);
                        h.Frames(1);
                        Record();
                        h.Host.KeyUp(up ? Key.PageUp : Key.PageDown);
                        h.Frames(1);
                        Record();
                        break;
                    case Scroll.Wheel:
                        h.Host.Wheel(up ? 6 : -6);
                        break;
                    case Scroll.Fling:
                        // A flick across most of the screen in three frames, then the glide.
                        var from = new Vector2(360, up ? 300 : 1000);
                        var to = new Vector2(360, up ? 1000 : 300);
                        h.Host.Press(from);
                        h.Frames(1);
                        Record();
                        for (int i = 1; i <= 3; i++)
                        {
                            h.Host.PointerTo(Vector2.Lerp(from, to, i / 3f));
                            h.Frames(1);
                            Record();
                        }
                        h.Host.Release();
                        for (int i = 0; i < 20; i++) { h.Frames(1); Record(); }
                        break;
                }
                if (how == Scroll.Wheel) { h.Frames(1); Record(); }
            }
            Assert.True(frames < 2000, $"the {how} scroll never got {(up ? "up" : "down")} the map");
        }
        // The whole map was seen: every world's land showed on the way.
        Assert.Equal(Palette.Map.Styles, seen.Count(s => ((SpriteArt)s.Art!).Kind == ArtKind.MapLand));
    }
}
