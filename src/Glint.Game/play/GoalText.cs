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
                bool sameColour = lm.collectItems[0] == lm.collectItems[1];
                for (int i = 0; i < 4; i++)
                {
                    int n = SlotCount(lm, i, sameColour);
                    if (n <= 0 || lm.collectItems[i] == CollectItems.None) continue;
                    int c = (int)lm.collectItems[i] - 1;
                    if (sb.Length > 8) sb.Append(", ");
                    sb.Append(CultureInfo.InvariantCulture, $"{n} {(c >= 0 && c < ColourNames.Length ? ColourNames[c] : "?")}");
                }
                sb.Append(' ').Append(limit);
                break;
            case Target.INGREDIENT:
                sb.Append("Bring down ");
                bool sameIngredient = lm.ingrTarget[0] == lm.ingrTarget[1];
                for (int i = 0; i < 2; i++)
                {
                    int n = SlotCount(lm, i, sameIngredient);
                    if (n <= 0 || lm.ingrTarget[i] == Ingredients.None) continue;
                    if (sb.Length > 11) sb.Append(" and ");
                    sb.Append(CultureInfo.InvariantCulture, $"{n} {(lm.ingrTarget[i] == Ingredients.Ingredient1 ? "acorns" : "cherries")}");
                }
                sb.Append(' ').Append(limit);
                break;
            case Target.BLOCKS:
                // Read from the file: the pre-play menu tells it before the level is prepared.
                sb.Append(CultureInfo.InvariantCulture, $"Break all {lm.BlocksInLevelFile()} tiles {limit}");
                break;
        }
        return sb.ToString();
    }

    // The goal is told before the level starts, when two slots wanting one thing are not merged yet.
    private static int SlotCount(LevelManager lm, int i, bool firstTwoAlike)
    {
        var counts = lm.ingrCountTarget;
        bool merge = firstTwoAlike && counts[0] > 0 && counts[1] > 0;
        if (!merge || i > 1) return counts[i];
        return i == 0 ? counts[0] + counts[1] : 0;
    }
}
