/*
 * Signs a player in against a test backend and checks how the device's record and the cloud's are
 * joined, in both directions. Each test prepares the server side through Profile and the device
 * side through Local or the store, calls SignIn, then reads both. Two stored keys steer the
 * outcome: OnfirstLogin, whether a merge has been made before, and FBUserID, whose record this is,
 * so they must be set before signing in. Uploads carry on after SignIn returns, so server values
 * are polled with Until, and level uploads are counted through SocialController.completedHits.
 */
using Glint.Game.Board;
using Glint.Game.Online;
using Glint.Game.Play;
using Glint.Game.Progress;
using Glint.Tests.Support;
using Xunit;
using static Glint.Tests.Support.OnlineGame;

namespace Glint.Tests.Online;

/// <summary>The interactive sign-in: which side of the record wins, and what is uploaded afterwards.</summary>
public sealed class CloudSaveTests
{
    /// <summary>
    /// Writes the device's economy to the store and then has InitScript read it again, so its
    /// static counts agree with the store before sign-in.
    /// </summary>
    private static void Local(OnlineGame g, int gems, int lives, int unlocked = 1)
    {
        g.Store.SetInt("Gems", gems);
        g.Store.SetInt("Lifes", lives);
        g.Store.SetInt("CurrentUnlockedLevel", unlocked);
        InitScript.ReadCounts(g.Store);
    }

    [Fact]
    public void The_first_merge_takes_the_servers_economy_but_keeps_the_devices_lives_then_echoes_the_device()
    {
        using var g = new OnlineGame();
        string anna = g.Profile("Anna", (b, u) =>
        {
            // Gems and lives both differ from the device's 20 and 3, so each result shows which
            // side won. The server's numbers are stored as text.
            Save(b, u, "playerdata", ("Gems_", "35"), ("Lifes_", "1"), ("Tickets_", "9"), ("Boost_4", "7"), ("UserLevels_", "4"), ("fbid", u.UserId));
            // The map opens levels by their stars, so the server's three won levels open the fourth.
            for (int n = 1; n <= 3; n++) Save(b, u, "FBUserScore", ("level", n), ("score", 100), ("stars", 2), ("fbID", u.UserId));
        });
        Local(g, gems: 20, lives: 3);

        g.SignIn("Anna");

        // Checked in pairs, the stored value and the running count, since a merge that changed
        // just one of them would leave the game out of step.
        Assert.Equal((35, 35), (g.Store.GetInt("Gems"), InitScript.Gems));
        Assert.Equal((3, 3), (g.Store.GetInt("Lifes"), InitScript.lifes));
        // Boost_4 in the cloud is Bomb on the device. Level 4 is open because levels 1 to 3 each
        // have stars.
        Assert.Equal((9, 7, 4), (InitScript.Tickets, g.Store.GetInt("Bomb"), g.Store.GetInt("CurrentUnlockedLevel")));
        Assert.Equal(1, g.Store.GetInt("OnfirstLogin"));
        Assert.Equal(anna, g.Store.GetString("FBUserID"));
        Assert.Empty(g.Game.World.Services.Dialogs.History);
        // Afterwards the device is the source: its lives reach the server.
        g.Game.Until(() => g.ServerField(anna, "Lifes_") == "3", 600, "lives echoed");
        Assert.Equal("35", g.ServerField(anna, "Gems_"));
        // The echo updates the existing record; a second one for the same player would fail here.
        Assert.Single(g.Server("playerdata", "fbid", anna));
    }

    [Fact]
    public void A_first_sign_in_without_a_cloud_record_makes_one_from_the_device()
    {
        using var g = new OnlineGame();
        string anna = g.Profile("Anna");
        Local(g, gems: 20, lives: 4, unlocked: 3);
        // Hand on the device goes up as Boost_6, which is why "2" is expected there.
        g.Store.SetInt("Hand", 2);

        g.SignIn("Anna");

        Assert.Equal(20, InitScript.Gems);
        // The new record's save is not awaited by the sign-in.
        g.Game.Until(() => g.Server("playerdata", "fbid", anna).Count > 0, 600, "cloud record made");
        var record = Assert.Single(g.Server("playerdata", "fbid", anna));
        Assert.Equal(("20", "4", "2", "3"), (record.GetString("Gems_"), record.GetString("Lifes_"), record.GetString("Boost_6"), record.GetString("UserLevels_")));
        Assert.Equal("Anna", g.Online.Backend.CurrentUser!.GetString("displayname"));
    }

