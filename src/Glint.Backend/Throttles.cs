using System.Threading.RateLimiting;

namespace Glint.Backend;

/// <summary>
/// Rate limiters whose counts live in the database, so every instance of the service sees the same ones. Each
/// attempt is counted by one statement under the row's lock before it is let through, so a burst of attempts at
/// once cannot slip more than the limit past the count.
/// </summary>
public sealed class Throttles(Database db, BackendSettings settings, TimeProvider time)
{
    /// <summary>How one kind of attempt is limited.</summary>
    public abstract record Rule;

    /// <summary>At most <paramref name="Limit"/> attempts in each window of <paramref name="Length"/>.</summary>
    public sealed record Window(int Limit, TimeSpan Length) : Rule;

    /// <summary>
    /// <paramref name="Free"/> attempts go straight through; from then on each one waits before the next may come,
    /// <paramref name="FirstDelay"/> at first and twice the last wait after that, up to <paramref name="MaxDelay"/>.
    /// The count is forgotten <paramref name="Forget"/> after the last wait ended, or at once when it is cleared.
    /// </summary>
    public sealed record Backoff(int Free, TimeSpan FirstDelay, TimeSpan MaxDelay, TimeSpan Forget) : Rule;

    public Backoff SignIn => new(settings.SignInFreeFailures, settings.SignInFirstDelay, settings.SignInMaxDelay, settings.FailureWindow);
    public Window SignUp => new(settings.SignUpsPerAddress, settings.SignUpWindow);

    /// <summary>A limiter for one key (a name and an address, an address).</summary>
    public RateLimiter For(string key, Rule rule) => new StoredLimiter(this, key, rule);

    /// <summary>Forgets the attempts counted for a key, as after the right password.</summary>
    public Task ClearAsync(string key) => db.ExecAsync("DELETE FROM throttles WHERE key = @k", ("@k", key));

    private long Now => time.GetUtcNow().ToUnixTimeMilliseconds();

    private static long Ms(TimeSpan t) => (long)t.TotalMilliseconds;

