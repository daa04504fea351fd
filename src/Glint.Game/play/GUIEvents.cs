namespace Glint.Game;

/// <summary>The buttons of the level screen that belong to no window.</summary>
public sealed class GUIEvents : Glint.Platform.Behaviour
{
    /// <summary>The pause button does what the back key does during play; outside play it does nothing.</summary>
    public void Pause()
    {
        var lm = LevelManager.THIS;
        if (lm.gameStatus != GameState.Playing || lm.IsShown("MenuPause") || lm.IsShown("BoostShop")) return;
        SoundBase.Instance?.PlayOneShot(SoundBase.Instance.click);
        lm.ShowWindow("MenuPause");
    }

    // The map's bar buttons. Each window covers the map, so the map stops scrolling under it.

    public void Settings1()
    {
        InitScript.gtom3 = 1;
        Cover("Settings", "Settings");
    }

    public void MainMenu()
    {
        Cover("MainMenu", "Main Menu");
    }

    public void SpinMenu()
    {
        Cover("PrizeWheel", "Game Map");
    }

    private static void Cover(string window, string screen)
    {
        var lm = LevelManager.THIS;
        SoundBase.Instance?.PlayOneShot(SoundBase.Instance.click);
        if (lm.Window(window) == null)
        {
            Glint.Platform.Log.Info($"the window \"{window}\" is not part of this game yet");
            return;
        }
        lm.ShowWindow(window);
        if (MapCamera.Instance != null) MapCamera.Instance.scrollEnabled = false;
        GameAnalytics.ReportScreen(screen);
    }
}
