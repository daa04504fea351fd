using System.Numerics;
using Glint.Platform;

namespace Glint.Game.Board;

public sealed partial class Board
{
    /// <summary>
    /// The cell at (col, row). With <paramref name="safe"/> an address beyond the edge is clamped onto the
    /// nearest edge cell; without it there is no cell out there.
    /// </summary>
    public Square? GetSquare(int col, int row, bool safe = false)
    {
        if (safe)
        {
            col = Math.Clamp(col, 0, maxCols - 1);
            row = Math.Clamp(row, 0, maxRows - 1);
        }
        else if (col < 0 || row < 0 || col >= maxCols || row >= maxRows)
        {
            return null;
        }
        int index = col + maxCols * row;
        return index >= 0 && index < squaresArray.Length ? squaresArray[index] : null;
    }

    public List<Item?> GetRow(int row)
    {
        var list = new List<Item?>(maxCols);
        for (int col = 0; col < maxCols; col++) list.Add(GetSquare(col, row, true)?.item);
        return list;
    }

    public List<Item?> GetColumn(int col)
    {
        var list = new List<Item?>(maxRows);
        for (int row = 0; row < maxRows; row++) list.Add(GetSquare(col, row, true)?.item);
        return list;
    }

    public List<Square> GetRowSquaresObstacles(int row)
    {
        var list = new List<Square>();
        for (int col = 0; col < maxCols; col++)
        {
            var sq = GetSquare(col, row, true);
            if (sq != null && sq.IsHaveDestroybleObstacle()) list.Add(sq);
        }
        return list;
    }

    public List<Square> GetColumnSquaresObstacles(int col)
    {
        var list = new List<Square>();
        for (int row = 0; row < maxRows; row++)
        {
            var sq = GetSquare(col, row, true);
            if (sq != null && sq.IsHaveDestroybleObstacle()) list.Add(sq);
        }
        return list;
    }

    /// <summary>The lowest real cell of each column, left to right; a column of holes adds nothing.</summary>
    public List<Square> GetBottomRow()
    {
        var list = new List<Square>(maxCols);
        for (int col = 0; col < maxCols; col++)
        {
            var sq = LowestCell(col);
            if (sq != null) list.Add(sq);
        }
        return list;
    }

    internal Square? LowestCell(int col)
    {
        for (int row = maxRows - 1; row >= 0; row--)
        {
            var sq = GetSquare(col, row, false);
            if (sq != null && sq.type != SquareTypes.NONE) return sq;
        }
        return null;
    }

    /// <summary>The 3 × 3 block around a cell, top row first; off-board positions repeat the edge cell.</summary>
    public List<Item?> GetItemsAround(Square square)
    {
        var list = new List<Item?>(9);
        for (int r = square.row - 1; r <= square.row + 1; r++)
            for (int c = square.col - 1; c <= square.col + 1; c++)
                list.Add(GetSquare(c, r, true)?.item);
        return list;
    }

    public Vector2 GetPosition(Square square) => new(square.col, square.row);
    public Vector2 GetPosition(Item item) => GetPosition(item.square);

    /// <summary>Puts a new piece into every empty cell; during play (falling) not under solid obstacles.</summary>
    public void GenerateNewItems(bool falling)
    {
        for (int col = 0; col < maxCols; col++)
        {
            for (int row = maxRows - 1; row >= 0; row--)
            {
                var sq = GetSquare(col, row, false);
                if (sq == null || sq.IsNone() || !sq.CanGoInto() || sq.item != null) continue;
                if (!falling || !sq.IsHaveSolidAbove()) sq.GenItem(falling);
            }
        }
    }

    /// <summary>The piece of every cell, row by row; holes and empty cells give an empty entry.</summary>
    public List<Item?> GetItems()
    {
        var list = new List<Item?>(maxCols * maxRows);
        for (int row = 0; row < maxRows; row++)
            for (int col = 0; col < maxCols; col++)
                list.Add(GetSquare(col, row, false)?.item);
        return list;
    }

    private readonly List<GameObject> _tagged = new();
    private readonly List<Item> _candidates = new();

    /// <summary>
    /// Up to <paramref name="count"/> distinct plain, unmarked pieces chosen at random; when fewer exist,
    /// all of them (asking for more than the board has must not hang the game).
    /// </summary>
    public List<Item> GetRandomItems(int count)
    {
        World.FillWithTag(Item.TagName, _tagged);
        _candidates.Clear();
        foreach (var go in _tagged)
        {
            var it = go.GetComponent<Item>();
            if (it == null || !it.IsAlive() || it.destroying) continue;
            if (it.currentType == ItemsTypes.NONE && it.nextType == ItemsTypes.NONE) _candidates.Add(it);
        }
        _tagged.Clear();
        var result = new List<Item>(Math.Max(0, Math.Min(count, _candidates.Count)));
        int left = _candidates.Count;
        while (result.Count < count && left > 0)
        {
            int i = Rng.Range(0, left);
            result.Add(_candidates[i]);
            _candidates[i] = _candidates[left - 1];
            left--;
        }
        _candidates.Clear();
        return result;
    }
}
