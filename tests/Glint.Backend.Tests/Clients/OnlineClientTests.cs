/*
 * Checks the backend and social clients through the same calls in two modes, "embedded" on one
 * machine and "server" against the service, so a difference between them shows as one mode
 * failing. `OnlineTable` opens the mode, signs players in by name, makes friendships and gives
 * their ids. Client calls return operations: `OnlineTable.Done` hands back the result of those
 * meant to succeed, while those that may fail are awaited through `Task` and then inspected. The
 * last tests leave the pairs aside for what belongs to one side: the embedded store's file and
 * kept profile, and a server that cannot be reached.
 */
using System.Text.Json.Nodes;
using Glint.Platform;
using Glint.Platform.Online;
using Xunit;

namespace Glint.Backend.Tests.Clients;

/// <summary>The backend and social clients behave alike on one machine and against the service.</summary>
public sealed class OnlineClientTests
{
    public static TheoryData<string> Modes => new("embedded", "server");

    /// <summary>
    /// Follows one record: Ann saves it with 20 gems, finds it and saves 35, then Bob reads it and
    /// tries to write 9999.
    /// </summary>
    [Theory, MemberData(nameof(Modes))]
    public async Task Records_save_their_dirty_fields_and_only_the_owner_may_change_them(string mode)
    {
        await using var table = await OnlineTable.OpenAsync(mode);
        var ann = await table.SignInAsync("Ann");
        var data = ann.Backend.Create("playerdata");
        data["Gems_"] = "20";
        data["fbid"] = table.IdOf("Ann");
        data["userid"] = ann.Backend.CurrentUser;
        // Setting a field marks it dirty, and a successful save clears the mark and gives the
        // record its `ObjectId`.
        Assert.True(data.IsKeyDirty("Gems_"));
        Assert.True(await OnlineTable.Done(data.SaveAsync()));
        Assert.False(data.IsKeyDirty("Gems_"));
        Assert.NotNull(data.ObjectId);

        var mine = await OnlineTable.Done(ann.Backend.Find(ann.Backend.Query("playerdata").WhereEqualTo("userid", ann.Backend.CurrentUser)));
        var found = Assert.Single(mine);
        Assert.Equal("20", found.GetString("Gems_"));
        // Only this field is set on the found copy. That Bob later finds a single record with 35
        // shows the save changed the stored one and did not add another.
        found["Gems_"] = "35";
        await OnlineTable.Done(found.SaveAsync());

        var bob = await table.SignInAsync("Bob");
        // Bob is a friend and has read the record by the time he writes, so the refusal rests on
        // ownership alone.
        await table.BefriendAsync("Bob", ["Ann"]);
        var seen = Assert.Single(await OnlineTable.Done(bob.Backend.Find(bob.Backend.Query("playerdata").WhereMatches("fbid", table.IdOf("Ann")))));
        Assert.Equal("35", seen.GetString("Gems_"));
        // The field was stored as the text "35"; `GetLong` reads the same value as a number.
        Assert.Equal(35, seen.GetLong("Gems_"));
        seen["Gems_"] = "9999";
        var forged = seen.SaveAsync();
        // Awaiting `Task` does not throw on a refused save; the outcome has to be read from
        // `IsFaulted` and `Error`.
        await forged.Task;
        Assert.True(forged.IsFaulted);
        Assert.Contains("owner", forged.Error);
    }

