using Glint.Desktop.Hosting;
using Glint.Game.Progress;
using Glint.Tests.Support;
using Xunit;

namespace Glint.Tests.Desktop;

public sealed class WindowStateReportTests
{
    // What the window reports frame by frame: F focused, U shown but another window has the focus, M minimised.
    // The game hears a focus change for U and a pause only for M; it is in the background only while minimised.
    [Theory]
    [InlineData("F U U F", "focus 0|focus 1", "----")]
    [InlineData("F M M F", "focus 0|pause 1|pause 0|focus 1", "-PP-")]
    [InlineData("F U M U F", "focus 0|pause 1|pause 0|focus 1", "--P--")]
    [InlineData("F M U F", "focus 0|pause 1|pause 0|focus 1", "-P--")]
    [InlineData("U F", "focus 0|focus 1", "--")]
    [InlineData("F F", "", "--")]
    public void Only_a_minimised_window_pauses_the_game_a_lost_focus_is_a_focus_change(string frames, string events, string background)
    {
        using var game = new GameHarness();
        var heard = new List<string>();
        game.World.OutsideAction += heard.Add;
        var report = new WindowStateReport(game.World);
        var paused = "";
        foreach (var f in frames.Split(' '))
        {
            report.Update(minimised: f == "M", focused: f == "F");
            game.Frames(1);
            paused += InitScript.Instance!.AppPaused ? "P" : "-";
        }
        Assert.Equal(events, string.Join("|", heard));
        Assert.Equal(background, paused);
    }
}
