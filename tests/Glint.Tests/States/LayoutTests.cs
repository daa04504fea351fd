using Glint.Game.Board;
using Glint.Game.Online;
using Glint.Game.Play;
using Glint.Game.Progress;
using Glint.Platform;
using Glint.Tests.Support;
using Xunit;
using static Glint.Tests.Support.WindowDriver;

namespace Glint.Tests.States;

/// <summary>
/// Every window as a player reaches it (taps, keys, a level won or lost), with the buttons a click reaches then:
/// no two of them overlap, each lies on screen and inside the panel it stands on, only one close badge is seen,
/// the window's panel hides what is under it and every text fits its box. In every shipped language.
/// </summary>
public sealed class LayoutTests
{
    private static readonly string OneMove = TestGame.Level(Target.SCORE, LIMIT.MOVES, 1, stars: "10/20/100000");
    private static readonly string Unwinnable = TestGame.Level(Target.SCORE, LIMIT.MOVES, 1, stars: "100000/200000/300000");

    // A board with one move: the swap of (2,0) and (3,0) lines up three of colour 0 and nothing else lines up.
    private const string OneMatch = "0 0 1 0 2|1 2 3 4 0|2 3 4 0 1|3 4 0 1 2|4 0 1 2 3";

    /// <summary>How a player gets to each screen, and the window on top when there (null: the map or the level, no window).</summary>
    private static readonly Dictionary<string, (string? window, Action<GameHarness> go)> Routes = new()
    {
        ["MainMenu"] = ("MainMenu", _ => { }),
        ["SettingsFromMenu"] = ("Settings", h => Tap(h, "CanvasGlobal/MainMenu/Settings")),
        ["Quit"] = ("Quit", h => Back(h)),
        ["Tutorial"] = ("Tutorial", h => Tap(h, "CanvasGlobal/MainMenu/Info")),
        ["Map"] = (null, ToMap),
        ["Settings"] = ("Settings", h => { ToMap(h); Tap(h, "MapCanvas/BottomBar/Settings"); }),
        ["GemsShop"] = ("GemsShop", h => { ToMap(h); Tap(h, "MapCanvas/TopBar/BuyGems"); }),
        ["PrizeWheel"] = ("PrizeWheel", h => { ToMap(h); Tap(h, "MapCanvas/BottomBar/Wheel"); }),
        ["BuyTicketsPopup"] = ("BuyTicketsPopup", h =>
        {
            InitScript.Tickets = 0;
            h.Store.SetInt("Tickets", 0);
            ToMap(h);
            Tap(h, "MapCanvas/BottomBar/Wheel");
            h.RunFor(0.5f);
            Tap(h, "CanvasGlobal/PrizeWheel/Image/Spin");
        }),
        ["Reward"] = ("Reward", h =>
        {
            ToMap(h);
            Tap(h, "MapCanvas/TopBar/BuyGems");
            h.RunFor(0.5f);
            Tap(h, "CanvasGlobal/GemsShop/Image/Video");
            h.RunFor(6.5f);
        }),
        ["Rewarded"] = (null, h =>
        {
            ToMap(h);
            Tap(h, "MapCanvas/TopBar/BuyGems");
            h.RunFor(0.5f);
            Tap(h, "CanvasGlobal/GemsShop/Image/Video");
        }),
        ["MenuPlay"] = ("MenuPlay", h => { ToMap(h); h.TapMapLevel(1); }),
        ["LiveShop"] = ("LiveShop", h =>
        {
            InitScript.lifes = 0;
            h.Store.SetInt("Lifes", 0);
            ToMap(h);
            h.TapMapLevel(1);
            h.RunFor(0.5f);
            Tap(h, "CanvasGlobal/MenuPlay/Image/Play");
        }),
        ["Level"] = (null, h => ToLevel(h)),
        ["MenuPause"] = ("MenuPause", h => { ToLevel(h); ClickOp(h, "Pause"); }),
        ["LeaveLevel"] = (null, h =>
        {
            ToLevel(h);
            ClickOp(h, "Pause");
            h.RunFor(0.5f);
            Tap(h, "CanvasGlobal/MenuPause/Image/Quit");
        }),
        ["BoostShop"] = ("BoostShop", h =>
        {
            h.Store.SetInt(nameof(BoostType.ExtraMoves), 0);
            ToLevel(h);
            Tap(h, h.LM.InGameBoosts[0]!.Path);
        }),
        ["GemsShopOverBoostShop"] = ("GemsShop", h =>
        {
            h.Store.SetInt(nameof(BoostType.ExtraMoves), 0);
            InitScript.Gems = 0;
            h.Store.SetInt("Gems", 0);
            ToLevel(h);
            Tap(h, h.LM.InGameBoosts[0]!.Path);
            h.RunFor(0.5f);
            Tap(h, "CanvasGlobal/BoostShop/Image/BuyBoost1");
        }),
        ["TutorialGame"] = ("TutorialGame", h =>
        {
            h.Store.SetInt("tutorialon", 0);
            ToMap(h);
            h.TapMapLevel(1);
            h.RunFor(0.5f);
            Tap(h, "CanvasGlobal/MenuPlay/Image/Play");
            h.Until(() => h.LM.IsShown("TutorialGame"), 20, "first-level tutorial");
        }),
        ["MenuComplete"] = ("MenuComplete", h => { ToLevel(h); OneMoveAndSettle(h); h.Until(() => h.LM.IsShown("MenuComplete"), 30, "complete menu"); }),
        ["MenuCompleteSignedIn"] = ("MenuComplete", h => { SignIn(h); Win(h); }),
        ["RateUsMenu"] = ("RateUsMenu", h =>
        {
            // Four levels won before this one.
            InitScript.rateUsCounter = InitScript.Instance!.RateUsCount - 1;
            ToLevel(h);
            OneMoveAndSettle(h);
            h.Until(() => h.LM.IsShown("MenuComplete"), 30, "complete menu");
            h.RunFor(3);
            Tap(h, "CanvasGlobal/MenuComplete/Image/Map");
            CloseAdvert(h);
        }),
        ["PreFailed"] = ("PreFailed", h => { h.WithLevel(1, Unwinnable); ToLevel(h); OneMoveAndSettle(h); h.Until(() => h.LM.IsShown("PreFailed"), 30, "continue offer"); }),
        ["MenuFailed"] = ("MenuFailed", h =>
        {
            h.WithLevel(1, Unwinnable);
            ToLevel(h);
            OneMoveAndSettle(h);
            h.Until(() => h.LM.IsShown("PreFailed"), 30, "continue offer");
            h.RunFor(1.5f);
            // The banner has come in and waits for the answer.
            Tap(h, "CanvasGlobal/PreFailed/GiveUp");
            h.Until(() => h.LM.IsShown("MenuFailed"), 30, "failed menu");
        }),
        // No button of the scene opens these; they are shown as the scene shows them.
        ["MenuPreGameOver"] = ("MenuPreGameOver", h => { ToLevel(h); h.LM.ShowWindow("MenuPreGameOver"); }),
        ["BoostInfo"] = ("BoostInfo", h => { ToMap(h); h.LM.ShowWindow("BoostInfo"); }),
        ["CrossPromotion"] = ("CrossPromotion", h => { ToMap(h); h.LM.ShowWindow("CrossPromotion"); }),
        ["LoginFBMenu"] = ("LoginFBMenu", h => { ToMap(h); h.LM.Window("Settings")!.GetComponent<AnimationManager>()!.InviteFriendsMenu(); }),
        ["NetworFailed"] = ("NetworFailed", h => { ToMap(h); h.World.Services.NetworkReachable = false; h.LM.Window("Settings")!.GetComponent<AnimationManager>()!.InviteFriendsMenu(); }),
        ["FacebookInviteMenu"] = ("FacebookInviteMenu", h => { ToMap(h); Tap(h, "MapCanvas/Social/Invite"); }),
        ["SignIn"] = (null, h => { ToMap(h); Tap(h, "MapCanvas/Social/SignIn"); }),
        ["SignOut"] = (null, h =>
        {
            SignIn(h);
            Tap(h, "MapCanvas/Social/SignOut");
            Assert.True(h.World.Find("CanvasGlobal/Dialog")!.ActiveSelf);
        }),
    };

