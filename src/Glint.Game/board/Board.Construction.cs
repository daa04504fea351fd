using System.Numerics;
using Glint.Platform;

namespace Glint.Game.Board;

public sealed partial class Board
{
    /// <summary>Builds every cell with its tiles and obstacles; gives the field's resting place for the slide-in.</summary>
    public Vector3 GenerateLevel()
    {
        // The reader resets the arrays on SIZE; a file without one keeps the old size, so make sure they match.
        int count = maxCols * maxRows;
        if (squaresArray.Length != count) squaresArray = new Square?[count];
        if (levelSquaresFile.Length != count) levelSquaresFile = NewSquareBlocks(count);

        GameField.LocalScale = new Vector3(boardScale, boardScale, 1);
        var pos = new Vector3(-maxCols / 2.75f, maxRows / 2.75f, 0);
        firstSquarePosition = BoardCentring(pos);

        bool chess = false;
        for (int row = 0; row < maxRows; row++)
        {
            for (int col = 0; col < maxCols; col++)
            {
                CreateSquare(col, row, chess);
                chess = !chess;
            }
        }
        return pos;
    }

    // The anchor puts cell (0, 0) where the board's left edge would be at a larger scale; at our scale the
    // board would sit left of centre (and off the screen for nine columns), so the cells are shifted inside
    // the field by the difference. The field itself still moves exactly along the slide-in keys.
    private Vector2 BoardCentring(Vector3 anchor)
    {
        float restX = anchor.X + 0.1f;
        float wantX = -squareWidth * (maxCols - 1) / 2f * boardScale;
        return new Vector2((wantX - restX) / boardScale, 0);
    }

    /// <summary>Counts the cells built so far, so a view that measures the board redoes it only when the board changed.</summary>
    public int CellsBuilt { get; private set; }

    public Vector3 CellLocalPosition(int col, int row) =>
        new(firstSquarePosition.X + squareWidth * col, firstSquarePosition.Y - squareHeight * row, 0);

    /// <summary>Builds one cell: its picture in the chequer, its tiles, then its obstacle.</summary>
    public void CreateSquare(int col, int row, bool chessColor)
    {
        var go = Spawn(squarePrefab, GameField);
        go.LocalPosition = CellLocalPosition(col, row);
        var renderer = go.GetComponent<SpriteRenderer>();
        if (chessColor && renderer != null) renderer.Sprite = squareSprite1;
        var square = go.GetComponent<Square>() ?? go.AddComponent<Square>();
        square.board = this;
        squaresArray[col + maxCols * row] = square;
        CellsBuilt++;
        square.row = row;
        square.col = col;
        square.type = SquareTypes.EMPTY;

        switch (levelSquaresFile[col + maxCols * row].block)
        {
            case SquareTypes.EMPTY:
                break;
            case SquareTypes.NONE:
                if (renderer != null) renderer.Enabled = false;
                square.type = SquareTypes.NONE;
                return;
            case SquareTypes.BLOCK:
                AddTile(square, second: false);
                square.type = SquareTypes.BLOCK;
                break;
            case SquareTypes.DOUBLEBLOCK:
                AddTile(square, second: false);
                AddTile(square, second: true);
                square.type = SquareTypes.BLOCK;
                break;
            default:
                return;
        }
        CreateObstacles(col, row, go, SquareTypes.NONE);
    }

    private void AddTile(Square square, bool second)
    {
        var tile = Spawn(blockPrefab, square.GameObject);
        tile.LocalPosition = new Vector3(0, 0, -0.01f);
        if (second)
        {
            var r = tile.GetComponent<SpriteRenderer>();
            if (r != null)
            {
                r.Sprite = doubleBlock;
                r.SortingOrder = 1;
            }
        }
        square.block.Add(tile);
    }

    /// <summary>Puts an obstacle on a cell; <see cref="SquareTypes.NONE"/> takes the kind from the level file.</summary>
    public void CreateObstacles(int col, int row, GameObject square, SquareTypes type)
    {
        var kind = type != SquareTypes.NONE ? type : levelSquaresFile[col + maxCols * row].obstacle;
        string? template = kind switch
        {
            SquareTypes.WIREBLOCK => wireBlockPrefab,
            SquareTypes.SOLIDBLOCK => solidBlockPrefab,
            SquareTypes.UNDESTROYABLE => undesroyableBlockPrefab,
            SquareTypes.THRIVING => thrivingBlockPrefab,
            _ => null,
        };
        if (template == null) return;
        var cell = square.GetComponent<Square>();
        if (cell == null) return;
        if (kind == SquareTypes.THRIVING && cell.item != null)
        {
            // The growth swallows the piece: the cell must not keep pointing at it.
            if (cell.item.IsAlive()) World.Destroy(cell.item.GameObject);
            cell.item = null;
        }
        var obstacle = Spawn(template, square);
        obstacle.LocalPosition = new Vector3(0, 0, -0.5f);
        if (kind != SquareTypes.UNDESTROYABLE)
        {
            var r = obstacle.GetComponent<SpriteRenderer>();
            if (r != null) r.SortingOrder = 3;
        }
        cell.block.Add(obstacle);
        cell.type = kind;
    }

    // Copies of templates read "<name>(Clone)", as the cell code looks its tiles up by that name.
    private GameObject Spawn(string template, GameObject parent)
    {
        var go = World.Instantiate(template, parent);
        if (!go.Name.EndsWith("(Clone)", StringComparison.Ordinal))
        {
            // One name string per template, not one per copy (a piece is made for every refill).
            if (!_cloneNames.TryGetValue(go.Name, out var name)) _cloneNames[go.Name] = name = go.Name + "(Clone)";
            go.Name = name;
        }
        return go;
    }

    private readonly Dictionary<string, string> _cloneNames = new();

    public GameObject SpawnPiece(GameObject parent) => Spawn(itemPrefab, parent);
}
