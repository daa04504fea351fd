/*
 * Checks what brings tickets in and what spends them: the grant on a new calendar day, the offer
 * countdown label, the prize wheel and the ticket notices. Each test builds its own GameHarness,
 * with a hand-set clock or a seed where the result depends on it. Tickets and gems exist twice, as
 * static fields of InitScript and as numbers in the store, so most checks compare both. A wheel
 * test calls MakeWheel, then SetTickets, then ValidateRound or CollectReward, and last OnClaimBtn,
 * which pays the prize.
 */
using Glint.Game.Progress;
using Glint.Game.Scenes;
using Glint.Platform;
using Glint.Tests.Support;
using Xunit;

namespace Glint.Tests.Progress;

public sealed class DailyAndWheelTests
{
    /// <summary>
    /// The clock is set by hand, so a test reaches another day through Advance or Now instead of
    /// waiting.
    /// </summary>
    private static GameHarness StartedOn(DateTime day) => new(clock: new ManualClock(day));

    [Fact]
    public void The_first_day_grants_no_ticket_the_next_day_grants_one_once()
    {
        // 10 March 2026 is day 69 of the year (31 + 28 + 10), so the next day is stored as 70 in
        // chstartDay.
        using var game = StartedOn(new DateTime(2026, 3, 10, 9, 0, 0));
        var daily = DailyMissionScript.Instance!;
        daily.DailyChallegeUpdate();
        Assert.Equal(3, InitScript.Tickets);
        Assert.Equal(0, game.Store.GetInt("TodayTicketCollected"));

        game.Host.Clock.Advance(TimeSpan.FromDays(1));
        daily.DailyChallegeUpdate();
        // The second call on the same day must leave the count at 4; only a change of day pays.
        daily.DailyChallegeUpdate();
        Assert.Equal((4, 4), (InitScript.Tickets, game.Store.GetInt("Tickets")));
        Assert.Equal((70, 1), (game.Store.GetInt("chstartDay"), daily.dayOfChallenge));
    }

    /// <summary>
    /// The stored day is a day of the year, so it falls from 365 to 1 at the end of 2026 and from
    /// 366 to 1 after the leap year 2028. The grant must therefore follow any change of day and not
    /// only a larger number. The third row stays on one date and grants nothing.
    /// </summary>
    [Theory]
    [InlineData(2026, 12, 31, 2027, 1, 1, 1)]
    [InlineData(2028, 12, 31, 2029, 1, 1, 1)]
    [InlineData(2026, 6, 1, 2026, 6, 1, 0)]
    [InlineData(2026, 6, 1, 2026, 6, 2, 1)]
    public void A_new_calendar_day_grants_a_ticket_also_across_the_year(int y1, int m1, int d1, int y2, int m2, int d2, int granted)
    {
        // From 23:00 to 8:00 is only nine hours, so the grant cannot depend on a full day having
        // passed.
        using var game = StartedOn(new DateTime(y1, m1, d1, 23, 0, 0));
        game.Host.Clock.Now = new DateTime(y2, m2, d2, 8, 0, 0);
        // The running game notices the new day by itself, without anyone calling it.
        game.Frames(1);
        Assert.Equal(3 + granted, InitScript.Tickets);
        Assert.Equal(new DateTime(y2, m2, d2).DayOfYear, game.Store.GetInt("chstartDay"));
    }

    [Fact]
    public void The_offer_label_counts_down_the_cycle_and_a_finished_cycle_restarts_today()
    {
        // Each part is subtracted by itself, without borrowing from the next: 7 - 1 = 6 days, 24 -
        // 13 = 11 hours, 60 - 45 = 15 minutes, 60 - 10 = 50 seconds. At midnight this gives
        // 24:60:60, as the next line expects.
        Assert.Equal("Day 06:11:15:50", OfferTimer.Label(1, new DateTime(2026, 5, 5, 13, 45, 10)));
        Assert.Equal("Day 00:24:60:60", OfferTimer.Label(7, new DateTime(2026, 5, 5, 0, 0, 0)));

        using var game = StartedOn(new DateTime(2026, 5, 12, 13, 45, 10));
        game.Store.SetInt("OnDataStart", 1);
        // The cycle began on day 125 and the clock stands on day 132. Seven days have gone by, so
        // the cycle counts as finished and the start day is rewritten to 132.
        game.Store.SetInt("OfferStartDay", new DateTime(2026, 5, 5).DayOfYear);
        GlintGameShortcuts.ShowMapWithoutWindows();
        game.Frames(1);
        var offer = game.World.Find("MapCanvas/OfferTimer")!;
        Assert.Equal(new DateTime(2026, 5, 12).DayOfYear, game.Store.GetInt("OfferStartDay"));
        Assert.StartsWith("Day 06:", offer.GetComponent<UiText>()!.Text);

        // Three days into the cycle, seen again from the map.
        offer.SetActive(false);
        game.Host.Clock.Now = new DateTime(2026, 5, 15, 1, 2, 3);
        offer.SetActive(true);
        game.Frames(1);
        // Day 135 less the new start day 132 is three days, which makes this the fourth day of the
        // cycle: 7 - 4 = 3. The time 01:02:03 gives 24 - 1, 60 - 2 and 60 - 3.
        Assert.Equal("Day 03:23:58:57", offer.GetComponent<UiText>()!.Text);
    }

