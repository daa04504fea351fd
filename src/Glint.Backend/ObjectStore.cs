using System.Data.Common;
using System.Globalization;
using System.Text;
using System.Text.Json.Nodes;
using Glint.Platform.Online;

namespace Glint.Backend;

/// <summary>
/// Objects of named classes. The fields live as JSON in "objects"; every plain field is also indexed in
/// "object_fields" so that equality, id lists and ordering run in SQL with parameters only.
/// A user sees its own objects and, for the friend-readable classes, its friends' objects.
/// </summary>
public sealed class ObjectStore(Database db, TimeProvider time)
{
    public sealed record Stored(string Id, string ClassName, string Owner, JsonObject Fields, long Created, long Updated);

    public sealed record Query(string ClassName, List<(string field, JsonNode? value)> Equal, List<(string field, IReadOnlyList<string> ids)> Ids,
        string? Order, bool Descending, int Limit, List<string> Include);

    private long Now => time.GetUtcNow().ToUnixTimeMilliseconds();

    public static async Task InsertUserObjectAsync(DbConnection c, DbTransaction tx, string userId, string name, long now)
    {
        var fields = new JsonObject { ["displayname"] = name };
        await InsertAsync(c, tx, userId, Wire.UserClass, userId, fields, now);
    }

    public async Task<string> CreateAsync(string me, string className, JsonObject fields)
    {
        string id = Accounts.NewId();
        await using var c = await db.OpenAsync();
        if (db.IsPostgres)
        {
            // One statement is atomic by itself: the object and its index rows arrive together.
            await using var one = InsertCommand(c, id, className, me, fields, Now);
            await one.ExecuteNonQueryAsync();
            return id;
        }
        await using var tx = await c.BeginTransactionAsync();
        await InsertAsync(c, tx, id, className, me, fields, Now);
        await tx.CommitAsync();
        return id;
    }

    private static async Task InsertAsync(DbConnection c, DbTransaction tx, string id, string className, string owner, JsonObject fields, long now)
    {
        await using (var ins = Database.Command(c, "INSERT INTO objects (id, class, owner, data, created_at, updated_at) VALUES (@id, @c, @o, @d, @t, @t)",
            ("@id", id), ("@c", className), ("@o", owner), ("@d", fields.ToJsonString()), ("@t", now)))
        {
            ins.Transaction = tx;
            await ins.ExecuteNonQueryAsync();
        }
        var rows = IndexRows(fields);
        if (rows.Count == 0) return;
        await using var i = Database.Command(c, "", ("@id", id), ("@o", owner));
        i.Transaction = tx;
        i.CommandText = IndexInsert + IndexValues(i, rows);
        await i.ExecuteNonQueryAsync();
    }

    /// <summary>The object with its index rows as one PostgreSQL statement.</summary>
    private static DbCommand InsertCommand(DbConnection c, string id, string className, string owner, JsonObject fields, long now)
    {
        var cmd = Database.Command(c, "", ("@id", id), ("@c", className), ("@o", owner), ("@d", fields.ToJsonString()), ("@t", now));
        const string insert = "INSERT INTO objects (id, class, owner, data, created_at, updated_at) VALUES (@id, @c, @o, @d, @t, @t)";
        var rows = IndexRows(fields);
        cmd.CommandText = rows.Count == 0
            ? insert
            : $"WITH o AS ({insert}) {IndexInsert}{IndexValues(cmd, rows)}";
        return cmd;
    }

    public enum Change { Saved, Missing, NotOwner }

