/*
 * Checks the level map end to end: stars go into the harness's store, the map is shown, and the
 * tests read back which markers are unlocked, where the player's marker stands and what was stored
 * in turn. MapWith does the set-up in that order, levels and stars before the map, and Open turns
 * the result into a list of level numbers. Input goes through the harness's host as pointer moves,
 * presses and releases, and a frame has to run before its effect can be asserted. The marker tests
 * below build small object trees by hand for the number label and the grid button, so those need
 * no map.
 */
using System.Numerics;
using Glint.Game.Board;
using Glint.Game.Map;
using Glint.Platform;
using Glint.Tests.Support;
using Xunit;

namespace Glint.Tests.Map;

/// <summary>Which markers open, where the player's marker stands, and what a tap on a marker does.</summary>
public sealed class LevelsMapTests
{
    private static readonly string Square5 = TestGame.Level("10 10 10 10 10\n10 10 10 10 10\n10 10 10 10 10\n10 10 10 10 10\n10 10 10 10 10");

    /// <summary>A game with twelve levels, the given stars stored, shown on the map with no window over it.</summary>
    private static GameHarness MapWith(params (int level, int stars)[] stars)
    {
        // Levels and stars are in place before the map is shown, so its first look at the store
        // already finds them. The two frames let the map settle before a test reads it.
        var h = new GameHarness();
        for (int n = 1; n <= 12; n++) h.WithLevel(n, Square5);
        foreach (var (level, s) in stars) h.Store.SetInt(StoredMapProgressManager.GetLevelKey(level), s);
        Glint.Game.Scenes.GlintGameShortcuts.ShowMapWithoutWindows();
        h.Frames(2);
        return h;
    }

    /// <summary>
    /// Keeps the map's own order, so comparing with an expected array checks the order of the
    /// markers as well as the set.
    /// </summary>
    private static int[] Open(GameHarness h) => h.Map.GetMapLevels().Where(m => !m.IsLocked).Select(m => m.Number).ToArray();

    /// <summary>
    /// Each row gives the stored stars, the levels expected open and the level the marker stands
    /// on. The highest level with stars decides: the marker is one past it, so stars on 7 give 8,
    /// and levels below it open even without stars.
    /// </summary>
    public static TheoryData<(int, int)[], int[], int> Progress() => new()
    {
        // fresh install: level 1 only
        { [], [1], 1 },
        // stars on 1..4 open 1..5, the marker on 5
        { [(1, 3), (2, 1), (3, 2), (4, 1)], [1, 2, 3, 4, 5], 5 },
        // a gap: stars on 7 only open every level up to 8
        { [(7, 2)], [1, 2, 3, 4, 5, 6, 7, 8], 8 },
    };

    [Theory]
    [MemberData(nameof(Progress))]
    public void The_map_opens_levels_from_the_stars_and_stands_the_marker_on_the_highest(IReadOnlyList<(int, int)> stars, int[] open, int marker)
    {
        using var h = MapWith(stars.ToArray());
        Assert.Equal(12, h.Map.GetMapLevels().Count);
        Assert.Equal(open, Open(h));
        // maxNumb belongs to the type, while CharacterLevel belongs to this map. The stored
        // CurrentUnlockedLevel has to agree with both.
        Assert.Equal(marker, LevelsMap.maxNumb);
        Assert.Equal(marker, h.Map.CharacterLevel!.Number);
        Assert.Equal(marker, h.Store.GetInt("CurrentUnlockedLevel"));
        var level = h.Map.GetLevel(marker)!;
        // The marker's level is the first one past the stars, so it is open but has none itself in
        // all three rows.
        Assert.Equal(0, level.StarsCount);
        Assert.False(level.Lock!.ActiveSelf);
        // The highest marker in the rows is 8 and there are twelve levels, so a next marker exists
        // to look up.
        Assert.True(h.Map.GetLevel(marker + 1)!.Lock!.ActiveSelf);
        // the pin stands on its level and the camera looks at it
        var pin = h.Map.WaypointsMover!.GameObject.Position;
        Assert.Equal(level.PathPivot!.Position.Y, pin.Y, 3);
        var cam = h.Map.MapCamera!;
        // Near the ends of the map the camera cannot centre on the pin without showing what lies
        // outside its bounds. The expected height is therefore the pin's position after clamping,
        // not the pin's own.
        var centred = cam.ApplyBounds(new Vector2(pin.X, pin.Y));
        Assert.Equal(centred.Y, cam.GameObject.Position.Y, 3);
    }

