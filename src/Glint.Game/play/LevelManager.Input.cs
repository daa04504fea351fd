using System.Numerics;
using Glint.Game.Board;
using Glint.Platform;

namespace Glint.Game.Play;

public sealed partial class LevelManager
{
    /// <summary>Presses and releases on the board while playing.</summary>
    private void HandleBoardInput()
    {
        var input = World.Input;
        if (input.PrimaryDown) OnBoardPress();
        if (input.PrimaryUp)
        {
            var item = ItemUnderPointer();
            if (item != null)
            {
                item.dragThis = false;
                item.switchDirection = Vector3.Zero;
            }
        }
    }

    private void OnBoardPress()
    {
        RaiseStartPlay();
        var item = ItemUnderPointer();
        if (item == null) return;
        PressItem(item);
        if (item.dragThis) item.mousePos = item.GetMousePosition();
    }

    /// <summary>
    /// The keyboard's press on a piece: the same checks and boosts as a press of the pointer. True when the piece
    /// is now held for a swap; its drag follows the keys, not the pointer.
    /// </summary>
    public bool PickWithKeys(Item item)
    {
        RaiseStartPlay();
        PressItem(item);
        if (!item.dragThis) return false;
        item.heldByKeys = true;
        return true;
    }

    /// <summary>Moves a piece held by the keys one cell that way (dc right, dr down) as a drag would, then lets go.</summary>
    public void SwapWithKeys(Item item, int dc, int dr)
    {
        // A drag's vector is press minus pointer, in world units where y grows upwards.
        if (item.IsAlive() && item.dragThis && item.switchDirection == Vector3.Zero) item.SwitchDirection(new Vector3(-dc, dr, 0) * squareWidth);
        ReleaseKeys(item);
    }

    /// <summary>Lets go of a piece held by the keys, as releasing the pointer does.</summary>
    public static void ReleaseKeys(Item item)
    {
        if (!item.IsAlive()) return;
        item.heldByKeys = false;
        item.dragThis = false;
        item.switchDirection = Vector3.Zero;
    }

    private void PressItem(Item item)
    {
        // Only the piece its cell holds is on the board; one on its way out (a reshuffle's fade) cannot be moved.
        if (item.destroying || item.square == null || item.square.item != item) return;
        if (DragBlocked || GameStatus != GameState.Playing) return;
        var boost = ActivatedBoost.type;
        if ((boost == BoostType.Bomb && item.currentType != ItemsTypes.BOMB && item.currentType != ItemsTypes.INGREDIENT) ||
            (boost == BoostType.Random_color && item.currentType != ItemsTypes.BOMB))
        {
            ApplyTapBoost(item);
            return;
        }
        // A caged piece cannot be dragged.
        if (item.square == null || item.square.type == SquareTypes.WIREBLOCK) return;
        item.dragThis = true;
        item.heldByKeys = false;
        item.deltaPos = Vector3.Zero;
    }

    private Item? ItemUnderPointer()
    {
        var cam = World.MainCamera;
        if (cam == null) return null;
        var p = cam.ScreenToWorld(World.Input.PointerScreen);
        var hit = World.Physics.OverlapPoint(new Vector2(p.X, p.Y));
        if (hit == null) return null;
        var item = hit.GameObject.GetComponent<Item>();
        return item.IsAlive() ? item : null;
    }
}