    /// <summary>
    /// Sets the given fields of one object (null removes one) and rewrites their index rows, all in one
    /// transaction that holds the object against every other writer: any number of saves at once keep every
    /// field each of them set, and the index always agrees with the data.
    /// </summary>
    public async Task<Change> UpdateAsync(string me, string className, string id, JsonObject changes)
    {
        var set = new List<(string name, string kind, string? text, double? num)>();
        var unindexed = new List<string>();
        foreach (var (k, v) in changes)
        {
            var key = v == null ? null : IndexKey(v);
            if (key == null) unindexed.Add(k); else set.Add((k, key.Value.kind, key.Value.text, key.Value.num));
        }
        long now = Now;
        await using var c = await db.OpenAsync();
        if (db.IsPostgres && unindexed.Count == 0 && set.Count > 0)
        {
            // The game's saves (plain values only): one statement, atomic by itself.
            try
            {
                if (await UpdatePostgresAtOnceAsync(c, me, className, id, changes, set, now) > 0) return Change.Saved;
                return await GetVisibleAsync(me, className, id) == null ? Change.Missing : Change.NotOwner;
            }
            // A document stored before texts were checked may hold what PostgreSQL's JSON refuses (an escaped
            // U+0000 in a map): such an object is merged the other way, below.
            catch (Npgsql.PostgresException e) when (e.SqlState is Npgsql.PostgresErrorCodes.UntranslatableCharacter or Npgsql.PostgresErrorCodes.InvalidTextRepresentation) { }
        }
        // On SQLite this begins IMMEDIATE: the write lock is taken before anything is read.
        await using var tx = await c.BeginTransactionAsync();
        int changed = db.IsPostgres
            ? await UpdatePostgresAsync(c, tx, me, className, id, changes, set, unindexed, now)
            : await UpdateSqliteAsync(c, tx, me, className, id, changes, set, unindexed, now);
        if (changed == 0)
        {
            await tx.RollbackAsync();
            return await GetVisibleAsync(me, className, id) == null ? Change.Missing : Change.NotOwner;
        }
        await tx.CommitAsync();
        return Change.Saved;
    }

    // The update takes the object's row lock, or waits for it and then merges into the row as the saves
    // before it left it; the index rows are written from the update's result, so only after the lock is
    // held, and every save of an object runs in turn. Index rows are only set here, never removed: a
    // removal needs the lock before the statement starts (below), or it could miss a row written meanwhile.
    private static async Task<int> UpdatePostgresAtOnceAsync(DbConnection c, string me, string className, string id, JsonObject changes,
        List<(string name, string kind, string? text, double? num)> set, long now)
    {
        await using var w = Database.Command(c, "", ("@id", id), ("@c", className), ("@me", me), ("@patch", changes.ToJsonString()), ("@t", now));
        string rows = IndexValues(w, set, withObject: false);
        w.CommandText =
            "WITH u AS (UPDATE objects SET data = (data::jsonb || @patch::jsonb)::text, updated_at = @t " +
            "WHERE id = @id AND class = @c AND owner = @me RETURNING id, owner) " +
            "INSERT INTO object_fields (object_id, owner, name, kind, text_value, num_value) " +
            $"SELECT u.id, u.owner, v.name, v.kind, v.tv, v.nv FROM u, (VALUES {rows}) AS v (name, kind, tv, nv)" + Upsert;
        return await w.ExecuteNonQueryAsync();
    }

    // The row lock comes first; the merge is made from the locked row, and the write (data and index rows)
    // is one statement after it, which sees every index row written before the lock was granted.
    private static async Task<int> UpdatePostgresAsync(DbConnection c, DbTransaction tx, string me, string className, string id, JsonObject changes,
        List<(string name, string kind, string? text, double? num)> set, List<string> unindexed, long now)
    {
        string? data = null;
        await using (var q = Database.Command(c, "SELECT data FROM objects WHERE id = @id AND class = @c AND owner = @me FOR UPDATE",
            ("@id", id), ("@c", className), ("@me", me)))
        {
            q.Transaction = tx;
            data = await q.ExecuteScalarAsync() as string;
        }
        if (data == null) return 0;
        var merged = JsonNode.Parse(data) as JsonObject ?? new JsonObject();
        foreach (var (k, v) in changes)
        {
            if (v == null) merged.Remove(k); else merged[k] = v.DeepClone();
        }
        await using var w = Database.Command(c, "", ("@id", id), ("@o", me), ("@d", merged.ToJsonString()), ("@t", now));
        w.Transaction = tx;
        var sql = new StringBuilder("WITH u AS (UPDATE objects SET data = @d, updated_at = @t WHERE id = @id)");
        if (unindexed.Count > 0) sql.Append(", g AS (DELETE FROM object_fields WHERE object_id = @id AND name IN (").Append(NameList(w, unindexed)).Append("))");
        if (set.Count > 0) sql.Append(' ').Append(IndexInsert).Append(IndexValues(w, set)).Append(Upsert);
        else sql.Append(" SELECT 1");
        w.CommandText = sql.ToString();
        await w.ExecuteNonQueryAsync();
        return 1;
    }

