using Glint.Game.Map;
using Glint.Game.Online;
using Glint.Game.Progress;
using Glint.Tests.Support;
using Xunit;
using static Glint.Tests.Support.OnlineGame;

namespace Glint.Tests.Online;

/// <summary>Two players on one computer: what of the first player's record the second one starts with, and what reaches whose cloud copy.</summary>
public sealed class PlayerChangeTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), $"glint-players-{Guid.NewGuid():N}");

    public void Dispose()
    {
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        try { Directory.Delete(_dir, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    // Anna plays on this computer and her session ends without the game's sign-out (it ran out, say); then Bert signs in.
    private static OnlineGame AnnaThenBert(out string anna, out string bert)
    {
        var g = new OnlineGame();
        anna = g.Profile("Anna");
        bert = g.Profile("Bert", (b, u) => Save(b, u, "playerdata", ("Gems_", "12"), ("Boost_4", "1"), ("Tickets_", "4"), ("fbid", u.UserId)));
        g.SignIn("Anna");
        g.Store.SetInt("Score4", 9000);
        g.Store.SetInt(InitScript.GetLevelKey(4), 3);
        g.Store.SetInt("Score12", 700);
        g.Store.SetInt("Bomb", 9);
        g.Store.SetInt("CurrentUnlockedLevel", 5);
        int done = SocialController.completedHits;
        g.Social.SendUserLevelData(4, 9000, 3);
        g.UploadsFinished(done + 1);
        // The save itself is not awaited by the upload: it is in before the session ends.
        g.Game.Until(() => g.Server("FBUserScore", "level", 4).Count > 0, 600, "Anna's level 4 saved");
        g.Online.Social.LogOut();
        g.Online.Backend.LogOut();
        g.Game.Frames(2);
        g.Store.SetInt("LevelParseStatus_7", 1);
        g.SignIn("Bert");
        return g;
    }

    public static TheoryData<string, int> BertsRecord => new()
    {
        // Every per-level key is part of the record that changes hands.
        { "Score4", 0 },
        { "Level.004.StarsCount", 0 },
        { "Score12", 0 },
        { "LevelParseStatus_7", 0 },
        // The first merge on the fresh record is Bert's own: his cloud economy comes down.
        { "OnfirstLogin", 1 },
        { "Gems", 12 },
        { "Bomb", 1 },
        { "Tickets", 4 },
        { "CurrentUnlockedLevel", 1 },
    };

    [Theory]
    [MemberData(nameof(BertsRecord))]
    public void The_second_player_starts_from_a_fresh_record_and_takes_his_own_cloud_copy(string key, int expected)
    {
        using var g = AnnaThenBert(out _, out string bert);
        Assert.Equal(expected, g.Store.GetInt(key));
        Assert.Equal(bert, g.Store.GetString("FBUserID"));
    }

    [Fact]
    public void Nothing_of_the_first_players_record_reaches_the_second_players_cloud_copy()
    {
        using var g = AnnaThenBert(out string anna, out string bert);
        g.Game.Until(() => g.ServerField(bert, "Gems_") == "12" && g.ServerField(bert, "Boost_4") == "1", 600, "Bert's record echoed");
        g.Game.Frames(30);
        var scores = Done(g.Online.Backend.Find(g.Online.Backend.Query("FBUserScore").WhereEqualTo("fbID", bert)));
        Assert.Empty(scores);
        // Anna's own copy still has her level.
        var hers = Done(g.Online.Backend.Find(g.Online.Backend.Query("FBUserScore").WhereEqualTo("fbID", anna)));
        Assert.Equal(9000L, Assert.Single(hers).GetLong("score"));
    }

    [Fact]
    public void A_record_that_is_not_the_signed_in_players_is_never_sent()
    {
        using var g = new OnlineGame();
        string anna = g.Profile("Anna");
        g.SignIn("Anna");
        g.Game.Until(() => g.ServerField(anna, "Gems_") != null, 600, "Anna's record made");
        // Some other part of the game wrote another owner into the record: it must not be echoed into Anna's copy.
        g.Store.SetString("FBUserID", "somebody-else");
        int done = SocialController.completedHits;
        InitScript.Instance!.AddGems(500);
        g.Social.SendUserLevelData(2, 4000, 2);
        g.Game.Frames(60);
        Assert.Equal(done, SocialController.completedHits);
        Assert.NotEqual("505", g.ServerField(anna, "Gems_"));
        Assert.Empty(g.Server("FBUserScore", "level", 2));
    }

    public static TheoryData<bool, bool, string> ControlCases => new()
    {
        // signed in, merged before -> the map's button that is shown
        { false, false, "SignIn" },
        { true, true, "SignOut" },
        // The session ended outside the panel after a merge: nobody is signed in, so "Sign in" it is.
        { false, true, "SignIn" },
    };

    [Theory]
    [MemberData(nameof(ControlCases))]
    public void The_maps_sign_in_controls_follow_whether_a_player_is_signed_in(bool signedIn, bool merged, string shown)
    {
        using var g = new OnlineGame();
        if (merged) g.SignIn("Anna");
        if (!signedIn && g.Online.Social.IsLoggedIn)
        {
            g.Online.Social.LogOut();
            g.Online.Backend.LogOut();
        }
        g.Game.Frames(2);
        Assert.Equal(merged ? 1 : 0, g.Store.GetInt("OnfirstLogin"));
        var bar = g.Game.World.Find("MapCanvas/Social") ?? UISettingsMap.instance!.GameObject;
        Assert.Equal(shown == "SignIn", UISettingsMap.instance!.facebookButton!.ActiveSelf);
        Assert.Equal(shown == "SignOut", UISettingsMap.instance.facebookLogoutButton!.ActiveSelf);
        Assert.NotNull(bar);

        // Pressing the button shown does what it says: the panel to sign in, or the question before signing out.
        UISettingsMap.instance.FB_LoginClick();
        bool panel = g.Game.World.Find("CanvasGlobal/SignInPanel")!.ActiveSelf;
        bool asked = g.Game.World.Services.Dialogs.History.Any(d => d.Title == "Sign out");
        Assert.Equal((shown == "SignIn", shown == "SignOut"), (panel, asked));
    }

    [Fact]
    public void Friends_known_before_the_map_is_laid_out_stand_at_their_markers_once_it_is()
    {
        var g = new OnlineGame(dataFolder: _dir);
        string bert = g.Profile("Bert", (b, u) => Save(b, u, "playerdata", ("UserLevels_", "3"), ("fbid", u.UserId)));
        g.SignIn("Anna");
        g.Store.Save();
        g.Game.World.Quit();
        g.Dispose();
        // The next run opens on the main menu and finds the session: the friends come before the map's markers.
        using var again = new OnlineGame(dataFolder: _dir, showMap: false);
        again.Game.Until(() => again.Social.mapAvatars.Any(a => a.fbid == bert), 600, "friends placed after the restart");
        Glint.Game.Scenes.GlintGameShortcuts.ShowMapWithoutWindows();
        again.Game.Frames(3);
        var avatar = again.Social.mapAvatars.Single(a => a.fbid == bert).avatar;
        var marker = LevelsMap._instance!.GetLevel(3)!;
        Assert.Equal(marker.GameObject.Position + new System.Numerics.Vector3(0, 0.8f, 0), avatar.Position);
    }
}
