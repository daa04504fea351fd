/*
 * Runs a timed load of simulated players, then checks that what the service acknowledged is still
 * there. RunAsync starts one PlayAsync task per player, spread over the servers in turn; each
 * signs up, creates its record and picks random operations until the shared clock passes the
 * duration. Saved fields and scores are kept in a Written together with how they were answered,
 * and ReadBackAsync compares those with what the service returns once the players have stopped.
 * The tasks share _stats and _players, while a Player's dictionaries are touched during play only
 * by its own task.
 */
using System.Diagnostics;
using System.Text.Json.Nodes;

namespace Glint.ServiceBench;

/// <summary>
/// Many players at once over one or more instances: each signs up (paced to a rate, since sign-ups may be
/// limited), befriends the one before it, saves its record field by field and in bursts of twelve as the
/// game's echo does, posts and raises scores and reads friends' leaderboards. Every write the service
/// acknowledged is read back at the end, through the data and through the index.
/// </summary>
public sealed class LoadRun(IReadOnlyList<string> servers, int clients, TimeSpan duration, double signUpsPerSecond, int seed)
{
    private static readonly string[] Fields =
        ["Boost_0", "Boost_1", "Boost_2", "Boost_3", "Boost_4", "Boost_5", "Boost_6", "Boost_7", "Gems_", "Lifes_", "Tickets_", "UserLevels_"];

    private readonly Stats _stats = new();
    /// <summary>
    /// Filled before the first task starts, since PlayAsync looks up the player before its own by
    /// index.
    /// </summary>
    private readonly List<Player> _players = new();

    /// <summary>What one simulated player wrote and had acknowledged.</summary>
    private sealed class Player(Api api, int index)
    {
        public readonly Api Api = api;
        public readonly int Index = index;
        /// <summary>
        /// Null until the record is created; ReadBackAsync skips players without it.
        /// </summary>
        public string? DataId;
        public readonly Dictionary<string, Written> Fields = new();
        public readonly Dictionary<int, (string id, Written score)> Scores = new();
        public readonly List<string> FriendIds = new();
        public bool SignedUp;
    }

    /// <summary>The last acknowledged value, and values sent after it whose answer never came (either may stand).</summary>
    private sealed class Written
    {
        public string? Acked;
        public readonly HashSet<string> Unsure = new();

        /// <summary>
        /// An acknowledged value replaces what went before; no answer or a 5xx leaves open whether
        /// the value was stored, and a 4xx counts as not stored. After 5 acknowledged and 6
        /// unanswered, Holds takes 5 or 6; once 7 is acknowledged, only 7.
        /// </summary>
        public void Record(string value, Answer a)
        {
            if (a.Ok) { Acked = value; Unsure.Clear(); }
            else if (a.Status is 0 or >= 500) Unsure.Add(value);
        }

        public bool Holds(string? value) => value == Acked || (value != null && Unsure.Contains(value));
    }

    public sealed record Result(List<Stats.Row> Rows, int ServerErrors, int NoAnswer, int Lost, int IndexMisses, int Checked, int SignedUp, double Seconds);

    public async Task<Result> RunAsync()
    {
        // Eight hex digits from the tick count and the seed, so player names differ from one run
        // to the next.
        string run = Convert.ToHexString(BitConverter.GetBytes(Environment.TickCount64 ^ seed))[..8].ToLowerInvariant();
        for (int i = 0; i < clients; i++) _players.Add(new Player(new Api(servers[i % servers.Count]), i));
        var clock = Stopwatch.StartNew();
        var end = duration;
        await Task.WhenAll(_players.Select(p => Task.Run(() => PlayAsync(p, run, clock, end))));
        double seconds = clock.Elapsed.TotalSeconds;
        // Runs after the last player has stopped, so the players' own loops no longer change
        // values while they are checked.
        var (checkedWrites, lost, misses) = await ReadBackAsync();
        return new Result(_stats.Rows(), _stats.Count(s => s >= 500), _stats.Count(s => s == 0), lost, misses, checkedWrites,
            _players.Count(p => p.SignedUp), seconds);
    }

