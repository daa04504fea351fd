/*
 * Follows a level from its last move to its outcome. The tests set the limit to 0 and call
 * CheckWinLose, which leads either to the win show, ending in Win with stars and best score
 * stored, or to PreFailed with its offer to continue. In the offer the banner comes in and stops,
 * and only then can the player buy, watch a video or give up. Tests of those choices therefore
 * wait for the banner's Speed to reach 0 first. Lives and gems are static in InitScript, so they
 * are set here before they are checked.
 */
using Glint.Game.Board;
using Glint.Game.Map;
using Glint.Game.Play;
using Glint.Game.Progress;
using Glint.Platform;
using Glint.Tests.Support;
using Xunit;
using static Glint.Tests.Support.TestGame;

namespace Glint.Tests.Play;

public sealed class EndSequenceTests
{
    // stored stars, stars reached, stored best score, score, expected stars, expected best
    [Theory]
    [InlineData(3, 2, 0, 900, 3, 900)]
    [InlineData(1, 2, 0, 900, 2, 900)]
    [InlineData(0, 1, 5000, 300, 1, 5000)]
    [InlineData(2, 3, 1000, 3000, 3, 3000)]
    public void The_win_show_gives_the_life_back_and_keeps_the_best_stars_and_score(int storedStars, int stars, int storedScore, int score, int expStars, int expScore)
    {
        // Thresholds out of reach: the show's own detonations add points but must not add stars here.
        using var h = StartLevel(Level(Target.SCORE, LIMIT.MOVES, 10, stars: "100/200000/300000"));
        // The level is number 1, hence the keys "Level.001.StarsCount" and "Score1" for its stored
        // results.
        var lm = h.LM;
        h.Store.SetInt("Level.001.StarsCount", storedStars);
        h.Store.SetInt("Score1", storedScore);
        // One life below the 4 expected later, so that the life handed back is visible.
        InitScript.lifes = 3;
        LevelManager.Score = score;
        lm.stars = stars;
        // With no moves left and a score above the first threshold of 100, the check below must
        // decide for a win.
        lm.Limit = 0;

        lm.CheckWinLose();

        Assert.Equal(GameState.PreWinAnimations, lm.gameStatus);
        // The life comes back as soon as the show begins, not when it ends.
        Assert.Equal(4, InitScript.lifes);
        Assert.True(h.World.Find("Canvas/CompleteLabel")!.ActiveSelf);
        // The label stays up while the remaining pieces go off, which takes a varying time; 90 is
        // only an upper bound for the wait.
        h.Until(() => h.World.Find("Canvas/PreCompleteBanner")!.ActiveSelf, 90, "completion banner");
        Assert.False(h.World.Find("Canvas/CompleteLabel")!.ActiveSelf);
        Assert.Equal(GameState.PreWinAnimations, lm.gameStatus);
        // The state stays PreWinAnimations under the banner as well, and results are read only
        // once Win is reached.
        h.Until(() => lm.gameStatus == GameState.Win, 5, "win");
        Assert.False(h.World.Find("Canvas/PreCompleteBanner")!.ActiveSelf);
        // Stars are kept at the higher of stored and reached: 3 stored against 2 reached stays 3,
        // while 1 against 2 becomes 2.
        Assert.Equal(expStars, h.Store.GetInt("Level.001.StarsCount"));
        // The show's detonations score too, and the stored best is the final score when it is higher.
        Assert.True(LevelManager.Score >= score);
        Assert.Equal(Math.Max(expScore, LevelManager.Score), h.Store.GetInt("Score1"));
        // In the third row 5000 is stored and play reaches 300, so the old best must survive even
        // with the show's extra points.
        if (expScore > score) Assert.Equal(expScore, h.Store.GetInt("Score1"));
        Assert.True(h.World.Find("CanvasGlobal/MenuComplete")!.ActiveSelf);
    }

    /// <summary>
    /// The banner's Animator is held with Speed 0 while the offer waits for the player, which makes
    /// Speed the signal the tests wait on.
    /// </summary>
    private static Animator Banner(GameHarness h) => h.World.Find("CanvasGlobal/PreFailed/Banner")!.GetComponent<Animator>()!;