    [Fact]
    public void Tapping_an_open_level_opens_its_pre_play_menu_and_moves_the_marker_there()
    {
        using var h = MapWith((1, 3), (2, 1), (3, 2), (4, 1));
        // Teleporting brings the marker to its level without a walk, so the asserts can follow the
        // tap directly instead of waiting for an arrival.
        h.Map.TranslationType = TranslationType.Teleportation;
        // Zero is no level number here, so a 3 at the end proves that the event was raised.
        int reached = 0;
        LevelsMap.LevelReached += (_, e) => reached = e.Number;
        h.TapMapLevel(3);
        Assert.True(h.LM.IsShown("MenuPlay"));
        Assert.Equal(3, h.Store.GetInt("OpenLevel"));
        Assert.Equal(3, h.Map.CharacterLevel!.Number);
        // A tap with teleporting stores the chosen level, 3, in place of the 5 the map had stored
        // on opening. The walking test below expects the opposite.
        Assert.Equal(3, h.Store.GetInt("CurrentUnlockedLevel"));
        Assert.Equal(3, reached);
        // Fails only if the marker is both still flagged as scaled and smaller than full size,
        // that is, left in its pressed state. A marker enlarged by the pointer resting on it
        // passes.
        Assert.False(h.Map.GetLevel(3)!.IsScaled && h.Map.GetLevel(3)!.GameObject.LocalScale.X < 1);
    }

    [Fact]
    public void Tapping_a_locked_level_opens_nothing_and_the_marker_stays()
    {
        using var h = MapWith((1, 3), (2, 1), (3, 2), (4, 1));
        // Stars on 1 to 4 open levels up to 5, so 9 is well inside the locked range.
        h.TapMapLevel(9);
        Assert.False(h.LM.IsShown("MenuPlay"));
        Assert.Equal(5, h.Map.CharacterLevel!.Number);
        Assert.False(h.Map.WaypointsMover!.IsRunning);
    }

    [Fact]
    public void A_press_that_drags_the_map_is_no_tap()
    {
        using var h = MapWith((1, 3), (2, 1), (3, 2), (4, 1));
        var at = h.MarkerOnScreen(3);
        h.Host.Press(at);
        h.Frames(1);
        // Proves the press landed on marker 3. Without this, a press that missed would also open
        // no menu and the test would pass for the wrong reason.
        Assert.True(h.Map.GetLevel(3)!.IsScaled);
        // Five steps of 10 pixels with a frame after each, 50 pixels in all, so the map sees a
        // moving pointer rather than a single jump before the release.
        for (int i = 1; i <= 5; i++)
        {
            h.Host.PointerTo(at + new Vector2(0, 10 * i));
            h.Frames(1);
        }
        h.Host.Release();
        h.Frames(1);
        Assert.False(h.LM.IsShown("MenuPlay"));
    }

    [Fact]
    public void Walking_to_a_tapped_level_reaches_it_on_the_path_and_only_then_reports_it()
    {
        using var h = MapWith((1, 3), (2, 1), (3, 2), (4, 1));
        var reached = new List<int>();
        LevelsMap.LevelReached += (_, e) => reached.Add(e.Number);
        // With confirmation off, GoToLevel sets the marker walking at once, which the next assert
        // relies on.
        h.Map.IsConfirmationEnabled = false;
        h.Map.GoToLevel(2);
        Assert.True(h.Map.WaypointsMover!.IsRunning);
        Assert.Empty(reached);
        h.Until(() => !h.Map.WaypointsMover.IsRunning, 10, "walk over");
        // The walk from 5 to 2 passes levels 4 and 3, yet only the destination is reported, and
        // once.
        Assert.Equal([2], reached);
        Assert.Equal(2, h.Map.CharacterLevel!.Number);
        Assert.Equal(h.Map.GetLevel(2)!.PathPivot!.Position.Y, h.Map.WaypointsMover.GameObject.Position.Y, 3);
        // walking leaves the stored level alone
        Assert.Equal(5, h.Store.GetInt("CurrentUnlockedLevel"));
    }

    [Fact]
    public void After_a_win_the_marker_walks_on_to_the_level_it_opened()
    {
        using var h = MapWith((1, 3));
        Assert.Equal(2, h.Map.CharacterLevel!.Number);
        // The status leaves Map, the stars are stored, and the status returns to Map. That return
        // makes the map take in the new result, so storing the stars after it would leave nothing
        // for it to find.
        h.LM.gameStatus = GameState.PrepareGame;
        h.Store.SetInt(StoredMapProgressManager.GetLevelKey(2), 2);
        h.LM.gameStatus = GameState.Map;
        h.Frames(1);
        // Two stars on level 2 open level 3. The marker and the lock change within a frame, but
        // the player's marker needs the walk to get there.
        Assert.True(h.Map.WaypointsMover!.IsRunning);
        Assert.Equal(2, h.Map.GetLevel(2)!.StarsCount);
        Assert.False(h.Map.GetLevel(3)!.IsLocked);
        h.Until(() => !h.Map.WaypointsMover.IsRunning, 10, "walk over");
        Assert.Equal(3, h.Map.CharacterLevel!.Number);
    }

