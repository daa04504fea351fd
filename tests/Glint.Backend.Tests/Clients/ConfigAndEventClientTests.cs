/*
 * Runs HttpRemoteConfig and HttpAnalytics against a real service, or against a loopback port where
 * nothing listens. The configuration tests write a JSON file, start a service on it, then fetch,
 * activate and read values in that order. The analytics tests log events, flush, and look at the
 * waiting file on disk or at the rows in the service's SQLite database. Each test has its own
 * temporary folder or service, so they share only the fixed clock and the defaults.
 */
using Glint.Platform;
using Glint.Platform.Online;
using Microsoft.Data.Sqlite;
using Xunit;

namespace Glint.Backend.Tests.Clients;

/// <summary>The game's remote configuration and analytics clients against the service.</summary>
public sealed class ConfigAndEventClientTests
{
    /// <summary>
    /// Shared by the tests and moved by none of them; the retry test passes time through
    /// analytics.Advance instead.
    /// </summary>
    private static readonly ManualClock Clock = new(new DateTime(2026, 3, 1, 13, 0, 0));

    /// <summary>
    /// No served file here contains Ad_StartLevel, so that key shows what happens to a value the
    /// service leaves out.
    /// </summary>
    private static readonly Dictionary<string, object> Defaults = new() { ["AdsLive"] = true, ["Ad_LevelWin_Counter"] = 1, ["Ad_StartLevel"] = 1 };

    /// <summary>
    /// Writes the file before the service starts with its path, in a new folder so that tests do
    /// not see each other's values. The caller disposes the service.
    /// </summary>
    private static async Task<RunningService> ServiceWithConfig(string json)
    {
        string config = Path.Combine(Directory.CreateTempSubdirectory("glint-config-").FullName, "config.json");
        await File.WriteAllTextAsync(config, json);
        return await RunningService.StartAsync("sqlite", remoteConfig: config);
    }

    /// <summary>
    /// Without a token the connection starts signed out; a test can sign it in later by setting
    /// Token.
    /// </summary>
    private static ServerConnection Connect(Uri server, string? token = null) =>
        new(new OnlineSettings("", "", server.ToString(), "")) { Token = token };

    [Fact]
    public async Task A_signed_in_player_gets_the_served_values_over_the_defaults()
    {
        await using var service = await ServiceWithConfig("""{"AdsLive": false, "Ad_LevelWin_Counter": 3}""");
        var ann = await service.SignUpAsync("Ann");
        using var connection = Connect(service.Address, ann.Token);
        var config = new HttpRemoteConfig(connection, Clock);
        config.SetDefaults(Defaults);
        Assert.True(config.GetValue("AdsLive").BooleanValue);
        var fetch = config.Fetch(TimeSpan.Zero);
        await fetch.Task;
        // A failed fetch does not throw from the awaited Task but reports through Error, as the
        // anonymous case in the next test shows, so Error has to be checked.
        Assert.Null(fetch.Error);
        Assert.True(config.GetValue("AdsLive").BooleanValue); // not active before activation
        // Activation is what puts the fetched values in force; it returns true here and false
        // after a failed fetch.
        Assert.True(config.ActivateFetched());
        Assert.False(config.GetValue("AdsLive").BooleanValue);
        Assert.Equal(3, config.GetValue("Ad_LevelWin_Counter").DoubleValue);
        // Served values are laid over the defaults key by key, so a key missing from the JSON
        // keeps its default of 1.
        Assert.Equal(1, config.GetValue("Ad_StartLevel").DoubleValue);
    }

