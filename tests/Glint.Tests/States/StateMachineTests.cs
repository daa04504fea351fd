/*
 * Drives the game's state machine by assigning LM.gameStatus and checks what each entry does to
 * windows, music, time scale, stored values, counters and analytics. Assigning a state runs its
 * entry actions at once, even when the state is already current, so many checks need no frame;
 * others run frames first, because the key is handled or a window finishes opening there. A level
 * must be supplied with WithLevel and chosen before it is prepared or loaded. LevelManager's
 * events, the score and the rating counter are static, so handlers are taken off again in finally
 * blocks. The pause button has a small class of its own at the end.
 */
using Glint.Game.Board;
using Glint.Game.Map;
using Glint.Game.Online;
using Glint.Game.Play;
using Glint.Game.Progress;
using Glint.Platform;
using Glint.Tests.Support;
using Xunit;

namespace Glint.Tests.States;

public sealed class StateMachineTests
{
    /// <summary>
    /// The three rows of four cells match SIZE 4/3. Preparing this board is expected to give a
    /// TargetBlocks of 4, so a change to the cells can change that number too.
    /// </summary>
    private const string SmallLevel = "MODE 3\nSIZE 4/3\nLIMIT 0/20\nCOLOR LIMIT 5\nSTARS 1500/3000/4500\n10 10 10 10\n00 20 20 00\n14 50 10 13\n";

    [Fact]
    public void The_game_starts_in_the_main_menu_with_the_menu_music()
    {
        using var game = new GameHarness();
        Assert.Equal(GameState.MainMenu, game.LM.gameStatus);
        Assert.True(game.LM.IsShown("MainMenu"));
        Assert.Equal("music0", game.World.Audio.MusicPlaying);
        // The click is followed by one frame before the state is read.
        game.Host.ClickButton("CanvasGlobal/MainMenu/Play");
        game.Frames(1);
        Assert.Equal(GameState.Map, game.LM.gameStatus);
        Assert.True(game.LM.LevelsMap.ActiveSelf);
        Assert.False(game.LM.Level.ActiveSelf);
    }

    [Fact]
    public void Entering_the_map_twice_runs_its_entry_actions_twice()
    {
        using var game = new GameHarness();
        int maps = 0;
        GameStateEvents onMap = () => maps++;
        // The event is static and would keep the handler beyond this test, hence the finally that
        // removes it even when an assertion fails.
        LevelManager.OnMapState += onMap;
        try
        {
            // Each entry to the map uses up adType: WIN raises adWinIncrement, FAIL raises
            // adFailIncrement, and the field falls back to NONE. It is therefore set anew before
            // the second entry, which assigns the state the game is already in.
            game.LM.adType = AD_TYPE.WIN;
            game.LM.gameStatus = GameState.Map;
            game.LM.adType = AD_TYPE.FAIL;
            game.LM.gameStatus = GameState.Map;
            Assert.Equal(2, maps);
            Assert.Equal(1, game.LM.adWinIncrement);
            Assert.Equal(1, game.LM.adFailIncrement);
            Assert.Equal(AD_TYPE.NONE, game.LM.adType);
        }
        finally { LevelManager.OnMapState -= onMap; }
    }

