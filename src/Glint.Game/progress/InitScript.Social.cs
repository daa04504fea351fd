using Glint.Game.Board;
using Glint.Game.Map;
using Glint.Game.Play;
using Glint.Platform.Online;
using Glint.Platform;

namespace Glint.Game.Progress;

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
    /// A social user signed in. The record on this device belongs to whoever signed in last ("FBUserID"): another
    /// user starts from a fresh record, boosts kept. Everything else of the last player's goes: the economy, the
    /// stars and best score of every level, the per-level upload markers and the sign-in marker, so the first
    /// merge takes this player's own cloud copy and nothing of the last player's can be uploaded to it.
    /// </summary>
    public void SignedInAs(string userId)
    {
        var stored = Store.GetString("FBUserID");
        if (stored.Length > 0 && stored != userId)
        {
            ClearLevelRecords(Store);
            Store.SetInt("OnfirstLogin", 0);
            DataReset();
        }
        if (stored != userId)
        {
            Store.SetString("FBUserID", userId);
            Store.Save();
        }
    }

    /// <summary>Whether the record on this device is that player's own (an unowned record becomes the first to sign in).</summary>
    public static bool RecordBelongsTo(KeyValueStore store, string userId)
    {
        var owner = store.GetString("FBUserID");
        return owner.Length == 0 || owner == userId;
    }

    /// <summary>Removes every per-level key of the record: stars, best scores and upload markers.</summary>
    public static void ClearLevelRecords(KeyValueStore store)
    {
        foreach (var key in store.Keys.ToArray())
            if (IsLevelKey(key)) store.DeleteKey(key);
    }

    private static bool IsLevelKey(string key) =>
        (key.StartsWith("Level.", StringComparison.Ordinal) && key.EndsWith(".StarsCount", StringComparison.Ordinal))
        || NumberAfter(key, "Score") || NumberAfter(key, "LevelParseStatus_");

    private static bool NumberAfter(string key, string prefix)
    {
        if (key.Length <= prefix.Length || !key.StartsWith(prefix, StringComparison.Ordinal)) return false;
        for (int i = prefix.Length; i < key.Length; i++)
            if (!char.IsAsciiDigit(key[i])) return false;
        return true;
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
        string description = Strings.Format("share.text", LevelManager.THIS.openLevel, LevelManager.Score);
        // The client shares a link, a title and a text; the page behind the link carries the picture.
        return social.ShareLink(Services.Online.Settings.Links.ShareContent, Strings.Get("share.title"), description).OnCompleted(_ => Log.Info("ShareCallback"));
    }

    /// <summary>
    /// The complete window's share button on the desktop: a picture of the result card (level, stars, score) goes into the
    /// pictures folder and a line about it onto the clipboard, and a message says where; a signed-in player online also
    /// posts the result as <see cref="Share"/> does. Returns the picture's path, or null when it could not be saved.
    /// </summary>
    public string? ShareResult()
    {
        int level = Math.Max(1, Store.GetInt("OpenLevel"));
        int stars = LevelManager.THIS?.stars ?? 0;
        int score = LevelManager.Score;
        string line = Strings.Format("share.text", level, score) + " " + Services.Online.Settings.Links.ShareContent;
        Services.Sharing.SetClipboard(line);
        string? path = null;
        string? problem = null;
        try
        {
            var png = Art.PngWriter.Encode(Art.ResultCardPainter.Paint(level, stars, score));
            path = Services.Sharing.SavePicture(Strings.Format("share.file", level), png);
            Log.Info($"shared level {level}: picture {path}, text on the clipboard");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = e.Message;
            Log.Warning($"shared level {level}: the picture could not be saved ({e.Message}); the text is on the clipboard");
        }
        Services.Dialogs.MessageBox(Strings.Get("share.done_title"),
            path != null ? Strings.Format("share.saved", path) : Strings.Format("share.not_saved", problem));
        if (Services.NetworkReachable && Services.Online.Social.IsLoggedIn) Share();
        return path;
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
