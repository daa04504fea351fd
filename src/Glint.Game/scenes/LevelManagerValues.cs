using Glint.Platform;

namespace Glint.Game.Scenes;

/// <summary>The level manager's scene values: the board's pictures, the goal icons and the colour tables.</summary>
public static class LevelManagerValues
{
    public static void Apply(LevelManager lm)
    {
        lm.squareSprite = GameSprites.CellDark;
        lm.squareSprite1 = GameSprites.CellLight;
        lm.outline1 = GameSprites.Outline1;
        lm.outline2 = GameSprites.Outline2;
        lm.outline3 = GameSprites.Outline3;
        lm.doubleBlock = GameSprites.TileSecond;

        // Goal icons: index = Ingredients value for ingredients, CollectItems value + 2 for colours.
        lm.ingrediendSprites = new Sprite?[]
        {
            null, GameSprites.Ingredient(1), GameSprites.Ingredient(2),
            GameSprites.Piece(0), GameSprites.Piece(1), GameSprites.Piece(2), GameSprites.Piece(3), GameSprites.Piece(4), GameSprites.Piece(5),
        };

        lm.scoresColors = new[]
        {
            Color.FromBytes(255, 90, 90), Color.FromBytes(255, 210, 70), Color.FromBytes(110, 230, 110),
            Color.FromBytes(90, 170, 255), Color.FromBytes(200, 120, 255), Color.FromBytes(255, 160, 60),
        };
        lm.scoresColorsOutline = new[]
        {
            Color.FromBytes(120, 20, 30), Color.FromBytes(130, 80, 0), Color.FromBytes(20, 90, 30),
            Color.FromBytes(20, 50, 130), Color.FromBytes(70, 20, 120), Color.FromBytes(130, 60, 0),
        };
        lm.effectColors = (Color[])EffectTemplates.Palette.Clone();
    }
}
