/*
 * Walks through the game's windows by taps and the back key and checks which are left showing,
 * along with the flags that steer the way back. Fresh starts a game past its loading screen; Tap,
 * Back, Shown and Text then act on it or read it, and short runs of frames let a window open
 * before its buttons are tapped. The static fields gtom1, gtom2 and gtom3 are 1 while Settings or
 * the tutorial is open from a certain place and 0 once it has closed. Network, sign-in, dialogs
 * and quitting go through World.Services, where a test can set the conditions and read the
 * outcome.
 */
using Glint.Game.Board;
using Glint.Game.Map;
using Glint.Game.Play;
using Glint.Game.Progress;
using Glint.Platform;
using Glint.Tests.Support;
using Xunit;
using static Glint.Tests.Support.WindowDriver;

namespace Glint.Tests.States;

/// <summary>The windows as the player drives them: taps on their buttons and the back key, frame by frame.</summary>
public sealed class WindowTests
{
    [Fact]
    public void The_loading_screen_counts_up_to_100_percent_then_lifts_over_the_main_menu()
    {
        // Built directly and not through Fresh, because the loading screen must still be up.
        using var h = new GameHarness();
        var label = h.World.Find("CanvasGlobal/Loading/Label")!.GetComponent<UiText>()!;
        var seen = new List<string>();
        h.Until(() =>
        {
            // The condition doubles as a recorder: it notes the label only when the text has
            // changed, so seen holds the steps and not one entry per check.
            if (seen.Count == 0 || seen[^1] != label.Text) seen.Add(label.Text);
            return !h.LM.IsShown("Loading");
        }, 5, "loading done");
        Assert.Equal("Loading 100%", seen[^1]);
        Assert.True(seen.Count > 5);
        // The slice cuts the 8 characters of "Loading " and the closing percent sign, so "Loading
        // 38%" gives 38. Sorting by number matters, since as text 100 would come before 12. If the
        // sorted list equals the recorded one, the count never went down.
        Assert.Equal(seen.OrderBy(s => int.Parse(s[8..^1], System.Globalization.CultureInfo.InvariantCulture)), seen);
        Assert.Equal(new[] { "MainMenu" }, Shown(h));
    }

    // Halves go to the even neighbour.
    [Theory]
    [InlineData(0.125f, "Loading 12%")]
    [InlineData(0.375f, "Loading 38%")]
    [InlineData(0.5f, "Loading 50%")]
    [InlineData(0.625f, "Loading 62%")]
    [InlineData(0.875f, "Loading 88%")]
    [InlineData(1f, "Loading 100%")]
    public void The_loading_percentage_rounds_halves_to_even(float progress, string label)
    {
        // The label's words come from the game's string table, which a running game reads.
        using var game = new GameHarness();
        // These fractions are exact in binary, so they are true halves: 0.125 is 12.5 and goes to
        // 12, 0.375 is 37.5 and goes to 38. Rounding halves up would give 13 and 63 for 0.125 and
        // 0.625.
        Assert.Equal(label, LoadingProgress.Label(progress));
    }

    [Fact]
    public void Settings_opened_from_the_main_menu_return_to_it_and_from_the_map_return_to_the_map()
    {
        using var h = Fresh();
        Tap(h, "CanvasGlobal/MainMenu/Settings");
        Assert.Equal(new[] { "Settings" }, Shown(h));
        // gtom1 marks Settings opened from the main menu, and gtom3 below marks it opened from the
        // map. Closing reads as a return to the right place only if the matching one is set and
        // then cleared.
        Assert.Equal(1, InitScript.gtom1);
        Assert.Equal("Version - " + SettingMenu.AppVersion, Text(h, "CanvasGlobal/Settings/Image/versionNum"));
        // Nobody is signed in here, so the id line is empty.
        Assert.Equal("", Text(h, "CanvasGlobal/Settings/Image/parseID"));
        Back(h);
        Assert.Equal(new[] { "MainMenu" }, Shown(h));
        Assert.Equal(0, InitScript.gtom1);

        Tap(h, "CanvasGlobal/MainMenu/Play");
        Assert.Equal(GameState.Map, h.LM.gameStatus);
        Tap(h, "MapCanvas/BottomBar/Settings");
        Assert.Equal(1, InitScript.gtom3);
        Assert.False(MapCamera.Instance!.scrollEnabled);
        // The window gets time to open before its Done button is tapped.
        h.RunFor(0.4f);
        Tap(h, "CanvasGlobal/Settings/Image/Done");
        Assert.Empty(Shown(h));
        Assert.Equal(0, InitScript.gtom3);
        Assert.True(MapCamera.Instance.scrollEnabled);
    }

