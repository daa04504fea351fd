/*
 * Checks the windows around a level: what each shows, and where its buttons lead. Most tests do
 * not play a level out; they load one, set the stars, score or counter it should have ended with,
 * and then set gameStatus to Win or GameOver, which opens the matching menu. That order matters,
 * because the menu takes its figures from those values. Buttons are pressed through Tap, mostly
 * after a short run of frames that gives the window time to open.
 */
using Glint.Game.Board;
using Glint.Game.Map;
using Glint.Game.Play;
using Glint.Game.Progress;
using Glint.Platform;
using Xunit;
using static Glint.Tests.Support.WindowDriver;

namespace Glint.Tests.States;

/// <summary>The level's own windows: the pre-play, complete, failed and last-chance menus and the first-level panel, driven by their buttons.</summary>
public sealed class ResultMenuTests
{
    // Stars stored for the level: that many marks, none for a level not won yet.
    [Theory]
    [InlineData(0)]
    [InlineData(2)]
    [InlineData(3)]
    public void The_pre_play_menu_shows_the_stars_won_so_far(int stored)
    {
        using var h = Fresh();
        // Stored before the map is opened, so the menu finds the level as an earlier game would
        // have left it.
        h.Store.SetInt(InitScript.GetLevelKey(1), stored);
        Tap(h, "CanvasGlobal/MainMenu/Play");
        h.TapMapLevel(1);
        // Counts the marks that are lit among Star1 to Star3; it does not check which ones they
        // are.
        var shown = Enumerable.Range(1, 3).Count(i => h.World.Find($"CanvasGlobal/MenuPlay/Image/Star{i}")!.ActiveSelf);
        Assert.Equal(stored, shown);
        // The map stays still under the menu, and the back key closes it.
        Assert.False(MapCamera.Instance!.scrollEnabled);
        Back(h);
        Assert.Empty(Shown(h));
    }

    [Fact]
    public void A_two_star_win_shows_its_stars_half_a_second_apart_and_counts_the_score_up()
    {
        using var h = Fresh();
        h.Store.SetInt("OpenLevel", 1);
        h.LM.LoadLevel();
        // Stars and score have to be in place before the state turns to Win, since that opens the
        // menu that shows them.
        h.LM.stars = 2;
        LevelManager.Score = 1234;
        // Clears what loading the level played, so the sounds read at the end belong to the win.
        h.World.Audio.ClearHistory();
        h.LM.gameStatus = GameState.Win;
        var star = Enumerable.Range(1, 3).Select(i => h.World.Find($"CanvasGlobal/MenuComplete/Image/Star{i}")!).ToArray();
        var score = h.World.Find("CanvasGlobal/MenuComplete/Image/Score")!.GetComponent<UiText>()!;
        Assert.All(star, s => Assert.False(s.ActiveSelf));

        var texts = new List<string>();
        int star1 = -1, star2 = -1;
        // 120 frames are two seconds, enough for both stars and the whole count.
        for (int f = 0; f < 120; f++)
        {
            h.Frames(1);
            // Keeps each new text once. The score climbs in steps of 500 and the last step stops
            // at the score itself: 0, 500, 1000, then 1234 and not 1500.
            if (texts.Count == 0 || texts[^1] != score.Text) texts.Add(score.Text);
            // Notes the first frame in which each star is seen; -1 means not yet. A second star
            // that never came would make the difference below negative and fail the range.
            if (star1 < 0 && star[0].ActiveSelf) star1 = f;
            if (star2 < 0 && star[1].ActiveSelf) star2 = f;
        }
        Assert.Equal(new[] { "0", "500", "1000", "1234" }, texts);
        // Half a second is 30 frames at 60 a second, with one frame of play on either side.
        Assert.InRange(star2 - star1, 29, 31);
        Assert.False(star[2].ActiveSelf);
        var sounds = h.World.Audio.History.Where(n => n.StartsWith("star", StringComparison.Ordinal)).ToList();
        Assert.Equal(new[] { SoundBase.Instance!.star[0].Name, SoundBase.Instance.star[1].Name }, sounds);
        // Signed out, and offline too, the result can be shared: a picture and a line on the clipboard.
        Assert.True(h.World.Find("CanvasGlobal/MenuComplete/Image/Share")!.ActiveSelf);
    }

    // The failed menu ticks what was reached: the goal (slot 1) and the first star's score (slot 2).
    [Theory]
    [InlineData(5, false, false)]
    [InlineData(15, true, true)]
    public void The_failed_menu_ticks_what_was_reached(int score, bool goal, bool firstStar)
    {
        using var h = Fresh();
        h.Store.SetInt("OpenLevel", 1);
        h.LM.LoadLevel();
        // The goal and the first star of this level both lie above 5 and no higher than 15, so the
        // two rows give neither tick or both.
        LevelManager.Score = score;
        h.LM.gameStatus = GameState.GameOver;
        h.RunFor(0.5f);
        bool Shows(string n) => h.World.Find("CanvasGlobal/MenuFailed/Image/" + n)!.ActiveSelf;
        // Each slot has a ticked and an unticked picture, and exactly one of the two may show.
        Assert.Equal(goal, Shows("TargetCheck1"));
        Assert.Equal(!goal, Shows("TargetUnCheck1"));
        Assert.Equal(firstStar, Shows("TargetCheck2"));
        Assert.Equal(!firstStar, Shows("TargetUnCheck2"));
    }

