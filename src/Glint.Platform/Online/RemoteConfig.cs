using System.Globalization;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Glint.Platform.Online;

/// <summary>One remote value, read as the caller needs it.</summary>
public readonly record struct RemoteValue(string Text)
{
    public bool BooleanValue => Text.Trim().ToLowerInvariant() is "true" or "1" or "yes" or "on";

    public double DoubleValue => double.TryParse(Text, NumberStyles.Float, CultureInfo.InvariantCulture, out var d) ? d : 0;

    public static RemoteValue From(object? value) => new(value switch
    {
        null => "",
        bool b => b ? "true" : "false",
        IFormattable f => f.ToString(null, CultureInfo.InvariantCulture),
        _ => value.ToString() ?? "",
    });
}

/// <summary>
/// The remote configuration: registered defaults, a fetch of the served values, and activation, after which
/// the fetched values win over the defaults. Fetch completes off the game thread.
/// </summary>
public interface IRemoteConfigClient
{
    void SetDefaults(IReadOnlyDictionary<string, object> defaults);
    /// <summary>A cache age of zero always asks the source again.</summary>
    OnlineOperation<bool> Fetch(TimeSpan cacheExpiration);
    /// <summary>Makes the last fetched values the active ones; false when there was nothing new.</summary>
    bool ActivateFetched();
    RemoteValue GetValue(string key);
}

/// <summary>Defaults, fetched and active values; subclasses say where the served values come from.</summary>
public abstract class RemoteConfigClient : IRemoteConfigClient
{
    private readonly object _gate = new();
    private Dictionary<string, RemoteValue> _defaults = new();
    private Dictionary<string, RemoteValue>? _fetched;
    private Dictionary<string, RemoteValue> _active = new();
    private DateTime _fetchedAt = DateTime.MinValue;

    protected RemoteConfigClient(IClock clock) => Clock = clock;

    protected IClock Clock { get; }

    /// <summary>Where the values are read from, for the log.</summary>
    public abstract string Source { get; }

    public void SetDefaults(IReadOnlyDictionary<string, object> defaults)
    {
        var d = new Dictionary<string, RemoteValue>();
        foreach (var (k, v) in defaults) d[k] = RemoteValue.From(v);
        lock (_gate) _defaults = d;
    }

    public OnlineOperation<bool> Fetch(TimeSpan cacheExpiration)
    {
        lock (_gate)
        {
            if (_fetched != null && Clock.Now - _fetchedAt < cacheExpiration) return OnlineOperation<bool>.Done("fetch remote configuration", true);
        }
        string what = "fetch remote configuration from " + Source;
        if (IsLocal)
        {
            // A small file on this machine: read at once, so the game sees the values on its first frames.
            try { Keep(DownloadAsync().GetAwaiter().GetResult()); }
            catch (OnlineException e) { return OnlineOperation<bool>.Failed(what, e.Message); }
            return OnlineOperation<bool>.Done(what, true);
        }
        return OnlineOperation<bool>.Start(what, async () =>
        {
            Keep(await DownloadAsync().ConfigureAwait(false));
            return true;
        });
    }

    /// <summary>Sources on this machine are read on the caller's thread.</summary>
    protected virtual bool IsLocal => false;

    private void Keep(JsonObject values)
    {
        var read = Read(values);
        lock (_gate)
        {
            _fetched = read;
            _fetchedAt = Clock.Now;
        }
    }

    public bool ActivateFetched()
    {
        lock (_gate)
        {
            if (_fetched == null) return false;
            _active = _fetched;
            return true;
        }
    }

    public RemoteValue GetValue(string key)
    {
        lock (_gate)
        {
            if (_active.TryGetValue(key, out var v)) return v;
            return _defaults.TryGetValue(key, out var d) ? d : new RemoteValue("");
        }
    }

    /// <summary>The served values as a JSON object; an <see cref="OnlineException"/> when they cannot be had.</summary>
    protected abstract Task<JsonObject> DownloadAsync();

    private static Dictionary<string, RemoteValue> Read(JsonObject values)
    {
        var read = new Dictionary<string, RemoteValue>();
        foreach (var (k, v) in values)
            read[k] = v switch
            {
                JsonValue jv when jv.TryGetValue(out bool b) => RemoteValue.From(b),
                JsonValue jv when jv.TryGetValue(out double n) => RemoteValue.From(n),
                JsonValue jv when jv.TryGetValue(out string? s) => new RemoteValue(s),
                null => new RemoteValue(""),
                _ => new RemoteValue(v.ToJsonString()),
            };
        return read;
    }

