using System.Text;
using Glint.Game.Board;
using Glint.Game.Progress;

namespace Glint.Game.Play;

/// <summary>The goal of a level in words, for the pre-play menu and the goal panel, in the player's language.</summary>
public static class GoalText
{
    /// <summary>The keys of the colour names, by colour.</summary>
    public static readonly string[] ColourKeys = { "goal.colour0", "goal.colour1", "goal.colour2", "goal.colour3", "goal.colour4", "goal.colour5" };

    public static string Describe(LevelManager lm)
    {
        int limit = lm.Limit;
        // A language may word one of a thing apart from many ("1 Zug", "2 Züge").
        string within = lm.limitType == LIMIT.MOVES
            ? Strings.Format(limit == 1 ? "goal.in_moves_one" : "goal.in_moves", limit)
            : Strings.Format(limit == 1 ? "goal.in_seconds_one" : "goal.in_seconds", limit);
        switch (lm.target)
        {
            case Target.SCORE:
                return Strings.Format("goal.score", lm.star1, within);
            case Target.COLLECT:
            {
                var items = new StringBuilder();
                bool sameColour = lm.collectItems[0] == lm.collectItems[1];
                for (int i = 0; i < 4; i++)
                {
                    int n = SlotCount(lm, i, sameColour);
                    if (n <= 0 || lm.collectItems[i] == CollectItems.None) continue;
                    int c = (int)lm.collectItems[i] - 1;
                    if (items.Length > 0) items.Append(Strings.Get("goal.list_separator"));
                    items.Append(Strings.Format("goal.collect_item", n, c >= 0 && c < ColourKeys.Length ? Strings.Get(ColourKeys[c]) : "?"));
                }
                return Strings.Format("goal.collect", items.ToString(), within);
            }
            case Target.INGREDIENT:
            {
                var items = new StringBuilder();
                bool sameIngredient = lm.ingrTarget[0] == lm.ingrTarget[1];
                for (int i = 0; i < 2; i++)
                {
                    int n = SlotCount(lm, i, sameIngredient);
                    if (n <= 0 || lm.ingrTarget[i] == Ingredients.None) continue;
                    if (items.Length > 0) items.Append(Strings.Get("goal.and"));
                    string key = lm.ingrTarget[i] == Ingredients.Ingredient1
                        ? (n == 1 ? "goal.acorns_one" : "goal.acorns")
                        : (n == 1 ? "goal.cherries_one" : "goal.cherries");
                    items.Append(Strings.Format(key, n));
                }
                return Strings.Format("goal.bring_down", items.ToString(), within);
            }
            case Target.BLOCKS:
            {
                // Read from the file: the pre-play menu tells it before the level is prepared.
                int tiles = lm.BlocksInLevelFile();
                return Strings.Format(tiles == 1 ? "goal.tiles_one" : "goal.tiles", tiles, within);
            }
        }
        return "";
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
