using System.Diagnostics.CodeAnalysis;
using System.Globalization;
using System.Text.Json;

namespace Glint.Platform;

/// <summary>
/// Player data as typed key/value pairs (ints, floats, strings), like an engine's player prefs.
/// Each key holds one type: reading it as another type gives the default, setting it with another
/// type replaces it. A file-backed store writes crash-safe JSON; see <see cref="Save"/> and <see cref="Open"/>.
/// All members are safe to call from more than one thread, though the game only uses one.
/// </summary>
public sealed partial class KeyValueStore
{
    public const string FileName = "player.json";
    public const string DataEnvironmentVariable = "GLINT_DATA";
    public const int FormatVersion = 1;

    private const string TempSuffix = ".tmp";
    private const string BackupSuffix = ".bak";
    private const string DamagedSuffix = ".damaged-";

    private readonly object _gate = new();
    // Values are boxed int, float or string; the boxed type is the key's type.
    private readonly Dictionary<string, object> _values = new(StringComparer.Ordinal);
    // Files found damaged at open. They are moved aside (never overwritten) by the next save.
    private readonly List<string> _damagedFiles = new();
    private readonly string? _tempPath;
    private readonly string? _backupPath;

    /// <summary>An in-memory store: nothing is read or written. <see cref="Save"/> only raises <see cref="Saved"/>.</summary>
    public KeyValueStore() { }

    private KeyValueStore(string filePath)
    {
        FilePath = filePath;
        _tempPath = filePath + TempSuffix;
        _backupPath = filePath + BackupSuffix;
    }

    /// <summary>Full path of the main file, or null for an in-memory store.</summary>
    public string? FilePath { get; }

    /// <summary>
    /// What happened at open when it was not a clean load: the backup was used, or nothing could be
    /// loaded. Null when the main file loaded cleanly, when there was no saved data yet, and for an
    /// in-memory store.
    /// </summary>
    public string? LoadReport { get; private set; }

    /// <summary>Raised after a successful <see cref="Save"/> (also for an in-memory store), outside the lock.</summary>
    public event Action? Saved;

    /// <summary>Raised, outside the lock, when a save did not reach the disk; the argument says why and where.</summary>
    public event Action<string>? SaveFailed;

    /// <summary>
    /// Why progress cannot be saved (the data folder cannot be created, or the last save failed); null
    /// while saving works. The store keeps working in memory either way.
    /// </summary>
    public string? WriteProblem { get; private set; }

    /// <summary>The keys currently held, in ordinal order (a snapshot).</summary>
    public IReadOnlyCollection<string> Keys
    {
        get
        {
            lock (_gate)
            {
                var keys = _values.Keys.ToArray();
                Array.Sort(keys, StringComparer.Ordinal);
                return keys;
            }
        }
    }