    // Under the immediate transaction no other writer runs: the merge is done by SQLite itself, so a save is
    // the update and the index rows. Maps are cleared before they are set, so a map is replaced, not merged.
    private static async Task<int> UpdateSqliteAsync(DbConnection c, DbTransaction tx, string me, string className, string id, JsonObject changes,
        List<(string name, string kind, string? text, double? num)> set, List<string> unindexed, long now)
    {
        var clear = new JsonObject();
        foreach (var (k, v) in changes) if (v is JsonObject) clear[k] = null;
        int n;
        await using (var u = Database.Command(c,
            "UPDATE objects SET data = json_patch(json_patch(data, @clear), @patch), updated_at = @t WHERE id = @id AND class = @c AND owner = @me",
            ("@clear", clear.ToJsonString()), ("@patch", changes.ToJsonString()), ("@t", now), ("@id", id), ("@c", className), ("@me", me)))
        {
            u.Transaction = tx;
            n = await u.ExecuteNonQueryAsync();
        }
        if (n == 0) return 0;
        if (set.Count > 0)
        {
            await using var i = Database.Command(c, "", ("@id", id), ("@o", me));
            i.Transaction = tx;
            i.CommandText = IndexInsert + IndexValues(i, set) + Upsert;
            await i.ExecuteNonQueryAsync();
        }
        if (unindexed.Count > 0)
        {
            await using var d = Database.Command(c, "", ("@id", id));
            d.Transaction = tx;
            d.CommandText = $"DELETE FROM object_fields WHERE object_id = @id AND name IN ({NameList(d, unindexed)})";
            await d.ExecuteNonQueryAsync();
        }
        return n;
    }

    private const string Upsert = " ON CONFLICT (object_id, name) DO UPDATE SET kind = excluded.kind, text_value = excluded.text_value, num_value = excluded.num_value";

    private static List<(string name, string kind, string? text, double? num)> IndexRows(JsonObject fields)
    {
        var rows = new List<(string, string, string?, double?)>();
        foreach (var (name, value) in fields)
        {
            if (IndexKey(value) is { } key) rows.Add((name, key.kind, key.text, key.num));
        }
        return rows;
    }

    // Each index row carries its object's owner, so that a query over a few owners' objects (the friends')
    // goes straight to the rows it tests, however many objects the class holds.
    private const string IndexInsert = "INSERT INTO object_fields (object_id, owner, name, kind, text_value, num_value) VALUES ";

    /// <summary>The VALUES rows of index rows for object @id of owner @o (or, without the object, name, kind and
    /// values alone), their parameters added to the command.</summary>
    private static string IndexValues(DbCommand cmd, List<(string name, string kind, string? text, double? num)> rows, bool withObject = true)
    {
        var sb = new StringBuilder();
        for (int i = 0; i < rows.Count; i++)
        {
            var (name, kind, text, num) = rows[i];
            if (i > 0) sb.Append(", ");
            sb.Append(withObject ? "(@id, @o, " : "(").Append($"@n{i}, @k{i}, @tv{i}, @nv{i})");
            Database.Add(cmd, "@n" + i, name);
            Database.Add(cmd, "@k" + i, kind);
            // A typed null, so PostgreSQL knows the column's type in a VALUES list.
            AddTyped(cmd, "@tv" + i, text, System.Data.DbType.String);
            AddTyped(cmd, "@nv" + i, num, System.Data.DbType.Double);
        }
        return sb.ToString();
    }

