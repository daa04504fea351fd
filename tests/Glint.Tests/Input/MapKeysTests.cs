using Glint.Game.Map;
using Glint.Game.Scenes;
using Glint.Platform;
using Glint.Tests.Support;
using Xunit;

namespace Glint.Tests.Input;

/// <summary>On the map the arrows step between the level markers, the map glides along, and Enter opens the level.</summary>
public sealed class MapKeysTests
{
    [Fact]
    public void Arrows_step_between_markers_and_Enter_opens_the_pre_play_menu()
    {
        using var h = new GameHarness(seed: 1, contentLevels: true);
        for (int n = 1; n <= 8; n++) h.Store.SetInt($"Level.{n:000}.StarsCount", 2);
        GlintGameShortcuts.ShowMapWithoutWindows();
        h.Frames(120);
        var keys = h.World.Find("LevelsMap")!.GetComponent<MapKeys>()!;
        var mapCamera = h.Map.MapCamera!;
        var cam = mapCamera.GameObject;

        // The first arrow lands on the player's marker; the next ones step from it.
        h.Host.TapKey(Key.Up);
        int start = keys.Level;
        Assert.Equal(h.Map.CharacterLevel!.Number, start);
        foreach (var k in new[] { Key.Down, Key.Down, Key.Down, Key.Down, Key.Down, Key.Left })
            h.Host.TapKey(k);
        Assert.Equal(start - 6, keys.Level);
        h.Frames(120);
        var marker = h.Map.GetLevel(keys.Level)!.GameObject.Position;
        // As near the marker as the map's edges let the camera go.
        var aim = mapCamera.ApplyBounds(new System.Numerics.Vector2(marker.X, marker.Y));
        Assert.InRange(cam.Position.Y, aim.Y - 0.05f, aim.Y + 0.05f);

        h.Host.TapKey(Key.Enter);
        h.Frames(30);

        Assert.True(h.LM.IsShown("MenuPlay"));
        Assert.Equal(start - 6, h.Store.GetInt("OpenLevel"));
    }

    [Fact]
    public void The_keys_stop_at_the_first_marker_and_leave_the_map_alone_under_a_window()
    {
        using var h = new GameHarness(seed: 1, contentLevels: true);
        GlintGameShortcuts.ShowMapWithoutWindows();
        h.Frames(60);
        var keys = h.World.Find("LevelsMap")!.GetComponent<MapKeys>()!;
        h.Host.TapKey(Key.Down);
        h.Host.TapKey(Key.Down);
        Assert.Equal(1, keys.Level);

        h.LM.ShowWindow("MenuPlay");
        h.Frames(2);
        h.Host.TapKey(Key.Up);
        Assert.Equal(1, keys.Level);
    }

    // A locked marker is there to be looked at while the arrows choose it; the mouse takes the ring away, and so
    // does a marker that closes under it because another player with less progress signed in.
    [Fact]
    public void The_ring_leaves_a_marker_for_the_mouse_and_a_marker_that_closed_under_it()
    {
        using var h = new GameHarness(seed: 1, contentLevels: true);
        for (int n = 1; n <= 4; n++) h.Store.SetInt($"Level.{n:000}.StarsCount", 2);
        GlintGameShortcuts.ShowMapWithoutWindows();
        h.Frames(120);
        var keys = h.World.Find("LevelsMap")!.GetComponent<MapKeys>()!;
        var ring = h.World.Find("LevelsMap/KeyRing")!.GetComponent<SpriteRenderer>()!;
        h.Host.TapKey(Key.Up);
        int open = keys.Level;
        h.Host.TapKey(Key.Up);
        Assert.True(h.Map.GetLevel(keys.Level)!.IsLocked);
        h.Frames(2);
        Assert.True(ring.Enabled);

        // A click on the map.
        h.Host.Press(new System.Numerics.Vector2(600, 700));
        h.Frames(1);
        h.Host.Release();
        h.Frames(2);
        Assert.Equal(0, keys.Level);
        Assert.False(ring.Enabled);
        h.Host.TapKey(Key.Down);
        Assert.Equal(h.Map.CharacterLevel!.Number, keys.Level);

        // The record behind the map changes (another player, fresh, signs in): the open marker the ring stands
        // on is locked now, and the ring goes.
        h.Host.TapKey(Key.Down);
        int chosen = keys.Level;
        Assert.True(chosen > 1 && !h.Map.GetLevel(chosen)!.IsLocked);
        h.Frames(2);
        Assert.True(ring.Enabled);
        h.Map.ClearAllProgress();
        h.Frames(2);
        Assert.True(h.Map.GetLevel(chosen)!.IsLocked);
        Assert.Equal(0, keys.Level);
        Assert.False(ring.Enabled);
    }
}
