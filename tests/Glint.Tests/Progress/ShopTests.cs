/*
 * Checks what the life, gem and boost windows charge and what rewarded videos pay, by clicking
 * their buttons in a running GameHarness. Most tests start from OnMap, which shows the map and
 * then sets a known balance; Window, Shown and Text look up windows and labels by name or path.
 * Lives and gems are held both in static InitScript members and in the game's store, so a balance
 * is set in both, and only once the harness exists. Clicks and window changes need a frame before
 * labels are read, and a video's payout needs a short run of game time.
 */
using Glint.Game.Board;
using Glint.Game.Map;
using Glint.Game.Play;
using Glint.Game.Progress;
using Glint.Game.Scenes;
using Glint.Platform;
using Glint.Tests.Support;
using Xunit;

namespace Glint.Tests.Progress;

public sealed class ShopTests
{
    /// <summary>
    /// The balance is written after the two frames, so it replaces whatever the map's start left
    /// there. The caller owns the returned game and must dispose it.
    /// </summary>
    private static GameHarness OnMap(int lives, int gems, bool contentLevels = false)
    {
        var game = new GameHarness(contentLevels: contentLevels);
        GlintGameShortcuts.ShowMapWithoutWindows();
        game.Frames(2);
        // The static value and the stored one get the same number, so code that reads either
        // starts from the same balance.
        InitScript.lifes = lives;
        game.Store.SetInt("Lifes", lives);
        InitScript.Gems = gems;
        game.Store.SetInt("Gems", gems);
        return game;
    }

    /// <summary>
    /// A misspelt window name ends in a null reference here, not in a failed assertion.
    /// </summary>
    private static AnimationManager Window(GameHarness game, string name) => game.LM.Window(name)!.GetComponent<AnimationManager>()!;
    private static bool Shown(GameHarness game, string name) => game.LM.IsShown(name);
    private static string Text(GameHarness game, string path) => game.World.Find(path)!.GetComponent<UiText>()!.Text;

    /// <summary>
    /// The cap is five lives at 20 gems each: 3 lives miss two, so 40 gems go and 0 remain; 1 life
    /// misses four, so 200 - 80 leaves 120. With 4 lives the price is 20, and 19 gems is one short,
    /// so neither number changes.
    /// </summary>
    [Theory]
    [InlineData(3, 40, true, "40", 0, 5)]
    [InlineData(4, 19, false, "20", 19, 4)]
    [InlineData(1, 200, true, "80", 120, 5)]
    public void The_life_shop_sells_every_missing_life_at_twenty_gems(int lives, int gems, bool refilled, string price, int gemsAfter, int livesAfter)
    {
        using var game = OnMap(lives, gems);
        // This call only opens the window; the purchase is the button click further down.
        Window(game, "LiveShop").BuyLifeShop();
        game.Frames(1);
        Assert.True(Shown(game, "LiveShop"));
        Assert.Equal(price, Text(game, "CanvasGlobal/LiveShop/Image/BuyLife/Price"));

        game.Host.ClickButton("CanvasGlobal/LiveShop/Image/BuyLife");
        Assert.Equal((gemsAfter, livesAfter), (InitScript.Gems, InitScript.lifes));
        // The stored numbers must match as well, or the purchase would be lost at the next start.
        Assert.Equal((gemsAfter, livesAfter), (game.Store.GetInt("Gems"), game.Store.GetInt("Lifes")));
        // Too few gems: the gem shop opens over the life shop, which stays for when the player is back.
        Assert.Equal(!refilled, Shown(game, "LiveShop"));
        Assert.Equal(!refilled, Shown(game, "GemsShop"));
    }

