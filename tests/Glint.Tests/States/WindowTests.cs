using Glint.Game;
using Glint.Platform;
using Glint.Tests.Support;
using Xunit;
using static Glint.Tests.Support.TestGame;

namespace Glint.Tests.States;

/// <summary>The windows as the player drives them: taps on their buttons and the back key, frame by frame.</summary>
public sealed class WindowTests
{
    private static readonly string OneMove = Level(Target.SCORE, LIMIT.MOVES, 1, stars: "10/20/100000");

    /// <summary>A fresh start, once the loading cover has lifted.</summary>
    private static GameHarness Fresh(bool tutorial = false)
    {
        var h = new GameHarness(firstLevelTutorial: tutorial).WithLevel(1, OneMove).WithLevel(2, OneMove);
        h.Until(() => !h.LM.IsShown("Loading"), 5, "loading screen lifted");
        return h;
    }

    private static void Tap(GameHarness h, string path) => Assert.True(h.Host.TapButton(path), $"{path} did not click");

    private static void Back(GameHarness h)
    {
        h.Host.Back();
        h.Frames(1);
    }

    private static string[] Shown(GameHarness h) => h.LM.ShownWindows().ToArray();

    private static string Text(GameHarness h, string path) => h.World.Find(path)!.GetComponent<UiText>()!.Text;

