using System.Numerics;
using Glint.Platform;

namespace Glint.Game.Board;

/// <summary>
/// The board of the level in play: its size and geometry, its cells (<see cref="Square"/>) with their pieces
/// (<see cref="Item"/>), the level file's cell data and the templates and pictures it builds them from. Each
/// cell and piece is handed its board when made, so the rules below the level's flow reach the board through it.
/// </summary>
public sealed partial class Board
{
    /// <summary>The world the board's objects live in: the board node's.</summary>
    public World World => GameField.World;

    /// <summary>The level in play, as the rules see it; set by the level's flow that holds this board.</summary>
    public ILevelInPlay Level = null!;

    public int maxCols = 9;
    public int maxRows = 9;
    public float squareWidth = 1.2f;
    public float squareHeight = 1.2f;
    public Vector2 firstSquarePosition;
    public GameObject GameField = null!;
    public Square?[] squaresArray = Array.Empty<Square?>();
    public SquareBlocks[] levelSquaresFile = NewSquareBlocks(81);

    /// <summary>The pieces the board-wide search has already put into a run.</summary>
    public HashSet<Item> countedSquares = new();
    /// <summary>While set, only pieces just dropped in may start a run (the refill's search).</summary>
    public bool onlyFalling;
    // The line walk of one FindMatchesAround call; the walk never starts another one.
    internal readonly RunTable lineWalk = new();
    // The run of one cell while the board-wide search or a count looks at it; copied out only when it is a run.
    internal readonly List<Item> runScratch = new();

    /// <summary>Every cell of the level file as an open cell with no obstacle.</summary>
    public static SquareBlocks[] NewSquareBlocks(int count)
    {
        var a = new SquareBlocks[count];
        for (int i = 0; i < count; i++) a[i] = new SquareBlocks { block = SquareTypes.EMPTY, obstacle = SquareTypes.NONE };
        return a;
    }

    private RandomSource Rng => World.Services.Random;
}
