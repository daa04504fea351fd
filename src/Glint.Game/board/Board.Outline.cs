using System.Numerics;
using Glint.Platform;

namespace Glint.Game.Board;

public sealed partial class Board
{
    private static readonly Vector3 Left = new(-1, 0, 0);
    private static readonly Vector3 Right = new(1, 0, 0);
    private static readonly Vector3 Up = new(0, 1, 0);
    private static readonly Vector3 Down = new(0, -1, 0);

    /// <summary>Draws the light edge around the playable area and around holes.</summary>
    public void GenerateOutline()
    {
        for (int row = 0; row < maxRows; row++) SetOutline(0, row, 0);
        for (int col = 0; col < maxCols; col++) SetOutline(col, maxRows - 1, 90);
        for (int row = maxRows - 1; row >= 0; row--) SetOutline(maxCols - 1, row, 180);
        for (int col = maxCols - 1; col >= 0; col--) SetOutline(col, 0, 270);
        for (int row = 1; row < maxRows - 1; row++)
            for (int col = 1; col < maxCols - 1; col++)
                SetOutline(col, row, 0);
    }

    /// <summary>One outline piece inside a cell: a straight edge until the caller says otherwise.</summary>
    public GameObject CreateOutline(Square square)
    {
        var go = new GameObject("outline", square.GameObject, World) { LocalPosition = Vector3.Zero };
        go.AddComponent(new SpriteRenderer { Sprite = outline1, SortingLayer = "Board", SortingOrder = 1 });
        return go;
    }

    /// <summary>The outline pieces that one cell contributes, seen from one side of the board.</summary>
    public void SetOutline(int col, int row, float zRot)
    {
        var s = GetSquare(col, row, false);
        if (s == null) return;
        bool onEdge = col == 0 || row == 0 || col == maxCols - 1 || row == maxRows - 1;
        if (s.type == SquareTypes.NONE) OutlineAroundHole(s, col, row);
        else if (onEdge) OutlineBoardEdge(s, col, row, zRot);
        else OutlineInnerCell(s, col, row);
    }

    private void OutlineBoardEdge(Square s, int col, int row, float zRot)
    {
        var dir = zRot switch { 90 => Down, 180 => Right, 270 => Up, _ => Left };
        var piece = CreateOutline(s);
        Place(piece, outline1, zRot, dir * 0.425f);
        if (col == 0 && row == 0) Place(piece, outline3, 180, (Left + Up) * 0.015f);
        if (row == 0 && col == maxCols - 1) Place(piece, outline3, 90, (Right + Up) * 0.015f);
        if (col == 0 && row == maxRows - 1) Place(piece, outline3, -90, (Left + Down) * 0.015f);
        if (row == maxRows - 1 && col == maxCols - 1) Place(piece, outline3, 0, (Right + Down) * 0.015f);
        ShiftOntoEdge(piece, BoardEdgeShift);
    }

    private void OutlineInnerCell(Square s, int col, int row)
    {
        if (Open(col - 1, row - 1) && Open(col, row - 1) && Open(col - 1, row)) Piece(s, outline3, 180, (Left + Up) * 0.015f);
        if (Open(col + 1, row - 1) && Open(col, row - 1) && Open(col + 1, row)) Piece(s, outline3, 90, (Right + Up) * 0.015f);
        if (Open(col - 1, row + 1) && Open(col, row + 1) && Open(col - 1, row)) Piece(s, outline3, 270, (Left + Down) * 0.015f);
        if (Open(col + 1, row + 1) && Open(col, row + 1) && Open(col + 1, row)) Piece(s, outline3, 0, (Right + Down) * 0.015f);
    }

    private void OutlineAroundHole(Square s, int col, int row)
    {
        bool left = !Open(col - 1, row), right = !Open(col + 1, row), above = !Open(col, row - 1), below = !Open(col, row + 1);
        bool drew = false;
        if (left && above) { Piece(s, outline2, 0, Vector3.Zero); drew = true; }
        if (right && below) { Piece(s, outline2, 180, Vector3.Zero); drew = true; }
        if (right && above) { Piece(s, outline2, 270, Vector3.Zero); drew = true; }
        if (left && below)
        {
            Piece(s, outline2, 90, Vector3.Zero);
            return;
        }
        if (drew) return;
        if (above) ShiftOntoEdge(Piece(s, outline1, 90, Up * 0.395f), HoleEdgeShift);
        if (below) ShiftOntoEdge(Piece(s, outline1, 90, Down * 0.395f), HoleEdgeShift);
        if (left) ShiftOntoEdge(Piece(s, outline1, 0, Left * 0.395f), HoleEdgeShift);
        if (right) ShiftOntoEdge(Piece(s, outline1, 0, Right * 0.395f), HoleEdgeShift);
    }

    // Straight edges sit 0.425 (board side) or 0.395 (hole side) from their cell's centre; the picture
    // is drawn further out along that same direction, so every line runs just inside the playable cells
    // (0.575 from a cell's centre) and meets the corner pieces.
    private const float BoardEdgeShift = 0.575f - 0.425f;
    private const float HoleEdgeShift = 1.2f - 0.575f - 0.395f;

    // Only straight edges move: a board corner drawn over the edge piece stays where it is.
    private void ShiftOntoEdge(GameObject piece, float shift)
    {
        var r = piece.GetComponent<SpriteRenderer>();
        if (r == null || r.Sprite != outline1) return;
        // The offset direction seen in the piece's own (rotated) frame.
        float rad = -piece.LocalRotation * MathF.PI / 180f;
        var p = piece.LocalPosition;
        float x = p.X * MathF.Cos(rad) - p.Y * MathF.Sin(rad), y = p.X * MathF.Sin(rad) + p.Y * MathF.Cos(rad);
        float len = MathF.Sqrt(x * x + y * y);
        if (len < 1e-4f) return;
        r.DrawOffset = new Vector2(x / len * shift, y / len * shift);
    }

    // A lookup past the edge is clamped back onto the board, so it finds this cell or its edge neighbour.
    private bool Open(int col, int row) => GetSquare(col, row, true) is { type: SquareTypes.NONE };

    private GameObject Piece(Square s, Sprite? sprite, float rotation, Vector3 position)
    {
        var piece = CreateOutline(s);
        Place(piece, sprite, rotation, position);
        return piece;
    }

    private void Place(GameObject piece, Sprite? sprite, float rotation, Vector3 position)
    {
        var r = piece.GetComponent<SpriteRenderer>();
        piece.LocalRotation = rotation;
        piece.LocalPosition = position;
        if (r == null) return;
        r.Sprite = sprite;
        r.DrawOffset = sprite != null && sprite == outline3 ? CornerOffset(piece, sprite) : Vector2.Zero;
    }

    // The outside corner sits a little off its cell's centre, yet its picture must start exactly on the
    // cell's inner edges, where the straight pieces beside it start: otherwise the two leave a gap and a
    // step. The picture is larger than a cell on the open sides, so its centre lies out towards the corner.
    private Vector2 CornerOffset(GameObject piece, Sprite sprite)
    {
        float cell = outline1 != null ? outline1.Size.X : sprite.Size.X;
        float reach = (sprite.Size.X - cell) / 2;
        var wanted = new Vector2(reach, -reach);
        float rad = -piece.LocalRotation * MathF.PI / 180f;
        var p = piece.LocalPosition;
        var own = new Vector2(p.X * MathF.Cos(rad) - p.Y * MathF.Sin(rad), p.X * MathF.Sin(rad) + p.Y * MathF.Cos(rad));
        return wanted - own;
    }
}
