/*
 * Follows a sign-in through its life: made in the panel, refused, cancelled, carried over a
 * restart, and ended by signing out. Two wrappers stand in front of the real social client, one
 * refusing the first attempts and one holding back start-up, and pass other calls on. A restart is
 * played by Again, which saves and closes one game and opens another on the same folder. The
 * stored OnfirstLogin value tells the cases apart: it is 1 once a sign-in has merged with the
 * cloud record and 0 before that and after signing out.
 */
using Glint.Game.Online;
using Glint.Game.Progress;
using Glint.Platform.Online;
using Glint.Tests.Support;
using Xunit;
using static Glint.Tests.Support.OnlineGame;

namespace Glint.Tests.Online;

/// <summary>A social network that refuses the first sign-ins, as a server does a wrong password.</summary>
internal sealed class RefusingSocial(ISocialClient inner, int refusals) : ISocialClient
{
    /// <summary>
    /// Refusals still to give; it falls below zero once sign-ins pass through, which changes
    /// nothing.
    /// </summary>
    private int _refusals = refusals;

    public bool IsInitialized => inner.IsInitialized;
    public bool IsLoggedIn => inner.IsLoggedIn;
    public AccessToken? CurrentAccessToken => inner.CurrentAccessToken;
    public AccessToken? ResumedToken => inner.ResumedToken;
    public void Initialize(Action initialized, Action<bool> hideGame) => inner.Initialize(initialized, hideGame);
    /// <summary>
    /// The count is compared before it is lowered. With one refusal, the first call sees 1 and is
    /// refused, the second sees 0 and reaches the inner client. A refusal is an ordinary completed
    /// result carrying an error text, not a failed operation.
    /// </summary>
    public OnlineOperation<SocialLoginResult> LogInWithReadPermissions(IReadOnlyList<string> permissions, SocialCredentials credentials) =>
        _refusals-- > 0
            ? OnlineOperation<SocialLoginResult>.Start("sign in", () => Task.FromResult(new SocialLoginResult("401: wrong name or password", false, "")))
            : inner.LogInWithReadPermissions(permissions, credentials);
    public void LogOut() => inner.LogOut();
    public OnlineOperation<GraphResult> Graph(string path) => inner.Graph(path);
    public OnlineOperation<byte[]> DownloadPicture(string url) => inner.DownloadPicture(url);
    public OnlineOperation<bool> ShareLink(string url, string title, string description) => inner.ShareLink(url, title, description);
    public OnlineOperation<AppRequestResult> AppRequest(string message, IReadOnlyList<string> to, string title) => inner.AppRequest(message, to, title);
}

/// <summary>A social network whose start-up waits until the test lets it go, as a slow disk or server makes it.</summary>
internal sealed class SlowStartSocial(ISocialClient inner) : ISocialClient
{
    /// <summary>
    /// The start-up call held back by Initialize; null until the game has asked for it.
    /// </summary>
    private Action? _start;
    /// <summary>
    /// Volatile so that the polling test sees the write even if the callback runs on another
    /// thread.
    /// </summary>
    private volatile bool _told;

    /// <summary>
    /// Does nothing if the game has not called Initialize yet, so the game must be up before a test
    /// calls this.
    /// </summary>
    public void Start() => _start?.Invoke();
    /// <summary>Whether the game has been told the client started (it hears of it on its next frame).</summary>
    public bool Told => _told;
    public bool IsInitialized => inner.IsInitialized;
    public bool IsLoggedIn => inner.IsLoggedIn;
    public AccessToken? CurrentAccessToken => inner.CurrentAccessToken;
    public AccessToken? ResumedToken => inner.ResumedToken;
    /// <summary>
    /// Only stores the call; the inner client starts when Start runs it. The flag is set after the
    /// game's own callback has returned, so a test that sees Told knows the game has already
    /// reacted.
    /// </summary>
    public void Initialize(Action initialized, Action<bool> hideGame) => _start = () => inner.Initialize(() => { initialized(); _told = true; }, hideGame);
    public OnlineOperation<SocialLoginResult> LogInWithReadPermissions(IReadOnlyList<string> permissions, SocialCredentials credentials) =>
        inner.LogInWithReadPermissions(permissions, credentials);
    public void LogOut() => inner.LogOut();
    public OnlineOperation<GraphResult> Graph(string path) => inner.Graph(path);
    public OnlineOperation<byte[]> DownloadPicture(string url) => inner.DownloadPicture(url);
    public OnlineOperation<bool> ShareLink(string url, string title, string description) => inner.ShareLink(url, title, description);
    public OnlineOperation<AppRequestResult> AppRequest(string message, IReadOnlyList<string> to, string title) => inner.AppRequest(message, to, title);
}