    [Fact]
    public void Preparing_a_level_reads_it_counts_tiles_and_shows_the_goal_panel()
    {
        using var game = new GameHarness().WithLevel(1, SmallLevel);
        int entered = 0, loaded = 0;
        GameStateEvents onEnter = () => entered++, onLoaded = () => loaded++;
        LevelManager.OnEnterGame += onEnter;
        LevelManager.OnLevelLoaded += onLoaded;
        try
        {
            // Level 0 is asked for on purpose: preparing has to turn it into level 1, the one
            // supplied above.
            game.Store.SetInt("OpenLevel", 0); game.LM.ChooseLevel(0);
            // Leftovers of an earlier game. Both the score and the ingredient target must be back
            // at 0 after preparing, or they would count towards the new level.
            LevelManager.Score = 999;
            game.LM.ingrCountTarget[2] = 7;
            game.LM.gameStatus = GameState.PrepareGame;
            Assert.Equal(1, game.LM.currentLevel);
            Assert.Equal(0, LevelManager.Score);
            Assert.Equal(0, game.LM.ingrCountTarget[2]);
            Assert.Equal(4, game.LM.TargetBlocks);
            Assert.Equal("music1", game.World.Audio.MusicPlaying);
            Assert.True(game.World.Find("Canvas/PrePlay")!.ActiveSelf);
            // Entering is counted exactly, while loading is only asked to have happened at least
            // once by the time the panel has opened.
            Assert.Equal(1, entered);
            Assert.Equal(6.1f, game.World.MainCamera!.OrthographicSize);
            // The goal panel's opening ends in WaitForPopup, which builds the level.
            game.Until(() => game.LM.gameStatus == GameState.WaitForPopup, 5, "goal panel opened");
            Assert.True(loaded >= 1);
            Assert.False(game.World.Find("Canvas/PrePlay")!.ActiveSelf);
        }
        finally
        {
            LevelManager.OnEnterGame -= onEnter;
            LevelManager.OnLevelLoaded -= onLoaded;
        }
    }

    /// <summary>
    /// The rows are a cell that is no number, an empty file, headers without any cells, a limit of
    /// 0/0, and a board of a single cell.
    /// </summary>
    [Theory]
    [InlineData("SIZE 2/2\nMODE 1\n10 1x\n")]
    [InlineData("")]
    [InlineData("SIZE 3/3\nCOLOR LIMIT 7\n")]
    [InlineData("SIZE 3/3\nCOLOR LIMIT 4\nLIMIT 0/0\n")]
    [InlineData("SIZE 1/1\nCOLOR LIMIT 4\n10\n")]
    public void A_bad_level_file_returns_to_the_map_with_a_message_and_keeps_the_record(string file)
    {
        using var game = new GameHarness().WithLevel(5, file);
        game.Store.SetInt("OpenLevel", 5); game.LM.ChooseLevel(5);
        int lives = game.Store.GetInt("Lifes");
        // A copy of the whole record before the attempt. Comparing all keys afterwards catches a
        // lost life or a stray write that checks on single keys would miss.
        var keys = game.Store.Keys.ToDictionary(k => k, k => game.Store.GetInt(k));
        game.LM.gameStatus = GameState.PrepareGame;
        // The refusal happens inside the assignment: the state is already Map again before any
        // frame has run.
        Assert.Equal(GameState.Map, game.LM.gameStatus);
        var dialog = Assert.Single(game.World.Services.Dialogs.History);
        Assert.Equal("Level 5 could not be loaded", dialog.Message);
        Assert.Equal(lives, game.Store.GetInt("Lifes"));
        // Back on the map, the highest open level is written down and the seven-day offer starts; nothing else changes.
        keys["CurrentUnlockedLevel"] = 1;
        var after = game.Store.Keys.Where(k => k is not ("OnDataStart" or "OfferStartDay")).ToDictionary(k => k, k => game.Store.GetInt(k));
        Assert.Equal(keys, after);
        // The message is in the history at once, but its window is looked for only after two
        // frames.
        game.Frames(2);
        Assert.True(game.World.Find("CanvasGlobal/Dialog/Image")!.ActiveInHierarchy);
    }

    // From the map or from the main menu, the hook goes straight to the level and resets itself.
    [Theory]
    [InlineData(GameState.Map)]
    [InlineData(GameState.MainMenu)]
    public void The_test_hook_goes_straight_to_the_level_and_resets_itself(GameState from)
    {
        using var game = new GameHarness().WithLevel(1, SmallLevel);
        // Any state assigned after this reads the hook. With it at 1 the assignment below ends in
        // PrepareGame instead of the state given, and the stored value is 0 again, so the next
        // entry behaves normally.
        game.Store.SetInt("OpenLevelTest", 1);
        game.LM.gameStatus = from;
        Assert.Equal(0, game.Store.GetInt("OpenLevelTest"));
        Assert.Equal(GameState.PrepareGame, game.LM.gameStatus);
        Assert.True(game.World.Find("Canvas/PrePlay")!.ActiveSelf);
    }

