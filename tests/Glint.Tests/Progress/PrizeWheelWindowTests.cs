/*
 * Plays the prize wheel and the shops around it through their buttons and the back key, and checks
 * the windows shown, the gems and tickets held, and the prize paid. OnMap gives a game with known
 * amounts and OnWheel goes on from there to the open wheel; Click also runs a frame, so that
 * labels and windows are up to date when they are read. Two tests compare the geometry instead:
 * the slot objects and the painted slices must both lie where the payout table counts them, or the
 * pointer would show one prize and pay another.
 */
using Glint.Game.Board;
using Glint.Game.Map;
using Glint.Game.Progress;
using Glint.Game.Scenes;
using Glint.Platform;
using Glint.Tests.Support;
using Xunit;

namespace Glint.Tests.Progress;

/// <summary>The wheel window, its ticket popup and the economy windows' back key, driven by their buttons.</summary>
public sealed class PrizeWheelWindowTests
{
    private const string Wheel = "CanvasGlobal/PrizeWheel/Image";
    private const string Popup = "CanvasGlobal/BuyTicketsPopup/Image";

    private static GameHarness OnMap(int gems, int tickets, int seed = 1)
    {
        var game = new GameHarness(seed);
        GlintGameShortcuts.ShowMapWithoutWindows();
        game.Frames(2);
        // Each amount is set both in the static field of the running game and in the store, so the
        // two agree from the start; the frame at the end lets the labels follow.
        InitScript.Gems = gems;
        game.Store.SetInt("Gems", gems);
        InitScript.Tickets = tickets;
        game.Store.SetInt("Tickets", tickets);
        game.Frames(1);
        return game;
    }

    /// <summary>
    /// Gives the open windows in the order of the canvas's children, and the tests compare that
    /// order too, with a window lying over another named after it. The two loading screens are left
    /// out.
    /// </summary>
    private static string[] Shown(GameHarness game) =>
        game.LM.CanvasGlobal.Children.Where(w => w.ActiveSelf && w.Name is not ("Loading" or "BlankLoading")).Select(w => w.Name).ToArray();

    private static string Text(GameHarness game, string path) => game.World.Find(path)!.GetComponent<UiText>()!.Text;

    private static void Click(GameHarness game, string path)
    {
        // A button that is hidden, disabled or covered should fail here under its own path, not
        // later as a wrong amount.
        Assert.True(game.Host.ClickButton(path), $"{path} did not take the click");
        game.Frames(1);
    }

    private static GameHarness OnWheel(int gems, int tickets, int seed = 1)
    {
        var game = OnMap(gems, tickets, seed);
        Click(game, "MapCanvas/BottomBar/Wheel");
        game.RunFor(0.4f);
        Assert.Equal(new[] { "PrizeWheel" }, Shown(game));
        // While the wheel is open the map behind it must not scroll; closing the window has to
        // give the scrolling back, which the first test checks.
        Assert.False(MapCamera.Instance!.scrollEnabled);
        return game;
    }

    [Fact]
    public void A_spin_with_no_ticket_spends_nothing_and_offers_tickets_the_popup_closes_back_onto_the_wheel()
    {
        using var game = OnWheel(gems: 100, tickets: 0);
        Assert.Equal("Buy", Text(game, Wheel + "/Spin/Label"));
        Assert.Equal("Buy", Text(game, "MapCanvas/BottomBar/Wheel/TicketsButton"));
        // The map button carries two badges, and with no ticket only the one that offers to buy
        // may be active.
        Assert.True(game.World.Find("MapCanvas/BottomBar/Wheel/SpinBuyNotify/Image")!.ActiveSelf);
        Assert.False(game.World.Find("MapCanvas/BottomBar/Wheel/SpinNotify/Image")!.ActiveSelf);

        Click(game, Wheel + "/Spin");
        Assert.False(game.World.Find(Wheel + "/Wheel")!.GetComponent<PrizeWheel>()!.Spinning);
        Assert.Equal((0, 100), (game.Store.GetInt("Tickets"), game.Store.GetInt("Gems")));
        Assert.Equal(new[] { "PrizeWheel", "BuyTicketsPopup" }, Shown(game));
        Assert.Equal("You have 100 gems", Text(game, Popup + "/Balance"));

        Click(game, Popup + "/Close");
        Assert.Equal(new[] { "PrizeWheel" }, Shown(game));
        Click(game, Wheel + "/Close");
        Assert.Empty(Shown(game));
        Assert.True(MapCamera.Instance!.scrollEnabled);
    }