    [Theory, MemberData(nameof(Modes))]
    public async Task The_players_profile_is_saved_on_its_user_and_friends_see_it_through_include(string mode)
    {
        await using var table = await OnlineTable.OpenAsync(mode);
        var ann = await table.SignInAsync("Ann");
        var user = ann.Backend.CurrentUser!;
        // A map is assigned whole, and like a plain value it makes its key dirty.
        user["profile"] = new Dictionary<string, string> { ["facebookId"] = table.IdOf("Ann"), ["name"] = "Annie" };
        Assert.True(user.IsKeyDirty("profile"));
        user["displayname"] = "Annie";
        await OnlineTable.Done(user.SaveAsync());
        var score = ann.Backend.Create("FBUserScore");
        score["score"] = 10;
        score["userid"] = user;
        await OnlineTable.Done(score.SaveAsync());

        var bob = await table.SignInAsync("Bob");
        await table.BefriendAsync("Bob", ["Ann"]);
        // The score holds only a reference to Ann's user. `Include` brings that user along in the
        // answer, so Bob can read her name and profile from the score.
        var seen = Assert.Single(await OnlineTable.Done(bob.Backend.Find(bob.Backend.Query("FBUserScore").WhereEqualTo("userid", user).Include("userid"))));
        var owner = seen.GetObject("userid")!;
        Assert.Equal("Annie", owner.GetString("displayname"));
        Assert.Equal("Annie", owner.GetMap("profile")!["name"]);
    }

    /// <summary>
    /// Seven scores are saved for level 7. Sorted downwards they run 900, 800, 700, 500, 300, 100,
    /// 0, and the limit of five cuts off Bob and Fay.
    /// </summary>
    [Theory, MemberData(nameof(Modes))]
    public async Task The_leaderboard_query_gives_the_five_best_scores_with_the_players_names(string mode)
    {
        await using var table = await OnlineTable.OpenAsync(mode);
        string[] names = ["Me", "Ann", "Bob", "Cy", "Dee", "Eve", "Fay"];
        int[] scores = [300, 900, 100, 700, 500, 800, 0];
        for (int i = 0; i < names.Length; i++)
        {
            var p = await table.SignInAsync(names[i]);
            var s = p.Backend.Create("FBUserScore");
            s["score"] = scores[i];
            s["level"] = 7;
            s["stars"] = 1;
            s["fbID"] = table.IdOf(names[i]);
            s["userid"] = p.Backend.CurrentUser;
            await OnlineTable.Done(s.SaveAsync());
        }
        // The range leaves out the first name, so Me gets the other six as friends.
        await table.BefriendAsync("Me", names[1..]);
        // The loop ended with Fay's sign-in, so Me signs in again before asking.
        var me = await table.SignInAsync("Me");

        // Joined with bars, the ids form one pattern that matches a score belonging to any of the
        // seven players, Me included.
        string pattern = string.Join("|", names.Select(table.IdOf));
        var best = await OnlineTable.Done(me.Backend.Find(me.Backend.Query("FBUserScore").Include("userid")
            .OrderByDescending("score").WhereMatches("fbID", pattern).WhereEqualTo("level", 7).Limit(5)));

        Assert.Equal([900, 800, 700, 500, 300], best.Select(b => b.GetLong("score")));
        // No profile was saved here, so `displayname` is the name each player signed in with.
        Assert.Equal(["Ann", "Eve", "Cy", "Dee", "Me"], best.Select(b => b.GetObject("userid")!.GetString("displayname")));
    }

    [Theory, MemberData(nameof(Modes))]
    public async Task The_graph_gives_the_profile_the_friends_and_pictures_drawn_from_initials(string mode)
    {
        await using var table = await OnlineTable.OpenAsync(mode);
        await table.SignInAsync("Bob Stone");
        await table.SignInAsync("Cy");
        var ann = await table.SignInAsync("Ann Lee");
        await table.BefriendAsync("Ann Lee", ["Bob Stone", "Cy"]);

        var me = JsonNode.Parse((await OnlineTable.Done(ann.Social.Graph("/me?fields=first_name,id"))).RawResult)!;
        // The first name is the part of "Ann Lee" before the space.
        Assert.Equal((table.IdOf("Ann Lee"), "Ann"), (me["id"]!.GetValue<string>(), me["first_name"]!.GetValue<string>()));

        var friends = JsonNode.Parse((await OnlineTable.Done(ann.Social.Graph("/me/friends?fields=id,picture&limit=100"))).RawResult)!["data"]!.AsArray();
        // Both sides are sorted, so the test does not depend on the order in which friends are
        // listed.
        Assert.Equal(new[] { table.IdOf("Bob Stone"), table.IdOf("Cy") }.Order(), friends.Select(f => f!["id"]!.GetValue<string>()).Order());
        string url = friends.First(f => f!["id"]!.GetValue<string>() == table.IdOf("Bob Stone"))!["picture"]!["data"]!["url"]!.GetValue<string>();
        var png = await OnlineTable.Done(ann.Social.DownloadPicture(url));
        Assert.Equal((128, 128), InitialsPicture.PngSize(png));
        // The picture is compared byte for byte with one drawn here, so drawing must give the same
        // bytes for the same name.
        Assert.Equal(InitialsPicture.Png("Bob Stone"), png);

        // Asked for by path, the picture arrives in the result's `Picture`, not as a URL to
        // download.
        var own = await OnlineTable.Done(ann.Social.Graph($"/{table.IdOf("Ann Lee")}/picture?type=large"));
        Assert.Equal(InitialsPicture.Png("Ann Lee"), own.Picture);
    }