    [Fact]
    public void Win_and_game_over_report_the_result_once_per_load()
    {
        using var game = new GameHarness().WithLevel(1, SmallLevel);
        game.Store.SetInt("OpenLevel", 1); game.LM.ChooseLevel(1);
        // A load opens a new round of reporting, which is what the counts below are measured
        // against.
        game.LM.LoadLevel();
        int wins = 0;
        GameStateEvents onWin = () => wins++;
        LevelManager.OnWin += onWin;
        try
        {
            game.LM.gameStatus = GameState.Win;
            // The second Win still raises the event, so wins reaches 2, but the rating counter and
            // the level_end event stay at 1 because this load has reported its result already.
            game.LM.gameStatus = GameState.Win;
            Assert.Equal(2, wins);
            Assert.Equal(1, InitScript.rateUsCounter);
            Assert.Equal(1, GameAnalytics.Events.Count(e => e.StartsWith("level_end")));
            Assert.Equal(AD_TYPE.WIN, game.LM.adType);
            Assert.True(game.LM.IsShown("MenuComplete"));
            // The load was already reported as won, so a game over after it adds no level_failed
            // event. Only after the next LoadLevel does the same state report one.
            game.LM.gameStatus = GameState.GameOver;
            Assert.Equal(0, GameAnalytics.Events.Count(e => e.StartsWith("level_failed")));
            game.LM.LoadLevel();
            game.LM.gameStatus = GameState.GameOver;
            Assert.Equal(1, GameAnalytics.Events.Count(e => e.StartsWith("level_failed")));
        }
        finally { LevelManager.OnWin -= onWin; }
    }

    [Fact]
    public void Pause_freezes_game_time_and_playing_restores_it()
    {
        using var game = new GameHarness();
        game.LM.gameStatus = GameState.Pause;
        Assert.Equal(0f, game.World.Time.TimeScale);
        game.LM.gameStatus = GameState.Playing;
        Assert.Equal(1f, game.World.Time.TimeScale);
    }

    [Fact]
    public void The_back_key_closes_the_gem_shop_first_then_the_boost_shop_and_then_pauses()
    {
        using var game = new GameHarness();
        game.LM.gameStatus = GameState.Playing;
        game.LM.ShowWindow("BoostShop");
        game.LM.ShowWindow("GemsShop");
        // Set by hand to see which shop releases it: closing the gem shop must leave it on, since
        // the boost shop is still open beneath, and closing that one clears it.
        game.LM.DragBlocked = true;
        game.Host.Back();
        game.Frames(1);
        Assert.False(game.LM.IsShown("GemsShop"));
        Assert.True(game.LM.IsShown("BoostShop"));
        Assert.True(game.LM.DragBlocked);
        game.Host.Back();
        game.Frames(1);
        Assert.False(game.LM.IsShown("BoostShop"));
        Assert.False(game.LM.DragBlocked);
        game.Host.Back();
        game.Frames(1);
        Assert.True(game.LM.IsShown("MenuPause"));
        // The pause window is shown after one frame, but the Pause state is checked only after
        // half a second of running.
        game.RunFor(0.5f);
        Assert.Equal(GameState.Pause, game.LM.gameStatus);
    }

