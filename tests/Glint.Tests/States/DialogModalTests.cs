/*
 * Opens confirm dialogs through the world's dialog service in a headless game and checks how they
 * behave as modals, how their panel is laid out and how their text is wrapped. The two modal tests
 * drive input through the host and step frames so that the world reacts, then read the answers the
 * callback collected and which windows are shown. The layout test reads sizes and positions from
 * the built dialog objects, while the wrapping test calls the wrap function directly and needs no
 * game.
 */
using System.Numerics;
using Glint.Game.Board;
using Glint.Game.Scenes;
using Glint.Platform;
using Glint.Tests.Support;
using Xunit;

namespace Glint.Tests.States;

public sealed class DialogModalTests
{
    private const string PanelPath = "CanvasGlobal/Dialog/Image";
    private static readonly string Square5 = TestGame.Level("10 10 10 10 10\n10 10 10 10 10\n10 10 10 10 10\n10 10 10 10 10\n10 10 10 10 10");

    /// <summary>
    /// Canvas positions count from the screen's centre with y upward, screen points from the top
    /// left with y downward, so y is subtracted. An element at (100, 50) lands 100 right of the
    /// centre and 50 above it. One canvas unit is taken as one pixel; no scale is applied.
    /// </summary>
    private static Vector2 ScreenOf(GameHarness h, string path)
    {
        var e = h.World.Find(path)!.GetComponent<UiElement>()!;
        var c = e.CanvasPosition;
        return new Vector2(h.World.ScreenWidth / 2 + c.X, h.World.ScreenHeight / 2 - c.Y);
    }

    /// <summary>
    /// Press and release are put in separate frames, so the world sees the button go down before it
    /// comes up.
    /// </summary>
    private static void ClickAt(GameHarness h, Vector2 screen)
    {
        h.Host.Press(screen);
        h.Frames(1);
        h.Host.Release();
        h.Frames(1);
    }

    [Fact]
    public void On_the_map_clicks_beneath_a_dialog_reach_nothing_and_only_its_own_buttons_light_up()
    {
        using var h = new GameHarness().WithLevel(1, Square5);
        h.Until(() => !h.LM.IsShown("Loading"), 5, "loading cover gone");
        Assert.True(h.Host.ClickButton("CanvasGlobal/MainMenu/Play"));
        h.Frames(1);
        // without a dialog the pointer reaches the map's markers
        var levelAt = h.MarkerOnScreen(1);
        var marker = h.Map.GetLevel(1)!;
        h.Host.PointerTo(levelAt);
        h.Frames(1);
        Assert.True(marker.IsScaled);
        Assert.Equal(GameState.Map, h.LM.gameStatus);
        // Moving the pointer off the marker first lets its hover end, so the later check on
        // IsScaled tests the dialog and not a leftover state.
        h.Host.PointerTo(Vector2.Zero);
        h.Frames(1);

        var answers = new List<bool>();
        h.World.Services.Dialogs.Confirm("Quit", "Leave the game?", "Yes", "No", answers.Add);
        h.Frames(1);
        ClickAt(h, levelAt);
        Assert.False(marker.IsScaled);
        Assert.False(h.LM.IsShown("MenuPlay"));
        Assert.Null(h.World.Ui.HoveredButton);

        h.Host.PointerTo(ScreenOf(h, PanelPath + "/Ok"));
        h.Frames(1);
        Assert.Same(h.World.Find(PanelPath + "/Ok")!.GetComponent<UiButton>(), h.World.Ui.HoveredButton);
        ClickAt(h, ScreenOf(h, PanelPath + "/Ok"));
        // Comparing the whole list also proves that the callback ran just once.
        Assert.Equal(new[] { true }, answers);

        // gone, the map takes the same click again
        ClickAt(h, levelAt);
        // The same point now opens the window, so the earlier click failed to do so because of the
        // dialog and not because it missed the marker.
        Assert.True(h.LM.IsShown("MenuPlay"));
    }

