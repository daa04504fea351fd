/*
 * Plays levels from start to finish by pressing the buttons a player would: map, pre-play menu,
 * goal panel, play, result and back to the map. Most tests build a harness with Game and go
 * through OpenFromTheMap, which ends in StartFromMenuPlay; both check each step on the way, so a
 * break in the road shows up there first. Where a test needs a sure win, it paints a known board
 * and makes its one move. Lives and the rating counter are static fields of InitScript, while the
 * store holds what outlasts the game, so several tests check both.
 */
using Glint.Game.Board;
using Glint.Game.Map;
using Glint.Game.Online;
using Glint.Game.Progress;
using Glint.Platform;
using Glint.Tests.Support;
using Xunit;
using static Glint.Tests.Support.TestGame;

namespace Glint.Tests.States;

/// <summary>A level as the player meets it: every step through the windows' own buttons.</summary>
public sealed class LevelRoadTests
{
    // One move; the painted board has exactly one run to make, worth 30 points.
    private static readonly string OneMove = Level(Target.SCORE, LIMIT.MOVES, 1, stars: "10/20/100000");
    /// <summary>
    /// Moving the piece in column 3 of the top row to the left turns 0 0 1 0 2 into 0 0 0 1 2. Its
    /// 30 points pass the 10 and 20 of OneMove, so the single move wins the level.
    /// </summary>
    private const string Painted = "0 0 1 0 2\n1 2 3 4 3\n2 3 4 1 4\n3 4 0 2 1\n4 1 2 3 0";

    /// <summary>
    /// Both levels share one text. Without the second, level 1 is the last there is, which the Next
    /// button must cope with.
    /// </summary>
    private static GameHarness Game(string level1, bool secondLevel = true)
    {
        var h = new GameHarness(4).WithLevel(1, level1);
        return secondLevel ? h.WithLevel(2, level1) : h;
    }

    /// <summary>Main menu, map, level button, pre-play menu, goal panel, slide-in.</summary>
    private static void OpenFromTheMap(GameHarness h, int level = 1)
    {
        // A game already on the map skips the main menu; from any other state the check for Map
        // below fails.
        if (h.LM.gameStatus == GameState.MainMenu)
        {
            Assert.True(h.Host.ClickButton("CanvasGlobal/MainMenu/Play"));
            h.Frames(1);
        }
        Assert.Equal(GameState.Map, h.LM.gameStatus);
        Assert.True(h.World.Find("MapCanvas")!.ActiveInHierarchy);
        // The loading cover lies over the map until it has gone; a click reaches the marker after that.
        h.Until(() => !h.LM.IsShown("Loading"), 5, "loading cover gone");
        h.TapMapLevel(level);
        Assert.True(h.LM.IsShown("MenuPlay"));
        StartFromMenuPlay(h);
    }

    /// <summary>
    /// Needs the pre-play menu open, and leaves the level in Playing with the board at rest and one
    /// life spent. OpenFromTheMap ends here, and tests call it directly where a result menu has
    /// opened the pre-play menu by itself.
    /// </summary>
    private static void StartFromMenuPlay(GameHarness h)
    {
        h.RunFor(0.5f);
        int lives = InitScript.lifes;
        Assert.True(h.Host.ClickButton("CanvasGlobal/MenuPlay/Image/Play"));
        // The life is taken by the click itself, before the goal panel is read. A win gives it
        // back later, and a loss just keeps it.
        Assert.Equal(lives - 1, InitScript.lifes);
        Assert.Equal(GameState.PrepareGame, h.LM.gameStatus);
        Assert.False(h.LM.IsShown("MenuPlay"));
        Assert.True(h.World.Find("Canvas/PrePlay")!.ActiveSelf);
        // The states run PrepareGame while the goal panel is up, WaitForPopup while the board
        // slides in, then Playing.
        h.Until(() => h.LM.gameStatus == GameState.WaitForPopup, 5, "goal panel read");
        Assert.False(h.World.Find("Canvas/PrePlay")!.ActiveSelf);
        Assert.True(h.LM.GameField.ActiveSelf);
        h.Until(() => h.LM.gameStatus == GameState.Playing, 5, "board slid in");
        // Painting or dragging needs a board at rest, so pieces still moving are waited out here.
        h.Settle();
    }

