using System.Collections;
using System.Numerics;
using Glint.Platform;

namespace Glint.Game;

public sealed partial class Item
{
    public void StartFalling()
    {
        if (falling || square == null || !IsActiveAndEnabled) return;
        // Every piece is asked at each cascade step; one that rests in its cell already would only have its
        // glide clear the flags at once, so it is spared the routine.
        if (!_gliding && Vector3.Distance(GameObject.Position, square.GameObject.Position) <= MinGlide)
        {
            justCreatedItem = false;
            return;
        }
        StartCoroutine(FallingCor(square, true));
    }

    private const float MinGlide = 0.5f;

    /// <summary>Glides the piece's picture to its cell, speeding up as it goes.</summary>
    public IEnumerator FallingCor(Square _square, bool animate)
    {
        // One glide at a time: a running glide follows the piece's cell, a second one would only fight it
        // (a recoloured new piece is sent to its cell again while it is still on its way).
        if (_gliding) yield break;
        _gliding = true;
        falling = true;
        var time = World.Time;
        float t0 = time.FixedTime;
        var p0 = GameObject.Position;
        float v = 10;
        var cell = _square;
        var target = cell.GameObject.Position + new Vector3(0, 0, -0.2f);
        float d = Vector3.Distance(p0, cell.GameObject.Position);
        if (d > MinGlide)
        {
            float f;
            do
            {
                // The settle can move the piece on in the data while it still glides (a slide is not over
                // when the next step's fall runs): glide on from here to the new cell, or it rests in the old one.
                if (square != null && square != cell && !destroying)
                {
                    cell = square;
                    target = cell.GameObject.Position + new Vector3(0, 0, -0.2f);
                    p0 = GameObject.Position;
                    t0 = time.FixedTime;
                    d = MathF.Max(Vector3.Distance(p0, cell.GameObject.Position), 0.01f);
                }
                v += 0.2f;
                f = (time.FixedTime - t0) * v / d;
                GameObject.Position = Vector3.Lerp(p0, target, Math.Clamp(f, 0f, 1f));
                yield return WaitForFixedUpdate.Instance;
            }
            while (f < 1 || (square != null && square != cell && !destroying));
            if (animate)
            {
                anim?.SetTrigger("stop");
                var sb = SoundBase.Instance;
                if (sb != null) sb.PlayRandom(sb.drop);
            }
        }
        falling = false;
        justCreatedItem = false;
        _gliding = false;
    }

    private bool _gliding;

    /// <summary>Slides the piece diagonally down past an obstacle, right first, then left; true if it moved.</summary>
    public bool GetNearEmptySquares()
    {
        if (square == null) return false;
        bool moved = false;
        int c = square.col, r = square.row;
        if (r < LM.maxRows - 1 && IsFree(LM.GetSquare(c + 1, r, true)) && IsFree(LM.GetSquare(c + 1, r + 1, true)))
        {
            MoveTo(LM.GetSquare(c + 1, r + 1, true)!);
            moved = true;
        }
        c = square.col;
        r = square.row;
        if (r < LM.maxRows - 1 && c > 0 && IsFree(LM.GetSquare(c - 1, r, true)) && IsFree(LM.GetSquare(c - 1, r + 1, true)))
        {
            MoveTo(LM.GetSquare(c - 1, r + 1, true)!);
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