    [Theory]
    [InlineData(GameState.Map)]
    [InlineData(GameState.PrepareGame)]
    public void The_back_key_does_nothing_on_the_map_or_while_a_level_is_prepared(GameState state)
    {
        using var game = new GameHarness().WithLevel(1, SmallLevel);
        game.Store.SetInt("OpenLevel", 1); game.LM.ChooseLevel(1);
        // The bare screen: no window of the menus is open to answer the key.
        foreach (var w in game.LM.CanvasGlobal.Children) w.SetActive(false);
        game.LM.gameStatus = state;
        // Taken after the state is entered, so a window which that state opens itself belongs to
        // the expected list. The key must leave exactly this list.
        var shown = game.LM.CanvasGlobal.Children.Where(c => c.ActiveSelf).Select(c => c.Name).ToList();
        game.Host.Back();
        game.Frames(1);
        Assert.Equal(state, game.LM.gameStatus);
        Assert.Equal(shown, game.LM.CanvasGlobal.Children.Where(c => c.ActiveSelf).Select(c => c.Name).ToList());
    }

    [Fact]
    public void The_back_key_leaves_the_failed_menu_for_the_map()
    {
        using var game = new GameHarness();
        game.LM.gameStatus = GameState.GameOver;
        // No button is pressed: the key alone has to close the failed menu, enter the map, record
        // its screen and bring back its music.
        game.Host.Back();
        game.Frames(1);
        Assert.Equal(GameState.Map, game.LM.gameStatus);
        Assert.False(game.LM.IsShown("MenuFailed"));
        Assert.Contains("Open_Screen Game Map", GameAnalytics.Events);
        Assert.Equal("music0", game.World.Audio.MusicPlaying);
    }

    [Fact]
    public void The_back_key_leaves_the_complete_menu_for_the_map_and_may_ask_for_a_rating()
    {
        using var game = new GameHarness().WithLevel(1, SmallLevel);
        game.Store.SetInt("OpenLevel", 1); game.LM.ChooseLevel(1);
        game.LM.LoadLevel();
        // The win below counts this up to 5, and leaving for the map then opens the rating window
        // and sets the counter back to 0.
        InitScript.rateUsCounter = 4;
        game.LM.gameStatus = GameState.Win;
        // Another loop is started so that music0 at the end must come from the return to the map.
        MusicBase.Instance!.PlayLoop(1);
        game.Host.Back();
        game.Frames(1);
        Assert.Equal(GameState.Map, game.LM.gameStatus);
        Assert.False(game.LM.IsShown("MenuComplete"));
        Assert.True(game.LM.IsShown("RateUsMenu"));
        Assert.Equal(0, InitScript.rateUsCounter);
        // Scrolling stays off although the map is the current state, because the rating window
        // lies over it.
        Assert.False(MapCamera.Instance!.scrollEnabled);
        Assert.Contains("Open_Screen Game Map", GameAnalytics.Events);
        Assert.Equal("music0", game.World.Audio.MusicPlaying);
    }

    [Fact]
    public void The_back_key_closing_the_boost_shop_starts_the_clock_again()
    {
        using var game = new GameHarness();
        game.LM.gameStatus = GameState.Playing;
        game.LM.ShowWindow("BoostShop");
        // The shop stops the level's clock through pauseTime, which is checked once the window has
        // had half a second to open.
        game.RunFor(0.5f);
        Assert.True(game.LM.pauseTime);
        game.Host.Back();
        game.Frames(1);
        Assert.False(game.LM.IsShown("BoostShop"));
        Assert.False(game.LM.pauseTime);
    }

