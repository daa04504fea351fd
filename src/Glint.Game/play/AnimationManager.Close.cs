using Glint.Game.Board;
using Glint.Game.Map;
using Glint.Game.Online;
using Glint.Game.Progress;
using Glint.Platform;

namespace Glint.Game.Play;

/// <summary>Closing a window, with what its name asks for on the way out.</summary>
public sealed partial class AnimationManager
{
    private static LevelManager LM => LevelManager.THIS;

    private void Show(string window, bool show = true) => LM.ShowWindow(window, show);

    private static void MapScrolling(bool on)
    {
        if (MapCamera.Instance != null) MapCamera.Instance.scrollEnabled = on;
    }

    /// <summary>Hides the window after its own closing steps.</summary>
    public void CloseMenu()
    {
        var lm = LM;
        var before = lm.ShownWindows();
        if (Name == "BoostShop") lm.pauseTime = false;
        Click();
        if (Name == "MenuPreGameOver") ShowGameOver();
        if (Name == "MenuComplete")
        {
            lm.gameStatus = GameState.Map;
            lm.OfferRateUs();
            GameAnalytics.ReportScreen("Game Map");
        }
        // Leaving the main menu by the back key asks whether to quit, unless a sub-window is on its way.
        if (Name == "MainMenu" && !lm.IsShown("NetworFailed") && InitScript.gtom1 == 0 && InitScript.gtom2 == 0 && InitScript.gtom3 == 0)
        {
            Show("Quit");
            // Staying must leave the screen as it was: the main menu comes back.
            if (lm.Window("Quit")?.GetComponent<AnimationManager>() is { } quit) quit._mainMenuUnder = true;
        }
        if (Name == "Tutorial") quitTutorial();
        if (Name == "TutorialGame") lm.gameStatus = GameState.Playing;
        if (Name == "BoostShop") lm.DragBlocked = false;
        if (Name == "MenuFailed")
        {
            if (InitScript.gtom == 1)
            {
                lm.gameStatus = GameState.Map;
                GameAnalytics.ReportScreen("Game Map");
            }
            else
            {
                Show("MainMenu");
                GameAnalytics.ReportScreen("Main Menu");
            }
        }
        if (lm.gameStatus == GameState.Pause) lm.gameStatus = GameState.WaitAfterClose;
        SwishSound();
        if (Name == "BuyTicketsPopup")
        {
            GameObject.SetActive(false);
            Show("PrizeWheel");
        }
        else if (lm.IsShown("PrizeWheel") && !lm.IsShown("Reward"))
        {
            // The gem shop opened from the ticket popup returns to it.
            Show("BuyTicketsPopup");
            Show("GemsShop", false);
            if (Name != "GemsShop") GameObject.SetActive(false);
        }
        else GameObject.SetActive(false);
        GameAnalytics.ReportScreen("Game Map");
        // A window this close opened (the rating request, the quit dialog) covers the map: it stays still, as it
        // does under the main menu that the how-to-play pages go back to.
        MapScrolling(!lm.WindowOpenedSince(before) && !(Name == "Tutorial" && lm.IsShown("MainMenu")));
    }

    /// <summary>Closes "Settings" back to where it was opened from, or the network notice back to the main menu.</summary>
    public void CloseMenu1()
    {
        Click();
        var before = LM.ShownWindows();
        if (Name == "Settings")
        {
            GameObject.SetActive(false);
            if (InitScript.gtom1 == 1)
            {
                Show("MainMenu");
                InitScript.gtom1 = 0;
            }
            else InitScript.gtom3 = 0;
        }
        else if (Name == "NetworFailed")
        {
            GameObject.SetActive(false);
            Show("MainMenu");
        }
        MapScrolling(!LM.WindowOpenedSince(before));
    }
}
