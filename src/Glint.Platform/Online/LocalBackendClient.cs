/*
 * Serves the backend interface from the objects table, where a row holds an id, a class, an owner
 * and the fields as JSON. LogIn comes first: it checks the token with LocalSocialNetwork, adds the
 * profile's user row if it is missing and sets _user, from which Save and Find take the caller's
 * identity. Save merges changed fields into a row; Find filters, sorts and cuts rows in memory,
 * then swaps included pointers for their targets. This work runs on worker threads through
 * OnlineOperation, where an OnlineException becomes the operation's Error.
 */
using System.Text.Json.Nodes;

namespace Glint.Platform.Online;

/// <summary>
/// The object store kept in backend.db for the profiles of this machine. The rules are the service's: a
/// profile writes only what it owns; every profile is a friend of the others, so the friend-readable
/// classes are shared and all other classes stay private.
/// </summary>
public sealed class LocalBackendClient(LocalStore store, LocalSocialNetwork social) : IBackendClient
{
    /// <summary>
    /// Volatile because worker threads read and set it while LogOut may clear it from another
    /// thread. Save and Find copy the id once at their start, so a sign-out midway does not change
    /// whom they act for.
    /// </summary>
    private volatile BackendUser? _user;
    // Saves run on worker threads; a change is read, merged and written under one lock so two saves of one object never lose a field.
    private readonly object _writeGate = new();

    public BackendUser? CurrentUser => _user;

    public void Initialize(string applicationId, string clientKey, string serverAddress) =>
        Log.Info($"backend: embedded store in {store.Describe}");

    public OnlineOperation<BackendUser> LogIn(string socialUserId, string accessToken, DateTime expiry) =>
        OnlineOperation<BackendUser>.Start("backend sign-in", () =>
        {
            // Compares with the token the social network holds now, so the social sign-in must
            // have finished before this one.
            if (!social.Verify(socialUserId, accessToken)) throw new OnlineException("that local profile is not signed in");
            var row = Load(Wire.UserClass, socialUserId);
            if (row == null)
            {
                // The user row takes the profile id as both its id and its owner. The name is
                // copied only here, when the row is first made.
                var fields = new JsonObject { ["displayname"] = social.NameOf(socialUserId) ?? "" };
                store.Exec("INSERT INTO objects (id, class, owner, data, created_at, updated_at) VALUES (@id, @c, @o, @d, @t, @t)",
                    ("@id", socialUserId), ("@c", Wire.UserClass), ("@o", socialUserId), ("@d", fields.ToJsonString()), ("@t", store.NowMs));
                // Read back so that a new row and an old one take the same path into a
                // BackendObject.
                row = Load(Wire.UserClass, socialUserId)!;
            }
            var user = (BackendUser)BackendObject.FromWire(row.Value.wire, this);
            // Set last, so a failed sign-in leaves the earlier user in place.
            _user = user;
            return Task.FromResult(user);
        });

    public void LogOut() => _user = null;

    /// <summary>
    /// Nothing is stored until Save, which needs the sign-in; creating does not.
    /// </summary>
    public BackendObject Create(string className) => new(className) { Client = this };

    public BackendQuery Query(string className) => new(className);

