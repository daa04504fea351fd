/*
 * Plays several runs of the headless game over one temporary data folder and one running service,
 * so each run starts from what the last one left on disk. `Start` builds a host on the folder,
 * `SignIn` goes through the game's own controller and waits for the merge, and `Stop` saves the
 * store and takes the world down. A test must call `Stop` before the next `Start`, since both work
 * on the single `_host` field and on `World.Current`. xUnit makes a new instance for each test, so
 * folder, service and log are not shared between tests.
 */
using System.Collections.Concurrent;
using System.Text.Json.Nodes;
using Glint.Game.Online;
using Glint.Game.Play;
using Glint.Game.Progress;
using Glint.Game.Scenes;
using Glint.Platform.Online;
using Glint.Platform;

namespace Glint.Backend.Tests.Clients;

/// <summary>The real game on the service across restarts: the session kept in the data folder, who owns the record, and the events that waited.</summary>
[Collection(WholeGame.Name)]
public sealed class KeptSessionTests : IAsyncLifetime
{
    private const string Level = "MODE 0\nSIZE 3/3\nLIMIT 0/30\nCOLOR LIMIT 5\nSTARS 100/200/300\n10 10 10\n10 10 10\n10 10 10\n";
    private readonly string _dir = Directory.CreateTempSubdirectory("glint-kept-").FullName;
    /// <summary>
    /// Concurrent, because a line can be logged off the test's own thread while the test is
    /// reading.
    /// </summary>
    private readonly ConcurrentQueue<string> _log = new();
    private RunningService _service = null!;
    private HeadlessHost? _host;

    public async Task InitializeAsync()
    {
        _service = await RunningService.StartAsync("sqlite");
        Log.AddSink(Sink);
    }