    [Fact]
    public async Task A_fetch_before_sign_in_waits_for_the_session_and_one_without_it_fails_with_the_defaults()
    {
        await using var service = await ServiceWithConfig("""{"AdsLive": false}""");
        var ann = await service.SignUpAsync("Ann");
        using var connection = Connect(service.Address);
        var config = new HttpRemoteConfig(connection, Clock);
        config.SetDefaults(Defaults);
        var fetch = config.Fetch(TimeSpan.Zero);
        // Still pending rather than failed: the fetch is waiting for a token, and setting one on
        // the same connection lets it go on.
        Assert.False(fetch.IsCompleted);
        connection.Token = ann.Token;
        await fetch.Task;
        Assert.Null(fetch.Error);
        Assert.True(config.ActivateFetched());
        Assert.False(config.GetValue("AdsLive").BooleanValue);

        using var anonymous = Connect(service.Address);
        // With no time allowed for signing in, the fetch fails instead of waiting for a token that
        // never comes.
        var never = new HttpRemoteConfig(anonymous, Clock) { SignInWait = TimeSpan.Zero };
        never.SetDefaults(Defaults);
        var failed = never.Fetch(TimeSpan.Zero);
        await failed.Task;
        Assert.Contains("no player signed in", failed.Error);
        Assert.False(never.ActivateFetched());
        Assert.True(never.GetValue("AdsLive").BooleanValue);
    }

    [Fact]
    public async Task Events_wait_on_disk_while_the_service_refuses_them_and_go_in_the_next_run()
    {
        await using var service = await RunningService.StartAsync("sqlite");
        var ann = await service.SignUpAsync("Ann");
        // Both analytics objects below use this folder, which is how the second one finds the
        // lines left by the first.
        string folder = Directory.CreateTempSubdirectory("glint-events-").FullName;
        string file = Path.Combine(folder, EventLogAnalytics.FileName);

        // Not signed in: the service answers 401 and the lines stay.
        using (var anonymous = Connect(service.Address))
        {
            var before = new HttpAnalytics(anonymous, folder, Clock);
            before.SetAnalyticsCollectionEnabled(true);
            before.LogEvent("level_failed", new AnalyticsParameter("level_name", "Level - 12"), new AnalyticsParameter("level", 12));
            before.LogEvent("Open_Screen", new AnalyticsParameter("Screen_Name", "Game Map"));
            await before.FlushAsync();
            // One line per event, and a refused flush removes none.
            Assert.Equal(2, File.ReadAllLines(file).Length);
        }

        // A later run, signed in: what waited goes first, then what is new; the file empties.
        using var signedIn = Connect(service.Address, ann.Token);
        var after = new HttpAnalytics(signedIn, folder, Clock);
        after.SetAnalyticsCollectionEnabled(true);
        after.LogEvent("level_end", new AnalyticsParameter("level", 12), new AnalyticsParameter("score", 4350));
        await after.FlushAsync();
        Assert.Empty(File.ReadAllLines(file));
        // All three events are stored under Ann, including the two logged before anyone signed in:
        // the session that delivers them decides the owner. Numbers stay unquoted in the stored
        // parameters.
        Assert.Equal(new[] { ("level_failed", "{\"level_name\":\"Level - 12\",\"level\":12}"), ("Open_Screen", "{\"Screen_Name\":\"Game Map\"}"), ("level_end", "{\"level\":12,\"score\":4350}") },
            StoredEvents(service, ann.Id));
        Directory.Delete(folder, true);
    }

