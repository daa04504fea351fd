using Glint.Platform;

namespace Glint.Game.Board;

public sealed partial class Item
{
    /// <summary>The picture of a piece of this colour and kind from the piece's own tables (none when out of range).</summary>
    public Sprite? PictureFor(int color, ItemsTypes kind)
    {
        switch (kind)
        {
            case ItemsTypes.VERTICAL_STRIPPED:
                return color >= 0 && color < stripedItems.Count ? stripedItems[color].vertical : null;
            case ItemsTypes.HORIZONTAL_STRIPPED:
                return color >= 0 && color < stripedItems.Count ? stripedItems[color].horizontal : null;
            case ItemsTypes.PACKAGE:
                return At(packageItems, color);
            case ItemsTypes.BOMB:
                return At(bombItems, 0);
            case ItemsTypes.INGREDIENT:
                // Ingredient pieces carry 1000 + their ingredient; the pictures are per slot.
                return At(ingredientItems, color - 1001);
            default:
                return At(items, color);
        }
    }

    /// <summary>Shows the picture that belongs to the piece's current colour and kind.</summary>
    public void UpdatePicture() => Show(PictureFor(COLOR, currentType));

    private void Show(Sprite? sprite)
    {
        if (sprRenderer != null) sprRenderer.Sprite = sprite;
    }

    private static Sprite? At(Sprite[] table, int index) => index >= 0 && index < table.Length ? table[index] : null;
}
