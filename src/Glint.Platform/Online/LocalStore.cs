/*
 * Sets up the SQLite database that the local social network and the local backend share. The
 * constructor chooses a file or a named in-memory database and creates missing tables, so queries
 * can start as soon as it returns. Callers get a new connection from Open for each piece of work,
 * or let Exec open and close one, so threads need not share a connection.
 */
using System.Security.Cryptography;
using Microsoft.Data.Sqlite;

namespace Glint.Platform.Online;

/// <summary>
/// The embedded services' SQLite file, backend.db in the player's data folder: the local profiles, which one
/// is signed in, and the object store. Without a data folder it lives in memory for the life of the process.
/// </summary>
public sealed class LocalStore : IDisposable
{
    public const string FileName = "backend.db";

    private readonly string _connection;
    /// <summary>
    /// Null when the database is a file.
    /// </summary>
    private readonly SqliteConnection? _keepAlive;

    public LocalStore(string? dataFolder, IClock clock)
    {
        Clock = clock;
        if (dataFolder == null)
        {
            // The random name keeps two in-memory stores of one process apart; the shared cache
            // lets connections with the same name see the same data.
            _connection = new SqliteConnectionStringBuilder { DataSource = "glint-" + NewId(), Mode = SqliteOpenMode.Memory, Cache = SqliteCacheMode.Shared }.ToString();
            // A shared in-memory database lasts while one connection to it is open.
            _keepAlive = new SqliteConnection(_connection);
            _keepAlive.Open();
            Describe = "memory";
        }
        else
        {
            // SQLite creates a missing file but not a missing folder.
            Directory.CreateDirectory(dataFolder);
            Describe = Path.Combine(dataFolder, FileName);
            _connection = new SqliteConnectionStringBuilder { DataSource = Describe }.ToString();
        }
        using var c = Open();
        using var cmd = c.CreateCommand();
        // Existing tables are left as they are, so a column added here does not reach a file made
        // earlier. FindOrCreate depends on name_key being unique, and the sign-in on the single
        // slot.
        cmd.CommandText = """
            CREATE TABLE IF NOT EXISTS profiles (id TEXT PRIMARY KEY, name TEXT NOT NULL, name_key TEXT NOT NULL UNIQUE, created_at INTEGER NOT NULL);
            CREATE TABLE IF NOT EXISTS signed_in (slot INTEGER PRIMARY KEY CHECK (slot = 1), profile_id TEXT NOT NULL, token TEXT NOT NULL);
            CREATE TABLE IF NOT EXISTS objects (id TEXT PRIMARY KEY, class TEXT NOT NULL, owner TEXT NOT NULL, data TEXT NOT NULL,
                created_at INTEGER NOT NULL, updated_at INTEGER NOT NULL);
            CREATE INDEX IF NOT EXISTS objects_class ON objects (class);
            CREATE TABLE IF NOT EXISTS invites (id TEXT PRIMARY KEY, sender TEXT NOT NULL, recipient TEXT NOT NULL, message TEXT NOT NULL, title TEXT NOT NULL, at INTEGER NOT NULL);
            CREATE TABLE IF NOT EXISTS shares (id TEXT PRIMARY KEY, sender TEXT NOT NULL, url TEXT NOT NULL, title TEXT NOT NULL, at INTEGER NOT NULL);
            """;
        cmd.ExecuteNonQuery();
    }

    public IClock Clock { get; }
    /// <summary>The file (or "memory"), for messages.</summary>
    public string Describe { get; }

    /// <summary>
    /// A clock time not marked as UTC is taken as local time; the result counts from the Unix epoch
    /// in UTC.
    /// </summary>
    public long NowMs => new DateTimeOffset(Clock.Now).ToUnixTimeMilliseconds();

    /// <summary>
    /// Ten random bytes as 20 lowercase hex characters.
    /// </summary>
    public static string NewId() => Convert.ToHexString(RandomNumberGenerator.GetBytes(10)).ToLowerInvariant();

    /// <summary>
    /// The caller owns the connection and must dispose it.
    /// </summary>
    public SqliteConnection Open()
    {
        var c = new SqliteConnection(_connection);
        c.Open();
        using var pragma = c.CreateCommand();
        // The setting belongs to the connection, so it is made on each open. A locked database is
        // then retried for up to five seconds before the command fails.
        pragma.CommandText = "PRAGMA busy_timeout = 5000;";
        pragma.ExecuteNonQuery();
        return c;
    }

    public static SqliteCommand Command(SqliteConnection c, string sql, params (string name, object? value)[] args)
    {
        var cmd = c.CreateCommand();
        cmd.CommandText = sql;
        // A plain null would leave the parameter without a value and fail the command; DBNull
        // stores NULL.
        foreach (var (n, v) in args) cmd.Parameters.AddWithValue(n, v ?? DBNull.Value);
        return cmd;
    }

    /// <summary>
    /// Returns the number of rows changed. Each call has its own connection, so two calls do not
    /// form one transaction.
    /// </summary>
    public int Exec(string sql, params (string name, object? value)[] args)
    {
        using var c = Open();
        using var cmd = Command(c, sql, args);
        return cmd.ExecuteNonQuery();
    }

    public void Dispose()
    {
        // Closing this connection lets an in-memory database go. Pooled connections would keep the
        // file open, so the pools are cleared too, for the whole process.
        _keepAlive?.Dispose();
        SqliteConnection.ClearAllPools();
    }
}
