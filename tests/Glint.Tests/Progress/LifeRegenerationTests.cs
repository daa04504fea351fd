/*
 * Checks how lives come back with time: while the map's label counts down, over a pause, and over
 * a restart. The lives and the countdown are static fields of InitScript with copies in the store,
 * so a test first builds its harness, then sets both through SetLives, and runs frames or moves
 * the manual clock. Time away is the difference between the stored exit time and the clock at the
 * return. Expected countdowns are given as ranges, because the exit time drops fractions of a
 * second and the frames run in between count as well.
 */
using Glint.Game.Progress;
using Glint.Game.Scenes;
using Glint.Platform;
using Glint.Tests.Support;
using Xunit;

namespace Glint.Tests.Progress;

public sealed class LifeRegenerationTests
{
    private const string Label = LifeLabel.Path;

    /// <summary>
    /// Without an argument this starts a new game; the restart tests pass the restarted one, whose
    /// stored time away is counted when its label first shows.
    /// </summary>
    private static GameHarness OnMap(GameHarness? game = null) => LifeLabel.OnMap(game);
    private static void SetLives(GameHarness game, int lives, float timer) => LifeLabel.SetLives(game, lives, timer);
    private static string LabelText(GameHarness game) => LifeLabel.Text(game);

    // The stored exit time keeps whole seconds only, so up to one second more may count as passed.
    [Theory]
    [InlineData("background 200 s", 4, 300f, 200, 4, 98.9, 100)]
    [InlineData("background 600 s", 4, 300f, 600, 5, 898.9, 900)]
    [InlineData("clock set back 100 s: no time away, the wait no longer", 4, 300f, -100, 4, 298.9, 300)]
    [InlineData("clock set back three hours", 4, 897f, -10800, 4, 895.9, 897)]
    [InlineData("longer than every missing life", 3, 500f, 1801, 5, 0, 0)]
    public void Time_in_the_background_is_accounted_on_resume(string what, int lives, float timer, int seconds, int livesAfter, double min, double max)
    {
        // With a period of 900 s, 200 s away turns 300 into 100. 600 s away runs the 300 out,
        // grants the fifth life and leaves a fresh 900. 1801 s is more than two whole periods, so
        // both missing lives come at once and the countdown is 0. A clock set back takes nothing
        // off and adds nothing.
        using var game = OnMap();
        SetLives(game, lives, timer);
        game.Frames(1);
        game.World.SendApplicationPause(true);
        // The frame loop keeps running while the window is minimised; those frames must not count twice.
        game.Frames(120);
        // The 120 frames have already moved the clock by 2 s at 60 frames a second, so only the
        // rest is added: 198 s for the row of 200.
        game.Host.Clock.Advance(TimeSpan.FromSeconds(seconds) - TimeSpan.FromSeconds(120 / 60.0));
        game.World.SendApplicationPause(false);
        game.Frames(1);
        Assert.True(livesAfter == InitScript.lifes, what);
        Assert.InRange(InitScript.RestLifeTimer, min, max);
        // The resume must also write the new count to the store; in the rows that reach five, the
        // store held three or four before it.
        Assert.Equal(livesAfter, game.Store.GetInt("Lifes"));
    }

    [Fact]
    public void A_label_hidden_during_a_pause_counts_again_once_shown_after_the_resume()
    {
        using var game = OnMap();
        SetLives(game, 4, 300f);
        game.Frames(1);
        game.World.SendApplicationPause(true);
        var map = game.World.Find("LevelsMap")!;
        // Hidden before the resume, so the label is not active when the resume arrives; the 200 s
        // must still come off once it shows again.
        map.SetActive(false);
        game.Host.Clock.Advance(TimeSpan.FromSeconds(200));
        game.World.SendApplicationPause(false);
        map.SetActive(true);
        game.Frames(1);
        Assert.InRange(InitScript.RestLifeTimer, 98.9, 100);
        // Two more seconds of frames prove that the countdown runs on, and was not merely set once
        // to the right value.
        game.RunFor(2f);
        Assert.InRange(InitScript.RestLifeTimer, 96.9, 98);
    }

    // The stored countdown is where a restart goes on from; the time away comes off it, all missing lives at once
    // when it is longer than they take together.
    [Theory]
    [InlineData("closed two hours", 2, 123f, 7200, 5, 0, 0, "   Full")]
    [InlineData("closed twenty minutes", 2, 123f, 1200, 3, 898.9, 900, "14:59")]
    [InlineData("closed 200 s with 04:59 left", 4, 299.5f, 200, 4, 98.9, 99.5, "01:39")]
    [InlineData("closed 100 s with 10 s left", 3, 10f, 100, 4, 898.9, 900, "14:59")]
    [InlineData("a countdown lengthened past the period by an old clock change", 4, 11697f, 60, 4, 838.9, 840, "13:59")]
    public void A_restart_goes_on_from_the_stored_countdown_and_takes_the_time_away_off_it(string what, int lives, float timer, int seconds, int livesAfter, double min, double max, string text)
    {
        // Time away that does not cover all missing lives grants one at most, and the countdown
        // begins anew: 1200 s with 2 lives and 123 s left gives 3 lives and 900 s. 7200 s covers
        // the three missing periods, 2700 s, so the lives are full. A stored 11697 is first
        // brought down to the period, and 60 s away then leaves 840.
        var first = OnMap();
        SetLives(first, lives, timer);
        first.Frames(1);
        using var game = first.Restart(TimeSpan.FromSeconds(seconds));
        // The restart alone only loads the stored lives. The time away is counted when the map
        // shows the label, hence the second check after OnMap.
        Assert.Equal(lives, InitScript.lifes);
        OnMap(game);
        Assert.True(livesAfter == InitScript.lifes, what);
        Assert.InRange(InitScript.RestLifeTimer, min, max);
        Assert.Equal(text, LabelText(game));
    }

