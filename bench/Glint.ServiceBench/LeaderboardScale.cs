/*
 * Measures how long the friends' leaderboard request takes as the score class grows. RunAsync
 * signs up a player and 41 friends through one service, links them and posts their scores; then,
 * for each size, it tops the class up with AddStrangersAsync over a direct database connection and
 * times the same requests against each target. Non-floor targets are sent the first player's token
 * and must return those players' scores, so they have to work on the same database. Rows are added
 * and not removed, so sizes belong in ascending order.
 */
using System.Data.Common;
using System.Text.Json.Nodes;
using Microsoft.Data.Sqlite;
using Npgsql;

namespace Glint.ServiceBench;

/// <summary>
/// The friends' leaderboard for the same player and 41 friends while the class grows around them: the
/// strangers' scores are written straight into the database between the steps, the friends' through the
/// service. One client, one request at a time; the median of many, for each target.
/// </summary>
public static class LeaderboardScale
{
    public static async Task<List<(int scores, string target, double median, double p90)>> RunAsync(
        IReadOnlyList<Throughput.Target> targets, string? postgres, string? sqliteFile, IReadOnlyList<int> sizes, int requests)
    {
        const int friends = 41, levels = 40;
        // Set up through the newest build ("after" when there is one): an older one leaves out what the new one indexes.
        var service = targets.LastOrDefault(t => t.Name == "after") ?? targets.First(t => !t.IsFloor);
        // Part of the player names, so a second run against the same database does not ask for
        // names already taken.
        string run = Guid.NewGuid().ToString("N")[..8];
        var players = Enumerable.Range(0, friends + 1).Select(_ => new Api(service.Url)).ToList();
        await Task.WhenAll(players.Select((a, i) => a.SignUpAsync($"board {run} {i}", "bench-password")));
        var me = players[0];
        foreach (var f in players.Skip(1))
        {
            await me.SendAsync(HttpMethod.Post, "v1/friends", new JsonObject { ["name"] = f.Name });
            await f.SendAsync(HttpMethod.Post, $"v1/friends/{me.Id}/accept");
        }
        await Task.WhenAll(players.Select(async (a, i) =>
        {
            // Each level gets one score per player, 42 in all, well over the five entries the
            // check below expects. Player 28 at level 3 scores 500 + 1036 % 1000 + 3 = 539.
            for (int level = 1; level <= levels; level++)
                await a.SendAsync(HttpMethod.Post, "v1/classes/FBUserScore", new JsonObject
                {
                    ["score"] = 500 + 37 * i % 1000 + level, ["level"] = level, ["stars"] = 1, ["fbID"] = a.Id, ["userid"] = a.Pointer,
                });
        }));
        var ids = players.Select(p => p.Id!).ToList();
        var results = new List<(int, string, double, double)>();
        await using var db = await OpenAsync(postgres, sqliteFile);
        foreach (int size in sizes)
        {
            // Counts the friends' scores and any from earlier runs, so just the difference is
            // added: with 42 x 40 = 1680 rows there, a size of 2000 adds 320 strangers. A size
            // already reached adds none.
            long have = Convert.ToInt64(await Scalar(db, "SELECT COUNT(*) FROM objects WHERE class = 'FBUserScore'"));
            await AddStrangersAsync(db, (int)have, (int)Math.Max(0, size - have), await HasOwnerColumnAsync(db));
            // Refreshes PostgreSQL's planner statistics after the bulk insert, so the timings do
            // not rest on figures for the smaller table.
            if (postgres != null) await Scalar(db, "ANALYZE");
            foreach (var t in targets)
            {
                var api = t.IsFloor ? new Api(t.Url) : new Api(t.Url) { Token = me.Token, Id = me.Id };
                // Thirty unmeasured requests first, so opening connections and warming up stay out
                // of the figures.
                for (int w = 0; w < 30; w++) await api.LeaderboardAsync(ids, 1 + w % levels);
                var ms = new List<double>();
                for (int n = 0; n < requests; n++)
                {
                    var a = await api.LeaderboardAsync(ids, 1 + n % levels);
                    if (!a.Ok) throw new InvalidOperationException($"{t.Name}: the leaderboard answered {a.Status}");
                    // Fewer than five entries would mean the target does not see the posted
                    // scores, and its timing would mean nothing; the throw ends the whole run.
                    if (!t.IsFloor && a.Body!["results"]!.AsArray().Count != 5) throw new InvalidOperationException($"{t.Name}: not five entries");
                    ms.Add(a.Ms);
                }
                ms.Sort();
                double median = Stats.Percentile(ms, 0.5), p90 = Stats.Percentile(ms, 0.9);
                Console.Error.WriteLine($"{size} scores, {t.Name}: median {median:F3} ms, p90 {p90:F3} ms");
                results.Add((size, t.Name, median, p90));
            }
        }
        return results;
    }

