/*
 * Checks what passing time gives the player: lives that return one per fifteen minutes up to five,
 * the countdown label, and the daily ticket. Scripts make time pass in different ways, by waiting,
 * closing the game, losing the focus, minimising or moving the clock, and the last dump is
 * compared with what was earned. A timed level is also followed through a loss of focus to see
 * that its limit stands still.
 */
using System.Text.Json;
using Glint.Desktop.Tools;
using Glint.Tests.Support;
using Xunit;

namespace Glint.Tests.Tools;

/// <summary>Scripts of a player who leaves the window, minimises it, restarts the game or moves the clock.</summary>
public sealed class ScenarioTimeLinesTests
{
    /// <summary>
    /// Plays a script with seed 1 and returns its exit code, its parsed dumps in script order and
    /// its error text.
    /// </summary>
    private static (int code, List<JsonElement> dumps, string errors) Run(string script)
    {
        var output = new StringWriter();
        var errors = new StringWriter();
        var runner = new ScenarioRunner(output, 1, contentRoot: null);
        int code = runner.Run(script.Split('\n'), "test.scenario", errors);
        var dumps = output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries)
            .Select(l => JsonDocument.Parse(l).RootElement.Clone()).ToList();
        return (code, dumps, errors.ToString());
    }

    /// <summary>
    /// Two lives, then 7200 seconds closed. The three missing lives need 3 x 900 = 2700 seconds, so
    /// the count must stop at five.
    /// </summary>
    private const string Restarted = "store Lifes 2\nwait 1\naway 7200\n";
    /// <summary>
    /// A day back and a day forward, so the clock ends where it began. The wait after each step
    /// lets the game run at that date; repeating this must earn no ticket.
    /// </summary>
    private const string PrintTickets = "clock -86400\nwait 1\nclock 86400\nwait 1\n";

    // The script's last dump: the lives, the life label and the tickets.
    [Theory]
    [InlineData("closed two hours", Restarted + "click-op GoToMap\nwait 1\n", 5, "   Full", 3)]
    [InlineData("closed two hours, then minimised on the main menu", Restarted + "pause\nresume\nclick-op GoToMap\nwait 1\n", 5, "   Full", 3)]
    [InlineData("closed two hours, then another window took the focus", Restarted + "blur\nwait 2\nfocus\nclick-op GoToMap\nwait 1\n", 5, "   Full", 3)]
    [InlineData("forty minutes in another window", "store Lifes 2\nwait 1\nblur\nwait 2400\nfocus\n", 4, "^0[45]:\\d\\d$", 3)]
    [InlineData("forty minutes minimised", "store Lifes 2\nwait 1\npause\nwait 2400\nresume\n", 3, "^1[45]:\\d\\d$", 3)]
    [InlineData("the clock back and forth a day, three times", PrintTickets + PrintTickets + PrintTickets, 5, "   Full", 3)]
    [InlineData("the next day", "clock 86400\nwait 1\n", 5, "   Full", 4)]
    [InlineData("the clock three hours back on a running countdown", "store Lifes 4\nwait 3\nclock -10800\naway 60\nclick-op GoToMap\nwait 1\n", 4, "^1[34]:\\d\\d$", 3)]
    public void Time_lines_give_what_the_time_earned_and_no_more(string what, string script, int lives, string timer, int tickets)
    {
        // The dump is added here, so the rows hold just the events. For example, 2400 seconds in
        // another window are two lives and 600 seconds: 2 + 2 = 4 lives, with about 05:00 left.
        var (code, dumps, errors) = Run(script + "dump\n");
        Assert.True(code == 0, what + ": " + errors);
        var last = dumps[^1];
        Assert.True(lives == last.GetProperty("lives").GetInt32(), $"{what}: {last.GetProperty("lives").GetInt32()} lives");
        // A value starting with ^ is used as a pattern, for labels that may be a second or so off.
        // Other text is escaped and anchored, so the spaces before Full must match too.
        Assert.Matches(timer.StartsWith('^') ? timer : "^" + System.Text.RegularExpressions.Regex.Escape(timer) + "$", last.GetProperty("lifeTimer").GetString());
        Assert.Equal(tickets, last.GetProperty("tickets").GetInt32());
    }

    [Fact]
    public void A_timed_level_left_for_another_window_waits_on_its_pause_menu()
    {
        var file = Path.Combine(Path.GetTempPath(), $"glint-scenario-{Guid.NewGuid():N}.txt");
        File.WriteAllText(file, TestGame.Level(TestGame.OpenBoard, limit: Glint.Game.Board.LIMIT.TIME, amount: 60, stars: "100000/200000/300000"));
        try
        {
            var (code, dumps, errors) = Run($"level-file {file}\nwait 2\ndump\nblur\nwait 30\nfocus\nwait 1\ndump\nkey Escape\nwait 2\ndump\n");
            Assert.Equal("", errors);
            Assert.Equal(0, code);
            // The limit before the focus is lost is the base for both later checks.
            int limit = dumps[0].GetProperty("limit").GetInt32();
            var away = dumps[1];
            Assert.Equal("Pause", away.GetProperty("gameStatus").GetString());
            Assert.Contains("MenuPause", away.GetProperty("windows").EnumerateArray().Select(w => w.GetString()));
            // Thirty seconds passed in the other window, yet at most one may be missing. From 58,
            // the dump may show 58 or 57.
            Assert.InRange(away.GetProperty("limit").GetInt32(), limit - 1, limit);
            // Escape on the pause menu: the level goes on.
            var back = dumps[2];
            Assert.Equal("Playing", back.GetProperty("gameStatus").GetString());
            Assert.Empty(back.GetProperty("windows").EnumerateArray());
            // After two more seconds of play the limit must be moving again: from 58, it may be 55
            // to 57.
            Assert.InRange(back.GetProperty("limit").GetInt32(), limit - 3, limit - 1);
        }
        finally { File.Delete(file); }
    }

    [Theory]
    [InlineData("blur now\n", "usage: blur")]
    [InlineData("focus 1\n", "usage: focus")]
    public void A_bad_focus_line_stops_the_run_naming_it(string script, string message)
    {
        var (code, _, errors) = Run(script);
        Assert.Equal(2, code);
        Assert.StartsWith("test.scenario:1:", errors);
        Assert.Contains(message, errors);
    }
}
