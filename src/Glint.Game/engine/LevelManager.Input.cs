using System.Numerics;
using Glint.Platform;

namespace Glint.Game;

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
        item.mousePos = item.GetMousePosition();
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