    public OnlineOperation<bool> Save(BackendObject obj) =>
        OnlineOperation<bool>.Start("save " + obj.ClassName, () =>
        {
            var me = _user?.UserId ?? throw new OnlineException("not signed in");
            var changes = obj.DirtyFieldsToJson();
            // Class and id must both match, so an object cannot be saved as belonging to another
            // profile.
            if (Wire.TryReadPointer(changes["userid"], out var cls, out var pid) && (cls != Wire.UserClass || pid != me))
                throw new OnlineException("\"userid\" can only point at the signed-in profile");
            // No id yet means insert; otherwise the stored row is merged and updated.
            if (obj.ObjectId == null)
            {
                // User ids must equal profile ids, so LogIn alone inserts these rows.
                if (obj.ClassName == Wire.UserClass) throw new OnlineException("user objects come with profiles");
                string id = LocalStore.NewId();
                store.Exec("INSERT INTO objects (id, class, owner, data, created_at, updated_at) VALUES (@id, @c, @o, @d, @t, @t)",
                    ("@id", id), ("@c", obj.ClassName), ("@o", me), ("@d", changes.ToJsonString()), ("@t", store.NowMs));
                obj.MarkSaved(id);
                return Task.FromResult(true);
            }
            lock (_writeGate)
            {
                // The class must match too: a known id under another class counts as no such
                // object.
                var row = Load(obj.ClassName, obj.ObjectId) ?? throw new OnlineException("no such object");
                // The owner comes from the stored row, not from obj. A shared class lets others
                // read an object, not change it.
                if (row.owner != me) throw new OnlineException("only the owner may change this object");
                // Stored {"a":1,"b":2} with changes {"a":null,"c":3} becomes {"b":2,"c":3}: null
                // removes a field, and fields that are not named stay.
                var merged = row.fields;
                foreach (var (k, v) in changes)
                {
                    // A JsonNode can have only one parent, so the value is cloned before it goes
                    // into a second object.
                    if (v == null) merged.Remove(k); else merged[k] = v.DeepClone();
                }
                store.Exec("UPDATE objects SET data = @d, updated_at = @t WHERE id = @id", ("@d", merged.ToJsonString()), ("@t", store.NowMs), ("@id", obj.ObjectId));
            }
            // Only after the write, so a failed save does not mark the changes as stored.
            obj.MarkSaved(obj.ObjectId);
            return Task.FromResult(true);
        });

    public OnlineOperation<IReadOnlyList<BackendObject>> Find(BackendQuery query) =>
        OnlineOperation<IReadOnlyList<BackendObject>>.Start("query " + query.ClassName, () =>
        {
            var me = _user?.UserId ?? throw new OnlineException("not signed in");
            int limit = query.ResultLimit ?? Wire.MaxLimit;
            // A limit out of range fails the query instead of being clamped.
            if (limit < 1 || limit > Wire.MaxLimit) throw new OnlineException($"limit is 1 to {Wire.MaxLimit}");
            // A row must pass every test; with no tests all readable rows pass.
            var tests = new List<Func<JsonObject, bool>>();
            foreach (var (field, value) in query.Equalities)
            {
                // Through text, so a number compares as a number whatever CLR type it came in.
                var made = BackendObject.ToJson(value is int i ? (long)i : value);
                var wanted = made == null ? null : JsonNode.Parse(made.ToJsonString());
                tests.Add(o => SameValue(o[field], wanted));
            }
            foreach (var (field, pattern) in query.Matches)
            {
                // A pattern that cannot be read as a list of ids fails the whole query with the
                // reason.
                var ids = Wire.ParseIdAlternation(pattern, out var why) ?? throw new OnlineException(why!);
                var set = ids.ToHashSet(StringComparer.Ordinal);
                tests.Add(o => o[field] is JsonValue v && v.TryGetValue(out string? s) && set.Contains(s));
            }
            var rows = new List<(JsonObject wire, string owner)>();
            bool shared = Wire.IsFriendReadable(query.ClassName);
            // This order also settles ties later, because LINQ's sort is stable.
            using (var c = store.Open())
            using (var q = LocalStore.Command(c, "SELECT id, class, owner, data, created_at, updated_at FROM objects WHERE class = @c ORDER BY created_at, id", ("@c", query.ClassName)))
            using (var r = q.ExecuteReader())
            {
                while (r.Read())
                {
                    string owner = r.GetString(2);
                    if (!shared && owner != me) continue;
                    // The tests and the sort see the wire form, so objectId, createdAt and
                    // updatedAt work as field names too.
                    var wire = ToWire(r.GetString(0), r.GetString(1), r.GetString(3), r.GetInt64(4), r.GetInt64(5));
                    if (tests.All(t => t(wire))) rows.Add((wire, owner));
                }
            }
            if (query.OrderField is { } f)
            {
                // Objects without the field come last either way, as on the service.
                var byPresence = rows.OrderBy(x => x.wire[f] == null ? 1 : 0);
                rows = (query.Descending
                    ? byPresence.ThenByDescending(x => SortKey(x.wire[f]), Comparer.Instance)
                    : byPresence.ThenBy(x => SortKey(x.wire[f]), Comparer.Instance)).ToList();
            }
            var result = new List<BackendObject>();
            // The limit applies after sorting, and pointers are followed only for the rows that
            // are returned.
            foreach (var (wire, _) in rows.Take(limit))
            {
                foreach (var inc in query.Includes)
                {
                    if (!Wire.TryReadPointer(wire[inc], out var cls, out var pid)) continue;
                    var target = Load(cls, pid);
                    // A target that is missing or private to another profile stays a bare pointer
                    // and does not fail the query.
                    if (target != null && (target.Value.owner == me || Wire.IsFriendReadable(cls)))
                    {
                        var included = target.Value.wire;
                        // Marks the value as a whole object instead of a pointer. Only one level
                        // is filled in: pointers inside the target stay as they are.
                        included["__type"] = "Object";
                        wire[inc] = included;
                    }
                }
                result.Add(BackendObject.FromWire(wire, this));
            }
            return Task.FromResult<IReadOnlyList<BackendObject>>(result);
        });

