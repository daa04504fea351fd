/*
 * Plays rewarded and interstitial house adverts in a harnessed game and checks payment, windows,
 * counters and log lines. The payment tests go through Watch, which opens the gem shop, starts the
 * video, optionally closes it and returns the amounts raised by RewardEarned. The others start an
 * advert through its button script or the continue offer, then step game time and look at the
 * stage. A video must be loaded before its button is pressed, so the tests wait for RewardedLoaded
 * first, except where the load is meant to fail.
 */
using Glint.Game.Board;
using Glint.Game.Online;
using Glint.Game.Progress;
using Xunit;

namespace Glint.Tests.Online;

/// <summary>The rewarded house video: what it pays, when it pays nothing, and what follows it.</summary>
public sealed class RewardedVideoTests
{
    private const string Close = "CanvasAdverts/Rewarded/Image/Close";

    /// <summary>Presses the gem shop's video button over the map, closes the video after some seconds (or lets it run) and waits.</summary>
    private static List<double> Watch(Tests.Support.GameHarness game, double amount, float closeAfter, bool backKey = false)
    {
        // Filled by the event handler while the game runs, so it records how often a reward was
        // raised as well as how much; an unpaid video leaves it empty.
        var paid = new List<double>();
        game.World.Services.RewardEarned += paid.Add;
        game.House().Settings = game.House().Settings with { RewardAmount = amount };
        Glint.Game.Scenes.GlintGameShortcuts.ShowMapWithoutWindows();
        game.Until(() => game.World.Services.Adverts.RewardedLoaded, 5, "rewarded video loaded");
        // A load started less than a second ago blocks the next one; a player is never that quick.
        game.RunFor(1);
        game.LM.ShowWindow("GemsShop");
        game.Frames(2);
        game.Host.ClickButton("CanvasGlobal/GemsShop/Image/Video");
        game.Frames(1);
        Assert.True(game.World.Find("CanvasAdverts/Rewarded")!.ActiveSelf);
        // Zero means nobody closes the video, so it runs its full countdown.
        if (closeAfter > 0)
        {
            game.RunFor(closeAfter);
            if (backKey) game.Host.Back();
            else game.Host.ClickButton(Close);
        }
        // Longer than the five-second countdown, so an untouched video finishes and its follow-up
        // windows settle before the caller asserts.
        game.RunFor(6.5f);
        return paid;
    }

    /// <summary>
    /// The fraction is dropped, not rounded: a configured 2.9 pays 2.0, where rounding would give
    /// 3.
    /// </summary>
    [Theory]
    [InlineData(20.0, 20.0)]
    [InlineData(2.9, 2.0)]
    public void A_video_watched_to_the_end_pays_the_amount_truncated(double configured, double expected)
    {
        using var fx = new OnlineFixture();
        using var game = fx.Game();
        int gems = InitScript.Gems;
        var paid = Watch(game, configured, 0);
        // Comparing the whole list also catches a reward raised twice.
        Assert.Equal(new[] { expected }, paid);
        Assert.Equal(gems + (int)expected, InitScript.Gems);
        // The reward window takes the place of the shop the video was started from.
        Assert.True(game.LM.IsShown("Reward"));
        Assert.False(game.LM.IsShown("GemsShop"));
        Assert.False(game.World.Find("CanvasAdverts/Rewarded")!.ActiveSelf);
        Assert.Equal(1, game.Store.GetInt("AD_FREQUENCY"));
        Assert.True(fx.Logged("HandleRewardedAdOpening event received"));
        Assert.True(fx.Logged("HandleRewardedAdClosed event received"));
        // The next video was loaded while this one played.
        Assert.True(game.World.Services.Adverts.RewardedLoaded);
    }

    /// <summary>
    /// The boundary is the five-second countdown: closing at 4.9 seconds pays nothing, closing at
    /// 5.2 pays the full 20, and the back key follows the same rule as the close button.
    /// </summary>
    [Theory]
    [InlineData(0.5f, false, 0)]
    [InlineData(4.9f, false, 0)]
    [InlineData(2f, true, 0)]
    // Closed in the moment after the countdown ran out: earned all the same.
    [InlineData(5.2f, false, 20)]
    [InlineData(5.2f, true, 20)]
    public void A_closed_video_pays_only_when_its_countdown_had_run_out(float closeAfter, bool backKey, int pays)
    {
        using var fx = new OnlineFixture();
        using var game = fx.Game();
        int gems = InitScript.Gems;
        var paid = Watch(game, 20, closeAfter, backKey);
        // An unpaid video must raise no event at all; a reward of zero would fail here too.
        Assert.Equal(pays == 0 ? Array.Empty<double>() : new double[] { pays }, paid);
        Assert.Equal(gems + pays, InitScript.Gems);
        // Without a reward the player is back in the gem shop; with one, the shop has closed.
        Assert.Equal(pays == 0, game.LM.IsShown("GemsShop"));
        // The counter goes up by one whether or not the video paid.
        Assert.Equal(1, game.Store.GetInt("AD_FREQUENCY"));
        Assert.False(game.World.Find("CanvasAdverts/Rewarded")!.ActiveSelf);
        Assert.Null(game.Stage().Playing);
    }

