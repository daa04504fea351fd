/*
 * Runs the real game against embedded online services, with friends created as server profiles,
 * and checks what the player sees of them. A test sets up its profiles and saved rows first, then
 * signs in where it needs a player, opens a window and polls with Until, because entries, pictures
 * and requests arrive over later frames. The two helpers cover the shared steps: Played gives a
 * profile a score and a map position, and OpenLeaderboard brings up the pre-play menu for a level.
 */
using Glint.Game.Map;
using Glint.Game.Online;
using Glint.Game.Play;
using Glint.Game.Progress;
using Glint.Tests.Support;
using Xunit;
using static Glint.Tests.Support.OnlineGame;

namespace Glint.Tests.Online;

/// <summary>Friends of the local network: the leaderboard of the pre-play menu, the avatars on the map, the invitations.</summary>
public sealed class FriendsTests
{
    /// <summary>
    /// Creates a profile with a score row for the given level and a player record, and returns its
    /// user id. The record puts everyone at map level 3 whatever level the score is for, which the
    /// avatar test relies on.
    /// </summary>
    private static string Played(OnlineGame g, string name, int score, int level = 1) =>
        g.Profile(name, (b, u) =>
        {
            Save(b, u, "FBUserScore", ("level", level), ("score", score), ("stars", 1), ("fbID", u.UserId));
            Save(b, u, "playerdata", ("UserLevels_", "3"), ("fbid", u.UserId));
        });

    /// <summary>
    /// Chooses the level before showing the menu, so that the leaderboard loads that level's
    /// scores, then waits for exactly the expected number of entries. The list returned is the
    /// manager's own, not a copy, so it changes if the leaderboard is rebuilt.
    /// </summary>
    private static List<LeadboardObject> OpenLeaderboard(OnlineGame g, int level, int entries)
    {
        g.Store.SetInt("OpenLevel", level); LevelManager.THIS.ChooseLevel(level);
        g.Game.LM.ShowWindow("MenuPlay");
        var lb = LeadboardManager.Instance!;
        g.Game.Until(() => lb.playerIconsList.Count == entries, 600, $"{entries} leaderboard entries");
        return lb.playerIconsList;
    }

    [Fact]
    public void Six_friends_who_played_leave_the_five_best_side_by_side_from_x_minus_250()
    {
        using var g = new OnlineGame();
        int[] friends = { 100, 600, 500, 400, 300, 200 };
        for (int i = 0; i < friends.Length; i++) Played(g, "Friend" + i, friends[i]);
        Played(g, "Anna", 350);
        // A score on level 2 that would top the list if scores were not filtered by level.
        Played(g, "Other level", 9999, level: 2);

        g.SignIn("Anna");
        var entries = OpenLeaderboard(g, 1, 5);

        // Level 1 has seven scores with Anna's 350 among them; the best five are kept, so 200 and
        // 100 fall out.
        Assert.Equal(new[] { 600, 500, 400, 350, 300 }, entries.Select(e => e.playerData.score));
        Assert.Equal(new[] { "1", "2", "3", "4", "5" }, entries.Select(e => e.place!.Text));
        // Entries stand 160 apart: -250 + 4 * 160 = 390 for the fifth.
        Assert.Equal(new[] { -250f, -90f, 70f, 230f, 390f }, entries.Select(e => e.GameObject.LocalPosition.X));
        Assert.All(entries, e => Assert.Equal(17f, e.GameObject.LocalPosition.Y));
        Assert.Equal("Anna", entries[3].playerName!.Text);
        g.Game.Until(() => entries.All(e => e.icon!.Sprite != null), 600, "leaderboard pictures");
        // Friend1 is index 1 of the array above, the one with 600.
        Assert.Equal("Friend1", entries[0].playerName!.Text);
        Assert.False(LeadboardManager.Instance!.fb_Button!.ActiveSelf);
    }

    /// <summary>
    /// Scores of 0 still make entries and take a place; only the friend's entry object is switched
    /// off.
    /// </summary>
    [Fact]
    public void A_friend_with_score_0_is_hidden_but_keeps_its_place_number()
    {
        using var g = new OnlineGame();
        Played(g, "Bert", 0);
        Played(g, "Cleo", 50);
        Played(g, "Anna", 0);

        g.SignIn("Anna");
        var entries = OpenLeaderboard(g, 1, 3);

        Assert.Equal(new[] { 50, 0, 0 }, entries.Select(e => e.playerData.score));
        // Bert and Anna tie at 0, so they are looked up by name and the test does not depend on
        // their order.
        var bert = entries.Single(e => e.playerName!.Text == "Bert");
        var anna = entries.Single(e => e.playerName!.Text == "Anna");
        Assert.False(bert.GameObject.ActiveSelf);
        Assert.True(anna.GameObject.ActiveSelf); // the player's own entry shows even at 0
        Assert.Equal(new[] { "1", "2", "3" }, entries.Select(e => e.place!.Text));
    }

    [Fact]
    public void Signed_out_the_menu_offers_the_sign_in_instead_of_a_leaderboard()
    {
        using var g = new OnlineGame();
        g.Game.LM.ShowWindow("MenuPlay");
        g.Game.Frames(2);
        Assert.True(LeadboardManager.Instance!.fb_Button!.ActiveSelf);
        Assert.Empty(LeadboardManager.Instance.playerIconsList);
        Assert.True(g.Game.Host.ClickButton("CanvasGlobal/MenuPlay/Leadboard/SignIn"));
        Assert.True(g.Game.World.Find("CanvasGlobal/SignInPanel")!.ActiveSelf);
    }