    /// <summary>
    /// Parses the data twice on purpose: wire gets the built-in names added, while fields holds
    /// only what was stored, so Save does not write className or objectId into the data column.
    /// </summary>
    private (JsonObject wire, JsonObject fields, string owner)? Load(string cls, string id)
    {
        using var c = store.Open();
        using var q = LocalStore.Command(c, "SELECT id, class, owner, data, created_at, updated_at FROM objects WHERE id = @id AND class = @c", ("@id", id), ("@c", cls));
        using var r = q.ExecuteReader();
        if (!r.Read()) return null;
        var fields = JsonNode.Parse(r.GetString(3)) as JsonObject ?? new JsonObject();
        return (ToWire(r.GetString(0), r.GetString(1), r.GetString(3), r.GetInt64(4), r.GetInt64(5)), fields, r.GetString(2));
    }

    /// <summary>
    /// The columns are set after parsing and win over fields of the same name. Times are written as
    /// round-trip text in UTC.
    /// </summary>
    private static JsonObject ToWire(string id, string cls, string data, long created, long updated)
    {
        var o = JsonNode.Parse(data) as JsonObject ?? new JsonObject();
        o["className"] = cls;
        o["objectId"] = id;
        o["createdAt"] = DateTimeOffset.FromUnixTimeMilliseconds(created).ToString("O");
        o["updatedAt"] = DateTimeOffset.FromUnixTimeMilliseconds(updated).ToString("O");
        return o;
    }

    /// <summary>Equality as the service has it: text with text, numbers with numbers, pointers by target.</summary>
    private static bool SameValue(JsonNode? have, JsonNode? wanted)
    {
        // A null value asks for rows where the field is missing or null.
        if (wanted == null) return have == null;
        if (Wire.TryReadPointer(wanted, out var wc, out var wi))
            return Wire.TryReadPointer(have, out var hc, out var hi) && hc == wc && hi == wi;
        // Kinds do not mix: the text "5" is not equal to the number 5. Arrays and objects that are
        // not pointers never match.
        if (have is not JsonValue h || wanted is not JsonValue w) return false;
        if (w.TryGetValue(out string? ws)) return h.TryGetValue(out string? hs) && hs == ws;
        if (w.TryGetValue(out bool wb)) return h.TryGetValue(out bool hb) && hb == wb;
        if (w.TryGetValue(out double wd)) return h.TryGetValue(out double hd) && hd == wd;
        return false;
    }

    /// <summary>
    /// Values that are neither text nor numbers share the key "", so they tie with each other.
    /// </summary>
    private static object SortKey(JsonNode? v) => v switch
    {
        JsonValue s when s.TryGetValue(out string? text) => text,
        JsonValue n when n.TryGetValue(out double d) => d,
        _ => "",
    };

    private sealed class Comparer : IComparer<object>
    {
        public static readonly Comparer Instance = new();

        /// <summary>
        /// Numbers sort before text, and text goes by character code. A descending query reverses
        /// both, but missing fields stay last because presence is sorted first.
        /// </summary>
        public int Compare(object? x, object? y) => (x, y) switch
        {
            (double a, double b) => a.CompareTo(b),
            (string a, string b) => string.CompareOrdinal(a, b),
            (double, _) => -1,
            (_, double) => 1,
            _ => 0,
        };
    }
}
