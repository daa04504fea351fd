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

/// <summary>Interstitials as the level flow sees them, over <see cref="AdsManager"/>; rewarded videos go through the services' adverts client.</summary>
public static class Adverts
{
    /// <summary>An interstitial is on screen (or about to be).</summary>
    public static bool Showing { get => AdsManager.adShowned; set => AdsManager.adShowned = value; }

    public static void PreloadInterstitial() => ShowInterstitialScript1.LoadInterstitialButtonClicked();
}
