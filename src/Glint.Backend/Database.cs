using System.Data.Common;
using Microsoft.Data.Sqlite;
using Npgsql;

namespace Glint.Backend;

/// <summary>
/// The one database of the service: a SQLite file, or PostgreSQL shared by many instances. Every statement is
/// written once with @named parameters, which both providers understand; values never enter the SQL text.
/// </summary>
public sealed class Database : IDisposable
{
    private readonly string _connection;
    private readonly NpgsqlDataSource? _postgres;
    private readonly int _waitSeconds;

    public Database(BackendSettings settings)
    {
        IsPostgres = settings.PostgresConnection != null;
        _waitSeconds = Math.Max(1, (int)Math.Ceiling(settings.DatabaseWait.TotalSeconds));
        if (IsPostgres)
        {
            // Parsed here, so a bad string fails at start with a clear message rather than on the first request. Several
            // instances share one server's connections: each keeps to its own share, and waits so long for one.
            var b = new NpgsqlConnectionStringBuilder(settings.PostgresConnection!) { MaxPoolSize = settings.PoolSize, Timeout = _waitSeconds };
            if (b.MinPoolSize > b.MaxPoolSize) b.MinPoolSize = b.MaxPoolSize;
            Prepared(b, settings.PostgresConnection!);
            _connection = b.ToString();
            _postgres = NpgsqlDataSource.Create(b);
            Describe = "PostgreSQL at " + b.Host;
        }
        else
        {
            Directory.CreateDirectory(Path.GetDirectoryName(settings.SqliteFile)!);
            _connection = new SqliteConnectionStringBuilder { DataSource = settings.SqliteFile, Pooling = true, DefaultTimeout = _waitSeconds }.ToString();
            Describe = "SQLite file " + settings.SqliteFile;
        }
    }

    /// <summary>
    /// Statements used again and again are prepared on each connection, unless the connection string says
    /// otherwise: the friends' leaderboard costs more to plan than to run. A connection going back to the pool
    /// is not reset (seven statements each time, two returns a request): the service leaves nothing on a
    /// pooled connection, and the migrations' lock is taken on a connection of their own.
    /// </summary>
    private static void Prepared(NpgsqlConnectionStringBuilder b, string given)
    {
        bool Names(params string[] keys) => keys.Any(k => given.Contains(k, StringComparison.OrdinalIgnoreCase));
        if (!Names("Auto Prepare", "AutoPrepare"))
        {
            b.MaxAutoPrepare = 64;
            b.AutoPrepareMinUsages = 2;
        }
        if (!Names("No Reset On Close", "NoResetOnClose")) b.NoResetOnClose = true;
    }

    public bool IsPostgres { get; }
    /// <summary>For the log: never the connection string, which may hold a password.</summary>
    public string Describe { get; }

    public async Task<DbConnection> OpenAsync()
    {
        if (_postgres != null) return await _postgres.OpenConnectionAsync();
        var c = new SqliteConnection(_connection);
        await c.OpenAsync();
        await using var pragma = c.CreateCommand();
        pragma.CommandText = $"PRAGMA busy_timeout = {_waitSeconds * 1000}; PRAGMA foreign_keys = ON;";
        await pragma.ExecuteNonQueryAsync();
        return c;
    }

    public void Dispose() => _postgres?.Dispose();

    /// <summary>A unique key was already taken (by this instance or another).</summary>
    public static bool IsUniqueViolation(DbException e) =>
        e is PostgresException { SqlState: PostgresErrorCodes.UniqueViolation } || e is SqliteException { SqliteExtendedErrorCode: 2067 or 1555 }; // unique, primary key

    /// <summary>
    /// The database is too busy to take the request now, but may be in a moment: no free connection in the pool
    /// within the wait, the server at its connection limit or starting, a write lock held past the wait, a
    /// transaction that lost a race with another and may simply be tried again.
    /// </summary>
    public static bool IsBusy(Exception e) => e switch
    {
        PostgresException p => p.SqlState is PostgresErrorCodes.TooManyConnections or PostgresErrorCodes.CannotConnectNow
            or PostgresErrorCodes.InsufficientResources or PostgresErrorCodes.ConfigurationLimitExceeded
            or PostgresErrorCodes.SerializationFailure or PostgresErrorCodes.DeadlockDetected,
        NpgsqlException n => n.InnerException is TimeoutException,
        SqliteException s => s.SqliteErrorCode is 5 or 6, // busy, locked
        _ => false,
    };

    /// <summary>
    /// Sets only the text and the parameters. Callers inside a transaction assign cmd.Transaction
    /// themselves.
    /// </summary>
    public static DbCommand Command(DbConnection c, string sql, params (string name, object? value)[] args)
    {
        var cmd = c.CreateCommand();
        cmd.CommandText = sql;
        foreach (var (name, value) in args) Add(cmd, name, value);
        return cmd;
    }

