using Glint.Game.Board;
using Glint.Game.Scenes;
using Glint.Platform;
using Glint.Tests.Support;
using Xunit;

namespace Glint.Tests.Input;

/// <summary>Tab, Shift-Tab and a pad's shoulders walk the buttons a click could reach; Enter or A presses the focused one.</summary>
public sealed class FocusTests
{
    private static string? Focus(GameHarness h) => h.World.Ui.Focused?.GameObject.Path;

    private static List<string?> TabThrough(GameHarness h, int times, bool shift = false)
    {
        var seen = new List<string?>();
        if (shift) h.Host.KeyDown(Key.Shift);
        for (int i = 0; i < times; i++)
        {
            h.Host.TapKey(Key.Tab);
            seen.Add(Focus(h));
        }
        h.Host.KeyUp(Key.Shift);
        return seen;
    }

    [Fact]
    public void The_pause_window_takes_the_focus_in_reading_order_and_Enter_resumes()
    {
        using var h = TestGame.PlayGrid(TestGame.OpenBoard.Replace("11", "1"));
        h.Host.Back();
        h.Frames(30);
        Assert.True(h.LM.IsShown("MenuPause"));

        const string resume = "CanvasGlobal/MenuPause/Image/Resume", quit = "CanvasGlobal/MenuPause/Image/Quit";
        const string sound = "CanvasGlobal/MenuPause/Image/Sound", music = "CanvasGlobal/MenuPause/Image/Music";
        // The level's own buttons lie under the window's shade: out of reach. The switches share the last row.
        Assert.Equal(new[] { resume, quit, sound, music, resume }, TabThrough(h, 5));
        Assert.Equal(new[] { music, sound, quit, resume }, TabThrough(h, 4, shift: true));

        h.Host.TapKey(Key.Enter);
        h.Frames(30);

        Assert.False(h.LM.IsShown("MenuPause"));
        Assert.Equal(GameState.Playing, h.LM.gameStatus);
        Assert.Null(Focus(h));
    }

    [Fact]
    public void The_pre_play_window_is_walked_by_the_pad_and_A_plays()
    {
        using var h = new GameHarness(seed: 2, contentLevels: true);
        GlintGameShortcuts.ShowMapWithoutWindows();
        h.Frames(2);
        h.TapMapLevel(1);
        h.Frames(30);
        Assert.True(h.LM.IsShown("MenuPlay"));

        const string menu = "CanvasGlobal/MenuPlay/Image/";
        // The friends strip under the panel offers its sign-in while signed out.
        var ring = new[] { "Close", "Boost1", "Boost2", "Boost3", "Play" }.Select(n => menu + n).Append("CanvasGlobal/MenuPlay/Leadboard/SignIn").ToArray();
        // Top to bottom, then left to right; the map's bars under the window are out of reach; round again.
        Assert.Equal(ring.Append(ring[0]), TabThrough(h, 7));

        // The shoulders walk the same ring; A presses the play button.
        h.World.Ui.Focus(null);
        const string play = "CanvasGlobal/MenuPlay/Image/Play";
        h.Host.TapPad(PadButton.LeftShoulder);
        Assert.Equal("CanvasGlobal/MenuPlay/Leadboard/SignIn", Focus(h));
        h.Host.TapPad(PadButton.LeftShoulder);
        Assert.Equal(play, Focus(h));
        h.Host.TapPad(PadButton.A);

        Assert.Equal(GameState.PrepareGame, h.LM.gameStatus);
    }

    [Fact]
    public void A_press_of_the_pointer_takes_the_focus_away()
    {
        using var h = TestGame.PlayGrid(TestGame.OpenBoard.Replace("11", "1"));
        h.Host.TapKey(Key.Tab);
        Assert.NotNull(Focus(h));
        h.Host.Press(new System.Numerics.Vector2(10, 640));
        h.Frames(1);
        h.Host.Release();
        h.Frames(1);
        Assert.Null(Focus(h));
    }
}