    public static TheoryData<string, string> RoutesInEveryLanguage()
    {
        var data = new TheoryData<string, string>();
        foreach (var language in Languages.Shipped)
            foreach (var name in Routes.Keys) data.Add(name, language);
        return data;
    }

    [Theory]
    [MemberData(nameof(RoutesInEveryLanguage))]
    public void Every_screen_keeps_its_buttons_apart_inside_their_panels_and_its_texts_in_their_boxes(string route, string language)
    {
        using var h = Fresh(language: language);
        // Online, with a video ready: the video buttons are there too.
        h.Until(() => h.World.Services.Adverts.RewardedLoaded, 10, "rewarded video loaded");
        h.RunFor(1);
        var (window, go) = Routes[route];
        go(h);
        h.RunFor(0.8f);
        if (window != null) Assert.True(h.LM.IsShown(window), $"{route}: {window} is not shown; shown: {string.Join(", ", Shown(h))}");

        var buttons = h.World.Ui.ReachableButtons();
        Assert.True(buttons.Count > 0, $"{route}: no button to reach; shown: {string.Join(", ", Shown(h))}; advert {h.World.Find("CanvasAdverts")?.Children.Where(c => c.ActiveSelf).Select(c => c.Name).FirstOrDefault()}; hit {h.World.Ui.HitTest(new System.Numerics.Vector2(360, 640))?.GameObject.Path}");
        string Where(UiButton b) => $"{b.GameObject.Path} {b.DesignRect}";
        foreach (var b in buttons)
        {
            Assert.True(UiRect.Screen.Holds(b.DesignRect), $"{route}: {Where(b)} is off the screen");
            var panel = PanelOf(b.GameObject);
            if (panel == null) continue;
            var r = panel.DesignRect;
            // The close badge sits on its panel's corner: its centre inside, its edge over the rim.
            if (b.GameObject.Name == "Close")
                Assert.True(r.Holds(new UiRect(b.DesignRect.X + b.DesignRect.W / 2, b.DesignRect.Y + b.DesignRect.H / 2, 0, 0)), $"{route}: {Where(b)} is off its panel {r}");
            else Assert.True(r.Holds(b.DesignRect), $"{route}: {Where(b)} leaves its panel {panel.GameObject.Path} {r}");
        }
        for (int i = 0; i < buttons.Count; i++)
            for (int j = i + 1; j < buttons.Count; j++)
                Assert.False(buttons[i].DesignRect.Overlaps(buttons[j].DesignRect), $"{route}: {Where(buttons[i])} overlaps {Where(buttons[j])}");

        // A close badge over its panel's rim stands on nothing else a player could take for a button.
        foreach (var b in buttons)
        {
            if (b.GameObject.Name != "Close" || PanelOf(b.GameObject) is not { } rim || rim.DesignRect.Holds(b.DesignRect)) continue;
            foreach (var other in DrawnButtons(h))
                if (other != b && !other.GameObject.Path.StartsWith(b.GameObject.Parent!.Path + "/", StringComparison.Ordinal) && other.DesignRect.Overlaps(b.DesignRect))
                    Assert.Fail($"{route}: the close badge {Where(b)} stands on {Where(other)}");
        }

        // One way out at a time: the close badges of windows under the top one are not drawn.
        var badges = DrawnCloseBadges(h);
        Assert.True(badges.Count <= 1, $"{route}: close badges {string.Join(", ", badges)}");

        var top = TopWindow(h);
        if (top == null)
        {
            // The map's or the level's own texts.
            foreach (var name in new[] { "MapCanvas", "Canvas" })
                if (h.World.Find(name) is { ActiveInHierarchy: true } screen)
                    foreach (var t in Texts(screen))
                        foreach (var line in t.Text.Split('\n'))
                            Assert.True(line.Length * t.FontSize * 0.5f <= t.Size.X + 1, $"{route}: {t.GameObject.Path}: \"{line}\" is wider than its box of {t.Size.X}");
            return;
        }
        // Its panels (the window's children drawn as plain colour, the shade aside) hide what is under them.
        if (top.Find("Shade") != null)
            foreach (var child in top.Children)
                if (child.ActiveSelf && child.Name != "Shade" && child.GetComponent<UiImage>() is { Sprite: null } panel && panel.Color.A > 0)
                    Assert.True(panel.Color.A >= 1f && (panel.GradientBottom?.A ?? 1f) >= 1f, $"{route}: the panel {child.Path} lets what is under it show through");
        foreach (var t in Texts(top))
            foreach (var line in t.Text.Split('\n'))
                Assert.True(line.Length * t.FontSize * 0.5f <= t.Size.X + 1, $"{route}: {t.GameObject.Path}: \"{line}\" is wider than its box of {t.Size.X}");
        // A button's caption stays inside the pill.
        foreach (var b in buttons)
            foreach (var t in Texts(b.GameObject))
                foreach (var line in t.Text.Split('\n'))
                    Assert.True(line.Length * t.FontSize * 0.5f <= b.Size.X + 1, $"{route}: {t.GameObject.Path}: \"{line}\" is wider than its button of {b.Size.X}");
    }

