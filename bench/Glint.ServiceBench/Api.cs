/*
 * Sends the bench's JSON requests and collects what comes back. An Api holds one player's server,
 * token and id: SignUpAsync fills in the token and id, and from then on SendAsync puts the token
 * on each request, so sign-up comes first for calls that need an account. A failed send becomes an
 * Answer with status 0 instead of an exception. Callers hand Answers to a Stats, which groups them
 * by operation name and turns them into rows with percentiles.
 */
using System.Collections.Concurrent;
using System.Diagnostics;
using System.Net.Http.Headers;
using System.Text;
using System.Text.Json.Nodes;

namespace Glint.ServiceBench;

/// <summary>One answer: its status (0 when no answer came), its body when it was JSON, and how long it took.</summary>
public readonly record struct Answer(int Status, JsonNode? Body, double Ms)
{
    public bool Ok => Status is >= 200 and < 300;
}

/// <summary>The wire API as the bench uses it, over one shared connection pool per server.</summary>
public sealed class Api
{
    private static readonly ConcurrentDictionary<string, HttpClient> Clients = new();

    /// <summary>
    /// The closing slash keeps a path in the server address: relative paths such as v1/friends
    /// resolve below it, where without the slash its last segment would be replaced.
    /// </summary>
    public Api(string server) => Server = server.TrimEnd('/') + "/";

    public string Server { get; }
    public string? Token { get; set; }
    public string? Id { get; set; }
    public string? Name { get; set; }

    private HttpClient Http => Clients.GetOrAdd(Server, s => new HttpClient(new SocketsHttpHandler
    {
        MaxConnectionsPerServer = 1024,
        PooledConnectionIdleTimeout = TimeSpan.FromMinutes(5),
    }) { BaseAddress = new Uri(s), Timeout = TimeSpan.FromSeconds(60) });

    /// <summary>
    /// Built anew on each read, since a JsonNode can have only one parent and callers put it into
    /// their own objects.
    /// </summary>
    public JsonObject Pointer => new() { ["__type"] = "Pointer", ["className"] = "_User", ["objectId"] = Id };

    public async Task<Answer> SendAsync(HttpMethod method, string path, JsonNode? body = null)
    {
        var req = new HttpRequestMessage(method, path);
        if (Token != null) req.Headers.Authorization = new AuthenticationHeaderValue("Bearer", Token);
        if (body != null) req.Content = new StringContent(body.ToJsonString(), Encoding.UTF8, "application/json");
        long start = Stopwatch.GetTimestamp();
        try
        {
            using var r = await Http.SendAsync(req);
            string text = await r.Content.ReadAsStringAsync();
            // Taken once the body is read and before it is parsed, so parsing is not in the
            // latency.
            double ms = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
            JsonNode? json = null;
            try { json = text.Length > 0 ? JsonNode.Parse(text) : null; } catch (System.Text.Json.JsonException) { }
            return new Answer((int)r.StatusCode, json, ms);
        }
        catch (Exception e) when (e is HttpRequestException or TaskCanceledException or IOException)
        {
            // HttpClient reports its 60-second timeout as a TaskCanceledException, so a timeout
            // lands here too.
            return new Answer(0, null, Stopwatch.GetElapsedTime(start).TotalMilliseconds);
        }
    }

    /// <summary>Signs up; a refusal for too many sign-ups is waited out as its Retry-After asks (or a second).</summary>
    public async Task<Answer> SignUpAsync(string name, string password, Stats? stats = null)
    {
        while (true)
        {
            var a = await SendAsync(HttpMethod.Post, "v1/accounts", new JsonObject { ["name"] = name, ["password"] = password });
            stats?.Add("sign-up", a);
            // Tries again after a fixed second, with no limit on attempts; each refused try has
            // already been counted in stats.
            if (a.Status == 429) { await Task.Delay(1000); continue; }
            if (a.Ok)
            {
                Token = a.Body!["token"]!.GetValue<string>();
                Id = a.Body["userId"]!.GetValue<string>();
                Name = name;
            }
            return a;
        }
    }

    public static string Where(JsonObject where) => "where=" + Uri.EscapeDataString(where.ToJsonString());

    /// <summary>The friends' leaderboard of a level as the game asks for it.</summary>
    public Task<Answer> LeaderboardAsync(IEnumerable<string> ids, int level) =>
        SendAsync(HttpMethod.Get, "v1/classes/FBUserScore?" + Where(new JsonObject
        {
            ["fbID"] = new JsonObject { ["$regex"] = string.Join("|", ids) },
            ["level"] = level,
        }) + "&order=-score&limit=5&include=userid");
}

/// <summary>Latencies and statuses per operation, taken from many tasks at once.</summary>
public sealed class Stats
{
    private readonly ConcurrentDictionary<string, ConcurrentBag<(int status, double ms)>> _ops = new();

    public void Add(string op, Answer a) => _ops.GetOrAdd(op, _ => new()).Add((a.Status, a.Ms));

    public int Count(Func<int, bool> status) => _ops.Values.Sum(b => b.Count(x => status(x.status)));

    public sealed record Row(string Op, int Count, int Ok, int ServerErrors, int Refused, int NoAnswer, double P50, double P99);

    public List<Row> Rows() => _ops.OrderBy(kv => kv.Key).Select(kv =>
    {
        var all = kv.Value.ToList();
        // Only 2xx latencies are ranked, so quick refusals and timeouts do not shift p50 and p99.
        var ms = all.Where(x => x.status is >= 200 and < 300).Select(x => x.ms).Order().ToList();
        return new Row(kv.Key, all.Count, ms.Count, all.Count(x => x.status >= 500), all.Count(x => x.status is >= 400 and < 500),
            all.Count(x => x.status == 0), Percentile(ms, 0.50), Percentile(ms, 0.99));
    }).ToList();

    /// <summary>
    /// Nearest rank on a list sorted ascending: for 5 values and p = 0.5, Ceiling(2.5) - 1 = 2, the
    /// third value. An empty list gives NaN.
    /// </summary>
    public static double Percentile(List<double> sorted, double p) =>
        sorted.Count == 0 ? double.NaN : sorted[Math.Clamp((int)Math.Ceiling(p * sorted.Count) - 1, 0, sorted.Count - 1)];

    public static double Median(IEnumerable<double> values)
    {
        // With an even count the two middle values are averaged: 1, 2, 3, 10 gives 2.5.
        var s = values.Order().ToList();
        return s.Count == 0 ? double.NaN : s.Count % 2 == 1 ? s[s.Count / 2] : (s[s.Count / 2 - 1] + s[s.Count / 2]) / 2;
    }
}
