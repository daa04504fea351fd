/*
 * Checks the player's record as InitScript keeps it: first launch, damaged or unwritable data, the
 * arithmetic of lives, gems, tickets and boosts, and what signing in does to it. Lives, gems and
 * tickets live both in static fields and in the store, so tests that prepare a state often write
 * both and then compare both. Tests that need saved data use a temporary folder with a unique name
 * and delete it in a finally block. The second class works from the map, where level taps, sign-in
 * and sharing start.
 */
using Glint.Game.Board;
using Glint.Game.Map;
using Glint.Game.Progress;
using Glint.Platform.Online;
using Glint.Tests.Support;
using Xunit;

namespace Glint.Tests.Progress;

public sealed class InitScriptTests
{
    [Fact]
    public void A_data_folder_that_is_a_file_shows_one_notice_and_the_game_plays_on()
    {
        // A plain file stands where the data folder should be, so nothing can be saved under that
        // path. The random name keeps runs from meeting each other's files.
        var blocker = Path.Combine(Path.GetTempPath(), $"glint-blocker-{Guid.NewGuid():N}");
        File.WriteAllText(blocker, "a file, not a folder");
        try
        {
            using var game = new GameHarness(dataFolder: blocker);
            Assert.Equal(5, InitScript.lifes);
            // Two changes to the record and several frames follow, yet the history must hold one
            // notice: the player is told once, not at each change.
            InitScript.Instance!.SpendGems(1);
            InitScript.Instance.AddLife(1);
            game.Frames(3);
            var notice = Assert.Single(game.World.Services.Dialogs.History);
            Assert.Contains("Progress will not be saved", notice.Message);
            Assert.Contains(blocker, notice.Message);
            Assert.True(game.World.Find("CanvasGlobal/Dialog/Image")!.ActiveInHierarchy);
            // 5 - 1 = 4, so the game goes on counting in memory although nothing is saved.
            Assert.Equal(4, InitScript.Gems);
            Assert.Equal("a file, not a folder", File.ReadAllText(blocker));
        }
        finally { File.Delete(blocker); }
    }

    [Fact]
    public void Lives_read_back_below_zero_become_zero()
    {
        var dir = Path.Combine(Path.GetTempPath(), $"glint-record-{Guid.NewGuid():N}");
        Directory.CreateDirectory(dir);
        try
        {
            // Each value is judged by itself: -3 lives become 0, the text in Gems reads as 0, and
            // the sound Tickets value 2 is kept. Lauched is 1, so no starting values cover up the
            // damage.
            File.WriteAllText(Path.Combine(dir, "player.json"), """{"version":1,"ints":{"Lauched":1,"Lifes":-3,"Gems":"lots","Tickets":2}}""");
            using var game = new GameHarness(dataFolder: dir);
            Assert.Equal((0, 0, 2), (InitScript.lifes, InitScript.Gems, InitScript.Tickets));
        }
        finally { Directory.Delete(dir, true); }
    }

    [Fact]
    public void The_first_launch_writes_the_starting_record_once()
    {
        // The folder is not created here, so the game has to create it; the cleanup therefore asks
        // whether it exists.
        var dir = Path.Combine(Path.GetTempPath(), $"glint-record-{Guid.NewGuid():N}");
        try
        {
            // The inner block disposes the first game before the second one opens the same folder.
            using (var game = new GameHarness(dataFolder: dir))
            {
                var s = game.Store;
                Assert.Equal((5, 5, 3), (s.GetInt("Lifes"), s.GetInt("Gems"), s.GetInt("Tickets")));
                Assert.All(InitScript.BoostKeys, k => Assert.Equal(2, s.GetInt(k)));
                Assert.Equal((1, 1, 1), (s.GetInt("Music"), s.GetInt("Sound"), s.GetInt("Lauched")));
                Assert.False(s.HasKey("CurrentUnlockedLevel"));
                // Leaves 5 - 4 = 1 gem, a number the second launch could not show if it wrote the
                // starting 5 again.
                InitScript.Instance!.SpendGems(4);
            }
            // A second launch reads the saved record and writes no defaults over it.
            using var again = new GameHarness(dataFolder: dir);
            Assert.Equal(1, again.Store.GetInt("Gems"));
            Assert.Equal(1, InitScript.Gems);
            Assert.Equal(1, again.Store.GetInt("OpenRateMenuPopup"));
        }
        finally { if (Directory.Exists(dir)) Directory.Delete(dir, true); }
    }

