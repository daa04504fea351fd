/*
 * Drives a running game through a GameHarness and checks when lost focus, minimising or the back
 * key opens the pause menu, and what closing a window returns to. A test brings the game to a
 * chosen moment, sends the event, lets frames run, and then reads gameStatus, the shown windows
 * and Limit, which is the seconds or moves left. Game time moves on as the test calls Frames,
 * RunFor or Until, so the length of those calls decides which moment is tested. Lives, tickets and
 * gems are static fields of InitScript, so a test sets the ones it counts from.
 */
using Glint.Game.Board;
using Glint.Game.Progress;
using Glint.Tests.Support;
using Xunit;
using static Glint.Tests.Support.TestGame;
using static Glint.Tests.Support.WindowDriver;

namespace Glint.Tests.States;

/// <summary>
/// A level stops when the player looks away from it, Escape closes the topmost window, and a won level cannot be
/// thrown away by leaving it during its last cascade.
/// </summary>
public sealed class LeavingTheWindowTests
{
    /// <summary>
    /// The star scores are far out of reach and 60 seconds outlast the waits below, so the clock
    /// does not end the level in the middle of a test.
    /// </summary>
    private static readonly string Timed = Level(Target.SCORE, LIMIT.TIME, 60, stars: "100000/200000/300000");

    /// <summary>
    /// Stops at PrepareGame, before the board has slid in, so that a test can take the focus away
    /// ahead of play. The caller owns the returned harness and disposes it.
    /// </summary>
    private static GameHarness Preparing(string level)
    {
        var h = new GameHarness().WithLevel(1, level);
        h.Store.SetInt("OpenLevel", 1);
        h.LM.LoadLevel();
        h.LM.gameStatus = GameState.PrepareGame;
        return h;
    }

    /// <summary>
    /// The body picks its steps by the start or end of these sentences, so a reworded row may match
    /// no branch and send no event at all.
    /// </summary>
    [Theory]
    [InlineData("another window takes the focus in play", true)]
    [InlineData("the window is minimised in play", true)]
    [InlineData("another window takes the focus while the board slides in", true)]
    [InlineData("the focus is lost and back before play begins", false)]
    [InlineData("another window takes the focus over the boost shop", false)]
    public void A_timed_level_stops_its_clock_when_the_window_is_left(string how, bool pauseMenu)
    {
        using var h = Preparing(Timed);
        var lm = h.LM;
        if (how.EndsWith("before play begins", StringComparison.Ordinal))
        {
            h.World.SendApplicationFocus(false);
            h.Frames(1);
            h.World.SendApplicationFocus(true);
        }
        // The focus is still away during the wait below, which has to see Playing first: the pause
        // menu may come up once play has begun, but not instead of it.
        if (how.EndsWith("while the board slides in", StringComparison.Ordinal)) h.World.SendApplicationFocus(false);
        h.Until(() => lm.gameStatus == GameState.Playing, 10, "level playing");
        if (how.EndsWith("over the boost shop", StringComparison.Ordinal))
        {
            // The shop is opened on its component, without a tap, and gets half a second before
            // the focus goes.
            h.World.Find("CanvasGlobal/BoostShop")!.GetComponent<BoostShop>()!.SetBoost(BoostType.ExtraTime);
            h.RunFor(0.5f);
        }
        if (how.StartsWith("another window takes the focus in play", StringComparison.Ordinal)
            || how.EndsWith("over the boost shop", StringComparison.Ordinal)) h.World.SendApplicationFocus(false);
        if (how.StartsWith("the window is minimised", StringComparison.Ordinal)) h.World.SendApplicationPause(true);
        // One second for the pause to take hold. Whatever the clock loses here is not counted,
        // because the limit is read after it.
        h.RunFor(1f);
        int limit = lm.Limit;
        h.RunFor(10f);

        Assert.Equal(pauseMenu, lm.IsShown("MenuPause"));
        Assert.Equal(pauseMenu ? GameState.Pause : GameState.Playing, lm.gameStatus);
        // With a running clock, a limit of 58 must read 47 to 49 after the ten seconds; a stopped
        // one must still read 58.
        bool shop = how.EndsWith("over the boost shop", StringComparison.Ordinal);
        // Stopped by the pause menu, or by the boost shop, which stays as it was; otherwise the clock runs.
        if (pauseMenu || shop) Assert.Equal(limit, lm.Limit);
        else Assert.InRange(lm.Limit, limit - 11, limit - 9);
        Assert.Equal(shop, lm.IsShown("BoostShop"));
    }