    // However the window comes up (its operation, the map bar, a tool), its label shows what the refill charges.
    [Theory]
    [InlineData(0, "100")]
    [InlineData(2, "60")]
    [InlineData(4, "20")]
    public void The_life_shop_shows_the_price_its_refill_charges_however_it_opens(int lives, string price)
    {
        // 500 gems cover the dearest row, 5 x 20 = 100, so the click leads to a refill in each
        // case.
        using var game = OnMap(lives, 500);
        game.LM.ShowWindow("LiveShop");
        game.Frames(1);
        Assert.Equal(price, Text(game, "CanvasGlobal/LiveShop/Image/BuyLife/Price"));
        // The label, the component's cost and the gems taken are all held to the same number; with
        // 2 lives that is 60, leaving 440.
        Assert.Equal(price, game.LM.Window("LiveShop")!.GetComponent<LifeShop>()!.CostIfRefill.ToString(System.Globalization.CultureInfo.InvariantCulture));
        game.Host.ClickButton("CanvasGlobal/LiveShop/Image/BuyLife");
        Assert.Equal(500 - int.Parse(price, System.Globalization.CultureInfo.InvariantCulture), InitScript.Gems);
    }

    /// <summary>
    /// The three stages share one game, so each one sets the lives it needs, while the 100 gems
    /// carry over until the last stage spends 40 of them.
    /// </summary>
    [Fact]
    public void With_full_lives_the_life_shop_does_not_open_and_the_cap_is_the_records()
    {
        using var game = OnMap(5, 100);
        Window(game, "LiveShop").BuyLifeShop();
        Assert.False(Shown(game, "LiveShop"));

        // A video gave a sixth life while the shop was open: the refill is free of charge and gives nothing.
        InitScript.Instance!.CapOfLife = 5;
        // ShowWindow opens the shop even at full lives, where BuyLifeShop would not. The sixth
        // life is set only after that. Charging for 5 - 6 = -1 missing lives would hand out 20
        // gems, which the unchanged 100 rules out.
        game.LM.ShowWindow("LiveShop");
        InitScript.lifes = 6;
        game.Host.ClickButton("CanvasGlobal/LiveShop/Image/BuyLife");
        Assert.Equal((100, 6), (InitScript.Gems, InitScript.lifes));
        Assert.False(Shown(game, "LiveShop"));

        // A scene that allows seven lives sells the two missing above five.
        InitScript.lifes = 5;
        InitScript.Instance!.CapOfLife = 7;
        Window(game, "LiveShop").BuyLifeShop();
        Assert.Equal("40", Text(game, "CanvasGlobal/LiveShop/Image/BuyLife/Price"));
        game.Host.ClickButton("CanvasGlobal/LiveShop/Image/BuyLife");
        Assert.Equal((60, 7), (InitScript.Gems, InitScript.lifes));
    }

    /// <summary>
    /// Gems equal to the price are enough: 15 - 15 leaves 0 and adds three boosts. With 14 nothing
    /// is bought, and the gem shop opens while the boost shop stays up.
    /// </summary>
    [Theory]
    [InlineData(15, 3, 15, 0, false)]
    [InlineData(14, 0, 15, 14, true)]
    public void A_boost_pack_costs_the_price_on_its_button_and_adds_its_count(int gems, int added, int price, int gemsAfter, bool gemShop)
    {
        using var game = OnMap(5, gems);
        var shop = game.LM.Window("BoostShop")!.GetComponent<BoostShop>()!;
        // A product made here keeps the test independent of the shipped prices. The list is
        // indexed by the enum's value, so its order has to follow BoostType. The second entry of
        // each array belongs to BuyBoost2, the third to BuyBoost3.
        shop.boostProducts[(int)BoostType.Bomb] = new BoostProduct { count = new[] { 1, 3, 6 }, GemPrices = new[] { 6, price, 30 }, description = "Blows up" };
        // The purchase is measured against this count, so the test holds whatever number of bombs
        // a new game starts with.
        int before = game.Store.GetInt("Bomb");
        shop.SetBoost(BoostType.Bomb);
        game.Frames(1);
        const string pack = "CanvasGlobal/BoostShop/Image/BuyBoost2";
        Assert.Equal(("x3", price.ToString()), (Text(game, pack + "/Count"), Text(game, pack + "/Price")));
        Assert.Equal(("x6", "30"), (Text(game, "CanvasGlobal/BoostShop/Image/BuyBoost3/Count"), Text(game, "CanvasGlobal/BoostShop/Image/BuyBoost3/Price")));
        Assert.Equal("Blows up", Text(game, "CanvasGlobal/BoostShop/Image/Description"));

        game.Host.ClickButton(pack);
        Assert.Equal(before + added, game.Store.GetInt("Bomb"));
        Assert.Equal(gemsAfter, InitScript.Gems);
        Assert.Equal(gemShop, Shown(game, "GemsShop"));
        Assert.Equal(gemShop, Shown(game, "BoostShop"));
    }

