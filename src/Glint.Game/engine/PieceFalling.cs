using System.Numerics;
using Glint.Game.Board;

namespace Glint.Game.Engine;

/// <summary>A piece's fall: down into its cell, and sideways down past an obstacle.</summary>
public static class PieceFalling
{
    public static void StartFalling(this Item piece)
    {
        if (piece.falling || piece.square == null || !piece.IsActiveAndEnabled) return;
        // Every piece is asked at each cascade step; one that rests in its cell already would only have its
        // glide clear the flags at once, so it is spared the routine.
        if (!piece.Gliding && Vector3.Distance(piece.GameObject.Position, piece.square.GameObject.Position) <= Item.MinGlide)
        {
            piece.justCreatedItem = false;
            return;
        }
        piece.StartGlide(piece.square, true);
    }

    /// <summary>Slides the piece diagonally down past an obstacle, right first, then left; true if it moved.</summary>
    public static bool GetNearEmptySquares(this Item piece)
    {
        if (piece.square == null) return false;
        bool moved = false;
        int c = piece.square.col, r = piece.square.row;
        if (r < piece.board.maxRows - 1 && IsFree(piece.board.GetSquare(c + 1, r, true)) && IsFree(piece.board.GetSquare(c + 1, r + 1, true)))
        {
            MoveTo(piece, piece.board.GetSquare(c + 1, r + 1, true)!);
            moved = true;
        }
        c = piece.square.col;
        r = piece.square.row;
        if (r < piece.board.maxRows - 1 && c > 0 && IsFree(piece.board.GetSquare(c - 1, r, true)) && IsFree(piece.board.GetSquare(c - 1, r + 1, true)))
        {
            MoveTo(piece, piece.board.GetSquare(c - 1, r + 1, true)!);
            return true;
        }
        return moved;
    }

    private static bool IsFree(Square? sq) => sq != null && sq.CanGoInto() && sq.item == null;

    private static void MoveTo(Item piece, Square target)
    {
        if (piece.square.item == piece) piece.square.item = null;
        target.item = piece;
        piece.square = target;
        piece.StartGlide(target, true);
    }
}