    /// <summary>
    /// The wheel's three components, together with counters that the handlers hooked up in
    /// MakeWheel fill in.
    /// </summary>
    private sealed class Wheel
    {
        public required PrizeWheel Game;
        public required MiniGame_Controller Controller;
        public required Example_3Rewards Rewards;
        public int Started, AskedToBuy;
        public List<string> Results = new();
    }

    private static Wheel MakeWheel(GameHarness game)
    {
        // All three components share one object, and the controller and the rewards are handed the
        // same wheel, so a spin started by one is paid out by the other. One frame runs before the
        // test gets them.
        var go = new GameObject("PrizeWheel", null, game.World);
        var wheel = go.AddComponent<PrizeWheel>();
        var controller = go.AddComponent(new MiniGame_Controller { wheel = wheel });
        var rewards = go.AddComponent(new Example_3Rewards { _Game = wheel });
        var w = new Wheel { Game = wheel, Controller = controller, Rewards = rewards };
        controller.SpinStarted += () => w.Started++;
        controller.ShouldBuyCurrency += () => w.AskedToBuy++;
        rewards._OnResult += w.Results.Add;
        game.Frames(1);
        return w;
    }

    /// <summary>
    /// Writes both copies of the count. Setting only the static field would leave the old number in
    /// the store, and the store is what SpendTickets counts from.
    /// </summary>
    private static void SetTickets(GameHarness game, int tickets)
    {
        game.Store.SetInt("Tickets", tickets);
        InitScript.Tickets = tickets;
    }

    [Fact]
    public void A_spin_without_a_ticket_asks_to_buy_and_spends_nothing()
    {
        using var game = new GameHarness();
        var w = MakeWheel(game);
        SetTickets(game, 0);
        w.Controller.ValidateRound();
        Assert.Equal((0, 1), (w.Started, w.AskedToBuy));
        Assert.False(w.Game.Spinning);
        Assert.Equal(0, game.Store.GetInt("Tickets"));
    }

    [Fact]
    public void A_spin_spends_a_ticket_eases_onto_a_seeded_slot_and_the_claim_pays_it_once()
    {
        using var game = new GameHarness(seed: 7);
        var w = MakeWheel(game);
        // With two tickets a second accepted press would leave 0 in the store; with one it might
        // be refused merely for lack of a ticket.
        SetTickets(game, 2);
        w.Controller.ValidateRound();
        w.Controller.ValidateRound(); // a press while the wheel turns is no second spin
        Assert.Equal((1, 1), (w.Started, game.Store.GetInt("Tickets")));
        // The slot is already settled when the spin starts, so it can be read now and compared
        // with where the wheel comes to rest.
        int slot = w.Game.TargetSlot;
        Assert.InRange(slot, 0, 7);

        // The wheel slows down: each second it turns less than the one before.
        var angles = new List<float>();
        // Samples are taken at 0, 1, 2 and 3 seconds, which gives the three one-second turns
        // compared below. The wheel has run for four seconds when the loop ends.
        for (int s = 0; s < 4; s++) { angles.Add(w.Game.Angle); game.RunFor(1f); }
        for (int i = 1; i < 3; i++) Assert.True(angles[i + 1] - angles[i] < angles[i] - angles[i - 1], $"second {i}");
        Assert.True(angles[1] - angles[0] > 360, "the first second turns the wheel at least once");
        game.Host.RunUntil(() => !w.Game.Spinning, 2, "wheel stopped");
        // The comparison is exact, so the easing has to finish on the slot's own angle and not
        // merely close to it.
        Assert.Equal(slot * PrizeWheel.SlotDegrees, w.Game.Angle);
        Assert.Equal(slot, w.Rewards.rewardValue);
        Assert.Equal($"{slot}({Example_3Rewards.SlotName(slot)})", Assert.Single(w.Results));

        var before = Snapshot(game);
        // The first claim must change the snapshot and the second must leave it alone, which shows
        // that a prize is used up when it is paid.
        w.Rewards.OnClaimBtn();
        var paid = Snapshot(game);
        w.Rewards.OnClaimBtn();
        Assert.Equal(paid, Snapshot(game));
        Assert.NotEqual(before, paid);

        // The same seed gives the same slot.
        using var again = new GameHarness(seed: 7);
        var w2 = MakeWheel(again);
        SetTickets(again, 1);
        w2.Controller.ValidateRound();
        Assert.Equal(slot, w2.Game.TargetSlot);
    }

