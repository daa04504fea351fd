using Glint.Game.Online;

namespace Glint.Game.Play;

public sealed partial class LevelManager
{
    /// <summary>Levels won and failed since the last interstitial of each kind, in this run only.</summary>
    public int adWinIncrement;
    public int adFailIncrement;

    public void ShowAdAt_Win()
    {
        adWinIncrement++;
        if (adWinIncrement < RemoteData.adsWinCounter || !Eligible(RemoteData.isAds_WinEnabled)) return;
        ShowInterstitialScript1.ShowInterstitialButtonClicked();
        // Reset also when none was ready: the next chance comes a full count later.
        adWinIncrement = 0;
    }

    public void ShowAdAt_Fail()
    {
        adFailIncrement++;
        if (adFailIncrement < RemoteData.adsFailCounter || !Eligible(RemoteData.isAds_FailEnabled)
            || Store.GetInt("OpenLevel") < RemoteData.adsFailStartlevel) return;
        ShowInterstitialScript1.ShowInterstitialButtonClicked();
        adFailIncrement = 0;
    }

    private bool Eligible(bool kindEnabled) =>
        openLevel >= RemoteData.adsStartlevel && RemoteData.isAdsEnabled && kindEnabled && World.Services.NetworkReachable;
}
