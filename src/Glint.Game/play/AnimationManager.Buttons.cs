using Glint.Platform;

namespace Glint.Game;

/// <summary>The operations the windows' buttons call; which button calls which is the scene's choice.</summary>
public sealed partial class AnimationManager
{
    private static void Click() => SoundBase.Instance?.PlayOneShot(SoundBase.Instance.click);

    /// <summary>The play button: on the pre-play menu it starts the level for a life, on the pause menu it resumes.</summary>
    public void Play()
    {
        Click();
        var lm = LevelManager.THIS;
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
                if (lm.gameStatus == GameState.PrepareGame) InitScript.Instance?.SpendLife(1);
                CloseMenu();
                break;
            case "MenuPause":
                GameObject.SetActive(false);
                if (lm.gameStatus == GameState.Pause) lm.gameStatus = GameState.Playing;
                break;
        }
    }

    /// <summary>Leaves the main menu for the map.</summary>
    public void GoToMap()
    {
        Click();
        GameObject.SetActive(false);
        LevelManager.THIS.gameStatus = GameState.Map;
    }

    /// <summary>Leaves a running level as lost; the failed menu then leads back to the map.</summary>
    public void BackToMap()
    {
        Click();
        GameObject.SetActive(false);
        World.Time.TimeScale = 1;
        InitScript.gtom = 1;
        LevelManager.THIS.gameStatus = GameState.GameOver;
    }

    /// <summary>From a result menu: the pre-play menu of the next level ("NextLevel") or of the same one.</summary>
    public void NextLevel_Replay(string iValue)
    {
        Click();
        LeaveResult();
        var store = World.Services.Store;
        if (iValue == "NextLevel")
        {
            int next = Math.Max(1, store.GetInt("OpenLevel")) + 1;
            // After the last level there is nothing to open: the map it is.
            if (!LevelManager.THIS.LevelExists(next)) return;
            store.SetInt("OpenLevel", next);
            store.Save();
        }
        InitScript.Instance?.OpenMenuPlay();
    }

    /// <summary>Closes a result menu onto the map.</summary>
    public void Next()
    {
        Click();
        LeaveResult();
    }

    /// <summary>A result menu closes onto the map, whose music comes back; a win may ask for a rating.</summary>
    private void LeaveResult()
    {
        var lm = LevelManager.THIS;
        GameObject.SetActive(false);
        lm.gameStatus = GameState.Map;
        if (MapCamera.Instance != null) MapCamera.Instance.scrollEnabled = true;
        if (Name == "MenuComplete") lm.OfferRateUs();
        MusicBase.Instance?.PlayLoop(0);
        GameAnalytics.ReportScreen("Game Map");
    }

    /// <summary>The wheel's close button: back to the map, and the counts the wheel changed go to the backend.</summary>
    public void ClosePrizeWheel()
    {
        Click();
        LevelManager.THIS.ShowWindow("PrizeWheel", false);
        GameAnalytics.ReportScreen("Game Map");
        if (MapCamera.Instance != null) MapCamera.Instance.scrollEnabled = true;
        Backend.UploadBoosts();
    }
}