    [Fact]
    public void The_back_key_on_the_main_menu_asks_to_quit_and_again_closes_the_question_back_onto_the_menu()
    {
        using var h = Fresh();
        // Going to the map and back leaves the main menu lying over the map, with the state still
        // Map. That is why the last check expects Map and why scrolling stays off even after the
        // question has closed.
        Tap(h, "CanvasGlobal/MainMenu/Play");
        Tap(h, "MapCanvas/BottomBar/MainMenu");
        Assert.Equal(new[] { "MainMenu" }, Shown(h));
        Back(h);
        Assert.Equal(new[] { "Quit" }, Shown(h));
        Assert.False(MapCamera.Instance!.scrollEnabled);
        Back(h);
        Assert.Equal(new[] { "MainMenu" }, Shown(h));
        Assert.False(MapCamera.Instance.scrollEnabled);
        Assert.Equal(GameState.Map, h.LM.gameStatus);
    }

    // A sub-window marker or the network notice keeps the main menu's back key from asking to quit.
    [Theory]
    [InlineData("gtom1")]
    [InlineData("gtom2")]
    [InlineData("gtom3")]
    [InlineData("NetworFailed")]
    public void The_main_menu_closes_without_the_quit_question_while_a_sub_window_is_on_its_way(string marker)
    {
        using var h = Fresh();
        Tap(h, "CanvasGlobal/MainMenu/Play");
        Tap(h, "MapCanvas/BottomBar/MainMenu");
        // One marker is set by hand per row, without opening its window, so that each is shown to
        // hold back the question by itself.
        if (marker == "gtom1") InitScript.gtom1 = 1;
        if (marker == "gtom2") InitScript.gtom2 = 1;
        if (marker == "gtom3") InitScript.gtom3 = 1;
        if (marker == "NetworFailed") h.LM.ShowWindow("NetworFailed");
        // Closes the menu directly, without the back key. Unlike the plain case, it must end with
        // neither the question nor the menu showing.
        h.World.Find("CanvasGlobal/MainMenu")!.GetComponent<AnimationManager>()!.CloseMenu();
        Assert.False(h.LM.IsShown("Quit"));
        Assert.False(h.LM.IsShown("MainMenu"));
    }

    [Fact]
    public void Quitting_saves_the_record_and_asks_the_host_to_close()
    {
        // A data folder of its own puts the record on disk, where a second game can read it.
        var dir = Directory.CreateTempSubdirectory("glint-quit").FullName;
        try
        {
            // The block ends the first game before the second opens the same folder, so 77 can
            // only reach it through the saved record.
            using (var h = new GameHarness(dataFolder: dir))
            {
                h.Until(() => !h.LM.IsShown("Loading"), 5, "loading");
                Back(h);
                Assert.Equal(new[] { "Quit" }, Shown(h));
                h.Store.SetInt("Gems", 77);
                h.RunFor(0.4f);
                Tap(h, "CanvasGlobal/Quit/Image/Yes");
                Assert.True(h.World.Services.QuitRequested);
            }
            using var again = new GameHarness(dataFolder: dir);
            Assert.Equal(77, again.Store.GetInt("Gems"));
        }
        finally { Directory.Delete(dir, true); }
    }

