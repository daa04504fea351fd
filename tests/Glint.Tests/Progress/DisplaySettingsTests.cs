/*
 * Checks that a display setting acts on the running game, is written to the record, and survives
 * both a restart and a sign-out. The tests change settings by clicking the switch in the settings
 * window or by calling DisplaySettings.Set. They then look in three places: the stored number, the
 * window's label, and the effect itself as InForce reads it. The last test follows the colour
 * preset into sprites, effect colours and score colours.
 */
using Glint.Game.Art;
using Glint.Game.Board;
using Glint.Game.Online;
using Glint.Game.Progress;
using Glint.Game.Scenes;
using Glint.Platform;
using Glint.Tests.Support;
using Xunit;
using static Glint.Tests.Support.TestGame;

namespace Glint.Tests.Progress;

/// <summary>The display settings: switched in the settings window, kept in the record, in force at once and after a restart.</summary>
public sealed class DisplaySettingsTests
{
    /// <summary>
    /// A setting's key is also the name of its row in the window, so this prefix plus the key leads
    /// to the row's switch.
    /// </summary>
    private const string Rows = "CanvasGlobal/Settings/Image/";

    // What each setting does in the running game, read from the game rather than the record.
    private static bool InForce(World world, string key) => key switch
    {
        DisplaySettings.ReducedMotion => world.ReducedMotion,
        DisplaySettings.HighContrast => ArtLook.Current.HighContrast,
        DisplaySettings.ColorBlind => ArtLook.Current.ColourPreset == ArtLook.ColourSafe,
        DisplaySettings.FullScreen => world.Services.Display.FullScreen,
        _ => throw new ArgumentException(key),
    };

    /// <summary>
    /// Thirty frames run after the window is asked for, before a test reads or clicks anything in
    /// it.
    /// </summary>
    private static void OpenSettings(GameHarness h)
    {
        h.LM.ShowWindow("Settings");
        h.Frames(30);
    }

    private static string State(GameHarness h, string key) => WindowDriver.Text(h, Rows + key + "/Switch/State");

    [Theory]
    [InlineData(DisplaySettings.ReducedMotion)]
    [InlineData(DisplaySettings.HighContrast)]
    [InlineData(DisplaySettings.ColorBlind)]
    [InlineData(DisplaySettings.FullScreen)]
    public void A_switch_of_the_settings_window_takes_effect_at_once_and_is_there_after_a_restart(string key)
    {
        // There is no using here because Restart puts another harness into h; the finally block
        // disposes whichever one is current.
        var h = WindowDriver.Fresh();
        try
        {
            OpenSettings(h);
            Assert.Equal("Off", State(h, key));
            Assert.False(InForce(h.World, key));

            Assert.True(h.Host.ClickButton(Rows + key + "/Switch"));
            h.Frames(1);
            Assert.Equal(1, h.Store.GetInt(key));
            Assert.True(InForce(h.World, key));
            Assert.Equal("On", State(h, key));
            // The others are left as they were.
            foreach (var other in DisplaySettings.Keys.Where(k => k != key)) Assert.False(InForce(h.World, other), other);

            h = h.Restart(TimeSpan.FromMinutes(1));
            // Checked before the settings window is opened, so the setting must have been applied
            // by the start itself and not by the window.
            Assert.True(InForce(h.World, key));
            OpenSettings(h);
            Assert.Equal("On", State(h, key));

            // The second click runs on the restarted game, which shows that the switch toggles
            // from the stored value and writes 0 for off.
            Assert.True(h.Host.ClickButton(Rows + key + "/Switch"));
            h.Frames(1);
            Assert.Equal(0, h.Store.GetInt(key));
            Assert.False(InForce(h.World, key));
            Assert.Equal("Off", State(h, key));
        }
        finally { h.Dispose(); }
    }