    // A switch turned off shows its off caption on an opaque cover over the whole button, drawn over the on caption.
    [Theory]
    [InlineData("MainMenu", "CanvasGlobal/MainMenu/")]
    [InlineData("Settings", "CanvasGlobal/Settings/Image/")]
    [InlineData("MenuPause", "CanvasGlobal/MenuPause/Image/")]
    public void A_switch_turned_off_hides_its_on_caption(string route, string panel)
    {
        using var h = Fresh();
        Routes[route].go(h);
        h.RunFor(0.8f);
        foreach (var name in new[] { "Sound", "Music" })
        {
            Tap(h, panel + name);
            h.Frames(2);
            var button = h.World.Find(panel + name)!;
            var cover = button.Find(name + "Off")!;
            Assert.True(cover.ActiveInHierarchy, $"{route}: {name} is not shown off");
            var image = cover.GetComponent<UiImage>()!;
            Assert.True(image.Color.A >= 1f, $"{route}: the {name} cover lets the on caption show through");
            Assert.True(image.DesignRect.Holds(button.GetComponent<UiButton>()!.DesignRect), $"{route}: the {name} cover leaves part of the button bare");
            var children = button.Children.ToList();
            Assert.True(children.IndexOf(cover) > children.IndexOf(button.Find("Label")!), $"{route}: the {name} caption is drawn over its cover");
        }
    }

