using System.Globalization;
using Glint.Game.Board;
using Glint.Platform;

namespace Glint.Game.Play;

/// <summary>Why a level file could not be read: the line (0 for the end of the file) and its text.</summary>
public sealed class LevelFileException(int line, string text, string reason)
    : Exception(line > 0 ? $"line {line}: {reason}: \"{text}\"" : $"end of file: {reason}")
{
    public int Line { get; } = line;
    public string Text { get; } = text;
    public string Reason { get; } = reason;

    /// <summary>"file:12: reason: "text"", or "file: end of file: reason" for a fault of the whole file.</summary>
    public string Describe(string file) => Line > 0 ? $"{file}:{Line}: {Reason}: \"{Text}\"" : $"{file}: end of file: {Reason}";
}

public sealed partial class LevelManager
{
    /// <summary>Set when the last load failed: which resource, which line and why.</summary>
    public string? levelLoadError;

    // Before the first "SIZE" ever read there is no board width to index grid rows with.
    private bool _sizeEverRead;

    public static string LevelResourcePath(int level) => "Levels/" + level.ToString(CultureInfo.InvariantCulture);

    /// <summary>Whether the game ships level n; the levels are numbered from 1 without gaps.</summary>
    public bool LevelExists(int level) => World.Services.Resources.Load(LevelResourcePath(level)) != null;

    /// <summary>Reads "Levels/N" into the level fields; a missing resource is asked for once more.</summary>
    public void LoadDataFromLocal(int currentLevel)
    {
        levelLoaded = false;
        levelLoadError = null;
        var res = World.Services.Resources;
        var path = LevelResourcePath(currentLevel);
        var text = res.Load(path) ?? res.Load(path);
        if (text == null)
        {
            levelLoadError = $"{res.FileFor(path) ?? path}: not found";
            Log.Error($"level {currentLevel} could not be loaded: {levelLoadError}");
            return;
        }
        try
        {
            ProcessGameDataFromString(text);
        }
        catch (LevelFileException ex)
        {
            levelLoadError = ex.Describe(res.FileFor(path) ?? path);
            Log.Error($"level {currentLevel} could not be loaded: {levelLoadError}");
        }
    }

    /// <summary>
    /// Parses a level text into the level fields. Reading stops at the first bad line with a
    /// <see cref="LevelFileException"/>; the fields written before it keep their new values and
    /// <see cref="levelLoaded"/> stays false.
    /// </summary>
    public void ProcessGameDataFromString(string mapText)
    {
        levelLoaded = false;
        var (lines, limitLine, colorLine) = ReadLevelLines(mapText);
        CheckPlayable(lines, limitLine, colorLine);
        levelLoaded = true;
    }

    /// <summary>
    /// Applies the lines of a level text to the level fields by the format's rules alone, without judging
    /// whether the result can be played (board pieces built straight from a layout use this).
    /// </summary>
    public void ParseLevelText(string mapText)
    {
        levelLoaded = false;
        ReadLevelLines(mapText);
        levelLoaded = true;
    }