    /// <summary>
    /// The cap is 5 lives. Adding stops there (4 + 3 gives 5), but the ad reward may go over it to
    /// 6 until GetLife trims it back. Spending from a full 5 starts the timer at 900, spending from
    /// 3 leaves the timer alone, and lives never drop below 0.
    /// </summary>
    [Theory]
    [InlineData("add 3", 4, 5, 0f)]
    [InlineData("spend", 5, 4, 900f)]
    [InlineData("spend", 3, 2, 0f)]
    [InlineData("spend", 0, 0, 0f)]
    [InlineData("ad", 5, 6, 0f)]
    [InlineData("ad+get", 5, 5, 0f)]
    [InlineData("restore", 1, 5, 0f)]
    public void Lives_follow_the_record_rules(string op, int before, int after, float timer)
    {
        using var game = new GameHarness();
        var init = InitScript.Instance!;
        InitScript.lifes = before;
        game.Store.SetInt("Lifes", before);
        // The timer starts from zero, so a 900 afterwards can only come from the operation under
        // test.
        InitScript.RestLifeTimer = 0;
        switch (op)
        {
            case "add 3": init.AddLife(3); break;
            case "spend": init.SpendLife(1); break;
            case "ad": init.RestoreLifesonAD(); break;
            case "ad+get": init.RestoreLifesonAD(); init.GetLife(); break;
            case "restore": init.RestoreLifes(); break;
        }
        Assert.Equal(after, InitScript.lifes);
        Assert.Equal(after, game.Store.GetInt("Lifes"));
        Assert.Equal(timer, InitScript.RestLifeTimer);
    }

    [Fact]
    public void Boosts_and_level_keys_use_their_stored_names()
    {
        using var game = new GameHarness();
        var init = InitScript.Instance!;
        // Each boost starts at 2, so buying three bombs gives 5 and spending one hand leaves 1.
        init.BuyBoost(BoostType.Bomb, 10, 3);
        init.SpendBoost(BoostType.Hand);
        Assert.Equal(5, game.Store.GetInt("Bomb"));
        Assert.Equal(1, game.Store.GetInt("Hand"));
        // The level number is padded to three digits, and a longer one is kept whole.
        Assert.Equal("Level.007.StarsCount", InitScript.GetLevelKey(7));
        Assert.Equal("Level.1234.StarsCount", InitScript.GetLevelKey(1234));
        // The two copies differ on purpose. The result 9 - 2 = 7 shows that SpendTickets starts
        // from the stored count and then corrects the static one.
        game.Store.SetInt("Tickets", 9);
        InitScript.Tickets = 1;
        init.SpendTickets(2);
        Assert.Equal(7, InitScript.Tickets);
        init.AddTickets(3);
        Assert.Equal((10, 10), (InitScript.Tickets, game.Store.GetInt("Tickets")));
        // Gems go the other way: the store still holds 5, but 2 + 5 = 7 shows that AddGems starts
        // from the static field.
        InitScript.Gems = 2;
        init.AddGems(5);
        Assert.Equal((7, 7), (InitScript.Gems, game.Store.GetInt("Gems")));
    }
}

public sealed class InitScriptWindowAndSocialTests
{
    /// <summary>
    /// Starts with the content levels loaded and goes to the map with its windows closed, since an
    /// open window would block the level taps.
    /// </summary>
    private static GameHarness OnMap()
    {
        var game = new GameHarness(contentLevels: true);
        Glint.Game.Scenes.GlintGameShortcuts.ShowMapWithoutWindows();
        game.Frames(2);
        return game;
    }

    /// <summary>
    /// A null row has no window open. Loading is the one window listed that does not block the tap.
    /// </summary>
    [Theory]
    [InlineData(null, true)]
    [InlineData("MenuPlay", false)]
    [InlineData("GemsShop", false)]
    [InlineData("RateUsMenu", false)]
    [InlineData("Loading", true)]
    public void A_level_tap_opens_the_pre_play_menu_only_when_no_window_is_open(string? open, bool opens)
    {
        using var game = OnMap();
        if (open != null) game.LM.ShowWindow(open);
        // Cleared first, so a 1 afterwards can only come from this tap.
        game.Store.SetInt("OpenLevel", 0);
        // Straight to the map's level choice: what a window over the map lets through is the progress store's rule.
        game.World.Find("LevelsMap")!.GetComponent<Glint.Game.Scenes.MapView>()!.SelectLevel(1);
        game.Frames(1);
        Assert.Equal(opens ? 1 : 0, game.Store.GetInt("OpenLevel"));
        // MenuPlay is also shown when it was itself the blocking window, but then OpenLevel stays
        // 0.
        Assert.Equal(opens || open == "MenuPlay", game.LM.IsShown("MenuPlay"));
        if (opens) Assert.False(MapCamera.Instance!.scrollEnabled);
    }

