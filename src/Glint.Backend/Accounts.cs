/*
 * Keeps accounts, sign-in checks and session tokens in the database, with no state in memory, so
 * several instances can share the counts and sessions. CreateAsync or CheckAsync yields a user id,
 * NewSessionAsync turns that id into a token, and UserOfTokenAsync maps the token back to the id
 * on later requests until it expires or RevokeAsync marks it. Names are matched through NameKey
 * and tokens through TokenHash, so writers and readers must go on using the same two functions.
 */
using System.Security.Cryptography;
using System.Text;

namespace Glint.Backend;

/// <summary>Accounts, password hashes, session tokens and the count of failed sign-ins, all in the database.</summary>
public sealed class Accounts(Database db, BackendSettings settings, TimeProvider time)
{
    public enum SignIn { Ok, Wrong, Throttled }

    /// <summary>
    /// Unix milliseconds in UTC, the unit of the time columns written here. SQL gets the time as a
    /// parameter, so the injected TimeProvider decides expiry and the failure window, not the
    /// database's clock.
    /// </summary>
    private long Now => time.GetUtcNow().ToUnixTimeMilliseconds();

    /// <summary>
    /// 12 random bytes written as 24 lower-case hex digits.
    /// </summary>
    public static string NewId() => Convert.ToHexString(RandomNumberGenerator.GetBytes(12)).ToLowerInvariant();

    /// <summary>
    /// The form in which names are unique and looked up: " Ann " and "ANN" both become "ann". It is
    /// stored in name_key, so changing the rule would cut existing accounts off from their names.
    /// </summary>
    public static string NameKey(string name) => name.Trim().ToLowerInvariant();

    /// <summary>Creates the account and its user object; null when the name is taken.</summary>
    public async Task<string?> CreateAsync(string name, string password)
    {
        string id = NewId();
        byte[] salt = RandomNumberGenerator.GetBytes(16);
        // Saved in the row beside the salt. CheckAsync hashes with the stored number, so raising
        // the setting affects new accounts and leaves old passwords working.
        int rounds = settings.PasswordIterations;
        string hash = Convert.ToBase64String(Hash(password, salt, rounds));
        await using var c = await db.OpenAsync();
        await using var tx = await c.BeginTransactionAsync();
        // Answers the common case of a taken name. Two sign-ups at the same moment can both count
        // 0, and then the UNIQUE constraint on name_key decides at the insert. Returning early
        // disposes the uncommitted transaction, which rolls it back.
        await using (var exists = Database.Command(c, "SELECT COUNT(*) FROM users WHERE name_key = @k", ("@k", NameKey(name))))
        {
            exists.Transaction = tx;
            if (Convert.ToInt64(await exists.ExecuteScalarAsync()) > 0) return null;
        }
        await using (var ins = Database.Command(c,
            "INSERT INTO users (id, name, name_key, pw_hash, pw_salt, pw_iterations, created_at) VALUES (@id, @n, @k, @h, @s, @r, @t)",
            ("@id", id), ("@n", name.Trim()), ("@k", NameKey(name)), ("@h", hash), ("@s", Convert.ToBase64String(salt)), ("@r", rounds), ("@t", Now)))
        {
            ins.Transaction = tx;
            try { await ins.ExecuteNonQueryAsync(); }
            catch (System.Data.Common.DbException) { return null; } // the name was taken a moment ago by another instance
        }
        // Runs in the same transaction, so the account and its user object appear together or not
        // at all.
        await ObjectStore.InsertUserObjectAsync(c, tx, id, name.Trim(), Now);
        await tx.CommitAsync();
        return id;
    }

