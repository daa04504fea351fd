using System.Numerics;
using Glint.Platform;

namespace Glint.Game.Board;

public sealed partial class Square
{
    public bool IsNone() => type == SquareTypes.NONE;

    /// <summary>A piece may be placed in or fall into the cell.</summary>
    public bool CanGoInto() => type is not (SquareTypes.NONE or SquareTypes.SOLIDBLOCK or SquareTypes.UNDESTROYABLE or SquareTypes.THRIVING);

    /// <summary>The cell's piece is not caged.</summary>
    public bool CanGoOut() => type != SquareTypes.WIREBLOCK;

    public bool IsHaveDestroybleObstacle() => type is SquareTypes.SOLIDBLOCK or SquareTypes.THRIVING;

    public Square? GetNeighborLeft(bool safe = false) => board.GetSquare(col - 1, row, safe);
    public Square? GetNeighborRight(bool safe = false) => board.GetSquare(col + 1, row, safe);
    public Square? GetNeighborTop(bool safe = false) => board.GetSquare(col, row - 1, safe);
    public Square? GetNeighborBottom(bool safe = false) => board.GetSquare(col, row + 1, safe);

    /// <summary>The existing neighbours in the order bottom, top, left, right.</summary>
    public List<Square> GetAllNeghbors()
    {
        var list = new List<Square>(4);
        var n = GetNeighborBottom();
        if (n != null) list.Add(n);
        n = GetNeighborTop();
        if (n != null) list.Add(n);
        n = GetNeighborLeft();
        if (n != null) list.Add(n);
        n = GetNeighborRight();
        if (n != null) list.Add(n);
        return list;
    }

    /// <summary>This cell or one above it in the column is a solid, permanent or thriving obstacle.</summary>
    public bool IsHaveSolidAbove()
    {
        for (int r = row; r >= 0; r--)
        {
            var sq = board.GetSquare(col, r, false);
            if (sq != null && sq.type is SquareTypes.SOLIDBLOCK or SquareTypes.UNDESTROYABLE or SquareTypes.THRIVING) return true;
        }
        return false;
    }

    /// <summary>A new piece for this cell; when falling it starts three units above and drops in.</summary>
    public Item? GenItem(bool falling = true)
    {
        if (IsNone()) return null;
        var parent = GameObject.Parent ?? GameObject;
        var go = board.SpawnPiece(parent);
        go.LocalScale = new Vector3(0.6f, 0.6f, go.LocalScale.Z);
        var piece = go.GetComponent<Item>() ?? go.AddComponent<Item>();
        piece.square = this;
        piece.board = board;
        var at = Item.CellSpot(this);
        if (falling)
        {
            at += new Vector3(0, 3, 0);
            piece.justCreatedItem = true;
        }
        go.LocalPosition = at;
        item = piece;
        return piece;
    }

    /// <summary>Moves this cell's piece one step down in the data, through holes, onto a free cell.</summary>
    public void FallOut()
    {
        if (item == null) return;
        var below = GetNeighborBottom();
        if (below == null) return;
        if (below.IsNone())
        {
            below = null;
            for (int r = row + 2; r < board.maxRows; r++)
            {
                var sq = board.GetSquare(col, r, false);
                if (sq != null && !sq.IsNone()) { below = sq; break; }
            }
            if (below == null) return;
        }
        if (!below.CanGoInto() || below.item != null) return;
        below.item = item;
        item.square = below;
        item = null;
    }

    private bool _exitArrowChecked;

    protected override void Start() => AddIngredientExit();

    // An arrow under each exit cell shows where ingredients leave the board. The exit of a column is its
    // lowest real cell (the one the ingredient check looks at), so boards with holes at the bottom still
    // point at the right place.
    private void AddIngredientExit()
    {
        if (_exitArrowChecked) return;
        _exitArrowChecked = true;
        var lm = board.Level;
        if (lm.target != Target.INGREDIENT) return;
        bool anySlot = false;
        foreach (var ingr in lm.ingrTarget) anySlot |= ingr is Ingredients.Ingredient1 or Ingredients.Ingredient2;
        if (!anySlot || IsNone() || board.LowestCell(col) != this) return;
        var arrow = World.Instantiate(board.arrowIngredientsPrefab, GameObject);
        arrow.LocalPosition = new Vector3(0, -0.8f, 0);
    }
}
