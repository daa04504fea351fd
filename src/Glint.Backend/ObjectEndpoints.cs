/*
 * Checks requests for stored objects and hands them to ObjectStore, and serves the config and
 * events tables directly through Database. Both write routes pass their body through ReadFields,
 * which copies the allowed fields and lets IdentityFields check and complete them before the store
 * saves anything. Searches go through ParseQuery, which turns the query string into an
 * ObjectStore.Query or a refusal. The parsing helpers return a pair in which a null first value
 * means the second holds the error, and the handlers rely on that when they write error!.
 */
using System.Text.Json;
using System.Text.Json.Nodes;
using Glint.Platform.Online;

namespace Glint.Backend;

/// <summary>The object store, the remote configuration and the analytics sink.</summary>
public static class ObjectEndpoints
{
    /// <summary>
    /// ReadFields drops these names silently, so a body that carries them is accepted but cannot
    /// set them. The match is case-sensitive: "objectid" is treated as an ordinary field.
    /// </summary>
    private static readonly string[] _reserved = ["objectId", "className", "createdAt", "updatedAt"];

    public static void Map(RouteGroupBuilder v1)
    {
        v1.MapPost("/classes/{cls}", async (HttpContext ctx, string cls, ObjectStore store) =>
        {
            if (!Wire.IsValidName(cls)) return BackendApp.Error(400, "not a class name");
            // Only creation is closed to this class. The update route still accepts it, which is
            // why IdentityFields has rules for display names and profiles.
            if (cls == Wire.UserClass) return BackendApp.Error(403, "user objects come with accounts");
            var (fields, error) = await ReadFields(ctx, cls, creating: true);
            if (fields == null) return error!;
            var id = await store.CreateAsync(BackendApp.Me(ctx), cls, fields);
            return Results.Json(new { objectId = id }, statusCode: 201);
        });

        v1.MapPut("/classes/{cls}/{id}", async (HttpContext ctx, string cls, string id, ObjectStore store) =>
        {
            // Unlike creation, a malformed class or id is answered with 404 here, as an object
            // that does not exist.
            if (!Wire.IsValidName(cls) || !Wire.IsValidId(id)) return BackendApp.Error(404, "no such object");
            var (fields, error) = await ReadFields(ctx, cls, creating: false);
            // The 403 that IdentityFields gives for naming someone else is held back until
            // ownership is known. With such a body, an object the store does not show the caller
            // gives 404, a visible one of another owner gives the owner refusal, and only the
            // caller's own object gives the identity refusal. Other errors, such as 400 for a bad
            // field name, go straight back without a lookup.
            if (fields == null && error is IStatusCodeHttpResult { StatusCode: 403 })
            {
                // Whose the object is comes before what the body says: a stranger learns nothing of it.
                string me = BackendApp.Me(ctx);
                var current = await store.GetVisibleAsync(me, cls, id);
                if (current == null) return BackendApp.Error(404, "no such object");
                if (current.Owner != me) return BackendApp.Error(403, "only the owner may change this object");
            }
            if (fields == null) return error!;
            // A body that passed the checks has had no ownership test yet, so UpdateAsync's result
            // decides it. Any outcome other than Saved or NotOwner is answered as 404.
            return await store.UpdateAsync(BackendApp.Me(ctx), cls, id, fields) switch
            {
                ObjectStore.Change.Saved => Results.Json(new { objectId = id }),
                ObjectStore.Change.NotOwner => BackendApp.Error(403, "only the owner may change this object"),
                _ => BackendApp.Error(404, "no such object"),
            };
        });

        v1.MapGet("/classes/{cls}/{id}", async (HttpContext ctx, string cls, string id, ObjectStore store) =>
        {
            if (!Wire.IsValidName(cls) || !Wire.IsValidId(id)) return BackendApp.Error(404, "no such object");
            var found = await store.GetVisibleAsync(BackendApp.Me(ctx), cls, id);
            return found == null ? BackendApp.Error(404, "no such object") : Results.Json(ObjectStore.ToWire(found));
        });

        v1.MapGet("/classes/{cls}", async (HttpContext ctx, string cls, ObjectStore store) =>
        {
            if (!Wire.IsValidName(cls)) return BackendApp.Error(400, "not a class name");
            var (query, error) = ParseQuery(cls, ctx.Request.Query);
            if (query == null) return BackendApp.Error(400, error!);
            var results = await store.FindAsync(BackendApp.Me(ctx), query);
            // The explicit type argument makes the array type that JsonArray's constructor takes.
            // No matches give an empty "results" list, not an error.
            return Results.Json(new JsonObject { ["results"] = new JsonArray(results.ToArray<JsonNode?>()) });
        });

        v1.MapGet("/config", async (Database db) =>
        {
            // Values are stored as JSON text, so a string needs its quotes in the table: "hello"
            // with quotes parses, the bare word does not, and a row that fails to parse fails the
            // whole request.
            var o = new JsonObject();
            await using var c = await db.OpenAsync();
            await using var q = Database.Command(c, "SELECT key, value FROM config ORDER BY key");
            await using var r = await q.ExecuteReaderAsync();
            while (await r.ReadAsync()) o[r.GetString(0)] = JsonNode.Parse(r.GetString(1));
            return Results.Json(o);
        });

        v1.MapPost("/events", async (HttpContext ctx, Database db, TimeProvider time) =>
        {
            var (body, error) = await BackendApp.ReadObjectAsync(ctx.Request);
            if (body == null) return error!;
            if (body["events"] is not JsonArray events) return BackendApp.Error(400, "send {\"events\": [{\"name\": ..., \"params\": {...}}]}");
            if (events.Count > Wire.MaxEventsPerBatch) return BackendApp.Error(413, $"at most {Wire.MaxEventsPerBatch} events in one batch");
            // Rows are collected first and written only after the whole batch has passed, so one
            // bad event refuses the batch with nothing stored.
            var rows = new List<(string name, string args)>();
            foreach (var e in events)
            {
                if (e is not JsonObject eo || BackendApp.Text(eo, "name") is not { Length: > 0 and <= 64 } name)
                    return BackendApp.Error(400, "every event has a name of 1 to 64 characters");
                // Missing params, or params that are not an object, are stored as "{}", which
                // keeps the NOT NULL column filled.
                rows.Add((name, (eo["params"] as JsonObject)?.ToJsonString() ?? "{}"));
            }
            string me = BackendApp.Me(ctx);
            // Read once, so all events of a batch share one arrival time.
            long now = time.GetUtcNow().ToUnixTimeMilliseconds();
            foreach (var (name, args) in rows)
                await db.ExecAsync("INSERT INTO events (id, user_id, name, params, at) VALUES (@id, @u, @n, @p, @t)",
                    ("@id", Accounts.NewId()), ("@u", me), ("@n", name), ("@p", args), ("@t", now));
            return Results.Json(new { accepted = rows.Count }, statusCode: 202);
        });
    }

