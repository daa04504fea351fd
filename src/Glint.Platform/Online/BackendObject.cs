using System.Globalization;
using System.Text.Json.Nodes;

namespace Glint.Platform.Online;

/// <summary>
/// An object of a named class in the hosted store: named fields, a dirty mark per changed field, saved
/// asynchronously through its client. Field values are text, numbers, booleans, maps of text, or other
/// objects (sent as pointers). Safe to fill from a completion handler and read on the game thread.
/// </summary>
public class BackendObject
{
    private readonly object _gate = new();
    private readonly Dictionary<string, object?> _fields = new();
    private readonly HashSet<string> _dirty = new();

    public BackendObject(string className, string? objectId = null)
    {
        ClassName = className;
        ObjectId = objectId;
    }

    public string ClassName { get; }
    /// <summary>Given by the store on the first save; null before.</summary>
    public string? ObjectId { get; internal set; }
    /// <summary>Whether the store has sent this object's fields (a bare pointer has not).</summary>
    public bool IsDataAvailable { get; internal set; }
    internal IBackendClient? Client { get; set; }

    public IReadOnlyCollection<string> Keys { get { lock (_gate) return _fields.Keys.ToArray(); } }

    public object? this[string key]
    {
        get { lock (_gate) return _fields.GetValueOrDefault(key); }
        set
        {
            if (!Wire.IsValidName(key)) throw new ArgumentException($"'{key}' is not a valid field name", nameof(key));
            lock (_gate)
            {
                _fields[key] = Normalise(value);
                _dirty.Add(key);
            }
        }
    }

    public bool ContainsKey(string key) { lock (_gate) return _fields.ContainsKey(key); }
    public bool IsKeyDirty(string key) { lock (_gate) return _dirty.Contains(key); }
    public bool IsDirty { get { lock (_gate) return _dirty.Count > 0 || ObjectId == null; } }

    /// <summary>Text of a field: text as it is, numbers in invariant digits; null when absent.</summary>
    public string? GetString(string key) => this[key] switch
    {
        null => null,
        string s => s,
        long l => l.ToString(CultureInfo.InvariantCulture),
        double d => d.ToString(CultureInfo.InvariantCulture),
        bool b => b ? "true" : "false",
        _ => null,
    };

    /// <summary>A whole-number field; a text field of digits counts too. Null when absent or not a number.</summary>
    public long? GetLong(string key) => this[key] switch
    {
        long l => l,
        double d when Math.Abs(d - Math.Round(d)) < 1e-9 && Math.Abs(d) < 9e15 => (long)Math.Round(d),
        string s when long.TryParse(s, NumberStyles.Integer, CultureInfo.InvariantCulture, out long v) => v,
        _ => null,
    };

    public BackendObject? GetObject(string key) => this[key] as BackendObject;

    public IReadOnlyDictionary<string, string>? GetMap(string key) => this[key] as IReadOnlyDictionary<string, string>;

    /// <summary>Saves through the client that made or fetched this object.</summary>
    public OnlineOperation<bool> SaveAsync() =>
        Client?.Save(this) ?? OnlineOperation<bool>.Failed($"save {ClassName}", "the object belongs to no client");

    /// <summary>The changed fields in wire form (all fields for a new object).</summary>
    public JsonObject DirtyFieldsToJson()
    {
        lock (_gate)
        {
            var o = new JsonObject();
            foreach (var (k, v) in _fields)
            {
                if (ObjectId == null || _dirty.Contains(k)) o[k] = ToJson(v);
            }
            return o;
        }
    }

    public JsonObject FieldsToJson()
    {
        lock (_gate)
        {
            var o = new JsonObject();
            foreach (var (k, v) in _fields) o[k] = ToJson(v);
            return o;
        }
    }

    internal void MarkSaved(string objectId)
    {
        lock (_gate)
        {
            ObjectId = objectId;
            IsDataAvailable = true;
            _dirty.Clear();
        }
    }

    /// <summary>Fills the fields from the store's answer; nothing is dirty afterwards.</summary>
    internal void LoadFromJson(JsonObject fields, IBackendClient? client)
    {
        lock (_gate)
        {
            _fields.Clear();
            _dirty.Clear();
            foreach (var (k, v) in fields)
            {
                if (k is "objectId" or "className" or "createdAt" or "updatedAt" or "__type") continue;
                _fields[k] = FromJson(v, client);
            }
            IsDataAvailable = true;
        }
    }

    public static BackendObject FromWire(JsonObject o, IBackendClient? client)
    {
        string cls = o["className"]?.GetValue<string>() ?? "";
        string? id = o["objectId"]?.GetValue<string>();
        var obj = cls == Wire.UserClass ? new BackendUser(id ?? "") : new BackendObject(cls, id);
        obj.Client = client;
        obj.LoadFromJson(o, client);
        return obj;
    }

    private static object? Normalise(object? value) => value switch
    {
        null or string or bool or BackendObject => value,
        int i => (long)i,
        long l => l,
        float f => (double)f,
        double d => d,
        IEnumerable<KeyValuePair<string, string>> map => new Dictionary<string, string>(map),
        _ => throw new ArgumentException($"a field cannot hold a {value.GetType().Name}"),
    };

    internal static JsonNode? ToJson(object? v) => v switch
    {
        null => null,
        string s => JsonValue.Create(s),
        long l => JsonValue.Create(l),
        double d => JsonValue.Create(d),
        bool b => JsonValue.Create(b),
        BackendObject p when p.ObjectId != null => Wire.Pointer(p.ClassName, p.ObjectId),
        BackendObject => throw new InvalidOperationException("a pointer to an object that was never saved"),
        Dictionary<string, string> m => new JsonObject(m.Select(kv => KeyValuePair.Create(kv.Key, (JsonNode?)JsonValue.Create(kv.Value)))),
        _ => null,
    };

    private static object? FromJson(JsonNode? node, IBackendClient? client)
    {
        switch (node)
        {
            case null: return null;
            case JsonValue v when v.TryGetValue(out string? s): return s;
            case JsonValue v when v.TryGetValue(out bool b): return b;
            case JsonValue v when v.TryGetValue(out long l): return l;
            case JsonValue v when v.TryGetValue(out double d): return d;
            case JsonObject o when Wire.TryReadPointer(o, out var cls, out var id):
                if (o["__type"]?.GetValue<string>() == "Object") return FromWire(o, client);
                var p = cls == Wire.UserClass ? new BackendUser(id) : new BackendObject(cls, id);
                p.Client = client;
                return p;
            case JsonObject o:
                var map = new Dictionary<string, string>();
                foreach (var (k, v) in o) if (v is JsonValue sv && sv.TryGetValue(out string? text)) map[k] = text;
                return map;
            default: return null;
        }
    }
}

/// <summary>The signed-in player's own object in the store ("profile", "displayname").</summary>
public sealed class BackendUser(string userId) : BackendObject(Wire.UserClass, userId)
{
    public string UserId => ObjectId ?? "";
}