    private async Task PlayAsync(Player p, string run, Stopwatch clock, TimeSpan end)
    {
        // Each player has its own random sequence: with seed 1, player 3 uses 7922. A repeated
        // seed repeats the draws, while timing decides how many are made.
        var rng = new Random(seed * 7919 + p.Index);
        // Sign-ups are paced across the run's start at the given rate.
        var at = TimeSpan.FromSeconds(p.Index / signUpsPerSecond);
        // Player 50 at 20 sign-ups per second waits until 2.5 s into the run.
        if (at > clock.Elapsed) await Task.Delay(at - clock.Elapsed);
        var up = await p.Api.SignUpAsync($"load {run} {p.Index}", "load-test-password", _stats);
        if (!up.Ok) return;
        p.SignedUp = true;
        var start = new JsonObject { ["fbid"] = p.Api.Id, ["userid"] = p.Api.Pointer };
        foreach (var f in Fields) start[f] = "0";
        var created = await p.Api.SendAsync(HttpMethod.Post, "v1/classes/playerdata", start);
        _stats.Add("create record", created);
        if (!created.Ok) return;
        p.DataId = created.Body!["objectId"]!.GetValue<string>();
        // The zeros count as acknowledged writes, so fields the loop never touches are checked
        // too.
        foreach (var f in Fields) { p.Fields[f] = new Written(); p.Fields[f].Record("0", created); }

        // Befriend the player before this one (it accepts in its own loop).
        if (p.Index > 0 && _players[p.Index - 1] is { SignedUp: true, Api.Name: { } before })
        {
            // Sent only if the earlier player has signed up by now; otherwise this request is left
            // out.
            var asked = await p.Api.SendAsync(HttpMethod.Post, "v1/friends", new JsonObject { ["name"] = before });
            _stats.Add("friend request", asked);
        }

        // One counter for saves, bursts and scores, so a later save never repeats an earlier value
        // and a stale one shows up in the read-back.
        int counter = 0;
        // Measured from the start of the run, so a player who signs up late plays for less time.
        while (clock.Elapsed < end)
        {
            // One draw picks the operation: 35% single save, 10% burst, 25% score, 27%
            // leaderboard, 3% friends.
            double r = rng.NextDouble();
            if (r < 0.35)
            {
                string f = Fields[rng.Next(Fields.Length)];
                string v = $"{++counter}";
                var a = await p.Api.SendAsync(HttpMethod.Put, $"v1/classes/playerdata/{p.DataId}", new JsonObject { [f] = v });
                _stats.Add("save", a);
                p.Fields[f].Record(v, a);
            }
            else if (r < 0.45)
            {
                // The game's echo: every economy field at once, each in its own request.
                int c = ++counter;
                var sends = Fields.Select(async f =>
                {
                    var a = await p.Api.SendAsync(HttpMethod.Put, $"v1/classes/playerdata/{p.DataId}", new JsonObject { [f] = $"{c}" });
                    return (f, a);
                }).ToList();
                // Answers are recorded here, after the whole burst is back, so the dictionary is
                // changed by this task alone.
                foreach (var (f, a) in await Task.WhenAll(sends))
                {
                    _stats.Add("save (burst of 12)", a);
                    p.Fields[f].Record($"{c}", a);
                }
            }
            else if (r < 0.70)
            {
                int level = 1 + rng.Next(30);
                // The counter makes each new score higher than the last: 7 gives 700 to 799, 8 at
                // least 800.
                int score = 100 * ++counter + rng.Next(100);
                if (p.Scores.TryGetValue(level, out var known))
                {
                    var a = await p.Api.SendAsync(HttpMethod.Put, $"v1/classes/FBUserScore/{known.id}", new JsonObject { ["score"] = score, ["stars"] = 1 + score % 3 });
                    _stats.Add("raise score", a);
                    // known is a copy of the tuple, but its Written is the stored object, so the
                    // entry in Scores is updated.
                    known.score.Record($"{score}", a);
                }
                else
                {
                    var a = await p.Api.SendAsync(HttpMethod.Post, "v1/classes/FBUserScore", new JsonObject
                    {
                        ["score"] = score, ["level"] = level, ["stars"] = 1 + score % 3, ["fbID"] = p.Api.Id, ["userid"] = p.Api.Pointer,
                    });
                    _stats.Add("post score", a);
                    // Without an acknowledged post there is no id to read back, so nothing is kept
                    // and a later draw of this level posts anew.
                    if (a.Ok)
                    {
                        var w = new Written();
                        w.Record($"{score}", a);
                        p.Scores[level] = (a.Body!["objectId"]!.GetValue<string>(), w);
                    }
                }
            }
            else if (r < 0.97)
            {
                var a = await p.Api.LeaderboardAsync(p.FriendIds.Prepend(p.Api.Id!), 1 + rng.Next(30));
                _stats.Add("leaderboard", a);
            }
            else
            {
                await AcceptAndListFriendsAsync(p);
            }
        }
        // A last round, to accept requests that came in after the loop's last visit.
        await AcceptAndListFriendsAsync(p);
    }

