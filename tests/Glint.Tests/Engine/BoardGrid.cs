using System.Numerics;
using Glint.Game;
using Glint.Platform;
using Glint.Tests.Support;
using Xunit;

namespace Glint.Tests.Engine;

/// <summary>
/// Boards written as text, one token per cell, rows top to bottom:
/// a digit is a plain piece of that colour; H, V, P followed by a digit a horizontal or vertical striped piece
/// or a package of that colour; B a colour bomb; I an ingredient; "." a cell without a piece; "#" a hole;
/// S a solid block, U an undestroyable block, T a thriving block (no piece on those).
/// Suffixes: w cage on the cell, d piece already being destroyed, n piece just dropped in by a refill.
/// </summary>
public static class BoardGrid
{
    public sealed record Cell(string Token, int Col, int Row)
    {
        public char Kind => Token[0];
        public bool HasPiece => Kind is >= '0' and <= '9' or 'H' or 'V' or 'P' or 'B' or 'I';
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

        public SquareTypes SquareType => Kind switch
        {
            '#' => SquareTypes.NONE,
            'S' => SquareTypes.SOLIDBLOCK,
            'U' => SquareTypes.UNDESTROYABLE,
            'T' => SquareTypes.THRIVING,
            _ => Caged ? SquareTypes.WIREBLOCK : SquareTypes.EMPTY,
        };

        /// <summary>The two digits of this cell in a level file.</summary>
        public string LevelToken => Kind switch
        {
            '#' => "00",
            'S' => "14",
            'U' => "16",
            'T' => "17",
            _ => Caged ? "13" : "10",
        };
    }

    public static List<Cell[]> Parse(string grid)
    {
        var rows = new List<Cell[]>();
        foreach (var line in grid.Split('\n'))
        {
            var tokens = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
            if (tokens.Length == 0) continue;
            int r = rows.Count;
            rows.Add(tokens.Select((t, c) => new Cell(t, c, r)).ToArray());
        }
        return rows;
    }

    /// <summary>A level file whose cells and obstacles follow the grid.</summary>
    public static string LevelText(string grid, int colors = 5, string limit = "0/30")
    {
        var rows = Parse(grid);
        var lines = new List<string> { "MODE 0", $"SIZE {rows[0].Length}/{rows.Count}", $"LIMIT {limit}", $"COLOR LIMIT {colors}", "STARS 100/200/300" };
        lines.AddRange(rows.Select(r => string.Join(" ", r.Select(c => c.LevelToken))));
        return string.Join("\n", lines) + "\n";
    }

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
            sq.col = cell.Col;
            sq.row = cell.Row;
            sq.type = cell.SquareType;
            lm.squaresArray[cell.Col + lm.maxCols * cell.Row] = sq;
            if (!cell.HasPiece) continue;
            var ig = new GameObject("Item", lm.GameField) { Tag = Item.TagName, LocalPosition = go.LocalPosition + new Vector3(0, 0, -0.2f) };
            var item = ig.AddComponent<Item>();
            item.square = sq;
            item.COLOR = cell.Color;
            item.currentType = item.debugType = cell.Type;
            item.destroying = cell.Token.Contains('d');
            item.justCreatedItem = cell.Token.Contains('n');
            sq.item = item;
        }
    }

    /// <summary>Gives the pieces of a playing board the colours and kinds of the grid (the cells come from <see cref="LevelText"/>).</summary>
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
