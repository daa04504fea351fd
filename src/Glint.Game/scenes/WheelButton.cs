using System.Numerics;
using Glint.Game.Play;
using Glint.Game.Progress;
using Glint.Platform;
using static Glint.Game.Scenes.UiBuilder;

namespace Glint.Game.Scenes;

/// <summary>
/// The map's button to the prize wheel, dressed with the wheel's picture, "Spin!" or "Buy", and its two notices:
/// "SpinNotify" (a badge with the tickets and a reminder line while there is a ticket) and "SpinBuyNotify" (a plus
/// badge when there is none).
/// </summary>
public static class WheelButton
{
    public static void Decorate(GameObject button)
    {
        float w = button.GetComponent<UiButton>()!.Size.X;
        button.Find("Label")?.SetActive(false);
        Image(button, "Icon", GameSprites.PrizeWheel, -w / 2 + 38, 0, 58, 58);
        Text(button, "TicketsButton", "", 24, 2, 30, Theme.Text, w - 80).GameObject.AddComponent<Counter_>();

        var notify = Node(button, "SpinNotify", w / 2 - 8, 30);
        var badge = Badge(notify, Theme.Warning, Theme.ButtonWarningBottom);
        Text(badge, "TicketsNotify", "", 0, 1, 28, Theme.Text, 48).GameObject.AddComponent<Counter_>();
        badge.SetActive(false);
        // The reminder line sits on a tab of the bar, in the middle of the screen: it never reads as part of the map
        // scrolling behind it, and the map's lowest view keeps the first marker above it.
        float middle = -button.LocalPosition.X - (w / 2 - 8);
        var tab = Node(notify, "SpinDataTab", middle, 52);
        tab.AddComponent(new UiImage { Size = new Vector2(ReminderTabWidth, 38), Color = Theme.BarTab, CornerRadius = 19, RaycastTarget = false,
            OutlineColor = Theme.PanelOutline, OutlineWidth = 2 });
        tab.SetActive(false);
        Text(notify, "SpinData", "", middle, 52, 22, Theme.TextDim, ReminderTabWidth - 30);
        notify.AddComponent(new TicketNotice { image = badge });
        notify.AddComponent(new ShownWith { Follower = tab, Leader = badge });

        var buy = Node(button, "SpinBuyNotify", w / 2 - 8, 30);
        var plus = Badge(buy, Theme.ButtonGreen, Theme.ButtonGreenBottom);
        Text(plus, "Plus", "+", 0, 2, 36, Theme.Text, 48);
        buy.AddComponent(new TicketNotice { image = plus, buyNotice = true });

    }

    public const float ReminderTabWidth = 500;

    private static GameObject Badge(GameObject parent, Color top, Color bottom)
    {
        var go = Node(parent, "Image");
        go.AddComponent(new UiImage { Size = new Vector2(48, 48), Color = top, GradientBottom = bottom, CornerRadius = 24, ShadowSize = 6, RaycastTarget = false,
            OutlineColor = Theme.Text, OutlineWidth = 3 });
        return go;
    }
}

/// <summary>Shows one object exactly while another is shown (a backing that goes with its notice).</summary>
public sealed class ShownWith : Behaviour
{
    public GameObject Follower = null!, Leader = null!;

    protected override void LateUpdate()
    {
        bool shown = Leader.ActiveSelf;
        if (Follower.ActiveSelf != shown) Follower.SetActive(shown);
    }
}
