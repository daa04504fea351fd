using System.Globalization;
using System.Numerics;
using Glint.Game.Board;
using Glint.Game.Play;
using Glint.Game.Progress;
using Glint.Platform;
using static Glint.Game.Scenes.UiBuilder;

namespace Glint.Game.Scenes;

// The prize wheel and the popup that sells its tickets.
public static partial class Windows
{
    /// <summary>Ticket packs of the popup: how many tickets each button buys (at the wheel's price per ticket).</summary>
    public static readonly int[] TicketPacks = { 1, 3, 5 };

    private const float WheelSize = 520, SlotIconRadius = 104, SlotLabelRadius = 190;

    private static MiniGame_Controller PrizeWheelWindow(GameObject root)
    {
        var am = Window(root, "PrizeWheel");
        var w = am.GameObject;
        Shade(w);
        var p = Panel(w, "Image", 0, 0, 660, 1060);
        Tr(p, "Title", "wheel.title", 0, 462, 56, Theme.Gold, 520).OutlineColor = Theme.TitleOutline;
        Image(p, "Ticket", GameSprites.Ticket, -44, 392, 64, 64);
        Text(p, "Tickets", "", 34, 392, 40, Theme.Text, 100, TextAlign.Left).GameObject.AddComponent<Counter_>();

        var wheelNode = Node(p, "Wheel", 0, 40);
        wheelNode.AddComponent(new UiImage { Sprite = GameSprites.PrizeWheel, Size = new Vector2(WheelSize, WheelSize), RaycastTarget = false });
        var wheel = wheelNode.AddComponent<PrizeWheel>();
        var slots = new GameObject[PrizeWheel.Slots];
        for (int k = 0; k < PrizeWheel.Slots; k++)
        {
            // Slot k sits k × 45° counter-clockwise from the top, where the wheel brings it when it stops on k.
            float a = k * PrizeWheel.SlotDegrees * MathF.PI / 180f;
            var dir = new Vector2(-MathF.Sin(a), MathF.Cos(a));
            var back = Image(wheelNode, "SlotBack" + k.ToString(CultureInfo.InvariantCulture), null, dir.X * SlotIconRadius, dir.Y * SlotIconRadius, 80, 80, Theme.WheelIconBack);
            back.CornerRadius = 40;
            back.OutlineColor = Theme.WheelIconRim;
            back.OutlineWidth = 2;
            var icon = Image(wheelNode, "Slot" + k.ToString(CultureInfo.InvariantCulture), SlotPicture(k), dir.X * SlotIconRadius, dir.Y * SlotIconRadius, 68, 68);
            slots[k] = icon.GameObject;
            int slot = k;
            Text(wheelNode, "SlotLabel" + k.ToString(CultureInfo.InvariantCulture), "", dir.X * SlotLabelRadius, dir.Y * SlotLabelRadius, 22, Theme.Text, 110).Say(() => SlotCaption(slot));
        }
        // The pointer stands over the rim, its tip on the slot at the top.
        Image(p, "Pointer", GameSprites.WheelPointer, 0, 40 + WheelSize / 2 - 6, 84, 84);

        var spin = Button(p, "Spin", "wheel.spin", 0, -300, () => { }, 300, 100, Theme.ButtonGreen, Theme.ButtonGreenBottom);
        var spinLabel = spin.GameObject.Find("Label")!.GetComponent<UiText>()!;
        Tr(p, "Info", "wheel.info", 0, -388, 30, Theme.TextDim, 520);
        var noTickets = Tr(p, "NoTickets", "wheel.no_tickets", 0, -440, 26, Theme.Gold, 560).GameObject;
        noTickets.SetActive(false);
        // Inside the corner: the panel's top comes up among the map's bars.
        PlainButton(p, "Close", "✕", 330 - 46, 530 - 46, am.ClosePrizeWheel, 72, 72, Theme.Warning, Theme.ButtonWarningBottom);

        // What the wheel gave, over the wheel until it is claimed.
        var prize = Panel(p, "Prize", 0, 40, 480, 420, Theme.OfferTop with { A = 1 }, Theme.OfferBottom with { A = 1 }, 32);
        Tr(prize, "Title", "wheel.won", 0, 150, 50, Theme.Gold, 420);
        var won = Image(prize, "Icon", null, 0, 40, 130, 130);
        var caption = Text(prize, "Caption", "", 0, -60, 38, Theme.Text, 420);
        var claim = Button(prize, "Claim", "wheel.claim", 0, -145, () => { }, 260, 90, Theme.ButtonGreen, Theme.ButtonGreenBottom);
        prize.SetActive(false);

        var controller = w.AddComponent(new MiniGame_Controller { wheel = wheel });
        var rewards = new Example_3Rewards { _Game = wheel, spinRewardImage = slots, icon = won };
        // The view goes before the prizes: closing mid-turn, it ends the turn while the prizes still listen.
        var view = w.AddComponent(new PrizeWheelView
        {
            Controller = controller, Rewards = rewards, Wheel = wheel, Spin = spin, SpinLabel = spinLabel,
            Prize = prize, PrizeCaption = caption, NoTickets = noTickets,
        });
        w.AddComponent(rewards);
        spin.AddListener(view.SpinPressed);
        claim.AddListener(view.Claim);
        return controller;
    }

