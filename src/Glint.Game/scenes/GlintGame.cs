using Glint.Game.Board;
using Glint.Game.Play;
using Glint.Platform;

namespace Glint.Game.Scenes;

/// <summary>Starts the game in a world: the same entry for the desktop host, the headless host and the tools.</summary>
public static class GlintGame
{
    public static void Start(World world)
    {
        World.Current = world;
        GameScene.Build(world);
    }
}

public static class GlintGameShortcuts
{
    /// <summary>Closes every window and shows the map, as leaving the main menu does.</summary>
    public static void ShowMapWithoutWindows()
    {
        var lm = LevelManager.THIS;
        foreach (var w in lm.CanvasGlobal.Children) w.SetActive(false);
        if (lm.gameStatus != GameState.Map) lm.gameStatus = GameState.Map;
    }

    /// <summary>
    /// Opens a level as a tap on the map and the pre-play menu's play button would, without spending a
    /// life: every window closes, the map is entered, then the level is prepared. Used by tools.
    /// </summary>
    public static void PlayLevelDirectly(int level)
    {
        var lm = LevelManager.THIS;
        // Tools go straight into play: the first-level panel is for a new player who came through the map.
        var store = lm.World.Services.Store;
        if (store.GetInt("tutorialon") == 0) store.SetInt("tutorialon", 1);
        ShowMapWithoutWindows();
        lm.World.Services.Store.SetInt("OpenLevel", level);
        lm.LoadLevel(level);
        lm.gameStatus = GameState.PrepareGame;
    }
}
