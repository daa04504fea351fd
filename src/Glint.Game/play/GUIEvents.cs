using Glint.Game.Board;
using Glint.Game.Map;
using Glint.Game.Online;
using Glint.Game.Progress;
using Glint.Platform;

namespace Glint.Game.Play;

/// <summary>The buttons of the map and the level screen that belong to no window.</summary>
public sealed class GUIEvents : Behaviour
{
    private static LevelManager LM => LevelManager.THIS;

    private static void Click() => SoundBase.Instance?.PlayOneShot(SoundBase.Instance.click);

    private static void MapScrolling(bool on)
    {
        if (MapCamera.Instance != null) MapCamera.Instance.scrollEnabled = on;
    }

    /// <summary>Settings opened from the main menu: closing them goes back there.</summary>
    public void Settings()
    {
        InitScript.gtom1 = 1;
        OpenSettings();
    }

    /// <summary>Settings opened from the map: closing them goes back to the map.</summary>
    public void Settings1()
    {
        InitScript.gtom3 = 1;
        OpenSettings();
    }

    private static void OpenSettings()
    {
        Click();
        LM.ShowWindow("Settings");
        MapScrolling(false);
        GameAnalytics.ReportScreen("Settings");
    }

    /// <summary>Shows the loading cover that sits on the pressed button.</summary>
    public void Play(GameObject button) => button.Find("Loading")?.SetActive(true);

    /// <summary>The pause button: only in play it opens the pause menu (not once the level is won); otherwise it only clicks.</summary>
    public void Pause()
    {
        Click();
        LM.OpenPauseMenu();
    }

    public void MainMenu()
    {
        Click();
        LM.ShowWindow("MainMenu");
        MapScrolling(false);
        GameAnalytics.ReportScreen("Main Menu");
    }

    public void SpinMenu()
    {
        Click();
        LM.ShowWindow("PrizeWheel");
        MapScrolling(false);
        GameAnalytics.ReportScreen("Game Map");
    }

    public void FaceBookLogin() => Log.Info("Facebook Login button");

    public void Share() => Log.Info("Facebook Share button");

    public void GetFreeGems()
    {
        Click();
        if (!World.Services.NetworkReachable)
        {
            World.Services.Dialogs.MessageBox(Strings.Get("notice.network_title"), Strings.Get("notice.no_internet"));
            return;
        }
        if (InitScript.Instance != null) InitScript.Instance.currentReward = RewardedAdsType.GetGems;
        Log.Info("rewarded advert requested for gems");
    }

    public void BirdGameLink()
    {
        Click();
        LM.ShowWindow("CrossPromotion");
        MapScrolling(false);
    }
}
