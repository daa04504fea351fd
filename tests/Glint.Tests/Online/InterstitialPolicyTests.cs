using Glint.Game.Board;
using Glint.Game.Online;
using Glint.Game.Progress;
using Xunit;

namespace Glint.Tests.Online;

/// <summary>When the game shows an interstitial on the way back to the map: the remote policy and the run's counters.</summary>
public sealed class InterstitialPolicyTests
{
    /// <summary>
    /// The last array holds running totals, not a flag for each level: 0, 0, 1, 1, 1, 2 means an
    /// advert after the third and the sixth win.
    /// </summary>
    [Theory]
    // Every third win from level 1: after the 3rd, 6th and 9th.
    [InlineData("""{"Ad_LevelWin_Counter": 3}""", new[] { 1, 2, 3, 4, 5, 6, 7, 8, 9 }, new[] { 0, 0, 1, 1, 1, 2, 2, 2, 3 })]
    // From level 10 on: wins 8 and 9 count but show nothing; the first eligible level fires at once.
    [InlineData("""{"Ad_StartLevel": 10}""", new[] { 8, 9, 10, 11 }, new[] { 0, 0, 1, 2 })]
    // Adverts off: none at all.
    [InlineData("""{"AdsLive": false}""", new[] { 1, 2, 3 }, new[] { 0, 0, 0 })]
    // Without a configuration file the remote defaults apply: one after every win from level 1.
    [InlineData(null, new[] { 1, 2 }, new[] { 1, 2 })]
    public void Wins_show_interstitials_as_the_remote_policy_says(string? config, int[] levels, int[] shownAfterEach)
    {
        using var fx = new OnlineFixture(config);
        using var game = fx.Game();
        var shown = new List<int>();
        foreach (int level in levels)
        {
            game.WinAndReturn(level);
            // Returns false when nothing was shown, which is fine here. When there was an advert
            // it has to be closed before the next level, and the map cover must be gone in either
            // case.
            game.CloseInterstitial();
            Assert.False(game.LM.blankLoading!.ActiveSelf);
            shown.Add(game.Store.GetInt("ShowAdFrequency"));
        }
        Assert.Equal(shownAfterEach, shown);
    }

    [Fact]
    public void Failures_count_apart_from_wins()
    {
        using var fx = new OnlineFixture("""{"Ad_LevelFail_Counter": 2, "Ad_LevelWin_Counter": 2}""");
        using var game = fx.Game();
        game.FailAndReturn(1);
        game.WinAndReturn(1);
        // Two levels have ended and both thresholds are 2, yet nothing shows, because each counter
        // stands at only 1. The second failure then brings its own counter to 2, shows the advert
        // and resets that counter alone, giving (0, 1).
        Assert.Equal(0, game.Store.GetInt("ShowAdFrequency"));
        Assert.Equal((1, 1), (game.LM.adFailIncrement, game.LM.adWinIncrement));
        game.FailAndReturn(2);
        Assert.True(game.CloseInterstitial());
        Assert.Equal((0, 1), (game.LM.adFailIncrement, game.LM.adWinIncrement));
    }

    [Fact]
    public void A_win_while_offline_counts_but_shows_nothing_and_keeps_the_count()
    {
        using var fx = new OnlineFixture("""{"Ad_LevelWin_Counter": 2}""");
        using var game = fx.Game();
        game.WinAndReturn(1);
        game.World.Services.NetworkReachable = false;
        game.WinAndReturn(2);
        Assert.Null(game.Stage().Playing);
        // The threshold of 2 is reached offline, and the count is kept because no advert could be
        // shown. The next win online shows one although the count had already reached 2 before it,
        // so the policy cannot depend on hitting the threshold exactly.
        Assert.Equal(2, game.LM.adWinIncrement);
        Assert.False(game.LM.blankLoading!.ActiveSelf);
        game.World.Services.NetworkReachable = true;
        game.WinAndReturn(3);
        Assert.True(game.CloseInterstitial());
        Assert.Equal(0, game.LM.adWinIncrement);
        Assert.Equal(1, game.Store.GetInt("ShowAdFrequency"));
    }

