/*
 * Checks an event log that appends analytics events as JSON lines to a file in the fixture's
 * folder. Each test builds a fresh OnlineFixture and a log over its folder, sends events, then
 * awaits FlushAsync before it looks at the file, since the file is only settled after the flush.
 */
using System.Text.Json.Nodes;
using Glint.Platform;
using Glint.Platform.Online;
using Xunit;

namespace Glint.Tests.Online;

/// <summary>events.jsonl itself: its line format, its size cap, and nothing before collection is on.</summary>
public sealed class EventLogTests
{
    /// <summary>
    /// Fixed time shared by the tests, so the expected timestamp can be computed from the same
    /// value the log reads.
    /// </summary>
    private static readonly ManualClock Clock = new(new DateTime(2026, 3, 4, 5, 6, 7));

    [Fact]
    public async Task Past_the_cap_events_are_dropped_with_a_log_line_and_the_file_stays_under_it()
    {
        using var fx = new OnlineFixture();
        var log = new EventLogAnalytics(fx.Folder, Clock, maxBytes: 1024);
        log.SetAnalyticsCollectionEnabled(true);
        // The timestamp alone is 29 characters, so 40 lines need more than 1024 bytes and the cap
        // must be hit.
        for (int i = 0; i < 40; i++) log.LogEvent("Open_Screen", new AnalyticsParameter("Screen_Name", "Screen " + i));
        await log.FlushAsync();
        long size = new FileInfo(fx.EventsFile).Length;
        // A line here takes roughly 100 bytes, so a file filled until the next line no longer fits
        // ends above 900.
        Assert.InRange(size, 900, 1024);
        var lines = File.ReadAllLines(fx.EventsFile);
        // An event is either a line in the file or counted in Dropped, so the two add up to the 40
        // sent.
        Assert.Equal(40, lines.Length + log.Dropped);
        Assert.Equal("Screen 0", JsonNode.Parse(lines[0])!["params"]!["Screen_Name"]!.ToString());
        Assert.True(fx.Logged("has reached its cap of 1024 bytes; event dropped"));

        // A new run over the full file still keeps to the cap.
        var again = new EventLogAnalytics(fx.Folder, Clock, maxBytes: 1024);
        again.SetAnalyticsCollectionEnabled(true);
        again.LogEvent("level_failed", new AnalyticsParameter("level", 3));
        await again.FlushAsync();
        Assert.Equal(size, new FileInfo(fx.EventsFile).Length);
        // The count belongs to the instance: the new log starts at zero and drops its single
        // event.
        Assert.Equal(1, again.Dropped);
    }

    // One line an event, in the framework's compact JSON text (its escapes too), so readers of the file see what they saw.
    [Theory]
    [InlineData("Level - 12")]
    [InlineData("Zoë's \"<&>\" +")]
    public async Task An_event_is_one_line_of_compact_json(string levelName)
    {
        using var fx = new OnlineFixture();
        var log = new EventLogAnalytics(fx.Folder, Clock);
        log.SetAnalyticsCollectionEnabled(true);
        log.LogEvent("level_end", new AnalyticsParameter("level_name", levelName), new AnalyticsParameter("level", 12), new AnalyticsParameter("score", 4350));
        await log.FlushAsync();
        string line = Assert.Single(File.ReadAllLines(fx.EventsFile));
        // The clock's DateTime has no kind, so DateTimeOffset gives it the machine's local offset;
        // computing the text here keeps the test independent of the time zone.
        string t = new DateTimeOffset(Clock.Now).ToString("yyyy-MM-ddTHH:mm:ss.fffzzz", System.Globalization.CultureInfo.InvariantCulture);
        var expected = new JsonObject
        {
            ["t"] = t, ["event"] = "level_end",
            ["params"] = new JsonObject { ["level_name"] = levelName, ["level"] = 12, ["score"] = 4350 },
        };
        // Compares the raw text, so the order of the properties and the numbers being unquoted
        // matter as well as the values.
        Assert.Equal(expected.ToJsonString(), line);
        Assert.Equal(levelName, JsonNode.Parse(line)!["params"]!["level_name"]!.GetValue<string>());
    }

    [Fact]
    public async Task Nothing_is_written_before_collection_is_enabled()
    {
        using var fx = new OnlineFixture();
        var log = new EventLogAnalytics(fx.Folder, Clock);
        log.LogEvent("level_start", new AnalyticsParameter("level", 1));
        log.SetUserProperty("Current_Level", "1");
        // Flushing first means an event that had been queued would be on disk by the time the file
        // is looked for.
        await log.FlushAsync();
        Assert.False(File.Exists(fx.EventsFile));
    }
}
