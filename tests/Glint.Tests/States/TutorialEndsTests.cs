using Glint.Game.Progress;
using Xunit;
using static Glint.Tests.Support.WindowDriver;

namespace Glint.Tests.States;

/// <summary>The how-to-play pages at their ends: Back on the first page closes them, Next on the last finishes them.</summary>
public sealed class TutorialEndsTests
{
    [Theory]
    // button, Next presses before it, the page it is pressed on, what its caption says there
    [InlineData("Back", 0, 1, "Close")]
    [InlineData("Next", 4, 5, "Got it!")]
    // From the last page Back still steps back, and from the first Next still steps on.
    [InlineData("Back", 4, 4, null)]
    [InlineData("Next", 0, 2, null)]
    public void The_buttons_close_the_pages_at_their_ends_and_step_between_them(string button, int nexts, int pageAfter, string? caption)
    {
        using var h = Fresh();
        Tap(h, "CanvasGlobal/MainMenu/Info");
        h.RunFor(0.4f);
        string Page() => string.Join("", Enumerable.Range(1, 5).Select(n => h.World.Find($"CanvasGlobal/Tutorial/Image/Page{n}")!.ActiveSelf ? n.ToString() : ""));
        for (int i = 0; i < nexts; i++) Tap(h, "CanvasGlobal/Tutorial/Image/Next");
        string path = "CanvasGlobal/Tutorial/Image/" + button;
        if (caption != null)
        {
            Assert.Equal(caption, Text(h, path + "/Label"));
            Tap(h, path);
            h.RunFor(0.4f);
            Assert.False(h.LM.IsShown("Tutorial"));
            Assert.Equal(0, InitScript.gtom2);
            return;
        }
        Tap(h, path);
        Assert.True(h.LM.IsShown("Tutorial"));
        Assert.Equal(pageAfter.ToString(), Page());
        Assert.Equal(button == "Back" ? "Back" : "Next", Text(h, path + "/Label"));
    }
}