    /// <summary>
    /// Brings a level to the continue offer: the score is still 0 against a first star of 100, so a
    /// limit of 0 loses. The caller owns the returned harness and disposes of it.
    /// </summary>
    private static GameHarness Failed(LIMIT limit, int gems)
    {
        var h = StartLevel(Level(Target.SCORE, limit, 10, stars: "100/200/300"));
        InitScript.Gems = gems;
        h.LM.Limit = 0;
        h.LM.CheckWinLose();
        Assert.Equal(GameState.PreFailed, h.LM.gameStatus);
        return h;
    }

    [Theory]
    [InlineData(LIMIT.MOVES, 20, "+5 moves", 5)]
    [InlineData(LIMIT.TIME, 12, "+30 seconds", 30)]
    public void Buying_a_continue_adds_moves_or_seconds_and_plays_on(LIMIT limit, int gems, string caption, int added)
    {
        // The timed row starts with exactly the price of 12 gems, which must be enough and leaves
        // 0.
        using var h = Failed(limit, gems);
        const string w = "CanvasGlobal/PreFailed";
        Assert.True(h.World.Find(w)!.ActiveSelf);
        Assert.Equal("12", h.World.Find(w + "/Buy/Price")!.GetComponent<UiText>()!.Text);
        Assert.Equal(caption, h.World.Find(w + "/Buy/Caption")!.GetComponent<UiText>()!.Text);
        var pictures = h.World.Find(w)!.GetComponent<Glint.Game.Play.PreFailed>()!.buyButtons;
        // Moves and seconds have different pictures, so the check of the icon below can tell them
        // apart.
        Assert.NotSame(pictures[0], pictures[1]);
        Assert.NotNull(pictures[limit == LIMIT.MOVES ? 0 : 1]);
        Assert.Same(pictures[limit == LIMIT.MOVES ? 0 : 1], h.World.Find(w + "/Buy/Icon")!.GetComponent<UiImage>()!.Sprite);
        Assert.False(h.World.Find(w + "/Video")!.ActiveSelf);

        h.Host.ClickButton(w + "/Buy");             // the banner is still coming in
        Assert.Equal(gems, InitScript.Gems);
        Assert.Equal(GameState.PreFailed, h.LM.gameStatus);

        h.Until(() => Banner(h).Speed == 0, 3, "banner stopped");
        h.RunFor(1f);
        Assert.True(h.World.Find(w)!.ActiveSelf);   // it waits for the player
        h.Host.ClickButton(w + "/Buy");

        // The payment shows both in the live count and in the store, so it would survive a
        // restart.
        Assert.Equal(gems - 12, InitScript.Gems);
        Assert.Equal(gems - 12, h.Store.GetInt("Gems"));
        Assert.Equal(added, h.LM.Limit);
        Assert.Equal(GameState.Playing, h.LM.gameStatus);
        h.Until(() => !h.World.Find(w)!.ActiveSelf, 3, "offer closed");
        // Checked again after the offer has closed, since closing it must not carry on into the
        // failed menu.
        Assert.Equal(GameState.Playing, h.LM.gameStatus);
        Assert.False(h.World.Find("CanvasGlobal/MenuFailed")!.ActiveSelf);
    }

    [Theory]
    [InlineData(LIMIT.MOVES, 5)]
    [InlineData(LIMIT.TIME, 30)]
    public void A_rewarded_video_from_the_offer_continues_the_level_without_a_reward_notice(LIMIT limit, int added)
    {
        // Without any gems the continue can come only from the video.
        using var h = Failed(limit, 0);
        var adverts = new FakeAdverts();
        // Installed before the banner stops, because that is when the offer decides whether to
        // show the video button.
        h.World.Services.Adverts = adverts;
        h.Until(() => Banner(h).Speed == 0, 3, "banner stopped");
        h.Host.ClickButton("CanvasGlobal/PreFailed/Video");
        // The kind of reward is noted when the video starts and decides what its end will give.
        Assert.Equal(RewardedAdsType.GetGoOn, InitScript.Instance!.currentReward);
        adverts.Finish(20);
        h.RunFor(0.2f);
        Assert.Equal(added, h.LM.Limit);
        Assert.Equal(GameState.Playing, h.LM.gameStatus);
        // The reward is the continue itself: no gems are added and no reward window opens.
        Assert.Equal(0, InitScript.Gems);
        Assert.False(h.World.Find("CanvasGlobal/Reward")!.ActiveSelf);
        h.Until(() => !h.World.Find("CanvasGlobal/PreFailed")!.ActiveSelf, 3, "offer closed");
        Assert.Equal(GameState.Playing, h.LM.gameStatus);
    }

