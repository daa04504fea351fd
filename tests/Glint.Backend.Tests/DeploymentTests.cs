using System.Data.Common;
using System.Net.Http.Json;
using System.Text.Json.Nodes;
using Microsoft.Extensions.DependencyInjection;
using Npgsql;

namespace Glint.Backend.Tests;

/// <summary>Several instances of the service on one database, and a database that runs out of connections.</summary>
public sealed class DeploymentTests
{
    /// <summary>A database nobody has used: a new SQLite file, or a new database on the test's PostgreSQL server.</summary>
    private sealed class FreshDatabase : IAsyncDisposable
    {
        private readonly string? _folder, _pgName;

        private FreshDatabase(string store, string? folder, string? pgName, string? connection)
        {
            Store = store;
            _folder = folder;
            _pgName = pgName;
            Connection = connection;
        }

        public string Store { get; }
        public string? Connection { get; }
        public string? SqliteFile => _folder == null ? null : Path.Combine(_folder, "server.db");

        public static async Task<FreshDatabase> CreateAsync(string store)
        {
            if (store == "sqlite") return new FreshDatabase(store, Directory.CreateTempSubdirectory("glint-fresh-").FullName, null, null);
            string name = "glint_fresh_" + Guid.NewGuid().ToString("N")[..12];
            await AdminAsync($"CREATE DATABASE {name}");
            var b = new NpgsqlConnectionStringBuilder(Environment.GetEnvironmentVariable("GLINT_TEST_PG")) { Database = name };
            return new FreshDatabase(store, null, name, b.ToString());
        }

        public Task<RunningService> StartAsync(Action<BackendSettings>? more = null) =>
            RunningService.StartAsync(Store, sqliteFile: SqliteFile, configure: s =>
            {
                if (Connection != null) s.PostgresConnection = Connection;
                more?.Invoke(s);
            });

        public async Task<long> PostgresScalarAsync(string sql)
        {
            await using var c = new NpgsqlConnection(new NpgsqlConnectionStringBuilder(Connection) { Pooling = false }.ToString());
            await c.OpenAsync();
            await using var q = new NpgsqlCommand(sql, c);
            return Convert.ToInt64(await q.ExecuteScalarAsync());
        }

        public async ValueTask DisposeAsync()
        {
            Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
            if (_folder != null) Directory.Delete(_folder, true);
            if (_pgName != null) await AdminAsync($"DROP DATABASE IF EXISTS {_pgName} WITH (FORCE)");
        }

        private static async Task AdminAsync(string sql)
        {
            var b = new NpgsqlConnectionStringBuilder(Environment.GetEnvironmentVariable("GLINT_TEST_PG")) { Pooling = false };
            await using var c = new NpgsqlConnection(b.ToString());
            await c.OpenAsync();
            await using var cmd = new NpgsqlCommand(sql, c);
            await cmd.ExecuteNonQueryAsync();
        }
    }

    private static async Task<(int status, JsonObject? body)> Account(RunningService s, string path, string name)
    {
        using var c = s.Client();
        var r = await c.PostAsJsonAsync(path, new { name, password = "secret12" });
        return ((int)r.StatusCode, r.IsSuccessStatusCode ? await r.Content.ReadFromJsonAsync<JsonObject>() : null);
    }

    [Theory, MemberData(nameof(Stores.All), MemberType = typeof(Stores))]
    public async Task Two_instances_started_together_on_a_fresh_database_both_serve(string store)
    {
        // The start-up race is a matter of luck: several fresh databases give it several chances.
        for (int round = 0; round < 5; round++)
        {
            await using var fresh = await FreshDatabase.CreateAsync(store);
            // Each on a thread of its own, as two processes would be.
            var started = await Task.WhenAll(Task.Run(() => fresh.StartAsync()), Task.Run(() => fresh.StartAsync()));
            await using var one = started[0];
            await using var two = started[1];

            string name = $"Ann {round}";
            var (made, account) = await Account(one, "/v1/accounts", name);
            Assert.Equal(201, made);
            var (signedIn, session) = await Account(two, "/v1/sessions", name);
            Assert.Equal(200, signedIn);
            Assert.Equal(account!["userId"]!.GetValue<string>(), session!["userId"]!.GetValue<string>());
            // The name is taken for both, whichever is asked.
            Assert.Equal(409, (await Account(two, "/v1/accounts", name.ToUpperInvariant())).status);
            // Spellings of one name sent to both at once: one account, whichever instance wins.
            string[] spellings = ["Zo\u00EB", "ZO\u00CB", "Zoe", "Zoe\u0308", "\uFF3Aoe", "zo\u00EB"];
            var race = await Task.WhenAll(Enumerable.Range(0, 12).Select(i =>
                Task.Run(() => Account(i % 2 == 0 ? one : two, "/v1/accounts", spellings[i % spellings.Length] + $" {round}"))));
            Assert.Equal(1, race.Count(r => r.status == 201));
            Assert.All(race.Where(r => r.status != 201), r => Assert.Equal(409, r.status));
            if (store == "postgres")
            {
                // Nothing of the migration's lock is left behind on a pooled connection. Counted in this database
                // only: the server is shared with tests that start services of their own meanwhile.
                Assert.Equal(0, await fresh.PostgresScalarAsync(
                    "SELECT COUNT(*) FROM pg_locks WHERE locktype = 'advisory' AND database = (SELECT oid FROM pg_database WHERE datname = current_database())"));
            }
        }
    }

