using System.Globalization;
using System.Text;

namespace Glint.Game;

/// <summary>The goal of a level in words, for the pre-play menu and the goal panel.</summary>
public static class GoalText
{
    public static readonly string[] ColourNames = { "red", "amber", "green", "blue", "violet", "orange" };

    public static string Describe(LevelManager lm)
    {
        string limit = lm.limitType == LIMIT.MOVES ? $"in {lm.Limit} moves" : $"in {lm.Limit} seconds";
        var sb = new StringBuilder();
        switch (lm.target)
        {
            case Target.SCORE:
                sb.Append(CultureInfo.InvariantCulture, $"Score {lm.star1} points {limit}");
                break;
            case Target.COLLECT:
                sb.Append("Collect ");
                for (int i = 0; i < 4; i++)
                {
                    if (lm.ingrCountTarget[i] <= 0 || lm.collectItems[i] == CollectItems.None) continue;
                    int c = (int)lm.collectItems[i] - 1;
                    if (sb.Length > 8) sb.Append(", ");
                    sb.Append(CultureInfo.InvariantCulture, $"{lm.ingrCountTarget[i]} {(c >= 0 && c < ColourNames.Length ? ColourNames[c] : "?")}");
                }
                sb.Append(' ').Append(limit);
                break;
            case Target.INGREDIENT:
                sb.Append("Bring down ");
                for (int i = 0; i < 2; i++)
                {
                    if (lm.ingrCountTarget[i] <= 0 || lm.ingrTarget[i] == Ingredients.None) continue;
                    if (sb.Length > 11) sb.Append(" and ");
                    sb.Append(CultureInfo.InvariantCulture, $"{lm.ingrCountTarget[i]} {(lm.ingrTarget[i] == Ingredients.Ingredient1 ? "acorns" : "cherries")}");
                }
                sb.Append(' ').Append(limit);
                break;
            case Target.BLOCKS:
                sb.Append(CultureInfo.InvariantCulture, $"Break all {lm.TargetBlocks} tiles {limit}");
                break;
        }
        return sb.ToString();
    }
}