    [Fact]
    public void The_map_cover_goes_at_once_when_no_interstitial_loaded_and_the_counter_still_resets()
    {
        using var fx = new OnlineFixture();
        using var game = fx.Game();
        // Set before the level starts, so that interstitial loads during it fail.
        game.House().Settings = game.House().Settings with { FailLoading = true };
        game.Play(1);
        game.LM.gameStatus = GameState.Win;
        game.Until(() => game.LM.IsShown("MenuComplete"), 5, "complete menu");
        // The steps of WinAndReturn are spelled out to look at the cover while the complete menu
        // is still open, and again one frame after going back. Unlike the offline case, the win
        // counter goes back to 0 although no advert appeared.
        game.RunFor(2);
        Assert.False(game.LM.blankLoading!.ActiveSelf);
        game.Host.Back();
        game.Frames(1);
        Assert.False(game.LM.blankLoading.ActiveSelf);
        Assert.Null(game.Stage().Playing);
        Assert.Equal(0, game.LM.adWinIncrement);
        Assert.Equal(0, game.Store.GetInt("ShowAdFrequency"));
    }

    [Fact]
    public void The_cover_stays_while_the_interstitial_is_up_and_its_close_button_comes_after_two_seconds()
    {
        using var fx = new OnlineFixture();
        using var game = fx.Game();
        game.WinAndReturn(1);
        var close = game.World.Find("CanvasAdverts/Interstitial/Close")!;
        Assert.NotNull(game.Stage().Playing);
        Assert.True(game.LM.blankLoading!.ActiveSelf);
        Assert.False(close.ActiveSelf);
        // After 1.5 seconds the button is still hidden; the further 0.6 takes the total to about
        // 2.1, just past the two seconds.
        game.RunFor(1.5f);
        Assert.False(close.ActiveSelf);
        // The back key does not close the card before its button is there, nor reach the map beneath.
        game.Host.Back();
        game.Frames(1);
        Assert.NotNull(game.Stage().Playing);
        Assert.Equal(GameState.Map, game.LM.gameStatus);
        game.RunFor(0.6f);
        Assert.True(close.ActiveSelf);
        Assert.True(game.LM.blankLoading.ActiveSelf);
        // The same key that was ignored earlier closes the card now that its button is there.
        game.Host.Back();
        game.Frames(2);
        Assert.False(game.LM.blankLoading.ActiveSelf);
        Assert.False(AdsManager.adShowned);
        Assert.Contains("user_property Ad_Frequency 1", GameAnalytics.Events);
    }

    [Theory]
    [InlineData(1, 60, "World 2", "Levels 31 - 60", "31")]
    [InlineData(30, 60, "World 2", "Levels 31 - 60", "31")]
    // Only levels that exist: a next world of 15 levels is promised as 15, past the last more are said to come.
    [InlineData(20, 45, "World 2", "Levels 31 - 45", "31")]
    [InlineData(45, 60, "More levels", "Levels past 60 are on their way", "?")]
    [InlineData(60, 60, "More levels", "Levels past 60 are on their way", "?")]
    public void The_card_previews_the_world_after_the_players_own(int unlocked, int shipped, string world, string levels, string firstStop)
    {
        using var fx = new OnlineFixture();
        // Stars on every level before it: the map opens the player's level and stands the marker there.
        var record = Glint.Platform.KeyValueStore.Open(Path.Combine(fx.Folder, Glint.Platform.KeyValueStore.FileName));
        for (int n = 1; n < unlocked; n++) record.SetInt(InitScript.GetLevelKey(n), 1);
        record.Save();
        using var game = fx.Game(levels: shipped);
        game.WinAndReturn(1);
        Assert.Equal(unlocked, game.Store.GetInt("CurrentUnlockedLevel"));
        string Text(string path) => game.World.Find("CanvasAdverts/Interstitial/" + path)!.GetComponent<Glint.Platform.UiText>()!.Text;
        Assert.Equal((world, levels, firstStop), (Text("Band/World"), Text("Band/Levels"), Text("Path/Stop1/Number")));
    }
}