    [Fact]
    public void Full_screen_reaches_the_hosts_switch_at_start_and_from_the_settings_and_shows_a_change_made_by_the_host()
    {
        var store = new KeyValueStore();
        // Lauched marks the record as already started, so the game reads it instead of writing its
        // first-launch values.
        store.SetInt("Lauched", 1);
        store.SetInt(DisplaySettings.FullScreen, 1);
        var asked = new List<bool>();
        // The callback is attached before the game starts, or the request made during the start
        // would be missed. That request must come exactly once.
        using var h = new GameHarness(store: store, beforeStart: s => s.Display.Switch = asked.Add);
        h.Until(() => !h.LM.IsShown("Loading"), 5, "loading screen lifted");
        Assert.Equal([true], asked);

        OpenSettings(h);
        Assert.Equal("On", State(h, DisplaySettings.FullScreen));
        Assert.True(h.Host.ClickButton(Rows + "FullScreen/Switch"));
        Assert.Equal([true, false], asked);
        Assert.Equal(0, store.GetInt(DisplaySettings.FullScreen));

        // The desktop's F11 goes through the same setting; the open window follows it.
        DisplaySettings.Set(h.World, DisplaySettings.FullScreen, 1);
        h.Frames(1);
        Assert.Equal([true, false, true], asked);
        Assert.Equal("On", State(h, DisplaySettings.FullScreen));
    }

    [Fact]
    public void Signing_out_keeps_the_display_settings()
    {
        using var h = WindowDriver.Fresh();
        foreach (var key in DisplaySettings.Keys) DisplaySettings.Set(h.World, key, 1);
        // 99 is unlike the starting 5 gems, so its disappearance proves that signing out did reset
        // the record the settings outlive.
        h.Store.SetInt("Gems", 99);
        SocialController.Instance!.FBLogout();
        h.RunFor(1f);
        Assert.NotEqual(99, h.Store.GetInt("Gems"));
        foreach (var key in DisplaySettings.Keys) Assert.Equal(1, h.Store.GetInt(key));
    }

    [Fact]
    public void The_colour_preset_reaches_the_goal_icons_the_bursts_and_the_score_popups()
    {
        using var h = new GameHarness(4).WithLevel(1, Level(Target.COLLECT, LIMIT.MOVES, 20, counts: "3/4", items: "1/2")).Play(1);
        // The preset changes after the level is built, so icons and pieces that already exist have
        // to follow it too.
        DisplaySettings.Set(h.World, DisplaySettings.ColorBlind, 1);
        var look = ArtLook.Current;
        Assert.Equal(ArtLook.ColourSafe, look.ColourPreset);

        // The renderer shows every sprite in the chosen look: the goal icon of a colour becomes the same picture as
        // that colour's piece on the board.
        var icon = h.World.Find("Canvas/HUD/TopBar/Goals/IngrObject/Ingr1/Icon1")!.GetComponent<UiImage>()!.Sprite!;
        // The colour is read from the icon's art, so the test does not rely on which colour the
        // first goal happens to have.
        int colour = ((SpriteArt)icon.Art!).Variant;
        // Only a plain piece sitting on a square will do; a special of the same colour has another
        // picture.
        var piece = h.World.FindAllWithTag(Item.TagName).Select(go => go.GetComponent<Item>()!)
            .First(i => i.square != null && i.color == colour && i.currentType == ItemsTypes.NONE);
        // The sprites held by the icon and the piece are not compared directly: InLook turns each
        // into its picture for the current look first.
        var shownIcon = GameSprites.InLook(icon, look);
        var shownPiece = GameSprites.InLook(piece.sprRenderer!.Sprite!, look);
        Assert.Equal(shownPiece.Name, shownIcon.Name);
        Assert.Equal(look, ((SpriteArt)shownIcon.Art!).Look);

        // Effect colours are reached by two routes, the level manager and the effect templates,
        // and both must agree with the palette for each colour.
        for (int c = 0; c < Palette.PieceColours; c++)
        {
            Assert.Equal(Palette.Effect(c, look.ColourPreset), h.LM.EffectColor(c));
            Assert.Equal(Palette.Effect(c, look.ColourPreset), EffectTemplates.ColorOf(c));
            Assert.Equal(Palette.Score(c, look.ColourPreset), h.LM.scoresColors[c]);
        }
        // Without this check the loop would also pass if the preset gave the same colours as the
        // default.
        Assert.NotEqual(Palette.Effect(0), h.LM.EffectColor(0));
    }
}