    // The complete menu offers to share, signed in or not: the map and share buttons then stand side by side as
    // equals, mirrored about the middle with a clear gap; without the share button the map button stands alone in
    // the middle.
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_complete_menu_shares_its_row_between_map_and_share_as_equals(bool signedIn)
    {
        using var h = Fresh();
        if (signedIn) SignIn(h);
        Win(h);
        h.RunFor(3);
        var map = h.World.Find("CanvasGlobal/MenuComplete/Image/Map")!.GetComponent<UiButton>()!;
        var share = h.World.Find("CanvasGlobal/MenuComplete/Image/Share")!.GetComponent<UiButton>()!;
        Assert.True(share.GameObject.ActiveInHierarchy);
        float middle = UiRect.DesignWidth / 2;
        Assert.Equal(map.DesignRect with { X = 0 }, share.DesignRect with { X = 0 });
        Assert.Equal(middle - map.DesignRect.X, share.DesignRect.Right - middle, 1);
        Assert.True(share.DesignRect.X - map.DesignRect.Right >= 20, $"map {map.DesignRect} and share {share.DesignRect} are squeezed together");

        share.GameObject.SetActive(false);
        h.Frames(1);
        Assert.Equal(middle, map.DesignRect.X + map.DesignRect.W / 2, 1);
    }

    private static void SignIn(GameHarness h)
    {
        ToMap(h);
        Tap(h, "MapCanvas/Social/SignIn");
        h.Host.Type("Anna");
        h.Frames(1);
        Tap(h, "CanvasGlobal/SignInPanel/Image/SignIn");
        h.Until(() => h.Store.GetInt("OnfirstLogin") == 1 && !SocialController.Instance!.loadingImage!.ActiveSelf, 600, "signed in");
        h.RunFor(1.5f);
    }

    private static void Win(GameHarness h)
    {
        ToLevel(h);
        OneMoveAndSettle(h);
        h.Until(() => h.LM.IsShown("MenuComplete"), 30, "complete menu");
    }

    private static void ToMap(GameHarness h)
    {
        if (!h.LM.IsShown("MainMenu")) return;
        Tap(h, "CanvasGlobal/MainMenu/Play");
        h.RunFor(0.5f);
    }

    private static void ToLevel(GameHarness h)
    {
        ToMap(h);
        h.TapMapLevel(1);
        h.RunFor(0.5f);
        Tap(h, "CanvasGlobal/MenuPlay/Image/Play");
        h.Until(() => h.LM.gameStatus == GameState.Playing, 20, "level playing");
    }