    [Fact]
    public void A_won_level_gives_the_life_back_stores_its_stars_and_opens_the_next_one()
    {
        using var h = Game(OneMove);
        OpenFromTheMap(h);
        // The game starts with five lives, and the start of the level took one.
        Assert.Equal(4, InitScript.lifes);
        Assert.Equal("music1", h.World.Audio.MusicPlaying);

        TestGame.Paint(h.LM, Painted);
        TestGame.Drag(h, 3, 0, -1, 0);
        // Waits for any state but Playing, so a level decided as lost fails at the next line and
        // does not run into the time limit.
        h.Until(() => h.LM.gameStatus != GameState.Playing, 10, "level decided");
        Assert.Equal(GameState.PreWinAnimations, h.LM.gameStatus);
        // The life is back as soon as the level is decided, before the win show has run, so a
        // player who quits during the show has not lost it.
        Assert.Equal(5, InitScript.lifes);

        h.Until(() => h.LM.gameStatus == GameState.Win, 90, "win show over");
        Assert.True(h.LM.IsShown("MenuComplete"));
        Assert.True(h.Store.GetInt("Level.001.StarsCount") >= 1);
        Assert.Equal(5, h.Store.GetInt("Lifes"));
        h.RunFor(0.5f);

        Assert.True(h.Host.ClickButton("CanvasGlobal/MenuComplete/Image/Next"));
        h.Frames(1);
        Assert.Equal(GameState.Map, h.LM.gameStatus);
        Assert.False(h.LM.IsShown("MenuComplete"));
        Assert.True(h.LM.IsShown("MenuPlay"));
        // Next moves the choice on from 1 to 2 in the record and in the running game, and opens
        // the pre-play menu for it without a tap on the map.
        Assert.Equal(2, h.Store.GetInt("OpenLevel"));
        Assert.Equal(2, h.LM.currentLevel);
        Assert.Equal("Level 2", h.World.Find("CanvasGlobal/MenuPlay/Image/Title")!.GetComponent<UiText>()!.Text);
        Assert.Equal("music0", h.World.Audio.MusicPlaying);
        Assert.False(h.Map.GetLevel(2)!.IsLocked);
        Assert.Equal(2, h.Store.GetInt("CurrentUnlockedLevel"));
        // Goes on from the menu that Next opened, which shows that it starts level 2 and does not
        // just name it.
        StartFromMenuPlay(h);
        Assert.Equal(2, h.LM.currentLevel);
    }

    // The level a tap chose is the one the pre-play menu names and the play button starts; the record keeps it
    // for the next start, but the running game does not read it back, whatever is written there meanwhile.
    [Theory]
    [InlineData(1, 2)]
    [InlineData(1, 0)]
    [InlineData(1, 7)]
    public void The_tapped_level_is_played_whatever_the_record_says_meanwhile(int tapped, int writtenAfter)
    {
        using var h = Game(OneMove);
        Assert.True(h.Host.ClickButton("CanvasGlobal/MainMenu/Play"));
        h.Frames(1);
        h.Until(() => !h.LM.IsShown("Loading"), 5, "loading cover gone");
        h.TapMapLevel(tapped);
        Assert.Equal(tapped, h.Store.GetInt("OpenLevel"));
        // Written after the tap, because the tap itself stores its level. The rows try another
        // real level, no level (0) and a number Game does not add (7).
        h.Store.SetInt("OpenLevel", writtenAfter);
        StartFromMenuPlay(h);
        Assert.Equal(tapped, h.LM.currentLevel);
        Assert.Equal(tapped, h.LM.openLevel);
    }

    // A start reads the record's level once: the level chosen last before the game was closed.
    [Theory]
    [InlineData(0, 1)]
    [InlineData(2, 2)]
    public void A_start_takes_the_level_the_record_names(int recorded, int played)
    {
        // The record has to be in place before the game starts, since that is when it is read; a
        // later write would not reach openLevel.
        using var h = new GameHarness(4, beforeStart: s => s.Store.SetInt("OpenLevel", recorded)).WithLevel(1, OneMove).WithLevel(2, OneMove);
        // openLevel keeps the recorded number as it is, even 0. Turning 0, no level chosen yet,
        // into level 1 happens in LoadLevel.
        Assert.Equal(recorded, h.LM.openLevel);
        h.LM.LoadLevel();
        Assert.Equal(played, h.LM.currentLevel);
    }

