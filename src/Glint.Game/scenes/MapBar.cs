using System.Globalization;
using System.Numerics;
using Glint.Game.Play;
using Glint.Game.Progress;
using Glint.Platform;
using static Glint.Game.Scenes.UiBuilder;

namespace Glint.Game.Scenes;

/// <summary>The bar over the map: lives with the time to the next one, gems with the gem shop, tickets, and the offer countdown.</summary>
public static class MapBar
{
    public static void Build(GameObject canvas)
    {
        var bar = Panel(canvas, "TopBar", 0, 590, 700, 90, Theme.BarTop, Theme.BarBottom, 24);
        var notice = MapNotice.Build(canvas);
        // The heart with its count opens the life shop; with every life there, a line says so instead.
        var heart = Node(bar, "Heart", -310, 0);
        var press = heart.AddComponent(new UiButton { Size = new Vector2(76, 76), Operation = nameof(AnimationManager.BuyLifeShop) });
        press.AddListener(() =>
        {
            var shop = Window("LiveShop");
            shop?.BuyLifeShop();
            if (shop != null && !shop.GameObject.ActiveSelf) notice.Say("map.lives_full");
        });
        Image(heart, "Picture", GameSprites.Heart, 0, 0, 64, 64);
        // The lives are written by the one "Lifes" writer of the game, which also trims lives above the cap.
        Text(bar, "Lifes", "", -310, -2, 30, Theme.Text, 60).GameObject.AddComponent<Counter_>();
        var timer = Text(bar, "LifeTimer", "", -200, 0, 30, Theme.TextDim, 150);
        timer.GameObject.AddComponent<LIFESAddCounter>();

        Image(bar, "Gem", GameSprites.Gem, -40, 0, 56, 56);
        var gems = Text(bar, "Gems", "", 30, 0, 34, Theme.Gold, 100, TextAlign.Left);
        PlainButton(bar, "BuyGems", "+", 120, 0, () => Window("GemsShop")?.BuyGems(), 56, 56, Theme.ButtonGreen, Theme.ButtonGreenBottom);

        Image(bar, "Ticket", GameSprites.Ticket, 220, 0, 56, 56);
        var tickets = Text(bar, "Tickets", "", 280, 0, 34, Theme.Text, 80, TextAlign.Left);

        // Free gems for a video, offered only while one can be watched.
        var free = Button(canvas, "FreeGems", "map.free_gems", 250, 505, AnimationManager.ShowAdsForGems, 180, 56, Theme.ButtonBlue, Theme.ButtonBlueBottom).GameObject;
        free.SetActive(false);
        canvas.AddComponent(new FreeGemsSwitch { Button = free });

        var offer = Text(canvas, "OfferTimer", "", 0, 462, 24, Theme.TextDim, 400);
        offer.GameObject.AddComponent<OfferTimer>();
        bar.AddComponent(new MapBarView { Gems = gems, Tickets = tickets });
    }

    private static AnimationManager? Window(string name) => LevelManager.THIS.Window(name)?.GetComponent<AnimationManager>();
}

/// <summary>Writes the gems and tickets when they change.</summary>
public sealed class MapBarView : Behaviour
{
    public UiText Gems = null!, Tickets = null!;
    private int _gems = int.MinValue, _tickets = int.MinValue;

    protected override void Update()
    {
        Show(Gems, InitScript.Gems, ref _gems);
        Show(Tickets, InitScript.Tickets, ref _tickets);
    }

    private static void Show(UiText label, int value, ref int shown)
    {
        if (value == shown) return;
        shown = value;
        label.Text = value.ToString(CultureInfo.InvariantCulture);
    }
}

/// <summary>Shows the map's free-gems button while a rewarded video can be watched.</summary>
public sealed class FreeGemsSwitch : Behaviour
{
    public GameObject Button = null!;

    protected override void Update()
    {
        bool ready = InitScript.Instance?.RewardedVideoReady == true;
        if (Button.ActiveSelf != ready) Button.SetActive(ready);
    }
}