    [Fact]
    public void In_a_level_the_back_key_answers_the_dialog_and_goes_no_further()
    {
        using var h = new GameHarness().WithLevel(1, Square5);
        h.Play(1);
        var answers = new List<bool>();
        h.World.Services.Dialogs.Confirm("Boost", "Use the bomb now?", "Use", "Keep", answers.Add);
        h.Frames(1);
        Assert.False(h.LM.BoardTakesPresses());

        h.Host.Back();
        h.Frames(1);
        // The back key counts as a refusal: the callback gets false, once.
        Assert.Equal(new[] { false }, answers);
        Assert.False(h.World.Find("CanvasGlobal/Dialog")!.ActiveSelf);
        Assert.False(h.LM.IsShown("MenuPause"));
        Assert.Equal(GameState.Playing, h.LM.gameStatus);

        // without a dialog the same key pauses, as always
        h.Host.Back();
        h.Frames(1);
        Assert.True(h.LM.IsShown("MenuPause"));
    }

    [Theory]
    [InlineData("Ok", "Level 3 could not be loaded")]
    [InlineData("A rather long title that needs two lines", "Short.")]
    [InlineData("Saving", "The folder /home/someone/.local/share/Glint/a-very-long-folder-name/player.json is read-only; every star and gem won now is lost when the game closes. Choose another folder with --data and start again.")]
    [InlineData("Many lines", "one\ntwo\nthree\nfour\nfive\nsix\nseven\neight")]
    [InlineData("Unbroken", "AAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAA")]
    public void The_panel_grows_around_its_text_and_buttons(string title, string message)
    {
        using var h = new GameHarness();
        h.World.Services.Dialogs.Confirm(title, message, "Yes", "No", _ => { });
        h.Frames(1);
        var panel = h.World.Find(PanelPath)!.GetComponent<UiImage>()!;
        (float L, float R, float B, float T) Rect(string child)
        {
            var e = h.World.Find(PanelPath + "/" + child)!.GetComponent<UiElement>()!;
            var p = e.GameObject.LocalPosition;
            // Edges are relative to the panel's centre, y upward, because a child's local position
            // is its own centre.
            return (p.X - e.Size.X / 2, p.X + e.Size.X / 2, p.Y - e.Size.Y / 2, p.Y + e.Size.Y / 2);
        }
        float halfW = panel.Size.X / 2, halfH = panel.Size.Y / 2;
        var text = Rect("Message");
        var head = Rect("Title");
        var yes = Rect("Ok");
        var no = Rect("No");
        // Each part keeps 20 units clear of the panel's edge: in a panel 400 wide, x must stay
        // within -180 and 180.
        foreach (var r in new[] { text, head, yes, no })
            Assert.True(r.L >= -halfW + 20 && r.R <= halfW - 20 && r.B >= -halfH + 20 && r.T <= halfH - 20, $"{r} runs out of the panel {panel.Size}");
        Assert.True(head.B > text.T, "title overlaps the message");
        Assert.True(text.B > MathF.Max(yes.T, no.T), "buttons overlap the message");
        Assert.True(no.L > yes.R, "buttons overlap each other");

        var shown = h.World.Find(PanelPath + "/Message")!.GetComponent<UiText>()!;
        var lines = shown.Text.Split('\n');
        Assert.All(lines, l => Assert.True(l.Length <= DialogWindow.CharsPerLine(shown.FontSize), $"line too long: {l}"));
        // A line takes 1.12 times the font size: eight lines at size 20 need 179.2, with half a
        // unit of tolerance.
        Assert.True(lines.Length * shown.FontSize * 1.12f <= shown.Size.Y + 0.5f, "lines taller than their box");
        // the whole message is there, only broken into lines
        Assert.Equal(message.Replace("\n", "").Replace(" ", ""), shown.Text.Replace("\n", "").Replace(" ", ""));
    }

    /// <summary>
    /// The limit is inclusive: at 9, "four five" fits exactly, while "three four" would be 10 and
    /// breaks. A word over the limit starts on a new line and is cut at the limit, and its tail
    /// shares a line with the next word, as in "json now". Blank lines survive; a double space
    /// becomes one.
    /// </summary>
    [Theory]
    [InlineData("one two three four five six", 9, "one two\nthree\nfour five\nsix")]
    [InlineData("see /a/bb/ccc/dddd/file.json now", 10, "see\n/a/bb/ccc/\ndddd/file.\njson now")]
    [InlineData("abcdefghijklmnop", 6, "abcdef\nghijkl\nmnop")]
    [InlineData("first\n\nthird  line", 20, "first\n\nthird line")]
    public void Wrapping_breaks_at_spaces_then_inside_long_words(string text, int max, string expected)
    {
        Assert.Equal(expected, DialogWindow.Wrap(text, max));
    }
}