    /// <summary>
    /// The text as a JSON object whose every value can be read. A key given twice or a text that is no valid
    /// UTF-16 (a lone surrogate) only shows when the values are read, so they are read here, once.
    /// </summary>
    protected static JsonObject ParseObject(string text, string where)
    {
        try
        {
            var o = JsonNode.Parse(text) as JsonObject ?? throw new JsonException("not a JSON object");
            Read(o);
            return o;
        }
        catch (Exception e) when (e is JsonException or ArgumentException or InvalidOperationException or FormatException or DecoderFallbackException)
        {
            throw new OnlineException($"{where} cannot be read ({e.Message}); it is ignored and the defaults apply");
        }
    }
}

/// <summary>The embedded remote configuration: remote-config.json in the data folder, when there is one.</summary>
public sealed class FileRemoteConfig(string? dataFolder, IClock clock) : RemoteConfigClient(clock)
{
    public const string FileName = "remote-config.json";

    public override string Source => dataFolder == null ? "the defaults (no data folder)" : Path.Combine(dataFolder, FileName);

    protected override bool IsLocal => true;

    protected override Task<JsonObject> DownloadAsync()
    {
        if (dataFolder == null) return Task.FromResult(new JsonObject());
        string path = Path.Combine(dataFolder, FileName);
        string? text;
        try
        {
#pragma warning disable RS0030 // the remote configuration owns its file in the data folder
            text = File.Exists(path) ? File.ReadAllText(path) : null;
#pragma warning restore RS0030
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new OnlineException($"{path} cannot be read ({e.Message}); the defaults apply");
        }
        return Task.FromResult(text == null ? new JsonObject() : ParseObject(text, path));
    }
}

/// <summary>
/// The backend service's configuration, GET /v1/config. The service serves it to signed-in players only, so
/// a fetch started before sign-in waits for the session (the values before the fetch apply meanwhile), and gives
/// up after <see cref="SignInWait"/> of the game's frame time.
/// </summary>
public sealed class HttpRemoteConfig : RemoteConfigClient, IFrameTimed
{
    private readonly ServerConnection connection;
    private readonly object _waitGate = new();
    private double _waited;
    private TaskCompletionSource _pulse = new(TaskCreationOptions.RunContinuationsAsynchronously);

    public HttpRemoteConfig(ServerConnection connection, IClock clock) : base(clock)
    {
        this.connection = connection;
        connection.TokenChanged += _ => Pulse();
    }

    public override string Source => new Uri(connection.Server, "v1/config").ToString();

    /// <summary>How long a fetch waits for a signed-in player before it gives up.</summary>
    public TimeSpan SignInWait { get; init; } = TimeSpan.FromMinutes(10);

    public void Advance(double seconds)
    {
        lock (_waitGate) _waited += seconds;
        Pulse();
    }

    private void Pulse()
    {
        TaskCompletionSource done;
        lock (_waitGate)
        {
            done = _pulse;
            _pulse = new(TaskCreationOptions.RunContinuationsAsynchronously);
        }
        done.TrySetResult();
    }

    protected override async Task<JsonObject> DownloadAsync()
    {
        double start;
        lock (_waitGate) start = _waited;
        while (connection.Token == null)
        {
            Task next;
            lock (_waitGate)
            {
                if (_waited - start >= SignInWait.TotalSeconds) throw new OnlineException($"no player signed in within {SignInWait.TotalSeconds:0} s; the defaults apply");
                next = _pulse.Task;
            }
            if (connection.Token != null) break;
            if (connection.Closed.IsCancellationRequested) throw new OnlineException("the game closed before a player signed in; the defaults apply");
            await next.WaitAsync(connection.Closed).ConfigureAwait(false);
        }
        var (status, body, _) = await connection.SendAsync(HttpMethod.Get, "v1/config").ConfigureAwait(false);
        if ((int)status is < 200 or > 299) throw new OnlineException(ServerConnection.Describe(status, body));
        return ParseObject(body, Source);
    }
}