    /// <summary>
    /// Puts the stored boost counts and the gems into one string, so a single comparison covers
    /// whatever kind of prize the slot gives.
    /// </summary>
    private static string Snapshot(GameHarness game) =>
        string.Join(",", InitScript.BoostKeys.Select(k => game.Store.GetInt(k))) + ";" + InitScript.Gems;

    /// <summary>
    /// A slot pays either one boost or some gems. Slot 8 lies past the last slot, 7, and pays
    /// nothing.
    /// </summary>
    [Theory]
    [InlineData(0, "Bomb", 0)]
    [InlineData(1, null, 60)]
    [InlineData(2, "Colorful_bomb", 0)]
    [InlineData(3, "Random_color", 0)]
    [InlineData(4, null, 100)]
    [InlineData(5, "Packages", 0)]
    [InlineData(6, null, 40)]
    [InlineData(7, "Hand", 0)]
    [InlineData(8, null, 0)]
    public void Each_slot_pays_its_prize(int slot, string? boost, int gems)
    {
        using var game = new GameHarness();
        var w = MakeWheel(game);
        var boosts = InitScript.BoostKeys.ToDictionary(k => k, k => game.Store.GetInt(k));
        int gemsBefore = InitScript.Gems;
        // Sets the won slot directly, without a spin, so every prize can be tested whatever the
        // seed.
        w.Rewards.CollectReward(slot);
        w.Rewards.OnClaimBtn();
        foreach (var k in InitScript.BoostKeys)
            Assert.Equal(boosts[k] + (k == boost ? 1 : 0), game.Store.GetInt(k));
        Assert.Equal((gemsBefore + gems, gemsBefore + gems), (InitScript.Gems, game.Store.GetInt("Gems")));
    }

    /// <summary>
    /// 59 gems are one short: nothing is bought and the gem shop opens. Exactly 60 is enough,
    /// leaving 0 gems and 1 + 3 = 4 tickets.
    /// </summary>
    [Theory]
    [InlineData(59, 59, 1, true)]
    [InlineData(60, 0, 4, false)]
    public void Three_tickets_cost_sixty_gems(int gems, int gemsAfter, int ticketsAfter, bool gemShop)
    {
        using var game = new GameHarness();
        var w = MakeWheel(game);
        InitScript.Gems = gems;
        game.Store.SetInt("Gems", gems);
        SetTickets(game, 1);
        // The shop is hidden first, so if it shows afterwards AddTickets must have opened it.
        game.LM.ShowWindow("GemsShop", false);
        w.Controller.AddTickets(3);
        Assert.Equal((gemsAfter, ticketsAfter), (InitScript.Gems, InitScript.Tickets));
        Assert.Equal((gemsAfter, ticketsAfter), (game.Store.GetInt("Gems"), game.Store.GetInt("Tickets")));
        Assert.Equal(gemShop, game.LM.IsShown("GemsShop"));
    }

    [Fact]
    public void The_ticket_notices_follow_the_ticket_count()
    {
        using var game = new GameHarness();
        var root = new GameObject("SpinNotify", null, game.World);
        var image = new GameObject("Image", root, game.World);
        image.SetActive(false);
        // The notice is handed only the image, yet it also fills this text, so the object has to
        // stay where the notice can reach it.
        var data = new GameObject("SpinData", root, game.World).AddComponent(new UiText());
        root.AddComponent(new TicketNotice { image = image });
        var buyRoot = new GameObject("SpinBuyNotify", null, game.World);
        var buyImage = new GameObject("Image", buyRoot, game.World);
        buyRoot.AddComponent(new TicketNotice { image = buyImage, buyNotice = true });

        SetTickets(game, 2);
        game.Frames(2);
        // The two notices are opposites: the plain one shows while there are tickets, the one with
        // buyNotice when there are none.
        Assert.Equal((true, false), (image.ActiveSelf, buyImage.ActiveSelf));
        Assert.Equal(TicketNotice.FreeSpinText, data.Text);
        SetTickets(game, 0);
        game.Frames(1);
        Assert.Equal((false, true), (image.ActiveSelf, buyImage.ActiveSelf));
        Assert.Equal("", data.Text);
    }
}
