/*
 * Checks how online operations meet the game loop, and how the online services come up from their
 * settings. Operations finish away from the game thread, while a coroutine notices the finish only
 * when a frame is run by hand, so the tests first await the operation's Task and then step the
 * headless host. The settings tests pass a settings text and a server option to LoadSettings and
 * compare the resulting fields. The last test gives Create a store or server it cannot use and
 * expects a working embedded login all the same.
 */
using System.Collections;
using Glint.Platform;
using Glint.Platform.Online;
using Xunit;

namespace Glint.Backend.Tests.Clients;

/// <summary>Completions reach the game through flags that routines poll on the game thread.</summary>
public sealed class OnlineFrameTests
{
    private sealed class Waiter : Behaviour
    {
        /// <summary>
        /// Must be set before the routine first runs, because WaitForIt dereferences it at once.
        /// </summary>
        public OnlineOperation<int>? Op;
        /// <summary>
        /// Stays null until the routine resumes, so null means it is still waiting.
        /// </summary>
        public int? SeenAtFrame;
        public int SeenResult;

        public IEnumerator WaitForIt()
        {
            yield return Op!.Wait();
            SeenAtFrame = World.Time.FrameCount;
            SeenResult = Op.Result;
        }
    }

    [Fact]
    public async Task Completion_handlers_of_the_clients_run_off_the_game_thread()
    {
        await using var table = await OnlineTable.OpenAsync("embedded");
        var online = await table.SignInAsync("Ann");
        // Read after the last await before the operation starts, since an await may resume the
        // test on another thread.
        int gameThread = Environment.CurrentManagedThreadId;
        int? handlerThread = null;
        var op = online.Backend.Find(online.Backend.Query("playerdata")).OnCompleted(_ => handlerThread = Environment.CurrentManagedThreadId);
        await op.Task;
        Assert.NotNull(handlerThread);
        Assert.NotEqual(gameThread, handlerThread);
    }

    [Fact]
    public async Task A_routine_waiting_on_an_operation_resumes_on_the_first_frame_after_it_completes()
    {
        var host = new HeadlessHost();
        var waiter = new GameObject("Waiter", null, host.World).AddComponent<Waiter>();
        host.RunFrame();
        // Without this option SetResult could run the rest of the held request inline, on the
        // thread that is stepping frames.
        var gate = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        waiter.Op = OnlineOperation<int>.Start("held request", async () => { await gate.Task; return 42; });
        waiter.StartCoroutine(waiter.WaitForIt());

        // The gate is still closed, so a routine that resumes during these frames did not wait for
        // the operation.
        host.RunFrames(5);
        Assert.Null(waiter.SeenAtFrame);
        gate.SetResult();
        // The operation must be complete before the frame is counted, or the next frame could run
        // too early. If the count stands at 6 here, the routine has to record 7.
        await waiter.Op.Task;
        int frame = host.World.Time.FrameCount;
        host.RunFrame();
        Assert.Equal(frame + 1, waiter.SeenAtFrame);
        Assert.Equal(42, waiter.SeenResult);
    }

    public static TheoryData<string?, string?, string, string> SettingsCases => new()
    {
        { "{\"applicationId\":\"app\",\"clientKey\":\"k\",\"serverAddress\":\"http://10.0.0.1:5080\",\"graphAddress\":\"\"}", null, "app|k|http://10.0.0.1:5080|", "" },
        { "{\"applicationId\":\"app\",\"serverAddress\":\"\"}", "http://127.0.0.1:5080", "app||http://127.0.0.1:5080|", "" },
        { null, null, "|||", "missing" },
        { "{not json", null, "|||", "cannot be read" },
    };

    [Theory, MemberData(nameof(SettingsCases))]
    public void Settings_come_from_the_settings_file_and_the_server_option(string? file, string? server, string expected, string logged)
    {
        var lines = new List<string>();
        void Sink(LogLevel level, string line) { lock (lines) lines.Add(line); }
        Log.AddSink(Sink);
        try
        {
            var resources = new TextResources(null);
            // A null file leaves the resource unset, which is the "missing" case.
            if (file != null) resources.Set(OnlineServices.SettingsResource, file);
            var s = OnlineServices.LoadSettings(resources, server);
            Assert.Equal(expected, $"{s.ApplicationId}|{s.ClientKey}|{s.ServerAddress}|{s.GraphAddress}");
            if (logged.Length > 0) Assert.Contains(lines, l => l.Contains("online settings") && l.Contains(logged));
        }
        finally { Log.RemoveSink(Sink); }
    }

    [Fact]
    public void The_shipped_settings_name_the_application_and_the_embedded_services()
    {
        var s = OnlineServices.LoadSettings(new TextResources(TextResources.FindContentRoot()));
        Assert.Equal("mossvetrin_qdby", s.ApplicationId);
        Assert.False(s.UsesServer);
    }

    [Theory]
    [InlineData("garbage", "backend.db cannot be opened")]
    [InlineData("folder-is-a-file", "cannot be opened")]
    [InlineData("bad-server", "is not an http:// or https:// address")]
    public async Task A_store_or_server_that_cannot_be_used_is_reported_and_the_game_goes_on_embedded(string fault, string reported)
    {
        string root = Directory.CreateTempSubdirectory("glint-bad-").FullName;
        string data = Path.Combine(root, "data");
        byte[] garbage = "this is not a database, but someone's file"u8.ToArray();
        // Two of the faults are laid on disk: bytes that are no database under the store's file
        // name, or a plain file where the data folder should go. The "bad-server" case leaves the
        // disk alone and passes an ftp address instead.
        if (fault == "garbage") { Directory.CreateDirectory(data); File.WriteAllBytes(Path.Combine(data, LocalStore.FileName), garbage); }
        if (fault == "folder-is-a-file") File.WriteAllBytes(data, garbage);
        var settings = new OnlineSettings("app", "", fault == "bad-server" ? "ftp://example" : "", "");
        try
        {
            // The block disposes the services before the player's bytes are read back and
            // compared.
            using (var online = OnlineServices.Create(settings, data, new ManualClock(new DateTime(2026, 1, 1))))
            {
                Assert.Contains(reported, online.Problem);
                Assert.False(online.Settings.UsesServer);
                var login = online.Social.LogInWithReadPermissions(["public_profile"], new SocialCredentials("Ann"));
                await login.Task;
                Assert.Null(login.Result!.Error);
            }
            // Nothing of the player's is overwritten.
            if (fault == "garbage") Assert.Equal(garbage, File.ReadAllBytes(Path.Combine(data, LocalStore.FileName)));
            if (fault == "folder-is-a-file") Assert.Equal(garbage, File.ReadAllBytes(data));
        }
        finally
        {
            // Pooled SQLite connections can keep the database file open after they are closed,
            // which would make the delete fail on Windows.
            Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
            Directory.Delete(root, true);
        }
    }
}