    [Fact]
    public void The_countdown_grants_a_life_at_one_second_and_then_shows_Full()
    {
        using var game = OnMap();
        SetLives(game, 4, 3f);
        game.Frames(2);
        Assert.Equal("00:02", LabelText(game));
        // Falling from 3 s to 1 s takes 120 frames, and two have run already, so about 118 are
        // left.
        int frames = game.Host.RunUntil(() => InitScript.lifes == 5, 3, "a life");
        // Granted as the countdown passed one second, not zero: about two seconds (of frames) after it read three.
        Assert.InRange(frames, 110, 120);
        Assert.Equal(InitScript.Instance!.TotalTimeForRestLifeMin * 60, InitScript.RestLifeTimer, 0.1f);
        game.Frames(1);
        Assert.Equal(LIFESAddCounter.FullText, LabelText(game));
    }

    [Theory]
    [InlineData(0f, 15f, 4, 899.5f, "14:59")]
    [InlineData(1f, 15f, 4, 4499.2f, "01:14:59")]
    [InlineData(0f, 15f, 2, 61f, "01:01")]
    [InlineData(0f, 15f, 5, 300f, "   Full")]
    [InlineData(0f, 15f, 6, 300f, "   Full")]
    public void The_label_shows_minutes_and_seconds_or_hours_when_the_period_has_hours(float hours, float minutes, int lives, float timer, string text)
    {
        // Needs no map, since TimerText works from the record and the static fields. The hours
        // part follows the period, not the time left: 4499.2 s in a period with an hour reads
        // 01:14:59, while 61 s in a period of minutes reads 01:01. Fractions are cut off, and at
        // five lives or more the countdown is not shown.
        using var game = new GameHarness();
        var record = InitScript.Instance!;
        record.TotalTimeForRestLifeHours = hours;
        record.TotalTimeForRestLifeMin = minutes;
        InitScript.lifes = lives;
        InitScript.RestLifeTimer = timer;
        Assert.Equal(text, LIFESAddCounter.TimerText(record));
    }

    [Fact]
    public void The_period_is_read_from_the_record_fields()
    {
        using var game = new GameHarness();
        var record = InitScript.Instance!;
        // Set before OnMap, because the label reads the period when it first shows: 3600 + 120 + 3
        // = 3723 s.
        record.TotalTimeForRestLifeHours = 1;
        record.TotalTimeForRestLifeMin = 2;
        record.TotalTimeForRestLifeSec = 3;
        OnMap(game);
        Assert.Equal(3723f, game.World.Find(Label)!.GetComponent<LIFESAddCounter>()!.TotalTimeForRestLife);
        Assert.Equal(3723f, InitScript.RestLifeTimer, 0.1f);
    }

    [Fact]
    public void A_stored_exit_time_that_cannot_be_read_counts_as_now_and_is_logged()
    {
        using var game = OnMap();
        SetLives(game, 4, 300f);
        game.Frames(1);
        var warnings = new List<string>();
        void Sink(LogLevel level, string line) { if (level == LogLevel.Warning) warnings.Add(line); }
        Log.AddSink(Sink);
        try
        {
            game.World.SendApplicationPause(true);
            // Put in after the pause, which saves an exit time of its own. No month 31 exists, so
            // the text cannot be read as a date, and the 200 s that follow are not taken off.
            InitScript.DateOfExit = "31.31.3131 99:99";
            game.Host.Clock.Advance(TimeSpan.FromSeconds(200));
            game.World.SendApplicationPause(false);
            // Several frames, so that a warning repeated by each frame would break the check for a
            // single one.
            game.Frames(3);
        }
        finally { Log.RemoveSink(Sink); }
        Assert.Equal(4, InitScript.lifes);
        Assert.InRange(InitScript.RestLifeTimer, 299, 300);
        var warning = Assert.Single(warnings);
        Assert.Contains("31.31.3131 99:99", warning);
    }

