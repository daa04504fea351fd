using Glint.Game.Board;
using Glint.Game.Progress;
using Glint.Game.Scenes;
using Glint.Platform;
using Glint.Tests.Support;
using Xunit;
using static Glint.Tests.Support.WindowDriver;

namespace Glint.Tests.Play;

/// <summary>One picture and one name per boost, wherever the boost is shown; one word for each goal tick.</summary>
public sealed class BoostPictureTests
{
    private static Sprite? Picture(GameHarness h, string path) => h.World.Find(path)!.GetComponent<UiImage>()!.Sprite;

    // Where each boost is shown, beside the boost shop: the level's boost bar, the pre-play menu, the boost list.
    public static TheoryData<BoostType, string> Places => new()
    {
        { BoostType.ExtraMoves, "Canvas/HUD/Boosts/ExtraMoves/Icon" },
        { BoostType.ExtraTime, "Canvas/HUD/Boosts/ExtraTime/Icon" },
        { BoostType.Bomb, "Canvas/HUD/Boosts/Bomb/Icon" },
        { BoostType.Random_color, "Canvas/HUD/Boosts/Random_color/Icon" },
        { BoostType.Hand, "Canvas/HUD/Boosts/Hand/Icon" },
        { BoostType.Packages, "CanvasGlobal/MenuPlay/Image/Boost1/Icon" },
        { BoostType.Stripes, "CanvasGlobal/MenuPlay/Image/Boost2/Icon" },
        { BoostType.Colorful_bomb, "CanvasGlobal/MenuPlay/Image/Boost3/Icon" },
        { BoostType.Packages, "CanvasGlobal/BoostInfo/Image/Row1/Icon" },
        { BoostType.Stripes, "CanvasGlobal/BoostInfo/Image/Row2/Icon" },
        { BoostType.Colorful_bomb, "CanvasGlobal/BoostInfo/Image/Row3/Icon" },
        { BoostType.ExtraMoves, "CanvasGlobal/BoostInfo/Image/Row4/Icon" },
        { BoostType.Bomb, "CanvasGlobal/BoostInfo/Image/Row5/Icon" },
        { BoostType.Random_color, "CanvasGlobal/BoostInfo/Image/Row6/Icon" },
        { BoostType.Hand, "CanvasGlobal/BoostInfo/Image/Row7/Icon" },
    };

    [Theory]
    [MemberData(nameof(Places))]
    public void A_boost_looks_the_same_here_as_in_its_shop(BoostType type, string path)
    {
        using var h = Fresh();
        var shop = h.LM.Window("BoostShop")!.GetComponent<BoostShop>()!;
        shop.SetBoost(type);
        h.Frames(1);
        var inShop = shop.icon!.Sprite;
        Assert.NotNull(inShop);
        Assert.Same(inShop, Picture(h, path));
        // A picture of its own: no other boost, no piece of the board.
        for (var other = BoostType.ExtraMoves; other < BoostType.None; other++)
            if (other != type && !(other is BoostType.ExtraMoves or BoostType.ExtraTime && type is BoostType.ExtraMoves or BoostType.ExtraTime))
                Assert.NotSame(inShop, Windows.BoostPicture(other));
        for (int c = 0; c < 6; c++) Assert.NotSame(GameSprites.Piece(c), inShop);
    }

    // The extra moves are a boost and the continue offer's purchase: the same picture in both, and the ring of the
    // rewarded video shows what it pays.
    [Theory]
    [InlineData(LIMIT.MOVES, BoostType.ExtraMoves)]
    [InlineData(LIMIT.TIME, BoostType.ExtraTime)]
    public void The_continue_offer_buys_more_moves_or_time_with_the_boosts_picture(LIMIT limit, BoostType boost)
    {
        using var h = TestGame.StartLevel(TestGame.Level(Target.SCORE, limit, 1, stars: "100000/200000/300000"));
        h.Host.RunUntil(() => h.LM.IsShown("PreFailed") || h.LM.gameStatus == GameState.Playing, 10);
        h.LM.gameStatus = GameState.PreFailed;
        h.Until(() => h.LM.IsShown("PreFailed"), 10, "continue offer");
        h.RunFor(0.5f);
        Assert.Same(Windows.BoostPicture(boost), Picture(h, "CanvasGlobal/PreFailed/Buy/Icon"));
    }

    [Theory]
    [InlineData(RewardedAdsType.GetGems, "Gem")]
    [InlineData(RewardedAdsType.GetLifes, "Heart")]
    public void The_rewarded_videos_ring_shows_what_it_pays(RewardedAdsType reward, string picture)
    {
        using var h = Fresh();
        Tap(h, "CanvasGlobal/MainMenu/Play");
        h.Until(() => h.World.Services.Adverts.RewardedLoaded, 10, "rewarded video loaded");
        h.RunFor(1);
        InitScript.Instance!.currentReward = reward;
        var window = reward == RewardedAdsType.GetLifes ? "LiveShop" : "GemsShop";
        h.LM.ShowWindow(window);
        h.RunFor(0.5f);
        Tap(h, $"CanvasGlobal/{window}/Image/Video");
        Assert.True(h.World.Find("CanvasAdverts/Rewarded")!.ActiveSelf);
        var expected = picture == "Heart" ? GameSprites.Heart : GameSprites.Gem;
        Assert.Same(expected, Picture(h, "CanvasAdverts/Rewarded/Image/Ring/Picture"));
    }

    // The pre-play menu's third boost is the colour bomb, and says so as the shop and the wheel do.
    [Theory]
    [InlineData(Strings.English)]
    [InlineData("de")]
    public void The_pre_play_colour_bomb_has_the_colour_bombs_name(string language)
    {
        using var h = Fresh(language: language);
        Assert.Equal(Windows.BoostName(BoostType.Colorful_bomb), Text(h, "CanvasGlobal/MenuPlay/Image/Boost3/Caption"));
        Assert.NotEqual(Windows.BoostName(BoostType.Bomb), Text(h, "CanvasGlobal/MenuPlay/Image/Boost3/Caption"));
    }

    // Both the continue offer and the failed menu tick the first star's score: one word for it in both.
    [Theory]
    [InlineData(Strings.English)]
    [InlineData("de")]
    public void The_goal_ticks_use_the_same_words_before_and_after_giving_up(string language)
    {
        using var h = Fresh(language: language);
        Assert.Equal(Text(h, "CanvasGlobal/MenuFailed/Image/TargetCaption2"), Text(h, "CanvasGlobal/PreFailed/Banner/Targets/Caption2"));
        Assert.Equal(Text(h, "CanvasGlobal/MenuFailed/Image/TargetCaption1"), Text(h, "CanvasGlobal/PreFailed/Banner/Targets/Caption1"));
    }
}