    public static string DefaultDataFolder() =>
        Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData), "Glint");

    /// <summary>The --data value when given, else GLINT_DATA when set and non-empty, else <see cref="DefaultDataFolder"/>.</summary>
    public static string ResolveDataFolder(string? cliDataDir)
    {
        if (!string.IsNullOrWhiteSpace(cliDataDir)) return cliDataDir;
        var fromEnvironment = Environment.GetEnvironmentVariable(DataEnvironmentVariable);
        if (!string.IsNullOrWhiteSpace(fromEnvironment)) return fromEnvironment;
        return DefaultDataFolder();
    }

    /// <summary>
    /// Opens a file-backed store, creating its folder if needed. Loads the main file; if it is missing
    /// or damaged, loads "&lt;file&gt;.bak" instead (with a warning); if that fails too, starts empty (with an
    /// error) and leaves the damaged files as they are until the next save moves them aside.
    /// A leftover "&lt;file&gt;.tmp" from an interrupted save is never loaded and is deleted.
    /// </summary>
    public static KeyValueStore Open(string filePath)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(filePath);
        var fullPath = Path.GetFullPath(filePath);
        var folder = Path.GetDirectoryName(fullPath);
        var store = new KeyValueStore(fullPath);
        try
        {
            if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A folder that is a file, or one that cannot be made: play on in memory and say so.
            store.WriteProblem = $"the data folder '{folder}' cannot be used ({e.Message.TrimEnd('.')})";
            Log.Error($"Progress will not be saved: {store.WriteProblem}.");
            return store;
        }
        store.Load();
        store.ProbeWritable();
        return store;
    }

    public int GetInt(string key, int defaultValue = 0) => TryGet<int>(key, out var value) ? value : defaultValue;
    public float GetFloat(string key, float defaultValue = 0f) => TryGet<float>(key, out var value) ? value : defaultValue;
    public string GetString(string key, string defaultValue = "") => TryGet<string>(key, out var value) ? value : defaultValue;

    public void SetInt(string key, int value) => Set(key, value);
    public void SetFloat(string key, float value) => Set(key, value);
    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        Set(key, value);
    }

    public bool HasKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate) return _values.ContainsKey(key);
    }

    public void DeleteKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate) _values.Remove(key);
    }

    /// <summary>Every key with its value (a boxed int, float or string), a copy.</summary>
    public Dictionary<string, object> Snapshot()
    {
        lock (_gate) return new Dictionary<string, object>(_values, StringComparer.Ordinal);
    }

    /// <summary>Replaces every value by those of a snapshot (ints, floats and strings only).</summary>
    public void Restore(IReadOnlyDictionary<string, object> values)
    {
        lock (_gate)
        {
            _values.Clear();
            foreach (var (k, v) in values)
                if (v is int or float or string) _values[k] = v;
        }
    }

    public void DeleteAll()
    {
        lock (_gate) _values.Clear();
    }

    /// <summary>
    /// Writes every value to disk. The JSON goes to "&lt;file&gt;.tmp" and is flushed to the device; the
    /// current main file, if any, is copied to "&lt;file&gt;.bak"; then the temp file is renamed over the
    /// main file in one step. A crash at any point leaves a complete main file (old or new) in place.
    /// Files found damaged at open are first moved aside to "&lt;file&gt;.damaged-N".
    /// If writing fails the error is logged, the files on disk stay as they were, and no exception is thrown.
    /// </summary>
    public void Save()
    {
        bool saved;
        string? problem;
        lock (_gate)
        {
            saved = FilePath is null || WriteToDisk(FilePath);
            problem = WriteProblem;
        }
        if (saved) Saved?.Invoke();
        else SaveFailed?.Invoke(problem ?? "the save failed");
    }

    private bool TryGet<T>(string key, [MaybeNullWhen(false)] out T value)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate)
        {
            if (_values.TryGetValue(key, out var boxed) && boxed is T typed)
            {
                value = typed;
                return true;
            }
        }
        value = default;
        return false;
    }

    private void Set(string key, object value)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate) _values[key] = value;
    }

    // ---- loading ----

    private void Load()
    {
        var mainPath = FilePath!;
        var backupPath = _backupPath!;
        DiscardLeftoverTemp();

        var main = ReadFile(mainPath);
        if (main.Values is not null)
        {
            Replace(main.Values);
            if (main.Problem is not null)
            {
                // Some values were bad, the rest are good: keep them, and keep the file as it was aside.
                _damagedFiles.Add(mainPath);
                LoadReport = $"Player data file '{mainPath}' has bad values ({main.Problem}); kept every other value. "
                    + $"The file as it was will be kept as '{mainPath}{DamagedSuffix}N' on the next save.";
                Log.Warning(LoadReport);
            }
            return;
        }
        if (main.Problem is not null) _damagedFiles.Add(mainPath);

        var backup = ReadFile(backupPath);
        if (backup.Values is not null)
        {
            Replace(backup.Values);
            var what = main.Problem is null ? "was missing" : $"was damaged ({main.Problem})";
            var kept = main.Problem is null ? "" : $" The damaged file will be kept as '{mainPath}{DamagedSuffix}N' on the next save.";
            LoadReport = $"Player data file '{mainPath}' {what}; loaded the backup '{backupPath}' instead.{kept}";
            Log.Warning(LoadReport);
            return;
        }
        if (main.Problem is null && backup.Problem is null) return; // first run: nothing saved yet

        if (backup.Problem is not null) _damagedFiles.Add(backupPath);
        var mainState = main.Problem is null ? "is missing" : $"is damaged ({main.Problem})";
        var backupState = backup.Problem is null ? "is missing" : $"is damaged ({backup.Problem})";
        LoadReport = $"Player data file '{mainPath}' {mainState} and its backup '{backupPath}' {backupState}; "
            + "starting with empty player data. The damaged files are left untouched and will be moved aside "
            + $"(to '<name>{DamagedSuffix}N') by the next save.";
        Log.Error(LoadReport);
    }

    private void Replace(Dictionary<string, object> values)
    {
        _values.Clear();
        foreach (var (key, value) in values) _values[key] = value;
    }

    // A read-only folder would only show at the first save, after the player has already won something:
    // find out at once by writing the temp file's name and removing it again.
    private void ProbeWritable()
    {
        var probe = _tempPath!;
        try
        {
#pragma warning disable RS0030 // the store owns the player's file
            File.WriteAllBytes(probe, []);
            File.Delete(probe);
#pragma warning restore RS0030
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            WriteProblem = $"the data folder '{Path.GetDirectoryName(FilePath)}' cannot be written ({e.Message.TrimEnd('.')})";
            Log.Error($"Progress will not be saved: {WriteProblem}.");
        }
    }

    private void DiscardLeftoverTemp()
    {
        var tempPath = _tempPath!;
#pragma warning disable RS0030 // the store owns the player's file
        if (!File.Exists(tempPath)) return;
        try
        {
            File.Delete(tempPath);
#pragma warning restore RS0030
            Log.Warning($"Ignored and deleted '{tempPath}', left over from a save that did not finish.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Ignored '{tempPath}', left over from a save that did not finish; it could not be deleted: {e.Message}");
        }
    }

    private readonly record struct ReadResult(Dictionary<string, object>? Values, string? Problem);

    /// <summary>
    /// Values when the file loads (with a problem when some values were dropped or clamped); only a problem
    /// when it exists but cannot be used; neither when it is missing.
    /// </summary>
    private static ReadResult ReadFile(string path)
    {
        byte[] bytes;
        try
        {
#pragma warning disable RS0030 // the store owns the player's file
            if (!File.Exists(path)) return new(null, null);
            bytes = File.ReadAllBytes(path);
#pragma warning restore RS0030
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            return new(null, null);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return new(null, $"could not be read: {e.Message}");
        }

        try
        {
            var problems = new List<string>();
            var values = Parse(bytes, problems);
            return new(values, problems.Count == 0 ? null : string.Join("; ", problems));
        }
        catch (InvalidDataException e)
        {
            return new(null, e.Message);
        }
    }

    // ---- format: {"version":1,"ints":{...},"floats":{...},"strings":{...}} ----

    private bool WriteToDisk(string mainPath)
    {
        var tempPath = _tempPath!;
        var backupPath = _backupPath!;
        try
        {
            var json = Serialize();
            var folder = Path.GetDirectoryName(mainPath);
            if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);

            MoveDamagedFilesAside();

#pragma warning disable RS0030 // the store owns the player's file
            using (var stream = new FileStream(tempPath, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                stream.Write(json);
                stream.Flush(flushToDisk: true);
            }
            // The main file stays in place while the backup is made, so there is always a complete one.
            CopyToBackup(mainPath, backupPath);
            File.Move(tempPath, mainPath, overwrite: true);
            WriteProblem = null;
#pragma warning restore RS0030
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            var problem = $"the player data could not be written to '{mainPath}' ({e.Message.TrimEnd('.')})";
            // Every change saves; the same failure is worth one line in the log, not one per change.
            if (problem != WriteProblem)
                Log.Error($"Could not save player data to '{mainPath}': {e.Message.TrimEnd('.')}. The files on disk are from the last save that worked.");
            WriteProblem = problem;
            TryDelete(tempPath);
            return false;
        }
    }

    // The backup is a second line of defence: when it cannot be written (say the name is taken by a
    // folder) the main save still goes ahead. It is written whole to a temporary file first and renamed into
    // place, so a save cut short (the game killed, the power gone) never leaves an empty or half backup.
    private static void CopyToBackup(string mainPath, string backupPath)
    {
        string temp = backupPath + TempSuffix;
#pragma warning disable RS0030 // the store owns the player's file
        if (!File.Exists(mainPath)) return;
        try
        {
            var bytes = File.ReadAllBytes(mainPath);
            using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                stream.Write(bytes);
                stream.Flush(flushToDisk: true);
            }
            File.Move(temp, backupPath, overwrite: true);
        }
