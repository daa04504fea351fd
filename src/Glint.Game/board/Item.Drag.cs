using System.Numerics;
using Glint.Platform;

namespace Glint.Game.Board;

// The drag of a piece: the pointer's way from the press picks the neighbour, and the board is asked for the swap.
public sealed partial class Item
{
    // One swap at a time: the swap routine's own state, kept on the dragged piece.
    public bool backMove;
    public float startTime;
    public Vector3 startPos;
    public float speed = 5;
    public float distCovered;

    // Called only while it wants to be (see Watch).
    protected override void Update()
    {
        // The kind mirror: a kind changed behind the piece's back is turned back into the mirrored one.
        if (KindStrays)
        {
            nextType = debugType;
            ChangeType();
        }
        if (DragFollowsPointer)
        {
            deltaPos = mousePos - GetMousePosition();
            if (switchDirection == Vector3.Zero) SwitchDirection(deltaPos);
        }
    }

    public Vector3 GetMousePosition()
    {
        var cam = World.MainCamera;
        return cam == null ? Vector3.Zero : cam.ScreenToWorld(World.Input.PointerScreen);
    }

    public void SwitchDirection(Vector3 delta)
    {
        deltaPos = delta;
        if (delta.Length() <= 0.1f) return;
        float ax = MathF.Abs(delta.X), ay = MathF.Abs(delta.Y);
        // The delta is press minus now: x = 1 means the pointer went left, y = 1 that it went down.
        if (ax > ay) switchDirection.X = delta.X > 0 ? 1 : delta.X < 0 ? -1 : 0;
        else if (ax < ay) switchDirection.Y = delta.Y > 0 ? 1 : delta.Y < 0 ? -1 : 0;
        if (square == null) return;
        Square? n = null;
        if (switchDirection.X > 0) n = board.GetSquare(square.col - 1, square.row);
        else if (switchDirection.X < 0) n = board.GetSquare(square.col + 1, square.row);
        else if (switchDirection.Y > 0) n = board.GetSquare(square.col, square.row + 1);
        else if (switchDirection.Y < 0) n = board.GetSquare(square.col, square.row - 1);
        neighborSquare = n;
        if (n != null) switchItem = n.item;
        if (switchItem.IsAlive() && n != null && n.type != SquareTypes.WIREBLOCK) board.ReportSwapAsked(this);
    }

    public void ResetDrag()
    {
        dragThis = false;
        heldByKeys = false;
        switchDirection = Vector3.Zero;
        neighborSquare = null;
        switchItem = null;
    }

    public static bool IsStriped(ItemsTypes t) => t is ItemsTypes.VERTICAL_STRIPPED or ItemsTypes.HORIZONTAL_STRIPPED;
}