    private static async Task<DbConnection> OpenAsync(string? postgres, string? sqliteFile)
    {
        DbConnection c = postgres != null ? new NpgsqlConnection(postgres) : new SqliteConnection($"Data Source={sqliteFile}");
        await c.OpenAsync();
        if (c is SqliteConnection)
        {
            await using var p = c.CreateCommand();
            // Lets SQLite wait up to 10 seconds for a lock held by another connection, such as the
            // service's.
            p.CommandText = "PRAGMA busy_timeout = 10000";
            await p.ExecuteNonQueryAsync();
        }
        return c;
    }

    private static async Task<object?> Scalar(DbConnection c, string sql)
    {
        await using var q = c.CreateCommand();
        q.CommandText = sql;
        return await q.ExecuteScalarAsync();
    }

    /// <summary>Scores of players who are nobody's friend here, in the rows the service itself writes.</summary>
    private static async Task<bool> HasOwnerColumnAsync(DbConnection c)
    {
        // WHERE 1 = 0 reads no rows, but the column name is still resolved, so a table without
        // owner raises a DbException and gives false.
        try { await Scalar(c, "SELECT COUNT(owner) FROM object_fields WHERE 1 = 0"); return true; }
        catch (DbException) { return false; }
    }

    private static async Task AddStrangersAsync(DbConnection c, int from, int count, bool withOwner)
    {
        var rng = new Random(from);
        long now = DateTimeOffset.UtcNow.ToUnixTimeMilliseconds();
        for (int done = 0; done < count;)
        {
            // At most 500 scores per transaction: a count of 1200 goes in as 500, 500 and 200.
            int batch = Math.Min(500, count - done);
            await using var tx = await c.BeginTransactionAsync();
            await using var objects = c.CreateCommand();
            await using var fields = c.CreateCommand();
            objects.Transaction = tx;
            fields.Transaction = tx;
            var o = new List<string>();
            var f = new List<string>();
            for (int i = 0; i < batch; i++)
            {
                int n = from + done + i;
                // The running number n is part of the id and keeps ids apart; id and owner are cut
                // to fixed lengths, 24 and 16 characters.
                string id = $"s{n:x7}{rng.Next():x8}{rng.Next():x8}"[..24], owner = $"u{n / 40:x7}{rng.Next():x8}"[..16];
                int level = 1 + n % 40, score = rng.Next(100_000);
                var data = new JsonObject
                {
                    ["score"] = score, ["level"] = level, ["stars"] = 1, ["fbID"] = owner,
                    ["userid"] = new JsonObject { ["__type"] = "Pointer", ["className"] = "_User", ["objectId"] = owner },
                };
                o.Add($"(@i{i}, 'FBUserScore', @o{i}, @d{i}, {now}, {now})");
                Add(objects, "@i" + i, id);
                Add(objects, "@o" + i, owner);
                Add(objects, "@d" + i, data.ToJsonString());
                string w = withOwner ? $"@o{i}, " : "";
                // One row per field, repeating the values in data: 'n' rows fill num_value, 's'
                // and 'p' rows text_value. A change to the JSON above has to be made here too.
                f.Add($"(@i{i}, {w}'score', 'n', NULL, {score}), (@i{i}, {w}'level', 'n', NULL, {level}), (@i{i}, {w}'stars', 'n', NULL, 1), " +
                      $"(@i{i}, {w}'fbID', 's', @o{i}, NULL), (@i{i}, {w}'userid', 'p', @p{i}, NULL)");
                Add(fields, "@i" + i, id);
                // Bound even without an owner column, because the fbID row uses it too.
                Add(fields, "@o" + i, owner);
                Add(fields, "@p" + i, "_User:" + owner);
            }
            objects.CommandText = "INSERT INTO objects (id, class, owner, data, created_at, updated_at) VALUES " + string.Join(", ", o);
            fields.CommandText = $"INSERT INTO object_fields (object_id, {(withOwner ? "owner, " : "")}name, kind, text_value, num_value) VALUES " + string.Join(", ", f);
            // Both inserts share the transaction, so an object is not left without its field rows
            // if the second one fails.
            await objects.ExecuteNonQueryAsync();
            await fields.ExecuteNonQueryAsync();
            await tx.CommitAsync();
            done += batch;
        }
    }

    private static void Add(DbCommand cmd, string name, object value)
    {
        var p = cmd.CreateParameter();
        p.ParameterName = name;
        p.Value = value;
        cmd.Parameters.Add(p);
    }
}