    [Fact]
    public void Coming_back_to_the_window_leaves_the_pause_menu_up_until_the_player_resumes()
    {
        using var h = StartLevel(Timed);
        h.World.SendApplicationFocus(false);
        h.RunFor(1f);
        h.World.SendApplicationFocus(true);
        h.RunFor(3f);
        Assert.Equal(GameState.Pause, h.LM.gameStatus);
        Assert.True(h.LM.IsShown("MenuPause"));
        // Read while still paused, four seconds after the focus was lost. If it is 60 here, three
        // seconds of play after Resume must leave 56 to 58.
        int limit = h.LM.Limit;
        Tap(h, "CanvasGlobal/MenuPause/Image/Resume");
        h.RunFor(3f);
        Assert.Equal(GameState.Playing, h.LM.gameStatus);
        Assert.InRange(h.LM.Limit, limit - 4, limit - 2);
    }

    /// <summary>
    /// Each row holds the window to open, the windows still shown after Escape, in order, and the
    /// state after it. The name selects a case in the switch below. A name without a case would
    /// send Escape to the bare main menu, which opens the quit dialog and fails the row.
    /// </summary>
    public static TheoryData<string, string[], GameState> EscapeCases => new()
    {
        { "the pause menu", Array.Empty<string>(), GameState.Playing },
        { "a pause menu still opening", Array.Empty<string>(), GameState.Playing },
        { "the prize wheel with a turn in flight", Array.Empty<string>(), GameState.Map },
        { "the quit dialog asked from the main menu over the map", new[] { "MainMenu" }, GameState.Map },
        { "the quit dialog asked from the main menu at a fresh start", new[] { "MainMenu" }, GameState.MainMenu },
        { "how to play opened from the main menu over the map", new[] { "MainMenu" }, GameState.Map },
    };

    // Escape closes the topmost window and leaves the screen as it was before that window opened.
    [Theory]
    [MemberData(nameof(EscapeCases))]
    public void Escape_closes_the_topmost_window_back_to_where_it_was_opened(string window, string[] shownAfter, GameState stateAfter)
    {
        using var h = Fresh();
        // Counts taken just before Escape; the prize wheel case alone fills and checks them.
        int tickets = 0, gems = 0, boosts = 0;
        switch (window)
        {
            case "the pause menu" or "a pause menu still opening":
                Tap(h, "CanvasGlobal/MainMenu/Play");
                h.Play(1);
                Back(h);
                Assert.True(h.LM.IsShown("MenuPause"));
                // The state turns to Pause after the menu has opened. The "still opening" row
                // skips this wait, so its Escape arrives while the menu is on its way in.
                if (window == "the pause menu")
                {
                    h.RunFor(0.5f);
                    Assert.Equal(GameState.Pause, h.LM.gameStatus);
                }
                break;
            case "the prize wheel with a turn in flight":
                Tap(h, "CanvasGlobal/MainMenu/Play");
                // The ticket goes into both the store and the running game's own count, so the two
                // agree when the wheel is opened.
                h.Store.SetInt("Tickets", 1);
                InitScript.Tickets = 1;
                Tap(h, "MapCanvas/BottomBar/Wheel");
                h.RunFor(0.5f);
                Tap(h, "CanvasGlobal/PrizeWheel/Image/Spin");
                h.RunFor(0.5f);
                // Without a turn in flight Escape would just close an idle wheel. The counts are
                // read after this check, when the ticket is already gone but the prize has not
                // been paid.
                Assert.True(h.World.Find("CanvasGlobal/PrizeWheel/Image/Wheel")!.GetComponent<PrizeWheel>()!.Spinning);
                (tickets, gems, boosts) = (InitScript.Tickets, InitScript.Gems, InitScript.BoostKeys.Sum(k => h.Store.GetInt(k)));
                break;
            case "the quit dialog asked from the main menu over the map":
                Tap(h, "CanvasGlobal/MainMenu/Play");
                Tap(h, "MapCanvas/BottomBar/MainMenu");
                // This first Escape opens the dialog; the shared one after the switch has to close
                // it and leave the main menu up.
                Back(h);
                Assert.Equal(new[] { "Quit" }, Shown(h));
                h.RunFor(0.5f);
                break;
            case "the quit dialog asked from the main menu at a fresh start":
                Back(h);
                Assert.Equal(new[] { "Quit" }, Shown(h));
                h.RunFor(0.5f);
                break;
            case "how to play opened from the main menu over the map":
                Tap(h, "CanvasGlobal/MainMenu/Play");
                Tap(h, "MapCanvas/BottomBar/MainMenu");
                Tap(h, "CanvasGlobal/MainMenu/Info");
                Assert.Equal(new[] { "MainMenu", "Tutorial" }, Shown(h));
                h.RunFor(0.5f);
                break;
        }

        // The Escape under test, the same for each row.
        Back(h);
        h.Frames(2);

        Assert.Equal(shownAfter, Shown(h));
        Assert.Equal(stateAfter, h.LM.gameStatus);
        // An open pause menu holds the time scale at 0, so closing it has to bring back 1 or the
        // level would stand still.
        if (stateAfter == GameState.Playing) Assert.Equal(1f, h.World.Time.TimeScale);
        if (window.StartsWith("the prize wheel", StringComparison.Ordinal))
        {
            // The ticket was spent on a turn that paid its prize, as the close button does.
            Assert.Equal(0, tickets);
            // A prize is either gems or a single boost, and the turn decides which, so one of the
            // two counts must have grown.
            Assert.True(InitScript.Gems > gems || InitScript.BoostKeys.Sum(k => h.Store.GetInt(k)) == boosts + 1, "the turn paid nothing");
        }
    }

