using System.Globalization;
using System.Numerics;
using Glint.Platform;
using static Glint.Game.Scenes.UiBuilder;

namespace Glint.Game.Scenes;

/// <summary>
/// The map's button to the prize wheel, with its two notices: "SpinNotify" (a badge with the tickets and a
/// reminder line while there is a ticket) and "SpinBuyNotify" (a plus badge when there is none).
/// </summary>
public static class WheelButton
{
    public static GameObject Build(GameObject canvas, float x, float y)
    {
        var button = Button(canvas, "WheelButton", "", x, y, AnimationManager.SpinMenu, 150, 150, Theme.PanelTop, Theme.PanelBottom).GameObject;
        button.GetComponent<UiImage>()!.OutlineColor = Theme.Gold;
        button.GetComponent<UiImage>()!.OutlineWidth = 4;
        Image(button, "Wheel", GameSprites.PrizeWheel, 0, 10, 116, 116);
        var tag = Node(button, "Tag", 0, -66);
        tag.AddComponent(new UiImage { Size = new Vector2(116, 44), Color = Theme.ButtonGreen, GradientBottom = Theme.ButtonGreenBottom, CornerRadius = 22,
            ShadowSize = 6, RaycastTarget = false });
        var label = Text(tag, "TicketsButton", "", 0, 1, 28, Theme.Text, 110);

        var notify = Node(button, "SpinNotify", 58, 58);
        var badge = Badge(notify, Theme.Warning, Theme.ButtonWarningBottom);
        var count = Text(badge, "TicketsNotify", "", 0, 1, 30, Theme.Text, 52);
        badge.SetActive(false);
        // The reminder line sits above the button, where the map's levels end.
        Text(notify, "SpinData", "", -58, 60, 22, Theme.TextDim, 460);
        notify.AddComponent(new TicketNotice { image = badge });

        var buy = Node(button, "SpinBuyNotify", 58, 58);
        var plus = Badge(buy, Theme.ButtonGreen, Theme.ButtonGreenBottom);
        Text(plus, "Plus", "+", 0, 2, 38, Theme.Text, 52);
        buy.AddComponent(new TicketNotice { image = plus, buyNotice = true });

        button.AddComponent(new WheelButtonLabels { Button = label, Notify = count });
        return button;
    }

    private static GameObject Badge(GameObject parent, Color top, Color bottom)
    {
        var go = Node(parent, "Image");
        go.AddComponent(new UiImage { Size = new Vector2(52, 52), Color = top, GradientBottom = bottom, CornerRadius = 26, ShadowSize = 6, RaycastTarget = false,
            OutlineColor = Theme.Text, OutlineWidth = 3 });
        return go;
    }
}

/// <summary>"Spin!" or "Buy" on the wheel button, and the ticket count on its badge.</summary>
public sealed class WheelButtonLabels : Behaviour
{
    public UiText Button = null!, Notify = null!;
    private int _tickets = int.MinValue;

    protected override void OnEnable() => _tickets = int.MinValue;

    protected override void Update()
    {
        int tickets = InitScript.Tickets;
        if (tickets == _tickets) return;
        _tickets = tickets;
        Button.Text = tickets < 1 ? "Buy" : "Spin!";
        Notify.Text = tickets >= 1 ? tickets.ToString(CultureInfo.InvariantCulture) : "";
    }
}