    /// <summary>
    /// SetBoost's window has three pack buttons, so a product with shorter arrays would leave one
    /// without a count or price.
    /// </summary>
    [Fact]
    public void Every_boost_has_a_product_with_a_picture_a_description_and_three_packs()
    {
        using var game = new GameHarness();
        var shop = game.LM.Window("BoostShop")!.GetComponent<BoostShop>()!;
        Assert.Equal(8, shop.boostProducts.Count);
        Assert.All(shop.boostProducts, p =>
        {
            Assert.NotNull(p.icon);
            Assert.False(string.IsNullOrWhiteSpace(p.description));
            Assert.Equal(3, p.count.Length);
            Assert.Equal(3, p.GemPrices.Length);
            Assert.All(p.count, c => Assert.True(c > 0));
        });
        // Eight different texts rule out a description copied from one boost to another.
        Assert.Equal(8, shop.boostProducts.Select(p => p.description).Distinct().Count());
    }

    /// <summary>
    /// The life shop's video gives one life whatever the reward's size, and the gems stay at 10.
    /// The other two windows pay the amount in gems, 10 + 20 = 30, and leave the lives alone. The
    /// picture index is 1 for a life and 0 for gems.
    /// </summary>
    [Theory]
    [InlineData("LiveShop", 4, 20, 5, 10, 1, false)]
    // A video at full lives adds a sixth, which the lives' one writer (the map's label too) trims to the cap.
    [InlineData("LiveShop", 5, 20, 5, 10, 1, false)]
    [InlineData("GemsShop", 4, 20, 4, 30, 0, false)]
    [InlineData("BoostShop", 4, 20, 4, 30, 0, true)]
    public void A_rewarded_video_pays_what_its_window_offered(string window, int lives, int reward, int livesAfter, int gemsAfter, int picture, bool stillOpen)
    {
        using var game = OnMap(lives, 10);
        var adverts = new FakeAdverts();
        // The adverts have to be in place before the window opens, as its video button is offered
        // only when there is a video to show.
        game.World.Services.Adverts = adverts;
        var reward0 = game.World.Find("CanvasGlobal/Reward")!.GetComponent<Reward>()!;
        game.LM.ShowWindow(window);
        game.Frames(1);
        Assert.True(game.World.Find($"CanvasGlobal/{window}/Image/Video")!.ActiveSelf);

        game.Host.ClickButton($"CanvasGlobal/{window}/Image/Video");
        Assert.Equal(1, adverts.Shown);
        // The fraction is dropped, not rounded: 20.7 pays 20 gems, where rounding would pay 21.
        adverts.Finish(reward + 0.7);
        // The payout follows the reward a moment later, on the game's own frames.
        Assert.Equal(10, InitScript.Gems);
        game.RunFor(0.2f);
        Assert.Equal((livesAfter, gemsAfter), (InitScript.lifes, InitScript.Gems));
        Assert.True(Shown(game, "Reward"));
        Assert.Same(reward0.sprites[picture], reward0.icon!.Sprite);
        Assert.Equal(stillOpen, Shown(game, window));
        // The map must not scroll under the open reward window.
        Assert.False(MapCamera.Instance!.scrollEnabled);
    }