    public static void Add(DbCommand cmd, string name, object? value)
    {
        var p = cmd.CreateParameter();
        p.ParameterName = name;
        // ADO.NET expresses SQL NULL as DBNull.Value; a plain null would mean that the parameter
        // has no value set.
        p.Value = value ?? DBNull.Value;
        cmd.Parameters.Add(p);
    }

    /// <summary>
    /// Runs on a connection of its own, so it is not part of a transaction the caller has open and
    /// takes effect at once. The result is the number of rows changed, which Friends.AcceptAsync
    /// uses to tell whether a request was pending.
    /// </summary>
    public async Task<int> ExecAsync(string sql, params (string name, object? value)[] args)
    {
        await using var c = await OpenAsync();
        await using var cmd = Command(c, sql, args);
        return await cmd.ExecuteNonQueryAsync();
    }

    public async Task<object?> ScalarAsync(string sql, params (string name, object? value)[] args)
    {
        await using var c = await OpenAsync();
        await using var cmd = Command(c, sql, args);
        var v = await cmd.ExecuteScalarAsync();
        // No row and a NULL column both come back as null, so callers can convert with "as string"
        // without telling the two apart.
        return v is DBNull ? null : v;
    }

    // Each step is applied once, in order; its number is recorded in schema_version.
    private static readonly Func<DbConnection, DbTransaction, Task>[] _migrations =
    [
        (c, tx) => RunAsync(c, tx, """
        CREATE TABLE IF NOT EXISTS users (id TEXT PRIMARY KEY, name TEXT NOT NULL, name_key TEXT NOT NULL UNIQUE,
            pw_hash TEXT NOT NULL, pw_salt TEXT NOT NULL, pw_iterations INTEGER NOT NULL, created_at BIGINT NOT NULL);
        CREATE TABLE IF NOT EXISTS sessions (token_hash TEXT PRIMARY KEY, user_id TEXT NOT NULL, created_at BIGINT NOT NULL,
            expires_at BIGINT NOT NULL, revoked INTEGER NOT NULL DEFAULT 0);
        CREATE INDEX IF NOT EXISTS sessions_user ON sessions (user_id);
        CREATE TABLE IF NOT EXISTS friend_links (requester TEXT NOT NULL, addressee TEXT NOT NULL, accepted INTEGER NOT NULL,
            created_at BIGINT NOT NULL, PRIMARY KEY (requester, addressee));
        CREATE INDEX IF NOT EXISTS friend_links_addressee ON friend_links (addressee);
        CREATE TABLE IF NOT EXISTS objects (id TEXT PRIMARY KEY, class TEXT NOT NULL, owner TEXT NOT NULL, data TEXT NOT NULL,
            created_at BIGINT NOT NULL, updated_at BIGINT NOT NULL);
        CREATE INDEX IF NOT EXISTS objects_class_owner ON objects (class, owner);
        CREATE TABLE IF NOT EXISTS object_fields (object_id TEXT NOT NULL, name TEXT NOT NULL, kind TEXT NOT NULL,
            text_value TEXT, num_value DOUBLE PRECISION, PRIMARY KEY (object_id, name));
        CREATE INDEX IF NOT EXISTS object_fields_text ON object_fields (name, text_value);
        CREATE INDEX IF NOT EXISTS object_fields_num ON object_fields (name, num_value);
        CREATE TABLE IF NOT EXISTS login_failures (id TEXT PRIMARY KEY, key TEXT NOT NULL, at BIGINT NOT NULL);
        CREATE INDEX IF NOT EXISTS login_failures_key ON login_failures (key, at);
        CREATE TABLE IF NOT EXISTS config (key TEXT PRIMARY KEY, value TEXT NOT NULL);
        CREATE TABLE IF NOT EXISTS events (id TEXT PRIMARY KEY, user_id TEXT NOT NULL, name TEXT NOT NULL, params TEXT NOT NULL, at BIGINT NOT NULL);
        CREATE TABLE IF NOT EXISTS invites (id TEXT PRIMARY KEY, sender TEXT NOT NULL, recipient TEXT NOT NULL, message TEXT NOT NULL,
            title TEXT NOT NULL, at BIGINT NOT NULL);
        """),
        // Names under the user-name rules, with a look-alike key; attempts counted per key instead of failures per account.
        async (c, tx) =>
        {
            await RunAsync(c, tx, """
                ALTER TABLE users ADD COLUMN name_look TEXT;
                CREATE TABLE IF NOT EXISTS throttles (key TEXT PRIMARY KEY, hits INTEGER NOT NULL, started_at BIGINT NOT NULL,
                    next_at BIGINT NOT NULL, expires_at BIGINT NOT NULL);
                CREATE INDEX IF NOT EXISTS throttles_expires ON throttles (expires_at);
                DROP TABLE IF EXISTS login_failures;
                """);
            await RekeyNamesAsync(c, tx);
            await RunAsync(c, tx, "CREATE UNIQUE INDEX IF NOT EXISTS users_name_look ON users (name_look)");
        },
        // Index rows name their object's owner: a friends' query reaches the rows it tests through the owners.
        (c, tx) => RunAsync(c, tx, """
        ALTER TABLE object_fields ADD COLUMN owner TEXT;
        UPDATE object_fields SET owner = (SELECT o.owner FROM objects o WHERE o.id = object_fields.object_id);
        CREATE INDEX IF NOT EXISTS object_fields_owner_num ON object_fields (owner, name, num_value);
        CREATE INDEX IF NOT EXISTS object_fields_owner_text ON object_fields (owner, name, text_value);
        """),
    ];