    [Fact]
    public void After_an_earlier_merge_the_economy_stays_local_each_level_keeps_the_higher_of_device_and_server_then_all_are_uploaded()
    {
        using var g = new OnlineGame();
        string anna = g.Profile("Anna", (b, u) =>
        {
            Save(b, u, "playerdata", ("Gems_", "35"), ("fbid", u.UserId));
            Save(b, u, "FBUserScore", ("level", 2), ("score", 5000), ("stars", 3), ("fbID", u.UserId));
            Save(b, u, "FBUserScore", ("level", 1), ("score", 10), ("stars", 1), ("fbID", u.UserId));
        });
        Local(g, gems: 20, lives: 5, unlocked: 4);
        // This flag and the matching player id below put the device in the state after an earlier
        // merge: the id avoids a reset, and the flag keeps the 20 gems from giving way to the
        // server's 35.
        g.Store.SetInt("OnfirstLogin", 1);
        g.Store.SetString("FBUserID", anna);
        g.Store.SetInt(InitScript.GetLevelKey(1), 3);
        g.Store.SetInt("Score1", 800); // higher than the server's: the device's stays
        g.Store.SetInt(InitScript.GetLevelKey(2), 1);
        g.Store.SetInt("Score2", 100);
        g.Store.SetInt(InitScript.GetLevelKey(3), 2);
        g.Store.SetInt("Score3", 900);

        g.SignIn("Anna");
        // Level 4 is open but not won, so three uploads are due, for levels 1 to 3.
        g.UploadsFinished(3);

        Assert.Equal(20, InitScript.Gems);
        Assert.Equal((3, 800), (g.Store.GetInt(InitScript.GetLevelKey(1)), g.Store.GetInt("Score1")));
        // Level 2 goes the other way from level 1: the server's 5000 beats the device's 100, and
        // its 3 stars replace the 1.
        Assert.Equal((3, 5000), (g.Store.GetInt(InitScript.GetLevelKey(2)), g.Store.GetInt("Score2")));
        Assert.Equal((2, 900), (g.Store.GetInt(InitScript.GetLevelKey(3)), g.Store.GetInt("Score3")));
        g.Game.Until(() => g.Server("FBUserScore", "level", 3).Count > 0, 600, "level 3 saved");
        var three = Assert.Single(g.Server("FBUserScore", "level", 3));
        // The server had no row for level 3, so one is made, carrying the player's id.
        Assert.Equal((900L, 2L, anna), (three.GetLong("score"), three.GetLong("stars"), three.GetString("fbID")));
        g.Game.Until(() => g.ServerField(anna, "Gems_") == "20", 600, "gems echoed");
        // The other way too: the server takes the device's better level 1.
        g.Game.Until(() => g.Server("FBUserScore", "level", 1)[0].GetLong("score") == 800, 600, "level 1 raised on the server");
        Assert.Equal(3L, Assert.Single(g.Server("FBUserScore", "level", 1)).GetLong("stars"));
    }

    [Fact]
    public void Signing_in_as_another_player_resets_the_record_first_and_none_of_it_reaches_the_new_cloud_record()
    {
        using var g = new OnlineGame();
        string bert = g.Profile("Bert");
        Local(g, gems: 50, lives: 2, unlocked: 6);
        // An id that is not Bert's marks the record as another player's, which triggers the reset.
        g.Store.SetString("FBUserID", "somebody-else");
        g.Store.SetInt(InitScript.GetLevelKey(2), 3);
        g.Store.SetInt("Bomb", 9);

        g.SignIn("Bert");

        // The starting values after a reset, in place of 50 gems and 2 lives. Level progress goes
        // too, but the 9 bombs checked below survive.
        Assert.Equal((5, 5, 3), (InitScript.Gems, InitScript.lifes, InitScript.Tickets));
        Assert.Equal(1, g.Store.GetInt("CurrentUnlockedLevel"));
        Assert.Equal(0, g.Store.GetInt(InitScript.GetLevelKey(2)));
        Assert.Equal(9, g.Store.GetInt("Bomb"));
        Assert.Equal(bert, g.Store.GetString("FBUserID"));
        // The cloud record is made after the reset, so it holds 5 gems and not the 50 of the
        // player before.
        Assert.Equal("5", Assert.Single(g.Server("playerdata", "fbid", bert)).GetString("Gems_"));
    }

