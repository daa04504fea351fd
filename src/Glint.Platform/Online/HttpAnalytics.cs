using System.Net;
using System.Text.Json.Nodes;

namespace Glint.Platform.Online;

/// <summary>
/// Analytics for the backend service: every event first goes into events.jsonl (the same capped log), and a
/// worker posts the file's lines in batches to /v1/events, removing them once the service took them. While
/// the service cannot be reached (or the player is not signed in yet) the lines wait on disk and are tried
/// again later, also in the next run. Nothing is posted before there is a session; the moment one starts, what
/// waits is sent. Retries after a failure back off from 2 to 60 seconds of frame time. At the size cap the oldest
/// waiting lines make room for the new ones.
/// </summary>
public sealed class HttpAnalytics : EventLogAnalytics, IFrameTimed
{
    public static readonly TimeSpan FirstRetry = TimeSpan.FromSeconds(2);
    public static readonly TimeSpan LongestRetry = TimeSpan.FromSeconds(60);

    private readonly ServerConnection _connection;
    private readonly object _sendGate = new();
    private Task _sending = Task.CompletedTask;
    private bool _again;
    private TimeSpan _retry = FirstRetry;
    private bool _failing;
    // Frame time counted so far, and when the next retry is due (null: none waits).
    private double _now;
    private double? _retryAt;
    private TimeSpan _waitingDelay;
    // A session started while a send was under way: that send's failure must not be the last word.
    private bool _sessionStarted;

    public HttpAnalytics(ServerConnection connection, string? dataFolder, IClock clock, long maxBytes = DefaultMaxBytes)
        : base(dataFolder, clock, maxBytes)
    {
        _connection = connection;
        // A new session sends at once whatever waited for it, without waiting out a back-off.
        connection.TokenChanged += started =>
        {
            if (!started) return;
            lock (_sendGate)
            {
                _retry = FirstRetry;
                _retryAt = null;
                _sessionStarted = true;
            }
            Kick();
        };
        // Lines left by an earlier run go out as soon as the service takes them.
        Kick();
    }

    /// <summary>Whether a retry waits for its time to come.</summary>
    public bool RetryWaiting
    {
        get { lock (_sendGate) return _retryAt != null; }
    }

    /// <summary>How long the waiting retry waits, in frame time.</summary>
    public TimeSpan RetryDelay
    {
        get { lock (_sendGate) return _waitingDelay; }
    }

    public void Advance(double seconds)
    {
        bool due;
        lock (_sendGate)
        {
            _now += seconds;
            due = _retryAt is { } at && _now >= at;
            if (due) _retryAt = null;
        }
        if (due) Kick();
    }

    protected override bool DropOldestAtCap => true;

    protected override void OnWritten() => Kick();

    protected override Task AfterWrite(Task written) => written.ContinueWith(_ =>
    {
        lock (_sendGate) return _sending;
    }, TaskScheduler.Default).Unwrap();

    private void Kick()
    {
        lock (_sendGate)
        {
            if (!_sending.IsCompleted) { _again = true; return; }
            _sending = Task.Run(SendAllAsync);
        }
    }

    private async Task SendAllAsync()
    {
        while (true)
        {
            bool ok = await SendBatchesAsync().ConfigureAwait(false);
            lock (_sendGate)
            {
                if (!ok && _sessionStarted && _connection.Token != null)
                {
                    _sessionStarted = false;
                    continue;
                }
                _sessionStarted = false;
                if (!ok)
                {
                    // Without a session there is nothing to retry: the session's start sends.
                    if (_connection.Token != null)
                    {
                        _retryAt = _now + _retry.TotalSeconds;
                        _waitingDelay = _retry;
                        _retry = TimeSpan.FromTicks(Math.Min(LongestRetry.Ticks, _retry.Ticks * 2));
                    }
                    _again = false;
                    return;
                }
                _retry = FirstRetry;
                if (!_again) return;
                _again = false;
            }
        }
    }

    /// <summary>Sends until the log is empty; false when the service did not take a batch.</summary>
    private async Task<bool> SendBatchesAsync()
    {
        while (true)
        {
            var lines = Lines();
            if (lines.Count == 0) return true;
            if (_connection.Token == null)
            {
                Failing("no player is signed in yet", lines.Count);
                return false;
            }
            int n = Math.Min(lines.Count, Wire.MaxEventsPerBatch);
            var events = new JsonArray();
            for (int i = 0; i < n; i++) events.Add(ToWire(lines[i]));
            HttpStatusCode status;
            string body;
            try
            {
                (status, body, _) = await _connection.SendAsync(HttpMethod.Post, "v1/events", new JsonObject { ["events"] = events }).ConfigureAwait(false);
            }
            catch (Exception e) when (e is HttpRequestException or TaskCanceledException or ObjectDisposedException)
            {
                Failing($"the service cannot be reached ({e.Message})", lines.Count);
                return false;
            }
            int code = (int)status;
            if (code is >= 200 and <= 299)
            {
                RemoveSentLines(lines.Take(n).ToList());
                if (_failing) Log.Info($"analytics: the service takes events again; {n} sent");
                _failing = false;
                continue;
            }
            if (code is 401 or 403 or 408 or 429 || code >= 500)
            {
                Failing(ServerConnection.Describe(status, body), lines.Count);
                return false;
            }
            // Any other refusal would come back every time: those lines are dropped, not resent forever.
            Log.Error($"analytics: the service refused {n} event(s) ({ServerConnection.Describe(status, body)}); they are dropped");
            RemoveSentLines(lines.Take(n).ToList());
        }
    }

    private void Failing(string why, int waiting)
    {
        if (!_failing) Log.Warning($"analytics: {why}; {waiting} event(s) wait in {FilePath ?? "memory"} and are sent later");
        _failing = true;
    }

    private static JsonNode ToWire(string line)
    {
        try
        {
            if (JsonNode.Parse(line) is JsonObject o && o["event"] is JsonValue ev && ev.TryGetValue(out string? name) && name.Length > 0)
                return new JsonObject { ["name"] = name, ["params"] = o["params"] is JsonObject p ? p.DeepClone() : new JsonObject(), ["t"] = o["t"]?.DeepClone() };
        }
        catch (System.Text.Json.JsonException) { }
        // A damaged line still goes, named so, rather than blocking every line behind it.
        return new JsonObject { ["name"] = "damaged_line", ["params"] = new JsonObject { ["text"] = line.Length > 200 ? line[..200] : line } };
    }
}