    private static void OneMoveAndSettle(GameHarness h)
    {
        h.Settle();
        TestGame.Paint(h.LM, OneMatch);
        TestGame.Drag(h, 2, 0, 1, 0);
    }

    // The house advert that may come on the way back to the map: closed as soon as it can be.
    private static void CloseAdvert(GameHarness h)
    {
        // It comes once the pin has walked on to the next level.
        h.RunFor(5);
        var close = h.World.Find("CanvasAdverts/Interstitial/Close")!;
        if (!close.Parent!.ActiveInHierarchy) return;
        h.Until(() => close.ActiveInHierarchy, 5, "advert's close button");
        Tap(h, close.Path);
    }

    private static void ClickOp(GameHarness h, string op)
    {
        var b = h.World.Ui.ReachableButtons().Single(x => x.Operation == op);
        Tap(h, b.GameObject.Path);
    }

    // The panel a button stands on: the window's child that holds it when that is a panel of its own (not the
    // shade), else the window's "Image"; none for a button that is not in a window or whose window is the screen.
    private static UiImage? PanelOf(GameObject button)
    {
        // n walks up to the window's child on the way to the button; the window is a child of a canvas root.
        var n = button;
        while (n.Parent?.Parent != null && n.Parent.Parent.GetComponent<Canvas>() == null) n = n.Parent;
        var window = n.Parent;
        if (window == null || window.GetComponent<Canvas>() != null || window.Find("Shade") == null) return null;
        var own = n != button && n.Name != "Shade" ? n.GetComponent<UiImage>() : null;
        if (own != null) return own;
        if (window.Find("Image")?.GetComponent<UiImage>() is { } image) return image;
        // A window of several panels (the continue offer's banner and offer): the one under the button's centre, or
        // the first, which then tells that the button floats outside them all.
        var r = button.GetComponent<UiButton>()!.DesignRect;
        var centre = new UiRect(r.X + r.W / 2, r.Y + r.H / 2, 0, 0);
        UiImage? first = null;
        foreach (var child in window.Children)
        {
            if (child == n || child.Name == "Shade" || !child.ActiveSelf || child.GetComponent<UiImage>() is not { } panel) continue;
            first ??= panel;
            if (panel.DesignRect.Holds(centre)) return panel;
        }
        return first;
    }

    // Every button drawn now, reachable or under a window's shade.
    private static List<UiButton> DrawnButtons(GameHarness h)
    {
        var found = new List<UiButton>();
        void Collect(GameObject n)
        {
            if (!n.ActiveSelf) return;
            if (n.GetComponent<UiButton>() is { Visible: true } b && n.GetComponent<UiImage>() is { Visible: true }) found.Add(b);
            foreach (var c in n.Children) Collect(c);
        }
        foreach (var root in h.World.Roots)
            if (root.GetComponent<Canvas>() != null && root.ActiveInHierarchy) Collect(root);
        return found;
    }

    private static List<string> DrawnCloseBadges(GameHarness h)
    {
        var found = new List<string>();
        foreach (var w in h.LM.CanvasGlobal.Children)
        {
            if (!w.ActiveSelf) continue;
            var close = w.Find("Image/Close") ?? w.Find("Close");
            var b = close?.GetComponent<UiButton>();
            if (close != null && close.ActiveInHierarchy && b!.Visible && close.GetComponent<UiImage>()!.Visible) found.Add(close.Path);
        }
        return found;
    }

    // The last shown window with a shade: the one the player looks at.
    private static GameObject? TopWindow(GameHarness h)
    {
        GameObject? top = null;
        foreach (var w in h.LM.CanvasGlobal.Children)
            if (w.ActiveSelf && (w.Find("Shade") != null || w.Name == "MainMenu")) top = w;
        return top;
    }

    private static List<UiText> Texts(GameObject root)
    {
        var texts = new List<UiText>();
        void Collect(GameObject n)
        {
            if (!n.ActiveSelf) return;
            var t = n.GetComponent<UiText>();
            if (t != null && t.Text.Length > 0 && t.Visible) texts.Add(t);
            foreach (var c in n.Children) Collect(c);
        }
        Collect(root);
        return texts;
    }
}
