using System.Numerics;
using Glint.Game.Board;
using Glint.Game.Play;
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

    // The last measurement and what it was taken from: the cells stay put in the board's space, so the box
    // changes only with a new board (a new array or new cells) or a new cell size.
    private Square?[]? _measured;
    private int _measuredCells = -1;
    private float _measuredWidth, _measuredHeight;
    private bool _any;
    private Square? _sample;
    private Vector2 _min, _max;

    protected override void LateUpdate()
    {
        var lm = LevelManager.THIS;
        if (lm == null) { HasRect = false; _measured = null; return; }
        if (!ReferenceEquals(_measured, lm.squaresArray) || _measuredCells != lm.CellsBuilt
            || _measuredWidth != lm.squareWidth || _measuredHeight != lm.squareHeight || (_sample != null && !_sample.IsAttached))
        {
            _measured = lm.squaresArray;
            _measuredCells = lm.CellsBuilt;
            _measuredWidth = lm.squareWidth;
            _measuredHeight = lm.squareHeight;
            _any = TryBounds(lm.squaresArray, lm.squareWidth / 2f, lm.squareHeight / 2f, out _min, out _max);
            // One cell stands for the board: when it is gone, the board was taken down.
            _sample = Array.Find(lm.squaresArray, static s => s != null && s.IsAttached);
        }
        HasRect = _any;
        Min = _min - new Vector2(SideMargin, SideMargin);
        Max = _max + new Vector2(SideMargin, TopMargin);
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
