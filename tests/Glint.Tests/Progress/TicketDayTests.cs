using Glint.Game.Progress;
using Glint.Platform;
using Glint.Tests.Support;
using Xunit;

namespace Glint.Tests.Progress;

/// <summary>One ticket for each calendar day begun after the last one granted; moving the clock prints none.</summary>
public sealed class TicketDayTests
{
    // Clock moves in days, one frame of the running game after each.
    [Theory]
    [InlineData("back a day and forward again, three times", "-1 1 -1 1 -1 1", 3)]
    [InlineData("the next day", "1", 4)]
    [InlineData("back a day, then two days on", "-1 2", 4)]
    [InlineData("the next day, back a day, and the next day again", "1 -1 1", 4)]
    [InlineData("back a year", "-365", 3)]
    [InlineData("three days on at once", "3", 4)]
    [InlineData("the next day and the one after", "1 1", 5)]
    public void A_ticket_comes_only_with_a_day_later_than_the_last_grant(string what, string days, int tickets)
    {
        using var game = new GameHarness(clock: new ManualClock(new DateTime(2026, 3, 10, 9, 0, 0)));
        game.Frames(1);
        foreach (var d in days.Split(' '))
        {
            game.Host.Clock.Advance(TimeSpan.FromDays(int.Parse(d, System.Globalization.CultureInfo.InvariantCulture)));
            game.Frames(1);
        }
        Assert.True(tickets == InitScript.Tickets, $"{what}: {InitScript.Tickets} tickets");
        Assert.Equal(tickets, game.Store.GetInt("Tickets"));
    }

    // A record kept before the date of the last grant was: its day of the year stands for this year's or last year's.
    [Theory]
    [InlineData("granted today", 69, 3)]
    [InlineData("granted yesterday", 68, 4)]
    [InlineData("granted late last year", 360, 4)]
    public void A_record_with_only_the_day_of_the_year_goes_on_from_it(string what, int lastDay, int tickets)
    {
        var store = new KeyValueStore();
        using (var first = new GameHarness(clock: new ManualClock(new DateTime(2026, 3, 1, 9, 0, 0)), store: store))
            first.World.Quit();
        store.DeleteKey(DailyMissionScript.LastTicketDateKey);
        store.SetInt("chstartDay", lastDay);
        using var game = new GameHarness(clock: new ManualClock(new DateTime(2026, 3, 10, 9, 0, 0)), store: store);
        game.Frames(1);
        Assert.True(tickets == InitScript.Tickets, $"{what}: {InitScript.Tickets} tickets");
        Assert.Equal(DailyMissionScript.DateNumber(new DateTime(2026, 3, 10)) == store.GetInt(DailyMissionScript.LastTicketDateKey), tickets == 4);
    }
}
