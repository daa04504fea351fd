using System.Globalization;
using Glint.Desktop.Tools.Simulate;
using Glint.Game.Play;
using Glint.Game.Studio;

namespace Glint.Desktop.Tools.Studio;

/// <summary>A studio refused an action: a file it cannot open or write, a level the reader refuses.</summary>
public sealed class StudioException(string message) : Exception(message);

/// <summary>
/// One studio: the level being drawn with its history, where it is saved, what the reader says against it and
/// its estimate. The window and the scenario runner both drive this.
/// </summary>
public sealed class StudioSession : IDisposable
{
    /// <summary>The pause after an edit before the estimate starts again, so a drag does not restart it every cell.</summary>
    public const double SettleSeconds = 0.5;
    /// <summary>Games of one estimate in the window; it stops there.</summary>
    public const int WindowGames = 1000;

    private StudioEstimate? _estimate;
    private readonly int _workers;
    private int _judgedVersion = -1, _estimatedVersion = -1;
    private IReadOnlyList<StudioError> _errors = [];
    private double _changedAt;

    public StudioSession(LevelDocument doc, string? file, string levelsFolder, int level, int seed = 1, int workers = 0)
    {
        History = new EditHistory(doc);
        File = file;
        LevelsFolder = levelsFolder;
        Level = level;
        Seed = seed;
        _workers = workers > 0 ? workers : StudioEstimate.DefaultWorkers;
    }

    public EditHistory History { get; }
    public LevelDocument Doc => History.Current;
    /// <summary>The file the level is saved to; null for a new level not yet saved.</summary>
    public string? File { get; private set; }
    /// <summary>Where a new level goes, with the next free number.</summary>
    public string LevelsFolder { get; }
    /// <summary>The level number its games are seeded with (as "levels simulate" seeds them).</summary>
    public int Level { get; private set; }
    public int Seed { get; }

    /// <summary>The number a level without one plays under (level 0 does not exist for the game).</summary>
    public const int UnnumberedLevel = 999;

    /// <summary>The number the level's games are played under.</summary>
    public int GameLevel => Level > 0 ? Level : UnnumberedLevel;
    public BotKind Bot { get; set; } = BotKind.Greedy;

    /// <summary>
    /// Opens "N" (level N of the folder), a file path, or null for a new 9 × 9 level.
    /// </summary>
    public static StudioSession Open(string? what, string levelsFolder, int seed = 1, int workers = 0)
    {
        if (what == null) return new StudioSession(LevelDocument.New(9, 9), null, levelsFolder, 0, seed, workers);
        string file = int.TryParse(what, NumberStyles.None, CultureInfo.InvariantCulture, out int n) && n > 0
            ? LevelSimulator.LevelFile(levelsFolder, n) : what;
        if (FileKind.Of(file) != FileKindValue.Regular)
            throw new StudioException(n > 0 && file != what ? $"level {n} does not exist ({file})" : $"{file}: no such level file");
        string text;
        try
        {
            if (new FileInfo(file).Length > LevelCheck.MaxFileBytes) throw new StudioException($"{file}: too large");
            text = System.IO.File.ReadAllText(file);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { throw new StudioException($"{file}: unreadable: {ex.Message}"); }
        LevelDocument doc;
        try { doc = LevelDocument.FromText(text); }
        catch (LevelFileException ex) { throw new StudioException(ex.Describe(file)); }
        return new StudioSession(doc, file, levelsFolder, NumberOf(file), seed, workers);
    }

    // A file named N.txt is level N; its games are seeded as that level's.
    private static int NumberOf(string file) =>
        int.TryParse(Path.GetFileNameWithoutExtension(file), NumberStyles.None, CultureInfo.InvariantCulture, out int n) ? n : 0;

    /// <summary>What the reader says against the level as it stands now.</summary>
    public IReadOnlyList<StudioError> Errors
    {
        get
        {
            if (_judgedVersion != History.Version)
            {
                _errors = LevelJudge.Judge(Doc);
                _judgedVersion = History.Version;
            }
            return _errors;
        }
    }

    /// <summary>Makes one edit and notes when, so the estimate waits for the edits to settle.</summary>
    public bool Edit(Action<LevelDocument> change, double now)
    {
        if (!History.Edit(change)) return false;
        Changed(now);
        return true;
    }

    public bool Undo(double now) { if (!History.Undo()) return false; Changed(now); return true; }
    public bool Redo(double now) { if (!History.Redo()) return false; Changed(now); return true; }

    private void Changed(double now)
    {
        _changedAt = now;
        _estimate?.Stop();
    }

    /// <summary>Called every frame by the window: once the edits have settled, a level the reader takes is estimated afresh.</summary>
    public void Tick(double now)
    {
        if (_estimatedVersion == History.Version || now - _changedAt < SettleSeconds) return;
        _estimatedVersion = History.Version;
        if (Errors.Count == 0) StartEstimate(WindowGames);
    }

    /// <summary>Starts the estimate over on the level as it stands, for this many games.</summary>
    public void StartEstimate(int games)
    {
        if (Errors.Count > 0) throw new StudioException("the level is refused: " + Errors[0].Reason);
        _estimate ??= new StudioEstimate(_workers);
        _estimate.Restart(Doc.Write(), GameLevel, Seed, games, Bot);
        _estimatedVersion = History.Version;
    }

    /// <summary>Stops the estimate until the next edit settles (the suggestion wants the cores).</summary>
    public void StopEstimate()
    {
        _estimate?.Stop();
        _estimatedVersion = -1;
        _changedAt = double.MaxValue / 2;
    }

    public bool WaitForEstimate(int games, TimeSpan timeout) => _estimate != null && _estimate.WaitFor(games, timeout);

    /// <summary>The estimate's figures, null while none runs for the level as it stands.</summary>
    public (EstimateFigures figures, double framesPerSecond, string? failure)? Estimate =>
        _estimatedVersion == History.Version ? _estimate?.Snapshot() : null;

    /// <summary>
    /// Writes the level: to <paramref name="path"/>, else to its own file, else to the levels folder with the next
    /// free number. A level the reader refuses is not written. Returns the file written.
    /// </summary>
    public string Save(string? path = null)
    {
        if (Errors.Count > 0)
        {
            var e = Errors[0];
            throw new StudioException($"the level cannot be saved: {(e.Line > 0 ? $"line {e.Line}: " : "")}{e.Reason}");
        }
        var file = path ?? File ?? NextFreeFile(LevelsFolder);
        var text = Doc.Write();
        try
        {
            var dir = Path.GetDirectoryName(Path.GetFullPath(file));
            if (dir != null) Directory.CreateDirectory(dir);
            // Written beside and renamed over, so a crash never leaves half a level.
            var temp = file + ".tmp";
            System.IO.File.WriteAllText(temp, text);
            System.IO.File.Move(temp, file, overwrite: true);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            throw new StudioException($"{file}: cannot be written: {ex.Message}");
        }
        File = file;
        if (Level == 0) Level = NumberOf(file);
        return file;
    }

    /// <summary>N.txt for the smallest N from 1 not yet taken in the folder.</summary>
    public static string NextFreeFile(string folder)
    {
        for (int n = 1; ; n++)
        {
            var f = LevelSimulator.LevelFile(folder, n);
            if (!System.IO.File.Exists(f)) return f;
        }
    }

    public void Dispose() => _estimate?.Dispose();
}
