using Glint.Platform;
using Glint.Platform.Online;

namespace Glint.Game;

public sealed partial class InitScript
{
    private static readonly string[] ReadPermissions = { "public_profile", "user_friends" };

    private Services Services => World.Services;

    private bool NoNetwork()
    {
        if (Services.NetworkReachable) return false;
        Services.Dialogs.MessageBox(Strings.Get("notice.network_title"), Strings.Get("notice.no_internet"));
        return true;
    }

    /// <summary>
    /// Raised by the sign-in button with the read permissions to ask for; the social controller shows its
    /// sign-in panel, signs in through the social client and reports the user with <see cref="SignedInAs"/>.
    /// </summary>
    public event Action<IReadOnlyList<string>>? SignInAsked;

    /// <summary>The sign-in button: asks for a sign-in unless the player is signed in already.</summary>
    public void FaceBookLogin()
    {
        if (NoNetwork()) return;
        if (Services.Online.Social.IsLoggedIn) return;
        if (SignInAsked == null) Log.Info("sign-in asked, but no sign-in panel is there to take it");
        SignInAsked?.Invoke(ReadPermissions);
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

    /// <summary>The share button: posts the last level's result when signed in. Returns the post under way, if any.</summary>
    public OnlineOperation<bool>? Share()
    {
        if (NoNetwork()) return null;
        var social = Services.Online.Social;
        if (!social.IsLoggedIn)
        {
            Log.Info("not logged, logging");
            return null;
        }
        string description = Strings.Format("share.text", Store.GetInt("OpenLevel"), LevelManager.Score);
        // The client shares a link, a title and a text; the page behind the link carries the picture.
        return social.ShareLink(Services.Online.Settings.Links.ShareContent, Strings.Get("share.title"), description).OnCompleted(_ => Log.Info("ShareCallback"));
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
                ShowReward(1, "reward.lives", 1);
                RestoreLifesonAD();
                CloseWindow("LiveShop");
                ScrollOff();
                break;
            case RewardedAdsType.GetGems:
                ShowReward(0, "reward.gems", gemsValue);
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

    private static void ShowReward(int sprite, string amountKey, int amount)
    {
        var window = LevelManager.THIS.Window("Reward");
        if (window == null) return;
        window.SetActive(true);
        var reward = window.GetComponent<Reward>();
        reward?.SetIconSprite(sprite);
        reward?.SetAmount(amountKey, amount);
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
