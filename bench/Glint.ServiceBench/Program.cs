/*
 * Parses the command line, runs one of four commands and prints its result. floor goes straight to
 * Floor.RunAsync with the remaining arguments; the others share an option loop that gathers
 * servers, targets and a dictionary of further options, from which each command reads and checks
 * what it needs. Each builds a Markdown table in text and an object in report, which WriteJson
 * saves on request. The exit code is 2 when the arguments cannot be parsed or the command is
 * unknown, and 1 for a caught error or a load run with failures.
 */
using System.Globalization;
using System.Text;
using System.Text.Json;
using Glint.ServiceBench;

// glint-service-bench: load and throughput figures of the backend service, and the bare endpoint they are
// measured against. See BENCHMARKS.md ("The service") for the runs and scripts/load-test.sh, scripts/service-bench.sh.
const string usage = """
    glint-service-bench floor --urls URL
    glint-service-bench load --server URL [--server URL ...] [--clients 200] [--seconds 60] [--signups-per-second 20] [--json FILE]
    glint-service-bench throughput --target NAME=URL [--floor URL] [--clients 64] [--seconds 10] [--rounds 3] [--ops save,leaderboard] [--json FILE]
    glint-service-bench leaderboard --target NAME=URL [--floor URL] (--pg CONNECTION | --sqlite FILE) [--sizes 2000,20000,100000] [--requests 300] [--json FILE]
    """;

if (args.Length == 0) { Console.Error.WriteLine(usage); return 2; }
// Handled before the option loop, so --urls reaches ASP.NET Core's own configuration.
if (args[0] == "floor") return await Floor.RunAsync(args[1..]);

var servers = new List<string>();
var targets = new List<Throughput.Target>();
var opts = new Dictionary<string, string>();
for (int i = 1; i < args.Length; i++)
{
    string a = args[i];
    // Options come in pairs of name and value, so a name at the end without a value is refused
    // too.
    if (!a.StartsWith("--", StringComparison.Ordinal) || i + 1 >= args.Length) { Console.Error.WriteLine($"unexpected '{a}'\n{usage}"); return 2; }
    string v = args[++i];
    switch (a)
    {
        case "--server": servers.Add(v); break;
        case "--target":
            int eq = v.IndexOf('=');
            // Below 1 covers both a missing '=' and an empty name. The first '=' splits, so the
            // URL may hold more of them.
            if (eq < 1) { Console.Error.WriteLine("--target wants NAME=URL"); return 2; }
            targets.Add(new Throughput.Target(v[..eq], v[(eq + 1)..], false));
            break;
        // The throughput table finds its base line by the name floor.
        case "--floor": targets.Add(new Throughput.Target("floor", v, true)); break;
        // Names are not checked here: an unknown option is kept and ignored, and a repeated one
        // takes the last value.
        default: opts[a[2..]] = v; break;
    }
}

int Int(string name, int fallback)
{
    if (!opts.TryGetValue(name, out var s)) return fallback;
    // Zero and negative numbers are refused just as text is; the exception is caught below and
    // gives exit code 1.
    if (int.TryParse(s, CultureInfo.InvariantCulture, out int n) && n > 0) return n;
    throw new ArgumentException($"--{name} wants a whole number above 0, not '{s}'");
}