    [Fact]
    public void Without_a_loaded_video_or_a_network_no_video_is_offered()
    {
        using var game = OnMap(4, 0);
        game.LM.ShowWindow("GemsShop");
        Assert.False(game.World.Find("CanvasGlobal/GemsShop/Image/Video")!.ActiveSelf);
        // Passing false hides the window, so the next ShowWindow is a fresh opening that decides
        // about the button again.
        game.LM.ShowWindow("GemsShop", false);

        game.World.Services.Adverts = new FakeAdverts();
        game.World.Services.NetworkReachable = false;
        game.LM.ShowWindow("GemsShop");
        Assert.False(game.World.Find("CanvasGlobal/GemsShop/Image/Video")!.ActiveSelf);
        // ShowAds is called directly because the hidden button can't be clicked; without a network
        // it must tell the player so, in exactly one dialog.
        Window(game, "GemsShop").ShowAds();
        var dialog = Assert.Single(game.World.Services.Dialogs.History);
        Assert.Equal(("Network", "No Internet Access"), (dialog.Title, dialog.Message));
    }

    /// <summary>
    /// With no gems either, the video is the only way out. Its one life closes the shop, the
    /// pre-play menu underneath takes a second click on Play, and starting the level spends that
    /// life, 1 - 1 = 0.
    /// </summary>
    [Fact]
    public void The_pre_play_menu_without_lives_opens_the_life_shop_and_a_video_there_gives_one_life()
    {
        using var game = OnMap(0, 0, contentLevels: true);
        game.World.Services.Adverts = new FakeAdverts();
        game.World.Find("LevelsMap")!.GetComponent<MapView>()!.SelectLevel(1);
        game.Frames(2);
        game.Host.ClickButton("CanvasGlobal/MenuPlay/Image/Play");
        game.Frames(1);
        Assert.True(Shown(game, "LiveShop"));
        Assert.Equal("100", Text(game, "CanvasGlobal/LiveShop/Image/BuyLife/Price"));
        game.Host.ClickButton("CanvasGlobal/LiveShop/Image/Video");
        ((FakeAdverts)game.World.Services.Adverts).Finish(1);
        game.RunFor(0.2f);
        Assert.Equal(1, InitScript.lifes);
        Assert.False(Shown(game, "LiveShop"));
        game.Host.ClickButton("CanvasGlobal/MenuPlay/Image/Play");
        game.Host.RunUntil(() => game.LM.gameStatus == GameState.Playing, 20, "level 1 playing");
        Assert.Equal(0, InitScript.lifes);
    }

    /// <summary>
    /// The button follows the adverts while the map is up: one frame after a video becomes
    /// available it can be clicked.
    /// </summary>
    [Fact]
    public void The_maps_free_gems_button_shows_only_with_a_video_and_pays_its_gems()
    {
        using var game = OnMap(5, 10);
        const string button = "MapCanvas/FreeGems";
        game.Frames(1);
        Assert.False(game.World.Find(button)!.ActiveSelf);
        var adverts = new FakeAdverts();
        game.World.Services.Adverts = adverts;
        game.Frames(1);
        // Set to lives on purpose, so the check below proves that the click itself switches the
        // reward to gems. Left as it was, the video would pay a life instead of 10 + 25 = 35 gems.
        InitScript.Instance!.currentReward = RewardedAdsType.GetLifes;
        game.Host.ClickButton(button);
        Assert.Equal((1, RewardedAdsType.GetGems), (adverts.Shown, InitScript.Instance.currentReward));
        adverts.Finish(25);
        game.RunFor(0.2f);
        Assert.Equal((35, 5), (InitScript.Gems, InitScript.lifes));
        Assert.True(Shown(game, "Reward"));
    }
}
