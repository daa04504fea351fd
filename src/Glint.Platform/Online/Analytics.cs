using System.Globalization;
using System.Text.Json.Nodes;

namespace Glint.Platform.Online;

/// <summary>What the analytics client's dependency check found.</summary>
public enum DependencyStatus { Available, UnavailableDisabled, UnavailableInvalid, UnavailableMissing, UnavailablePermission, UnavailableUpdating, UnavailableOther }

/// <summary>One parameter of an event: text, a whole number or a number.</summary>
public readonly record struct AnalyticsParameter(string Name, object Value)
{
    public JsonNode? ToJson() => Value switch
    {
        string s => JsonValue.Create(s),
        int i => JsonValue.Create(i),
        long l => JsonValue.Create(l),
        double d => JsonValue.Create(d),
        float f => JsonValue.Create(f),
        bool b => JsonValue.Create(b),
        _ => JsonValue.Create(Convert.ToString(Value, CultureInfo.InvariantCulture)),
    };
}

/// <summary>Names the analytics client gives its standard events and parameters.</summary>
public static class AnalyticsNames
{
    public const string EventLevelStart = "level_start";
    public const string EventLevelEnd = "level_end";
    public const string EventPostScore = "post_score";
    public const string ParameterLevelName = "level_name";
    public const string ParameterLevel = "level";
    public const string ParameterScore = "score";
    /// <summary>A user property travels as an event of this name with the parameters "name" and "value".</summary>
    public const string EventUserProperty = "user_property";
}

/// <summary>
/// The analytics client: named events with parameters and user properties. Nothing is recorded until
/// collection is enabled. Logging never waits for a disk or a network; the work happens on a worker.
/// </summary>
public interface IAnalyticsClient
{
    OnlineOperation<DependencyStatus> CheckAndFixDependencies();
    void SetAnalyticsCollectionEnabled(bool enabled);
    bool CollectionEnabled { get; }
    void LogEvent(string name, params AnalyticsParameter[] parameters);
    void SetUserProperty(string name, string value);
    /// <summary>Ends when every event logged so far is written (and, for a server, tried once).</summary>
    Task FlushAsync();
}

/// <summary>
/// Events as JSON lines, <c>{"t":"…","event":"…","params":{…}}</c>, appended to events.jsonl in the data
/// folder (or kept in memory without one) by a worker, never by the caller. Past the size cap an event is
/// dropped with a log line. The server client drains the same file.
/// </summary>
public class EventLogAnalytics : IAnalyticsClient
{
    public const string FileName = "events.jsonl";
    public const long DefaultMaxBytes = 4 * 1024 * 1024;

    private readonly IClock _clock;
    private readonly object _gate = new();
    private readonly Queue<string> _pending = new();
    private readonly List<string> _memory = new();
    private Task _writer = Task.CompletedTask;
    private volatile bool _enabled;
    private int _dropped;

    public EventLogAnalytics(string? dataFolder, IClock clock, long maxBytes = DefaultMaxBytes)
    {
        DataFolder = dataFolder;
        _clock = clock;
        MaxBytes = maxBytes;
    }

    public string? DataFolder { get; }
    public string? FilePath => DataFolder == null ? null : Path.Combine(DataFolder, FileName);
    public long MaxBytes { get; }
    public bool CollectionEnabled => _enabled;
    /// <summary>Events dropped at the cap in this run.</summary>
    public int Dropped => _dropped;

    /// <summary>The log's lines as they stand (those of the file, or of memory without a data folder).</summary>
    public IReadOnlyList<string> Lines()
    {
        lock (_gate)
        {
            if (FilePath == null) return _memory.ToArray();
        }
        return ReadFileLines();
    }