try
{
    object report;
    var text = new StringBuilder();
    switch (args[0])
    {
        case "load":
        {
            if (servers.Count == 0) throw new ArgumentException("load needs --server URL");
            double rate = opts.TryGetValue("signups-per-second", out var r) ? double.Parse(r, CultureInfo.InvariantCulture) : 20;
            // LoadRun divides each player's index by the rate to get its start time.
            if (rate <= 0) throw new ArgumentException("--signups-per-second wants a number above 0");
            var run = new LoadRun(servers, Int("clients", 200), TimeSpan.FromSeconds(Int("seconds", 60)), rate, Int("seed", 1));
            var result = await run.RunAsync();
            text.AppendLine($"{servers.Count} instance(s), {result.SignedUp} players, {result.Seconds:F0} s: " +
                $"{result.ServerErrors} answers 5xx, {result.NoAnswer} without an answer, {result.Lost} of {result.Checked} acknowledged writes lost, " +
                $"{result.IndexMisses} not found through the index");
            text.AppendLine("| operation | requests | 2xx | 4xx | 5xx | no answer | p50 ms | p99 ms |");
            text.AppendLine("|---|---|---|---|---|---|---|---|");
            foreach (var row in result.Rows)
                text.AppendLine($"| {row.Op} | {row.Count} | {row.Ok} | {row.Refused} | {row.ServerErrors} | {row.NoAnswer} | {row.P50:F1} | {row.P99:F1} |");
            report = result;
            Console.Write(text);
            await WriteJson(opts, report);
            // Returns after the table and JSON are written, so a failed run still leaves its
            // figures. Refusals (4xx) alone do not fail the run.
            return result.ServerErrors == 0 && result.Lost == 0 && result.IndexMisses == 0 && result.NoAnswer == 0 ? 0 : 1;
        }
        case "throughput":
        {
            if (targets.Count == 0) throw new ArgumentException("throughput needs --target NAME=URL");
            var ops = (opts.TryGetValue("ops", out var o) ? o : "save,leaderboard").Split(',');
            if (ops.Any(x => x is not ("save" or "leaderboard"))) throw new ArgumentException("--ops takes save, leaderboard or both");
            var rows = await Throughput.RunAsync(targets, Int("clients", 64), TimeSpan.FromSeconds(Int("seconds", 10)), Int("rounds", 3), Int("levels", 20), ops);
            // Floor medians by operation; empty without --floor, which leaves the last column
            // blank.
            var floor = rows.Where(x => x.target == "floor").ToDictionary(x => x.op, x => x.median);
            text.AppendLine("| target | operation | requests/s (median) | runs | against the floor |");
            text.AppendLine("|---|---|---|---|---|");
            // With a floor median of 20000 and a target at 5000, the last column reads 0.250×.
            foreach (var x in rows)
                text.AppendLine($"| {x.target} | {x.op} | {x.median:F0} | {string.Join(", ", x.runs.Select(v => v.ToString("F0", CultureInfo.InvariantCulture)))} | " +
                    (floor.TryGetValue(x.op, out var f) ? $"{x.median / f:F3}×" : "") + " |");
            // Tuple element names do not exist at run time, so the rows are copied into anonymous
            // objects to give the JSON its property names.
            report = rows.Select(x => new { x.target, x.op, x.median, x.runs }).ToList();
            break;
        }
        case "leaderboard":
        {
            if (!targets.Any(t => !t.IsFloor)) throw new ArgumentException("leaderboard needs --target NAME=URL");
            // Equal when both are given or neither, so exactly one database option passes.
            if (opts.ContainsKey("pg") == opts.ContainsKey("sqlite")) throw new ArgumentException("leaderboard needs --pg CONNECTION or --sqlite FILE (the service's database)");
            var sizes = (opts.TryGetValue("sizes", out var s) ? s : "2000,20000,100000").Split(',').Select(x => int.Parse(x, CultureInfo.InvariantCulture)).ToList();
            var rows = await LeaderboardScale.RunAsync(targets, opts.GetValueOrDefault("pg"), opts.GetValueOrDefault("sqlite"), sizes, Int("requests", 300));
            text.AppendLine("| scores in the class | target | median ms | p90 ms | against the first size |");
            text.AppendLine("|---|---|---|---|---|");
            foreach (var x in rows)
            {
                // Rows come in the order of the sizes, so a target's first row is its first size:
                // 1.2 ms there and 3.0 ms later gives 2.50×.
                double first = rows.First(y => y.target == x.target).median;
                text.AppendLine($"| {x.scores:N0} | {x.target} | {x.median:F3} | {x.p90:F3} | {x.median / first:F2}× |");
            }
            report = rows.Select(x => new { x.scores, x.target, x.median, x.p90 }).ToList();
            break;
        }
        default:
            Console.Error.WriteLine(usage);
            return 2;
    }
    Console.Write(text);
    await WriteJson(opts, report);
    return 0;
}
catch (Exception e) when (e is ArgumentException or FormatException or InvalidOperationException or System.Data.Common.DbException)
{
    // Failures such as a bad number, a leaderboard that did not answer or a database error end
    // with a short message; exceptions of other kinds pass through.
    Console.Error.WriteLine("glint-service-bench: " + e.Message);
    return 1;
}

static async Task WriteJson(Dictionary<string, string> opts, object report)
{
    // Without --json nothing is written.
    if (opts.TryGetValue("json", out var file))
        await File.WriteAllTextAsync(file, JsonSerializer.Serialize(report, new JsonSerializerOptions { WriteIndented = true, IncludeFields = true }));
}