    [Fact]
    public void No_on_the_quit_question_at_a_fresh_start_brings_the_main_menu_back()
    {
        using var h = Fresh();
        // Here the state is still MainMenu, as the map has not been visited, and the question must
        // lead back to the menu from there as well.
        Back(h);
        h.RunFor(0.4f);
        Tap(h, "CanvasGlobal/Quit/Image/No");
        Assert.Equal(new[] { "MainMenu" }, Shown(h));
        Assert.False(h.World.Services.QuitRequested);
    }

    [Fact]
    public void The_sound_and_music_switches_act_at_once_and_every_window_shows_their_state()
    {
        using var h = Fresh();
        Tap(h, "CanvasGlobal/MainMenu/Sound");
        // The stored 0 means off. The volume, the static flag and the crossed-out icon must all
        // follow within the same tap.
        Assert.Equal(0, h.Store.GetInt("Sound"));
        Assert.Equal(0f, SoundBase.Instance!.source.Volume);
        Assert.False(InitScript.sound);
        Assert.True(h.World.Find("CanvasGlobal/MainMenu/Sound/SoundOff")!.ActiveSelf);
        Tap(h, "CanvasGlobal/MainMenu/Music");
        Assert.Equal(0, h.Store.GetInt("Music"));
        Assert.Equal(0f, h.World.Find("Music")!.GetComponent<AudioSource>()!.Volume);

        // Settings has icons of its own, which must show what was switched on the main menu.
        // Switching the sound on again from here then has to restore both the stored 1 and the
        // volume.
        Tap(h, "CanvasGlobal/MainMenu/Settings");
        Assert.True(h.World.Find("CanvasGlobal/Settings/Image/Sound/SoundOff")!.ActiveSelf);
        Assert.True(h.World.Find("CanvasGlobal/Settings/Image/Music/MusicOff")!.ActiveSelf);
        h.RunFor(0.4f);
        Tap(h, "CanvasGlobal/Settings/Image/Sound");
        Assert.Equal(1, h.Store.GetInt("Sound"));
        Assert.Equal(1f, SoundBase.Instance.source.Volume);
        Assert.False(h.World.Find("CanvasGlobal/Settings/Image/Sound/SoundOff")!.ActiveSelf);
    }

    [Fact]
    public void The_tutorial_pages_step_through_and_closing_them_returns_to_the_main_menu()
    {
        using var h = Fresh();
        Tap(h, "CanvasGlobal/MainMenu/Info");
        Assert.Equal(1, InitScript.gtom2);
        // Joins the numbers of all active pages, so the result is "1" only when page 1 shows
        // alone; with pages 1 and 2 both on it would be "12".
        string Page() => string.Join("", Enumerable.Range(1, 5).Select(n => h.World.Find($"CanvasGlobal/Tutorial/Image/Page{n}")!.ActiveSelf ? n.ToString() : ""));
        Assert.Equal("1", Page());
        h.RunFor(0.4f);
        // Four steps lead from page 1 to page 5, the last one.
        for (int i = 0; i < 4; i++) Tap(h, "CanvasGlobal/Tutorial/Image/Next");
        Assert.Equal("5", Page());
        Assert.Equal("5 / 5", Text(h, "CanvasGlobal/Tutorial/Image/Page"));
        Tap(h, "CanvasGlobal/Tutorial/Image/Back");
        Assert.Equal("4", Page());
        Back(h);
        Assert.Equal(new[] { "MainMenu" }, Shown(h));
        Assert.Equal(0, InitScript.gtom2);
        Assert.Equal(GameState.MainMenu, h.LM.gameStatus);
    }

    [Fact]
    public void A_modal_window_takes_the_clicks_meant_for_the_buttons_under_it()
    {
        using var h = Fresh();
        Tap(h, "CanvasGlobal/MainMenu/Play");
        Tap(h, "MapCanvas/BottomBar/Settings");
        // TapButton answers false when the tap does not reach the button, here because Settings
        // lies over the bar.
        Assert.False(h.Host.TapButton("MapCanvas/BottomBar/MainMenu"));
        Assert.False(h.LM.IsShown("MainMenu"));
        // The level markers on the map must be covered in the same way as the buttons.
        h.TapMapLevel(1);
        Assert.False(h.LM.IsShown("MenuPlay"));
    }

