/*
 * Checks what the game does when the server, the downloaded data or the sign-in itself goes wrong.
 * FailingBackend sits in front of the embedded backend and fails sign-ins or queries on demand;
 * Failing installs it in a running game. The outcome turns on whether a first merge has happened:
 * before it, a failure signs the player out with one box, and after it, the failure stays silent
 * and play continues. In both cases the record on the device must survive.
 */
using Glint.Game.Progress;
using Glint.Platform.Online;
using Glint.Platform;
using Glint.Tests.Support;
using Xunit;
using static Glint.Tests.Support.OnlineGame;

namespace Glint.Tests.Online;

/// <summary>A backend that fails what it is told to, in front of the embedded one.</summary>
internal sealed class FailingBackend(IBackendClient inner) : IBackendClient
{
    /// <summary>
    /// Read on every call, so a test can switch a failure on in the middle of a session.
    /// </summary>
    public bool FailLogIn, FailQueries;

    public BackendUser? CurrentUser => inner.CurrentUser;
    public void Initialize(string applicationId, string clientKey, string serverAddress) => inner.Initialize(applicationId, clientKey, serverAddress);
    /// <summary>
    /// A failing sign-in never reaches the inner backend, so no user is left behind there.
    /// </summary>
    public OnlineOperation<BackendUser> LogIn(string socialUserId, string accessToken, DateTime expiry) =>
        FailLogIn ? OnlineOperation<BackendUser>.Failed("backend sign-in", "server unreachable: connection refused") : inner.LogIn(socialUserId, accessToken, expiry);
    public void LogOut() => inner.LogOut();
    public BackendObject Create(string className) => inner.Create(className);
    public BackendQuery Query(string className) => inner.Query(className);
    public OnlineOperation<bool> Save(BackendObject obj) => inner.Save(obj);
    /// <summary>
    /// Queries alone fail here; saves still go through.
    /// </summary>
    public OnlineOperation<IReadOnlyList<BackendObject>> Find(BackendQuery query) =>
        FailQueries ? OnlineOperation<IReadOnlyList<BackendObject>>.Failed("query " + query.ClassName, "timed out") : inner.Find(query);
}

public sealed class SocialFailureTests
{
    /// <summary>
    /// Settings and social client stay the same, so an existing social session carries on. Calls
    /// reach the wrapper when they go through the world's Online services after this point.
    /// </summary>
    private static FailingBackend Failing(OnlineGame g)
    {
        var online = g.Online;
        var failing = new FailingBackend(online.Backend);
        g.Game.World.Services.Online = OnlineServices.Of(online.Settings, failing, online.Social);
        return failing;
    }

    [Theory]
    [InlineData("sign-in")]
    [InlineData("queries")]
    public void A_failure_before_the_first_merge_signs_out_with_one_box_and_keeps_the_devices_record(string what)
    {
        using var g = new OnlineGame();
        // The cloud has 35 gems and the device 20, so the final count shows which record won.
        g.Profile("Anna", (b, u) => Save(b, u, "playerdata", ("Gems_", "35"), ("fbid", u.UserId)));
        g.Store.SetInt("Gems", 20);
        // The gem count is also held in memory, so it has to be read again after the store is
        // changed directly.
        InitScript.ReadCounts(g.Store);
        var backend = Failing(g);
        if (what == "sign-in") backend.FailLogIn = true; else backend.FailQueries = true;

        g.SignIn("Anna");
        // Leaves time for a second box to appear, which the check for a single one would catch.
        g.Game.Frames(30);

        var box = Assert.Single(g.Game.World.Services.Dialogs.History);
        Assert.Equal(("Facebook Connection", "Failed to Connect"), (box.Title, box.Message));
        Assert.False(g.Online.Social.IsLoggedIn);
        // When only the queries fail, the backend sign-in has already gone through and has to be
        // undone too.
        Assert.Null(g.Online.Backend.CurrentUser);
        Assert.False(g.Loading);
        Assert.True(g.Social.showNoNetwork);
        Assert.Equal(0, g.Store.GetInt("OnfirstLogin"));
        // Still the device's 20: not the cloud's 35, and not the 5 a wiped record would start
        // with.
        Assert.Equal(20, InitScript.Gems);
    }

    [Fact]
    public void After_the_first_merge_a_failing_server_is_ignored_and_play_goes_on_from_the_devices_record()
    {
        using var g = new OnlineGame();
        g.Profile("Anna");
        g.SignIn("Anna");
        // Installed only after the sign-in, so the first merge has succeeded before anything
        // fails.
        var backend = Failing(g);
        backend.FailQueries = true;

        InitScript.Instance!.AddGems(3);
        g.Social.SendUserLevelData(1, 500, 2);
        // A result without an error sends the game through its steps after sign-in again, this
        // time against failing queries.
        g.Social.LoginCallBack(new SocialLoginResult(null, false, "{}"));
        g.Game.Frames(60);

        Assert.Empty(g.Game.World.Services.Dialogs.History);
        Assert.True(g.Online.Social.IsLoggedIn);
        // The starting five plus the three added above.
        Assert.Equal(8, InitScript.Gems);
        Assert.Equal(1, g.Store.GetInt("OnfirstLogin"));
    }

    [Fact]
    public void A_downloaded_value_that_is_not_a_number_leaves_the_devices_value_and_says_so()
    {
        using var g = new OnlineGame();
        // One unreadable count next to a good one: Gems_ must be skipped without stopping Tickets_
        // from being taken over.
        g.Profile("Anna", (b, u) => Save(b, u, "playerdata", ("Gems_", "lots"), ("Tickets_", "12"), ("fbid", u.UserId)));
        g.Store.SetInt("Gems", 20);
        InitScript.ReadCounts(g.Store);
        var logged = new List<string>();
        // Log lines may arrive from other threads, so the list is locked here and where it is
        // read.
        void Sink(LogLevel level, string line) { lock (logged) logged.Add(line); }
        Log.AddSink(Sink);
        try { g.SignIn("Anna"); }
        finally { Log.RemoveSink(Sink); }

        Assert.Equal((20, 12), (InitScript.Gems, InitScript.Tickets));
        lock (logged) Assert.Contains(logged, l => l.Contains("\"Gems_\" = \"lots\" is not a count", StringComparison.Ordinal));
    }

    [Fact]
    public void A_cancelled_sign_in_only_notes_it_and_hides_the_overlay()
    {
        using var g = new OnlineGame();
        // Switched on by hand, so that the callback has an overlay to hide.
        g.Social.loadingImage!.SetActive(true);
        g.Social.LoginCallBack(new SocialLoginResult("user refused", false, ""));
        Assert.Equal("Error - or Cancelled , Check log for details", g.Social.status);
        Assert.Equal("Error Response:\nuser refused", g.Social.lastResponse);
        Assert.False(g.Loading);
        // A missing result is accepted as well and leaves its own text.
        g.Social.LoginCallBack(null);
        Assert.Equal("Null Response\n", g.Social.lastResponse);
        g.Game.Frames(10);
        Assert.Empty(g.Game.World.Services.Dialogs.History);
    }
}