    [Theory]
    [InlineData(LIMIT.MOVES)]
    [InlineData(LIMIT.TIME)]
    public void Too_few_gems_open_the_gem_shop_and_the_offer_stays(LIMIT limit)
    {
        // 11 gems, one short of the price of 12.
        using var h = Failed(limit, 11);
        h.Until(() => Banner(h).Speed == 0, 3, "banner stopped");
        h.Host.ClickButton("CanvasGlobal/PreFailed/Buy");
        Assert.True(h.World.Find("CanvasGlobal/GemsShop")!.ActiveSelf);
        // The map behind the shop must not scroll while the shop is open.
        Assert.False(MapCamera.Instance!.scrollEnabled);
        Assert.Equal(11, InitScript.Gems);
        Assert.Equal(0, h.LM.Limit);
        Assert.Equal(GameState.PreFailed, h.LM.gameStatus);
        // The banner is still held, so the offer remains usable once the shop is closed.
        Assert.Equal(0f, Banner(h).Speed);
    }

    [Fact]
    public void Giving_up_plays_the_banner_out_into_game_over_and_back_to_the_map()
    {
        using var h = Failed(LIMIT.MOVES, 50);
        h.Until(() => Banner(h).Speed == 0, 3, "banner stopped");
        // Cleared first, so the 1 below can come only from giving up.
        InitScript.gtom = 0;
        h.Host.ClickButton("CanvasGlobal/PreFailed/GiveUp");
        Assert.Equal(1, InitScript.gtom);
        // Giving up lets the banner play on to its end, and only that brings GameOver.
        h.Until(() => h.LM.gameStatus == GameState.GameOver, 3, "game over");
        // One more frame lets the windows follow the new state.
        h.Frames(1);
        Assert.False(h.World.Find("CanvasGlobal/PreFailed")!.ActiveSelf);
        Assert.True(h.World.Find("CanvasGlobal/MenuFailed")!.ActiveSelf);
        Assert.Equal(50, InitScript.Gems);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_video_button_shows_at_the_stop_only_with_a_rewarded_advert_loaded(bool loaded)
    {
        using var h = Failed(LIMIT.MOVES, 0);
        // Set while the banner is still moving; the button is hidden until the stop, whatever the
        // advert's state.
        h.World.Services.Adverts = new FakeAdverts { Loaded = loaded };
        var video = h.World.Find("CanvasGlobal/PreFailed/Video")!;
        Assert.False(video.ActiveSelf);
        h.Until(() => Banner(h).Speed == 0, 3, "banner stopped");
        Assert.Equal(loaded, video.ActiveSelf);
    }

    // Slots 1 and 2 done, slot 3 open: the banner counts the goal as met (only slots 1 and 2 are read).
    [Theory]
    [InlineData(new[] { 0, 0, 3 }, 500, true, true)]
    [InlineData(new[] { 0, 2, 0 }, 500, false, true)]
    [InlineData(new[] { 0, 0, 0 }, 50, true, false)]
    public void The_offer_marks_the_missing_conditions(int[] counts, int score, bool goal, bool scoreMet)
    {
        using var h = StartLevel(Level(Target.COLLECT, LIMIT.MOVES, 10, counts: "3/3/3", items: "1/2/3"));
        // The counts are what is still to be collected. In the first row 0, 0, 3 marks the goal as
        // met, while 0, 2, 0 leaves slot 2 open and marks it as missing.
        for (int i = 0; i < 3; i++) h.LM.ingrCountTarget[i] = counts[i];
        LevelManager.Score = score;
        h.LM.Limit = 0;
        // The score mark is independent of the goal: 500 passes the first star and 50 does not,
        // which gives the third row a met goal with a missing score.
        h.LM.CheckWinLose();
        Assert.Equal(GameState.PreFailed, h.LM.gameStatus);
        const string t = "CanvasGlobal/PreFailed/Banner/Targets/";
        Assert.Equal(goal, h.World.Find(t + "TargetCheck1")!.ActiveSelf);
        Assert.Equal(!goal, h.World.Find(t + "TargetUnCheck1")!.ActiveSelf);
        Assert.Equal(scoreMet, h.World.Find(t + "TargetCheck2")!.ActiveSelf);
        Assert.Equal(!scoreMet, h.World.Find(t + "TargetUnCheck2")!.ActiveSelf);
    }
}