    [Theory, MemberData(nameof(Modes))]
    public async Task Invitations_go_to_friends_at_most_fifty_at_a_time(string mode)
    {
        await using var table = await OnlineTable.OpenAsync(mode);
        await table.SignInAsync("Bob");
        var ann = await table.SignInAsync("Ann");
        await table.BefriendAsync("Ann", ["Bob"]);
        // "nobody" is no friend's id. It is left out of `To` without an error, and the request
        // still goes to Bob.
        var sent = await OnlineTable.Done(ann.Social.AppRequest("Lets play this awesome game !", [table.IdOf("Bob"), "nobody"], "Glint"));
        Assert.Null(sent.Error);
        Assert.Equal([table.IdOf("Bob")], sent.To);
        // 51 ids, one over the limit. The refusal is reported in the result's `Error`.
        var tooMany = await OnlineTable.Done(ann.Social.AppRequest("x", Enumerable.Range(0, 51).Select(i => "id" + i).ToList(), "Glint"));
        Assert.NotNull(tooMany.Error);
    }

    [Fact]
    public async Task A_local_profile_stays_signed_in_across_runs_until_it_signs_out()
    {
        await using var table = await OnlineTable.OpenAsync("embedded");
        await table.SignInAsync("Mia");
        Assert.True(File.Exists(Path.Combine(table.Folder, "machine", LocalStore.FileName)));

        // A second host on the same folder plays the part of the next run, and should find Mia's
        // profile still signed in.
        var again = new HeadlessHost(new HostOptions { DataFolder = Path.Combine(table.Folder, "machine") });
        using (var online = again.World.Services.Online)
        {
            Assert.True(await Initialised(online.Social));
            Assert.Equal(table.IdOf("Mia"), online.Social.CurrentAccessToken!.UserId);
            var token = online.Social.CurrentAccessToken!;
            await OnlineTable.Done(online.Backend.LogIn(token.UserId, token.TokenString, again.Clock.Now));
            // A token that is not the signed-in profile's does not sign the backend in.
            var wrong = online.Backend.LogIn(token.UserId, "not-the-token", again.Clock.Now);
            await wrong.Task;
            Assert.True(wrong.IsFaulted);
            // Signing out has to be kept on disk as well, as the third host on this folder must
            // start signed out.
            online.Social.LogOut();
        }
        var third = new HeadlessHost(new HostOptions { DataFolder = Path.Combine(table.Folder, "machine") });
        using var last = third.World.Services.Online;
        Assert.False(await Initialised(last.Social));
    }

