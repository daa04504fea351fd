using System.Globalization;
using System.Text;
using Glint.Game.Board;
using Glint.Game.Play;

namespace Glint.Game.Studio;

/// <summary>
/// A level as the studio edits it: the keyword lines and the grid codes. Lines that read as numbers are kept in
/// their one written form; a line or a code the reader would refuse is kept as typed, so the reader can say why.
/// </summary>
public sealed class LevelDocument
{
    /// <summary>The keywords in the order the studio writes them.</summary>
    public static readonly string[] Keywords = ["MODE", "SIZE", "LIMIT", "COLOR LIMIT", "STARS", "COLLECT COUNT", "COLLECT ITEMS"];

    public const int MaxSide = 64;

    private readonly Dictionary<string, string> _lines = new(StringComparer.Ordinal);
    private string[] _cells;

    public int Cols { get; private set; }
    public int Rows { get; private set; }

    private LevelDocument(int cols, int rows)
    {
        Cols = cols;
        Rows = rows;
        _cells = new string[cols * rows];
        Array.Fill(_cells, "10");
    }

    /// <summary>A playable score level of plain cells.</summary>
    public static LevelDocument New(int cols, int rows)
    {
        if (cols < 1 || rows < 1 || cols > MaxSide || rows > MaxSide)
            throw new ArgumentOutOfRangeException(nameof(cols), $"a board is 1 to {MaxSide} cells each way");
        var d = new LevelDocument(cols, rows);
        d._lines["MODE"] = "MODE 0";
        d._lines["SIZE"] = $"SIZE {N(cols)}/{N(rows)}";
        d._lines["LIMIT"] = "LIMIT 0/20";
        d._lines["COLOR LIMIT"] = "COLOR LIMIT 5";
        d._lines["STARS"] = "STARS 1000/2000/3000";
        return d;
    }

    /// <summary>
    /// Reads a level text with the game's reader, so the document means what the game would play. A text the
    /// reader cannot read at all throws its <see cref="LevelFileException"/>; one it reads but would not play
    /// opens, and the studio shows why.
    /// </summary>
    public static LevelDocument FromText(string text)
    {
        var r = new LevelManager();
        r.ParseLevelText(text.Replace("\r\n", "\n"));
        var d = new LevelDocument(r.maxCols, r.maxRows);
        bool sized = r.levelSquaresFile.Length == r.maxCols * r.maxRows;
        for (int i = 0; i < d._cells.Length; i++)
            d._cells[i] = sized ? N((int)r.levelSquaresFile[i].block) + N((int)r.levelSquaresFile[i].obstacle) : "10";
        d._lines["MODE"] = "MODE " + N((int)r.target);
        d._lines["SIZE"] = $"SIZE {N(r.maxCols)}/{N(r.maxRows)}";
        d._lines["LIMIT"] = $"LIMIT {N((int)r.limitType)}/{N(r.Limit)}";
        d._lines["COLOR LIMIT"] = "COLOR LIMIT " + N(r.colorLimit);
        d._lines["STARS"] = $"STARS {N(r.star1)}/{N(r.star2)}/{N(r.star3)}";
        d.SetList("COLLECT COUNT", r.ingrCountTarget);
        if (r.target == Target.COLLECT) d.SetList("COLLECT ITEMS", r.collectItems.Select(v => (int)v).ToArray());
        else if (r.target == Target.INGREDIENT) d.SetList("COLLECT ITEMS", r.ingrTarget.Select(v => (int)v).ToArray());
        return d;
    }

    public LevelDocument Clone()
    {
        var d = new LevelDocument(Cols, Rows);
        Array.Copy(_cells, d._cells, _cells.Length);
        foreach (var kv in _lines) d._lines[kv.Key] = kv.Value;
        return d;
    }

    public string Cell(int col, int row) => _cells[col + Cols * row];

    public bool Contains(int col, int row) => col >= 0 && row >= 0 && col < Cols && row < Rows;

    /// <summary>Puts a grid code in a cell as the file would hold it; characters after the second mean nothing.</summary>
    public void Paint(int col, int row, string code)
    {
        if (!Contains(col, row)) throw new ArgumentOutOfRangeException(nameof(col), $"no cell at column {col}, row {row}");
        if (code.Length == 0 || code.Any(char.IsWhiteSpace)) throw new ArgumentException($"not a grid code: \"{code}\"", nameof(code));
        _cells[col + Cols * row] = code.Length > 2 && char.IsAsciiDigit(code[0]) && char.IsAsciiDigit(code[1]) ? code[..2] : code;
    }

    /// <summary>The text of a keyword's line, or null when the level leaves it out.</summary>
    public string? Line(string keyword) => _lines.TryGetValue(keyword, out var l) ? l : null;

    /// <summary>The keyword a line sets, tested in the reader's order; null for a grid row.</summary>
    public static string? KeywordOf(string line)
    {
        if (line.StartsWith("MODE", StringComparison.Ordinal)) return "MODE";
        if (line.StartsWith("SIZE ", StringComparison.Ordinal)) return "SIZE";
        if (line.StartsWith("LIMIT", StringComparison.Ordinal)) return "LIMIT";
        if (line.StartsWith("COLOR LIMIT ", StringComparison.Ordinal)) return "COLOR LIMIT";
        if (line.StartsWith("STARS", StringComparison.Ordinal)) return "STARS";
        if (line.StartsWith("COLLECT COUNT ", StringComparison.Ordinal)) return "COLLECT COUNT";
        if (line.StartsWith("COLLECT ITEMS ", StringComparison.Ordinal)) return "COLLECT ITEMS";
        return null;
    }

