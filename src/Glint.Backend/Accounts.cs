using System.Security.Cryptography;
using System.Text;
using System.Threading.RateLimiting;

namespace Glint.Backend;

/// <summary>Accounts, password hashes and session tokens, all in the database.</summary>
public sealed class Accounts(Database db, BackendSettings settings, Throttles throttles, TimeProvider time)
{
    public enum SignIn { Ok, Wrong, Throttled }

    private long Now => time.GetUtcNow().ToUnixTimeMilliseconds();

    public static string NewId() => Convert.ToHexString(RandomNumberGenerator.GetBytes(12)).ToLowerInvariant();

    /// <summary>The key a name is found by; null for a name no account can have.</summary>
    public static string? NameKey(string name) => UserNames.KeyOf(name);

    /// <summary>Creates the account and its user object; null when the name, or one that looks like it, is taken.</summary>
    public async Task<string?> CreateAsync(UserNames.Prepared name, string password)
    {
        string id = NewId();
        byte[] salt = RandomNumberGenerator.GetBytes(16);
        int rounds = settings.PasswordIterations;
        string hash = Convert.ToBase64String(Hash(password, salt, rounds));
        await using var c = await db.OpenAsync();
        await using var tx = await c.BeginTransactionAsync();
        await using (var exists = Database.Command(c, "SELECT COUNT(*) FROM users WHERE name_key = @k OR name_look = @l",
            ("@k", name.Key), ("@l", name.LookAlike)))
        {
            exists.Transaction = tx;
            if (Convert.ToInt64(await exists.ExecuteScalarAsync()) > 0) return null;
        }
        await using (var ins = Database.Command(c,
            "INSERT INTO users (id, name, name_key, name_look, pw_hash, pw_salt, pw_iterations, created_at) VALUES (@id, @n, @k, @l, @h, @s, @r, @t)",
            ("@id", id), ("@n", name.Name), ("@k", name.Key), ("@l", name.LookAlike), ("@h", hash), ("@s", Convert.ToBase64String(salt)),
            ("@r", rounds), ("@t", Now)))
        {
            ins.Transaction = tx;
            try { await ins.ExecuteNonQueryAsync(); }
            catch (System.Data.Common.DbException e) when (Database.IsUniqueViolation(e)) { return null; } // taken a moment ago by another instance
        }
        await ObjectStore.InsertUserObjectAsync(c, tx, id, name.Name, Now);
        await tx.CommitAsync();
        return id;
    }

    /// <summary>
    /// Checks a password. Attempts at one name from one address are counted before the check: a few go straight
    /// through, then each waits longer than the last. The right password clears that count only, so a stranger's
    /// guesses from elsewhere never hold the owner back.
    /// </summary>
    public async Task<(SignIn result, string? userId, TimeSpan? retryAfter)> CheckAsync(UserNames.Prepared name, string password, string address)
    {
        string key = "sign-in:" + address + "\n" + name.Key;
        using (var lease = await throttles.For(key, throttles.SignIn).AcquireAsync())
        {
            if (!lease.IsAcquired)
                return (SignIn.Throttled, null, lease.TryGetMetadata(MetadataName.RetryAfter, out var wait) ? wait : null);
        }

        string? id = null, hash = null, salt = null;
        int rounds = settings.PasswordIterations;
        await using (var c = await db.OpenAsync())
        await using (var q = Database.Command(c, "SELECT id, pw_hash, pw_salt, pw_iterations FROM users WHERE name_key = @k", ("@k", name.Key)))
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
        bool ok = id != null && CryptographicOperations.FixedTimeEquals(expected, actual);
        if (!ok) return (SignIn.Wrong, null, null);
        await throttles.ClearAsync(key);
        return (SignIn.Ok, id, null);
    }

    /// <summary>A new random token; only its hash is stored.</summary>
    public async Task<(string token, DateTimeOffset expires)> NewSessionAsync(string userId)
    {
        string token = Convert.ToBase64String(RandomNumberGenerator.GetBytes(32)).TrimEnd('=').Replace('+', '-').Replace('/', '_');
        var expires = time.GetUtcNow() + settings.TokenLifetime;
        await db.ExecAsync("INSERT INTO sessions (token_hash, user_id, created_at, expires_at, revoked) VALUES (@h, @u, @c, @e, 0)",
            ("@h", TokenHash(token)), ("@u", userId), ("@c", Now), ("@e", expires.ToUnixTimeMilliseconds()));
        return (token, expires);
    }

    /// <summary>The user a token belongs to, when it is known, not revoked and not expired.</summary>
    public async Task<string?> UserOfTokenAsync(string token)
    {
        if (token.Length is < 20 or > 200) return null;
        return await db.ScalarAsync("SELECT user_id FROM sessions WHERE token_hash = @h AND revoked = 0 AND expires_at > @now",
            ("@h", TokenHash(token)), ("@now", Now)) as string;
    }

    public Task RevokeAsync(string token) =>
        db.ExecAsync("UPDATE sessions SET revoked = 1 WHERE token_hash = @h", ("@h", TokenHash(token)));

    public async Task<(string id, string name)?> FindByNameAsync(string name)
    {
        if (NameKey(name) is not { } key) return null;
        await using var c = await db.OpenAsync();
        await using var q = Database.Command(c, "SELECT id, name FROM users WHERE name_key = @k", ("@k", key));
        await using var r = await q.ExecuteReaderAsync();
        return await r.ReadAsync() ? (r.GetString(0), r.GetString(1)) : null;
    }

    /// <summary>
    /// Whether a name looks like another account's name, or the first word of one, and not like the caller's own.
    /// </summary>
    public async Task<bool> LooksLikeAnotherAsync(string me, UserNames.Prepared shown)
    {
        if (await NameOfAsync(me) is { } own && UserNames.Prepare(own, out _) is { } mine &&
            (mine.LookAlike == shown.LookAlike || mine.LookAlike.StartsWith(shown.LookAlike + " ", StringComparison.Ordinal)))
            return false;
        string firstWord = shown.LookAlike + " ";
        return Convert.ToInt64(await db.ScalarAsync(
            "SELECT COUNT(*) FROM users WHERE id <> @me AND (name_look = @l OR substr(name_look, 1, @n) = @w)",
            ("@me", me), ("@l", shown.LookAlike), ("@w", firstWord), ("@n", firstWord.EnumerateRunes().Count()))) > 0;
    }

    public async Task<string?> NameOfAsync(string userId) =>
        await db.ScalarAsync("SELECT name FROM users WHERE id = @id", ("@id", userId)) as string;

    private static byte[] Hash(string password, byte[] salt, int rounds) =>
        Rfc2898DeriveBytes.Pbkdf2(Encoding.UTF8.GetBytes(password), salt, rounds, HashAlgorithmName.SHA256, 32);

    private static string TokenHash(string token) => Convert.ToHexString(SHA256.HashData(Encoding.UTF8.GetBytes(token)));
}
