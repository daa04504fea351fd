using Glint.Game.Play;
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

        // The keys of the goal in words for score, tile, ingredient and collect levels; the score one names its goal.
        lm.targetDiscriptions = new[] { "target.score", "target.blocks", "target.ingredient", "target.collect" };

        lm.scoresColors = Art.Palette.PerPiece(c => Art.Palette.Score(c, Art.ArtLook.Current.ColourPreset));
        lm.scoresColorsOutline = Art.Palette.PerPiece(c => Art.Palette.ScoreOutline(c, Art.ArtLook.Current.ColourPreset));
        lm.popupScoreOutline = Theme.TextOutline;
        lm.effectColors = Art.Palette.PerPiece(c => Art.Palette.Effect(c, Art.ArtLook.Current.ColourPreset));
    }
}
