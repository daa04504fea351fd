using Glint.Game.Play;
using Glint.Game.Progress;
using Glint.Platform;
using Glint.Tests.Support;
using Xunit;
using static Glint.Tests.Support.WindowDriver;

namespace Glint.Tests.States;

/// <summary>Every window of the menus: it opens with its animation, closes by its own button and keeps its texts inside.</summary>
public sealed class EveryWindowTests
{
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

    private static readonly string[] Fitted =
    {
        "MainMenu", "MenuPlay", "MenuPause", "MenuComplete", "MenuFailed", "PreFailed", "MenuPreGameOver", "Settings", "Quit", "Tutorial",
        "TutorialGame", "BoostInfo", "BoostShop", "LiveShop", "GemsShop", "Reward", "RateUsMenu", "PrizeWheel", "BuyTicketsPopup",
        "CrossPromotion", "LoginFBMenu", "FacebookInviteMenu", "NetworFailed",
    };

    public static TheoryData<string, string> WindowsInEveryLanguage()
    {
        var data = new TheoryData<string, string>();
        foreach (var language in Languages.Shipped)
            foreach (var name in Fitted) data.Add(name, language);
        return data;
    }

    // A bold sans line is at most about half an em a character; every text of a window must fit its own box at that,
    // and its box must lie inside the panel it stands on: the window's own, or a second one of the window (the
    // friends' strip under the pre-play card). In every shipped language.
    [Theory]
    [MemberData(nameof(WindowsInEveryLanguage))]
    public void Every_text_of_a_window_fits_its_box_and_its_panel(string name, string language)
    {
        using var h = Fresh(language: language);
        Assert.Equal(language, Strings.Language);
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
            // A caption stays inside its button's pill, not only inside its own box.
            var button = ButtonOf(t.GameObject);
            if (button != null)
                Assert.True(WidestLine(t) * t.FontSize * 0.5f <= button.Size.X + 1, $"{t.GameObject.Path}: \"{t.Text}\" is wider than its button of {button.Size.X}");
            if (panel == null || t.GameObject.Name == "Label" && t.GameObject.Parent!.Name == "Close") continue;
            var own = PanelOf(w, t.GameObject) ?? panel;
            var c = t.CanvasPosition - own.CanvasPosition;
            float halfW = MathF.Min(t.Size.X, WidestLine(t) * t.FontSize * 0.5f) / 2, halfH = t.FontSize / 2;
            Assert.True(MathF.Abs(c.X) + halfW <= own.Size.X / 2 + 1 && MathF.Abs(c.Y) + halfH <= own.Size.Y / 2 + 1,
                $"{t.GameObject.Path} \"{t.Text}\" leaves the panel");
        }
    }

    // The window's child that holds the text, when it is a panel of its own (a background image that is not the shade).
    private static UiImage? PanelOf(GameObject window, GameObject text)
    {
        var n = text;
        while (n.Parent != null && n.Parent != window) n = n.Parent;
        return n.Parent == window && n.Name != "Image" ? n.GetComponent<UiImage>() : null;
    }

    private static UiButton? ButtonOf(GameObject text)
    {
        for (var n = text.Parent; n != null && n.GetComponent<Canvas>() == null; n = n.Parent)
            if (n.GetComponent<UiButton>() is { } b) return b;
        return null;
    }

    private static float WidestLine(UiText t) => t.Text.Split('\n').Max(l => l.Length);
}
