using Glint.Game.Progress;
using Glint.Game.Scenes;
using Glint.Platform;
using Glint.Tests.Support;
using Xunit;

namespace Glint.Tests.Progress;

/// <summary>The map's life label, for the tests of the countdown: the map shown, the lives set, the text read.</summary>
internal static class LifeLabel
{
    public const string Path = "MapCanvas/TopBar/LifeTimer";

    // The map and its life label are shown, the countdown has started; the period, when given, is set before the
    // label first shows, which is when it is read.
    public static GameHarness OnMap(GameHarness? game = null, float? periodMinutes = null)
    {
        game ??= new GameHarness();
        if (periodMinutes is { } minutes) InitScript.Instance!.TotalTimeForRestLifeMin = minutes;
        GlintGameShortcuts.ShowMapWithoutWindows();
        game.Frames(2);
        Assert.True(game.World.Find(Path)!.ActiveInHierarchy);
        return game;
    }

    public static void SetLives(GameHarness game, int lives, float timer)
    {
        InitScript.lifes = lives;
        game.Store.SetInt("Lifes", lives);
        InitScript.RestLifeTimer = timer;
    }

    public static string Text(GameHarness game) => game.World.Find(Path)!.GetComponent<UiText>()!.Text;
}
