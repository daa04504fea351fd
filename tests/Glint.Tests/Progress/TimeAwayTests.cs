using Glint.Game.Progress;
using Glint.Game.Scenes;
using Glint.Platform;
using Glint.Tests.Support;
using Xunit;

namespace Glint.Tests.Progress;

/// <summary>
/// Lives regenerate fairly on the desktop: a window that only lost the focus keeps counting, a hidden label or a
/// restart keeps the time already earned, a clock set back never lengthens the wait, and the full-lives notice
/// reaches a minimised window.
/// </summary>
public sealed class TimeAwayTests
{
    private const string Label = LifeLabel.Path;

    private static GameHarness OnMap(GameHarness? game = null, float periodMinutes = 15) => LifeLabel.OnMap(game, periodMinutes);
    private static void SetLives(GameHarness game, int lives, float timer) => LifeLabel.SetLives(game, lives, timer);
    private static string LabelText(GameHarness game) => LifeLabel.Text(game);

    // With a one-minute period, lives 2 and ten seconds to the next life, 100 s pass in one of three ways. Counted
    // frame by frame, the lives at 10 s and 70 s come, and 30 s of the next one are gone; minimised, the time
    // away brings the next life at most.
    [Theory]
    [InlineData("focused", 4, 27, 29.5)]
    [InlineData("another window has the focus", 4, 27, 29.5)]
    [InlineData("minimised", 3, 58.9, 60)]
    public void Only_a_minimised_window_is_away_an_unfocused_one_counts_on(string how, int livesAfter, double min, double max)
    {
        using var game = OnMap(periodMinutes: 1);
        SetLives(game, 2, 10f);
        game.Frames(1);
        if (how == "minimised") game.World.SendApplicationPause(true);
        if (how == "another window has the focus") game.World.SendApplicationFocus(false);
        game.RunFor(100f);
        if (how == "minimised") game.World.SendApplicationPause(false);
        if (how == "another window has the focus") game.World.SendApplicationFocus(true);
        game.Frames(1);
        Assert.True(livesAfter == InitScript.lifes, $"{how}: {InitScript.lifes} lives");
        Assert.InRange(InitScript.RestLifeTimer, min, max);
        Assert.Equal(livesAfter, game.Store.GetInt("Lifes"));
    }

    // The map's label is hidden for a level and shown again: the level's time counts once it shows, whatever
    // happened in between, a minimise, a focus change or a restart.
    [Theory]
    [InlineData("nothing", 4, 599, 600.1)]
    [InlineData("a minimise", 4, 599, 600.1)]
    [InlineData("another window taking the focus", 4, 599, 600.1)]
    [InlineData("the game closed for 200 s", 4, 399, 400.1)]
    public void The_time_a_label_was_hidden_counts_once_it_shows_again(string meanwhile, int livesAfter, double min, double max)
    {
        var game = OnMap();
        SetLives(game, 4, 900f);
        game.Frames(1);
        var map = game.World.Find("LevelsMap")!;
        map.SetActive(false);
        game.Host.Clock.Advance(TimeSpan.FromSeconds(300));
        if (meanwhile == "a minimise")
        {
            game.World.SendApplicationPause(true);
            game.Frames(1);
            game.World.SendApplicationPause(false);
        }
        if (meanwhile == "another window taking the focus")
        {
            game.World.SendApplicationFocus(false);
            game.Frames(1);
            game.World.SendApplicationFocus(true);
        }
        if (meanwhile == "the game closed for 200 s")
        {
            game = game.Restart(TimeSpan.FromSeconds(200));
            OnMap(game);
        }
        else map.SetActive(true);
        game.Frames(1);
        using (game)
        {
            Assert.True(livesAfter == InitScript.lifes, meanwhile);
            Assert.InRange(InitScript.RestLifeTimer, min, max);
        }
    }

