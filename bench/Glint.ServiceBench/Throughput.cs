/*
 * Measures how many requests per second each target answers under concurrent load. RunAsync
 * prepares one seat per client for every target before any timing starts, then loops over rounds,
 * targets and operations, so slow drift on the machine falls on the targets alike. PhaseAsync runs
 * one timed phase with a task per seat and returns its rate. The seats are reused in every phase,
 * so saves keep rewriting the same records.
 */
using System.Diagnostics;
using System.Text.Json.Nodes;

namespace Glint.ServiceBench;

/// <summary>
/// Requests per second of saves and of friends' leaderboards from many clients at once, for each target in
/// turn (the service as it was, as it is, and the bare endpoint), alternated over rounds, medians reported.
/// </summary>
public static class Throughput
{
    /// <summary>
    /// Name keys both the seats and the collected rates, so names must differ within a run. IsFloor
    /// picks seats computed locally, with no set-up requests sent.
    /// </summary>
    public sealed record Target(string Name, string Url, bool IsFloor);

    private sealed record Seat(Api Api, string DataId, List<string> Ids);

    public static async Task<List<(string target, string op, double median, List<double> runs)>> RunAsync(
        IReadOnlyList<Target> targets, int clients, TimeSpan phase, int rounds, int levels, IReadOnlyList<string> ops)
    {
        var seats = new Dictionary<string, List<Seat>>();
        foreach (var t in targets) seats[t.Name] = t.IsFloor ? FloorSeats(t.Url, clients) : await SetUpAsync(t.Url, clients, levels);
        var runs = new Dictionary<(string, string), List<double>>();
        for (int round = 0; round < rounds; round++)
        {
            foreach (var t in targets)
            {
                foreach (var op in ops)
                {
                    double rate = await PhaseAsync(seats[t.Name], op, phase, levels);
                    Console.Error.WriteLine($"round {round + 1} {t.Name} {op}: {rate:F0}/s");
                    if (!runs.TryGetValue((t.Name, op), out var list)) runs[(t.Name, op)] = list = new();
                    list.Add(rate);
                }
            }
        }
        return runs.Select(kv => (kv.Key.Item1, kv.Key.Item2, Stats.Median(kv.Value), kv.Value)).ToList();
    }

    /// <summary>
    /// Ids are 24 hex digits, and each list holds the seat's own id and the ten after it, wrapping
    /// round: with 20 clients, seat 15 gets 15 to 19, then 0 to 5.
    /// </summary>
    private static List<Seat> FloorSeats(string url, int clients) =>
        Enumerable.Range(0, clients).Select(i => new Seat(new Api(url) { Id = $"{i:x24}", Token = "floor-token-not-checked-here" }, $"{i:x24}",
            Enumerable.Range(0, 11).Select(k => $"{(i + k) % clients:x24}").ToList())).ToList();

    /// <summary>Players with a record and scores on every level, each a friend of the ten after it.</summary>
    private static async Task<List<Seat>> SetUpAsync(string url, int clients, int levels)
    {
        // Account names must be unique, so a random part lets the benchmark run again on the same
        // database.
        string run = Guid.NewGuid().ToString("N")[..8];
        var apis = Enumerable.Range(0, clients).Select(_ => new Api(url)).ToList();
        // Sign-ups are limited per address, 20 an hour by default, so more clients than that need
        // a higher limit or the run stops here.
        foreach (var up in await Task.WhenAll(apis.Select((a, i) => a.SignUpAsync($"bench {run} {i}", "bench-password"))))
            if (!up.Ok) throw new InvalidOperationException($"{url}: a sign-up answered {up.Status}");
        // Each task writes only its own index, so these arrays need no lock.
        var ids = new List<string>[clients];
        var dataIds = new string[clients];
        await Task.WhenAll(apis.Select(async (a, i) =>
        {
            var data = new JsonObject { ["fbid"] = a.Id, ["userid"] = a.Pointer, ["Gems_"] = "0" };
            var made = await a.SendAsync(HttpMethod.Post, "v1/classes/playerdata", data);
            dataIds[i] = made.Body?["objectId"]?.GetValue<string>() ?? throw new InvalidOperationException($"{url}: making a record answered {made.Status}");
            for (int level = 1; level <= levels; level++)
                await a.SendAsync(HttpMethod.Post, "v1/classes/FBUserScore", new JsonObject
                {
                    ["score"] = 1000 + i * 10 + level, ["level"] = level, ["stars"] = 2, ["fbID"] = a.Id, ["userid"] = a.Pointer,
                });
            ids[i] = new List<string> { a.Id! };
        }));
        // Runs one link at a time because it also appends to other clients' lists. It needs at
        // least 11 clients: with 10, k = 10 would lead back to the player itself.
        for (int i = 0; i < clients; i++)
        {
            for (int k = 1; k <= 10; k++)
            {
                var other = apis[(i + k) % clients];
                await apis[i].SendAsync(HttpMethod.Post, "v1/friends", new JsonObject { ["name"] = other.Name });
                await other.SendAsync(HttpMethod.Post, $"v1/friends/{apis[i].Id}/accept");
                ids[i].Add(other.Id!);
                ids[(i + k) % clients].Add(apis[i].Id!);
            }
        }
        return apis.Select((a, i) => new Seat(a, dataIds[i], ids[i])).ToList();
    }

    private static async Task<double> PhaseAsync(List<Seat> seats, string op, TimeSpan phase, int levels)
    {
        // All client tasks update these counters, hence the Interlocked increments.
        long done = 0, failed = 0;
        var clock = Stopwatch.StartNew();
        await Task.WhenAll(seats.Select((s, i) => Task.Run(async () =>
        {
            int n = 0;
            while (clock.Elapsed < phase)
            {
                n++;
                // Any operation but "save" reads a leaderboard. Levels stay within 1 to levels:
                // client 3's first request with 10 levels asks for 1 + 4 % 10 = 5.
                var a = op == "save"
                    ? await s.Api.SendAsync(HttpMethod.Put, $"v1/classes/playerdata/{s.DataId}", new JsonObject { ["Gems_"] = $"{n}" })
                    : await s.Api.LeaderboardAsync(s.Ids, 1 + (i + n) % levels);
                if (a.Ok) Interlocked.Increment(ref done); else Interlocked.Increment(ref failed);
            }
        })));
        if (failed > 0) Console.Error.WriteLine($"  {failed} of {done + failed} {op} requests failed");
        // Requests under way at the deadline still finish and count, so the divisor is the real
        // elapsed time: 1000 done in 10.25 s is about 98/s.
        return done / clock.Elapsed.TotalSeconds;
    }
}
