using System.Data.Common;
using Microsoft.Data.Sqlite;
using Npgsql;

namespace Glint.Backend;

/// <summary>
/// The one database of the service: a SQLite file, or PostgreSQL shared by many instances. Every statement is
/// written once with @named parameters, which both providers understand; values never enter the SQL text.
/// </summary>
public sealed class Database
{
    private readonly string _connection;

    public Database(BackendSettings settings)
    {
        IsPostgres = settings.PostgresConnection != null;
        if (IsPostgres)
        {
            // Fail here with a clear message rather than on the first request.
            _connection = Prepared(settings.PostgresConnection!);
            Describe = "PostgreSQL at " + new NpgsqlConnectionStringBuilder(_connection).Host;
        }
        else
        {
            Directory.CreateDirectory(Path.GetDirectoryName(settings.SqliteFile)!);
            _connection = new SqliteConnectionStringBuilder { DataSource = settings.SqliteFile, Pooling = true }.ToString();
            Describe = "SQLite file " + settings.SqliteFile;
        }
    }

    /// <summary>
    /// Statements used again and again are prepared on each connection, unless the connection string says
    /// otherwise: the friends' leaderboard costs more to plan than to run.
    /// </summary>
    private static string Prepared(string connection)
    {
        var b = new NpgsqlConnectionStringBuilder(connection);
        if (!connection.Contains("Auto Prepare", StringComparison.OrdinalIgnoreCase) && !connection.Contains("AutoPrepare", StringComparison.OrdinalIgnoreCase))
        {
            b.MaxAutoPrepare = 64;
            b.AutoPrepareMinUsages = 2;
        }
        return b.ConnectionString;
    }

    public bool IsPostgres { get; }
    /// <summary>For the log: never the connection string, which may hold a password.</summary>
    public string Describe { get; }

    public async Task<DbConnection> OpenAsync()
    {
        DbConnection c = IsPostgres ? new NpgsqlConnection(_connection) : new SqliteConnection(_connection);
        await c.OpenAsync();
        if (!IsPostgres)
        {
            await using var pragma = c.CreateCommand();
            pragma.CommandText = "PRAGMA busy_timeout = 5000; PRAGMA foreign_keys = ON;";
            await pragma.ExecuteNonQueryAsync();
        }
        return c;
    }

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
        p.Value = value ?? DBNull.Value;
        cmd.Parameters.Add(p);
    }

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
        return v is DBNull ? null : v;
    }

    // Each step is applied once, in order; its number is recorded in schema_version.
    private static readonly string[] _migrations =
    [
        """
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
        """,
        // Index rows name their object's owner: a friends' query reaches the rows it tests through the owners.
        """
        ALTER TABLE object_fields ADD COLUMN owner TEXT;
        UPDATE object_fields SET owner = (SELECT o.owner FROM objects o WHERE o.id = object_fields.object_id);
        CREATE INDEX IF NOT EXISTS object_fields_owner_num ON object_fields (owner, name, num_value);
        CREATE INDEX IF NOT EXISTS object_fields_owner_text ON object_fields (owner, name, text_value);
        """,
    ];

    /// <summary>Creates the schema or brings an older one up to date. Safe when several instances start at once.</summary>
    public async Task MigrateAsync()
    {
        await using var c = await OpenAsync();
        if (IsPostgres)
        {
            // One instance migrates at a time; the lock ends with the connection.
            await using var l = Command(c, "SELECT pg_advisory_lock(4207311)");
            await l.ExecuteNonQueryAsync();
        }
        if (!IsPostgres)
        {
            // Readers do not wait for a writer, which matters when two instances share the file.
            await using var wal = Command(c, "PRAGMA journal_mode = WAL");
            await wal.ExecuteNonQueryAsync();
        }
        await using (var t = Command(c, "CREATE TABLE IF NOT EXISTS schema_version (version INTEGER PRIMARY KEY)"))
            await t.ExecuteNonQueryAsync();
        long current;
        await using (var q = Command(c, "SELECT COALESCE(MAX(version), 0) FROM schema_version"))
            current = Convert.ToInt64(await q.ExecuteScalarAsync());
        for (int v = (int)current + 1; v <= _migrations.Length; v++)
        {
            await using var tx = await c.BeginTransactionAsync();
            await using (var m = Command(c, _migrations[v - 1])) { m.Transaction = tx; await m.ExecuteNonQueryAsync(); }
            await using (var r = Command(c, "INSERT INTO schema_version (version) VALUES (@v)", ("@v", v))) { r.Transaction = tx; await r.ExecuteNonQueryAsync(); }
            await tx.CommitAsync();
        }
    }
}
