using Glint.Game.Board;
using Glint.Game.Engine;
using Xunit;
using static Glint.Tests.Support.TestGame;

namespace Glint.Tests.Engine;

/// <summary>The rule of five: each shape leaves the same special piece whether a swap made it or a cascade found it.</summary>
public sealed class RunPrizeTests
{
    // Shape, the board, the swap that makes the shape ("" for a board that holds it already and is left to
    // the cascade), and what the shape leaves.
    public static TheoryData<string, string, string, RunPrize> Shapes() => new()
    {
        { "three", "0 0 1\n2 3 0\n1 2 3", "2 1 up", RunPrize.None },
        { "three", "0 0 0\n1 2 3\n2 3 1", "", RunPrize.None },
        { "four", "0 0 3 0\n1 2 0 1", "2 1 up", RunPrize.Striped },
        { "four", "0 0 0 0\n1 2 3 1\n2 3 1 2", "", RunPrize.Striped },
        { "five", "0 0 3 0 0\n1 2 0 1 2", "2 1 up", RunPrize.ColourBomb },
        { "five", "0 0 0 0 0\n1 2 3 1 2\n2 3 1 2 3", "", RunPrize.ColourBomb },
        { "six", "0 0 0 0 0 0\n1 2 3 1 2 3\n2 3 1 2 3 1", "", RunPrize.ColourBomb },
        { "L", "0 1 2\n0 2 1\n3 0 0\n0 4 3", "0 3 up", RunPrize.Package },
        { "L", "0 1 2\n0 2 1\n0 0 0", "", RunPrize.Package },
        // A bar of five with a stem is a crossing: a package, not a colour bomb.
        { "T of five", "1 2 0 1 2\n0 0 3 0 0\n2 1 0 2 1\n1 2 0 1 2", "2 0 down", RunPrize.Package },
        { "T of five", "0 0 0 0 0\n1 2 0 1 2\n2 1 0 2 1", "", RunPrize.Package },
    };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void A_shape_leaves_its_special_piece_by_swap_and_by_cascade(string shape, string grid, string swap, RunPrize prize)
    {
        using var h = PlayGrid(grid);
        if (swap.Length > 0)
        {
            var w = swap.Split(' ');
            var (dc, dr) = w[2] switch { "up" => (0, -1), "down" => (0, 1), "left" => (-1, 0), _ => (1, 0) };
            Drag(h, int.Parse(w[0]), int.Parse(w[1]), dc, dr);
        }
        else h.LM.FindMatches();

        // The mark is the last kind given to the chosen piece of the first cascade step.
        var marked = ItemsTypes.NONE;
        Item? chosen = null;
        h.Until(() =>
        {
            var c = h.LM.lastDraggedItem;
            if (c != null && c.nextType != ItemsTypes.NONE) (chosen, marked) = (c, c.nextType);
            // A step marks its piece before it destroys any; the mark is final once that piece goes too.
            return Pieces(h).Any(p => p.destroying) && (chosen == null || chosen.destroying);
        }, 5f, shape + " resolved");

        Assert.Equal(prize, marked switch
        {
            ItemsTypes.VERTICAL_STRIPPED or ItemsTypes.HORIZONTAL_STRIPPED => RunPrize.Striped,
            ItemsTypes.BOMB => RunPrize.ColourBomb,
            ItemsTypes.PACKAGE => RunPrize.Package,
            _ => RunPrize.None,
        });
        h.Settle();
        if (prize == RunPrize.None) Assert.DoesNotContain(Pieces(h), p => !p.destroying && p.currentType != ItemsTypes.NONE);
    }
}