    [Fact]
    public async Task Events_for_a_service_that_cannot_be_reached_are_kept()
    {
        string folder = Directory.CreateTempSubdirectory("glint-events-").FullName;
        // A port nothing listens on: taken and let go at once.
        var probe = new System.Net.Sockets.TcpListener(System.Net.IPAddress.Loopback, 0);
        probe.Start();
        int port = ((System.Net.IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        // A token is supplied so that the flush fails on the connection, not for want of a
        // session.
        using var nowhere = Connect(new Uri($"http://127.0.0.1:{port}/"), "token");
        var analytics = new HttpAnalytics(nowhere, folder, Clock);
        analytics.SetAnalyticsCollectionEnabled(true);
        analytics.LogEvent("level_start", new AnalyticsParameter("level", 1));
        await analytics.FlushAsync();
        Assert.Single(File.ReadAllLines(Path.Combine(folder, EventLogAnalytics.FileName)));
        Directory.Delete(folder, true);
    }

    /// <summary>
    /// Port 0 lets the system pick a free port. The listener must be stopped before returning, or
    /// connections to the port would succeed.
    /// </summary>
    private static int DeadPort()
    {
        var probe = new System.Net.Sockets.TcpListener(System.Net.IPAddress.Loopback, 0);
        probe.Start();
        int port = ((System.Net.IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        return port;
    }

    [Fact]
    public async Task Events_waiting_past_the_cap_make_room_by_dropping_the_oldest()
    {
        string folder = Directory.CreateTempSubdirectory("glint-events-").FullName;
        using var nobody = Connect(new Uri($"http://127.0.0.1:{DeadPort()}/"));
        // Sixty lines cannot fit: the event name and the parameter alone take about 18 bytes a
        // line, over 1024 in all, so some must be dropped.
        var analytics = new HttpAnalytics(nobody, folder, Clock, maxBytes: 1024);
        analytics.SetAnalyticsCollectionEnabled(true);
        for (int i = 1; i <= 60; i++)
        {
            analytics.LogEvent("Open_Screen", new AnalyticsParameter("n", i));
            // Flushing after each event brings the cap into play step by step rather than once at
            // the end.
            await analytics.FlushAsync();
        }
        var lines = File.ReadAllLines(Path.Combine(folder, EventLogAnalytics.FileName));
        Assert.True(new FileInfo(Path.Combine(folder, EventLogAnalytics.FileName)).Length <= 1024);
        Assert.Contains("\"n\":60}", lines[^1]);
        // The closing brace matters: without it the text would also match 10 to 19.
        Assert.DoesNotContain(lines, l => l.Contains("\"n\":1}", StringComparison.Ordinal));
        // Every event is either in the file or counted as dropped; 20 lines left would mean 40
        // dropped.
        Assert.Equal(60 - lines.Length, analytics.Dropped);
        Directory.Delete(folder, true);
    }

    [Fact]
    public async Task Retries_back_off_from_two_to_sixty_seconds_of_frame_time()
    {
        string folder = Directory.CreateTempSubdirectory("glint-events-").FullName;
        using var nowhere = Connect(new Uri($"http://127.0.0.1:{DeadPort()}/"), "token");
        var analytics = new HttpAnalytics(nowhere, folder, Clock);
        analytics.SetAnalyticsCollectionEnabled(true);
        analytics.LogEvent("level_start", new AnalyticsParameter("level", 1));
        await analytics.FlushAsync();
        // The delay doubles from 2 to 32, then stops at 60 instead of 64; the second 60 shows that
        // the cap holds.
        foreach (double wait in new[] { 2.0, 4, 8, 16, 32, 60, 60 })
        {
            Assert.True(analytics.RetryWaiting);
            Assert.Equal(wait, analytics.RetryDelay.TotalSeconds);
            // However long the wall clock runs, only frame time brings the retry.
            analytics.Advance(wait - 0.05);
            Assert.True(analytics.RetryWaiting);
            // Together the two steps pass the delay by 0.05 s, so the check does not hang on exact
            // floating-point equality.
            analytics.Advance(0.1);
            Assert.False(analytics.RetryWaiting);
            // This flush fails as well, which starts the next, longer wait that the following
            // round expects.
            await analytics.FlushAsync();
        }
        Directory.Delete(folder, true);
    }

    /// <summary>
    /// Reads the database file directly, past the API, so it works only for a service started on
    /// "sqlite".
    /// </summary>
    private static List<(string, string)> StoredEvents(RunningService service, string user)
    {
        using var c = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = service.Settings.SqliteFile }.ToString());
        c.Open();
        using var q = c.CreateCommand();
        // Ordering by rowid returns the events as they were inserted, which lets the caller check
        // that waiting events went first.
        q.CommandText = "SELECT name, params FROM events WHERE user_id = @u ORDER BY rowid";
        q.Parameters.AddWithValue("@u", user);
        using var r = q.ExecuteReader();
        var rows = new List<(string, string)>();
        while (r.Read()) rows.Add((r.GetString(0), r.GetString(1)));
        return rows;
    }
}
