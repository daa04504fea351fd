using System.Collections;
using System.Numerics;
using Glint.Platform;

namespace Glint.Game.Board;

public sealed partial class Square
{
    public const string TileName = "Block(Clone)";

    /// <summary>Seconds a broken obstacle stays before it is removed; its flight ends before that.</summary>
    public const float BrokenLayerLifetime = 1.5f;

    /// <summary>Breaks the top layer of this cell; a hit on a plain cell also breaks solid neighbours.</summary>
    public void DestroyBlock()
    {
        if (type == SquareTypes.UNDESTROYABLE) return;
        if (!IsHaveDestroybleObstacle())
        {
            foreach (var n in GetAllNeghbors())
                if (n.IsHaveDestroybleObstacle()) n.DestroyBlock();
        }
        if (block.Count == 0) return;

        var top = block[^1];
        board.ReportCellBroken(this, type);
        if (type == SquareTypes.BLOCK)
        {
            var r = top.GetComponent<SpriteRenderer>();
            if (r != null) r.Enabled = false;
        }
        else FlyOff(top);
        World.Destroy(top, BrokenLayerLifetime);
        if (block.Count >= 2) type = SquareTypes.BLOCK;
        block.RemoveAt(block.Count - 1);
        if (block.Count == 0) type = SquareTypes.EMPTY;
    }

    // The broken obstacle is knocked off the board: a push up and to a random side, a spin, a fall and a fade.
    private void FlyOff(GameObject layer)
    {
        layer.GetComponent<Animator>()?.Play("BrickRotate");
        var r = layer.GetComponent<SpriteRenderer>();
        if (r != null)
        {
            r.SortingLayer = "Effects";
            r.SortingOrder = 4;
        }
        var rng = World.Services.Random;
        float x = rng.InsideUnitCircle().X;
        int m = rng.Range(30, 200);
        int n = rng.Range(100, 150);
        // The push as one physics step's impulse on a unit mass.
        var velocity = new Vector2(x * m, n) * World.Time.FixedDeltaTime;
        StartCoroutine(Fly(layer, velocity));
    }

    private const float FlightSeconds = 1.2f;
    private const float FlightGravity = 9f;

    private IEnumerator Fly(GameObject layer, Vector2 velocity)
    {
        // Degrees per second, turning against the sideways push: a velocity.X of 2 gives -(180 + 2
        // * 90) = -360.
        float spin = (velocity.X >= 0 ? -1 : 1) * (180f + MathF.Abs(velocity.X) * 90f);
        float t = 0;
        while (t < FlightSeconds && layer.IsAlive())
        {
            float dt = World.Time.DeltaTime;
            t += dt;
            velocity.Y -= FlightGravity * dt;
            layer.Position += new Vector3(velocity.X * dt, velocity.Y * dt, 0);
            layer.LocalRotation += spin * dt;
            // Fades linearly, so 0.6 s in gives 1 - 0.6 / 1.2 = 0.5; the clamp covers a last frame
            // that overshoots the flight time.
            layer.AnimAlpha = Math.Clamp(1f - t / FlightSeconds, 0f, 1f);
            yield return null;
        }
        if (layer.IsAlive()) layer.AnimAlpha = 0;
    }
}
