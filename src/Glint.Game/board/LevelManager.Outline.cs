/*
 * Draws the board's border from small sprite objects placed relative to their cells.
 * GenerateOutline walks the four sides, then the inner cells, and SetOutline sends each cell down
 * one route: hole, board edge or inner cell. The route chooses sprite, rotation and offset, and
 * Place writes them onto a piece from CreateOutline. Cell types must be set before the walk, since
 * the route depends on them.
 */
using System.Numerics;
using Glint.Platform;

namespace Glint.Game;

public sealed partial class LevelManager
{
    private static readonly Vector3 Left = new(-1, 0, 0);
    private static readonly Vector3 Right = new(1, 0, 0);
    private static readonly Vector3 Up = new(0, 1, 0);
    private static readonly Vector3 Down = new(0, -1, 0);

    /// <summary>Draws the light edge around the playable area and around holes.</summary>
    public void GenerateOutline()
    {
        // One pass per side, the angle telling which side is meant. A corner cell lies on two
        // sides, so it is visited twice.
        for (int row = 0; row < maxRows; row++) SetOutline(0, row, 0);
        for (int col = 0; col < maxCols; col++) SetOutline(col, maxRows - 1, 90);
        for (int row = maxRows - 1; row >= 0; row--) SetOutline(maxCols - 1, row, 180);
        for (int col = maxCols - 1; col >= 0; col--) SetOutline(col, 0, 270);
        // The side passes covered the rim, so only inner cells remain; their route ignores the
        // angle.
        for (int row = 1; row < maxRows - 1; row++)
            for (int col = 1; col < maxCols - 1; col++)
                SetOutline(col, row, 0);
    }

    /// <summary>One outline piece inside a cell: a straight edge until the caller says otherwise.</summary>
    public GameObject? CreateOutline(Square square)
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
        // Tested before the edge, so a hole on the rim gets lines towards its neighbours and no
        // board-edge piece.
        if (s.type == SquareTypes.NONE) OutlineAroundHole(s, col, row);
        else if (onEdge) OutlineBoardEdge(s, col, row, zRot);
        else OutlineInnerCell(s, col, row);
    }

    private void OutlineBoardEdge(Square s, int col, int row, float zRot)
    {
        // Row 0 is the top row, so 270 pushes its line up and 90 pushes the last row's line down.
        var dir = zRot switch { 90 => Down, 180 => Right, 270 => Up, _ => Left };
        var piece = CreateOutline(s);
        if (piece == null) return;
        Place(piece, outline1, zRot, dir * 0.425f);
        // A corner overwrites the straight edge on the same piece: cell (0, 0) ends with outline3
        // turned 180, not outline1 at x -0.425.
        if (col == 0 && row == 0) Place(piece, outline3, 180, (Left + Up) * 0.015f);
        if (row == 0 && col == maxCols - 1) Place(piece, outline3, 90, (Right + Up) * 0.015f);
        if (col == 0 && row == maxRows - 1) Place(piece, outline3, -90, (Left + Down) * 0.015f);
        if (row == maxRows - 1 && col == maxCols - 1) Place(piece, outline3, 0, (Right + Down) * 0.015f);
    }

    private void OutlineInnerCell(Square s, int col, int row)
    {
        // A corner is drawn only when the diagonal cell and both cells beside it are holes.
        if (Open(col - 1, row - 1) && Open(col, row - 1) && Open(col - 1, row)) Piece(s, outline3, 180, (Left + Up) * 0.015f);
        if (Open(col + 1, row - 1) && Open(col, row - 1) && Open(col + 1, row)) Piece(s, outline3, 90, (Right + Up) * 0.015f);
        if (Open(col - 1, row + 1) && Open(col, row + 1) && Open(col - 1, row)) Piece(s, outline3, 270, (Left + Down) * 0.015f);
        if (Open(col + 1, row + 1) && Open(col, row + 1) && Open(col + 1, row)) Piece(s, outline3, 0, (Right + Down) * 0.015f);
    }

    private void OutlineAroundHole(Square s, int col, int row)
    {
        // True means the neighbour is not a hole; a lookup that finds no cell counts as true too.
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
        // Any corner rules out straight lines. With left, above and right set, two corners are
        // drawn; with only left and right set, no corner fits and two lines are drawn.
        if (drew) return;
        if (above) Piece(s, outline1, 90, Up * 0.395f);
        if (below) Piece(s, outline1, 90, Down * 0.395f);
        if (left) Piece(s, outline1, 0, Left * 0.395f);
        if (right) Piece(s, outline1, 0, Right * 0.395f);
    }

    // A lookup past the edge is clamped back onto the board, so it finds this cell or its edge neighbour.
    private bool Open(int col, int row) => GetSquare(col, row, true) is { type: SquareTypes.NONE };

    private void Piece(Square s, Sprite? sprite, float rotation, Vector3 position)
    {
        var piece = CreateOutline(s);
        if (piece != null) Place(piece, sprite, rotation, position);
    }

    private static void Place(GameObject piece, Sprite? sprite, float rotation, Vector3 position)
    {
        var r = piece.GetComponent<SpriteRenderer>();
        if (r != null) r.Sprite = sprite;
        piece.LocalRotation = rotation;
        piece.LocalPosition = position;
    }
}
