/*
 * Runs the game against analytics and remote-configuration clients and checks which events come
 * out, in what order and with what parameters. Most tests start a whole game through
 * OnlineFixture, act on it, then read the event file back with Events and compare lines flattened
 * by Params. The start-up tests use SlowClient and WorkerFetch instead, whose answers wait for the
 * test, so the state before and after each answer can be inspected. GameAnalytics and RemoteData
 * hold their state in statics, so what a component sets at start-up is read there, usually a frame
 * after the answer.
 */
using System.Text.Json.Nodes;
using Glint.Game.Board;
using Glint.Game.Online;
using Glint.Game.Play;
using Glint.Platform.Online;
using Glint.Platform;
using Glint.Tests.Support;
using Xunit;

namespace Glint.Tests.Online;

/// <summary>The events of a level's end as they land in events.jsonl, and the start-up gate in front of them.</summary>
public sealed class AnalyticsEventTests
{
    /// <summary>
    /// Flushes first, since events may still be on their way to the file when a test asks. A
    /// missing file counts as no events, which is what a game that wrote nothing leaves behind;
    /// otherwise each line is parsed as one JSON object, in the order written.
    /// </summary>
    private static List<JsonObject> Events(OnlineFixture fx, Tests.Support.GameHarness game)
    {
        game.World.Services.Online.Analytics.FlushAsync().Wait();
        if (!File.Exists(fx.EventsFile)) return new();
        return File.ReadAllLines(fx.EventsFile).Select(l => (JsonObject)JsonNode.Parse(l)!).ToList();
    }

    /// <summary>
    /// Flattens an event to its name, a space and its parameters as compact JSON, leaving out the
    /// time stamp so that lines can be compared exactly.
    /// </summary>
    private static string Params(JsonObject e) => e["event"] + " " + e["params"]!.ToJsonString();

    [Fact]
    public void A_win_on_level_12_sends_level_end_then_post_score_with_level_and_score()
    {
        using var fx = new OnlineFixture();
        using var game = fx.Game();
        game.Play(12);
        LevelManager.Score = 4350;
        game.LM.gameStatus = GameState.Win;
        // Other events, such as the opening of screens, share the file, so only the two of
        // interest are kept. Filtering preserves their order, which the comparison below relies
        // on.
        var events = Events(fx, game).Where(e => e["event"]!.ToString() is "level_end" or "post_score").Select(Params).ToList();
        Assert.Equal(new[]
        {
            """level_end {"level_name":"Level - 12","level":12,"score":4350}""",
            """post_score {"level":12,"score":4350}""",
        }, events);
    }

    [Fact]
    public void A_failure_on_level_12_sends_level_failed_once_with_time_stamped_lines()
    {
        using var fx = new OnlineFixture();
        using var game = fx.Game();
        game.Play(12);
        game.LM.gameStatus = GameState.GameOver;
        // The same status is set a second time on purpose: only one level_failed may result.
        game.LM.gameStatus = GameState.GameOver;
        var all = Events(fx, game);
        var failed = all.Where(e => e["event"]!.ToString() == "level_failed").ToList();
        Assert.Equal(new[] { """level_failed {"level_name":"Level - 12","level":12}""" }, failed.Select(Params));
        Assert.Contains(all, e => Params(e) == """Open_Screen {"Screen_Name":"Level Failed"}""");
        // The clock service's time, as ISO 8601 with the offset.
        Assert.True(DateTimeOffset.TryParse(failed[0]["t"]!.ToString(), out var t));
        // The stamp carries an offset, so it is turned into local time before it is compared with
        // the host's clock; a minute of slack covers the time the test itself takes.
        Assert.Equal(game.Host.Clock.Now, t.LocalDateTime, TimeSpan.FromMinutes(1));
    }

