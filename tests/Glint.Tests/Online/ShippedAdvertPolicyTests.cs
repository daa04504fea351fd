using Glint.Game.Board;
using Glint.Game.Progress;
using Xunit;

namespace Glint.Tests.Online;

/// <summary>
/// The interstitial policy the game ships in its settings: a new player meets none before level 10, then at most
/// one every third won level, none after a failed level of the first 20, and none over the pin's walk.
/// </summary>
public sealed class ShippedAdvertPolicyTests
{
    // A road of levels: "W12" wins level 12, "F3" fails level 3.
    [Theory]
    // Wins from level 1: levels 1 to 9 count but show nothing, level 10 shows the first, then every third win.
    [InlineData(null, "W1 W2 W3 W4 W5 W6 W7 W8 W9 W10 W11 W12 W13 W14 W15 W16", "0 0 0 0 0 0 0 0 0 1 1 1 2 2 2 3")]
    // Failing (or leaving) a level of the first 20 never brings one, however often.
    [InlineData(null, "F1 F1 F1 F5 F9 F10 F12 F15 F19 F20 F20 F20", "0 0 0 0 0 0 0 0 0 0 0 0")]
    // From level 21 a failed level may: the fails before it counted, so the first eligible one shows at once.
    [InlineData(null, "F3 F20 F21 F21 F22 F23", "0 0 1 1 1 2")]
    // Wins and fails count apart, and only this run's: the third win of the run shows, fails between them count for nothing.
    [InlineData(null, "W10 F11 W11 F11 W12 W13", "0 0 0 0 1 1")]
    // The player's own remote-config.json still overrides the shipped values, key by key.
    [InlineData("""{"Ad_LevelWin_Counter": 1, "Ad_StartLevel": 1}""", "W1 W2 F3 W3", "1 2 2 3")]
    [InlineData("""{"Ad_FailStartLevel": 1, "Ad_LevelFail_Counter": 1, "Ad_StartLevel": 1}""", "F1 F2 W3", "1 2 2")]
    [InlineData("""{"AdsLive": false}""", "W10 W11 W12 W13 F21", "0 0 0 0 0")]
    public void The_shipped_policy_spares_a_new_player(string? ownConfig, string road, string shownAfterEach)
    {
        using var fx = new OnlineFixture(ownConfig);
        using var game = fx.Game(levels: 25, shippedSettings: true);
        var shown = new List<string>();
        foreach (var step in road.Split(' '))
        {
            int level = int.Parse(step[1..]);
            if (step[0] == 'W') game.WinAndReturn(level);
            else game.FailAndReturn(level);
            game.CloseInterstitial();
            Assert.False(game.LM.blankLoading!.ActiveSelf);
            shown.Add(game.Store.GetInt("ShowAdFrequency").ToString());
        }
        Assert.Equal(shownAfterEach, string.Join(' ', shown));
    }

    [Theory]
    // One level opened: the pin walks one step; three: three steps. The advert comes only once it stands still.
    [InlineData(10, 1)]
    [InlineData(12, 3)]
    public void The_interstitial_waits_for_the_pins_walk_to_the_level_just_opened(int won, int steps)
    {
        // An advert after every win, so the one after this win is due.
        using var fx = new OnlineFixture("""{"Ad_LevelWin_Counter": 1}""");
        var record = Glint.Platform.KeyValueStore.Open(Path.Combine(fx.Folder, Glint.Platform.KeyValueStore.FileName));
        int from = won - steps + 1;
        for (int n = 1; n < from; n++) record.SetInt(InitScript.GetLevelKey(n), 1);
        record.Save();
        using var game = fx.Game(levels: 25);
        game.Play(won);
        // The won levels up to this one get their star, as the win show stores it: the next level opens.
        for (int n = from; n <= won; n++) game.Store.SetInt(InitScript.GetLevelKey(n), 1);
        game.LM.gameStatus = GameState.Win;
        game.Until(() => game.LM.IsShown("MenuComplete"), 5, "complete menu");
        game.Host.Back();
        game.Frames(1);

        Assert.True(game.Map.IsWalking);
        int walkFrames = 0;
        while (game.Map.IsWalking)
        {
            Assert.Null(game.Stage().Playing);
            Assert.True(game.LM.blankLoading!.ActiveSelf);
            game.Frames(1);
            Assert.True(++walkFrames < 60 * 20, "the walk never ended");
        }
        Assert.Equal(won + 1, game.Map.CharacterLevel!.Number);
        game.Until(() => game.Stage().Playing != null, 2, "interstitial after the walk");
        Assert.True(game.CloseInterstitial());
        Assert.Equal(1, game.Store.GetInt("ShowAdFrequency"));
        Assert.False(game.LM.blankLoading!.ActiveSelf);
    }
}