    private static void BuyTicketsPopup(GameObject root, MiniGame_Controller controller)
    {
        var am = Window(root, "BuyTicketsPopup");
        var w = am.GameObject;
        Shade(w);
        var p = Panel(w, "Image", 0, 0, 600, 700);
        Tr(p, "Title", "tickets.title", 0, 282, 56, Theme.Gold, 420);
        Tr(p, "Message", "tickets.message", 0, 205, 30, Theme.TextDim, 540);
        for (int i = 0; i < TicketPacks.Length; i++)
        {
            int count = TicketPacks[i];
            string n = count.ToString(CultureInfo.InvariantCulture);
            var buy = Button(p, "BuyTickets" + n, "", 0, 95 - i * 130, () => BuyTickets(am, controller, count), 440, 104,
                Theme.ButtonGreen, Theme.ButtonGreenBottom).GameObject;
            Image(buy, "Ticket", GameSprites.Ticket, -160, 2, 62, 62);
            Text(buy, "Count", "", -40, 2, 36, Theme.Text, 170).Say(count == 1 ? "tickets.pack_one" : "tickets.pack", count);
            Image(buy, "Gem", GameSprites.Gem, 95, 2, 46, 46);
            Text(buy, "Price", (MiniGame_Controller.TicketPrice * count).ToString(CultureInfo.InvariantCulture), 160, 2, 40, Theme.Gold, 80);
        }
        var balance = Text(p, "Balance", "", 0, -290, 30, Theme.TextDim, 540);
        w.AddComponent(new GemBalanceLabel { Label = balance });
        PlainButton(p, "Close", "✕", 278, 328, am.CloseMenu, 72, 72, Theme.Warning, Theme.ButtonWarningBottom);
    }

    // A pack bought goes straight back to the wheel; too few gems have already swapped the popup for the gem shop.
    private static void BuyTickets(AnimationManager popup, MiniGame_Controller controller, int count)
    {
        SoundBase.Instance?.PlayOneShot(SoundBase.Instance.click);
        int before = InitScript.Tickets;
        controller.AddTickets(count);
        if (InitScript.Tickets > before) popup.CloseMenu();
    }

    /// <summary>The picture of a slot: the gem for gems, else the boost's own picture.</summary>
    public static Sprite SlotPicture(int slot)
    {
        var (boost, _) = Example_3Rewards.Payouts[slot];
        return boost == BoostType.None ? GameSprites.Gem : BoostPicture(boost);
    }

    /// <summary>The text on the wheel: the number of gems, or the boost's name on up to two short lines.</summary>
    public static string SlotCaption(int slot)
    {
        var (boost, gems) = Example_3Rewards.Payouts[slot];
        return boost == BoostType.None ? gems.ToString(CultureInfo.InvariantCulture) : BoostName(boost).Replace(' ', '\n');
    }

    /// <summary>What a won slot is called on the prize panel.</summary>
    public static string PrizeCaption(int slot)
    {
        if (slot is < 0 or >= PrizeWheel.Slots) return "";
        var (boost, gems) = Example_3Rewards.Payouts[slot];
        return boost == BoostType.None ? Strings.Format("wheel.prize_gems", gems) : BoostName(boost);
    }
}

