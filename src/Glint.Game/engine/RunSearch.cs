using Glint.Game.Board;

namespace Glint.Game.Engine;

/// <summary>The search for runs through a cell: the unbroken line of one colour along each axis.</summary>
public static class RunSearch
{
    /// <summary>
    /// Walks the unbroken run of colour <paramref name="spr_COLOR"/> through this cell along one axis into
    /// <paramref name="countedSquares"/>: this cell's piece first, then the top (left) side, then the bottom (right) side.
    /// </summary>
    public static RunTable FindMoreMatches(this Square cell, int spr_COLOR, RunTable countedSquares, FindSeparating separating)
    {
        var piece = cell.item;
        if (piece == null || piece.destroying || piece.color != spr_COLOR) return countedSquares;
        if (countedSquares.Contains(piece) || piece.currentType == ItemsTypes.INGREDIENT) return countedSquares;
        if (cell.board.onlyFalling && !piece.justCreatedItem) return countedSquares;
        countedSquares.Add(piece);
        if (separating == FindSeparating.VERTICAL)
        {
            cell.board.GetSquare(cell.col, cell.row - 1)?.FindMoreMatches(spr_COLOR, countedSquares, separating);
            cell.board.GetSquare(cell.col, cell.row + 1)?.FindMoreMatches(spr_COLOR, countedSquares, separating);
        }
        else if (separating == FindSeparating.HORIZONTAL)
        {
            cell.board.GetSquare(cell.col - 1, cell.row)?.FindMoreMatches(spr_COLOR, countedSquares, separating);
            cell.board.GetSquare(cell.col + 1, cell.row)?.FindMoreMatches(spr_COLOR, countedSquares, separating);
        }
        return countedSquares;
    }

    /// <summary>
    /// The one straight run through this cell (the horizontal one when both are long enough), or an empty list.
    /// Every piece looked at is remembered in the board-wide visited set.
    /// </summary>
    public static List<Item> FindMatchesAround(this Square cell, FindSeparating separating = FindSeparating.NONE, int matches = 3)
    {
        var result = new List<Item>();
        cell.FindMatchesAround(result, separating, matches);
        return result;
    }

    /// <summary>The number of pieces in the run <see cref="cell.FindMatchesAround(FindSeparating, int)"/> would return, without a list.</summary>
    public static int CountMatchesAround(this Square cell, FindSeparating separating = FindSeparating.NONE, int matches = 3)
    {
        var scratch = cell.board.runScratch;
        cell.FindMatchesAround(scratch, separating, matches);
        int n = scratch.Count;
        scratch.Clear();
        return n;
    }

    /// <summary>The same run written into <paramref name="result"/> (cleared first).</summary>
    public static void FindMatchesAround(this Square cell, List<Item> result, FindSeparating separating = FindSeparating.NONE, int matches = 3)
    {
        result.Clear();
        var piece = cell.item;
        if (piece == null) return;
        // The walk order is kept: the crossing test takes the first piece of a run.
        var walk = cell.board.lineWalk;
        walk.Clear();
        int k = piece.color;
        if (separating != FindSeparating.VERTICAL)
        {
            cell.FindMoreMatches(k, walk, FindSeparating.HORIZONTAL);
            walk.AddAllTo(cell.board.countedSquares);
            if (walk.Count < matches) walk.Clear();
        }
        if (separating != FindSeparating.HORIZONTAL)
        {
            cell.FindMoreMatches(k, walk, FindSeparating.VERTICAL);
            walk.AddAllTo(cell.board.countedSquares);
            if (walk.Count < matches) walk.Clear();
        }
        walk.CopyTo(result);
        walk.Clear();
    }
}