    [Fact]
    public void The_countdown_runs_the_ring_from_five_and_lights_it_as_it_goes()
    {
        using var fx = new OnlineFixture();
        using var game = fx.Game();
        game.Until(() => game.World.Services.Adverts.RewardedLoaded, 5, "rewarded video loaded");
        ShowRewardedVideoScript1.ShowRewardedVideoButtonClicked();
        game.Frames(1);
        var count = game.World.Find("CanvasAdverts/Rewarded/Image/Ring/Count")!.GetComponent<Glint.Platform.UiText>()!;
        Assert.Equal("5", count.Text);
        game.RunFor(2.5f);
        // After 2.5 of the 5 seconds, 2.5 remain and the ring shows 3: a started second counts as
        // whole.
        Assert.Equal("3", count.Text);
        int lit = 0;
        for (int i = 0; i < Glint.Game.Scenes.HouseAdverts.RingDots; i++)
            if (game.World.Find($"CanvasAdverts/Rewarded/Image/Ring/Dot{i}")!.GetComponent<Glint.Platform.UiImage>()!.Color == Glint.Game.Art.Theme.Gold) lit++;
        // Half the countdown has passed, so half the dots are gold.
        Assert.Equal(Glint.Game.Scenes.HouseAdverts.RingDots / 2, lit);
    }

    [Fact]
    public void A_video_from_the_continue_offer_plays_on_with_the_extra_moves()
    {
        using var fx = new OnlineFixture();
        using var game = fx.Game();
        game.Play(1);
        game.RunFor(1.5f);
        // With no moves left, the positive limit checked at the end can come only from the video.
        game.LM.Limit = 0;
        game.LM.gameStatus = GameState.PreFailed;
        game.Until(() => game.World.Find("CanvasGlobal/PreFailed/Video")!.ActiveSelf, 5, "video button of the offer");
        game.Host.ClickButton("CanvasGlobal/PreFailed/Video");
        game.RunFor(6.5f);
        Assert.Equal(GameState.Playing, game.LM.gameStatus);
        Assert.True(game.LM.Limit > 0);
        // From the continue offer the reward is the extra moves, so play resumes without the
        // reward window that the gem shop route opens.
        Assert.False(game.LM.IsShown("Reward"));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_house_advert_on_screen_allocates_nothing_between_its_seconds(bool rewarded)
    {
        using var fx = new OnlineFixture();
        using var game = fx.Game();
        ShowInterstitialScript1.LoadInterstitialButtonClicked();
        // Both adverts are awaited whichever one is shown, so a load still running does not
        // disturb the measurement.
        game.Until(() => game.World.Services.Adverts.RewardedLoaded && AdsManager.Instance!.INT_LevelWin.IsInitLoaded(), 5, "adverts loaded");
        game.RunFor(1);
        if (rewarded) ShowRewardedVideoScript1.ShowRewardedVideoButtonClicked();
        else ShowInterstitialScript1.ShowInterstitialButtonClicked();
        // Stops just past a second boundary. The 0.8 seconds measured next run from about 1.1 to
        // 1.9, inside one countdown second, so no change of the displayed number falls into them.
        game.RunFor(1.1f);
        Assert.NotNull(game.Stage().Playing);
        // This counter covers the current thread only, so allocations on background threads do not
        // count.
        long before = GC.GetAllocatedBytesForCurrentThread();
        game.RunFor(0.8f);
        // The second reading is taken while the arguments are evaluated, before the assertion
        // itself can allocate.
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    [Fact]
    public void Offline_the_video_button_says_so_and_shows_nothing()
    {
        using var fx = new OnlineFixture();
        using var game = fx.Game();
        // The video is ready before the network goes, so the refusal comes from the missing
        // connection and not from a missing video.
        game.Until(() => game.World.Services.Adverts.RewardedLoaded, 5, "rewarded video loaded");
        game.World.Services.NetworkReachable = false;
        ShowRewardedVideoScript1.ShowRewardedVideoButtonClicked();
        game.Frames(2);
        var dialog = game.World.Services.Dialogs.History[^1];
        Assert.Equal(("Network", "No Internet Access"), (dialog.Title, dialog.Message));
        Assert.Null(game.Stage().Playing);
    }

    [Fact]
    public void A_video_that_fails_to_load_is_logged_never_shown_and_not_retried_by_itself()
    {
        using var fx = new OnlineFixture();
        using var game = fx.Game();
        // The first video may already be loading; start again as a new run would, with loading set to fail.
        game.House().Settings = game.House().Settings with { FailLoading = true };
        var ads = AdsManager.Instance!;
        // Drops whatever the first load produced, so RewardedLoaded reflects the failing load
        // below.
        ads.rewardedAd = null;
        // Waits out the second during which an earlier load blocks the next one; without it the
        // call below might start nothing.
        game.RunFor(1.1f);
        ads.CreateAndLoadRewardedAd();
        game.RunFor(3);
        Assert.True(fx.Logged("HandleRewardedAdFailedToLoad event received with message: "));
        Assert.False(game.World.Services.Adverts.RewardedLoaded);
        // The baseline for the last assertion: neither the button press nor the three seconds
        // after it may add another failure line.
        int loads = fx.LogLines.Count(l => l.StartsWith("HandleRewardedAdFailedToLoad", StringComparison.Ordinal));
        ShowRewardedVideoScript1.ShowRewardedVideoButtonClicked();
        game.RunFor(3);
        Assert.Null(game.Stage().Playing);
        Assert.Equal(loads, fx.LogLines.Count(l => l.StartsWith("HandleRewardedAdFailedToLoad", StringComparison.Ordinal)));
    }
}
