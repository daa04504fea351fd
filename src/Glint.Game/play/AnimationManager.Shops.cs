using Glint.Game.Board;
using Glint.Game.Map;
using Glint.Game.Online;
using Glint.Game.Progress;
using Glint.Platform;

namespace Glint.Game.Play;

/// <summary>The shop operations of the windows: what gems buy and what a rewarded video pays.</summary>
public sealed partial class AnimationManager
{
    /// <summary>The life shop's price when its window was last opened or its refill pressed (see <see cref="LifeShop"/>).</summary>
    public int refillCost;

    private static InitScript Record => InitScript.Instance ?? throw new InvalidOperationException("no player record");

    private static void ScrollOff()
    {
        if (MapCamera.Instance != null) MapCamera.Instance.scrollEnabled = false;
    }

    private static void ShowGemsShop() => LevelManager.THIS.ShowWindow("GemsShop");

    /// <summary>Pays for a boost pack and adds it; with too few gems the gem shop opens over this shop.</summary>
    public void BuyBoost(BoostType boostType, int price, int count)
    {
        Click();
        if (InitScript.Gems < price)
        {
            ShowGemsShop();
            return;
        }
        Record.SpendGems(price);
        Record.BuyBoost(boostType, price, count);
        CloseMenu();
    }

    private static int RefillCost() => LifeShop.RefillCost(Record);

    /// <summary>Opens the life shop with the price of the missing lives; with full lives there is nothing to sell.</summary>
    public void BuyLifeShop()
    {
        Click();
        refillCost = RefillCost();
        if (InitScript.lifes >= Record.CapOfLife) return;
        var lm = LevelManager.THIS;
        // The window writes the same price into its label as it opens.
        lm.ShowWindow("LiveShop");
        GameAnalytics.ReportScreen("Life Shop");
        ScrollOff();
    }

    /// <summary>The refill button: every missing life for its gems, or the gem shop over the life shop.</summary>
    public void BuyLife(GameObject? button)
    {
        refillCost = RefillCost();
        Click();
        // Lives at or above the cap (a video gave one more) leave nothing to buy: a price below 1 would pay the player.
        if (refillCost <= 0)
        {
            CloseMenu();
            return;
        }
        if (InitScript.Gems < refillCost)
        {
            ShowGemsShop();
            ScrollOff();
            return;
        }
        Record.SpendGems(refillCost);
        Record.RestoreLifes();
        CloseMenu();
    }

    /// <summary>A gems button: opens the gem shop.</summary>
    public void BuyGems()
    {
        Click();
        ShowGemsShop();
        ScrollOff();
        GameAnalytics.ReportScreen("Gems Shop");
    }

    /// <summary>A window's video button: the payout follows from the window it was pressed on.</summary>
    public void ShowAds()
    {
        var record = Record;
        switch (Name)
        {
            case "GemsShop":
            case "BoostShop":
                record.currentReward = RewardedAdsType.GetGems;
                break;
            case "LiveShop":
                record.currentReward = RewardedAdsType.GetLifes;
                break;
            case "PreFailed":
                record.currentReward = RewardedAdsType.GetGoOn;
                break;
        }
        ShowRewardedVideo(World.Services);
    }

    /// <summary>The map's free-gems button.</summary>
    public static void ShowAdsForGems()
    {
        Record.currentReward = RewardedAdsType.GetGems;
        ShowRewardedVideo(World.Current!.Services);
    }

    private static void ShowRewardedVideo(Services services) => ShowRewardedVideoScript1.ShowRewardedVideoButtonClicked(services);
}