    [Fact]
    public void Without_a_network_the_invitation_shows_the_notice_and_free_gems_say_so()
    {
        using var h = Fresh();
        h.World.Services.NetworkReachable = false;
        Tap(h, "CanvasGlobal/MainMenu/Play");
        // Despite its name, map holds the main menu's AnimationManager, which is where the
        // invitation is called.
        var map = h.World.Find("CanvasGlobal/MainMenu")!.GetComponent<AnimationManager>()!;
        map.InviteFriendsMenu();
        Assert.True(h.LM.IsShown("NetworFailed"));
        h.RunFor(0.4f);
        Tap(h, "CanvasGlobal/NetworFailed/Image/Ok");
        Assert.Equal(new[] { "MainMenu" }, Shown(h));

        h.World.Find("CanvasGlobal")!.GetComponent<GUIEvents>()!.GetFreeGems();
        // Free gems answer with a dialog, the invitation with a window. Exactly one dialog in the
        // history shows that the notice above added none.
        var d = Assert.Single(h.World.Services.Dialogs.History);
        Assert.Equal(("Network", "No Internet Access"), (d.Title, d.Message));

        // Online but signed out, the invitation asks to sign in first.
        h.World.Services.NetworkReachable = true;
        map.InviteFriendsMenu();
        Assert.True(h.LM.IsShown("LoginFBMenu"));
    }

    // The user id shows only for a player signed in to the social network whose backend user has an object id.
    [Theory]
    [InlineData(false, false)]
    [InlineData(true, false)]
    [InlineData(true, true)]
    public void The_settings_show_the_backend_user_id_of_a_signed_in_player(bool social, bool backend)
    {
        using var h = Fresh();
        var online = h.World.Services.Online;
        // Waiting on the task finishes the sign-in before Settings is opened and reads the user.
        if (social) WorldThread.Wait(online.Social.LogInWithReadPermissions(new[] { "public_profile" }, new Glint.Platform.Online.SocialCredentials("Anna")).Task);
        if (backend)
        {
            // The backend sign-in is made from the social token, so the social one must come
            // first. For that reason no row has a backend user without a social one.
            var token = online.Social.CurrentAccessToken!;
            WorldThread.Wait(online.Backend.LogIn(token.UserId, token.TokenString, token.ExpirationTime).Task);
        }
        Tap(h, "CanvasGlobal/MainMenu/Settings");
        string id = online.Backend.CurrentUser?.ObjectId ?? "";
        Assert.Equal(backend ? "User_ID : " + id : "", Text(h, "CanvasGlobal/Settings/Image/parseID"));
        // Without this, an empty id would pass the check above as "User_ID : " with nothing after
        // it.
        if (backend) Assert.NotEqual("", id);
    }

    [Fact]
    public void Signing_in_drops_the_main_menus_sign_in_button_and_offers_share_on_the_complete_menu()
    {
        using var h = Fresh();
        var login = h.World.Find("CanvasGlobal/MainMenu/FB_LOGINBTN")!;
        Assert.True(login.ActiveSelf);
        WorldThread.Wait(h.World.Services.Online.Social.LogInWithReadPermissions(new[] { "public_profile" }, new Glint.Platform.Online.SocialCredentials("Anna")).Task);
        // The button goes away in a frame after the sign-in, not in the sign-in call itself, so
        // one frame is run first.
        h.Frames(1);
        Assert.False(login.ActiveSelf);

        h.Store.SetInt("OpenLevel", 1);
        h.LM.LoadLevel();
        // The player is still signed in at this point, and the complete window opened by the win
        // must have its Share button on.
        h.LM.gameStatus = GameState.Win;
        Assert.True(h.World.Find("CanvasGlobal/MenuComplete/Image/Share")!.ActiveSelf);
    }
}
