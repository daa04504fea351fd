using Glint.Desktop.Rendering;
using Glint.Game.Board;
using Glint.Game.Scenes;
using Glint.Platform;
using Glint.Tests.Support;
using Xunit;
using static Glint.Tests.Support.TestGame;

namespace Glint.Tests.Desktop;

/// <summary>
/// The map's pictures are given back while a level is played: nothing the level shows may be one of them (it would be
/// painted again in the middle of a move), and they must be wanted again as soon as the level ends, before the way back.
/// </summary>
public sealed class ScreenPicturesTests
{
    private static readonly string ShortTime = Level("10 10 10 10 10\n10 10 10 10 10\n10 10 10 10 10\n10 10 10 10 10\n10 10 10 10 10",
        Target.SCORE, LIMIT.TIME, 3, stars: "100000/200000/300000");

    // Every picture drawn this frame: sprites and interface images that are enabled and in the active scene.
    private static List<Sprite> Shown(World world)
    {
        var shown = new List<Sprite>();
        void Walk(GameObject node)
        {
            if (node.IsDestroyed || !node.ActiveSelf) return;
            foreach (var c in node.Components)
            {
                if (c is SpriteRenderer { Enabled: true, Sprite: { } s }) shown.Add(s);
                if (c is UiImage { Sprite: { } u }) shown.Add(u);
            }
            foreach (var child in node.Children) Walk(child);
        }
        foreach (var root in world.Roots)
            if (root.Parent == null) Walk(root);
        return shown;
    }

    private static void AssertLevelShowsNoMapPicture(GameHarness h, string when)
    {
        var map = Shown(h.World).Where(ScreenPictures.MapOnly).Select(s => s.Name).Distinct().ToList();
        Assert.True(map.Count == 0, $"{when}: the level shows map pictures {string.Join(", ", map)}");
    }

    [Fact]
    public void The_map_is_away_only_while_a_level_is_played_and_nothing_then_shown_is_a_map_picture()
    {
        using var h = new GameHarness().WithLevel(1, ShortTime);
        GlintGameShortcuts.ShowMapWithoutWindows();
        h.Frames(3);
        Assert.False(ScreenPictures.MapAway(h.LM));
        // The rule picks what the map really draws: its land, markers and digits.
        var onMap = Shown(h.World).Where(ScreenPictures.MapOnly).Select(s => s.Name).ToHashSet();
        Assert.Contains(onMap, n => n.StartsWith("MapLand", StringComparison.Ordinal));
        Assert.Contains(onMap, n => n.StartsWith("MapMarker", StringComparison.Ordinal));

        GlintGameShortcuts.PlayLevelDirectly(1);
        h.Frames(1);
        Assert.True(ScreenPictures.MapAway(h.LM), $"setting the level up ({h.LM.gameStatus})");
        h.Until(() => h.LM.gameStatus == GameState.Playing, 20, "level playing");
        Assert.True(ScreenPictures.MapAway(h.LM));
        AssertLevelShowsNoMapPicture(h, "playing");

        h.Host.Back();
        h.Frames(2);
        Assert.True(h.LM.IsShown("MenuPause"));
        Assert.True(ScreenPictures.MapAway(h.LM), "paused");
        AssertLevelShowsNoMapPicture(h, "paused");
        h.Host.Back();
        h.Frames(2);
        Assert.Equal(GameState.Playing, h.LM.gameStatus);

        // The clock runs out: the continue offer and the failed window lead back to the map.
        h.Until(() => h.LM.gameStatus == GameState.PreFailed, 10, "out of time");
        Assert.False(ScreenPictures.MapAway(h.LM));
    }

    [Fact]
    public void Only_the_maps_own_kinds_are_map_pictures()
    {
        // Every kind the game paints: those named for the map are the map's, no other picture is.
        foreach (var art in Glint.Game.Art.SpriteArt.All)
            Assert.Equal(art.Kind.ToString().StartsWith("Map", StringComparison.Ordinal), ScreenPictures.MapOnly(GameSprites.Of(art.Kind, art.Variant)));
        Assert.False(ScreenPictures.MapOnly(new Sprite("plain", System.Numerics.Vector2.One)));
    }
}