    private (string[] lines, int limitLine, int colorLine) ReadLevelLines(string mapText)
    {
        // Line numbers count the file's own lines, so messages point at the right place even when
        // blank lines (which the format drops) come first.
        // A byte-order mark at the start (some editors write one) is not part of the first line.
        if (mapText.Length > 0 && mapText[0] == '\uFEFF') mapText = mapText[1..];
        var lines = mapText.Split('\n');
        int gridRow = 0;
        // Where the values judged after reading came from, so a bad one is reported at its own line.
        int limitLine = 0, colorLine = 0, collectLine = 0;
        for (int n = 0; n < lines.Length; n++)
        {
            var line = lines[n];
            if (line.Length == 0) continue;
            int lineNo = n + 1;
            if (line.StartsWith("MODE", StringComparison.Ordinal))
            {
                int mode = ReadInt(Strip(line, "MODE"), lineNo, line);
                if (!Enum.IsDefined((Target)mode))
                    throw new LevelFileException(lineNo, line.TrimEnd('\r'), $"MODE must be 0 to 3 (score, collect, ingredient, blocks), not {Num(mode)}");
                target = (Target)mode;
            }
            else if (line.StartsWith("SIZE ", StringComparison.Ordinal))
            {
                var v = ReadList(Strip(line, "SIZE"), 2, lineNo, line);
                if (v[0] < 1 || v[1] < 1 || v[0] > 64 || v[1] > 64) throw new LevelFileException(lineNo, line, "board size out of range");
                maxCols = v[0];
                maxRows = v[1];
                _sizeEverRead = true;
                squaresArray = new Square?[maxCols * maxRows];
                levelSquaresFile = NewSquareBlocks(maxCols * maxRows);
            }
            else if (line.StartsWith("LIMIT", StringComparison.Ordinal))
            {
                var v = ReadList(Strip(line, "LIMIT"), 2, lineNo, line);
                if (!Enum.IsDefined((LIMIT)v[0]))
                    throw new LevelFileException(lineNo, line.TrimEnd('\r'), $"the limit kind must be 0 (moves) or 1 (seconds), not {Num(v[0])}");
                int most = (LIMIT)v[0] == LIMIT.TIME ? MaxSeconds : MaxMoves;
                if (v[1] > most)
                    throw new LevelFileException(lineNo, line.TrimEnd('\r'), $"LIMIT must be at most {Num(most)} {((LIMIT)v[0] == LIMIT.TIME ? "seconds" : "moves")}, not {Num(v[1])}");
                limitType = (LIMIT)v[0];
                Limit = v[1];
                limitLine = lineNo;
            }
            else if (line.StartsWith("COLOR LIMIT ", StringComparison.Ordinal))
            {
                colorLimit = ReadInt(Strip(line, "COLOR LIMIT"), lineNo, line);
                colorLine = lineNo;
            }
            else if (line.StartsWith("STARS", StringComparison.Ordinal))
            {
                var v = ReadList(Strip(line, "STARS"), 3, lineNo, line);
                star1 = v[0];
                star2 = v[1];
                star3 = v[2];
            }
            else if (line.StartsWith("COLLECT COUNT ", StringComparison.Ordinal))
            {
                var v = ReadList(Strip(line, "COLLECT COUNT"), 0, lineNo, line);
                if (v.Length > ingrCountTarget.Length) throw new LevelFileException(lineNo, line, $"more than {ingrCountTarget.Length} counts");
                foreach (int count in v)
                    if (count < 0) throw new LevelFileException(lineNo, line.TrimEnd('\r'), $"a count to collect cannot be below 0, not {Num(count)}");
                for (int i = 0; i < v.Length; i++) ingrCountTarget[i] = v[i];
            }
            else if (line.StartsWith("COLLECT ITEMS ", StringComparison.Ordinal))
            {
                var v = ReadList(Strip(line, "COLLECT ITEMS"), 0, lineNo, line);
                if (target == Target.COLLECT)
                {
                    if (v.Length > collectItems.Length) throw new LevelFileException(lineNo, line, $"more than {collectItems.Length} colours");
                    foreach (int item in v)
                        if (item < 0 || item > MaxColors)
                            throw new LevelFileException(lineNo, line.TrimEnd('\r'), $"a colour to collect must be 1 to {MaxColors} (0 for none), not {Num(item)}");
                    for (int i = 0; i < v.Length; i++) collectItems[i] = (CollectItems)v[i];
                    collectLine = lineNo;
                }
                else if (target == Target.INGREDIENT)
                {
                    if (v.Length > ingrTarget.Length) throw new LevelFileException(lineNo, line, $"more than {ingrTarget.Length} ingredients");
                    foreach (int item in v)
                        if (!Enum.IsDefined((Ingredients)item))
                            throw new LevelFileException(lineNo, line.TrimEnd('\r'), $"an ingredient must be 1 or 2 (0 for none), not {Num(item)}");
                    for (int i = 0; i < v.Length; i++) ingrTarget[i] = (Ingredients)v[i];
                }
            }
            else
            {
                ReadGridRow(line, gridRow, lineNo);
                gridRow++;
            }
        }
        _collectLine = collectLine;
        return (lines, limitLine, colorLine);
    }

    // Where the colours to collect were given, for the check against the colours the board has.
    private int _collectLine;

    /// <summary>The most moves and seconds a level may give: enough for any level, far from overflowing a count.</summary>
    public const int MaxMoves = 9999, MaxSeconds = 3600;

    private static string Num(int v) => v.ToString(CultureInfo.InvariantCulture);

    /// <summary>Pieces have pictures for this many colours.</summary>
    public const int MaxColors = 6;