    [Fact]
    public void The_pre_play_and_complete_menus_colour_as_many_stars_as_were_won()
    {
        using var game = new GameHarness().WithLevel(1, SmallLevel);
        Color Star(string menu, int n) => game.World.Find($"CanvasGlobal/{menu}/Image/Star{n}")!.GetComponent<UiText>()!.Color;
        game.Store.SetInt("OpenLevel", 1); game.LM.ChooseLevel(1);
        // The stored record for level 1 is what the pre-play menu goes by. With 2 stars, checking
        // Star2 and Star3 tests both sides of the border.
        game.Store.SetInt(InitScript.GetLevelKey(1), 2);
        Glint.Game.Scenes.Windows.OpenMenuPlay();
        Assert.Equal(Glint.Game.Art.Theme.Gold, Star("MenuPlay", 2));
        Assert.Equal(Glint.Game.Art.Theme.StarOff, Star("MenuPlay", 3));
        game.LM.ShowWindow("MenuPlay", false);

        // One star is won now while 2 were stored before, so an unlit Star2 shows that the
        // complete menu goes by this win.
        game.LM.stars = 1;
        game.LM.gameStatus = GameState.Win;
        Assert.Equal(Glint.Game.Art.Theme.Gold, Star("MenuComplete", 1));
        Assert.Equal(Glint.Game.Art.Theme.StarOff, Star("MenuComplete", 2));
    }

    [Theory]
    [InlineData("GemsShop")]
    [InlineData("RateUsMenu")]
    public void A_simple_window_closes_by_its_button_and_gives_the_map_its_scrolling_back(string window)
    {
        using var game = new GameHarness();
        game.LM.ShowWindow(window);
        // Switched off after the window is shown, so that only closing it can turn the scrolling
        // on again.
        MapCamera.Instance!.scrollEnabled = false;
        game.Frames(1);
        Assert.True(game.Host.ClickButton($"CanvasGlobal/{window}/Image/Close"));
        Assert.False(game.LM.IsShown(window));
        Assert.True(MapCamera.Instance.scrollEnabled);
    }

    /// <summary>
    /// The size does not simply grow with height over width: 1.33 gives 5.25, 1.6 gives 6.25, 1.78
    /// gives 7, and both 2 and 2.11 give 7.85, but 2.4 drops to 5.3. The values are compared
    /// exactly, without a tolerance.
    /// </summary>
    [Theory]
    [InlineData(1080, 2160, 7.85f)]
    [InlineData(1080, 1920, 7f)]
    [InlineData(1080, 2280, 7.85f)]
    [InlineData(1000, 2400, 5.3f)]
    [InlineData(800, 1280, 6.25f)]
    [InlineData(768, 1024, 5.25f)]
    public void The_map_camera_size_follows_the_screen_shape(int w, int h, float size) =>
        Assert.Equal(size, LevelManager.MapCameraSize(w, h));

    [Fact]
    public void Raising_events_without_subscribers_is_harmless()
    {
        // A new world drops every subscriber of the last game.
        _ = new HeadlessHost(new HostOptions { ContentRoot = null });
        // Raising a C# event that has no handlers throws unless null is checked, and these four
        // raisers can be called when nobody listens.
        var error = Record.Exception(() =>
        {
            LevelManager.RaiseWin();
            LevelManager.RaiseLose();
            LevelManager.RaiseStartPlay();
            LevelManager.RaiseMapState();
        });
        Assert.Null(error);
        // No using block ends this host, so the test clears the current world itself.
        World.Current = null;
    }
}

/// <summary>
/// The button on the level's HUD obeys the game state: a click counts in Playing and is ignored on
/// the map.
/// </summary>
public sealed class PauseButtonTests
{
    [Fact]
    public void The_pause_button_opens_the_pause_menu_only_during_play()
    {
        using var game = new GameHarness();
        game.LM.gameStatus = GameState.Map;
        // The level is off while the map is up, so it is switched on by hand. The ignored click
        // then speaks for the state and not for a hidden level.
        game.LM.Level.SetActive(true);
        game.Frames(1);
        game.Host.ClickButton("Canvas/HUD/Pause");
        Assert.False(game.LM.IsShown("MenuPause"));
        game.LM.gameStatus = GameState.Playing;
        game.Host.ClickButton("Canvas/HUD/Pause");
        Assert.True(game.LM.IsShown("MenuPause"));
        // As with the back key, the window is there first and the Pause state is checked after it
        // has had time to open.
        game.RunFor(0.5f);
        Assert.Equal(GameState.Pause, game.LM.gameStatus);
    }
}
