using Glint.Game.Scenes;
using Glint.Platform;

namespace Glint.Game;

public sealed partial class LevelManager
{
    // Goal icons: index = Ingredients value for ingredients, CollectItems value + 2 for colours.
    public Sprite?[] ingrediendSprites =
    {
        null, GameSprites.Ingredient(1), GameSprites.Ingredient(2),
        GameSprites.Piece(0), GameSprites.Piece(1), GameSprites.Piece(2), GameSprites.Piece(3), GameSprites.Piece(4), GameSprites.Piece(5),
    };

    // Score popups take the colour of the piece that earned them.
    public Color[] scoresColors =
    {
        Color.FromBytes(255, 90, 90), Color.FromBytes(255, 210, 70), Color.FromBytes(110, 230, 110),
        Color.FromBytes(90, 170, 255), Color.FromBytes(200, 120, 255), Color.FromBytes(255, 160, 60),
    };

    public Color[] scoresColorsOutline =
    {
        Color.FromBytes(120, 20, 30), Color.FromBytes(130, 80, 0), Color.FromBytes(20, 90, 30),
        Color.FromBytes(20, 50, 130), Color.FromBytes(70, 20, 120), Color.FromBytes(130, 60, 0),
    };

    public float popupScoreFontSize = 54f;

    /// <summary>The goal descriptions: score (with the word "scores"), tiles, ingredients, collect.</summary>
    public string[] targetDiscriptions = Array.Empty<string>();
}
