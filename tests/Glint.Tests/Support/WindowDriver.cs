using Glint.Game.Board;
using Glint.Game.Progress;
using Glint.Platform;
using Xunit;
using static Glint.Tests.Support.TestGame;

namespace Glint.Tests.Support;

/// <summary>Drives the windows as the player does: a fresh start, taps on buttons, the back key.</summary>
public static class WindowDriver
{
    private static readonly string OneMove = Level(Target.SCORE, LIMIT.MOVES, 1, stars: "10/20/100000");

    /// <summary>A fresh start with two one-move levels, once the loading cover has lifted; in a shipped language.</summary>
    public static GameHarness Fresh(bool tutorial = false, string language = Strings.English)
    {
        var h = new GameHarness(firstLevelTutorial: tutorial, beforeStart: language == Strings.English ? null : Languages.Use(language, Languages.Table(language)))
            .WithLevel(1, OneMove).WithLevel(2, OneMove);
        h.Until(() => !h.LM.IsShown("Loading"), 5, "loading screen lifted");
        return h;
    }

    public static void Tap(GameHarness h, string path) => Assert.True(h.Host.TapButton(path), $"{path} did not click");

    public static void Back(GameHarness h)
    {
        h.Host.Back();
        h.Frames(1);
    }

    public static string[] Shown(GameHarness h) => h.LM.ShownWindows().ToArray();

    public static string Text(GameHarness h, string path) => h.World.Find(path)!.GetComponent<UiText>()!.Text;
}