    [Fact]
    public void Signing_in_as_another_user_starts_from_a_fresh_record_but_keeps_the_boosts()
    {
        using var game = OnMap();
        var s = game.Store;
        var init = InitScript.Instance!;
        init.SignedInAs("anna");
        Assert.Equal("anna", s.GetString("FBUserID"));

        // 5 + 95 = 100 gems. These values all differ from the starting record, so the sign-ins
        // below show which are kept and which are reset.
        init.AddGems(95);
        s.SetInt("Bomb", 9);
        s.SetInt("CurrentUnlockedLevel", 4);
        s.SetInt(InitScript.GetLevelKey(2), 3);
        init.SignedInAs("anna");
        Assert.Equal(100, s.GetInt("Gems")); // the same user keeps everything

        init.SignedInAs("bert");
        Assert.Equal("bert", s.GetString("FBUserID"));
        Assert.Equal((5, 5, 3), (s.GetInt("Gems"), s.GetInt("Lifes"), s.GetInt("Tickets")));
        Assert.Equal((5, 5, 3), (InitScript.Gems, InitScript.lifes, InitScript.Tickets));
        // Progress goes back to level 1 and the stars key is removed altogether, while the nine
        // bombs stay instead of returning to 2.
        Assert.Equal(1, s.GetInt("CurrentUnlockedLevel"));
        Assert.False(s.HasKey(InitScript.GetLevelKey(2)));
        Assert.Equal(9, s.GetInt("Bomb"));
    }

    [Fact]
    public void Sign_in_asks_once_for_the_two_permissions_share_posts_when_signed_in_and_both_need_a_network()
    {
        using var game = OnMap();
        var init = InitScript.Instance!;
        var asked = new List<IReadOnlyList<string>>();
        // FaceBookLogin only raises this event with the permissions it wants; the test then
        // completes the sign-in itself through the social service.
        init.SignInAsked += asked.Add;
        Assert.Null(init.Share()); // signed out: nothing is posted

        init.FaceBookLogin();
        Assert.Equal(new[] { "public_profile", "user_friends" }, Assert.Single(asked));
        var social = game.World.Services.Online.Social;
        WorldThread.Wait(social.LogInWithReadPermissions(asked[0], new SocialCredentials("Anna")).Task);
        Assert.True(social.IsLoggedIn);
        init.FaceBookLogin();
        Assert.Single(asked); // already signed in

        game.Store.SetInt("OpenLevel", 7);
        var post = init.Share()!;
        WorldThread.Wait(post.Task);
        Assert.True(post.Result);
        Assert.Null(post.Error);

        // Without a network both calls stop, even for a signed-in user, and each adds one dialog.
        // The count of two also shows that the signed-out Share above added none.
        game.World.Services.NetworkReachable = false;
        Assert.Null(init.Share());
        init.FaceBookLogin();
        Assert.Single(asked);
        Assert.Equal(2, game.World.Services.Dialogs.History.Count(d => d.Title == "Network" && d.Message == "No Internet Access"));
    }

    [Fact]
    public void The_record_reads_its_tunable_fields_not_the_first_numbers()
    {
        using var game = new GameHarness();
        var init = InitScript.Instance!;
        // These numbers differ from the usual 5, 5 and 3, so a value fixed in the code would be
        // noticed. The reset fills the lives up to CapOfLife.
        init.CapOfLife = 8;
        init.FirstGems = 50;
        init.FirstTickets = 1;
        init.DataReset();
        Assert.Equal((8, 50, 1), (game.Store.GetInt("Lifes"), game.Store.GetInt("Gems"), game.Store.GetInt("Tickets")));
        InitScript.lifes = 6;
        // 6 + 5 would be 11, and the changed cap holds it at 8.
        init.AddLife(5);
        Assert.Equal(8, InitScript.lifes);
        // The ad reward goes over the cap, as in the lives test above, and GetLife brings the
        // count back to the changed cap of 8.
        init.RestoreLifesonAD();
        Assert.Equal(8, init.GetLife());
    }
}