/// <summary>What a sign-in becomes across runs, and the sign-out of the settings controls.</summary>
public sealed class SessionTests : IDisposable
{
    /// <summary>
    /// The test framework builds a new instance for each test, so runs within one test share this
    /// folder and different tests do not.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), $"glint-session-{Guid.NewGuid():N}");

    public void Dispose()
    {
        // Pooled connections keep the database files open, which would make the delete fail on
        // Windows.
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        // A folder that cannot be deleted must not fail a test. A missing one, in tests that never
        // use it, raises an IOException subtype and is swallowed as well.
        try { Directory.Delete(_dir, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    /// <summary>
    /// Ends the given game and starts a new one on the same data. The old game is saved, quit and
    /// disposed before the new one opens the folder; the caller must drop the old reference and
    /// dispose the returned game.
    /// </summary>
    private static OnlineGame Again(OnlineGame g, string dir)
    {
        g.Store.Save();
        g.Game.World.Quit();
        g.Dispose();
        return new OnlineGame(dataFolder: dir);
    }

    [Fact]
    public void A_game_that_merged_before_starts_signed_in_and_places_the_friends_without_asking_again()
    {
        var g = new OnlineGame(dataFolder: _dir);
        g.Profile("Bert", (b, u) => Save(b, u, "playerdata", ("UserLevels_", "2"), ("fbid", u.UserId)));
        g.SignIn("Anna");
        g = Again(g, _dir);
        using (g)
        {
            // Bert and Anna are the two players here, and nothing in this run signs in: the
            // avatars must come from the session left on disk.
            g.Game.Until(() => g.Social.mapAvatars.Count == 2, 600, "friends placed after the restart");
            Assert.NotNull(g.Online.Backend.CurrentUser);
            Assert.False(g.Loading);
            // No dialog may have appeared, since this player's merge was already settled in the
            // first run.
            Assert.Empty(g.Game.World.Services.Dialogs.History);
            Assert.Equal(1, g.Store.GetInt("OnfirstLogin"));
        }
    }

    [Fact]
    public void A_sign_in_left_from_a_run_that_never_merged_is_undone_at_start()
    {
        var g = new OnlineGame(dataFolder: _dir);
        // Signs in on the client directly, past the game's own sign-in flow, so the session is
        // stored but no merge takes place.
        Done(g.Online.Social.LogInWithReadPermissions(new[] { "public_profile" }, new SocialCredentials("Anna")));
        Assert.True(g.Online.Social.IsLoggedIn);
        g = Again(g, _dir);
        using (g)
        {
            g.Game.Until(() => g.Online.Social.IsInitialized, 600, "social client started");
            // The client reports itself started before the game has necessarily acted on it; these
            // frames let the game undo the session.
            g.Game.Frames(3);
            Assert.False(g.Online.Social.IsLoggedIn);
            Assert.Empty(g.Social.mapAvatars);
        }
    }

    [Fact]
    public void A_sign_in_made_before_the_social_client_has_started_is_kept()
    {
        SlowStartSocial? slow = null;
        // The wrapper must be in place before the game starts, because the game's Initialize call
        // has to land in it to be held back.
        using var h = new GameHarness(beforeStart: services =>
        {
            var online = services.Online;
            slow = new SlowStartSocial(online.Social);
            services.Online = OnlineServices.Of(online.Settings, online.Backend, slow);
        });
        var social = h.World.Services.Online.Social;
        // The wrapper passes sign-ins through even though start-up is still held, which produces
        // the early sign-in this test is about.
        Done(social.LogInWithReadPermissions(new[] { "public_profile" }, new SocialCredentials("Anna")));
        var token = Assert.IsType<AccessToken>(social.CurrentAccessToken);

        slow!.Start();
        h.Until(() => slow.Told, 600, "social client started");
        h.Frames(3);
        // The same token shows that the late start neither signed the player out nor replaced the
        // session. Compare the test above, where a session left from an earlier run is dropped.
        Assert.Equal(token, social.CurrentAccessToken);
        Assert.False(h.World.Find("CanvasGlobal/MainMenu/FB_LOGINBTN")!.ActiveSelf);
    }

    // The question is in the player's language and names the player; with no name known it still says what goes.
    [Theory]
    [InlineData("en", true, "Sign out? This computer's progress for Anna is removed; your cloud copy stays.")]
    [InlineData("de", true, "Abmelden? Der Fortschritt von Anna auf diesem Computer wird gelöscht; deine Kopie in der Cloud bleibt.")]
    [InlineData("en", false, "Sign out? This computer's progress is removed; your cloud copy stays.")]
    public void The_sign_out_question_names_whose_progress_leaves_this_computer(string language, bool named, string message)
    {
        using var g = new OnlineGame();
        g.SignIn("Anna");
        if (language != "en")
        {
            // The table has to be in the resources before the language is switched to it; English
            // needs neither step.
            g.Game.World.Services.Resources.Set("Strings/" + language, Languages.Table(language));
            Strings.Use(language);
        }
        // A name made only of blanks counts as unknown, so the question leaves the name out.
        if (!named) g.Online.Backend.CurrentUser!["displayname"] = " ";
        UISettingsMap.instance!.FB_LoginClick();
        var ask = g.Game.World.Services.Dialogs.History[^1];
        Assert.Equal(message, ask.Message);
        Assert.NotEqual("Facebook Logout", ask.Title);
        // Answering no must leave the session alone.
        ask.Answer!(false);
        Assert.True(g.Online.Social.IsLoggedIn);
    }

    [Fact]
    public void Sign_out_asks_first_then_wipes_the_record_but_keeps_music_and_sound()
    {
        using var g = new OnlineGame();
        g.Profile("Bert", (b, u) => Save(b, u, "playerdata", ("UserLevels_", "2"), ("fbid", u.UserId)));
        g.SignIn("Anna");
        // These values give the wipe something to remove: extra gems and three stars on level 1.
        // Music is switched off because a setting that differs from its default shows whether it
        // is kept.
        InitScript.Instance!.AddGems(40);
        g.Store.SetInt("Music", 0);
        g.Store.SetInt(InitScript.GetLevelKey(1), 3);
        var settings = UISettingsMap.instance!;
        Assert.True(settings.facebookLogoutButton!.ActiveSelf);
        Assert.False(settings.facebookButton!.ActiveSelf);

        settings.FB_LoginClick();
        var ask = g.Game.World.Services.Dialogs.History[^1];
        // Our own words, naming whose progress leaves this computer.
        Assert.Equal(("Sign out", "Sign out? This computer's progress for Anna is removed; your cloud copy stays.", "Sign out", "Cancel"),
            (ask.Title, ask.Message, ask.Yes, ask.No));
        ask.Answer!(true);
        // Waits for the overlay as well as the session, since the record is checked right after.
        g.Game.Until(() => !g.Online.Social.IsLoggedIn && !g.Loading, 600, "signed out");

        // Back to the starting five gems, with the 40 added above gone.
        Assert.Equal(5, InitScript.Gems);
        // Music keeps the 0 set above rather than returning to on.
        Assert.Equal((0, 1), (g.Store.GetInt("Music"), g.Store.GetInt("Sound")));
        Assert.Equal(0, g.Store.GetInt(InitScript.GetLevelKey(1)));
        Assert.Equal(0, g.Store.GetInt("OnfirstLogin"));
        Assert.False(g.Store.HasKey("FBUserID"));
        Assert.Null(g.Online.Backend.CurrentUser);
        Assert.Empty(g.Social.mapAvatars);
        Assert.Empty(g.Social.Friends);
        Assert.True(settings.facebookButton.ActiveSelf);
        Assert.False(settings.facebookLogoutButton.ActiveSelf);
    }

    [Fact]
    public void The_sign_in_button_offline_says_so_and_asks_nobody()
    {
        using var g = new OnlineGame();
        // The connection is checked before the panel opens, so the only reaction is the one box.
        g.Game.World.Services.NetworkReachable = false;
        UISettingsMap.instance!.FB_LoginClick();
        var box = Assert.Single(g.Game.World.Services.Dialogs.History);
        Assert.Equal(("Network", "No Internet Access"), (box.Title, box.Message));
        Assert.False(g.Game.World.Find("CanvasGlobal")!.Find("SignInPanel")!.ActiveSelf);
    }

    [Fact]
    public void The_sign_in_panel_makes_a_profile_from_a_typed_name_and_then_offers_it()
    {
        using var g = new OnlineGame();
        // An existing profile, so that the panel has something to list in its first row.
        g.Profile("Bert");
        var panel = g.Game.World.Find("CanvasGlobal")!.Find("SignInPanel")!;
        UISettingsMap.instance!.FB_LoginClick();
        Assert.True(panel.ActiveSelf);
        Assert.Equal("Bert", panel.Find("Image/Profiles/Profile0/Label")!.GetComponent<Glint.Platform.UiText>()!.Text);
        g.Game.Host.Type("Annx");
        g.Game.Frames(1);
        // The bar at the end is the text cursor drawn into the label, not part of the name.
        Assert.Equal("Annx|", panel.Find("Image/Form/NameBox/Name")!.GetComponent<Glint.Platform.UiText>()!.Text);
        // The frame between press and release lets the game see the key as held.
        g.Game.Host.KeyDown(Glint.Platform.Key.Backspace);
        g.Game.Frames(1);
        g.Game.Host.KeyUp(Glint.Platform.Key.Backspace);
        // Completes "Ann" to "Anna". The line break must not end up in the name, which is compared
        // exactly below.
        g.Game.Host.Type("a\n");
        g.Game.Frames(1);
        Assert.True(g.Game.Host.ClickButton("CanvasGlobal/SignInPanel/Image/SignIn"));
        g.Game.Until(() => g.Store.GetInt("OnfirstLogin") == 1 && !g.Loading, 600, "signed in");
        Assert.False(panel.ActiveSelf);
        Assert.Equal("Anna", g.Online.Backend.CurrentUser!.GetString("displayname"));
        // The last response must not contain the access token.
        Assert.DoesNotContain(g.Online.Social.CurrentAccessToken!.TokenString, g.Social.lastResponse, StringComparison.Ordinal);
    }

    [Fact]
    public void A_refused_sign_in_opens_the_panel_again_with_the_reason_and_the_name_kept()
    {
        using var g = new OnlineGame();
        var online = g.Online;
        // Swapped in after the game has started, so only the sign-in below meets the single
        // refusal.
        g.Game.World.Services.Online = OnlineServices.Of(online.Settings, online.Backend, new RefusingSocial(online.Social, 1));
        var panel = g.Game.World.Find("CanvasGlobal/SignInPanel")!;
        UISettingsMap.instance!.FB_LoginClick();
        g.Game.Host.Type("Anna");
        g.Game.Frames(1);
        Assert.True(g.Game.Host.ClickButton("CanvasGlobal/SignInPanel/Image/SignIn"));
        g.Game.Until(() => panel.ActiveSelf, 600, "the panel back");

        // The hint shows the refusal text as it came, while lastResponse puts a heading in front
        // of it.
        Assert.Equal("401: wrong name or password", panel.Find("Image/Hint")!.GetComponent<Glint.Platform.UiText>()!.Text);
        Assert.Equal("Error Response:\n401: wrong name or password", g.Social.lastResponse);
        Assert.False(g.Loading);
        // Nothing is typed again: this attempt succeeds as Anna only if the panel kept the name.
        // The one refusal is used up, so the call reaches the real client.
        Assert.True(g.Game.Host.ClickButton("CanvasGlobal/SignInPanel/Image/SignIn"));
        g.Game.Until(() => g.Store.GetInt("OnfirstLogin") == 1 && !g.Loading, 600, "signed in");
        Assert.Equal("Anna", g.Online.Backend.CurrentUser!.GetString("displayname"));
        // The reason belongs in the panel, so no dialog box may have opened on the way.
        Assert.Empty(g.Game.World.Services.Dialogs.History);
    }

    [Fact]
    public void Cancelling_the_panel_signs_nobody_in()
    {
        using var g = new OnlineGame();
        UISettingsMap.instance!.FB_LoginClick();
        Assert.True(g.Game.Host.ClickButton("CanvasGlobal/SignInPanel/Image/Cancel"));
        g.Game.Frames(5);
        Assert.False(g.Game.World.Find("CanvasGlobal/SignInPanel")!.ActiveSelf);
        Assert.False(g.Online.Social.IsLoggedIn);
        // Cancelling the panel leaves the same status text as a sign-in that comes back with an
        // error.
        Assert.Equal("Error - or Cancelled , Check log for details", g.Social.status);
    }
}
