using System.Numerics;
using Glint.Platform;

namespace Glint.Game;

/// <summary>
/// The board of the level in play: its size and geometry, its cells (<see cref="Square"/>) with their pieces
/// (<see cref="Item"/>), the level file's cell data and the templates and pictures it builds them from. Each
/// cell and piece is handed its board when made, so the rules below the level's flow reach the board through it.
/// </summary>
public sealed partial class Board
{
    /// <summary>The world the board's objects live in: the board node's.</summary>
    public World World => GameField.World;

    public int maxCols = 9;
    public int maxRows = 9;
    public float squareWidth = 1.2f;
    public float squareHeight = 1.2f;
    public Vector2 firstSquarePosition;
    public GameObject GameField = null!;
    public Square?[] squaresArray = Array.Empty<Square?>();
    public SquareBlocks[] levelSquaresFile = NewSquareBlocks(81);

    /// <summary>Every cell of the level file as an open cell with no obstacle.</summary>
    public static SquareBlocks[] NewSquareBlocks(int count)
    {
        var a = new SquareBlocks[count];
        for (int i = 0; i < count; i++) a[i] = new SquareBlocks { block = SquareTypes.EMPTY, obstacle = SquareTypes.NONE };
        return a;
    }

    private RandomSource Rng => World.Services.Random;
}
