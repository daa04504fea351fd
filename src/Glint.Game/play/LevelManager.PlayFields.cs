using Glint.Platform;

namespace Glint.Game.Play;

public sealed partial class LevelManager
{
    // Goal icons: index = Ingredients value for ingredients, CollectItems value + 2 for colours.
    public Sprite?[] ingrediendSprites = Array.Empty<Sprite?>();

    // Score popups take the colour of the piece that earned them; the tables are set by the scene builder.
    public Color[] scoresColors = Array.Empty<Color>();

    public Color[] scoresColorsOutline = Array.Empty<Color>();

    public float popupScoreFontSize = 54f;
    /// <summary>The outline of a popup whose colour has no outline of its own.</summary>
    public Color popupScoreOutline = Color.Black;

    /// <summary>The goal descriptions: score (with the word "scores"), tiles, ingredients, collect.</summary>
    public string[] targetDiscriptions = Array.Empty<string>();
}