    // A file can be well formed and still unplayable: one colour cascades for ever, a colour without a
    // picture cannot be drawn or cleared, no moves refuse every swap, a board without two neighbouring
    // movable cells never has a move. The values judged are the ones in force after reading.
    private void CheckPlayable(string[] lines, int limitLine, int colorLine)
    {
        string TextOf(int line) => line > 0 ? lines[line - 1].TrimEnd('\r') : "";
        if (colorLimit < 2 || colorLimit > MaxColors)
            throw new LevelFileException(colorLine, TextOf(colorLine),
                $"COLOR LIMIT must be 2 to {MaxColors}, not {colorLimit.ToString(CultureInfo.InvariantCulture)}");
        if (Limit < 1)
            throw new LevelFileException(limitLine, TextOf(limitLine), $"LIMIT must be at least 1, not {Limit.ToString(CultureInfo.InvariantCulture)}");
        // A colour the board never brings can never be collected.
        if (target == Target.COLLECT)
            foreach (var item in collectItems)
                if ((int)item > colorLimit)
                    throw new LevelFileException(_collectLine, TextOf(_collectLine),
                        $"colour {Num((int)item)} to collect is not among the board's {Num(colorLimit)} colours");
        if (!HasSwappablePair())
            throw new LevelFileException(0, "", "no two neighbouring cells hold pieces that can be swapped");
    }

    private bool HasSwappablePair()
    {
        if (levelSquaresFile.Length != maxCols * maxRows) return false;
        for (int r = 0; r < maxRows; r++)
            for (int c = 0; c < maxCols; c++)
            {
                if (!Movable(levelSquaresFile[c + maxCols * r])) continue;
                if (c + 1 < maxCols && Movable(levelSquaresFile[c + 1 + maxCols * r])) return true;
                if (r + 1 < maxRows && Movable(levelSquaresFile[c + maxCols * (r + 1)])) return true;
            }
        return false;
    }

    // A cell starts with a piece the player can move unless it is a hole or its obstacle holds or replaces
    // the piece; a first digit the builder does not know makes a plain cell and drops the obstacle.
    private static bool Movable(SquareBlocks cell)
    {
        if (cell.block == SquareTypes.NONE) return false;
        if (cell.block is not (SquareTypes.EMPTY or SquareTypes.BLOCK or SquareTypes.DOUBLEBLOCK)) return true;
        return cell.obstacle is not (SquareTypes.WIREBLOCK or SquareTypes.SOLIDBLOCK or SquareTypes.UNDESTROYABLE or SquareTypes.THRIVING);
    }

    private void ReadGridRow(string line, int row, int lineNo)
    {
        if (!_sizeEverRead) throw new LevelFileException(lineNo, line.TrimEnd('\r'), "grid row before any SIZE line");
        var tokens = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        for (int c = 0; c < tokens.Length; c++)
        {
            var tok = tokens[c];
            // A trailing "\r" on the last token is harmless: only the first two characters are read.
            if (tok == "\r") continue;
            if (tok.Length < 2 || !char.IsAsciiDigit(tok[0]) || !char.IsAsciiDigit(tok[1]))
                throw new LevelFileException(lineNo, line.TrimEnd('\r'), $"cell {c + 1} is not two digits");
            // A row with more values than the board is wide runs on into the next row.
            int index = c + maxCols * row;
            if (index >= levelSquaresFile.Length)
                throw new LevelFileException(lineNo, line.TrimEnd('\r'), "row is outside the board");
            levelSquaresFile[index].block = (SquareTypes)(tok[0] - '0');
            levelSquaresFile[index].obstacle = (SquareTypes)(tok[1] - '0');
        }
    }

    // Every occurrence of the keyword goes, not only the leading one.
    private static string Strip(string line, string keyword) => line.Replace(keyword, "", StringComparison.Ordinal).Trim();

    private static int ReadInt(string value, int lineNo, string line)
    {
        if (int.TryParse(value, NumberStyles.AllowLeadingSign | NumberStyles.AllowLeadingWhite | NumberStyles.AllowTrailingWhite,
                CultureInfo.InvariantCulture, out int v)) return v;
        throw new LevelFileException(lineNo, line.TrimEnd('\r'), "not a whole number");
    }

    private static int[] ReadList(string value, int needed, int lineNo, string line)
    {
        var parts = value.Split('/', StringSplitOptions.RemoveEmptyEntries);
        if (parts.Length < needed) throw new LevelFileException(lineNo, line.TrimEnd('\r'), $"needs {needed} values separated by '/'");
        int count = needed > 0 ? needed : parts.Length;
        var result = new int[count];
        for (int i = 0; i < count; i++) result[i] = ReadInt(parts[i], lineNo, line);
        return result;
    }
}