    private static void AddTyped(DbCommand cmd, string name, object? value, System.Data.DbType type)
    {
        var p = cmd.CreateParameter();
        p.ParameterName = name;
        p.DbType = type;
        p.Value = value ?? DBNull.Value;
        cmd.Parameters.Add(p);
    }

    private static string NameList(DbCommand cmd, List<string> names)
    {
        var list = new List<string>();
        for (int i = 0; i < names.Count; i++)
        {
            list.Add("@g" + i);
            Database.Add(cmd, "@g" + i, names[i]);
        }
        return string.Join(", ", list);
    }

    /// <summary>Texts longer than this (in UTF-8 bytes) are indexed by a prefix and a hash: a database's index row has a size limit.</summary>
    public const int MaxIndexedTextBytes = 1000;
    private const int HashedPrefixChars = 200;

    /// <summary>How a value is indexed: text (a long text by prefix and hash), number, boolean or pointer; maps are not indexed.</summary>
    public static (string kind, string? text, double? num)? IndexKey(JsonNode? value)
    {
        switch (value)
        {
            case JsonValue v when v.TryGetValue(out string? s):
                return Encoding.UTF8.GetByteCount(s) <= MaxIndexedTextBytes ? ("s", s, null) : ("h", HashedText(s), null);
            case JsonValue v when v.TryGetValue(out bool b): return ("b", b ? "true" : "false", null);
            case JsonValue v when v.TryGetValue(out double d): return ("n", null, d);
            case JsonObject o when Wire.TryReadPointer(o, out var cls, out var oid): return ("p", cls + ":" + oid, null);
            default: return null;
        }
    }

    // The prefix keeps ordering by the text roughly right; the hash keeps equality exact.
    private static string HashedText(string s)
    {
        int cut = Math.Min(HashedPrefixChars, s.Length);
        if (cut > 0 && char.IsHighSurrogate(s[cut - 1])) cut--;
        return s[..cut] + "#" + Convert.ToHexString(System.Security.Cryptography.SHA256.HashData(Encoding.UTF8.GetBytes(s)));
    }

    /// <summary>
    /// Databases made before long texts were hashed may hold long texts as plain index rows; those are keyed
    /// again so that equality finds them. Cheap when there are none, and safe to run from every instance.
    /// </summary>
    public static async Task RekeyLongTextsAsync(Database db)
    {
        var rows = new List<(string id, string name, string text)>();
        await using var c = await db.OpenAsync();
        await using (var q = Database.Command(c, "SELECT object_id, name, text_value FROM object_fields WHERE kind = 's' AND length(text_value) > @n",
            ("@n", MaxIndexedTextBytes / 4)))
        await using (var r = await q.ExecuteReaderAsync())
        {
            while (await r.ReadAsync()) rows.Add((r.GetString(0), r.GetString(1), r.GetString(2)));
        }
        foreach (var (id, name, text) in rows)
        {
            if (IndexKey(JsonValue.Create(text)) is not { kind: "h" } key) continue;
            await using var u = Database.Command(c, "UPDATE object_fields SET kind = 'h', text_value = @tv WHERE object_id = @id AND name = @n AND kind = 's'",
                ("@tv", key.text), ("@id", id), ("@n", name));
            await u.ExecuteNonQueryAsync();
        }
    }

    /// <summary>The object if it exists and <paramref name="me"/> may see it.</summary>
    public async Task<Stored?> GetVisibleAsync(string me, string className, string id)
    {
        var sql = $"SELECT id, class, owner, data, created_at, updated_at FROM objects WHERE id = @id AND class = @c AND owner IN ({VisibleOwners(className)})";
        await using var c = await db.OpenAsync();
        await using var q = Database.Command(c, sql, ("@id", id), ("@c", className), ("@me", me));
        await using var r = await q.ExecuteReaderAsync();
        return await r.ReadAsync() ? Read(r) : null;
    }