    // The map button, or the next-level button of the last level there is.
    [Theory]
    [InlineData("Map", true)]
    [InlineData("Next", false)]
    public void The_complete_menu_goes_back_to_the_map_with_its_music(string button, bool secondLevel)
    {
        // The Next row has no level 2, so the button has nowhere to go and must act like Map.
        using var h = Game(OneMove, secondLevel);
        OpenFromTheMap(h);
        InitScript.rateUsCounter = 4;   // this win is the fifth
        TestGame.Paint(h.LM, Painted);
        TestGame.Drag(h, 3, 0, -1, 0);
        h.Until(() => h.LM.gameStatus == GameState.Win, 90, "won");
        h.RunFor(0.5f);

        Assert.True(h.Host.ClickButton("CanvasGlobal/MenuComplete/Image/" + button));
        h.Frames(1);

        Assert.Equal(GameState.Map, h.LM.gameStatus);
        Assert.False(h.LM.IsShown("MenuPlay"));
        // The choice stays on level 1 in both rows: going back to the map does not move it on.
        Assert.Equal(1, h.Store.GetInt("OpenLevel"));
        Assert.True(h.LM.IsShown("RateUsMenu"));
        Assert.Equal(0, InitScript.rateUsCounter);
        Assert.False(h.LM.IsShown("MenuComplete"));
        Assert.False(h.LM.Level.ActiveSelf);
        Assert.Equal("music0", h.World.Audio.MusicPlaying);
        // The last event recorded, so the map was reported after everything the win had sent.
        Assert.Equal("Open_Screen Game Map", GameAnalytics.Events[^1]);
        Assert.False(MapCamera.Instance!.scrollEnabled);   // the rating request covers the map
        if (secondLevel) Assert.False(h.Map.GetLevel(2)!.IsLocked);
        else Assert.Null(h.Map.GetLevel(2));
    }

    /// <summary>
    /// Lets a timed level run out, turns down the offer to continue and returns with the failed
    /// menu open and one life spent. The level's clock must end within the ten seconds waited for.
    /// The caller disposes the harness.
    /// </summary>
    private static GameHarness LostToTheFailedMenu(string level)
    {
        var h = Game(level);
        OpenFromTheMap(h);
        h.Until(() => h.LM.gameStatus == GameState.PreFailed, 10, "out of time");
        Assert.Equal(4, InitScript.lifes);
        // The banner's animation stands still, at speed 0, while the offer waits for an answer.
        // Give Up is pressed at that point and not while the banner is still moving in.
        var banner = h.World.Find("CanvasGlobal/PreFailed/Banner")!.GetComponent<Animator>()!;
        h.Until(() => banner.Speed == 0, 3, "offer waits");
        Assert.True(h.Host.ClickButton("CanvasGlobal/PreFailed/GiveUp"));
        h.Until(() => h.LM.IsShown("MenuFailed"), 3, "failed menu");
        h.Frames(1);
        Assert.Equal(GameState.GameOver, h.LM.gameStatus);
        Assert.False(h.LM.IsShown("PreFailed"));
        Assert.Equal(4, InitScript.lifes);   // a lost level keeps its life spent
        h.RunFor(0.5f);
        return h;
    }

    /// <summary>
    /// Two seconds with star scores out of reach: the level is lost without a move.
    /// </summary>
    private static readonly string ShortTime = Level(Target.SCORE, LIMIT.TIME, 2, stars: "100000/200000/300000");

    [Theory]
    [InlineData("Replay", true)]
    [InlineData("Map", false)]
    public void A_lost_level_ends_in_the_failed_menu_that_offers_a_new_try_or_the_map(string button, bool preplay)
    {
        using var h = LostToTheFailedMenu(ShortTime);

        // Both buttons lead to the map. Replay also opens the pre-play menu over it, and while
        // that menu is up the map must not scroll.
        Assert.True(h.Host.ClickButton("CanvasGlobal/MenuFailed/Image/" + button));
        h.Frames(1);

        Assert.Equal(GameState.Map, h.LM.gameStatus);
        Assert.False(h.LM.IsShown("MenuFailed"));
        Assert.Equal(preplay, h.LM.IsShown("MenuPlay"));
        Assert.Equal(!preplay, MapCamera.Instance!.scrollEnabled);
        Assert.True(h.LM.LevelsMap.ActiveSelf);
        Assert.False(h.LM.Level.ActiveSelf);
        Assert.Equal("music0", h.World.Audio.MusicPlaying);
        Assert.Contains("Open_Screen Game Map", GameAnalytics.Events);
        // Replay costs nothing yet; the next life goes when Play is pressed in the pre-play menu.
        Assert.Equal(4, InitScript.lifes);
    }

