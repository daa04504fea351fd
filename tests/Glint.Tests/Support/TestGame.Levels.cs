using System.Globalization;
using System.Numerics;
using Glint.Game.Board;
using Glint.Game.Play;
using Glint.Platform;

namespace Glint.Tests.Support;

/// <summary>
/// Level texts and boards for tests, all written in one grid notation: one token per cell, rows top to bottom,
/// rows split by new lines or '|'.
/// A digit is a plain piece of that colour; H, V, P followed by a digit a horizontal or vertical striped piece
/// or a package of that colour; B a colour bomb; I an ingredient; "." a cell without a piece; "#" a hole;
/// S a solid block, U an undestroyable block, T a thriving block (no piece on those).
/// Suffixes: w cage on the cell, d piece already being destroyed, n piece just dropped in by a refill.
/// Two or more digits are a cell exactly as the level file writes it (block digit, obstacle digit), no piece.
/// </summary>
public static partial class TestGame
{
    /// <summary>A level file as a designer writes it: a blocks goal, holes, tiles, a double tile, a solid block and a cage.</summary>
    public const string ExampleLevel = "MODE 3\nSIZE 4/3\nLIMIT 0/20\nCOLOR LIMIT 5\nSTARS 1500/3000/4500\n10 10 10 10\n00 20 20 00\n14 50 10 13\n";

    /// <summary>A 5 x 5 open board.</summary>
    public const string OpenBoard = "11 11 11 11 11|11 11 11 11 11|11 11 11 11 11|11 11 11 11 11|11 11 11 11 11";

    public sealed record GridCell(string Token, int Col, int Row)
    {
        public char Kind => Token[0];
        /// <summary>A level file's own cell token, written as it stands.</summary>
        public bool IsFileToken => Token.Length >= 2 && Token.All(char.IsAsciiDigit);
        public bool HasPiece => !IsFileToken && Kind is >= '0' and <= '9' or 'H' or 'V' or 'P' or 'B' or 'I';
        public bool Caged => Token.Contains('w');

        public int Color => Kind switch
        {
            'B' => 555,
            'I' => 1001,
            >= '0' and <= '9' => Kind - '0',
            _ => Token.Length > 1 && char.IsAsciiDigit(Token[1]) ? Token[1] - '0' : 0,
        };

        public ItemsTypes Type => Kind switch
        {
            'H' => ItemsTypes.HORIZONTAL_STRIPPED,
            'V' => ItemsTypes.VERTICAL_STRIPPED,
            'P' => ItemsTypes.PACKAGE,
            'B' => ItemsTypes.BOMB,
            'I' => ItemsTypes.INGREDIENT,
            _ => ItemsTypes.NONE,
        };

        public SquareTypes SquareType => IsFileToken ? (SquareTypes)(Kind - '0') : Kind switch
        {
            '#' => SquareTypes.NONE,
            'S' => SquareTypes.SOLIDBLOCK,
            'U' => SquareTypes.UNDESTROYABLE,
            'T' => SquareTypes.THRIVING,
            _ => Caged ? SquareTypes.WIREBLOCK : SquareTypes.EMPTY,
        };

        /// <summary>The two digits of this cell in a level file.</summary>
        public string LevelToken => IsFileToken ? Token : Kind switch
        {
            '#' => "00",
            'S' => "14",
            'U' => "16",
            'T' => "17",
            _ => Caged ? "13" : "10",
        };
    }

    public static List<GridCell[]> Parse(string grid)
    {
        var rows = new List<GridCell[]>();
        foreach (var line in grid.Split('\n', '|'))
        {
            var tokens = line.Split(' ', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
            if (tokens.Length == 0) continue;
            int r = rows.Count;
            rows.Add(tokens.Select((t, c) => new GridCell(t, c, r)).ToArray());
        }
        return rows;
    }

    /// <summary>A level file around the grid: its cells and obstacles, the goal, the limit and the star scores.</summary>
    public static string Level(string grid, Target mode = Target.SCORE, LIMIT limit = LIMIT.MOVES, int amount = 30, int colors = 5,
        string stars = "100/200/300", string counts = "", string items = "")
    {
        var rows = Parse(grid);
        var t = string.Create(CultureInfo.InvariantCulture,
            $"MODE {(int)mode}\nSIZE {rows[0].Length}/{rows.Count}\nLIMIT {(int)limit}/{amount}\nCOLOR LIMIT {colors}\nSTARS {stars}\n");
        if (counts.Length > 0) t += "COLLECT COUNT " + counts + "\n";
        if (items.Length > 0) t += "COLLECT ITEMS " + items + "\n";
        return t + string.Join("\n", rows.Select(r => string.Join(" ", r.Select(c => c.LevelToken)))) + "\n";
    }

    /// <summary>The open 5 x 5 board with this goal and limit; counts and items as "a/b/..." (empty for none).</summary>
    public static string Level(Target mode, LIMIT limit, int amount, string stars = "100/200/300", string counts = "", string items = "") =>
        Level(OpenBoard, mode, limit, amount, 5, stars, counts, items);

    /// <summary>
    /// Builds the cells and pieces straight into the level manager's arrays, without frames: enough for the
    /// line walk and the board search, which read only cells, pieces and their fields.
    /// </summary>
    public static void BuildDirect(LevelManager lm, string grid)
    {
        var rows = Parse(grid);
        lm.maxRows = rows.Count;
        lm.maxCols = rows[0].Length;
        lm.squaresArray = new Square?[lm.maxCols * lm.maxRows];
        foreach (var cell in rows.SelectMany(r => r))
        {
            var go = new GameObject($"Square {cell.Col},{cell.Row}", lm.GameField) { LocalPosition = new Vector3(1.2f * cell.Col, -1.2f * cell.Row, 0) };
            var sq = go.AddComponent<Square>();
            sq.board = lm.Board;
            sq.col = cell.Col;
            sq.row = cell.Row;
            sq.type = cell.SquareType;
            lm.squaresArray[cell.Col + lm.maxCols * cell.Row] = sq;
            if (!cell.HasPiece) continue;
            var ig = new GameObject("Item", lm.GameField) { Tag = Item.TagName, LocalPosition = go.LocalPosition + new Vector3(0, 0, -0.2f) };
            var item = ig.AddComponent<Item>();
            item.square = sq;
            item.board = lm.Board;
            item.COLOR = cell.Color;
            item.currentType = item.debugType = cell.Type;
            item.destroying = cell.Token.Contains('d');
            item.justCreatedItem = cell.Token.Contains('n');
            sq.item = item;
        }
    }

    /// <summary>Gives the pieces of a playing board the colours and kinds of the grid (the cells come from <see cref="Level(string, Target, LIMIT, int, int, string, string, string)"/>).</summary>
    public static void Paint(LevelManager lm, string grid)
    {
        foreach (var cell in Parse(grid).SelectMany(r => r))
        {
            if (!cell.HasPiece) continue;
            var sq = lm.GetSquare(cell.Col, cell.Row) ?? throw new InvalidOperationException($"no cell {cell.Col},{cell.Row}");
            var item = sq.item ?? throw new InvalidOperationException($"no piece in {cell.Col},{cell.Row}");
            item.SetKindImmediately(cell.Color, cell.Type);
        }
    }

    /// <summary>Positions of pieces as "c,r" words, for short expectations.</summary>
    public static string Where(IEnumerable<Item> run) => string.Join(" ", run.Select(i => $"{i.square.col},{i.square.row}"));
}