    [Theory]
    [InlineData(59, 59, 1)]
    [InlineData(60, 0, 4)]
    public void Three_tickets_through_the_popup_cost_sixty_gems_or_open_the_gem_shop_that_returns_to_the_popup(int gems, int gemsAfter, int ticketsAfter)
    {
        using var game = OnWheel(gems, tickets: 1);
        // Opened directly, because with one ticket in hand the spin button would turn the wheel
        // instead of offering the popup.
        game.LM.ShowWindow("BuyTicketsPopup");
        game.RunFor(0.4f);
        Assert.Equal("60", Text(game, Popup + "/BuyTickets3/Price"));

        Click(game, Popup + "/BuyTickets3");
        // 60 gems pay for three tickets, so 1 becomes 4 and no gems are left. 59 gems are one
        // short: nothing is spent and the gem shop opens instead.
        Assert.Equal((gemsAfter, ticketsAfter), (InitScript.Gems, InitScript.Tickets));
        Assert.Equal((gemsAfter, ticketsAfter), (game.Store.GetInt("Gems"), game.Store.GetInt("Tickets")));
        if (gems >= 60)
        {
            // Bought: straight back to the wheel, which counts the new tickets.
            Assert.Equal(new[] { "PrizeWheel" }, Shown(game));
            Assert.Equal("4", Text(game, Wheel + "/Tickets"));
            return;
        }
        // The popup gives way to the gem shop and is not in the list; closing the shop must bring
        // it back, so that the player can go on with the purchase.
        Assert.Equal(new[] { "PrizeWheel", "GemsShop" }, Shown(game));
        game.RunFor(0.4f);
        Click(game, "CanvasGlobal/GemsShop/Image/Close");
        Assert.Equal(new[] { "PrizeWheel", "BuyTicketsPopup" }, Shown(game));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_ticket_turns_the_wheel_onto_the_drawn_slot_and_pays_what_the_slot_shows_even_when_closed_mid_turn(bool closeMidTurn)
    {
        // The seed makes the draw repeatable. The test still asks the wheel for its slot, so it
        // does not depend on which one this seed gives.
        using var game = OnWheel(gems: 0, tickets: 1, seed: 11);
        var wheel = game.World.Find(Wheel + "/Wheel")!.GetComponent<PrizeWheel>()!;
        // Taken before the spin, because a boost is paid by raising its stored count by one and
        // the counts need not start at zero.
        var boosts = InitScript.BoostKeys.ToDictionary(k => k, k => game.Store.GetInt(k));
        Click(game, Wheel + "/Spin");
        Assert.True(wheel.Spinning);
        // The ticket goes when the spin starts, not when the wheel stops, so closing the window
        // early cannot get it back.
        Assert.Equal(0, game.Store.GetInt("Tickets"));
        Assert.False(game.World.Find(Wheel + "/Spin")!.GetComponent<UiButton>()!.Click(), "a second spin while the wheel turns");
        int slot = wheel.TargetSlot;
        game.RunFor(1f);
        // Closing must settle the spin at once: one frame later the wheel is at rest and the prize
        // is paid, with no wait for the turn to end.
        if (closeMidTurn) Click(game, Wheel + "/Close");
        else game.Until(() => !wheel.Spinning, 10, "wheel stopped");
        game.Frames(1);

        // At rest the drawn slot is under the pointer, the top of the wheel, and its prize is paid once.
        Assert.False(wheel.Spinning);
        // Slot k sits k steps counter-clockwise from the top, so the wheel turns back by as much
        // to bring it under the pointer. The remainder drops whole turns and keeps the sign: with
        // steps of 45°, slot 3 after three extra turns stands at -1215, which gives -135.
        Assert.Equal(-slot * PrizeWheel.SlotDegrees, wheel.GameObject.LocalRotation % 360, 3);
        var (boost, gems) = Example_3Rewards.Payouts[slot];
        // The game began with no gems, so the stored amount is the payout itself and a prize paid
        // twice would show.
        Assert.Equal(gems, game.Store.GetInt("Gems"));
        // Goes through every boost, not only the drawn one: that one rises by one and the others
        // stay as they were. A slot that pays gems raises none.
        foreach (var k in InitScript.BoostKeys)
            Assert.Equal(boosts[k] + (k == boost.ToString() ? 1 : 0), game.Store.GetInt(k));
        if (closeMidTurn)
        {
            Assert.Empty(Shown(game));
            return;
        }
        Assert.True(game.World.Find(Wheel + "/Prize")!.ActiveSelf);
        Assert.Equal(Windows.PrizeCaption(slot), Text(game, Wheel + "/Prize/Caption"));
        Assert.Same(Windows.SlotPicture(slot), game.World.Find(Wheel + "/Prize/Icon")!.GetComponent<UiImage>()!.Sprite);
        // The last ticket is spent: the window says so and the spin button now sells tickets.
        Assert.True(game.World.Find(Wheel + "/NoTickets")!.ActiveSelf);
        Assert.Equal("Buy", Text(game, Wheel + "/Spin/Label"));

        Click(game, Wheel + "/Prize/Claim");
        Assert.False(game.World.Find(Wheel + "/Prize")!.ActiveSelf);
        // Claim only puts the prize panel away. The gems were paid when the wheel stopped, so the
        // amount must not change here.
        Assert.Equal(gems, game.Store.GetInt("Gems"));
        Assert.True(game.World.Find(Wheel + "/Spin")!.GetComponent<UiButton>()!.Interactable);
    }

    [Fact]
    public void The_wheel_shows_every_prize_on_its_slot()
    {
        using var game = OnWheel(gems: 0, tickets: 2);
        Assert.Equal("2", Text(game, Wheel + "/Tickets"));
        Assert.Equal("Spin!", Text(game, Wheel + "/Spin/Label"));
        Assert.Equal(("2", "Get back later for another free Spin!"),
            (Text(game, "MapCanvas/BottomBar/Wheel/SpinNotify/Image/TicketsNotify"), Text(game, "MapCanvas/BottomBar/Wheel/SpinNotify/SpinData")));
        for (int k = 0; k < PrizeWheel.Slots; k++)
        {
            var (boost, gems) = Example_3Rewards.Payouts[k];
            // Long names may be broken over two lines on the wheel, so the line break is turned
            // back into a space before comparing.
            var label = Text(game, Wheel + "/Wheel/SlotLabel" + k).Replace('\n', ' ');
            Assert.Equal(boost == BoostType.None ? gems.ToString() : Windows.BoostName(boost), label);
            // Slot k lies k × 45° counter-clockwise from the top, where the pointer is.
            var p = game.World.Find(Wheel + "/Wheel/Slot" + k)!.LocalPosition;
            // With x negated and put first, Atan2 measures from the top and counter-clockwise: a
            // slot straight to the left gives 90, which is slot 2. Adding 360 before the remainder
            // brings negative angles into the range from 0 up to 360.
            float degrees = MathF.Atan2(-p.X, p.Y) * 180 / MathF.PI;
            Assert.Equal(k * PrizeWheel.SlotDegrees, (degrees + 360) % 360, 2);
        }
    }

    [Fact]
    public void The_painted_slices_lie_where_the_slots_are_so_the_pointer_shows_the_prize_that_is_paid()
    {
        var face = Glint.Game.Art.ArtPainter.Paint(new Glint.Game.Art.SpriteArt(Glint.Game.Art.ArtKind.PrizeWheel));
        for (int k = 0; k < PrizeWheel.Slots; k++)
        {
            // Half-way out, k × 45° counter-clockwise from the top (the picture's y grows downwards).
            double a = k * PrizeWheel.SlotDegrees * Math.PI / 180;
            // Sine and cosine are both subtracted, since counter-clockwise from the top first
            // leads left and up is the smaller y. Slot 0 is read at x = 0.5 and y = 0.2 of the
            // picture, slot 2 at x = 0.2 and y = 0.5.
            int x = (int)(face.Width / 2 - Math.Sin(a) * face.Width * 0.3), y = (int)(face.Height / 2 - Math.Cos(a) * face.Height * 0.3);
            var c = face.PixelAt(x, y);
            // Looks for the slice colour with the smallest squared distance instead of an equal
            // one, so a pixel that is shaded a little still finds its slice.
            int nearest = Enumerable.Range(0, PrizeWheel.Slots).MinBy(i =>
            {
                var s = Glint.Game.Art.Palette.WheelSlices[i];
                return (s.R - c.R) * (s.R - c.R) + (s.G - c.G) * (s.G - c.G) + (s.B - c.B) * (s.B - c.B);
            });
            Assert.Equal(k, nearest);
        }
    }

    /// <summary>
    /// The first array of a row names the windows in the order they are opened, the second what is
    /// still shown after each press. The number of expectations is therefore the number of presses,
    /// and the last one is empty.
    /// </summary>
    public static TheoryData<string[], string[][]> BackKeyCases => new()
    {
        // the gem shop opened over the boost shop over the pre-play menu goes first, one window a press
        { new[] { "MenuPlay", "BoostShop", "GemsShop" }, new[] { new[] { "MenuPlay", "BoostShop" }, new[] { "MenuPlay" }, Array.Empty<string>() } },
        // the ticket popup goes back to the wheel, and the wheel closes as by its button
        { new[] { "PrizeWheel", "BuyTicketsPopup" }, new[] { new[] { "PrizeWheel" }, Array.Empty<string>() } },
        // the reward notice over the gem shop
        { new[] { "GemsShop", "Reward" }, new[] { new[] { "GemsShop" }, Array.Empty<string>() } },
        { new[] { "LiveShop" }, new[] { Array.Empty<string>() } },
    };

    [Theory]
    [MemberData(nameof(BackKeyCases))]
    public void On_the_map_the_back_key_closes_the_top_economy_window_only(string[] open, string[][] afterEachPress)
    {
        using var game = OnMap(gems: 0, tickets: 0);
        foreach (var w in open)
        {
            game.LM.ShowWindow(w);
            game.RunFor(0.4f);
        }
        // Makes sure that opening one window has not closed another, so the presses start from the
        // whole stack.
        Assert.Equal(open, Shown(game));
        foreach (var expected in afterEachPress)
        {
            game.Host.Back();
            game.Frames(1);
            Assert.Equal(expected, Shown(game));
        }
        // The presses were used up by the windows: the game is still on the map and not a step
        // further back.
        Assert.Equal(GameState.Map, game.LM.gameStatus);
    }

    [Fact]
    public void In_a_level_the_back_key_closes_the_gem_shop_over_the_boost_shop_and_then_the_boost_shop()
    {
        using var game = new GameHarness(contentLevels: true).Play(1);
        InitScript.Gems = 0;
        game.Store.SetInt("Gems", 0);
        var shop = game.LM.Window("BoostShop")!.GetComponent<BoostShop>()!;
        // Choosing the boost also opens the shop, as the list of shown windows below confirms.
        // With no gems the buy button then opens the gem shop over it instead of selling.
        shop.SetBoost(BoostType.Bomb);
        game.RunFor(0.4f);
        Click(game, "CanvasGlobal/BoostShop/Image/BuyBoost1");
        game.RunFor(0.4f);
        Assert.Equal(new[] { "BoostShop", "GemsShop" }, Shown(game));
        Assert.True(game.LM.pauseTime);

        game.Host.Back();
        game.Frames(1);
        Assert.Equal(new[] { "BoostShop" }, Shown(game));
        // One window is still open, so the level's time must stay stopped; it runs again only
        // after the second press has closed the boost shop.
        Assert.True(game.LM.pauseTime);
        game.Host.Back();
        game.Frames(1);
        Assert.Empty(Shown(game));
        Assert.False(game.LM.pauseTime);
        Assert.Equal(GameState.Playing, game.LM.gameStatus);
    }
}
