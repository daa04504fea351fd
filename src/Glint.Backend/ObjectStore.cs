/*
 * Keeps objects as JSON rows in objects, with one row in object_fields for each field that can be
 * searched. Creating and updating change both tables in one transaction, so the index follows the
 * data. IndexKey turns values into index keys for writes and searches alike, which is what makes
 * them match. Reads apply VisibleSql in the query itself, then go through Read to a Stored and,
 * for searches, through ToWire to the JSON sent out.
 */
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
    /// <summary>
    /// Created and Updated are Unix times in milliseconds. Fields holds the object's own fields;
    /// ToWire adds the id, class and times.
    /// </summary>
    public sealed record Stored(string Id, string ClassName, string Owner, JsonObject Fields, long Created, long Updated);

    /// <summary>
    /// In Equal, a null value asks for objects without that field. Tests in Equal and Ids must all
    /// hold. A null Order means oldest first.
    /// </summary>
    public sealed record Query(string ClassName, List<(string field, JsonNode? value)> Equal, List<(string field, IReadOnlyList<string> ids)> Ids,
        string? Order, bool Descending, int Limit, List<string> Include);

    private long Now => time.GetUtcNow().ToUnixTimeMilliseconds();

    /// <summary>
    /// The user's id serves as both object id and owner. The caller supplies the connection and
    /// transaction and must commit, so the object appears together with whatever else that
    /// transaction writes.
    /// </summary>
    public static async Task InsertUserObjectAsync(DbConnection c, DbTransaction tx, string userId, string name, long now)
    {
        var fields = new JsonObject { ["displayname"] = name };
        await InsertAsync(c, tx, userId, Wire.UserClass, userId, fields, now);
    }

    public async Task<string> CreateAsync(string me, string className, JsonObject fields)
    {
        string id = Accounts.NewId();
        await using var c = await db.OpenAsync();
        // Leaving the method before the commit disposes the transaction, which rolls it back, so
        // an object is not left without its index rows.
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
        await IndexAsync(c, tx, id, fields);
    }

    /// <summary>Sets the given fields (null removes one); the caller has checked ownership.</summary>
    public async Task UpdateAsync(Stored current, JsonObject changes)
    {
        // Merges into a copy, so the caller's Stored stays as it was. Fields {a: 1, b: 2} with
        // changes {b: null, c: 3} become {a: 1, c: 3}.
        var merged = (JsonObject)current.Fields.DeepClone();
        foreach (var (k, v) in changes)
        {
            if (v == null) merged.Remove(k); else merged[k] = v.DeepClone();
        }
        await using var c = await db.OpenAsync();
        await using var tx = await c.BeginTransactionAsync();
        await using (var u = Database.Command(c, "UPDATE objects SET data = @d, updated_at = @t WHERE id = @id",
            ("@d", merged.ToJsonString()), ("@t", Now), ("@id", current.Id)))
        {
            u.Transaction = tx;
            await u.ExecuteNonQueryAsync();
        }
        // Old index rows are deleted for each changed name, removed ones included, before the new
        // ones are added. Otherwise a search would still find the object by its former value.
        // Names that were not changed keep their rows.
        foreach (var (k, _) in changes)
        {
            await using var d = Database.Command(c, "DELETE FROM object_fields WHERE object_id = @id AND name = @n", ("@id", current.Id), ("@n", k));
            d.Transaction = tx;
            await d.ExecuteNonQueryAsync();
        }
        var changed = new JsonObject();
        foreach (var (k, v) in changes) if (v != null) changed[k] = v.DeepClone();
        await IndexAsync(c, tx, current.Id, changed);
        await tx.CommitAsync();
    }

    private static async Task IndexAsync(DbConnection c, DbTransaction tx, string id, JsonObject fields)
    {
        foreach (var (name, value) in fields)
        {
            var key = IndexKey(value);
            // Nulls and maps get no row, so they cannot be found by value.
            if (key == null) continue;
            await using var i = Database.Command(c, "INSERT INTO object_fields (object_id, name, kind, text_value, num_value) VALUES (@id, @n, @k, @tv, @nv)",
                ("@id", id), ("@n", name), ("@k", key.Value.kind), ("@tv", key.Value.text), ("@nv", key.Value.num));
            i.Transaction = tx;
            await i.ExecuteNonQueryAsync();
        }
    }

    /// <summary>How a value is indexed: text, number, boolean or pointer; maps are not indexed.</summary>
    public static (string kind, string? text, double? num)? IndexKey(JsonNode? value)
    {
        // Examples: "abc" gives ("s", "abc", null), true gives ("b", "true", null), 10 gives ("n",
        // null, 10), and a pointer gives "p" with class and id joined by a colon. Changing this
        // mapping would leave rows already indexed out of step with new searches.
        switch (value)
        {
            case JsonValue v when v.TryGetValue(out string? s): return ("s", s, null);
            case JsonValue v when v.TryGetValue(out bool b): return ("b", b ? "true" : "false", null);
            case JsonValue v when v.TryGetValue(out double d): return ("n", null, d);
            case JsonObject o when Wire.TryReadPointer(o, out var cls, out var oid): return ("p", cls + ":" + oid, null);
            default: return null;
        }
    }

    /// <summary>The object if it exists and <paramref name="me"/> may see it.</summary>
    public async Task<Stored?> GetVisibleAsync(string me, string className, string id)
    {
        // Class and visibility are part of the condition, so a wrong class, a hidden object and a
        // missing one all come back as null.
        var sql = $"SELECT id, class, owner, data, created_at, updated_at FROM objects WHERE id = @id AND class = @c AND {VisibleSql}";
        await using var c = await db.OpenAsync();
        await using var q = Database.Command(c, sql, ("@id", id), ("@c", className), ("@me", me), ("@fr", Wire.IsFriendReadable(className) ? 1 : 0));
        await using var r = await q.ExecuteReaderAsync();
        return await r.ReadAsync() ? Read(r) : null;
    }

    // @fr is 1 for a class friends may read.
    private const string VisibleSql = "(owner = @me OR (@fr = 1 AND owner IN (" + Friends.FriendIdsSql + ")))";

    /// <summary>
    /// Builds one SELECT from the query, reads the matching rows, then replaces the requested
    /// pointers by the objects they point at. Field names and values travel as parameters; the SQL
    /// text gains just generated names and fixed words.
    /// </summary>
    public async Task<List<JsonObject>> FindAsync(string me, Query query)
    {
        var sql = new StringBuilder("SELECT o.id, o.class, o.owner, o.data, o.created_at, o.updated_at FROM objects o");
        var args = new List<(string, object?)> { ("@c", query.ClassName), ("@me", me), ("@fr", Wire.IsFriendReadable(query.ClassName) ? 1 : 0) };
        string? orderColumn = query.Order switch { "createdAt" => "o.created_at", "updatedAt" => "o.updated_at", _ => null };
        // The two times are columns of objects; any other order field has to come from the index.
        // The left join keeps objects that lack the field, which an inner join would drop.
        if (query.Order != null && orderColumn == null)
        {
            sql.Append(" LEFT JOIN object_fields s ON s.object_id = o.id AND s.name = @sort");
            args.Add(("@sort", query.Order));
        }
        // The shared condition names the column without a table, while this query uses the alias
        // o. The replacement is textual and touches each "owner" in the constant, which matters
        // when that text is changed.
        sql.Append(" WHERE o.class = @c AND ").Append(VisibleSql.Replace("owner", "o.owner"));
        int n = 0;
        foreach (var (field, value) in query.Equal)
        {
            string f = "@f" + n, k = "@k" + n, v = "@v" + n;
            n++;
            if (value == null)
            {
                // Absence is read from the index, so a field holding a map, which has no row
                // there, also counts as null.
                sql.Append($" AND NOT EXISTS (SELECT 1 FROM object_fields x WHERE x.object_id = o.id AND x.name = {f})");
                args.Add((f, field));
                continue;
            }
            var key = IndexKey(value) ?? throw new ArgumentException($"field '{field}' cannot be compared with that value");
            string test = key.kind == "n" ? $"x.num_value = {v}" : $"x.text_value = {v}";
            // The kind is compared as well as the value, because the text "true" and the boolean
            // true share the same text_value.
            sql.Append($" AND EXISTS (SELECT 1 FROM object_fields x WHERE x.object_id = o.id AND x.name = {f} AND x.kind = {k} AND {test})");
            args.Add((f, field));
            args.Add((k, key.kind));
            args.Add((v, key.kind == "n" ? key.num : key.text));
        }
        foreach (var (field, ids) in query.Ids)
        {
            string f = "@f" + n;
            var names = new List<string>();
            for (int i = 0; i < ids.Count; i++)
            {
                string p = $"@i{n}_{i}";
                names.Add(p);
                args.Add((p, ids[i]));
            }
            n++;
            // Kind 's' limits this to fields stored as text; a pointer to one of the ids does not
            // match.
            sql.Append($" AND EXISTS (SELECT 1 FROM object_fields x WHERE x.object_id = o.id AND x.name = {f} AND x.kind = 's' AND x.text_value IN ({string.Join(", ", names)}))");
            args.Add((f, field));
        }
        string dir = query.Descending ? "DESC" : "ASC";
        // The id breaks ties, so objects with equal times keep a fixed order under the limit. For
        // an indexed field, the CASE below puts objects without it last in both directions.
        if (orderColumn != null) sql.Append($" ORDER BY {orderColumn} {dir}, o.id");
        else if (query.Order != null) sql.Append($" ORDER BY CASE WHEN s.object_id IS NULL THEN 1 ELSE 0 END, s.num_value {dir}, s.text_value {dir}, o.id");
        else sql.Append(" ORDER BY o.created_at, o.id");
        sql.Append(" LIMIT @limit");
        args.Add(("@limit", query.Limit));

        // The rows are read to the end and the connection is released before the includes are
        // resolved, as each of those opens its own.
        var found = new List<Stored>();
        await using (var c = await db.OpenAsync())
        await using (var q = Database.Command(c, sql.ToString(), args.ToArray()))
        await using (var r = await q.ExecuteReaderAsync())
        {
            while (await r.ReadAsync()) found.Add(Read(r));
        }
        var results = new List<JsonObject>();
        foreach (var s in found)
        {
            var json = ToWire(s);
            foreach (var inc in query.Include)
            {
                // A field that is missing or is not a pointer is left as it is.
                if (!Wire.TryReadPointer(json[inc], out var cls, out var pid)) continue;
                // Looked up with the caller's rights, one query for each pointer. Pointers inside
                // the included object are not followed, so the expansion is one level deep.
                var target = await GetVisibleAsync(me, cls, pid);
                // A pointer to something the caller may not see stays a bare pointer.
                if (target != null) json[inc] = ToWire(target, asIncluded: true);
            }
            results.Add(json);
        }
        return results;
    }

    /// <summary>
    /// Reads by position, so both SELECTs must keep the order id, class, owner, data, created_at,
    /// updated_at.
    /// </summary>
    private static Stored Read(DbDataReader r) =>
        new(r.GetString(0), r.GetString(1), r.GetString(2), JsonNode.Parse(r.GetString(3)) as JsonObject ?? new JsonObject(),
            Convert.ToInt64(r.GetValue(4)), Convert.ToInt64(r.GetValue(5)));

    /// <summary>
    /// Works on a copy and writes the system keys after the fields, so they win over a stored field
    /// of the same name. An included object is also marked with __type "Object".
    /// </summary>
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

    /// <summary>
    /// The value has offset zero, so the literal Z is true: 1500 gives 1970-01-01T00:00:01.500Z.
    /// </summary>
    private static string Iso(long ms) => DateTimeOffset.FromUnixTimeMilliseconds(ms).ToString("yyyy-MM-ddTHH:mm:ss.fffZ", CultureInfo.InvariantCulture);
}
