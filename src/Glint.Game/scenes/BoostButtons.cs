/*
 * Assembles one boost button from layered UI nodes and attaches the BoostIcon that handles its
 * presses. The count starts visible, while the check, plus and lock start hidden. Picture,
 * caption, offsets and lock scale with the size given, but the badge and plus stay 46 wide.
 */
using System.Numerics;
using Glint.Game.Board;
using Glint.Game.Play;
using Glint.Platform;
using static Glint.Game.Scenes.UiBuilder;

namespace Glint.Game.Scenes;

/// <summary>Boost buttons: a round pill with the boost's picture, a count badge, a check mark, a plus and a lock.</summary>
public static class BoostButtons
{
    public static BoostIcon Create(GameObject parent, string name, BoostType type, float x, float y, string captionKey, Sprite? picture, float size = 120)
    {
        // Declared ahead of the button because the click handler captures it, while the BoostIcon
        // can only be added once the button's object exists. A press before then does nothing.
        BoostIcon? icon = null;
        var b = Button(parent, name, "", x, y, () => icon?.ActivateBoost(), size, size, Theme.ButtonBlue, Theme.ButtonBlueBottom, nameof(BoostIcon.ActivateBoost));
        var go = b.GameObject;
        Image(go, "Icon", picture, 0, 10, size * 0.55f, size * 0.55f);
        Tr(go, "Caption", captionKey, 0, -size * 0.34f, size * 0.17f, Theme.Text, size);
        // Shifted up and right from the centre by 0.36 of the size: 43.2 each way at 120.
        var indicator = Node(go, "Indicator", size * 0.36f, size * 0.36f);
        var badge = Node(indicator, "Image");
        badge.AddComponent(new UiImage { Size = new Vector2(46, 46), Color = Theme.Button, GradientBottom = Theme.ButtonBottom, CornerRadius = 23, RaycastTarget = false });
        var count = Text(badge, "Count", "0", 0, 1, 26, Theme.Text, 46);
        // Shares its place with the count, so showing both would overprint them.
        var check = Text(badge, "Check", "✔", 0, 1, 28, Theme.Text, 46);
        check.GameObject.SetActive(false);
        var plus = Node(indicator, "Plus");
        // Lies exactly over the badge, being the same size at the same spot.
        plus.AddComponent(new UiImage { Size = new Vector2(46, 46), Color = Theme.ButtonGreen, GradientBottom = Theme.ButtonGreenBottom, CornerRadius = 23, RaycastTarget = false });
        Text(plus, "Label", "+", 0, 2, 34, Theme.Text, 46);
        plus.SetActive(false);
        var lockGo = Node(go, "Lock");
        // Shades the full circle without taking presses, so a locked button still calls
        // ActivateBoost.
        lockGo.AddComponent(new UiImage { Size = new Vector2(size, size), Color = Theme.Shade, CornerRadius = size / 2, RaycastTarget = false });
        Image(lockGo, "Icon", GameSprites.Of(Glint.Game.Art.ArtKind.IconLock), 0, 0, size * 0.4f, size * 0.4f, Theme.TextDim);
        lockGo.SetActive(false);
        icon = go.AddComponent(new BoostIcon { type = type, boostCount = count });
        return icon;
    }
}
