/*
 * Lets callers reach the level's board through the level manager, and starts the board's entrance.
 * The constructor makes the one Board this manager keeps, and the properties and methods pass
 * straight through to it, so no board state is held twice. GenerateLevel has the board build its
 * cells, then hands the position it returns to AnimateField. That slides the board node in, and
 * the event at the end of the clip calls GameFieldAnim, which sets the state to Playing.
 */
using System.Numerics;
using Glint.Game.Board;
using Glint.Platform;

namespace Glint.Game.Play;

using Board = Glint.Game.Board.Board;

// The board's names as the level manager has always answered to them (scripts, dumps, replays, tests and the
// scene builder use them): each forwards to the level's board.
public sealed partial class LevelManager
{
    public LevelManager()
    {
        // Inside this namespace the plain name Board would mean the namespace Glint.Game.Board;
        // the alias above makes it the class. Level is set before ListenToBoard, so the board
        // already knows its manager when the listening begins.
        Board = new Board { Level = this };
        ListenToBoard(Board);
    }

    /// <summary>The level's board: cells, pieces, geometry.</summary>
    public Board Board { get; }

    /// <summary>
    /// Reads and writes both reach the board, so a value set under either name is seen at once
    /// under the other.
    /// </summary>
    public int maxCols { get => Board.maxCols; set => Board.maxCols = value; }
    public int maxRows { get => Board.maxRows; set => Board.maxRows = value; }
    public float squareWidth { get => Board.squareWidth; set => Board.squareWidth = value; }
    public float squareHeight { get => Board.squareHeight; set => Board.squareHeight = value; }
    public Vector2 firstSquarePosition { get => Board.firstSquarePosition; set => Board.firstSquarePosition = value; }
    public GameObject GameField { get => Board.GameField; set => Board.GameField = value; }
    /// <summary>
    /// StateDigest remembers which array it last hashed; assigning a different one makes it hash
    /// again from the first cell. Entries may be null.
    /// </summary>
    public Square?[] squaresArray { get => Board.squaresArray; set => Board.squaresArray = value; }
    public SquareBlocks[] levelSquaresFile { get => Board.levelSquaresFile; set => Board.levelSquaresFile = value; }
    public float boardScale { get => Board.boardScale; set => Board.boardScale = value; }

    public string itemPrefab { get => Board.itemPrefab; set => Board.itemPrefab = value; }
    public string squarePrefab { get => Board.squarePrefab; set => Board.squarePrefab = value; }
    public string blockPrefab { get => Board.blockPrefab; set => Board.blockPrefab = value; }
    public string wireBlockPrefab { get => Board.wireBlockPrefab; set => Board.wireBlockPrefab = value; }
    public string solidBlockPrefab { get => Board.solidBlockPrefab; set => Board.solidBlockPrefab = value; }
    public string undesroyableBlockPrefab { get => Board.undesroyableBlockPrefab; set => Board.undesroyableBlockPrefab = value; }
    public string thrivingBlockPrefab { get => Board.thrivingBlockPrefab; set => Board.thrivingBlockPrefab = value; }
    public string arrowIngredientsPrefab { get => Board.arrowIngredientsPrefab; set => Board.arrowIngredientsPrefab = value; }
    public string fiveSecPrefab { get => Board.fiveSecPrefab; set => Board.fiveSecPrefab = value; }
    public Sprite? squareSprite { get => Board.squareSprite; set => Board.squareSprite = value; }
    public Sprite? squareSprite1 { get => Board.squareSprite1; set => Board.squareSprite1 = value; }
    public Sprite? outline1 { get => Board.outline1; set => Board.outline1 = value; }
    public Sprite? outline2 { get => Board.outline2; set => Board.outline2 = value; }
    public Sprite? outline3 { get => Board.outline3; set => Board.outline3 = value; }
    public Sprite? doubleBlock { get => Board.doubleBlock; set => Board.doubleBlock = value; }