    [Fact]
    public void A_timed_level_replayed_from_the_failed_menu_runs_one_time_tick_routine_not_two()
    {
        // The first level lasts two seconds, so its time routine has already run when the second
        // one starts.
        using var h = LostToTheFailedMenu(Level(Target.SCORE, LIMIT.TIME, 2, stars: "100000/200000/300000"));
        // The same level again, now with a longer clock, right away: the old tick never sees the map.
        h.WithLevel(1, Level(Target.SCORE, LIMIT.TIME, 60, stars: "100000/200000/300000"));
        Assert.True(h.Host.ClickButton("CanvasGlobal/MenuFailed/Image/Replay"));
        h.Frames(1);
        StartFromMenuPlay(h);
        int before = h.LM.Limit;

        h.RunFor(10f);

        // One routine takes about 10 off in ten seconds, so 60 falls to between 49 and 51. A
        // second one left over from the lost level would take about 20.
        Assert.InRange(before - h.LM.Limit, 9, 11);
    }

    [Fact]
    public void The_back_key_pauses_the_level_and_the_pause_menu_resumes_it_or_leaves_it()
    {
        using var h = Game(Level(Target.SCORE, LIMIT.TIME, 60, stars: "100000/200000/300000"));
        OpenFromTheMap(h);

        h.Host.Back();
        h.Frames(1);
        Assert.True(h.LM.IsShown("MenuPause"));
        // The back key shows the menu at once, but the state turns to Pause and time stops when it
        // has opened.
        h.RunFor(0.5f);
        Assert.Equal(GameState.Pause, h.LM.gameStatus);
        Assert.Equal(0f, h.World.Time.TimeScale);
        int limit = h.LM.Limit;
        // Frames still run with the time scale at 0, so this shows that the level's clock follows
        // game time and stands still with it.
        h.RunFor(3f);
        Assert.Equal(limit, h.LM.Limit);

        Assert.True(h.Host.ClickButton("CanvasGlobal/MenuPause/Image/Resume"));
        h.Frames(1);
        Assert.Equal(GameState.Playing, h.LM.gameStatus);
        Assert.False(h.LM.IsShown("MenuPause"));
        Assert.Equal(1f, h.World.Time.TimeScale);
        // A little over two seconds, enough for the clock to tick at least once after the resume.
        h.RunFor(2.1f);
        Assert.True(h.LM.Limit < limit);

        h.Host.Back();
        h.Frames(1);
        h.RunFor(0.5f);
        Assert.Equal(GameState.Pause, h.LM.gameStatus);
        // Leaving loses the life the level took: the game asks once, and "Stay" keeps the level paused.
        Assert.True(h.Host.ClickButton("CanvasGlobal/MenuPause/Image/Quit"));
        h.Frames(1);
        Assert.True(h.World.Find("CanvasGlobal/Dialog")!.ActiveSelf);
        Assert.Equal("Leave level?", WindowDriver.Text(h, "CanvasGlobal/Dialog/Image/Title"));
        Assert.True(h.Host.TapButton("CanvasGlobal/Dialog/Image/No"));
        Assert.Equal(GameState.Pause, h.LM.gameStatus);
        Assert.True(h.LM.IsShown("MenuPause"));
        // Escape answers the question as "Stay" does, and leaves the pause menu open.
        Assert.True(h.Host.ClickButton("CanvasGlobal/MenuPause/Image/Quit"));
        h.Frames(1);
        h.Host.Back();
        h.Frames(2);
        Assert.False(h.World.Find("CanvasGlobal/Dialog")!.ActiveSelf);
        Assert.Equal(GameState.Pause, h.LM.gameStatus);
        Assert.True(h.LM.IsShown("MenuPause"));
        // Staying twice has cost nothing: the four lives are those left after the start of the
        // level.
        Assert.Equal(4, InitScript.lifes);
        Assert.True(h.Host.ClickButton("CanvasGlobal/MenuPause/Image/Quit"));
        h.Frames(1);
        Assert.True(h.Host.TapButton("CanvasGlobal/Dialog/Image/Ok"));
        h.Frames(1);
        Assert.Equal(GameState.GameOver, h.LM.gameStatus);
        // Leaving from a paused level has to set time going again, or the failed menu would open
        // in a game that stands still.
        Assert.Equal(1f, h.World.Time.TimeScale);
        Assert.False(h.LM.IsShown("MenuPause"));
        Assert.True(h.LM.IsShown("MenuFailed"));
        // Leaving takes no further life; it just does not give back the one the start took.
        Assert.Equal(4, InitScript.lifes);
        h.RunFor(0.5f);

        Assert.True(h.Host.ClickButton("CanvasGlobal/MenuFailed/Image/Map"));
        h.Frames(1);
        Assert.Equal(GameState.Map, h.LM.gameStatus);
        Assert.Equal("music0", h.World.Audio.MusicPlaying);
    }