    /// <summary>Checks a password, counting failures per account and per address; a throttled caller is not even checked.</summary>
    public async Task<(SignIn result, string? userId)> CheckAsync(string name, string password, string address)
    {
        string accountKey = "account:" + NameKey(name), addressKey = "address:" + address;
        long since = Now - (long)settings.FailureWindow.TotalMilliseconds;
        // With the defaults, five failures for the account or 50 from the address within 15
        // minutes refuse the next attempt, even with the right password. A throttled attempt adds
        // no failure row, so the block ends once enough old failures have left the window.
        if (await FailuresAsync(accountKey, since) >= settings.MaxFailuresPerAccount ||
            await FailuresAsync(addressKey, since) >= settings.MaxFailuresPerAddress)
            return (SignIn.Throttled, null);

        string? id = null, hash = null, salt = null;
        // Used as it is when the name is unknown; a found row replaces it with its own count.
        int rounds = settings.PasswordIterations;
        await using (var c = await db.OpenAsync())
        await using (var q = Database.Command(c, "SELECT id, pw_hash, pw_salt, pw_iterations FROM users WHERE name_key = @k", ("@k", NameKey(name))))
        await using (var r = await q.ExecuteReaderAsync())
        {
            if (await r.ReadAsync())
            {
                id = r.GetString(0); hash = r.GetString(1); salt = r.GetString(2); rounds = Convert.ToInt32(r.GetValue(3));
            }
        }
        // An unknown name costs the same work as a wrong password, so names cannot be probed by timing.
        byte[] expected = hash != null ? Convert.FromBase64String(hash) : new byte[32];
        byte[] actual = Hash(password, salt != null ? Convert.FromBase64String(salt) : new byte[16], rounds);
        // The id test makes an unknown name fail whatever the comparison yields. The fixed-time
        // comparison does not reveal how many leading bytes matched.
        bool ok = id != null && CryptographicOperations.FixedTimeEquals(expected, actual);
        if (!ok)
        {
            // One failure writes two rows, one per key, so it counts towards both limits. Unknown
            // names are counted as well.
            foreach (var key in new[] { accountKey, addressKey })
                await db.ExecAsync("INSERT INTO login_failures (id, key, at) VALUES (@id, @k, @t)", ("@id", NewId()), ("@k", key), ("@t", Now));
            // Removes rows that FailuresAsync would no longer count, for every key, which keeps
            // the table from growing without a separate clean-up job.
            await db.ExecAsync("DELETE FROM login_failures WHERE at < @old", ("@old", since));
            return (SignIn.Wrong, null);
        }
        // Clears the account's failures only. The address keeps its count, so signing in to one
        // account does not wipe out failures made against others from the same place.
        await db.ExecAsync("DELETE FROM login_failures WHERE key = @k", ("@k", accountKey));
        return (SignIn.Ok, id);
    }

    private async Task<long> FailuresAsync(string key, long since) =>
        Convert.ToInt64(await db.ScalarAsync("SELECT COUNT(*) FROM login_failures WHERE key = @k AND at >= @s", ("@k", key), ("@s", since)));

    /// <summary>A new random token; only its hash is stored.</summary>
    public async Task<(string token, DateTimeOffset expires)> NewSessionAsync(string userId)
    {
        // 32 bytes give 44 Base64 characters ending in one '='; trimming it leaves 43, and the two
        // replacements keep the token free of characters that have a meaning in URLs.
        string token = Convert.ToBase64String(RandomNumberGenerator.GetBytes(32)).TrimEnd('=').Replace('+', '-').Replace('/', '_');
        var expires = time.GetUtcNow() + settings.TokenLifetime;
        await db.ExecAsync("INSERT INTO sessions (token_hash, user_id, created_at, expires_at, revoked) VALUES (@h, @u, @c, @e, 0)",
            ("@h", TokenHash(token)), ("@u", userId), ("@c", Now), ("@e", expires.ToUnixTimeMilliseconds()));
        return (token, expires);
    }

    /// <summary>The user a token belongs to, when it is known, not revoked and not expired.</summary>
    public async Task<string?> UserOfTokenAsync(string token)
    {
        // Tokens made by NewSessionAsync have 43 characters, so strings far outside that length
        // are turned away without a hash or a query.
        if (token.Length is < 20 or > 200) return null;
        return await db.ScalarAsync("SELECT user_id FROM sessions WHERE token_hash = @h AND revoked = 0 AND expires_at > @now",
            ("@h", TokenHash(token)), ("@now", Now)) as string;
    }

    /// <summary>
    /// Marks the row instead of deleting it. An unknown token changes no row and raises no error.
    /// </summary>
    public Task RevokeAsync(string token) =>
        db.ExecAsync("UPDATE sessions SET revoked = 1 WHERE token_hash = @h", ("@h", TokenHash(token)));

    /// <summary>
    /// Returns the name as its owner wrote it, not as the caller typed it.
    /// </summary>
    public async Task<(string id, string name)?> FindByNameAsync(string name)
    {
        await using var c = await db.OpenAsync();
        await using var q = Database.Command(c, "SELECT id, name FROM users WHERE name_key = @k", ("@k", NameKey(name)));
        await using var r = await q.ExecuteReaderAsync();
        return await r.ReadAsync() ? (r.GetString(0), r.GetString(1)) : null;
    }

    public async Task<string?> NameOfAsync(string userId) =>
        await db.ScalarAsync("SELECT name FROM users WHERE id = @id", ("@id", userId)) as string;

    /// <summary>
    /// Only the salt and the rounds are stored per account. The encoding, SHA-256 and the 32-byte
    /// length are fixed here, and changing one would make existing passwords fail.
    /// </summary>
    private static byte[] Hash(string password, byte[] salt, int rounds) =>
        Rfc2898DeriveBytes.Pbkdf2(Encoding.UTF8.GetBytes(password), salt, rounds, HashAlgorithmName.SHA256, 32);

    /// <summary>
    /// Has no salt on purpose of lookup: the same token must give the same hash, because token_hash
    /// is the key that sessions are found by.
    /// </summary>
    private static string TokenHash(string token) => Convert.ToHexString(SHA256.HashData(Encoding.UTF8.GetBytes(token)));
}