    [Theory]
    [InlineData("CanvasGlobal/MenuComplete/Image/Next", GameState.Win, 4)]
    [InlineData("CanvasGlobal/MenuFailed/Image/Replay", GameState.GameOver, 3)]
    public void The_next_level_and_replay_buttons_report_the_level_start(string button, GameState end, int level)
    {
        // Level 3 is played in both cases: Next after a win must report level 4, while Replay
        // after a failure reports level 3 again.
        using var fx = new OnlineFixture();
        using var game = fx.Game();
        game.Play(3);
        game.LM.gameStatus = end;
        game.Until(() => game.World.Find(button)!.ActiveInHierarchy, 5, "result menu");
        game.Host.ClickButton(button);
        game.Frames(2);
        var lines = Events(fx, game).Select(Params).ToList();
        // With two dollar signs only the doubled braces are filled in, and the single ones stay as
        // JSON. For Next the line sought ends in "level":4}.
        int start = lines.IndexOf($$"""level_start {"level_name":"Level - {{level}}","level":{{level}}}""");
        // Above zero, not merely found, because the line before it is read next.
        Assert.True(start > 0, string.Join("\n", lines));
        Assert.Equal("""Open_Screen {"Screen_Name":"Level Playing"}""", lines[start - 1]);
        Assert.StartsWith("""user_property {"name":"Current_Level",""", lines[start + 1]);
    }

    [Fact]
    public void Start_up_sets_the_current_level_property_and_the_switch_turns_events_off_and_on()
    {
        using var fx = new OnlineFixture();
        // The level is saved to the record before the game starts, so that start-up finds 5 there
        // and reports it as the first event.
        var store = KeyValueStore.Open(Path.Combine(fx.Folder, KeyValueStore.FileName));
        store.SetInt("CurrentUnlockedLevel", 5);
        store.Save();
        using var game = fx.Game();
        // The check must have passed already; otherwise the missing Gems Shop event below could be
        // due to the closed gate and not to the switch.
        Assert.True(GameAnalytics.isChecked);
        GameAnalytics.SetSwitchedOn(game.Store, false);
        AnalyticsInfo.changeScreen("Gems Shop");
        GameAnalytics.SetSwitchedOn(game.Store, true);
        AnalyticsInfo.changeScreen("Life Shop");
        var lines = Events(fx, game).Select(Params).ToList();
        Assert.Equal("""user_property {"name":"Current_Level","value":"5"}""", lines[0]);
        Assert.Contains("""Open_Screen {"Screen_Name":"Main Menu"}""", lines);
        Assert.DoesNotContain("""Open_Screen {"Screen_Name":"Gems Shop"}""", lines);
        Assert.Contains("""Open_Screen {"Screen_Name":"Life Shop"}""", lines);
        // The stored key says "off", so 0 means events are on again.
        Assert.Equal(0, game.Store.GetInt(GameAnalytics.OffKey));
    }

    [Fact]
    public void The_analytics_switch_keeps_the_choice_in_the_record_and_shows_its_off_mark()
    {
        using var fx = new OnlineFixture();
        using var game = fx.Game();
        // The switch of the real settings window.
        LevelManager.THIS.ShowWindow("Settings");
        game.Frames(30);
        const string path = "CanvasGlobal/Settings/Image/Analytics";
        var mark = game.World.Find(path + "/AnalyticsOff")!;
        Assert.False(mark.ActiveSelf);
        game.Host.ClickButton(path);
        Assert.True(mark.ActiveSelf);
        // A click must change three things together: the mark, the stored choice (1 for off) and
        // whether later events are taken. The second click undoes them.
        Assert.Equal(1, game.Store.GetInt(GameAnalytics.OffKey));
        AnalyticsInfo.changeScreen("Settings");
        Assert.DoesNotContain("Open_Screen Settings", GameAnalytics.Events);
        game.Host.ClickButton(path);
        Assert.False(mark.ActiveSelf);
        AnalyticsInfo.changeScreen("Settings");
        Assert.Contains("Open_Screen Settings", GameAnalytics.Events);
    }

    [Fact]
    public void Switched_off_in_the_record_nothing_is_written_from_the_start()
    {
        using var fx = new OnlineFixture();
        var store = KeyValueStore.Open(Path.Combine(fx.Folder, KeyValueStore.FileName));
        // Written before the game is made, so the choice already holds for the events of start-up,
        // not only for those of the level played below.
        store.SetInt(GameAnalytics.OffKey, 1);
        store.Save();
        using var game = fx.Game();
        game.Play(1);
        game.LM.gameStatus = GameState.Win;
        Assert.Empty(Events(fx, game));
        Assert.Empty(GameAnalytics.Events);
    }