    public async Task DisposeAsync()
    {
        // The sink goes first, then the game, then the service, so the clients are disposed while
        // their server still runs. Pooled SQLite connections can hold database files open, so the
        // pools are cleared before the folder is deleted; a folder that still cannot be deleted
        // does not fail the test.
        Log.RemoveSink(Sink);
        Stop();
        await _service.DisposeAsync();
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    private void Sink(LogLevel level, string line) => _log.Enqueue(line);

    private string SessionPath => Path.Combine(_dir, SessionFile.FileName);
    private KeyValueStore Store => _host!.World.Services.Store;
    private ISocialClient Social => _host!.World.Services.Online.Social;

    /// <summary>A run of the game on this data folder, on the map; <paramref name="onMenu"/> leaves it where a start leaves it.</summary>
    private void Start(bool onMenu = false)
    {
        _host = new HeadlessHost(new HostOptions { Server = _service.Address.ToString(), DataFolder = _dir, ContentRoot = null });
        // No content root is given, so the levels are put in by hand, and before the game starts.
        // Five of them cover level 4, which one test fills with a result.
        for (int n = 1; n <= 5; n++) _host.World.Services.Resources.Set(LevelManager.LevelResourcePath(n), Level);
        GlintGame.Start(_host.World);
        _host.RunFrames(2);
        if (!onMenu) GlintGameShortcuts.ShowMapWithoutWindows();
        _host.RunFrames(2);
    }

    private void Stop()
    {
        // Makes a second call harmless: `DisposeAsync` calls this even when the test has already
        // stopped its last run.
        if (_host == null) return;
        // The next run reads its record from the folder, so counts set in memory must be saved
        // before the world goes.
        _host.World.Services.Store.Save();
        _host.World.Quit();
        _host.World.Services.Online.Dispose();
        World.Current = null;
        _host = null;
    }

    /// <summary>
    /// Runs frames until the condition holds. The check comes before the pause, so a condition that
    /// is already true costs no wait.
    /// </summary>
    private void Until(Func<bool> condition, string what) => _host!.RunUntil(() =>
    {
        if (condition()) return true;
        Thread.Sleep(1); // real sockets: the answers need real time
        return false;
    }, 3000, what);

    private void SignIn(Player p)
    {
        SocialController.Instance!.LoginWith(new SocialCredentials(p.Name, "secret12"));
        // All the conditions are needed when a second player signs in on a kept record:
        // `OnfirstLogin` may still be 1 from the first player, and only the two id checks tell the
        // new merge from the old one.
        Until(() => _host!.World.Services.Online.Backend.CurrentUser?.UserId == p.Id && Store.GetString("FBUserID") == p.Id
            && Store.GetInt("OnfirstLogin") == 1 && !SocialController.Instance.loadingImage!.ActiveSelf, "merged from the server");
    }

    private async Task<(long score, long stars)> ServerLevel(Player p, int level)
    {
        // For level 1 the filter is {"level":1}, escaped for the query string. It names no player,
        // and `Single` throws unless exactly one row comes back, so a result saved as a second row
        // fails here too.
        var (_, results) = await p.FindAsync("FBUserScore", "where=" + Uri.EscapeDataString($"{{\"level\":{level}}}"));
        var o = results.OfType<JsonObject>().Single();
        return (o["score"]!.GetValue<long>(), o["stars"]!.GetValue<long>());
    }

    private bool SignOutShown => UISettingsMap.instance!.facebookLogoutButton!.ActiveSelf && !UISettingsMap.instance.facebookButton!.ActiveSelf;

    /// <summary>
    /// The server starts with 100 points and 1 star, the device then earns 20000 and 3, and the
    /// second run must carry the better pair up without a new sign-in.
    /// </summary>
    [Fact]
    public async Task A_session_lasts_across_restarts_in_a_user_only_file_and_a_better_result_earned_meanwhile_reaches_the_server()
    {
        var ann = await _service.SignUpAsync("Ann");
        await ann.CreateAsync("FBUserScore", new JsonObject { ["level"] = 1, ["score"] = 100, ["stars"] = 1, ["fbID"] = ann.Id, ["userid"] = ann.Pointer });
        Start();
        SignIn(ann);
        Assert.True(File.Exists(SessionPath));
        // Exactly read and write for the owner, nothing for group or others. .NET does not support
        // reading Unix modes on Windows, hence the condition.
        if (!OperatingSystem.IsWindows()) Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(SessionPath));
        string token = Social.CurrentAccessToken!.TokenString;
        // The device had no result of its own, so these values can only have come from the
        // server's row.
        Assert.Equal((1, 100), (Store.GetInt(InitScript.GetLevelKey(1)), Store.GetInt("Score1")));
        // Played on: a better result on this device.
        Store.SetInt(InitScript.GetLevelKey(1), 3);
        Store.SetInt("Score1", 20000);
        Store.SetInt("CurrentUnlockedLevel", 2);
        Stop();

        // The next run opens signed in, without the panel, and the device's better result goes up.
        Start(onMenu: true);
        Until(() => _host!.World.Services.Online.Backend.CurrentUser != null, "signed in again from the kept session");
        Assert.Equal(token, Social.CurrentAccessToken!.TokenString);
        // Signing in again must not put the server's 100 points and 1 star over the device's
        // result.
        Assert.Equal((3, 20000), (Store.GetInt(InitScript.GetLevelKey(1)), Store.GetInt("Score1")));
        GlintGameShortcuts.ShowMapWithoutWindows();
        _host!.RunFrames(2);
        Assert.True(SignOutShown);
        var level1 = (0L, 0L);
        // The condition is synchronous, so the query is waited for in place, and it is asked again
        // on each check until the upload has landed.
        Until(() => (level1 = ServerLevel(ann, 1).GetAwaiter().GetResult()) == (20000L, 3L), "the better result on the server");
        Assert.False(_host.World.Find("CanvasGlobal/SignInPanel")!.ActiveSelf);
        // The token never reaches the log.
        Assert.DoesNotContain(_log, line => line.Contains(token, StringComparison.Ordinal));
    }

    [Fact]
    public async Task A_session_the_service_no_longer_takes_is_dropped_and_the_map_offers_to_sign_in()
    {
        var ann = await _service.SignUpAsync("Ann");
        Start();
        SignIn(ann);
        string token = Social.CurrentAccessToken!.TokenString;
        Stop();
        // Revoked elsewhere (signed out on another computer, say).
        using (var c = _service.Client(token)) Assert.Equal(204, (int)(await c.DeleteAsync("/v1/sessions/current")).StatusCode);

        Start();
        // Without this wait the next one could pass at once, as a client that has not started yet
        // is not logged in either.
        Until(() => Social.IsInitialized, "social client started");
        Until(() => !Social.IsLoggedIn, "the refused session dropped");
        _host!.RunFrames(2);
        Assert.False(File.Exists(SessionPath));
        Assert.True(UISettingsMap.instance!.facebookButton!.ActiveSelf);
        Assert.False(UISettingsMap.instance.facebookLogoutButton!.ActiveSelf);
        // The record stays the device's, still Ann's: signing in again merges it as hers.
        Assert.Equal(ann.Id, Store.GetString("FBUserID"));
        UISettingsMap.instance.FB_LoginClick();
        Assert.True(_host.World.Find("CanvasGlobal/SignInPanel")!.ActiveSelf);
    }

