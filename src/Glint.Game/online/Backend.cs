using Glint.Platform;

namespace Glint.Game.Online;

/// <summary>The level flow's and the record's way to the cloud copy; without a signed-in player nothing is sent.</summary>
public static class Backend
{
    public static bool SignedIn => SocialController.Instance != null && World.Current?.Services.Online.Social.IsLoggedIn == true;

    public static void SendLevelResult(int level, int score, int stars)
    {
        if (!SignedIn) { Log.Info($"level result {level} score {score} stars {stars} kept locally (not signed in)"); return; }
        SocialController.Instance!.SendUserLevelData(level, score, stars);
    }

    public static void UploadBoosts()
    {
        if (!SignedIn) return;
        UserUpdatedData.Instance?.SetBoosterdatatoServer();
    }

    public static void SendUserBoostData(string key, string value)
    {
        if (!SignedIn) return;
        SocialController.Instance!.SendUserBoostData(key, value);
    }
}

/// <summary>Interstitials as the level flow sees them, over <see cref="AdsManager"/>; rewarded videos go through the services' adverts client.</summary>
public static class Adverts
{
    /// <summary>An interstitial is on screen (or about to be).</summary>
    public static bool Showing { get => AdsManager.adShowned; set => AdsManager.adShowned = value; }

    public static void PreloadInterstitial() => ShowInterstitialScript1.LoadInterstitialButtonClicked();
}