    private static async Task RunAsync(DbConnection c, DbTransaction tx, string sql)
    {
        await using var m = Command(c, sql);
        m.Transaction = tx;
        await m.ExecuteNonQueryAsync();
    }

    /// <summary>
    /// Gives the accounts made before the user-name rules their keys under those rules. Where two old names now
    /// come to one key, the one that already had it (else the oldest) takes it; the others keep their old keys
    /// and a look-alike key of their own, so no account is lost, and no new name can take after them.
    /// </summary>
    private static async Task RekeyNamesAsync(DbConnection c, DbTransaction tx)
    {
        var users = new List<(string id, string name, string key)>();
        await using (var q = Command(c, "SELECT id, name, name_key FROM users ORDER BY created_at, id"))
        {
            q.Transaction = tx;
            await using var r = await q.ExecuteReaderAsync();
            while (await r.ReadAsync()) users.Add((r.GetString(0), r.GetString(1), r.GetString(2)));
        }
        var prepared = users.Select(u => (u.id, u.key, now: UserNames.Prepare(u.name, out _))).ToList();
        var keyOwner = new Dictionary<string, string>();
        var lookOwner = new Dictionary<string, string>();
        foreach (var (id, key, now) in prepared.Where(p => p.now != null && p.now.Key == p.key))
            keyOwner.TryAdd(now!.Key, id);
        foreach (var (id, _, now) in prepared.Where(p => p.now != null))
            keyOwner.TryAdd(now!.Key, id);
        foreach (var (id, key, now) in prepared)
        {
            string newKey = now != null && keyOwner[now.Key] == id ? now.Key : key;
            string look = now != null && lookOwner.TryAdd(now.LookAlike, id) ? now.LookAlike : "\u0001" + id;
            await using var u = Command(c, "UPDATE users SET name_key = @k, name_look = @l WHERE id = @id", ("@k", newKey), ("@l", look), ("@id", id));
            u.Transaction = tx;
            await u.ExecuteNonQueryAsync();
        }
    }

    /// <summary>
    /// Creates the schema or brings an older one up to date. Safe when several instances start at once: one
    /// migrates while the others wait, and the lock goes with the migration's own transaction.
    /// </summary>
    public async Task MigrateAsync()
    {
        DbConnection c;
        if (IsPostgres)
        {
            // A connection of its own, outside the pool: nothing it holds can outlive the migration.
            var b = new NpgsqlConnectionStringBuilder(_connection) { Pooling = false };
            c = new NpgsqlConnection(b.ToString());
            await c.OpenAsync();
        }
        else
        {
            c = await OpenAsync();
            // Readers do not wait for a writer, which matters when two instances share the file.
            await using var wal = Command(c, "PRAGMA journal_mode = WAL");
            await wal.ExecuteNonQueryAsync();
        }
        await using (c)
        {
            // On SQLite the transaction takes the write lock at its start; on PostgreSQL the advisory lock ends with it.
            await using var tx = await c.BeginTransactionAsync();
            if (IsPostgres) await RunAsync(c, tx, "SELECT pg_advisory_xact_lock(4207311)");
            await RunAsync(c, tx, "CREATE TABLE IF NOT EXISTS schema_version (version INTEGER PRIMARY KEY)");
            long current;
            await using (var q = Command(c, "SELECT COALESCE(MAX(version), 0) FROM schema_version"))
            {
                q.Transaction = tx;
                current = Convert.ToInt64(await q.ExecuteScalarAsync());
            }
            for (int v = (int)current + 1; v <= _migrations.Length; v++)
            {
                await _migrations[v - 1](c, tx);
                await using var r = Command(c, "INSERT INTO schema_version (version) VALUES (@v)", ("@v", v));
                r.Transaction = tx;
                await r.ExecuteNonQueryAsync();
            }
            await tx.CommitAsync();
        }
    }
}