    public virtual OnlineOperation<DependencyStatus> CheckAndFixDependencies()
    {
        if (FilePath == null) return OnlineOperation<DependencyStatus>.Done("analytics check", DependencyStatus.Available);
        try
        {
            Directory.CreateDirectory(DataFolder!);
#pragma warning disable RS0030 // the analytics client owns its event log
            using var f = new FileStream(FilePath, FileMode.Append, FileAccess.Write, FileShare.ReadWrite);
#pragma warning restore RS0030
            return OnlineOperation<DependencyStatus>.Done("analytics check", DependencyStatus.Available);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"analytics: {FilePath} cannot be written ({e.Message})");
            return OnlineOperation<DependencyStatus>.Done("analytics check", e is UnauthorizedAccessException ? DependencyStatus.UnavailablePermission : DependencyStatus.UnavailableOther);
        }
    }

    public void SetAnalyticsCollectionEnabled(bool enabled) => _enabled = enabled;

    public void LogEvent(string name, params AnalyticsParameter[] parameters)
    {
        if (!_enabled) return;
        var p = new JsonObject();
        foreach (var a in parameters) p[a.Name] = a.ToJson();
        var line = new JsonObject
        {
            ["t"] = new DateTimeOffset(_clock.Now).ToString("yyyy-MM-ddTHH:mm:ss.fffzzz", CultureInfo.InvariantCulture),
            ["event"] = name,
            ["params"] = p,
        };
        Enqueue(Line(line));
    }

    // What ToJsonString writes, through a writer of our own: its pooled buffer would load the pipelines library into
    // a game that has no other use for it.
    private static string Line(JsonObject line)
    {
        var buffer = new System.Buffers.ArrayBufferWriter<byte>(256);
        using (var w = new System.Text.Json.Utf8JsonWriter(buffer)) line.WriteTo(w);
        return System.Text.Encoding.UTF8.GetString(buffer.WrittenSpan);
    }

    public void SetUserProperty(string name, string value) =>
        LogEvent(AnalyticsNames.EventUserProperty, new AnalyticsParameter("name", name), new AnalyticsParameter("value", value));

    public Task FlushAsync()
    {
        lock (_gate) return AfterWrite(_writer);
    }

    /// <summary>What the server client adds once lines are on disk; the plain log has nothing to do.</summary>
    protected virtual Task AfterWrite(Task written) => written;

    private void Enqueue(string line)
    {
        lock (_gate)
        {
            _pending.Enqueue(line);
            // One worker at a time, chained, so lines keep their order.
            _writer = _writer.ContinueWith(_ => WritePending(), TaskScheduler.Default);
        }
    }

    private void WritePending()
    {
        List<string> batch;
        lock (_gate)
        {
            if (_pending.Count == 0) return;
            batch = new List<string>(_pending);
            _pending.Clear();
        }
        int written = 0;
        lock (FileGate)
        {
            if (DropOldestAtCap && FilePath != null)
            {
                written = WriteDroppingOldest(batch);
            }
            else
            {
                written = WriteWithinCap(batch);
            }
        }
        if (written > 0) OnWritten();
    }

    // Called with FileGate held: events past the cap are dropped.
    private int WriteWithinCap(List<string> batch)
    {
        long size = CurrentSize();
        var kept = new List<string>(batch.Count);
        foreach (var line in batch)
        {
            long bytes = System.Text.Encoding.UTF8.GetByteCount(line) + 1;
            if (size + bytes > MaxBytes)
            {
                Interlocked.Increment(ref _dropped);
                Log.Warning($"analytics: {FilePath ?? "the event log"} has reached its cap of {MaxBytes} bytes; event dropped: {line}");
                continue;
            }
            size += bytes;
            kept.Add(line);
        }
        if (kept.Count == 0) return 0;
        if (FilePath == null)
        {
            lock (_gate) _memory.AddRange(kept);
            return kept.Count;
        }
        try
        {
#pragma warning disable RS0030 // the analytics client owns its event log
            File.AppendAllLines(FilePath, kept);
#pragma warning restore RS0030
            return kept.Count;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"analytics: {kept.Count} event(s) could not be written to {FilePath} ({e.Message})");
            return 0;
        }
    }

    // Called with FileGate held: a queue of waiting events keeps the newest; the oldest make room at the cap.
    private int WriteDroppingOldest(List<string> batch)
    {
        long size = CurrentSize();
        long adding = 0;
        foreach (var line in batch) adding += System.Text.Encoding.UTF8.GetByteCount(line) + 1;
        try
        {
#pragma warning disable RS0030 // the analytics client owns its event log
            if (size + adding <= MaxBytes)
            {
                File.AppendAllLines(FilePath!, batch);
                return batch.Count;
            }
            var all = new List<string>(File.Exists(FilePath) ? File.ReadAllLines(FilePath!).Where(l => l.Length > 0) : []);
            all.AddRange(batch);
            long total = 0;
            foreach (var l in all) total += System.Text.Encoding.UTF8.GetByteCount(l) + 1;
            int drop = 0;
            while (drop < all.Count && total > MaxBytes) total -= System.Text.Encoding.UTF8.GetByteCount(all[drop++]) + 1;
            Interlocked.Add(ref _dropped, drop);
            Log.Warning($"analytics: {FilePath} has reached its cap of {MaxBytes} bytes; the {drop} oldest waiting event(s) were dropped");
            string temp = FilePath + ".tmp";
            File.WriteAllLines(temp, all.Skip(drop));
            File.Move(temp, FilePath!, overwrite: true);
#pragma warning restore RS0030
            return Math.Max(0, batch.Count - Math.Max(0, drop - (all.Count - batch.Count)));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"analytics: {batch.Count} event(s) could not be written to {FilePath} ({e.Message})");
            return 0;
        }
    }

    /// <summary>A queue for a service keeps its newest events at the cap, dropping the oldest; the plain log keeps its first.</summary>
    protected virtual bool DropOldestAtCap => false;

    /// <summary>Called on the worker after new lines are in the log.</summary>
    protected virtual void OnWritten() { }

    /// <summary>The file is shared with the server client's drain; both hold this lock while they touch it.</summary>
    protected object FileGate { get; } = new();

    // Called with FileGate held.
    private long CurrentSize()
    {
        if (FilePath == null)
        {
            lock (_gate)
            {
                long n = 0;
                foreach (var l in _memory) n += System.Text.Encoding.UTF8.GetByteCount(l) + 1;
                return n;
            }
        }
#pragma warning disable RS0030 // the analytics client owns its event log
        return File.Exists(FilePath) ? new FileInfo(FilePath).Length : 0;
#pragma warning restore RS0030
    }

    private IReadOnlyList<string> ReadFileLines()
    {
        lock (FileGate)
        {
#pragma warning disable RS0030 // the analytics client owns its event log
            return File.Exists(FilePath) ? File.ReadAllLines(FilePath!).Where(l => l.Length > 0).ToArray() : [];
#pragma warning restore RS0030
        }
    }

    /// <summary>
    /// Removes the lines just sent from the front of the log. The oldest may have been dropped at the cap while they
    /// were on their way: then only what is left of them at the front goes, never a line that was not sent.
    /// </summary>
    protected void RemoveSentLines(IReadOnlyList<string> sent)
    {
        if (FilePath == null)
        {
            RemoveFirstLines(sent.Count);
            return;
        }
        lock (FileGate)
        {
#pragma warning disable RS0030 // the analytics client owns its event log
            var all = File.Exists(FilePath) ? File.ReadAllLines(FilePath!).Where(l => l.Length > 0).ToArray() : [];
#pragma warning restore RS0030
            int from = 0;
            while (from < sent.Count && !StartsWith(all, sent, from)) from++;
            RemoveFirstLines(sent.Count - from);
        }
    }

    private static bool StartsWith(string[] all, IReadOnlyList<string> sent, int from)
    {
        if (all.Length < sent.Count - from) return false;
        for (int i = from; i < sent.Count; i++)
            if (all[i - from] != sent[i]) return false;
        return true;
    }

    /// <summary>Removes the first <paramref name="count"/> lines (sent ones), atomically: a new file renamed over the old.</summary>
    protected void RemoveFirstLines(int count)
    {
        if (count <= 0) return;
        if (FilePath == null)
        {
            lock (_gate) _memory.RemoveRange(0, Math.Min(count, _memory.Count));
            return;
        }
        lock (FileGate)
        {
#pragma warning disable RS0030 // the analytics client owns its event log
            var all = File.Exists(FilePath) ? File.ReadAllLines(FilePath!).Where(l => l.Length > 0).ToArray() : [];
            string temp = FilePath + ".tmp";
            File.WriteAllLines(temp, all.Skip(count));
            File.Move(temp, FilePath!, overwrite: true);
#pragma warning restore RS0030
        }
    }
}