    /// <summary>Reads and checks the fields of a write: names, kinds of value, and identity fields that can only be the caller.</summary>
    private static async Task<(JsonObject? fields, IResult? error)> ReadFields(HttpContext ctx, string cls, bool creating)
    {
        var (body, error) = await BackendApp.ReadObjectAsync(ctx.Request);
        if (body == null) return (null, error);
        // Counts the body as sent, reserved names included. Fields that IdentityFields fills in
        // later are not counted.
        if (body.Count > Wire.MaxFields) return (null, BackendApp.Error(400, $"at most {Wire.MaxFields} fields"));
        var fields = new JsonObject();
        foreach (var (k, v) in body)
        {
            if (_reserved.Contains(k)) continue;
            if (!Wire.IsValidName(k)) return (null, BackendApp.Error(400, $"'{Short(k)}' is not a field name"));
            if (!IsStorable(v)) return (null, BackendApp.Error(400, $"field '{k}' holds a value the store does not keep"));
            // A JsonNode can have only one parent, and v still belongs to body, so adding it
            // without a clone would throw. A JSON null is kept as a null field.
            fields[k] = v?.DeepClone();
        }
        // Runs last because it works on the copied fields and changes them in place: it adds the
        // caller's id to some new objects and replaces shown names with their prepared form.
        var refused = await IdentityFields.CheckAsync(ctx, cls, fields, creating);
        return refused == null ? (fields, null) : (null, refused);
    }

    /// <summary>
    /// The pointer case must stay above the plain object case: a pointer with an invalid class or
    /// id is refused there and does not fall through to be kept as a map of texts. Other objects
    /// may hold only strings, one level deep, so {"a":"x"} and {} pass while {"a":1}, {"a":null}
    /// and arrays do not.
    /// </summary>
    private static bool IsStorable(JsonNode? v) => v switch
    {
        null => true,
        JsonValue jv => jv.GetValueKind() is JsonValueKind.String or JsonValueKind.Number or JsonValueKind.True or JsonValueKind.False,
        JsonObject o when Wire.TryReadPointer(o, out var cls, out var id) => Wire.IsValidName(cls) && Wire.IsValidId(id),
        JsonObject o => o.All(kv => kv.Value is JsonValue s && s.GetValueKind() == JsonValueKind.String),
        _ => false,
    };

