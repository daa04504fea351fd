using Glint.Platform;

namespace Glint.Game;

/// <summary>The game's side of the hosted backend. Without a signed-in player nothing is sent.</summary>
public static class Backend
{
    static Backend() => World.OwnsStatic("Backend.SignedIn", () => SignedIn = false);

    public static bool SignedIn { get; set; }

    public static void SendLevelResult(int level, int score, int stars)
    {
        if (!SignedIn) { Log.Info($"level result {level} score {score} stars {stars} kept locally (not signed in)"); return; }
    }

    public static void UploadBoosts()
    {
        if (!SignedIn) return;
    }

    public static void SendUserBoostData(string key, string value)
    {
        if (!SignedIn) return;
    }
}

/// <summary>Adverts as the level flow sees them, over <see cref="AdsManager"/>.</summary>
public static class Adverts
{
    private static volatile bool _rewardedLoaded;

    static Adverts() => World.OwnsStatic("Adverts._rewardedLoaded", () => _rewardedLoaded = false);

    /// <summary>An interstitial is on screen (or about to be).</summary>
    public static bool Showing { get => AdsManager.adShowned; set => AdsManager.adShowned = value; }

    /// <summary>A rewarded video has loaded and not been shown yet; written by the advert's handlers.</summary>
    public static bool RewardedLoaded { get => _rewardedLoaded; set => _rewardedLoaded = value; }

    public static void PreloadInterstitial() => ShowInterstitialScript1.LoadInterstitialButtonClicked();
}
