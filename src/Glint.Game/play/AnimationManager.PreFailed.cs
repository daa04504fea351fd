using Glint.Game.Board;
using Glint.Game.Map;
using Glint.Game.Progress;
using Glint.Platform;

namespace Glint.Game.Play;

/// <summary>The continue offer: the failure banner stops half-way until the player buys more or gives up.</summary>
public sealed partial class AnimationManager
{
    public const string BannerFailedClip = "bannerFailed";

    private Animator? _banner;

    /// <summary>The animator that plays "bannerFailed" (on the window or on its "Banner").</summary>
    public Animator? BannerAnimator =>
        _banner.IsAlive() ? _banner : _banner = GameObject.Find("Banner")?.GetComponent<Animator>() ?? GameObject.GetComponent<Animator>();

    partial void OnShownByName(string name)
    {
        if (name != "PreFailed") return;
        SoundBase.Instance?.PlayOneShot(SoundBase.Instance.gameOver[0]);
        GameObject.Find("Video")?.SetActive(false);
        var buy = GameObject.Find("Buy")?.GetComponent<UiButton>();
        if (buy != null) buy.Interactable = true;
        var anim = BannerAnimator;
        if (anim != null)
        {
            anim.Speed = 1;
            anim.Play(BannerFailedClip);
        }
    }

    partial void OnFinishedByName(string name, ref bool handled)
    {
        switch (name)
        {
            case "BoostShop":
                // The clock of a timed level waits while the shop is open.
                LevelManager.THIS.pauseTime = true;
                break;
            case "MenuPlay":
                // Every opening of the pre-play menu starts with no pre-game boost chosen.
                for (int n = 1; n <= 3; n++) GameObject.Find("Image/Boost" + n)?.GetComponent<BoostIcon>()?.InitBoost();
                break;
            case "PreFailed":
                handled = true;
                if (LevelManager.THIS.Limit <= 0) LevelManager.THIS.gameStatus = GameState.GameOver;
                GameObject.Find("Video")?.SetActive(false);
                CloseMenu();
                break;
        }
    }

    /// <summary>The banner's mid-way event: it stops and waits for the player's choice.</summary>
    public void WaitForGiveUp()
    {
        var anim = BannerAnimator;
        if (anim != null) anim.Speed = 0;
        if (InitScript.Instance?.RewardedVideoReady == true) GameObject.Find("Video")?.SetActive(true);
    }

    /// <summary>Pays the price on the button's "Price" label in gems; too few gems open the gem shop.</summary>
    public void BuyFailed(GameObject button)
    {
        var anim = BannerAnimator;
        if (anim == null || anim.Speed != 0) return;
        var label = button.Find("Price")?.GetComponent<UiText>();
        if (label == null || !int.TryParse(label.Text, System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out int price))
            return;
        if (InitScript.Gems < price)
        {
            LevelManager.THIS.Window("GemsShop")?.SetActive(true);
            if (MapCamera.Instance != null) MapCamera.Instance.scrollEnabled = false;
            return;
        }
        InitScript.Instance?.SpendGems(price);
        var b = button.GetComponent<UiButton>();
        if (b != null) b.Interactable = false;
        GoOnFailed();
    }

    /// <summary>More moves or seconds; the banner plays out and the level goes on with the same board.</summary>
    public void GoOnFailed()
    {
        var lm = LevelManager.THIS;
        lm.Limit += lm.limitType == LIMIT.MOVES ? lm.ExtraFailedMoves : lm.ExtraFailedSecs;
        var anim = BannerAnimator;
        if (anim != null) anim.Speed = 1;
        lm.gameStatus = GameState.Playing;
    }

    public void GiveUp()
    {
        var anim = BannerAnimator;
        if (anim != null) anim.Speed = 1;
        InitScript.gtom = 1;
    }
}
