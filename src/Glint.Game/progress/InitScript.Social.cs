using System.Globalization;
using Glint.Platform;

namespace Glint.Game;

public sealed partial class InitScript
{
    /// <summary>Links of the share post; settings of the build.</summary>
    public string ShareContentUrl = "https://glint.example/play";
    public string SharePictureUrl = "https://glint.example/share.png";

    private static readonly string[] ReadPermissions = { "public_profile", "user_friends" };

    private Services Services => World.Services;

    private bool NoNetwork()
    {
        if (Services.NetworkReachable) return false;
        Services.Dialogs.MessageBox("Network", "No Internet Access");
        return true;
    }

    /// <summary>The sign-in button: asks the social network to sign the player in, unless already signed in.</summary>
    public void FaceBookLogin()
    {
        if (NoNetwork()) return;
        var social = Services.Social;
        if (social.IsLoggedIn) return;
        social.LogInWithReadPermissions(ReadPermissions, ok =>
        {
            Log.Info(ok ? "signed in to the social network" : "Error - or Cancelled , Check log for details");
            if (ok && social.UserId is { Length: > 0 } id) SignedInAs(id);
        });
    }

    /// <summary>
    /// A social user signed in. The record on this device belongs to whoever signed in last: another user
    /// starts from a fresh record (the map's stars too; boosts are kept).
    /// </summary>
    public void SignedInAs(string userId)
    {
        var stored = Store.GetString("FBUserID");
        if (stored.Length > 0 && stored != userId)
        {
            ClearAllStars();
            DataReset();
        }
        if (stored != userId)
        {
            Store.SetString("FBUserID", userId);
            Store.Save();
        }
    }

    private void ClearAllStars()
    {
        foreach (var key in Store.Keys.ToArray())
            if (key.StartsWith("Level.", StringComparison.Ordinal) && key.EndsWith(".StarsCount", StringComparison.Ordinal))
                Store.DeleteKey(key);
    }

    /// <summary>The share button: posts the last level's result when signed in.</summary>
    public void Share()
    {
        if (NoNetwork()) return;
        var social = Services.Social;
        if (!social.IsLoggedIn)
        {
            Log.Info("not logged, logging");
            return;
        }
        string description = "Completed Level " + Store.GetInt("OpenLevel").ToString(CultureInfo.InvariantCulture)
            + " with score of " + LevelManager.Score.ToString(CultureInfo.InvariantCulture) + "!";
        social.ShareLink(ShareContentUrl, "Level Completed", description, SharePictureUrl, _ => Log.Info("ShareCallback"));
    }

    /// <summary>Whether a window may offer its rewarded video: a network and a loaded video.</summary>
    public bool RewardedVideoReady => Services.NetworkReachable && Services.Adverts.RewardedLoaded;

    /// <summary>Pays a finished rewarded video by what the window that started it offered.</summary>
    public void CheckRewardedAds(int gemsValue)
    {
        var lm = LevelManager.THIS;
        switch (currentReward)
        {
            case RewardedAdsType.GetLifes:
                ShowReward(1);
                RestoreLifesonAD();
                CloseWindow("LiveShop");
                ScrollOff();
                break;
            case RewardedAdsType.GetGems:
                ShowReward(0);
                AddGems(gemsValue);
                CloseWindow("GemsShop");
                ScrollOff();
                break;
            case RewardedAdsType.GetGoOn:
                var offer = lm.Window("PreFailed")?.GetComponent<AnimationManager>();
                if (offer == null) return;
                if (offer.GameObject.ActiveSelf) offer.CloseMenu();
                offer.GoOnFailed();
                break;
        }
    }

    private static void ShowReward(int sprite)
    {
        var window = LevelManager.THIS.Window("Reward");
        if (window == null) return;
        window.SetActive(true);
        window.GetComponent<Reward>()?.SetIconSprite(sprite);
    }

    private static void CloseWindow(string name)
    {
        var am = LevelManager.THIS.Window(name)?.GetComponent<AnimationManager>();
        if (am != null && am.GameObject.ActiveSelf) am.CloseMenu();
    }

    private static void ScrollOff()
    {
        if (MapCamera.Instance != null) MapCamera.Instance.scrollEnabled = false;
    }
}