    /// <summary>
    /// Keeps a long key sent by the client from filling the error message: 50 characters come back
    /// as the first 40 and an ellipsis.
    /// </summary>
    private static string Short(string s) => s.Length > 40 ? s[..40] + "…" : s;

    /// <summary>
    /// What one query may ask, so that no request costs the database hundreds of others': the game's own
    /// queries test two fields and include one pointer.
    /// </summary>
    public const int MaxWhereFields = 10;
    /// <summary>
    /// Counts distinct names, since repeats are removed before the check: "a,a,b" counts as two.
    /// </summary>
    public const int MaxIncludes = 4;

    /// <summary>
    /// Works from the query string alone, without touching the database. Missing and empty
    /// parameters both mean the default. A repeated parameter is joined with commas, so
    /// include=a&amp;include=b reads as "a,b".
    /// </summary>
    public static (ObjectStore.Query? query, string? error) ParseQuery(string cls, IQueryCollection q)
    {
        var equal = new List<(string, JsonNode?)>();
        var ids = new List<(string, IReadOnlyList<string>)>();
        string? where = q["where"];
        if (!string.IsNullOrEmpty(where))
        {
            var parsed = StrictJson.Parse(where, out var why);
            // The parser's reason is given when there is one; text that parses but is not an
            // object, such as [1], gets the general message.
            if (parsed is not JsonObject w) return (null, why != null ? "where: " + why : "where must be a JSON object");
            if (w.Count > MaxWhereFields) return (null, $"where tests at most {MaxWhereFields} fields");
            int patternIds = 0;
            // Every test must hold a $regex, be null, or be a value ObjectStore can turn into an
            // index key. Anything else is refused here, so the store does not receive a comparison
            // it has no key for.
            foreach (var (field, test) in w)
            {
                if (!Wire.IsValidName(field)) return (null, $"'{Short(field)}' is not a field name");
                if (test is JsonObject t && t.ContainsKey("$regex"))
                {
                    // The object may hold nothing besides $regex, so a pattern sent with extra
                    // options is refused rather than having them ignored.
                    if (t.Count != 1 || BackendApp.Text(t, "$regex") is not { } pattern) return (null, "$regex takes one text pattern");
                    // The pattern is not run as a regular expression; it is read as a list of ids,
                    // and any other shape comes back as null with the reason.
                    var list = Wire.ParseIdAlternation(pattern, out var bad);
                    if (list == null) return (null, bad);
                    // The bound holds for the whole query, not for each pattern.
                    if ((patternIds += list.Count) > Wire.MaxPatternIds) return (null, $"the patterns of one query hold at most {Wire.MaxPatternIds} ids");
                    ids.Add((field, list));
                }
                else if (test == null || ObjectStore.IndexKey(test) != null) equal.Add((field, test?.DeepClone()));
                else return (null, $"field '{field}': compare with text, a number, a boolean, a pointer or {{\"$regex\": ...}}");
            }
        }
        string? order = q["order"];
        bool desc = false;
        if (!string.IsNullOrEmpty(order))
        {
            // "-score" becomes descending order by "score". The sign is cut off first so that the
            // name check sees only the field.
            if (order.StartsWith('-')) { desc = true; order = order[1..]; }
            if (!Wire.IsValidName(order)) return (null, "order takes FIELD or -FIELD");
        }
        else order = null;
        // The default survives only when the parameter is absent or empty. TryParse overwrites it
        // otherwise, and a value that is unreadable or out of range, such as "abc" or 0, is
        // refused rather than clamped.
        int limit = Wire.DefaultLimit;
        string? l = q["limit"];
        if (!string.IsNullOrEmpty(l) && (!int.TryParse(l, out limit) || limit < 1 || limit > Wire.MaxLimit))
            return (null, $"limit is 1 to {Wire.MaxLimit}");
        var include = new List<string>();
        string? inc = q["include"];
        if (!string.IsNullOrEmpty(inc))
        {
            // Parts are neither trimmed nor skipped when empty, so "a,,b" puts an empty name
            // before the check.
            foreach (var f in inc.Split(','))
            {
                if (!Wire.IsValidName(f)) return (null, "include takes field names");
                if (!include.Contains(f)) include.Add(f);
            }
            if (include.Count > MaxIncludes) return (null, $"include names at most {MaxIncludes} pointer fields");
        }
        return (new ObjectStore.Query(cls, equal, ids, order, desc, limit, include), null);
    }
}