    [Theory, MemberData(nameof(Stores.All), MemberType = typeof(Stores))]
    public async Task A_database_with_no_room_for_the_request_answers_503_with_retry_after(string store)
    {
        await using var fresh = await FreshDatabase.CreateAsync(store);
        await using var service = await fresh.StartAsync(s =>
        {
            s.PoolSize = 2;
            s.DatabaseWait = TimeSpan.FromSeconds(1);
        });
        var ann = await service.SignUpAsync("Ann");
        string write = new JsonObject { ["Gems_"] = "5" }.ToJsonString();

        var held = new List<DbConnection>();
        DbTransaction? writing = null;
        var db = service.Services.GetRequiredService<Database>();
        if (store == "postgres")
        {
            // Every connection of the pool is taken.
            for (int i = 0; i < 2; i++) held.Add(await db.OpenAsync());
        }
        else
        {
            // Another writer holds the file's write lock.
            var c = await db.OpenAsync();
            held.Add(c);
            writing = await c.BeginTransactionAsync();
        }
        try
        {
            var busy = await ann.SendAsync(HttpMethod.Post, "/v1/classes/playerdata", write);
            Assert.Equal(503, (int)busy.StatusCode);
            Assert.True(busy.Headers.RetryAfter?.Delta > TimeSpan.Zero);
            Assert.NotNull((await busy.Content.ReadFromJsonAsync<JsonObject>())!["error"]);
        }
        finally
        {
            if (writing != null) await writing.DisposeAsync();
            foreach (var c in held) await c.DisposeAsync();
        }
        Assert.Equal(201, (int)(await ann.SendAsync(HttpMethod.Post, "/v1/classes/playerdata", write)).StatusCode);
    }

    [Fact]
    public async Task Under_load_an_instance_keeps_to_its_pool_so_four_share_a_default_postgresql()
    {
        if (!Stores.Names.Contains("postgres")) return; // there is no PostgreSQL to share
        // A PostgreSQL left at its defaults takes 100 connections, 3 of them kept for the administrator.
        Assert.True(4 * new BackendSettings().PoolSize <= 100 - 3);

        await using var fresh = await FreshDatabase.CreateAsync("postgres");
        await using var service = await fresh.StartAsync();
        var player = await service.SignUpAsync("Load");
        using var load = new CancellationTokenSource();
        long peak = 0;
        var watch = Task.Run(async () =>
        {
            // Counted from the server's side, by a connection to another database.
            var b = new NpgsqlConnectionStringBuilder(Environment.GetEnvironmentVariable("GLINT_TEST_PG")) { Pooling = false };
            await using var c = new NpgsqlConnection(b.ToString());
            await c.OpenAsync();
            await using var q = new NpgsqlCommand("SELECT COUNT(*) FROM pg_stat_activity WHERE datname = @d", c);
            q.Parameters.AddWithValue("d", new NpgsqlConnectionStringBuilder(fresh.Connection).Database!);
            while (!load.IsCancellationRequested) peak = Math.Max(peak, Convert.ToInt64(await q.ExecuteScalarAsync()));
        });
        // Far more requests at once than connections: the pool fills and the rest wait their turn.
        var answers = await Task.WhenAll(Enumerable.Range(0, 120).Select(async i =>
        {
            var r = await player.SendAsync(HttpMethod.Post, "/v1/classes/FBUserScore", new JsonObject { ["score"] = i, ["level"] = 1 }.ToJsonString());
            return (int)r.StatusCode;
        }));
        load.Cancel();
        await watch;
        Assert.All(answers, a => Assert.Equal(201, a));
        Assert.InRange(peak, 1, service.Settings.PoolSize);
    }
}