#pragma warning restore RS0030
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Could not write the backup '{backupPath}': {e.Message}. The main file is saved without it.");
            TryDelete(temp);
        }
    }

    private void MoveDamagedFilesAside()
    {
        while (_damagedFiles.Count > 0)
        {
            var path = _damagedFiles[0];
#pragma warning disable RS0030 // the store owns the player's file
            if (File.Exists(path))
            {
                var target = FreeDamagedName(path);
                File.Move(path, target, overwrite: false);
#pragma warning restore RS0030
                Log.Warning($"Moved the damaged player data file '{path}' to '{target}'.");
            }
            _damagedFiles.RemoveAt(0);
        }
    }

    private static string FreeDamagedName(string path)
    {
        for (var n = 1; ; n++)
        {
            var candidate = path + DamagedSuffix + n.ToString(CultureInfo.InvariantCulture);
#pragma warning disable RS0030 // the store owns the player's file
            if (!File.Exists(candidate) && !Directory.Exists(candidate)) return candidate;
#pragma warning restore RS0030
        }
    }

    private static void TryDelete(string path)
    {
        try
        {
#pragma warning disable RS0030 // the store owns the player's file
            if (File.Exists(path)) File.Delete(path);
#pragma warning restore RS0030
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Left for the next open, which ignores and deletes it.
        }
    }
}

