using System.Numerics;
using Glint.Platform;

namespace Glint.Game.Scenes;

/// <summary>
/// Keeps one sorting layer of the board's descendants inside the board's rectangle, so new pieces
/// dropping in from above stay hidden until they cross the top edge. The rectangle is in the board
/// node's own space and follows it while it slides.
/// </summary>
public sealed class BoardClip : Behaviour
{
    /// <summary>The layer that is clipped; other layers (effects, the board) draw freely.</summary>
    public string Layer = "Pieces";
    /// <summary>Room left and right and below, so a piece that swells as it breaks at the edge is not cut.</summary>
    public float SideMargin = 0.35f;
    /// <summary>Room above the top row: small, so arrivals show only once they are nearly in.</summary>
    public float TopMargin = 0.1f;

    public bool HasRect { get; private set; }
    public Vector2 Min { get; private set; }
    public Vector2 Max { get; private set; }

    protected override void LateUpdate()
    {
        var lm = LevelManager.THIS;
        if (lm == null) { HasRect = false; return; }
        HasRect = TryBounds(lm.squaresArray, lm.squareWidth / 2f, lm.squareHeight / 2f, out var min, out var max);
        Min = min - new Vector2(SideMargin, SideMargin);
        Max = max + new Vector2(SideMargin, TopMargin);
    }

    /// <summary>The box around every playable cell (holes left out), each cell counted out to its edges.</summary>
    public static bool TryBounds(Square?[] squares, float halfWidth, float halfHeight, out Vector2 min, out Vector2 max)
    {
        min = new Vector2(float.MaxValue);
        max = new Vector2(float.MinValue);
        bool any = false;
        for (int i = 0; i < squares.Length; i++)
        {
            var s = squares[i];
            if (s == null || !s.IsAttached || s.type == SquareTypes.NONE) continue;
            var p = s.GameObject.LocalPosition;
            min = Vector2.Min(min, new Vector2(p.X - halfWidth, p.Y - halfHeight));
            max = Vector2.Max(max, new Vector2(p.X + halfWidth, p.Y + halfHeight));
            any = true;
        }
        if (!any) min = max = Vector2.Zero;
        return any;
    }
}
