using System.Numerics;
using Glint.Game.Online;
using Glint.Game.Scenes;
using Glint.Tests.Online;
using Glint.Tests.Support;
using Xunit;

namespace Glint.Tests.Map;

/// <summary>Whatever lies over the map holds it still: no drag, no wheel, and a glide under way stops.</summary>
public sealed class MapUnderWindowsTests
{
    private const float StartY = 30f;

    public static TheoryData<string> Windows()
    {
        // Every window and notice the game can show over the map, the sign-in panel and the advert cover among them.
        using var h = new GameHarness();
        var names = new TheoryData<string>();
        foreach (var w in h.World.Find("CanvasGlobal")!.Children)
            if (w.Name != "Loading") names.Add(w.Name);
        return names;
    }

    private static GameHarness OnMap(string? dataFolder = null)
    {
        var h = new GameHarness(dataFolder: dataFolder);
        for (int n = 1; n <= 40; n++) h.WithLevel(n, TestGame.Level("10 10 10\n10 10 10\n10 10 10"));
        GlintGameShortcuts.ShowMapWithoutWindows();
        h.Frames(2);
        h.Map.MapCamera!.SetPosition(new Vector2(0, StartY));
        h.Frames(1);
        return h;
    }

    // A fling down the middle of the screen, released while moving, then the wheel and Page Down.
    private static void TryToMove(GameHarness h)
    {
        h.Host.Press(new Vector2(360, 900));
        h.Frames(1);
        for (int i = 1; i <= 6; i++)
        {
            h.Host.PointerTo(new Vector2(360, 900 - (60 * i)));
            h.Frames(1);
        }
        h.Host.Release();
        h.Frames(20);
        h.Host.Wheel(-3);
        h.Frames(2);
        h.Host.TapKey(Glint.Platform.Key.PageDown);
        h.Frames(2);
    }

    [Theory]
    [MemberData(nameof(Windows))]
    public void No_window_lets_the_map_move_beneath_it(string window)
    {
        using var h = OnMap();
        var cam = h.Map.MapCamera!;
        // Scrolling left on, as a window opened some other way than its own operation would leave it.
        cam.scrollEnabled = true;
        h.LM.ShowWindow(window);
        h.Frames(1);
        TryToMove(h);
        Assert.Equal(StartY, cam.GameObject.Position.Y, 3);
    }

    [Fact]
    public void A_glide_under_way_stops_when_a_window_opens()
    {
        using var h = OnMap();
        var cam = h.Map.MapCamera!;
        h.Host.Press(new Vector2(360, 900));
        h.Frames(1);
        for (int i = 1; i <= 4; i++)
        {
            h.Host.PointerTo(new Vector2(360, 900 - (80 * i)));
            h.Frames(1);
        }
        h.Host.Release();
        h.Frames(1);
        Assert.NotEqual(Vector2.Zero, cam.DeltaV);
        h.LM.ShowWindow("SignInPanel");
        h.Frames(1);
        float y = cam.GameObject.Position.Y;
        h.Frames(30);
        Assert.Equal(y, cam.GameObject.Position.Y, 3);
        Assert.Equal(Vector2.Zero, cam.DeltaV);
    }

    [Fact]
    public void The_interstitial_holds_the_map_still()
    {
        using var fx = new OnlineFixture();
        using var game = fx.Game(levels: 40);
        GlintGameShortcuts.ShowMapWithoutWindows();
        game.Frames(2);
        var cam = game.Map.MapCamera!;
        ShowInterstitialScript1.LoadInterstitialButtonClicked();
        game.Until(() => AdsManager.Instance!.INT_LevelWin.IsInitLoaded(), 5, "interstitial loaded");
        ShowInterstitialScript1.ShowInterstitialButtonClicked();
        game.Frames(2);
        Assert.NotNull(game.Stage().Playing);
        cam.SetPosition(new Vector2(0, StartY));
        game.Frames(1);
        TryToMove(game);
        Assert.Equal(StartY, cam.GameObject.Position.Y, 3);
        Assert.True(game.CloseInterstitial());
        // Once it has gone the map is the player's again.
        TryToMove(game);
        Assert.NotEqual(StartY, cam.GameObject.Position.Y);
    }
}
