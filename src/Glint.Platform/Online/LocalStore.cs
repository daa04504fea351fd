using System.Security.Cryptography;
using Microsoft.Data.Sqlite;

namespace Glint.Platform.Online;

/// <summary>
/// The embedded services' SQLite file, backend.db in the player's data folder: the local profiles, which one
/// is signed in, and the object store. Without a data folder it lives in memory for the life of the process.
/// The database is made on its first use: a player who never signs in here never loads SQLite. A file left by an
/// earlier run is opened at once, as its signed-in profile is read at start (and a damaged one is reported there).
/// </summary>
public sealed class LocalStore : IDisposable
{
    public const string FileName = "backend.db";

    private readonly object _gate = new();
    private readonly string? _file;
    private string _connection = "";
    private IDisposable? _keepAlive;
    private volatile bool _exists;

    public LocalStore(string? dataFolder, IClock clock)
    {
        Clock = clock;
        if (dataFolder == null)
        {
            Describe = "memory";
            return;
        }
        Directory.CreateDirectory(dataFolder);
        _file = Describe = Path.Combine(dataFolder, FileName);
        if (new FileInfo(_file).Exists) Make(fallBack: false);
    }

    /// <summary>
    /// Whether the database is there: false while there is no file from an earlier run and nothing was asked of it in
    /// this one, so nobody is signed in and there are no profiles or objects.
    /// </summary>
    public bool Exists => _exists;

    /// <summary>Whether <paramref name="e"/> says the database cannot be opened or made; apart, so that a caller's catch names no SQLite type.</summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    public static bool CannotOpen(Exception e) => e is SqliteException or IOException or UnauthorizedAccessException;

    public IClock Clock { get; }
    /// <summary>The file (or "memory"), for messages.</summary>
    public string Describe { get; private set; }

    /// <summary>
    /// A clock time not marked as UTC is taken as local time; the result counts from the Unix epoch
    /// in UTC.
    /// </summary>
    public long NowMs => new DateTimeOffset(Clock.Now).ToUnixTimeMilliseconds();

    /// <summary>
    /// Ten random bytes as 20 lowercase hex characters.
    /// </summary>
    public static string NewId() => Convert.ToHexString(RandomNumberGenerator.GetBytes(10)).ToLowerInvariant();

    public SqliteConnection Open()
    {
        if (!_exists) Make(fallBack: true);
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

    // Apart from the constructor and never inlined, so that making a store names no SQLite type: the assembly loads
    // when the database is first made.
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    private void Make(bool fallBack)
    {
        lock (_gate)
        {
            if (_exists) return;
            try { Create(_file); }
            // The file is made only now, so a folder that stopped taking files shows here: the services go on in memory
            // for this run, as when backend.db cannot be opened at start.
            catch (Exception e) when (fallBack && _file != null && CannotOpen(e))
            {
                Log.Error($"online: {_file} cannot be made ({e.Message}); sign-in and friends are kept in memory for this run");
                Describe = "memory";
                Create(null);
            }
            _exists = true;
        }
    }

    private void Create(string? file)
    {
        if (file == null)
        {
            _connection = new SqliteConnectionStringBuilder { DataSource = "glint-" + NewId(), Mode = SqliteOpenMode.Memory, Cache = SqliteCacheMode.Shared }.ToString();
            // A shared in-memory database lasts while one connection to it is open.
            var keep = new SqliteConnection(_connection);
            keep.Open();
            _keepAlive = keep;
        }
        else _connection = new SqliteConnectionStringBuilder { DataSource = file }.ToString();
        using var c = Connect();
        using var cmd = c.CreateCommand();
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

    public void Dispose()
    {
        _keepAlive?.Dispose();
        if (_exists) ClearPools();
    }

    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    private static void ClearPools() => SqliteConnection.ClearAllPools();
}