    /// <summary>Counts one attempt; the wait until the next may come when this one is refused.</summary>
    private async Task<TimeSpan?> CountAsync(string key, Rule rule)
    {
        long now = Now;
        await using var c = await db.OpenAsync();
        await using var tx = await c.BeginTransactionAsync();
        long? hits;
        if (rule is Window w)
        {
            // A window that has run out starts again with this attempt.
            await using var up = Database.Command(c,
                "INSERT INTO throttles (key, hits, started_at, next_at, expires_at) VALUES (@k, 1, @now, @now, @end) " +
                "ON CONFLICT (key) DO UPDATE SET " +
                "hits = CASE WHEN throttles.expires_at <= @now THEN 1 ELSE throttles.hits + 1 END, " +
                "started_at = CASE WHEN throttles.expires_at <= @now THEN @now ELSE throttles.started_at END, " +
                "expires_at = CASE WHEN throttles.expires_at <= @now THEN @end ELSE throttles.expires_at END " +
                "WHERE throttles.expires_at <= @now OR throttles.hits < @limit RETURNING hits",
                ("@k", key), ("@now", now), ("@end", now + Ms(w.Length)), ("@limit", w.Limit));
            up.Transaction = tx;
            hits = await up.ExecuteScalarAsync() is { } h and not DBNull ? Convert.ToInt64(h) : null;
        }
        else
        {
            var b = (Backoff)rule;
            await using var up = Database.Command(c,
                "INSERT INTO throttles (key, hits, started_at, next_at, expires_at) VALUES (@k, 1, @now, @now, @forget) " +
                "ON CONFLICT (key) DO UPDATE SET " +
                "hits = CASE WHEN throttles.expires_at <= @now THEN 1 ELSE throttles.hits + 1 END, started_at = @now " +
                "WHERE throttles.next_at <= @now OR throttles.expires_at <= @now RETURNING hits",
                ("@k", key), ("@now", now), ("@forget", now + Ms(b.Forget)));
            up.Transaction = tx;
            hits = await up.ExecuteScalarAsync() is { } h and not DBNull ? Convert.ToInt64(h) : null;
            if (hits != null)
            {
                // The row is still locked by this transaction: the next attempt sees the wait this one sets.
                long next = now + Ms(Delay(b, hits.Value));
                await using var set = Database.Command(c, "UPDATE throttles SET next_at = @next, expires_at = @forget WHERE key = @k",
                    ("@k", key), ("@next", next), ("@forget", next + Ms(b.Forget)));
                set.Transaction = tx;
                await set.ExecuteNonQueryAsync();
            }
        }
        TimeSpan? wait = null;
        if (hits == null)
        {
            await using var q = Database.Command(c, "SELECT next_at, expires_at FROM throttles WHERE key = @k", ("@k", key));
            q.Transaction = tx;
            await using var r = await q.ExecuteReaderAsync();
            long until = now + 1000;
            if (await r.ReadAsync()) until = rule is Window ? Convert.ToInt64(r.GetValue(1)) : Convert.ToInt64(r.GetValue(0));
            wait = TimeSpan.FromMilliseconds(Math.Max(1000, until - now));
        }
        await tx.CommitAsync();
        if (hits == 1)
        {
            // A new count is the time to sweep away counts nobody has touched for long. On its own, after the
            // commit, and on PostgreSQL past rows another attempt holds, so it never waits in a circle with one.
            await using var sweep = Database.Command(c, db.IsPostgres
                ? "DELETE FROM throttles WHERE key IN (SELECT key FROM throttles WHERE expires_at < @now LIMIT 500 FOR UPDATE SKIP LOCKED)"
                : "DELETE FROM throttles WHERE key IN (SELECT key FROM throttles WHERE expires_at < @now LIMIT 500)", ("@now", now));
            await sweep.ExecuteNonQueryAsync();
        }
        return wait;
    }

    /// <summary>The wait after the <paramref name="hits"/>-th attempt of a run.</summary>
    public static TimeSpan Delay(Backoff b, long hits)
    {
        if (hits < b.Free) return TimeSpan.Zero;
        long doublings = Math.Min(hits - b.Free, 40);
        double ms = b.FirstDelay.TotalMilliseconds * Math.Pow(2, doublings);
        return TimeSpan.FromMilliseconds(Math.Min(ms, b.MaxDelay.TotalMilliseconds));
    }

    /// <summary>
    /// One key's limiter in the framework's shape, so the rate-limiting middleware can use it. It cannot decide
    /// without asking the database, so only the asynchronous acquire lets anything through.
    /// </summary>
    private sealed class StoredLimiter(Throttles owner, string key, Rule rule) : RateLimiter
    {
        public override TimeSpan? IdleDuration => TimeSpan.MaxValue; // nothing is held here; the count is in the database

        public override RateLimiterStatistics? GetStatistics() => null;

        protected override RateLimitLease AttemptAcquireCore(int permitCount) => Lease.Refused(null);

        protected override async ValueTask<RateLimitLease> AcquireAsyncCore(int permitCount, CancellationToken cancellationToken)
        {
            var wait = await owner.CountAsync(key, rule);
            return wait == null ? Lease.Granted : Lease.Refused(wait);
        }
    }

    private sealed class Lease(bool acquired, TimeSpan? retryAfter) : RateLimitLease
    {
        public static readonly Lease Granted = new(true, null);
        public static Lease Refused(TimeSpan? retryAfter) => new(false, retryAfter);

        public override bool IsAcquired => acquired;

        public override IEnumerable<string> MetadataNames => retryAfter == null ? [] : [MetadataName.RetryAfter.Name];

        public override bool TryGetMetadata(string metadataName, out object? metadata)
        {
            metadata = retryAfter;
            return retryAfter != null && metadataName == MetadataName.RetryAfter.Name;
        }
    }
}