    /// <summary>
    /// Sets one keyword line. A board size of 1 to 64 each way resizes the grid (cells kept where both boards have
    /// them, new ones plain); any other line is kept for the reader to judge.
    /// </summary>
    public void Set(string line)
    {
        line = line.Trim();
        var key = KeywordOf(line) ?? throw new ArgumentException($"not a keyword line: \"{line}\"", nameof(line));
        var values = Values(line, key);
        _lines[key] = values == null ? line : Normal(key, values) ?? "";
        if (_lines[key].Length == 0) _lines.Remove(key);
        if (key == "SIZE" && values is { Length: >= 2 } && values[0] is >= 1 and <= MaxSide && values[1] is >= 1 and <= MaxSide)
            Resize(values[0], values[1]);
    }

    /// <summary>The whole numbers of a keyword's line, or null when it has none that read.</summary>
    public int[]? Numbers(string keyword) => Line(keyword) is { } l ? Values(l, keyword) : null;

    public int Number(string keyword, int index, int fallback = 0) =>
        Numbers(keyword) is { } v && index < v.Length ? v[index] : fallback;

    private void SetList(string key, int[] values)
    {
        int n = values.Length;
        while (n > 0 && values[n - 1] == 0) n--;
        if (n == 0) _lines.Remove(key);
        else _lines[key] = key + " " + string.Join("/", values.Take(n).Select(N));
    }

    private void Resize(int cols, int rows)
    {
        if (cols == Cols && rows == Rows) return;
        var cells = new string[cols * rows];
        for (int r = 0; r < rows; r++)
            for (int c = 0; c < cols; c++)
                cells[c + cols * r] = c < Cols && r < Rows ? _cells[c + Cols * r] : "10";
        _cells = cells;
        Cols = cols;
        Rows = rows;
    }

    // The reader's way: the keyword removed wherever it stands, the rest split at "/" with empty pieces dropped.
    private static int[]? Values(string line, string key)
    {
        var parts = line.Replace(key, "", StringComparison.Ordinal).Trim().Split('/', StringSplitOptions.RemoveEmptyEntries);
        var v = new int[parts.Length];
        for (int i = 0; i < parts.Length; i++)
            if (!int.TryParse(parts[i].Trim(), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out v[i])) return null;
        return v;
    }

    // The one written form of a line that reads; null drops the line (no counts at all); the line as typed when
    // the reader would refuse it (too few or too many values), so its words are the reader's.
    private static string? Normal(string key, int[] v)
    {
        int needed = key switch { "MODE" or "COLOR LIMIT" => 1, "SIZE" or "LIMIT" => 2, "STARS" => 3, _ => 0 };
        if (v.Length < needed || (needed == 0 && v.Length > 4)) return key + " " + string.Join("/", v.Select(N));
        if (needed == 0)
        {
            int n = v.Length;
            while (n > 0 && v[n - 1] == 0) n--;
            return n == 0 ? null : key + " " + string.Join("/", v.Take(n).Select(N));
        }
        return key + " " + string.Join("/", v.Take(needed).Select(N));
    }

    /// <summary>The level text: keywords in the fixed order, then one line per grid row, each line ending in "\n".</summary>
    public string Write()
    {
        var sb = new StringBuilder();
        int mode = Number("MODE", 0, -1);
        foreach (var key in Keywords)
        {
            // The reader reads the collected kinds only for these two goals; for the others the line means nothing.
            if (key == "COLLECT ITEMS" && mode is not (1 or 2) && Numbers(key) != null) continue;
            if (Line(key) is { } l) sb.Append(l).Append('\n');
        }
        for (int r = 0; r < Rows; r++)
        {
            for (int c = 0; c < Cols; c++)
            {
                if (c > 0) sb.Append(' ');
                sb.Append(_cells[c + Cols * r]);
            }
            sb.Append('\n');
        }
        return sb.ToString();
    }

    /// <summary>The line number (from 1) the written text gives a keyword, or 0 when it is not written.</summary>
    public int LineOf(string keyword)
    {
        int n = 0;
        int mode = Number("MODE", 0, -1);
        foreach (var key in Keywords)
        {
            if (key == "COLLECT ITEMS" && mode is not (1 or 2) && Numbers(key) != null) continue;
            if (Line(key) == null) continue;
            n++;
            if (key == keyword) return n;
        }
        return 0;
    }

    /// <summary>How many keyword lines come before the grid in the written text.</summary>
    public int HeaderLines
    {
        get
        {
            int n = 0, mode = Number("MODE", 0, -1);
            foreach (var key in Keywords)
                if (Line(key) != null && !(key == "COLLECT ITEMS" && mode is not (1 or 2) && Numbers(key) != null)) n++;
            return n;
        }
    }

    private static string N(int v) => v.ToString(CultureInfo.InvariantCulture);
}