    // Three reds for a goal of three reds: the move wins the level, and the end must not be thrown away.
    private const string WinningBoard = "0 0 1 0 2|1 2 3 4 1|2 3 4 1 2|3 4 1 2 3|4 1 2 3 4";

    // From the moment the three reds are cleared (their icons still flying to the goal) or from the moment the
    // goal's counter reads 0, to the result.
    [Theory]
    [InlineData("the back key", false)]
    [InlineData("the pause button", false)]
    [InlineData("another window taking the focus", false)]
    [InlineData("the back key", true)]
    [InlineData("the pause button", true)]
    [InlineData("another window taking the focus", true)]
    public void Once_the_goal_is_met_nothing_offers_to_leave_until_the_level_ends(string how, bool iconsStillFlying)
    {
        // The goal is three of one item. The first star needs 10 points and the second 100000, so
        // this win is worth exactly one star.
        using var h = new GameHarness().WithLevel(1, Level(WinningBoard, Target.COLLECT, LIMIT.MOVES, 10, stars: "10/100000/200000", counts: "3", items: "1"));
        h.Play(1);
        Paint(h.LM, WinningBoard);
        // Set once the level is running, so the count starts from 3 whatever the start took; the
        // life given back makes it 4.
        InitScript.lifes = 3;
        // Moves the piece in column 2 of the top row one to the right: 0 0 1 0 2 becomes 0 0 0 1
        // 2, a run of three.
        Drag(h, 2, 0, 1, 0);
        if (iconsStillFlying) h.Until(() => h.LM.IconsInFlight > 0, 5, "the reds cleared");
        else h.Until(() => h.LM.ingrCountTarget[0] == 0, 5, "the goal counter at 0");
        bool pausedEver = false;
        // Every frame of the last cascade and the win show, until the result.
        for (int frame = 0; frame < 60 * 30 && h.LM.gameStatus != GameState.Win; frame++)
        {
            if (frame % 7 == 0)
            {
                if (how == "the back key") h.Host.Back();
                if (how == "the pause button") h.Host.ClickButton("Canvas/HUD/Pause");
                // Frame 0 takes the focus away, frame 7 gives it back, frame 14 takes it again, so
                // both changes fall at many points of the cascade.
                if (how == "another window taking the focus") h.World.SendApplicationFocus(frame % 14 != 0);
            }
            h.Frames(1);
            // Looked at after each frame and kept, so a pause menu that opened and closed again
            // before the end is caught too.
            pausedEver |= h.LM.IsShown("MenuPause");
        }
        // The loop may end with the focus away; it is given back before the result is read.
        h.World.SendApplicationFocus(true);

        Assert.False(pausedEver);
        Assert.Equal(GameState.Win, h.LM.gameStatus);
        Assert.Equal(1, h.Store.GetInt("Level.001.StarsCount"));
        // The win gives the life back; a level left as lost would not.
        Assert.Equal(4, InitScript.lifes);
    }

    [Fact]
    public void Before_the_goal_is_met_the_back_key_and_a_lost_focus_open_the_pause_menu()
    {
        // The same move against a goal of 30 leaves the level undecided, so leaving must still be
        // offered.
        using var h = new GameHarness().WithLevel(1, Level(WinningBoard, Target.COLLECT, LIMIT.MOVES, 10, stars: "10/100000/200000", counts: "30", items: "1"));
        h.Play(1);
        Drag(h, 2, 0, 1, 0);
        h.Frames(3);
        Back(h);
        Assert.True(h.LM.IsShown("MenuPause"));
        // Closes the menu again, so that the one seen after the lost focus was opened by that and
        // is not left over.
        Back(h);
        h.Frames(1);
        Assert.False(h.LM.IsShown("MenuPause"));
        h.World.SendApplicationFocus(false);
        h.Frames(1);
        Assert.True(h.LM.IsShown("MenuPause"));
    }
}
