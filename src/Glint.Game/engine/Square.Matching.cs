namespace Glint.Game;

public sealed partial class Square
{
    /// <summary>
    /// Walks the unbroken run of colour <paramref name="spr_COLOR"/> through this cell along one axis into
    /// <paramref name="countedSquares"/>: this cell's piece first, then the top (left) side, then the bottom (right) side.
    /// </summary>
    public RunTable FindMoreMatches(int spr_COLOR, RunTable countedSquares, FindSeparating separating)
    {
        var piece = item;
        if (piece == null || piece.destroying || piece.color != spr_COLOR) return countedSquares;
        if (countedSquares.Contains(piece) || piece.currentType == ItemsTypes.INGREDIENT) return countedSquares;
        if (board.onlyFalling && !piece.justCreatedItem) return countedSquares;
        countedSquares.Add(piece);
        if (separating == FindSeparating.VERTICAL)
        {
            board.GetSquare(col, row - 1)?.FindMoreMatches(spr_COLOR, countedSquares, separating);
            board.GetSquare(col, row + 1)?.FindMoreMatches(spr_COLOR, countedSquares, separating);
        }
        else if (separating == FindSeparating.HORIZONTAL)
        {
            board.GetSquare(col - 1, row)?.FindMoreMatches(spr_COLOR, countedSquares, separating);
            board.GetSquare(col + 1, row)?.FindMoreMatches(spr_COLOR, countedSquares, separating);
        }
        return countedSquares;
    }

    /// <summary>
    /// The one straight run through this cell (the horizontal one when both are long enough), or an empty list.
    /// Every piece looked at is remembered in the board-wide visited set.
    /// </summary>
    public List<Item> FindMatchesAround(FindSeparating separating = FindSeparating.NONE, int matches = 3)
    {
        var result = new List<Item>();
        FindMatchesAround(result, separating, matches);
        return result;
    }

    /// <summary>The number of pieces in the run <see cref="FindMatchesAround(FindSeparating, int)"/> would return, without a list.</summary>
    public int CountMatchesAround(FindSeparating separating = FindSeparating.NONE, int matches = 3)
    {
        var scratch = board.runScratch;
        FindMatchesAround(scratch, separating, matches);
        int n = scratch.Count;
        scratch.Clear();
        return n;
    }

    /// <summary>The same run written into <paramref name="result"/> (cleared first).</summary>
    public void FindMatchesAround(List<Item> result, FindSeparating separating = FindSeparating.NONE, int matches = 3)
    {
        result.Clear();
        var piece = item;
        if (piece == null) return;
        // The walk order is kept: the crossing test takes the first piece of a run.
        var walk = board.lineWalk;
        walk.Clear();
        int k = piece.color;
        if (separating != FindSeparating.VERTICAL)
        {
            FindMoreMatches(k, walk, FindSeparating.HORIZONTAL);
            walk.AddAllTo(board.countedSquares);
            if (walk.Count < matches) walk.Clear();
        }
        if (separating != FindSeparating.HORIZONTAL)
        {
            FindMoreMatches(k, walk, FindSeparating.VERTICAL);
            walk.AddAllTo(board.countedSquares);
            if (walk.Count < matches) walk.Clear();
        }
        walk.CopyTo(result);
        walk.Clear();
    }
}
