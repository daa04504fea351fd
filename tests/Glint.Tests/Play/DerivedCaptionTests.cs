/*
 * Sets amounts and prices on the level manager, then reads the captions in the continue offer and
 * the boost shop and carries out the purchase or boost. Comparing the text with the resulting
 * limit and gems shows that both come from the same fields.
 */
using Glint.Game.Board;
using Glint.Game.Progress;
using Glint.Platform;
using Xunit;
using static Glint.Tests.Support.TestGame;

namespace Glint.Tests.Play;

/// <summary>A caption is made from the value it shows: change the value and the player reads, pays and gets the new one.</summary>
public sealed class DerivedCaptionTests
{
    [Theory]
    [InlineData(LIMIT.MOVES, "+7 moves", 7)]
    [InlineData(LIMIT.TIME, "+45 seconds", 45)]
    public void The_continue_offer_shows_and_sells_the_level_managers_amount_and_price(LIMIT limit, string caption, int added)
    {
        using var h = StartLevel(Level(Target.SCORE, limit, 10));
        // These values differ from the usual 5 moves, 30 seconds and 12 gems, so a caption or
        // price written as fixed text would fail.
        h.LM.ExtraFailedMoves = 7;
        h.LM.ExtraFailedSecs = 45;
        h.LM.FailedCost = 9;
        InitScript.Gems = 20;
        h.LM.Limit = 0;
        h.LM.CheckWinLose();
        const string w = "CanvasGlobal/PreFailed";
        Assert.Equal(caption, h.World.Find(w + "/Buy/Caption")!.GetComponent<UiText>()!.Text);
        Assert.Equal("9", h.World.Find(w + "/Buy/Price")!.GetComponent<UiText>()!.Text);

        // The offer ignores Buy until its banner has come to rest.
        h.Until(() => h.World.Find(w + "/Banner")!.GetComponent<Animator>()!.Speed == 0, 3, "banner stopped");
        h.Host.ClickButton(w + "/Buy");

        // 20 gems less the price of 9 leaves 11, and the limit grows from 0 by exactly the amount
        // in the caption.
        Assert.Equal(11, InitScript.Gems);
        Assert.Equal(added, h.LM.Limit);
    }

    [Theory]
    [InlineData(LIMIT.MOVES, "ExtraMoves", "+8 moves", 8)]
    [InlineData(LIMIT.TIME, "ExtraTime", "+50 seconds", 50)]
    public void The_extra_boost_gives_and_names_the_level_managers_amount(LIMIT limit, string boost, string shopName, int added)
    {
        using var h = StartLevel(Level(Target.SCORE, limit, 10));
        h.LM.ExtraBoostMoves = 8;
        h.LM.ExtraBoostSecs = 50;
        string button = "Canvas/HUD/Boosts/" + boost;

        // With no stock the press opens the shop, where the boost's name can be read.
        h.Store.SetInt(boost, 0);
        h.Frames(1);
        h.Host.ClickButton(button);
        var shop = h.World.Find("CanvasGlobal/BoostShop")!;
        Assert.True(shop.ActiveSelf);
        Assert.Equal(shopName, shop.Find("Image/Boost")!.GetComponent<UiText>()!.Text);
        h.Host.ClickButton("CanvasGlobal/BoostShop/Image/Close");

        // One in stock makes the same button give the boost instead of opening the shop.
        h.Store.SetInt(boost, 1);
        h.Frames(1);
        // Read just before the press, because a timed level may have ticked since it started.
        int before = h.LM.Limit;
        h.Host.ClickButton(button);
        Assert.Equal(before + added, h.LM.Limit);
    }
}
