using System.Globalization;
using Glint.Game.Board;
using Glint.Game.Map;
using Glint.Game.Online;
using Glint.Game.Progress;
using Glint.Platform;

namespace Glint.Game.Play;

/// <summary>The operations the windows' buttons call; which button calls which is the scene's choice.</summary>
public sealed partial class AnimationManager
{
    private static void Click() => SoundBase.Instance?.PlayOneShot(SoundBase.Instance.click);

    /// <summary>The play button: starts the level for a life, resumes a paused one, or buys the last continue.</summary>
    public void Play()
    {
        Click();
        var lm = LM;
        switch (Name)
        {
            case "MenuPlay":
                if (InitScript.lifes <= 0)
                {
                    BuyLifeShop();
                    return;
                }
                lm.gameStatus = GameState.PrepareGame;
                // A level that cannot be read sends the player back to the map and costs nothing.
                bool started = lm.gameStatus == GameState.PrepareGame;
                if (started) InitScript.Instance?.SpendLife(1);
                CloseMenu();
                if (!started) return;
                GameAnalytics.ReportScreen("Level - " + lm.openLevel.ToString(CultureInfo.InvariantCulture));
                break;
            case "MenuPause" or "TutorialGame":
                CloseMenu();
                lm.gameStatus = GameState.Playing;
                break;
            case "MenuFailed":
                lm.gameStatus = GameState.Map;
                break;
            case "MenuPreGameOver":
                if (InitScript.Gems < 12)
                {
                    Show("GemsShop");
                    return;
                }
                InitScript.Instance?.SpendGems(12);
                lm.gameStatus = GameState.WaitAfterClose;
                GameObject.SetActive(false);
                break;
        }
    }

    /// <summary>Leaves the main menu for the map.</summary>
    public void GoToMap()
    {
        Click();
        GameObject.SetActive(false);
        LM.gameStatus = GameState.Map;
        LevelsMap._instance?.SetCameraToCharacterOnPlay();
        MapScrolling(true);
        GameAnalytics.ReportScreen("Game Map");
        if (Prefs.GetInt("OpenIniteMenuOnPlay") == 1 && SignedIn)
        {
            Prefs.SetInt("OpenIniteMenuOnPlay", 2);
            Prefs.Save();
            InviteFriendsMenu();
        }
    }

    /// <summary>
    /// The pause menu's leave button: leaving loses the level and the life it took, so the player is asked once;
    /// only a yes while the level is still paused leaves.
    /// </summary>
    public void LeaveLevel()
    {
        Click();
        World.Services.Dialogs.Confirm(Strings.Get("leave.title"), Strings.Get("leave.message"), Strings.Get("leave.yes"), Strings.Get("leave.no"), yes =>
        {
            if (yes && GameObject.ActiveSelf && LM.gameStatus == GameState.Pause) BackToMap();
        });
    }

    /// <summary>Leaves a running level as lost; the failed menu then leads back to the map.</summary>
    public void BackToMap()
    {
        InitScript.gtom = 1;
        World.Time.TimeScale = 1;
        LM.gameStatus = GameState.GameOver;
        CloseMenu();
        GameAnalytics.ReportScreen("Game Map");
    }

    /// <summary>Leaves a running level as lost; the failed menu then leads back to the main menu.</summary>
    public void gotomenu()
    {
        InitScript.gtom = 2;
        World.Time.TimeScale = 1;
        LM.gameStatus = GameState.GameOver;
        CloseMenu();
    }

    /// <summary>From a result menu: the pre-play menu of the next level ("NextLevel") or of the same one.</summary>
    public void NextLevel_Replay(string iValue)
    {
        Click();
        if (InitScript.lifes <= 0)
        {
            BuyLifeShop();
            return;
        }
        var lm = LM;
        GameObject.SetActive(false);
        lm.gameStatus = GameState.Map;
        MusicBase.Instance?.PlayLoop(0);
        if (iValue == "NextLevel")
        {
            int next = Math.Max(1, lm.openLevel) + 1;
            lm.OfferRateUs();
            // After the last level there is nothing to open: the map it is.
            if (!lm.LevelExists(next))
            {
                MapScrolling(!lm.IsShown("RateUsMenu"));
                GameAnalytics.ReportScreen("Game Map");
                return;
            }
            Prefs.SetInt("OpenLevel", next);
            InitScript.Instance?.OpenMenuPlay(next);
        }
        else InitScript.Instance?.OpenMenuPlay(lm.openLevel);
        GameAnalytics.ReportScreen("Level Playing");
        GameAnalytics.LevelStart(lm.openLevel.ToString(CultureInfo.InvariantCulture));
        MapScrolling(false);
        Prefs.Save();
    }