    /// <summary>A client whose dependency check answers when the test says, from another thread.</summary>
    private sealed class SlowClient : IAnalyticsClient
    {
        /// <summary>
        /// Continuations run asynchronously, so SetResult does not run the waiting code inline on
        /// the test's own thread; the answer arrives as it would from a real worker.
        /// </summary>
        public readonly TaskCompletionSource<DependencyStatus> Check = new(TaskCreationOptions.RunContinuationsAsynchronously);
        public readonly List<string> Sent = new();
        public bool CollectionEnabled { get; private set; }
        /// <summary>
        /// Keeps the operation handed to the game, so a test can wait for its task and not just for
        /// the answer. Null until the game has asked.
        /// </summary>
        public OnlineOperation<DependencyStatus>? Asked { get; private set; }
        public OnlineOperation<DependencyStatus> CheckAndFixDependencies() => Asked = OnlineOperation<DependencyStatus>.Start("check", () => Check.Task);
        public void SetAnalyticsCollectionEnabled(bool enabled) => CollectionEnabled = enabled;
        /// <summary>
        /// Locked because events may be sent from more than one thread, and a List does not bear
        /// concurrent adds.
        /// </summary>
        public void LogEvent(string name, params AnalyticsParameter[] parameters) { lock (Sent) Sent.Add(name); }
        public void SetUserProperty(string name, string value) { lock (Sent) Sent.Add(name); }
        public Task FlushAsync() => Task.CompletedTask;
    }

    // A fetch that answers on a worker, as a server's does, once the test lets it.
    private sealed class WorkerFetch(IRemoteConfigClient inner) : IRemoteConfigClient
    {
        public readonly TaskCompletionSource Release = new(TaskCreationOptions.RunContinuationsAsynchronously);
        public OnlineOperation<bool>? Asked { get; private set; }
        public void SetDefaults(IReadOnlyDictionary<string, object> defaults) => inner.SetDefaults(defaults);
        /// <summary>
        /// Wraps the inner client's fetch: the operation waits for Release, then runs the real
        /// fetch and passes on its result. Until Release is set, the game sees a fetch that was
        /// asked for and has not ended.
        /// </summary>
        public OnlineOperation<bool> Fetch(TimeSpan cacheExpiration) => Asked = OnlineOperation<bool>.Start("fetch", async () =>
        {
            await Release.Task;
            var op = inner.Fetch(cacheExpiration);
            await op.Task;
            return op.Result;
        });
        public bool ActivateFetched() => inner.ActivateFetched();
        public RemoteValue GetValue(string key) => inner.GetValue(key);
    }

    [Fact]
    public void A_remote_configuration_fetched_on_a_worker_is_applied_by_the_game_that_asked()
    {
        // A bare host with no content and one component, so nothing but this GameAnalytics asks
        // for the check or the fetch.
        var host = new HeadlessHost(new HostOptions { ContentRoot = null });
        var client = new SlowClient();
        var remote = new WorkerFetch(new FileRemoteConfig(null, host.Clock));
        new GameObject("GameAnalytics", null, host.World).AddComponent(new GameAnalytics { Client = client, RemoteConfig = remote });
        host.RunFrames(1);
        client.Check.SetResult(DependencyStatus.Available);
        // Waits for the operation's task, then runs frames, because the game takes up the answer
        // in its own update. Only then is the fetch asked for.
        WorldThread.Wait(client.Asked!.Task);
        host.RunFrames(2);
        Assert.NotNull(remote.Asked);
        Assert.False(RemoteData.FetchCompleted);
        // Still the value from before the fetched configuration is applied; it becomes 1 further
        // down.
        Assert.Equal(3, RemoteData.adsStartlevel);

        remote.Release.SetResult();
        // The completion ran on the fetch's worker; the flag it raised is this game's.
        WorldThread.Wait(remote.Asked!.Task);
        // Raised with no frame run in between, so completion alone sets it. Applying the values is
        // a separate step that needs the next frame.
        Assert.True(RemoteData.FetchCompleted);
        host.RunFrames(1);
        Assert.True(RemoteData.Applied);
        Assert.Equal(1, RemoteData.adsStartlevel);
        // No harness is disposed here to tidy up, so the state kept per thread is cleared by hand,
        // lest it leak into a later test on the same thread.
        World.ClearThreadStatics();
    }