    [Fact]
    public void The_loading_screen_counts_up_to_100_percent_then_lifts_over_the_main_menu()
    {
        using var h = new GameHarness();
        var label = h.World.Find("CanvasGlobal/Loading/Label")!.GetComponent<UiText>()!;
        var seen = new List<string>();
        h.Until(() =>
        {
            if (seen.Count == 0 || seen[^1] != label.Text) seen.Add(label.Text);
            return !h.LM.IsShown("Loading");
        }, 5, "loading done");
        Assert.Equal("Loading 100%", seen[^1]);
        Assert.True(seen.Count > 5);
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
    public void The_loading_percentage_rounds_halves_to_even(float progress, string label) =>
        Assert.Equal(label, LoadingProgress.Label(progress));

    [Fact]
    public void Settings_opened_from_the_main_menu_return_to_it_and_from_the_map_return_to_the_map()
    {
        using var h = Fresh();
        Tap(h, "CanvasGlobal/MainMenu/Settings");
        Assert.Equal(new[] { "Settings" }, Shown(h));
        Assert.Equal(1, InitScript.gtom1);
        Assert.Equal("Version - " + SettingMenu.AppVersion, Text(h, "CanvasGlobal/Settings/Image/versionNum"));
        Assert.Equal("", Text(h, "CanvasGlobal/Settings/Image/parseID"));
        Back(h);
        Assert.Equal(new[] { "MainMenu" }, Shown(h));
        Assert.Equal(0, InitScript.gtom1);

        Tap(h, "CanvasGlobal/MainMenu/Play");
        Assert.Equal(GameState.Map, h.LM.gameStatus);
        Tap(h, "MapCanvas/BottomBar/Settings");
        Assert.Equal(1, InitScript.gtom3);
        Assert.False(MapCamera.Instance!.scrollEnabled);
        h.RunFor(0.4f);
        Tap(h, "CanvasGlobal/Settings/Image/Done");
        Assert.Empty(Shown(h));
        Assert.Equal(0, InitScript.gtom3);
        Assert.True(MapCamera.Instance.scrollEnabled);
    }

    [Fact]
    public void The_back_key_on_the_main_menu_asks_to_quit_and_again_closes_the_question()
    {
        using var h = Fresh();
        Tap(h, "CanvasGlobal/MainMenu/Play");
        Tap(h, "MapCanvas/BottomBar/MainMenu");
        Assert.Equal(new[] { "MainMenu" }, Shown(h));
        Back(h);
        Assert.Equal(new[] { "Quit" }, Shown(h));
        Assert.False(MapCamera.Instance!.scrollEnabled);
        Back(h);
        Assert.Empty(Shown(h));
        Assert.True(MapCamera.Instance.scrollEnabled);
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
        if (marker == "gtom1") InitScript.gtom1 = 1;
        if (marker == "gtom2") InitScript.gtom2 = 1;
        if (marker == "gtom3") InitScript.gtom3 = 1;
        if (marker == "NetworFailed") h.LM.ShowWindow("NetworFailed");
        h.World.Find("CanvasGlobal/MainMenu")!.GetComponent<AnimationManager>()!.CloseMenu();
        Assert.False(h.LM.IsShown("Quit"));
        Assert.False(h.LM.IsShown("MainMenu"));
    }

    [Fact]
    public void Quitting_saves_the_record_and_asks_the_host_to_close()
    {
        var dir = Directory.CreateTempSubdirectory("glint-quit").FullName;
        try
        {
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
        Assert.Equal(0, h.Store.GetInt("Sound"));
        Assert.Equal(0f, SoundBase.Instance!.source.Volume);
        Assert.False(InitScript.sound);
        Assert.True(h.World.Find("CanvasGlobal/MainMenu/Sound/SoundOff")!.ActiveSelf);
        Tap(h, "CanvasGlobal/MainMenu/Music");
        Assert.Equal(0, h.Store.GetInt("Music"));
        Assert.Equal(0f, h.World.Find("Music")!.GetComponent<AudioSource>()!.Volume);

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
    public void The_tutorial_pages_step_within_their_ends_and_closing_them_goes_to_the_map()
    {
        using var h = Fresh();
        Tap(h, "CanvasGlobal/MainMenu/Info");
        Assert.Equal(1, InitScript.gtom2);
        string Page() => string.Join("", Enumerable.Range(1, 5).Select(n => h.World.Find($"CanvasGlobal/Tutorial/Image/Page{n}")!.ActiveSelf ? n.ToString() : ""));
        Assert.Equal("1", Page());
        h.RunFor(0.4f);
        Tap(h, "CanvasGlobal/Tutorial/Image/Back");
        Assert.Equal("1", Page());
        for (int i = 0; i < 6; i++) Tap(h, "CanvasGlobal/Tutorial/Image/Next");
        Assert.Equal("5", Page());
        Assert.Equal("5 / 5", Text(h, "CanvasGlobal/Tutorial/Image/Page"));
        Tap(h, "CanvasGlobal/Tutorial/Image/Back");
        Assert.Equal("4", Page());
        Back(h);
        Assert.Empty(Shown(h));
        Assert.Equal(0, InitScript.gtom2);
        Assert.Equal(GameState.Map, h.LM.gameStatus);
    }

    // Stars stored for the level: that many marks, none for a level not won yet.
    [Theory]
    [InlineData(0)]
    [InlineData(2)]
    [InlineData(3)]
    public void The_pre_play_menu_shows_the_stars_won_so_far(int stored)
    {
        using var h = Fresh();
        h.Store.SetInt(InitScript.GetLevelKey(1), stored);
        Tap(h, "CanvasGlobal/MainMenu/Play");
        h.TapMapLevel(1);
        var shown = Enumerable.Range(1, 3).Count(i => h.World.Find($"CanvasGlobal/MenuPlay/Image/Star{i}")!.ActiveSelf);
        Assert.Equal(stored, shown);
        // The map stays still under the menu, and the back key closes it.
        Assert.False(MapCamera.Instance!.scrollEnabled);
        Back(h);
        Assert.Empty(Shown(h));
    }

    [Fact]
    public void A_two_star_win_shows_its_stars_half_a_second_apart_and_counts_the_score_up()
    {
        using var h = Fresh();
        h.Store.SetInt("OpenLevel", 1);
        h.LM.LoadLevel();
        h.LM.stars = 2;
        LevelManager.Score = 1234;
        h.World.Audio.ClearHistory();
        h.LM.gameStatus = GameState.Win;
        var star = Enumerable.Range(1, 3).Select(i => h.World.Find($"CanvasGlobal/MenuComplete/Image/Star{i}")!).ToArray();
        var score = h.World.Find("CanvasGlobal/MenuComplete/Image/Score")!.GetComponent<UiText>()!;
        Assert.All(star, s => Assert.False(s.ActiveSelf));

        var texts = new List<string>();
        int star1 = -1, star2 = -1;
        for (int f = 0; f < 120; f++)
        {
            h.Frames(1);
            if (texts.Count == 0 || texts[^1] != score.Text) texts.Add(score.Text);
            if (star1 < 0 && star[0].ActiveSelf) star1 = f;
            if (star2 < 0 && star[1].ActiveSelf) star2 = f;
        }
        Assert.Equal(new[] { "0", "500", "1000", "1234" }, texts);
        Assert.InRange(star2 - star1, 29, 31);
        Assert.False(star[2].ActiveSelf);
        var sounds = h.World.Audio.History.Where(n => n.StartsWith("star", StringComparison.Ordinal)).ToList();
        Assert.Equal(new[] { SoundBase.Instance!.star[0].Name, SoundBase.Instance.star[1].Name }, sounds);
        // Offline or signed out, there is nothing to share.
        Assert.False(h.World.Find("CanvasGlobal/MenuComplete/Image/Share")!.ActiveSelf);
    }

    // The failed menu ticks what was reached: the goal (slot 1) and the first star's score (slot 2).
    [Theory]
    [InlineData(5, false, false)]
    [InlineData(15, true, true)]
    public void The_failed_menu_ticks_what_was_reached(int score, bool goal, bool firstStar)
    {
        using var h = Fresh();
        h.Store.SetInt("OpenLevel", 1);
        h.LM.LoadLevel();
        LevelManager.Score = score;
        h.LM.gameStatus = GameState.GameOver;
        h.RunFor(0.5f);
        bool Shows(string n) => h.World.Find("CanvasGlobal/MenuFailed/Image/" + n)!.ActiveSelf;
        Assert.Equal(goal, Shows("TargetCheck1"));
        Assert.Equal(!goal, Shows("TargetUnCheck1"));
        Assert.Equal(firstStar, Shows("TargetCheck2"));
        Assert.Equal(!firstStar, Shows("TargetUnCheck2"));
    }

    // The rating request comes on the fifth win, once the player is online and has never opened the store page.
    [Theory]
    [InlineData(4, true, 0, true)]
    [InlineData(3, true, 0, false)]
    [InlineData(4, false, 0, false)]
    [InlineData(4, true, 1, false)]
    public void Closing_the_complete_menu_asks_for_a_rating_on_the_fifth_win(int wonBefore, bool online, int opened, bool asked)
    {
        using var h = Fresh();
        h.World.Services.NetworkReachable = online;
        h.Store.SetInt("RateUsOpened", opened);
        h.Store.SetInt("OpenLevel", 1);
        h.LM.LoadLevel();
        InitScript.rateUsCounter = wonBefore;
        h.LM.gameStatus = GameState.Win;
        h.RunFor(0.5f);
        Tap(h, "CanvasGlobal/MenuComplete/Image/Map");
        Assert.Equal(GameState.Map, h.LM.gameStatus);
        Assert.Equal(asked, h.LM.IsShown("RateUsMenu"));
        Assert.Equal(asked ? 0 : wonBefore + 1, InitScript.rateUsCounter);
        Assert.Equal(!asked, MapCamera.Instance!.scrollEnabled);
        if (!asked) return;
        h.RunFor(0.4f);
        Tap(h, "CanvasGlobal/RateUsMenu/Image/Rate");
        Assert.Equal(1, h.Store.GetInt("RateUsOpened"));
        Assert.False(h.LM.IsShown("RateUsMenu"));
    }

    [Fact]
    public void A_new_player_meets_the_first_level_panel_once_and_plays_on_from_it()
    {
        using var h = Fresh(tutorial: true);
        Tap(h, "CanvasGlobal/MainMenu/Play");
        h.TapMapLevel(1);
        h.RunFor(0.4f);
        Tap(h, "CanvasGlobal/MenuPlay/Image/Play");
        h.Until(() => h.LM.IsShown("TutorialGame"), 5, "first-level panel");
        h.Until(() => h.LM.gameStatus == GameState.Pause, 5, "paused under the panel");
        Assert.Equal(1, h.Store.GetInt("tutorialon"));
        Tap(h, "CanvasGlobal/TutorialGame/Image/Play");
        Assert.Equal(GameState.Playing, h.LM.gameStatus);
        Assert.False(h.LM.IsShown("TutorialGame"));
        Assert.Equal(1f, h.World.Time.TimeScale);

        h.Play(1);
        h.RunFor(1f);
        Assert.False(h.LM.IsShown("TutorialGame"));
        Assert.Equal(GameState.Playing, h.LM.gameStatus);
    }

    [Fact]
    public void The_pause_button_outside_play_only_clicks()
    {
        using var h = Fresh();
        h.World.Audio.ClearHistory();
        h.World.Find("Canvas")!.GetComponent<GUIEvents>()!.Pause();
        Assert.False(h.LM.IsShown("MenuPause"));
        Assert.Equal(new[] { SoundBase.Instance!.click.Name }, h.World.Audio.History);
    }

    [Fact]
    public void A_modal_window_takes_the_clicks_meant_for_the_buttons_under_it()
    {
        using var h = Fresh();
        Tap(h, "CanvasGlobal/MainMenu/Play");
        Tap(h, "MapCanvas/BottomBar/Settings");
        Assert.False(h.Host.TapButton("MapCanvas/BottomBar/MainMenu"));
        Assert.False(h.LM.IsShown("MainMenu"));
        h.TapMapLevel(1);
        Assert.False(h.LM.IsShown("MenuPlay"));
    }

    [Theory]
    [InlineData("MainMenu"), InlineData("MenuPlay"), InlineData("MenuPause"), InlineData("MenuComplete"), InlineData("MenuFailed")]
    [InlineData("PreFailed"), InlineData("MenuPreGameOver"), InlineData("Settings"), InlineData("Quit"), InlineData("Tutorial")]
    [InlineData("TutorialGame"), InlineData("BoostInfo"), InlineData("BoostShop"), InlineData("LiveShop"), InlineData("GemsShop")]
    [InlineData("Reward"), InlineData("RateUsMenu"), InlineData("PrizeWheel"), InlineData("BuyTicketsPopup"), InlineData("CrossPromotion")]
    [InlineData("LoginFBMenu"), InlineData("FacebookInviteMenu"), InlineData("NetworFailed"), InlineData("Loading")]
    public void Every_window_opens_with_its_animation_and_closes_by_its_own_button(string name)
    {
        using var h = Fresh();
        Glint.Game.Scenes.GlintGameShortcuts.ShowMapWithoutWindows();
        h.Frames(1);
        h.LM.ShowWindow(name);
        h.Frames(1);
        var w = h.LM.Window(name)!;
        Assert.NotNull(w.GetComponent<AnimationManager>());
        Assert.True(w.AnimAlpha < 1f);
        h.RunFor(0.4f);
        if (name is "MainMenu" or "Loading" or "PreFailed" or "MenuPause" or "TutorialGame" or "MenuComplete" or "MenuFailed") return;
        var close = w.Find("Image/Close") ?? w.Find("Close");
        Assert.NotNull(close);
        Tap(h, close!.Path);
        Assert.False(h.LM.IsShown(name), $"{name} still shown");
    }

    // A bold sans line is at most about half an em a character; every text of a window must fit its own box at that,
    // and its box must lie inside the window's panel.
    [Theory]
    [InlineData("MainMenu"), InlineData("MenuPlay"), InlineData("MenuPause"), InlineData("MenuComplete"), InlineData("MenuFailed")]
    [InlineData("PreFailed"), InlineData("MenuPreGameOver"), InlineData("Settings"), InlineData("Quit"), InlineData("Tutorial")]
    [InlineData("TutorialGame"), InlineData("BoostInfo"), InlineData("BoostShop"), InlineData("LiveShop"), InlineData("GemsShop")]
    [InlineData("Reward"), InlineData("RateUsMenu"), InlineData("PrizeWheel"), InlineData("BuyTicketsPopup"), InlineData("CrossPromotion")]
    [InlineData("LoginFBMenu"), InlineData("FacebookInviteMenu"), InlineData("NetworFailed")]
    public void Every_text_of_a_window_fits_its_box_and_its_panel(string name)
    {
        using var h = Fresh();
        h.Store.SetInt("OpenLevel", 1);
        h.LM.LoadLevel();
        LevelManager.Score = 123456;
        var w = h.LM.Window(name)!;
        h.LM.ShowWindow(name);
        h.RunFor(0.6f);
        var panel = w.Find("Image")?.GetComponent<UiImage>();
        var texts = new List<UiText>();
        void Collect(GameObject n)
        {
            if (!n.ActiveSelf) return;
            var t = n.GetComponent<UiText>();
            if (t != null && t.Text.Length > 0) texts.Add(t);
            foreach (var c in n.Children) Collect(c);
        }
        Collect(w);
        Assert.NotEmpty(texts);
        foreach (var t in texts)
        {
            foreach (var line in t.Text.Split('\n'))
                Assert.True(line.Length * t.FontSize * 0.5f <= t.Size.X + 1, $"{t.GameObject.Path}: \"{line}\" is wider than its box of {t.Size.X}");
            if (panel == null || t.GameObject.Name == "Label" && t.GameObject.Parent!.Name == "Close") continue;
            var c = t.CanvasPosition - panel.CanvasPosition;
            float halfW = MathF.Min(t.Size.X, line0(t) * t.FontSize * 0.5f) / 2, halfH = t.FontSize / 2;
            Assert.True(MathF.Abs(c.X) + halfW <= panel.Size.X / 2 + 1 && MathF.Abs(c.Y) + halfH <= panel.Size.Y / 2 + 1,
                $"{t.GameObject.Path} \"{t.Text}\" leaves the panel");
        }
    }

    private static float line0(UiText t) => t.Text.Split('\n').Max(l => l.Length);

    [Fact]
    public void Without_a_network_the_invitation_shows_the_notice_and_free_gems_say_so()
    {
        using var h = Fresh();
        h.World.Services.NetworkReachable = false;
        Tap(h, "CanvasGlobal/MainMenu/Play");
        var map = h.World.Find("CanvasGlobal/MainMenu")!.GetComponent<AnimationManager>()!;
        map.InviteFriendsMenu();
        Assert.True(h.LM.IsShown("NetworFailed"));
        h.RunFor(0.4f);
        Tap(h, "CanvasGlobal/NetworFailed/Image/Ok");
        Assert.Equal(new[] { "MainMenu" }, Shown(h));

        h.World.Find("CanvasGlobal")!.GetComponent<GUIEvents>()!.GetFreeGems();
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
    public async Task The_settings_show_the_backend_user_id_of_a_signed_in_player(bool social, bool backend)
    {
        using var h = Fresh();
        var online = h.World.Services.Online;
        if (social) await online.Social.LogInWithReadPermissions(new[] { "public_profile" }, new Glint.Platform.Online.SocialCredentials("Anna")).Task;
        if (backend)
        {
            var token = online.Social.CurrentAccessToken!;
            await online.Backend.LogIn(token.UserId, token.TokenString, token.ExpirationTime).Task;
        }
        Tap(h, "CanvasGlobal/MainMenu/Settings");
        string id = online.Backend.CurrentUser?.ObjectId ?? "";
        Assert.Equal(backend ? "User_ID : " + id : "", Text(h, "CanvasGlobal/Settings/Image/parseID"));
        if (backend) Assert.NotEqual("", id);
    }

    [Fact]
    public async Task Signing_in_drops_the_main_menus_sign_in_button_and_offers_share_on_the_complete_menu()
    {
        using var h = Fresh();
        var login = h.World.Find("CanvasGlobal/MainMenu/FB_LOGINBTN")!;
        Assert.True(login.ActiveSelf);
        await h.World.Services.Online.Social.LogInWithReadPermissions(new[] { "public_profile" }, new Glint.Platform.Online.SocialCredentials("Anna")).Task;
        h.Frames(1);
        Assert.False(login.ActiveSelf);

        h.Store.SetInt("OpenLevel", 1);
        h.LM.LoadLevel();
        h.LM.gameStatus = GameState.Win;
        Assert.True(h.World.Find("CanvasGlobal/MenuComplete/Image/Share")!.ActiveSelf);
    }

    // The second continue offer: 12 gems buy it, fewer open the gem shop; closing it ends the level with the banner.
    [Theory]
    [InlineData(20, "Play")]
    [InlineData(5, "Play")]
    [InlineData(20, "Close")]
    public void The_last_chance_offer_sells_for_twelve_gems_or_ends_in_the_game_over_banner(int gems, string button)
    {
        using var h = Fresh();
        h.Play(1);
        InitScript.Gems = gems;
        h.LM.ShowWindow("MenuPreGameOver");
        h.RunFor(0.4f);
        h.World.Audio.ClearHistory();
        Tap(h, "CanvasGlobal/MenuPreGameOver/Image/" + button);
        if (button == "Close")
        {
            Assert.True(h.World.Find("Canvas/MenuGameOver")!.ActiveSelf);
            Assert.Contains(SoundBase.Instance!.gameOver[1].Name, h.World.Audio.History);
            h.Until(() => h.LM.gameStatus == GameState.GameOver, 5, "game over after the banner");
            Assert.True(h.LM.IsShown("MenuFailed"));
            Assert.False(h.World.Find("Canvas/MenuGameOver")!.ActiveSelf);
        }
        else if (gems >= 12)
        {
            Assert.Equal(gems - 12, InitScript.Gems);
            Assert.Equal(GameState.WaitAfterClose, h.LM.gameStatus);
            Assert.False(h.LM.IsShown("MenuPreGameOver"));
        }
        else
        {
            Assert.Equal(gems, InitScript.Gems);
            Assert.True(h.LM.IsShown("GemsShop"));
            Assert.True(h.LM.IsShown("MenuPreGameOver"));
        }
    }
}