    // Whose objects of a class the caller (@me) sees: its own, and its friends' for a friend-readable class.
    // Written as a list of owners, so both databases start from the owners' objects and never from the
    // whole class, however many objects the service holds.
    private static string VisibleOwners(string className) =>
        Wire.IsFriendReadable(className) ? "SELECT @me UNION " + Friends.FriendIdsSql : "SELECT @me";

    public async Task<List<JsonObject>> FindAsync(string me, Query query)
    {
        var sql = new StringBuilder();
        var args = new List<(string, object?)> { ("@c", query.ClassName), ("@me", me) };
        string? orderColumn = query.Order switch { "createdAt" => "o.created_at", "updatedAt" => "o.updated_at", _ => null };
        // Each test: the field's parameter and what its index row must hold (null: the field is absent).
        var tests = new List<(string f, string? test)>();
        int n = 0;
        foreach (var (field, value) in query.Equal)
        {
            string f = "@f" + n, k = "@k" + n, v = "@v" + n;
            n++;
            args.Add((f, field));
            if (value == null) { tests.Add((f, null)); continue; }
            var key = IndexKey(value) ?? throw new ArgumentException($"field '{field}' cannot be compared with that value");
            tests.Add((f, $"x.kind = {k} AND " + (key.kind == "n" ? $"x.num_value = {v}" : $"x.text_value = {v}")));
            args.Add((k, key.kind));
            args.Add((v, key.kind == "n" ? key.num : key.text));
        }
        foreach (var (field, ids) in query.Ids)
        {
            string f = "@f" + n;
            tests.Add((f, "x.kind = 's' AND x.text_value " + InList(args, $"@i{n}_", ids)));
            n++;
            args.Add((f, field));
        }
        string Exists((string f, string? test) t) => t.test == null
            ? $" AND NOT EXISTS (SELECT 1 FROM object_fields x WHERE x.object_id = o.id AND x.name = {t.f})"
            : $" AND EXISTS (SELECT 1 FROM object_fields x WHERE x.object_id = o.id AND x.name = {t.f} AND {t.test})";

        sql.Append("SELECT o.id, o.class, o.owner, o.data, o.created_at, o.updated_at FROM ");
        int lead = tests.FindIndex(t => t.test != null);
        if (db.IsPostgres)
        {
            // Owner by owner, behind a fence the planner keeps: the statement is prepared and planned once, and a
            // plan made without the values must still start from the caller's and the friends' rows. Within one
            // owner the first test leads, through the index rows of that owner (one level's score, not all).
            sql.Append('(').Append(VisibleOwners(query.ClassName)).Append(") AS v (id) CROSS JOIN LATERAL (SELECT o.* FROM ");
            if (lead >= 0)
                sql.Append($"object_fields x JOIN objects o ON o.id = x.object_id WHERE x.owner = v.id AND x.name = {tests[lead].f} AND {tests[lead].test} AND ");
            else sql.Append("objects o WHERE ");
            sql.Append("o.class = @c AND o.owner = v.id");
            for (int i = 0; i < tests.Count; i++) if (i != lead) sql.Append(Exists(tests[i]));
            sql.Append(" OFFSET 0) o");
        }
        else sql.Append("objects o");
        if (query.Order != null && orderColumn == null)
        {
            sql.Append(" LEFT JOIN object_fields s ON s.object_id = o.id AND s.name = @sort");
            args.Add(("@sort", query.Order));
        }
        if (!db.IsPostgres)
        {
            sql.Append(" WHERE o.class = @c AND o.owner IN (").Append(VisibleOwners(query.ClassName)).Append(')');
            foreach (var t in tests) sql.Append(Exists(t));
        }
        string dir = query.Descending ? "DESC" : "ASC";
        if (orderColumn != null) sql.Append($" ORDER BY {orderColumn} {dir}, o.id");
        else if (query.Order != null) sql.Append($" ORDER BY CASE WHEN s.object_id IS NULL THEN 1 ELSE 0 END, s.num_value {dir}, s.text_value {dir}, o.id");
        else sql.Append(" ORDER BY o.created_at, o.id");
        sql.Append(" LIMIT @limit");
        args.Add(("@limit", query.Limit));

        var found = new List<Stored>();
        await using var c = await db.OpenAsync();
        await using (var q = Database.Command(c, sql.ToString(), args.ToArray()))
        await using (var r = await q.ExecuteReaderAsync())
        {
            while (await r.ReadAsync()) found.Add(Read(r));
        }
        var results = found.Select(s => ToWire(s)).ToList();
        if (query.Include.Count > 0) await IncludeAsync(c, me, results, query.Include);
        return results;
    }

