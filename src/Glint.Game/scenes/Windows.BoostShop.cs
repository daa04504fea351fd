/*
 * Builds the boost shop window and the view that tells which boost it was opened for. BoostShop
 * lays out a dimmed panel whose boost and count labels start empty, then hands both to a
 * BoostShopView on the window. Their text comes from SetBoost alone, so it has to be called for
 * each opening with another boost, or the window shows the previous one.
 */
using System.Globalization;
using Glint.Platform;
using static Glint.Game.Scenes.UiBuilder;

namespace Glint.Game.Scenes;

public static partial class Windows
{
    // Until the shops land the boost shop only says which boost it was opened for, and closes.
    private static void BoostShop(GameObject root)
    {
        var am = Window(root, "BoostShop");
        var w = am.GameObject;
        Shade(w);
        var p = Panel(w, "Image", 0, 0, 600, 520);
        Text(p, "Title", "Boost shop", 0, 190, TitleSize, Theme.Gold, 460);
        var name = Text(p, "Boost", "", 0, 80, HeadingSize, Theme.Text, 560);
        var count = Text(p, "Count", "", 0, 10, BodySize, Theme.TextDim, 560);
        Text(p, "Soon", "More boosts soon", 0, -60, CaptionSize, Theme.TextDim, 560);
        Button(p, "Close", "Close", 0, -170, am.CloseMenu);
        w.AddComponent(new BoostShopView { BoostLabel = name, CountLabel = count });
    }
}

/// <summary>The boost shop window's view of the boost it was opened for.</summary>
public sealed class BoostShopView : Behaviour, IBoostShopView
{
    public UiText BoostLabel = null!;
    public UiText CountLabel = null!;
    public BoostType boost = BoostType.None;

    /// <summary>
    /// The two extra boosts read their amounts from LevelManager.THIS, which must be set by then: 5
    /// extra moves give "+5 moves". None and unlisted values give an empty string.
    /// </summary>
    public static string DisplayName(BoostType type) => type switch
    {
        BoostType.ExtraMoves => "+" + LevelManager.THIS.ExtraBoostMoves.ToString(CultureInfo.InvariantCulture) + " moves",
        BoostType.ExtraTime => "+" + LevelManager.THIS.ExtraBoostSecs.ToString(CultureInfo.InvariantCulture) + " seconds",
        BoostType.Packages => "Packages",
        BoostType.Stripes => "Striped pieces",
        BoostType.Colorful_bomb => "Colour bomb",
        BoostType.Bomb => "Bomb",
        BoostType.Random_color => "Colour change",
        BoostType.Hand => "Free swap",
        _ => "",
    };

    public void SetBoost(BoostType type)
    {
        boost = type;
        BoostLabel.Text = DisplayName(type);
        // The enum member's name is the store key of the owned count, so renaming a BoostType
        // member makes this read another key.
        CountLabel.Text = "You have " + World.Services.Store.GetInt(type.ToString()).ToString(CultureInfo.InvariantCulture);
    }
}