    public int CellsBuilt => Board.CellsBuilt;
    public Vector3 CellLocalPosition(int col, int row) => Board.CellLocalPosition(col, row);
    public void CreateSquare(int col, int row, bool chessColor) => Board.CreateSquare(col, row, chessColor);
    public void CreateObstacles(int col, int row, GameObject square, SquareTypes type) => Board.CreateObstacles(col, row, square, type);
    public void GenerateOutline() => Board.GenerateOutline();
    public GameObject CreateOutline(Square square) => Board.CreateOutline(square);
    public void SetOutline(int col, int row, float zRot) => Board.SetOutline(col, row, zRot);

    public Square? GetSquare(int col, int row, bool safe = false) => Board.GetSquare(col, row, safe);
    /// <summary>
    /// The lists of Item? may hold nulls, so callers test each entry, as BoostAnimation does with
    /// IsAlive on the result of GetItemsAround.
    /// </summary>
    public List<Item?> GetRow(int row) => Board.GetRow(row);
    public List<Item?> GetColumn(int col) => Board.GetColumn(col);
    public List<Square> GetRowSquaresObstacles(int row) => Board.GetRowSquaresObstacles(row);
    public List<Square> GetColumnSquaresObstacles(int col) => Board.GetColumnSquaresObstacles(col);
    public List<Square> GetBottomRow() => Board.GetBottomRow();
    internal Square? LowestCell(int col) => Board.LowestCell(col);
    public List<Item?> GetItemsAround(Square square) => Board.GetItemsAround(square);
    public Vector2 GetPosition(Square square) => Board.GetPosition(square);
    public Vector2 GetPosition(Item item) => Board.GetPosition(item);
    public void GenerateNewItems(bool falling) => Board.GenerateNewItems(falling);
    public List<Item?> GetItems() => Board.GetItems();
    public List<Item> GetRandomItems(int count) => Board.GetRandomItems(count);

    /// <summary>Builds every cell with its tiles and obstacles, then slides the board in.</summary>
    public void GenerateLevel() => AnimateField(Board.GenerateLevel());

    internal static SquareBlocks[] NewSquareBlocks(int count) => Board.NewSquareBlocks(count);

    /// <summary>Slides the board in from the right; the clip's last event sets the state Playing.</summary>
    public void AnimateField(Vector3 pos)
    {
        // Reuses the animator already on the board node, so sliding in again does not add a second
        // one.
        var animator = GameField.GetComponent<Animator>() ?? GameField.AddComponent<Animator>();
        var clip = new AnimationClip("appear", 1.0f);
        // With pos.X = 2 the board starts at 17, overshoots to 1.8 at 0.7 s and comes back to 2.1
        // at 0.8 s. That last key is where it rests, 0.1 to the right of pos.X.
        clip.SetCurve(AnimTarget.PositionX, AnimationCurve.SmoothCurve(
            new Keyframe(0f, pos.X + 15f), new Keyframe(0.7f, pos.X - 0.2f), new Keyframe(0.8f, pos.X + 0.1f)));
        // Both keys hold the same height, so the board moves only sideways, 0.49 below pos.Y.
        clip.SetCurve(AnimTarget.PositionY, AnimationCurve.SmoothCurve(
            new Keyframe(0f, pos.Y - 0.49f), new Keyframe(1.0f, pos.Y - 0.49f)));
        // Fires at 1.0 s, the clip's full length and 0.2 s after the last sideways key, so play
        // starts on a board at rest. The board node needs a GameFieldAnim component: without one
        // the event does nothing and the state is not set to Playing from here.
        clip.AddEvent(1.0f, static go => go.GetComponent<GameFieldAnim>()?.EndAnimGamField(), "EndAnimGamField");
        animator.AddClip(clip);
        animator.Play("appear");
        // Puts the board at the clip's first key right away, without waiting for the animator to
        // move it there. Keep these offsets equal to the keys at time 0, or the board jumps as the
        // slide begins. The z of pos is dropped for 0.
        GameField.LocalPosition = new Vector3(pos.X + 15f, pos.Y - 0.49f, 0);
    }
}