    private async Task AcceptAndListFriendsAsync(Player p)
    {
        var pending = await p.Api.SendAsync(HttpMethod.Get, "v1/friends/requests");
        _stats.Add("friend requests", pending);
        if (pending.Body is JsonArray list)
        {
            foreach (var e in list)
            {
                var a = await p.Api.SendAsync(HttpMethod.Post, $"v1/friends/{e!["userId"]!.GetValue<string>()}/accept");
                _stats.Add("accept friend", a);
            }
        }
        var friends = await p.Api.SendAsync(HttpMethod.Get, "v1/friends");
        _stats.Add("friends", friends);
        // An answer that is not a list leaves the friends from the last good one in place.
        if (friends.Body is JsonArray fl)
        {
            p.FriendIds.Clear();
            p.FriendIds.AddRange(fl.Select(f => f!["userId"]!.GetValue<string>()));
        }
    }

    /// <summary>Every acknowledged write, read back from the data and, for one field each, found through the index.</summary>
    private async Task<(int checkedWrites, int lost, int misses)> ReadBackAsync()
    {
        int checkedWrites = 0, lost = 0, misses = 0;
        var gate = new SemaphoreSlim(32);
        var tasks = _players.Where(p => p.DataId != null).Select(async p =>
        {
            await gate.WaitAsync();
            try
            {
                int c = 0, l = 0, m = 0;
                var read = await p.Api.SendAsync(HttpMethod.Get, $"v1/classes/playerdata/{p.DataId}");
                foreach (var (f, w) in p.Fields)
                {
                    c++;
                    // A missing field reads as null, which Holds refuses here because each field
                    // has at least its acknowledged 0; a read without an answer therefore counts
                    // all its fields as lost.
                    if (!w.Holds(read.Body?[f]?.GetValue<string>())) { l++; Console.Error.WriteLine($"lost: player {p.Index} {f} acknowledged {w.Acked}, reads {read.Body?[f]}"); }
                }
                var gems = p.Fields["Gems_"];
                // Searched only when the stored value is certain; an unanswered save could have
                // replaced it.
                if (gems.Acked != null && gems.Unsure.Count == 0)
                {
                    var found = await p.Api.SendAsync(HttpMethod.Get, "v1/classes/playerdata?" + Api.Where(new JsonObject { ["Gems_"] = gems.Acked }));
                    // Friends' records with the same value are found too; this player's own must be among them.
                    if (found.Body?["results"] is not JsonArray hits || !hits.Any(h => h?["objectId"]?.GetValue<string>() == p.DataId)) { m++; Console.Error.WriteLine($"index: player {p.Index} Gems_ = {gems.Acked} not found"); }
                }
                foreach (var (level, (id, w)) in p.Scores)
                {
                    c++;
                    var s = await p.Api.SendAsync(HttpMethod.Get, $"v1/classes/FBUserScore/{id}");
                    // The JSON text of a whole number, such as 1234, compares directly with the
                    // text recorded when it was sent.
                    string? score = s.Body?["score"]?.ToJsonString();
                    if (!w.Holds(score)) { l++; Console.Error.WriteLine($"lost: player {p.Index} level {level} acknowledged {w.Acked}, reads {score}"); }
                }
                // Players finish on different threads, so their counts are added under a lock.
                lock (this) { checkedWrites += c; lost += l; misses += m; }
            }
            finally { gate.Release(); }
        });
        await Task.WhenAll(tasks);
        return (checkedWrites, lost, misses);
    }
}