    [Fact]
    public void Friends_who_played_stand_on_the_map_at_their_level_and_one_who_never_played_gets_no_avatar()
    {
        using var g = new OnlineGame();
        string bert = Played(g, "Bert", 100);
        // Cleo has a profile but no player record, so nothing places her on the map.
        g.Profile("Cleo");
        string anna = Played(g, "Anna", 100);

        g.SignIn("Anna");

        var avatars = g.Social.mapAvatars;
        // Both sides are sorted because the order in which avatars are made does not matter here.
        Assert.Equal(new[] { anna, bert }.Order(), avatars.Select(a => a.fbid).Order());
        var onMap = avatars.Single(a => a.fbid == bert).avatar;
        // Played stored level 3 for Bert; his avatar stands 0.8 above that level's marker.
        var marker = LevelsMap._instance!.GetLevel(3)!.GameObject.Position;
        Assert.Equal(marker + new System.Numerics.Vector3(0, 0.8f, 0), onMap.Position);
        // The player's own avatar exists too, but is parked at the off-map position.
        Assert.Equal(SocialController.OffMap, avatars.Single(a => a.fbid == anna).avatar.Position);
        // Pictures: the friend's on the avatar, the player's own in the map's frame.
        var icon = onMap.GetComponent<AvatarManager>()!.icon!;
        // Pictures load after the avatars are placed, so both are awaited before they are
        // compared.
        g.Game.Until(() => icon.Sprite != null && InitScript.Instance!.profilePic != null, 600, "pictures");
        Assert.Same(FacebookManager.THIS!.PictureOf(bert), icon.Sprite);
        Assert.True(InitScript.Instance!.fbImage!.GameObject.Parent!.ActiveSelf);
        Assert.Same(InitScript.Instance.profilePic, InitScript.Instance.fbImage.Sprite);
    }

    [Fact]
    public void Inviting_120_friends_sends_requests_of_50_50_and_20_and_select_all_follows_the_switches()
    {
        using var g = new OnlineGame();
        for (int i = 0; i < 120; i++) g.Profile("Friend" + i.ToString("000", System.Globalization.CultureInfo.InvariantCulture));
        g.SignIn("Anna");
        g.Game.LM.ShowWindow("FacebookInviteMenu");
        var fb = FBManager.Instance!;
        // The list counts as ready only when all 120 rows exist and the scroller is shown.
        g.Game.Until(() => fb.listInvites.Count == 120 && fb.inviteScoller!.ActiveSelf, 600, "invite list");
        g.Game.Until(() => fb.listInvites.All(i => i.load!.Done), 600, "invite pictures");
        Assert.All(fb.listInvites, i => Assert.False(i.load!.IsPlaceholder));
        Assert.All(fb.listInvites, i => Assert.NotNull(i.imgPic!.Sprite));

        // A page of seven at a time; the arrow shows the next seven.
        g.Game.Frames(1);
        // Collects the indexes of the active rows: 0 to 6 on the first page, 7 to 13 after the
        // arrow.
        Assert.Equal(Enumerable.Range(0, 7), Enumerable.Range(0, 120).Where(i => fb.listInvites[i].GameObject.ActiveSelf));
        Assert.True(g.Game.Host.ClickButton("CanvasGlobal/FacebookInviteMenu/Image/List/Down"));
        g.Game.Frames(1);
        Assert.Equal(Enumerable.Range(7, 7), Enumerable.Range(0, 120).Where(i => fb.listInvites[i].GameObject.ActiveSelf));

        // The first toggle selects everyone. Switching one row off makes the state Partial, and
        // switching it back restores Checked, so all 120 are selected when the invitations go out.
        fb.ToggleAll();
        Assert.Equal(ToggleState.Checked, fb.tglStateSlctAll);
        fb.listInvites[0].Toggle();
        Assert.Equal(ToggleState.Partial, fb.tglStateSlctAll);
        fb.listInvites[0].Toggle();
        Assert.Equal(ToggleState.Checked, fb.tglStateSlctAll);

        fb.SendInvites();
        g.Game.Until(() => !fb.inProcess, 600, "invitations sent");
        // 120 splits into two full batches of 50 and the remaining 20.
        Assert.Equal(new[] { 50, 50, 20 }, fb.SentBatches);

        // From Checked the same toggle clears every row.
        fb.ToggleAll();
        Assert.Equal(ToggleState.Unchecked, fb.tglStateSlctAll);
        Assert.DoesNotContain(fb.listInvites, i => i.tglBtn);
    }

    [Fact]
    public void Offline_the_menu_shows_the_players_own_best_score_instead_of_the_sign_in()
    {
        using var g = new OnlineGame();
        g.Store.SetInt("Score1", 777);
        // The network goes down before the menu opens, so the menu is already offline when it
        // decides what to show.
        g.Game.World.Services.NetworkReachable = false;
        g.Store.SetInt("OpenLevel", 1); LevelManager.THIS.ChooseLevel(1);
        g.Game.LM.ShowWindow("MenuPlay");
        g.Game.Frames(2);
        Assert.False(LeadboardManager.Instance!.fb_Button!.ActiveSelf);
        Assert.Equal("777", g.Game.World.Find("CanvasGlobal/MenuPlay/Leadboard/Slot/Score")!.GetComponent<Glint.Platform.UiText>()!.Text);
        // ActiveInHierarchy also requires every parent to be active, so the slot is really on show
        // and not just switched on itself.
        Assert.True(g.Game.World.Find("CanvasGlobal/MenuPlay/Leadboard/Slot")!.ActiveInHierarchy);
    }
}