    /// <summary>
    /// "IN (...)" of the values: one array on PostgreSQL, so the statement's text is the same whatever the
    /// count and its plan can be kept; a list of parameters on SQLite.
    /// </summary>
    private string InList(List<(string, object?)> args, string prefix, IReadOnlyList<string> values)
    {
        if (db.IsPostgres)
        {
            args.Add((prefix, values.ToArray()));
            return $"= ANY({prefix})";
        }
        var names = new List<string>();
        for (int i = 0; i < values.Count; i++)
        {
            names.Add(prefix + i);
            args.Add((prefix + i, values[i]));
        }
        return $"IN ({string.Join(", ", names)})";
    }

    /// <summary>Replaces the included pointers of all results by their objects, fetched in one query.</summary>
    private async Task IncludeAsync(DbConnection c, string me, List<JsonObject> results, List<string> include)
    {
        var wanted = new HashSet<(string cls, string id)>();
        foreach (var json in results)
            foreach (var inc in include)
                if (Wire.TryReadPointer(json[inc], out var cls, out var pid) && Wire.IsValidName(cls) && Wire.IsValidId(pid)) wanted.Add((cls, pid));
        if (wanted.Count == 0) return;
        var args = new List<(string, object?)> { ("@me", me) };
        string ids = InList(args, "@p", wanted.Select(w => w.id).Distinct().ToList());
        string readable = InList(args, "@fr", Wire.FriendReadableClasses);
        await using var cmd = Database.Command(c,
            $"SELECT id, class, owner, data, created_at, updated_at FROM objects WHERE id {ids} AND (owner = @me OR (class {readable} AND owner IN ({Friends.FriendIdsSql})))",
            args.ToArray());
        var byKey = new Dictionary<(string, string), JsonObject>();
        await using (var r = await cmd.ExecuteReaderAsync())
        {
            while (await r.ReadAsync())
            {
                var s = Read(r);
                byKey[(s.ClassName, s.Id)] = ToWire(s, asIncluded: true);
            }
        }
        foreach (var json in results)
        {
            foreach (var inc in include)
            {
                // A pointer to something the caller may not see stays a bare pointer.
                if (Wire.TryReadPointer(json[inc], out var cls, out var pid) && byKey.TryGetValue((cls, pid), out var target))
                    json[inc] = target.DeepClone();
            }
        }
    }

    private static Stored Read(DbDataReader r) =>
        new(r.GetString(0), r.GetString(1), r.GetString(2), JsonNode.Parse(r.GetString(3)) as JsonObject ?? new JsonObject(),
            Convert.ToInt64(r.GetValue(4)), Convert.ToInt64(r.GetValue(5)));

    public static JsonObject ToWire(Stored s, bool asIncluded = false)
    {
        var o = (JsonObject)s.Fields.DeepClone();
        if (asIncluded) o["__type"] = "Object";
        o["className"] = s.ClassName;
        o["objectId"] = s.Id;
        o["createdAt"] = Iso(s.Created);
        o["updatedAt"] = Iso(s.Updated);
        return o;
    }

    private static string Iso(long ms) => DateTimeOffset.FromUnixTimeMilliseconds(ms).ToString("yyyy-MM-ddTHH:mm:ss.fffZ", CultureInfo.InvariantCulture);
}