    [Theory]
    [InlineData(3, 1840)]
    [InlineData(4, 920)]
    [InlineData(0, 4600)]
    [InlineData(5, -1)]
    [InlineData(6, -1)]
    public void A_pause_saves_the_lives_and_schedules_the_full_lives_notice(int lives, int delay)
    {
        // The delay is 920 s for each missing life, and the 300 s on the countdown do not enter
        // into it: three lives lack two, so 1840 s. A delay of -1 marks the rows where the lives
        // are full and nothing is scheduled.
        using var game = OnMap();
        SetLives(game, lives, 300f);
        game.World.SendApplicationPause(true);
        var notifications = game.World.Services.Notifications.Scheduled;
        if (delay < 0) Assert.Empty(notifications);
        else
        {
            var n = Assert.Single(notifications);
            Assert.Equal(TimeSpan.FromSeconds(delay), n.Delay);
            Assert.Equal((InitScript.Instance!.ProductName, "You got full lifes"), (n.Title, n.Text));
        }
        Assert.Equal(lives, game.Store.GetInt("Lifes"));
        // Exactly 300, as no frame runs between SetLives and the pause.
        Assert.Equal(300f, game.Store.GetFloat("RestLifeTimer"));
        Assert.Equal(LifeClock.Text(game.Host.Clock.Now), game.Store.GetString("DateOfExit"));

        // Back in the game, or started again, nothing is owed any more.
        game.World.SendApplicationPause(false);
        Assert.Empty(notifications);
    }

    [Fact]
    public void A_notice_scheduled_at_the_last_pause_is_cancelled_when_the_game_starts_and_delivered_when_due()
    {
        using var game = OnMap();
        SetLives(game, 4, 300f);
        var shown = new List<string>();
        var notifications = game.World.Services.Notifications;
        notifications.Deliver = (title, text) => shown.Add(text);
        game.World.SendApplicationPause(true);
        // Poll gets the time as an argument, so the clock stays where it is: one second before the
        // 920 s nothing is delivered, at 920 s the notice is.
        notifications.Poll(game.Host.Clock.Now + TimeSpan.FromSeconds(919));
        Assert.Empty(shown);
        notifications.Poll(game.Host.Clock.Now + TimeSpan.FromSeconds(920));
        Assert.Equal(new[] { "You got full lifes" }, shown);

        game.World.SendApplicationPause(true);
        Assert.Single(notifications.Scheduled);
        // Ten seconds is far short of the 920, so the notice is gone because the game started, not
        // because it was delivered.
        using var again = game.Restart(TimeSpan.FromSeconds(10));
        Assert.Empty(again.World.Services.Notifications.Scheduled);
    }

    [Fact]
    public void Exit_saves_the_countdown_lives_and_time()
    {
        var game = OnMap();
        SetLives(game, 2, 0f);
        var store = game.Store;
        var at = game.Host.Clock.Now;
        game.World.Quit();
        // A countdown of 0 is stored as it is, neither refilled to the period nor turned into a
        // life. Unlike a pause, quitting schedules no notice, though three lives are missing.
        Assert.Equal((2, 0f), (store.GetInt("Lifes"), store.GetFloat("RestLifeTimer")));
        Assert.Equal(LifeClock.Text(at), store.GetString("DateOfExit"));
        Assert.Empty(game.World.Services.Notifications.Scheduled);
        game.Dispose();
    }

    [Fact]
    public void The_exit_time_is_written_in_the_cultures_general_form_and_a_changed_culture_costs_no_time()
    {
        // Kept for the finally block, since later tests on this thread would otherwise format
        // dates with the changed culture.
        var culture = System.Globalization.CultureInfo.CurrentCulture;
        try
        {
            // A region whose dates name their months in words another region does not know.
            var written = (System.Globalization.CultureInfo)System.Globalization.CultureInfo.InvariantCulture.Clone();
            written.DateTimeFormat.ShortDatePattern = "d MMMM yyyy";
            // The array must have 13 entries; the last is empty in a calendar of twelve months.
            // December is the twelfth, hence Frimaire in the text below.
            written.DateTimeFormat.MonthNames = new[] { "Nivose", "Pluviose", "Ventose", "Germinal", "Floreal", "Prairial", "Messidor", "Thermidor", "Fructidor", "Vendemiaire", "Brumaire", "Frimaire", "" };
            // .NET takes the genitive names when the day number stands beside the month name, as
            // in this pattern, so both lists must be set.
            written.DateTimeFormat.MonthGenitiveNames = written.DateTimeFormat.MonthNames;
            System.Globalization.CultureInfo.CurrentCulture = written;
            var first = OnMap(new GameHarness(clock: new ManualClock(new DateTime(2026, 12, 31, 13, 45, 10))));
            SetLives(first, 4, 300f);
            first.Frames(1);
            first.World.Quit();
            Assert.StartsWith("31 Frimaire 2026 13:45:", first.Store.GetString("DateOfExit"));

            // The player changed the region while the game was closed: the old text no longer reads.
            System.Globalization.CultureInfo.CurrentCulture = new System.Globalization.CultureInfo("en-US");
            using var game = first.Restart(TimeSpan.FromSeconds(200));
            OnMap(game);
            Assert.Equal(4, InitScript.lifes);
            // The 200 s are not taken off, because a text that does not read counts as an exit
            // just now. The exit time is then written anew in the current culture.
            Assert.InRange(InitScript.RestLifeTimer, 299, 300);
            Assert.Equal(LifeClock.Text(game.Host.Clock.Now), InitScript.DateOfExit);
        }
        finally { System.Globalization.CultureInfo.CurrentCulture = culture; }
    }
}