    // backend.db is made on first use: a player who never signs in has none, and SQLite is never asked to open one.
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public async Task The_embedded_store_is_made_when_first_used_and_then_stores_and_reads(bool folderInTheWay)
    {
        string data = Directory.CreateTempSubdirectory("glint-lazy-").FullName;
        string file = Path.Combine(data, LocalStore.FileName);
        try
        {
            var host = new HeadlessHost(new HostOptions { DataFolder = data });
            using (var online = host.World.Services.Online)
            {
                // Starting the social client on an empty folder reports nobody signed in and, as
                // checked below, creates no file.
                Assert.False(await Initialised(online.Social));
                // The sign-in panel's list of profiles is empty and makes nothing.
                Assert.Empty(((LocalSocialNetwork)online.Social).Profiles());
                Assert.False(File.Exists(file));
                // A folder that will not take the file when it is first wanted: the services go on in memory.
                if (folderInTheWay) Directory.CreateDirectory(file);
                var login = online.Social.LogInWithReadPermissions(["public_profile"], new SocialCredentials("Ann"));
                await login.Task;
                // Signing in succeeds in both cases, and everything up to the end of this block
                // must work the same on file or in memory.
                Assert.Null(login.Result!.Error);
                var token = online.Social.CurrentAccessToken!;
                await OnlineTable.Done(online.Backend.LogIn(token.UserId, token.TokenString, host.Clock.Now));
                var saved = online.Backend.Create("playerdata");
                saved["Gems_"] = "42";
                saved["userid"] = online.Backend.CurrentUser;
                Assert.True(await OnlineTable.Done(saved.SaveAsync()));
                var found = Assert.Single(await OnlineTable.Done(online.Backend.Find(online.Backend.Query("playerdata").WhereEqualTo("userid", online.Backend.CurrentUser))));
                Assert.Equal("42", found.GetString("Gems_"));
                Assert.Equal("Ann", Assert.Single(((LocalSocialNetwork)online.Social).Profiles()).Name);
            }
            // `File.Exists` is false for a directory, so with the folder in the way this expects
            // false although something has that name.
            Assert.Equal(!folderInTheWay, File.Exists(file));
            // The next run starts signed in from the file; from memory nothing is left.
            var again = new HeadlessHost(new HostOptions { DataFolder = data });
            using var next = again.World.Services.Online;
            // The first run's services are disposed by now, so a sign-in here can only come from
            // disk.
            Assert.Equal(!folderInTheWay, await Initialised(next.Social));
            if (folderInTheWay) Assert.True(Directory.Exists(file));
        }
        finally
        {
            // Pooled connections may still hold the database open, which would stop the delete on
            // Windows.
            Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
            Directory.Delete(data, true);
        }
    }

    /// <summary>
    /// Turns the start callback into a task that gives `IsLoggedIn` as it stands when the callback
    /// runs. The callback must come exactly once: a second call would make `SetResult` throw, and
    /// without any the await would never end.
    /// </summary>
    private static Task<bool> Initialised(ISocialClient social)
    {
        var done = new TaskCompletionSource<bool>();
        social.Initialize(() => done.SetResult(social.IsLoggedIn), _ => { });
        return done.Task;
    }

    [Fact]
    public async Task An_unreachable_server_fails_the_request_and_the_log_says_why()
    {
        var lines = new List<string>();
        // Locked here and at the read below, because lines can be logged from another thread while
        // the list is being searched.
        void Sink(LogLevel level, string line) { lock (lines) lines.Add(line); }
        Log.AddSink(Sink);
        try
        {
            // A port that was free a moment ago: nothing listens there.
            var probe = new System.Net.Sockets.TcpListener(System.Net.IPAddress.Loopback, 0);
            // Port 0 lets the system pick a free port, and the listener is stopped again so that a
            // connection to it is refused.
            probe.Start();
            int port = ((System.Net.IPEndPoint)probe.LocalEndpoint).Port;
            probe.Stop();
            var host = new HeadlessHost(new HostOptions { Server = $"http://127.0.0.1:{port}" });
            using var online = host.World.Services.Online;
            var login = online.Social.LogInWithReadPermissions(["public_profile"], new SocialCredentials("Ann", "secret12"));
            // As with a refused save, the await itself does not throw; the failure is in the
            // operation's state.
            await login.Task;
            Assert.True(login.IsFaulted);
            Assert.Contains("server unreachable", login.Error);
            lock (lines) Assert.Contains(lines, l => l.Contains("sign in to the server failed: server unreachable"));
        }
        finally { Log.RemoveSink(Sink); }
    }
}