    /// <summary>Restarts the same level at once, for a life.</summary>
    public void Replay()
    {
        Click();
        if (InitScript.lifes <= 0)
        {
            BuyLifeShop();
            return;
        }
        GameObject.SetActive(false);
        InitScript.Instance?.SpendLife(1);
        LM.gameStatus = GameState.PrepareGame;
        GameAnalytics.ReportScreen("Level Playing");
        GameAnalytics.LevelStart(LM.openLevel.ToString(CultureInfo.InvariantCulture));
        Prefs.Save();
    }

    /// <summary>Closes a result menu onto the map, whose music comes back.</summary>
    public void Next()
    {
        CloseMenu();
        MusicBase.Instance?.PlayLoop(0);
    }

    /// <summary>The final game-over banner over the level.</summary>
    public void ShowGameOver()
    {
        SoundBase.Instance?.PlayOneShot(SoundBase.Instance.gameOver[1]);
        LM.CanvasLevel.Find("MenuGameOver")?.SetActive(true);
        GameObject.SetActive(false);
        MapScrolling(false);
        GameAnalytics.ReportScreen("Game Over");
    }

    public void Info()
    {
        InitScript.gtom2 = 1;
        Show("Tutorial");
        MapScrolling(false);
        GameAnalytics.ReportScreen("Tutorial Menu");
    }

    /// <summary>Closes the how-to-play pages back where they were opened: the main menu, or else the map.</summary>
    public void quitTutorial()
    {
        Show("Tutorial", false);
        InitScript.gtom2 = 0;
        if (LM.IsShown("MainMenu")) return;
        LM.gameStatus = GameState.Map;
    }

    /// <summary>The first-level tutorial panel, once, for a new player.</summary>
    public void PauseTutorial()
    {
        if (LM.openLevel != 1 || Prefs.GetInt("tutorialon") != 0 || Prefs.GetInt("CurrentUnlockedLevel") >= 2) return;
        tutorialon = 1;
        Prefs.SetInt("tutorialon", 1);
        Prefs.Save();
        Show("TutorialGame");
    }

    public void PlayTutorial()
    {
        Click();
        LM.gameStatus = GameState.Playing;
    }

    public void ShowInfo()
    {
        Show("BoostInfo");
        GameAnalytics.ReportScreen("Boost Info");
    }

    public void InviteFriendsMenu()
    {
        if (!World.Services.NetworkReachable) Show("NetworFailed");
        else if (!SignedIn) Show("LoginFBMenu");
        else Show("FacebookInviteMenu");
    }

    // The quit dialog was asked by closing the main menu, which staying brings back.
    private bool _mainMenuUnder;

    public void QuitNo()
    {
        Click();
        Show("Quit", false);
        // At a fresh start there is no map behind the dialog; from the map the player was on the main menu too.
        bool menu = _mainMenuUnder || LM.gameStatus == GameState.MainMenu;
        _mainMenuUnder = false;
        if (menu) Show("MainMenu");
        MapScrolling(!menu);
    }

    /// <summary>Saves the record and asks the host to close the window.</summary>
    public void QuitGame()
    {
        Click();
        Prefs.Save();
        World.Services.Quit();
    }

    public void netWorkWindowClose() => Show("NetworFailed", false);

    public void ClosePrizeWheel()
    {
        Show("PrizeWheel", false);
        GameAnalytics.ReportScreen("Game Map");
        MapScrolling(true);
        Backend.UploadBoosts();
    }

    public void RateUs()
    {
        Click();
        World.Services.OpenUrl(World.Services.Online.Settings.Links.StorePage);
        Prefs.SetInt("RateUsOpened", 1);
        Prefs.Save();
    }

    public void MoreGamesLink()
    {
        Click();
        World.Services.OpenUrl(World.Services.Online.Settings.Links.MakerPage);
    }
}
