using Glint.Game.Progress;
using Glint.Game.Scenes;
using Glint.Platform;
using Glint.Tests.Support;
using Xunit;

namespace Glint.Tests.Map;

/// <summary>The map answers every tap: a locked level shakes its padlock and says what opens it; the heart opens the life shop.</summary>
public sealed class MapFeedbackTests
{
    private static GameHarness OnMap(int openLevels, string language = "en")
    {
        var h = new GameHarness(beforeStart: Languages.Use(language, language == "en" ? null : Languages.Table(language)));
        for (int n = 1; n <= 20; n++) h.WithLevel(n, TestGame.Level("10 10 10\n10 10 10\n10 10 10"));
        for (int n = 1; n < openLevels; n++) h.Store.SetInt(InitScript.GetLevelKey(n), 1);
        GlintGameShortcuts.ShowMapWithoutWindows();
        h.Frames(60);
        return h;
    }

    private static MapNotice Notice(GameHarness h) => h.World.Find("MapCanvas")!.GetComponent<MapNotice>()!;

    [Theory]
    // open levels, the level chosen, by the mouse or by the keys (arrow steps from the player's marker, then Enter)
    [InlineData(1, 2, "tap", "Win level 1 to open this one")]
    [InlineData(3, 7, "tap", "Win level 6 to open this one")]
    [InlineData(3, 4, "keys", "Win level 3 to open this one")]
    [InlineData(3, 2, "tap", null)]
    [InlineData(3, 3, "keys", null)]
    public void A_locked_level_shakes_its_padlock_and_says_which_win_opens_it(int open, int chosen, string how, string? line)
    {
        using var h = OnMap(open);
        var marker = h.Map.GetLevel(chosen)!;
        var padlock = marker.Padlock!;
        if (how == "tap") h.TapMapLevel(chosen);
        else
        {
            h.Host.TapKey(Key.Up);
            for (int n = open; n < chosen; n++) h.Host.TapKey(Key.Up);
            h.Host.TapKey(Key.Enter);
        }
        h.Frames(1);
        if (line == null)
        {
            Assert.True(h.LM.IsShown("MenuPlay"));
            Assert.Null(Notice(h).Shown);
            Assert.False(marker.IsShaking);
            return;
        }
        Assert.False(h.LM.IsShown("MenuPlay"));
        Assert.True(marker.IsShaking);
        Assert.Equal(line, Notice(h).Shown);
        // The padlock swings off its place and back, and rests where it was.
        float furthest = 0, turned = 0;
        for (int i = 0; i < 30; i++)
        {
            furthest = MathF.Max(furthest, MathF.Abs(padlock.AnimOffset.X));
            turned = MathF.Max(turned, MathF.Abs(padlock.AnimRotation));
            h.Frames(1);
        }
        Assert.True(furthest > 0.03f && turned > 3f, $"the padlock moved only {furthest} and turned {turned}");
        Assert.False(marker.IsShaking);
        Assert.Equal((System.Numerics.Vector2.Zero, 0f), (padlock.AnimOffset, padlock.AnimRotation));
        // The line stays long enough to read, then goes.
        h.RunFor(1.5f);
        Assert.Equal(line, Notice(h).Shown);
        h.RunFor(1.5f);
        Assert.Null(Notice(h).Shown);
    }

    [Fact]
    public void The_line_speaks_the_players_language()
    {
        using var h = OnMap(1, "de");
        h.TapMapLevel(5);
        Assert.Equal("Gewinne Level 4, um dieses zu öffnen", Notice(h).Shown);
    }

    [Theory]
    [InlineData(2, true, null)]
    [InlineData(0, true, null)]
    [InlineData(5, false, "Your lives are full")]
    public void The_heart_opens_the_life_shop_or_says_the_lives_are_full(int lives, bool shop, string? line)
    {
        using var h = OnMap(1);
        InitScript.lifes = lives;
        h.Frames(1);
        Assert.True(h.Host.TapButton("MapCanvas/TopBar/Heart"), "the heart did not click");
        h.Frames(1);
        Assert.Equal(shop, h.LM.IsShown("LiveShop"));
        Assert.Equal(line, Notice(h).Shown);
        if (shop) Assert.False(h.Map.MapCamera!.scrollEnabled);
    }
}

/// <summary>The day's free ticket is announced with its picture and sound once the map is there to show it.</summary>
public sealed class DailyTicketNoticeTests
{
    [Theory]
    // where the player is when the day turns: the ticket waits for the map, and for any window over it to close
    [InlineData("map", null)]
    [InlineData("menu", null)]
    [InlineData("map", "Settings")]
    public void The_days_ticket_comes_with_a_line_and_its_sound(string at, string? window)
    {
        var clock = new ManualClock(new DateTime(2026, 3, 10, 23, 59, 0));
        var heard = new Glint.Tests.Play.RecordingOutput();
        using var h = new GameHarness(clock: clock);
        h.World.Audio.Output = heard;
        if (at == "map") GlintGameShortcuts.ShowMapWithoutWindows();
        h.Frames(2);
        if (window != null) h.LM.ShowWindow(window);
        var notice = h.World.Find("MapCanvas")!.GetComponent<MapNotice>()!;
        int tickets = InitScript.Tickets;

        clock.Advance(TimeSpan.FromMinutes(2));
        h.Frames(2);
        Assert.Equal(tickets + 1, InitScript.Tickets);
        if (at == "menu" || window != null)
        {
            Assert.Null(notice.Shown);
            Assert.DoesNotContain("ticket", heard.OneShots);
            if (window != null) h.LM.ShowWindow(window, false);
            else GlintGameShortcuts.ShowMapWithoutWindows();
            h.Frames(2);
        }
        Assert.Equal("Today's free ticket: spin the wheel!", notice.Shown);
        Assert.True(notice.Icon.GameObject.ActiveSelf);
        Assert.Single(heard.OneShots, "ticket");
        // Once: a later visit to the map says nothing more that day.
        h.RunFor(4);
        Assert.Null(notice.Shown);
        GlintGameShortcuts.ShowMapWithoutWindows();
        h.Frames(2);
        Assert.Null(notice.Shown);
    }
}