    [Fact]
    public void With_no_life_left_the_play_button_opens_the_life_shop_instead_of_the_level()
    {
        using var h = Game(OneMove);
        // Lives are set to 0 in the running game and in the store, so neither can supply one when
        // Play is pressed.
        InitScript.lifes = 0;
        h.Store.SetInt("Lifes", 0);
        Assert.True(h.Host.ClickButton("CanvasGlobal/MainMenu/Play"));
        h.Frames(1);
        h.Until(() => !h.LM.IsShown("Loading"), 5, "loading cover gone");
        h.TapMapLevel(1);
        h.RunFor(0.5f);

        Assert.True(h.Host.ClickButton("CanvasGlobal/MenuPlay/Image/Play"));
        // Two seconds, so that a level starting late would be seen too and not just one starting
        // on the click.
        h.RunFor(2f);

        Assert.Equal(GameState.Map, h.LM.gameStatus);
        // A refused start must leave 0 and not count down to -1, in the game and in the store.
        Assert.Equal(0, InitScript.lifes);
        Assert.Equal(0, h.Store.GetInt("Lifes"));
        Assert.False(h.LM.Level.ActiveSelf);
        Assert.False(h.World.Find("Canvas/PrePlay")!.ActiveSelf);
        // The life shop opens over the pre-play menu with the price of five lives.
        Assert.True(h.World.Find("CanvasGlobal/LiveShop")!.ActiveSelf);
        Assert.True(h.World.Find("CanvasGlobal/MenuPlay")!.ActiveSelf);
        Assert.Equal("100", h.World.Find("CanvasGlobal/LiveShop/Image/BuyLife/Price")!.GetComponent<UiText>()!.Text);
    }

    [Fact]
    public void A_level_that_cannot_be_read_costs_no_life()
    {
        // The last row holds "1x", which is not a number, so loading the level fails after Play
        // has been pressed.
        using var h = Game("SIZE 2/2\nMODE 1\n10 1x\n");
        Assert.True(h.Host.ClickButton("CanvasGlobal/MainMenu/Play"));
        h.Frames(1);
        h.Until(() => !h.LM.IsShown("Loading"), 5, "loading cover gone");
        h.TapMapLevel(1);
        h.RunFor(0.5f);
        // Read just before the click, so the checks below hold whether the life is not taken at
        // all or is given back.
        int lives = InitScript.lifes;

        Assert.True(h.Host.ClickButton("CanvasGlobal/MenuPlay/Image/Play"));
        h.Frames(2);

        Assert.Equal(GameState.Map, h.LM.gameStatus);
        Assert.Equal(lives, InitScript.lifes);
        Assert.Equal(lives, h.Store.GetInt("Lifes"));
        // The pre-play menu closes even though no level starts, and the player is left on the map.
        Assert.False(h.LM.IsShown("MenuPlay"));
        Assert.True(h.LM.LevelsMap.ActiveSelf);
    }

    /// <summary>
    /// The two moments at which the state still says Playing although no move may be taken.
    /// </summary>
    public enum Cover { MovesUsedUp, PauseOpening }

    // The last move's icons may still be landing, or the pause menu may still be opening: the state is
    // Playing but the board takes no move.
    [Theory]
    [InlineData(Cover.MovesUsedUp)]
    [InlineData(Cover.PauseOpening)]
    public void No_move_is_taken_with_the_moves_used_up_or_through_a_window(Cover cover)
    {
        using var h = Game(Level(Target.COLLECT, LIMIT.MOVES, 10, counts: "1", items: "1"));
        OpenFromTheMap(h);
        TestGame.Paint(h.LM, Painted);
        if (cover == Cover.MovesUsedUp)
        {
            // A piece is collected first, so that its icon is on its way to the goal when the
            // moves run out. CheckWinLose then has to wait for it, and the level is neither won
            // nor lost yet.
            h.LM.CheckCollectedTarget(LoosePiece(h.World, 0, ItemsTypes.NONE).GameObject);
            h.LM.Limit = 0;
            h.LM.CheckWinLose();
        }
        else
        {
            h.Host.Back();
            h.Frames(1);
        }
        Assert.Equal(GameState.Playing, h.LM.gameStatus);
        int limit = h.LM.Limit;

        // The move that would make a run on the painted board, so a refusal cannot come from a
        // move without a match.
        TestGame.Drag(h, 3, 0, -1, 0);
        h.Frames(10);

        Assert.Equal(limit, h.LM.Limit);
        // Taking the move would have put 1 in column 3 and 0 in column 2; both pieces must be
        // where they were painted.
        Assert.Equal(0, TestGame.At(h, 3, 0)!.color);
        Assert.Equal(1, TestGame.At(h, 2, 0)!.color);
        // The refused drag must not leave the board blocked for the moves after it.
        Assert.False(h.LM.DragBlocked);
    }
}
