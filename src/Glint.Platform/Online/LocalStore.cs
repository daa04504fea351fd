using System.Security.Cryptography;
using Microsoft.Data.Sqlite;

namespace Glint.Platform.Online;

/// <summary>
/// The embedded services' SQLite file, backend.db in the player's data folder: the local profiles, which one
/// is signed in, and the object store. Without a data folder it lives in memory, made on first use, until disposed.
/// </summary>
public sealed class LocalStore : IDisposable
{
    public const string FileName = "backend.db";

    private readonly string _connection;
    private readonly object _gate = new();
    private SqliteConnection? _keepAlive;
    private volatile bool _created;
    private bool _disposed;

    private const string Schema = """
        CREATE TABLE IF NOT EXISTS profiles (id TEXT PRIMARY KEY, name TEXT NOT NULL, name_key TEXT NOT NULL UNIQUE, created_at INTEGER NOT NULL);
        CREATE TABLE IF NOT EXISTS signed_in (slot INTEGER PRIMARY KEY CHECK (slot = 1), profile_id TEXT NOT NULL, token TEXT NOT NULL);
        CREATE TABLE IF NOT EXISTS objects (id TEXT PRIMARY KEY, class TEXT NOT NULL, owner TEXT NOT NULL, data TEXT NOT NULL,
            created_at INTEGER NOT NULL, updated_at INTEGER NOT NULL);
        CREATE INDEX IF NOT EXISTS objects_class ON objects (class);
        CREATE TABLE IF NOT EXISTS invites (id TEXT PRIMARY KEY, sender TEXT NOT NULL, recipient TEXT NOT NULL, message TEXT NOT NULL, title TEXT NOT NULL, at INTEGER NOT NULL);
        CREATE TABLE IF NOT EXISTS shares (id TEXT PRIMARY KEY, sender TEXT NOT NULL, url TEXT NOT NULL, title TEXT NOT NULL, at INTEGER NOT NULL);
        """;

    public LocalStore(string? dataFolder, IClock clock)
    {
        Clock = clock;
        if (dataFolder == null)
        {
            _connection = new SqliteConnectionStringBuilder { DataSource = "glint-" + NewId(), Mode = SqliteOpenMode.Memory, Cache = SqliteCacheMode.Shared }.ToString();
            Describe = "memory";
            // Made on first use: a game without a data folder (a test, a simulated game) mostly never signs in, and
            // each shared in-memory database it opened would cost it SQLite's process-wide locks for nothing.
            return;
        }
        Directory.CreateDirectory(dataFolder);
        Describe = Path.Combine(dataFolder, FileName);
        _connection = new SqliteConnectionStringBuilder { DataSource = Describe }.ToString();
        // A file is opened at once, so one that cannot be read is reported before the game relies on it.
        Create();
    }

    public IClock Clock { get; }
    /// <summary>The file (or "memory"), for messages.</summary>
    public string Describe { get; }

    public long NowMs => new DateTimeOffset(Clock.Now).ToUnixTimeMilliseconds();

    public static string NewId() => Convert.ToHexString(RandomNumberGenerator.GetBytes(10)).ToLowerInvariant();

    /// <summary>
    /// Nothing has been stored yet: a store in memory whose database is not made until the first <see cref="Open"/>.
    /// Every table of it would be empty, so a reader may answer without opening it.
    /// </summary>
    public bool Untouched => !_created;

    public SqliteConnection Open()
    {
        if (!_created) Create();
        return Connect();
    }

    private SqliteConnection Connect()
    {
        var c = new SqliteConnection(_connection);
        c.Open();
        using var pragma = c.CreateCommand();
        pragma.CommandText = "PRAGMA busy_timeout = 5000;";
        pragma.ExecuteNonQuery();
        return c;
    }

    public static SqliteCommand Command(SqliteConnection c, string sql, params (string name, object? value)[] args)
    {
        var cmd = c.CreateCommand();
        cmd.CommandText = sql;
        foreach (var (n, v) in args) cmd.Parameters.AddWithValue(n, v ?? DBNull.Value);
        return cmd;
    }

    public int Exec(string sql, params (string name, object? value)[] args)
    {
        using var c = Open();
        using var cmd = Command(c, sql, args);
        return cmd.ExecuteNonQuery();
    }

    private void Create()
    {
        lock (_gate)
        {
            if (_created) return;
            ObjectDisposedException.ThrowIf(_disposed, this);
            if (Describe == "memory")
            {
                // A shared in-memory database lasts while one connection to it is open.
                _keepAlive = new SqliteConnection(_connection);
                _keepAlive.Open();
            }
            using var c = Connect();
            using var cmd = c.CreateCommand();
            cmd.CommandText = Schema;
            cmd.ExecuteNonQuery();
            _created = true;
        }
    }

    public void Dispose()
    {
        lock (_gate)
        {
            _disposed = true;
            // A store never opened holds nothing; the pools are the whole process's, so they are left alone then.
            if (!_created) return;
            _keepAlive?.Dispose();
            SqliteConnection.ClearAllPools();
        }
    }
}
