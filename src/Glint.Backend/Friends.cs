/*
 * Stores friendship as directed rows in friend_links, from requester to addressee, with accepted
 * at 0 while the request waits and 1 once the two are friends. RequestAsync creates a row or
 * accepts the opposite one, and AcceptAsync answers a waiting row. Because the direction only
 * records who asked, the friendship queries look at both columns. FriendIdsSql holds that rule for
 * reuse inside larger statements.
 */
using Glint.Platform.Online;

namespace Glint.Backend;

/// <summary>Friend links: a request by one side, accepted by the other. Only accepted links make friends.</summary>
public sealed class Friends(Database db, TimeProvider time)
{
    /// <summary>
    /// Accepted means that this call completed a request the other side had sent; Requested covers
    /// both a new request and one already waiting.
    /// </summary>
    public enum RequestOutcome { Requested, Accepted, AlreadyFriends }

    /// <summary>The ids of a user's friends, as a sub-select usable inside other statements (parameter @me).</summary>
    public const string FriendIdsSql =
        "SELECT addressee FROM friend_links WHERE requester = @me AND accepted = 1 " +
        "UNION SELECT requester FROM friend_links WHERE addressee = @me AND accepted = 1";

    /// <summary>
    /// Reads both directions, decides and writes in one transaction. It does not compare the two
    /// ids, so the caller must rule out a request to oneself, as AccountEndpoints does.
    /// </summary>
    public async Task<RequestOutcome> RequestAsync(string me, string other)
    {
        long now = time.GetUtcNow().ToUnixTimeMilliseconds();
        await using var c = await db.OpenAsync();
        await using var tx = await c.BeginTransactionAsync();
        // For each direction null means no row, 0 a waiting request and 1 an accepted one.
        long? mine = null, theirs = null;
        await using (var q = Database.Command(c, "SELECT requester, accepted FROM friend_links WHERE (requester = @a AND addressee = @b) OR (requester = @b AND addressee = @a)",
            ("@a", me), ("@b", other)))
        {
            q.Transaction = tx;
            await using var r = await q.ExecuteReaderAsync();
            while (await r.ReadAsync())
            {
                long accepted = Convert.ToInt64(r.GetValue(1));
                // The primary key (requester, addressee) allows one row per direction, so the loop
                // sees at most two rows and overwrites neither value.
                if (r.GetString(0) == me) mine = accepted; else theirs = accepted;
            }
        }
        RequestOutcome outcome;
        // One accepted row is enough, whoever asked. If B once asked A and A accepted, a new
        // request from A finds theirs == 1 and writes nothing.
        if (mine == 1 || theirs == 1) outcome = RequestOutcome.AlreadyFriends;
        else if (theirs == 0)
        {
            // They asked first: asking back is accepting.
            await using var u = Database.Command(c, "UPDATE friend_links SET accepted = 1 WHERE requester = @b AND addressee = @a", ("@a", me), ("@b", other));
            u.Transaction = tx;
            await u.ExecuteNonQueryAsync();
            outcome = RequestOutcome.Accepted;
        }
        else
        {
            // When mine is 0 the request is already waiting. A second insert would break the
            // primary key, so the row is left alone and the outcome stays Requested.
            if (mine == null)
            {
                await using var i = Database.Command(c, "INSERT INTO friend_links (requester, addressee, accepted, created_at) VALUES (@a, @b, 0, @t)",
                    ("@a", me), ("@b", other), ("@t", now));
                i.Transaction = tx;
                await i.ExecuteNonQueryAsync();
            }
            outcome = RequestOutcome.Requested;
        }
        await tx.CommitAsync();
        return outcome;
    }

    /// <summary>Accepts a pending request from <paramref name="requester"/>; false when there is none.</summary>
    public async Task<bool> AcceptAsync(string me, string requester) =>
        await db.ExecAsync("UPDATE friend_links SET accepted = 1 WHERE requester = @r AND addressee = @me AND accepted = 0",
            ("@r", requester), ("@me", me)) > 0 || await AreFriendsAsync(me, requester);

    /// <summary>
    /// Tests both directions, so the order of the arguments does not matter. AcceptAsync falls back
    /// on it when its update changes no row, which makes accepting twice return true the second
    /// time as well.
    /// </summary>
    public async Task<bool> AreFriendsAsync(string a, string b) =>
        Convert.ToInt64(await db.ScalarAsync(
            "SELECT COUNT(*) FROM friend_links WHERE accepted = 1 AND ((requester = @a AND addressee = @b) OR (requester = @b AND addressee = @a))",
            ("@a", a), ("@b", b))) > 0;

    /// <summary>
    /// The ids are matched with IN, so a friend is listed once even if accepted rows exist in both
    /// directions.
    /// </summary>
    public Task<List<FriendEntry>> ListAsync(string me) =>
        ListOf($"SELECT u.id, u.name FROM users u WHERE u.id IN ({FriendIdsSql}) ORDER BY u.name, u.id", me);

    /// <summary>Requests others sent to this user that wait for an answer.</summary>
    public Task<List<FriendEntry>> IncomingAsync(string me) =>
        ListOf("SELECT u.id, u.name FROM users u JOIN friend_links f ON f.requester = u.id WHERE f.addressee = @me AND f.accepted = 0 ORDER BY u.name, u.id", me);

    private async Task<List<FriendEntry>> ListOf(string sql, string me)
    {
        var list = new List<FriendEntry>();
        await using var c = await db.OpenAsync();
        await using var q = Database.Command(c, sql, ("@me", me));
        await using var r = await q.ExecuteReaderAsync();
        while (await r.ReadAsync()) list.Add(new FriendEntry(r.GetString(0), r.GetString(1)));
        return list;
    }
}