    // The rating request comes on the fifth win, once the player is online and has never opened the store page.
    [Theory]
    [InlineData(4, true, 0, true)]
    [InlineData(3, true, 0, false)]
    [InlineData(4, false, 0, false)]
    [InlineData(4, true, 1, false)]
    public void Closing_the_complete_menu_asks_for_a_rating_on_the_fifth_win(int wonBefore, bool online, int opened, bool asked)
    {
        using var h = Fresh();
        h.World.Services.NetworkReachable = online;
        h.Store.SetInt("RateUsOpened", opened);
        h.Store.SetInt("OpenLevel", 1);
        h.LM.LoadLevel();
        // Set before the win, which adds one to it: 4 makes this the fifth win and 3 the fourth.
        InitScript.rateUsCounter = wonBefore;
        h.LM.gameStatus = GameState.Win;
        h.RunFor(0.5f);
        Tap(h, "CanvasGlobal/MenuComplete/Image/Map");
        Assert.Equal(GameState.Map, h.LM.gameStatus);
        Assert.Equal(asked, h.LM.IsShown("RateUsMenu"));
        // Asking starts the count again at 0. Otherwise it goes on, so an offline fifth win leaves
        // 5.
        Assert.Equal(asked ? 0 : wonBefore + 1, InitScript.rateUsCounter);
        Assert.Equal(!asked, MapCamera.Instance!.scrollEnabled);
        // The rest presses the Rate button, which is there just in the row that asks.
        if (!asked) return;
        h.RunFor(0.4f);
        Tap(h, "CanvasGlobal/RateUsMenu/Image/Rate");
        // The same record that keeps the request away in the last row, so a player who has pressed
        // Rate is not asked again.
        Assert.Equal(1, h.Store.GetInt("RateUsOpened"));
        Assert.False(h.LM.IsShown("RateUsMenu"));
    }

    [Fact]
    public void A_new_player_meets_the_first_level_panel_once_and_plays_on_from_it()
    {
        using var h = Fresh(tutorial: true);
        Tap(h, "CanvasGlobal/MainMenu/Play");
        h.TapMapLevel(1);
        h.RunFor(0.4f);
        Tap(h, "CanvasGlobal/MenuPlay/Image/Play");
        // The panel appears first and the state turns to Pause after it, so the two are waited for
        // in turn.
        h.Until(() => h.LM.IsShown("TutorialGame"), 5, "first-level panel");
        h.Until(() => h.LM.gameStatus == GameState.Pause, 5, "paused under the panel");
        // This mark in the store is what keeps the panel away from the second level start below.
        Assert.Equal(1, h.Store.GetInt("tutorialon"));
        Tap(h, "CanvasGlobal/TutorialGame/Image/Play");
        Assert.Equal(GameState.Playing, h.LM.gameStatus);
        Assert.False(h.LM.IsShown("TutorialGame"));
        Assert.Equal(1f, h.World.Time.TimeScale);

        h.Play(1);
        // One second for a panel that comes up late; play must go on without one.
        h.RunFor(1f);
        Assert.False(h.LM.IsShown("TutorialGame"));
        Assert.Equal(GameState.Playing, h.LM.gameStatus);
    }

    [Fact]
    public void The_pause_button_outside_play_only_clicks()
    {
        using var h = Fresh();
        h.World.Audio.ClearHistory();
        // Calls the button's handler directly, in a game that is still at the main menu, where
        // there is no level to pause.
        h.World.Find("Canvas")!.GetComponent<GUIEvents>()!.Pause();
        Assert.False(h.LM.IsShown("MenuPause"));
        Assert.Equal(new[] { SoundBase.Instance!.click.Name }, h.World.Audio.History);
    }

    // The second continue offer: 12 gems buy it, fewer open the gem shop; closing it ends the level with the banner.
    [Theory]
    [InlineData(20, "Play")]
    [InlineData(5, "Play")]
    [InlineData(20, "Close")]
    public void The_last_chance_offer_sells_for_twelve_gems_or_ends_in_the_game_over_banner(int gems, string button)
    {
        using var h = Fresh();
        h.Play(1);
        InitScript.Gems = gems;
        // Opens the offer by hand over a running level, so no level has to be lost first.
        h.LM.ShowWindow("MenuPreGameOver");
        h.RunFor(0.4f);
        h.World.Audio.ClearHistory();
        Tap(h, "CanvasGlobal/MenuPreGameOver/Image/" + button);
        if (button == "Close")
        {
            // The banner comes at once, while the state turns to GameOver and the failed menu
            // opens after it has gone.
            Assert.True(h.World.Find("Canvas/MenuGameOver")!.ActiveSelf);
            Assert.Contains(SoundBase.Instance!.gameOver[1].Name, h.World.Audio.History);
            h.Until(() => h.LM.gameStatus == GameState.GameOver, 5, "game over after the banner");
            Assert.True(h.LM.IsShown("MenuFailed"));
            Assert.False(h.World.Find("Canvas/MenuGameOver")!.ActiveSelf);
        }
        else if (gems >= 12)
        {
            // 20 gems leave 8. The offer closes, and the level waits in WaitAfterClose before play
            // goes on.
            Assert.Equal(gems - 12, InitScript.Gems);
            Assert.Equal(GameState.WaitAfterClose, h.LM.gameStatus);
            Assert.False(h.LM.IsShown("MenuPreGameOver"));
        }
        else
        {
            // With 5 gems nothing is taken. The gem shop opens over the offer, which stays up so
            // that the player can still accept it afterwards.
            Assert.Equal(gems, InitScript.Gems);
            Assert.True(h.LM.IsShown("GemsShop"));
            Assert.True(h.LM.IsShown("MenuPreGameOver"));
        }
    }
}