    // Closed while the label did not count: the time since it stopped counts after the restart too.
    [Theory]
    [InlineData("minimised")]
    [InlineData("hidden for a level")]
    public void Closing_the_game_while_the_countdown_stands_still_keeps_the_time_since_it_stopped(string how)
    {
        var first = OnMap();
        SetLives(first, 4, 900f);
        first.Frames(1);
        if (how == "minimised") first.World.SendApplicationPause(true);
        else first.World.Find("LevelsMap")!.SetActive(false);
        first.Frames(3);
        first.Host.Clock.Advance(TimeSpan.FromSeconds(300));
        using var game = first.Restart(TimeSpan.FromSeconds(200));
        OnMap(game);
        Assert.Equal(4, InitScript.lifes);
        Assert.InRange(InitScript.RestLifeTimer, 398.9, 400.1);
    }

    [Fact]
    public void A_pause_after_a_restart_keeps_the_time_the_game_was_closed()
    {
        var first = OnMap();
        SetLives(first, 2, 500f);
        first.Frames(1);
        using var game = first.Restart(TimeSpan.FromHours(2));
        // On the main menu, before the map's label ever showed.
        game.World.SendApplicationPause(true);
        game.Frames(1);
        game.World.SendApplicationPause(false);
        game.World.SendApplicationFocus(false);
        game.Frames(1);
        game.World.SendApplicationFocus(true);
        OnMap(game);
        Assert.Equal(5, InitScript.lifes);
        Assert.Equal(LIFESAddCounter.FullText, LabelText(game));
    }

    // The clock goes back while the label is hidden or the game closed: no time away, the countdown as it was.
    [Theory]
    [InlineData("hidden", -10800)]
    [InlineData("closed", -10800)]
    [InlineData("closed", -60)]
    public void A_clock_set_back_never_makes_the_wait_longer(string how, int seconds)
    {
        var game = OnMap();
        SetLives(game, 4, 897.5f);
        game.Frames(1);
        if (how == "closed")
        {
            game = game.Restart(TimeSpan.FromSeconds(seconds));
            OnMap(game);
        }
        else
        {
            var map = game.World.Find("LevelsMap")!;
            map.SetActive(false);
            game.Host.Clock.Advance(TimeSpan.FromSeconds(seconds));
            map.SetActive(true);
        }
        game.Frames(1);
        using (game)
        {
            Assert.Equal(4, InitScript.lifes);
            Assert.InRange(InitScript.RestLifeTimer, 896.9, 897.5);
            Assert.Equal("14:57", LabelText(game));
        }
    }

    [Fact]
    public void The_full_lives_notice_reaches_a_minimised_window_when_it_is_due()
    {
        using var game = OnMap();
        SetLives(game, 4, 300f);
        game.Frames(1);
        var shown = new List<string>();
        game.World.Services.Notifications.Deliver = (title, text) => shown.Add(text);
        game.Host.Minimised = true;
        game.World.SendApplicationPause(true);
        long frames = game.World.Time.FrameCount;
        game.RunFor(919f);
        Assert.Empty(shown);
        game.RunFor(2f);
        Assert.Equal(new[] { "You got full lifes" }, shown);
        // The game itself held still meanwhile.
        Assert.Equal(frames, game.World.Time.FrameCount);
        game.Host.Minimised = false;
        game.World.SendApplicationPause(false);
        game.Frames(1);
        Assert.Empty(game.World.Services.Notifications.Scheduled);
    }

    [Theory]
    [InlineData(7, "5")]
    [InlineData(6, "5")]
    [InlineData(3, "3")]
    public void The_maps_lives_are_written_by_the_one_lives_writer_which_trims_them_to_the_cap(int lives, string shown)
    {
        using var game = OnMap();
        SetLives(game, lives, 300f);
        game.Frames(2);
        Assert.Equal(shown, game.World.Find("MapCanvas/TopBar/Lifes")!.GetComponent<UiText>()!.Text);
        Assert.Equal(int.Parse(shown), InitScript.lifes);
        Assert.Equal(int.Parse(shown), game.Store.GetInt("Lifes"));
    }
}
