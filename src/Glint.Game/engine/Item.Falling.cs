using System.Collections;
using System.Numerics;
using Glint.Platform;

namespace Glint.Game;

public sealed partial class Item
{
    public void StartFalling()
    {
        if (!falling && square != null && IsActiveAndEnabled) StartCoroutine(FallingCor(square, true));
    }

    /// <summary>Glides the piece's picture to its cell, speeding up as it goes.</summary>
    public IEnumerator FallingCor(Square _square, bool animate)
    {
        falling = true;
        var time = World.Time;
        float t0 = time.FixedTime;
        var p0 = GameObject.Position;
        float v = 10;
        var target = _square.GameObject.Position + new Vector3(0, 0, -0.2f);
        float d = Vector3.Distance(p0, _square.GameObject.Position);
        if (d > 0.5f)
        {
            float f;
            do
            {
                v += 0.2f;
                f = (time.FixedTime - t0) * v / d;
                GameObject.Position = Vector3.Lerp(p0, target, Math.Clamp(f, 0f, 1f));
                yield return WaitForFixedUpdate.Instance;
            }
            while (f < 1);
            if (animate)
            {
                anim?.SetTrigger("stop");
                var sb = SoundBase.Instance;
                if (sb != null) sb.PlayRandom(sb.drop);
            }
        }
        falling = false;
        justCreatedItem = false;
    }

    /// <summary>Slides the piece diagonally down past an obstacle, right first, then left; true if it moved.</summary>
    public bool GetNearEmptySquares()
    {
        if (square == null) return false;
        bool moved = false;
        int c = square.col, r = square.row;
        if (r < LM.maxRows - 1 && IsFree(LM.CellSafe(c + 1, r)) && IsFree(LM.CellSafe(c + 1, r + 1)))
        {
            MoveTo(LM.CellSafe(c + 1, r + 1)!);
            moved = true;
        }
        c = square.col;
        r = square.row;
        if (r < LM.maxRows - 1 && c > 0 && IsFree(LM.CellSafe(c - 1, r)) && IsFree(LM.CellSafe(c - 1, r + 1)))
        {
            MoveTo(LM.CellSafe(c - 1, r + 1)!);
            return true;
        }
        return moved;
    }

    private static bool IsFree(Square? sq) => sq != null && sq.CanGoInto() && sq.item == null;

    private void MoveTo(Square target)
    {
        if (square.item == this) square.item = null;
        target.item = this;
        square = target;
        StartCoroutine(FallingCor(target, true));
    }
}