    [Fact]
    public void Clearing_all_progress_locks_every_level_but_the_first()
    {
        using var h = MapWith((1, 3), (2, 1));
        h.Map.ClearAllProgress();
        Assert.Equal([1], Open(h));
        // The key is gone altogether, not set to zero. Level 1 stays open because it needs no
        // stars, and the marker returns there from level 3.
        Assert.False(h.Store.HasKey(StoredMapProgressManager.GetLevelKey(1)));
        Assert.Equal(1, h.Map.CharacterLevel!.Number);
    }

    [Theory]
    [InlineData(0, "SolidStars0")]
    [InlineData(2, "SolidStars2")]
    [InlineData(3, "SolidStars3")]
    public void A_star_count_shows_that_many_separate_stars_and_its_one_solid_picture(int stars, string solid)
    {
        using var h = MapWith();
        var m = h.Map.GetLevel(4)!;
        // Level 4 is locked on this map, and the stars are set on the marker directly, so the
        // pictures depend on the count alone and not on stored progress.
        m.UpdateStars(stars);
        // The separate stars add up while the solid pictures exclude each other: a count of 2
        // lights Star1 and Star2 but only SolidStars2. Zero has a solid picture of its own.
        Assert.Equal([stars > 0, stars > 1, stars > 2], new[] { m.Star1!.ActiveSelf, m.Star2!.ActiveSelf, m.Star3!.ActiveSelf });
        var shown = new[] { m.SolidStars0!, m.SolidStars1!, m.SolidStars2!, m.SolidStars3! }.Where(s => s.ActiveSelf).Select(s => s.Name);
        Assert.Equal([solid], shown);
    }

    [Theory]
    [InlineData(true, StarsType.Separated, true, false)]
    [InlineData(true, StarsType.Solid, false, true)]
    [InlineData(false, StarsType.Solid, false, false)]
    public void The_star_settings_choose_which_star_group_the_markers_show(bool enabled, StarsType type, bool separated, bool solid)
    {
        using var h = MapWith((1, 2));
        h.Map.StarsEnabled = enabled;
        h.Map.StarsType = type;
        // The settings are changed after the map was built, and Reset carries them to the markers.
        h.Map.Reset();
        foreach (var m in h.Map.GetMapLevels())
        {
            // Switching the stars off hides both groups whatever the type says, as the third row
            // shows.
            Assert.Equal(separated, m.StarsHoster!.ActiveSelf);
            Assert.Equal(solid, m.SolidStarsHoster!.ActiveSelf);
        }
        // ActiveSelf is the object's own flag, so the picture for two stars counts as on even in
        // the rows where its group is hidden.
        Assert.True(h.Map.GetLevel(1)!.SolidStars2!.ActiveSelf);
    }

    [Fact]
    public void Each_level_file_gets_a_marker_with_its_number_and_goal()
    {
        using var h = new GameHarness(contentLevels: true);
        // Counted from the folder at run time, so adding or removing a level file does not break
        // the test.
        int files = Directory.GetFiles(Path.Combine(TextResources.FindContentRoot()!, "levels"), "*.txt").Length;
        Glint.Game.Scenes.GlintGameShortcuts.ShowMapWithoutWindows();
        h.Frames(2);
        Assert.Equal(files, h.Map.GetMapLevels().Count);
        var first = h.Map.GetLevel(1)!;
        Assert.Equal(1, first.levelNum!.Value);
        var icon = first.GameObject.Find("Target")!.GetComponent<MapTargetIcon>()!;
        h.RunFor(0.2f);
        // A level limited by time shows picture 4 whatever its target is. Any other level uses its
        // target's enum value as the index, so the order of targetSprite must match that enum.
        Assert.Same(icon.limitType == LIMIT.TIME ? icon.targetSprite[4] : icon.targetSprite[(int)icon.tar], icon.image!.Sprite);
    }
}

/// <summary>The marker under the mouse grows, a press shrinks it, leaving brings it back; labels and the grid button.</summary>
public sealed class MapMarkerTests
{
    private static readonly string Square5 = TestGame.Level("10 10 10 10 10\n10 10 10 10 10\n10 10 10 10 10\n10 10 10 10 10\n10 10 10 10 10");

