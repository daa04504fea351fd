using Glint.Game.Progress;
using Glint.Platform;

namespace Glint.Game.Online;

/// <summary>The interstitial entry points the level flow calls.</summary>
public static class ShowInterstitialScript1
{
    private static AdsManager.Interstitial_Units? Slot => AdsManager.Instance?.INT_LevelWin;

    /// <summary>Preloads the interstitial when it is not ready.</summary>
    public static void LoadInterstitialButtonClicked()
    {
        var slot = Slot;
        if (slot != null && !slot.IsInitLoaded()) slot.LoadInterstitial();
    }

    /// <summary>Shows a ready interstitial and counts it ("ShowAdFrequency", also sent to analytics); nothing when none is ready.</summary>
    public static void ShowInterstitialButtonClicked()
    {
        var slot = Slot;
        if (slot == null || !slot.IsInitLoaded()) return;
        AdsManager.adShowned = true;
        slot.ShowInterstitial();
        var store = World.Current!.Services.Store;
        int shown = store.GetInt("ShowAdFrequency") + 1;
        store.SetInt("ShowAdFrequency", shown);
        store.Save();
        GameAnalytics.AdFrequency(shown);
    }
}

/// <summary>The rewarded-video entry point of the shops and the continue offer.</summary>
public static class ShowRewardedVideoScript1
{
    public static void ShowRewardedVideoButtonClicked() => ShowRewardedVideoButtonClicked(World.Current!.Services);

    /// <summary>Online: the adverts client shows its rewarded video (when one is loaded); offline the player is told.</summary>
    public static void ShowRewardedVideoButtonClicked(Services services)
    {
        if (!services.NetworkReachable)
        {
            services.Dialogs.MessageBox(Strings.Get("notice.network_title"), Strings.Get("notice.no_internet"));
            return;
        }
        services.Adverts.ShowRewarded();
    }
}