    [Fact]
    public async Task Signing_out_drops_the_kept_session_and_the_next_run_starts_signed_out()
    {
        var ann = await _service.SignUpAsync("Ann");
        Start();
        SignIn(ann);
        Assert.True(File.Exists(SessionPath));
        SocialController.Instance!.FBLogout();
        Until(() => !Social.IsLoggedIn && !SocialController.Instance.loadingImage!.ActiveSelf, "signed out");
        Assert.False(File.Exists(SessionPath));
        Stop();
        Start();
        // Being signed out only means something once the client has started and had its chance to
        // take up a kept session.
        Until(() => Social.IsInitialized, "social client started");
        _host!.RunFrames(3);
        Assert.False(Social.IsLoggedIn);
    }

    [Fact]
    public async Task The_second_player_on_this_computer_gets_a_fresh_record_and_his_cloud_copy_none_of_the_firsts()
    {
        var ann = await _service.SignUpAsync("Ann");
        var bob = await _service.SignUpAsync("Bob");
        await bob.CreateAsync("playerdata", new JsonObject { ["Boost_4"] = "1", ["Gems_"] = "12", ["fbid"] = bob.Id, ["userid"] = bob.Pointer });
        Start();
        SignIn(ann);
        Store.SetInt("Score4", 9000);
        Store.SetInt(InitScript.GetLevelKey(4), 3);
        Store.SetInt("Bomb", 9);
        // The record still names Ann as its owner in `FBUserID`, which is how Bob's sign-in can
        // tell that it is not his.
        Stop();
        // Ann's session ends without the game's sign-out; Bob signs in on the same record.
        File.Delete(SessionPath);
        Start();
        SignIn(bob);
        // Level 4 loses Ann's 9000 points and 3 stars, and the bombs are the 1 of Bob's `Boost_4`,
        // not Ann's 9.
        Assert.Equal((0, 0, 1, 12), (Store.GetInt("Score4"), Store.GetInt(InitScript.GetLevelKey(4)), Store.GetInt("Bomb"), InitScript.Gems));
        Assert.Equal(bob.Id, Store.GetString("FBUserID"));
        // Either uploads have been counted, or the record has no level past the first.
        Until(() => SocialController.completedHits > 0 || Store.GetInt("CurrentUnlockedLevel") <= 1, "uploads issued");
        // These frames let late requests begin; otherwise `Running` could be 0 merely because
        // nothing had started, and the empty result below would prove nothing.
        _host!.RunFrames(30);
        Until(() => OnlineWork.Running == 0, "requests ended");
        var (_, scores) = await bob.FindAsync("FBUserScore", "where=" + Uri.EscapeDataString($"{{\"fbID\":\"{bob.Id}\"}}"));
        Assert.Empty(scores);
        var (_, data) = await bob.FindAsync("playerdata", "where=" + Uri.EscapeDataString($"{{\"fbid\":\"{bob.Id}\"}}"));
        Assert.Equal("1", data.OfType<JsonObject>().Single()["Boost_4"]!.GetValue<string>());
    }

    [Fact]
    public async Task Events_logged_before_sign_in_go_to_the_service_as_soon_as_the_session_exists()
    {
        var ann = await _service.SignUpAsync("Ann");
        Start();
        string events = Path.Combine(_dir, EventLogAnalytics.FileName);
        GameAnalytics.TrackData("Before Sign In");
        Until(() => File.Exists(events) && File.ReadAllLines(events).Any(l => l.Contains("Before Sign In", StringComparison.Ordinal)), "the event waits on disk");
        SignIn(ann);
        // No back-off to wait out: the queue goes while the first frames of signed-in play run, before the first
        // retry (two seconds of frame time) could come.
        bool Sent() => !File.ReadAllLines(events).Any(l => l.Contains("Before Sign In", StringComparison.Ordinal));
        // The bound belongs to the test: with many more frames a retry could send the event, and a
        // queue that waited out its back-off would pass as well.
        for (int frame = 0; frame < 110 && !Sent(); frame++)
        {
            _host!.RunFrame();
            Thread.Sleep(5); // the post needs real time, which headless frames hardly take
        }
        Assert.True(Sent(), "the event that waited for the session was not sent in the first frames");
        // Rules out that the event got through while a back-off was pending.
        Assert.False(((HttpAnalytics)_host!.World.Services.Online.Analytics).RetryWaiting);
    }
}