    [Fact]
    public void Hover_and_press_scale_the_marker_and_leaving_restores_it()
    {
        using var h = new GameHarness().WithLevel(1, Square5).WithLevel(2, Square5);
        Glint.Game.Scenes.GlintGameShortcuts.ShowMapWithoutWindows();
        h.Frames(2);
        var m = h.Map.GetLevel(2)!;
        // The screen position is taken once, while the map is at rest, and serves for both the
        // hover and the press.
        var at = h.MarkerOnScreen(2);
        h.Host.PointerTo(at);
        h.Frames(1);
        Assert.Equal(m.OriginalScale * m.OverScale, m.GameObject.LocalScale);
        h.Host.Press(at);
        h.Frames(1);
        // The press factor applies to the original scale, not to the hovered one, so the two
        // factors do not multiply.
        Assert.Equal(m.OriginalScale * m.ClickScale, m.GameObject.LocalScale);
        // dragged off the marker and let go: no tap, the scale comes back
        h.Host.PointerTo(at + new Vector2(200, 0));
        h.Frames(1);
        // The release happens 200 pixels to the right of where the press began, so it does not
        // count as a tap on the marker.
        h.Host.Release();
        h.Frames(1);
        Assert.Equal(m.OriginalScale, m.GameObject.LocalScale);
        Assert.False(m.IsScaled);
        Assert.False(h.LM.IsShown("MenuPlay"));
    }

    [Theory]
    [InlineData("Level12", 12)]
    [InlineData("Level7", 7)]
    public void A_number_label_shows_the_number_in_its_grandparents_name(string name, int shown)
    {
        using var h = new GameHarness();
        var level = new Glint.Platform.GameObject(name, null, h.World);
        // The level stays inactive while its children are put together, so the number component
        // first goes live with the whole tree and its slots and digits in place.
        level.SetActive(false);
        var label = new Glint.Platform.GameObject("Label", level, h.World);
        // The number sits two steps below the level, under Label, which makes the object called
        // Level12 its grandparent.
        var number = new Glint.Platform.GameObject("Number", label, h.World);
        var slots = Enumerable.Range(0, 3).Select(i => new Glint.Platform.GameObject("D" + i, number, h.World).AddComponent(new Glint.Platform.SpriteRenderer())).ToArray();
        var digits = Enumerable.Range(0, 10).Select(d => new Glint.Platform.Sprite("d" + d, Vector2.One)).ToArray();
        var n = number.AddComponent(new MapLevelNumber { Slots = slots, Digits = digits });
        level.SetActive(true);
        Assert.Equal(shown, n.Value);
        var text = shown.ToString(System.Globalization.CultureInfo.InvariantCulture);
        // One slot is enabled per digit: 12 uses two of the three slots, showing d1 then d2, and
        // the third is switched off.
        Assert.Equal(text.Length, slots.Count(s => s.Enabled));
        Assert.Equal(text.Select(c => "d" + c), slots.Where(s => s.Enabled).Select(s => s.Sprite!.Name));
    }

    [Theory]
    [InlineData(1, 0, 0, true, 0)]     // the first level is always open
    [InlineData(3, 0, 2, false, 2)]    // no score on level 2: locked, stars still shown
    [InlineData(3, 900, 3, true, 3)]
    public void A_grid_button_opens_after_a_score_on_the_level_before(int number, int scoreBefore, int stars, bool open, int starsShown)
    {
        using var h = new GameHarness();
        // The score belongs to the level before, while the stars below belong to the button's own
        // level. For button 1 this writes Score0, and the button opens regardless.
        h.Store.SetInt("Score" + (number - 1), scoreBefore);
        h.Store.SetInt(StoredMapProgressManager.GetLevelKey(number), stars);
        var go = new Glint.Platform.GameObject("Grid" + number, null, h.World);
        go.SetActive(false);
        var label = new Glint.Platform.GameObject("Label", go, h.World).AddComponent(new Glint.Platform.UiText());
        var lockImage = new Glint.Platform.GameObject("Lock", go, h.World);
        var starNodes = Enumerable.Range(1, 3).Select(i => new Glint.Platform.GameObject("Star" + i, go, h.World)).ToArray();
        // Switched off beforehand, so a star found active later was turned on by the button.
        foreach (var s in starNodes) s.SetActive(false);
        var button = go.AddComponent(new Level { number = number, label = label, lockimage = lockImage });
        go.SetActive(true);
        Assert.Equal(open, button.IsOpen);
        Assert.Equal(!open, lockImage.ActiveSelf);
        // A closed button shows its lock and an empty label in place of the number.
        Assert.Equal(open ? number.ToString(System.Globalization.CultureInfo.InvariantCulture) : "", label.Text);
        Assert.Equal(starsShown, starNodes.Count(s => s.ActiveSelf));
    }
}