    [Fact]
    public void Events_before_the_check_answers_are_dropped_and_later_ones_sent()
    {
        using var game = new Tests.Support.GameHarness();
        // The harness has already been through start-up, so the gate is closed again by hand
        // before a second component with the slow client is added.
        GameAnalytics.isChecked = false;
        GameAnalytics.app = null;
        var client = new SlowClient();
        var go = new GameObject("GameAnalytics2", null, game.World);
        go.AddComponent(new GameAnalytics { Client = client, RemoteConfig = new FileRemoteConfig(null, game.Host.Clock) });
        game.Frames(3);
        AnalyticsInfo.changeScreen("Gems Shop");
        // Both calls fall before the answer and must be dropped, not queued: the exact list at the
        // end has no level_failed and only one Open_Screen.
        GameAnalytics.LevelEndFail("12");
        Assert.Empty(client.Sent);
        client.Check.SetResult(DependencyStatus.Available);
        // The answer's handler has run on its worker once the operation's task ends; the game sees it next frame.
        WorldThread.Wait(client.Asked!.Task);
        game.Frames(1);
        Assert.True(GameAnalytics.isChecked);
        AnalyticsInfo.changeScreen("Life Shop");
        // Current_Level comes first because it is sent when the gate opens, ahead of the screen
        // change made afterwards.
        Assert.Equal(new[] { "Current_Level", "Open_Screen" }, client.Sent);
    }

    [Fact]
    public void When_the_client_is_unavailable_no_event_is_sent_but_the_remote_configuration_still_runs()
    {
        // The remote values differ from the defaults (ads on, win counter 1), so reading them back
        // proves that the configuration was fetched and applied without analytics.
        using var fx = new OnlineFixture("""{"AdsLive": false, "Ad_LevelWin_Counter": 4}""");
        // A folder where the log file should be: the client cannot write and reports itself unavailable.
        Directory.CreateDirectory(fx.EventsFile);
        using var game = fx.Game();
        game.Play(12);
        LevelManager.Score = 4350;
        game.LM.gameStatus = GameState.Win;
        WorldThread.Wait(game.World.Services.Online.Analytics.FlushAsync());
        Assert.False(GameAnalytics.isChecked);
        Assert.Empty(GameAnalytics.Events);
        Assert.True(fx.Logged("Could not resolve all analytics dependencies: "));
        Assert.False(RemoteData.isAdsEnabled);
        Assert.Equal(4, RemoteData.adsWinCounter);
        // Only the two keys given show changed values, ALL as False and Win Count as 4; the others
        // keep their defaults.
        Assert.Equal("ALL - False \nFAIL - True \nWIN - True \nFail Count - 1 \nWin Count - 4 \nStart Level - 1", GameAnalytics.info!.Text);
    }

    [Theory]
    [InlineData("{\"AdsLive\": fals")]
    [InlineData("[1, 2]")]
    // Well formed to the parser; the key given twice and the lone surrogate only show when the values are read.
    [InlineData("{\"AdsLive\": false, \"AdsLive\": true}")]
    [InlineData("{\"Ad_StartLevel\": \"\\uD800\"}")]
    public void A_remote_config_file_that_does_not_parse_is_logged_and_the_defaults_apply(string text)
    {
        using var fx = new OnlineFixture(text);
        using var game = fx.Game();
        // The start-up routine runs to its end: the values applied, the label filled.
        game.Frames(3);
        Assert.True(GameAnalytics.isChecked);
        // The label begins with the default for AdsLive. In the duplicate-key case the file also
        // holds a false, which must not get through.
        Assert.StartsWith("ALL - True", GameAnalytics.info!.Text, StringComparison.Ordinal);
        Assert.True(RemoteData.Applied);
        Assert.True(fx.Logged(Path.Combine(fx.Folder, FileRemoteConfig.FileName) + " cannot be read"));
        Assert.Equal((true, 1, 1, 1), (RemoteData.isAdsEnabled, RemoteData.adsWinCounter, RemoteData.adsFailCounter, RemoteData.adsStartlevel));
        // The unreadable file is left where it is, not deleted or moved.
        Assert.True(File.Exists(Path.Combine(fx.Folder, FileRemoteConfig.FileName)));
    }

    [Fact]
    public void Remote_numbers_are_truncated_and_booleans_read_as_booleans()
    {
        using var fx = new OnlineFixture("""{"Ad_StartLevel": 7.9, "Ad_LevelFail_Counter": "2", "Ads_At_LevelFail": false, "Unknown": 1}""");
        using var game = fx.Game();
        // 7.9 is cut to 7 and the text "2" is read as the number 2. The win switch, absent from
        // the file, stays true, and the unknown key disturbs nothing.
        Assert.Equal((7, 2, false, true), (RemoteData.adsStartlevel, RemoteData.adsFailCounter, RemoteData.isAds_FailEnabled, RemoteData.isAds_WinEnabled));
    }
}
