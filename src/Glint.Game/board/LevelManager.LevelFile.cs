using System.Globalization;
using Glint.Platform;

namespace Glint.Game;

/// <summary>Why a level file could not be read: the line and its text.</summary>
public sealed class LevelFileException(int line, string text, string reason) : Exception($"line {line}: {reason}: \"{text}\"")
{
    public int Line { get; } = line;
    public string Text { get; } = text;
    public string Reason { get; } = reason;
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
            levelLoadError = $"{res.FileFor(path) ?? path}:{ex.Line}: {ex.Reason}: \"{ex.Text}\"";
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
        // Line numbers count the file's own lines, so messages point at the right place even when
        // blank lines (which the format drops) come first.
        var lines = mapText.Split('\n');
        int gridRow = 0;
        for (int n = 0; n < lines.Length; n++)
        {
            var line = lines[n];
            if (line.Length == 0) continue;
            int lineNo = n + 1;
            if (line.StartsWith("MODE", StringComparison.Ordinal))
                target = (Target)ReadInt(Strip(line, "MODE"), lineNo, line);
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
                limitType = (LIMIT)v[0];
                Limit = v[1];
            }
            else if (line.StartsWith("COLOR LIMIT ", StringComparison.Ordinal))
                colorLimit = ReadInt(Strip(line, "COLOR LIMIT"), lineNo, line);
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
                for (int i = 0; i < v.Length; i++) ingrCountTarget[i] = v[i];
            }
            else if (line.StartsWith("COLLECT ITEMS ", StringComparison.Ordinal))
            {
                var v = ReadList(Strip(line, "COLLECT ITEMS"), 0, lineNo, line);
                if (target == Target.COLLECT)
                {
                    if (v.Length > collectItems.Length) throw new LevelFileException(lineNo, line, $"more than {collectItems.Length} colours");
                    for (int i = 0; i < v.Length; i++) collectItems[i] = (CollectItems)v[i];
                }
                else if (target == Target.INGREDIENT)
                {
                    if (v.Length > ingrTarget.Length) throw new LevelFileException(lineNo, line, $"more than {ingrTarget.Length} ingredients");
                    for (int i = 0; i < v.Length; i++) ingrTarget[i] = (Ingredients)v[i];
                }
            }
            else
            {
                ReadGridRow(line, gridRow, lineNo);
                gridRow++;
            }
        }
        levelLoaded = true;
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
            int index = c + maxCols * row;
            if (c >= maxCols || index >= levelSquaresFile.Length)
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