/// <summary>The wheel window's own state on screen: the ticket count, the spin button and the prize to claim.</summary>
public sealed class PrizeWheelView : Behaviour
{
    public MiniGame_Controller Controller = null!;
    public Example_3Rewards Rewards = null!;
    public PrizeWheel Wheel = null!;
    public UiText SpinLabel = null!, PrizeCaption = null!;
    public UiButton Spin = null!;
    public GameObject Prize = null!, NoTickets = null!;

    private int _tickets = int.MinValue;

    protected override void Awake()
    {
        Controller.ShouldBuyCurrency += () => LevelManager.THIS.ShowWindow("BuyTicketsPopup");
        Rewards._OnResult += _ => ShowPrize();
    }

    protected override void OnEnable()
    {
        _tickets = int.MinValue;
        Prize.SetActive(false);
        Refresh();
    }

    // A ticket spent is never lost: a window closed mid-turn ends the turn and pays its prize.
    protected override void OnDisable()
    {
        if (Wheel.Spinning) Wheel.StopNow();
    }

    protected override void Update() => Refresh();

    private void Refresh()
    {
        int tickets = InitScript.Tickets;
        if (tickets != _tickets)
        {
            _tickets = tickets;
            SpinLabel.Say(tickets < 1 ? "wheel.buy" : "wheel.spin");
            if (tickets > 0 && NoTickets.ActiveSelf) NoTickets.SetActive(false);
        }
        bool canSpin = !Wheel.Spinning && !Prize.ActiveSelf;
        if (Spin.Interactable != canSpin)
        {
            Spin.Interactable = canSpin;
            // Greyed while the wheel turns or a prize waits, so it does not invite a press that does nothing.
            var look = Spin.GameObject.GetComponent<UiImage>()!;
            look.Color = canSpin ? Theme.ButtonGreen : Theme.ButtonLocked;
            look.GradientBottom = canSpin ? Theme.ButtonGreenBottom : Theme.ButtonLockedBottom;
        }
        Tick();
    }

    private int _slotUnderPointer = -1;

    // A soft click each time a slot passes the pointer: the sound slows down with the wheel.
    private void Tick()
    {
        if (!Wheel.Spinning)
        {
            _slotUnderPointer = -1;
            return;
        }
        int slot = (int)MathF.Floor((Wheel.Angle + PrizeWheel.SlotDegrees / 2) / PrizeWheel.SlotDegrees);
        if (slot == _slotUnderPointer) return;
        if (_slotUnderPointer >= 0) SoundBase.Instance?.PlayOneShot(SoundBase.Instance.click);
        _slotUnderPointer = slot;
    }

    /// <summary>The spin button: a ticket turns the wheel; without one the ticket popup opens.</summary>
    public void SpinPressed()
    {
        if (Wheel.Spinning || Prize.ActiveSelf) return;
        SoundBase.Instance?.PlayOneShot(SoundBase.Instance.click);
        Controller.ValidateRound();
    }

    // The prize is paid the moment the wheel stops, so nothing won waits on a button; the panel shows what came.
    private void ShowPrize()
    {
        int won = Rewards.rewardValue;
        PrizeCaption.Say(() => Windows.PrizeCaption(won));
        Rewards.OnClaimBtn();
        Prize.SetActive(true);
        SoundBase.Instance?.PlayOneShot(SoundBase.Instance.star[2]);
        Controller.UpdateAfterSpin(NoTickets);
    }

    /// <summary>The claim button: the panel goes and the wheel is free for the next spin.</summary>
    public void Claim()
    {
        SoundBase.Instance?.PlayOneShot(SoundBase.Instance.cash);
        Prize.SetActive(false);
    }
}

/// <summary>"You have N gems" under the ticket packs, so the player sees what a pack leaves.</summary>
public sealed class GemBalanceLabel : Behaviour
{
    public UiText Label = null!;
    private int _gems = int.MinValue;

    protected override void OnEnable() => _gems = int.MinValue;

    protected override void Update()
    {
        int gems = InitScript.Gems;
        if (gems == _gems) return;
        _gems = gems;
        Label.Say("tickets.balance", gems);
    }
}
