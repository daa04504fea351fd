/*
 * Turns a cell or a piece into a board position and gives the other board calls neutral answers:
 * builders do nothing, single lookups yield null and each list query yields a fresh empty list.
 */
using System.Numerics;
using Glint.Platform;

namespace Glint.Game;

public sealed partial class LevelManager
{
    // Board construction (cells, tiles, obstacles, outline, slide-in) and board queries live here.
    public void GenerateLevel() { }
    public void GenerateOutline() { }
    public void CreateSquare(int col, int row, bool chessColor) { }
    public void CreateObstacles(int col, int row, GameObject square, SquareTypes type) { }
    public void SetOutline(int col, int row, float zRot) { }
    public GameObject? CreateOutline(Square square) => null;
    public void AnimateField(Vector3 pos) { }
    public Square? GetSquare(int col, int row, bool safe = false) => null;
    public List<Item?> GetRow(int row) => new();
    public List<Item?> GetColumn(int col) => new();
    public List<Square> GetRowSquaresObstacles(int row) => new();
    public List<Square> GetColumnSquaresObstacles(int col) => new();
    public List<Square> GetBottomRow() => new();
    /// <summary>
    /// The column becomes x and the row becomes y without scaling, so column 3, row 2 gives (3, 2).
    /// </summary>
    public Vector2 GetPosition(Square square) => new(square.col, square.row);
    /// <summary>
    /// Goes through the piece's cell, so square must be set first.
    /// </summary>
    public Vector2 GetPosition(Item item) => GetPosition(item.square);
    public void GenerateNewItems(bool falling) { }
    public List<Item?> GetItems() => new();
    public List<Item> GetRandomItems(int count) => new();
}