    [Fact]
    public void A_level_upload_keeps_the_higher_score_on_the_server()
    {
        using var g = new OnlineGame();
        g.Profile("Anna", (b, u) => Save(b, u, "FBUserScore", ("level", 1), ("score", 5000), ("stars", 3), ("fbID", u.UserId)));
        g.SignIn("Anna");
        // The count is static and sign-in may already have raised it, so the uploads below are
        // counted from here.
        int done = SocialController.completedHits;

        g.Social.SendUserLevelData(1, 300, 1);
        g.UploadsFinished(done + 1);
        var kept = Assert.Single(g.Server("FBUserScore", "level", 1));
        // 300 is below 5000, so neither the score nor the stars change, though the upload still
        // counts as finished.
        Assert.Equal((5000L, 3L), (kept.GetLong("score"), kept.GetLong("stars")));

        g.Social.SendUserLevelData(1, 9000, 2);
        g.UploadsFinished(done + 2);
        g.Game.Until(() => g.Server("FBUserScore", "level", 1)[0].GetLong("score") == 9000, 600, "higher score saved");
        // The stars too are the higher of the two: the 3 stay.
        Assert.Equal(3L, Assert.Single(g.Server("FBUserScore", "level", 1)).GetLong("stars"));
    }

    [Fact]
    public void With_150_levels_open_the_first_hundred_go_up_at_sign_in_and_the_rest_once_those_have_finished()
    {
        using var g = new OnlineGame(levels: 150);
        g.Profile("Anna");
        g.Store.SetInt("CurrentUnlockedLevel", 150);
        // Stops at 149, as level 150 is open but not won. Each score is ten times its level, so
        // level 149 must come back with 1490.
        for (int n = 1; n < 150; n++)
        {
            g.Store.SetInt("Score" + n, n * 10);
            g.Store.SetInt(InitScript.GetLevelKey(n), 1);
        }

        g.SignIn("Anna");
        g.UploadsFinished(149);

        var batches = UserUpdatedData.Instance!.Batches;
        // The batches are given by first and last level, both included: 100 levels, then the
        // remaining 49.
        Assert.Equal(new[] { (1, 100), (101, 149) }, batches.Select(b => (b.from, b.to)));
        Assert.True(batches[1].finishedBefore >= 100, "the second batch waits for the first hundred");
        g.Game.Until(() => Done(g.Online.Backend.Find(g.Online.Backend.Query("FBUserScore").Limit(1000))).Count == 149, 600, "149 scores saved");
        Assert.Equal(149, SocialController.completedHits);
        var all = Done(g.Online.Backend.Find(g.Online.Backend.Query("FBUserScore").Limit(1000)));
        // Sorted and compared with 1 to 149, which catches a level saved twice as well as one left
        // out.
        Assert.Equal(Enumerable.Range(1, 149), all.Select(o => (int)o.GetLong("level")!.Value).Order());
        Assert.Equal(1490L, all.Single(o => o.GetLong("level") == 149).GetLong("score"));
    }

    [Fact]
    public void A_level_won_while_signed_in_reaches_the_server_with_its_score_and_stars_and_the_economy_follows()
    {
        using var g = new OnlineGame();
        string anna = g.Profile("Anna");
        g.SignIn("Anna");
        int done = SocialController.completedHits;
        g.Game.Play(1);
        var lm = g.Game.LM;
        LevelManager.Score = 250;
        lm.stars = 2;
        // With no moves left and the score and stars set by hand, CheckWinLose can settle the
        // level without any play.
        lm.Limit = 0;
        lm.CheckWinLose();
        g.Game.Until(() => lm.gameStatus == GameState.Win, 120, "win");
        g.UploadsFinished(done + 1);

        g.Game.Until(() => g.Server("FBUserScore", "level", 1).Count > 0, 600, "level 1 saved");
        var saved = Assert.Single(g.Server("FBUserScore", "level", 1));
        // Compared with the store rather than with 250 and 2, since the score and stars may still
        // grow before the win is recorded; the 2 stars serve only as a floor.
        Assert.Equal((long)g.Store.GetInt("Score1"), saved.GetLong("score"));
        Assert.Equal((long)g.Store.GetInt(InitScript.GetLevelKey(1)), saved.GetLong("stars"));
        Assert.True(saved.GetLong("stars") >= 2);
        g.Game.Until(() => g.ServerField(anna, "Lifes_") == InitScript.lifes.ToString(System.Globalization.CultureInfo.InvariantCulture), 600, "lives echoed");
    }
}
