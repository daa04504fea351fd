using System.Text.Json.Nodes;
using System.Text.RegularExpressions;

namespace Glint.Platform.Online;

/// <summary>Names, shapes and limits of the wire API shared by the game's clients and the backend service.</summary>
public static partial class Wire
{
    public const string UserClass = "_User";
    public const int MaxBodyBytes = 1024 * 1024;
    public const int DefaultLimit = 100;
    public const int MaxLimit = 1000;
    public const int MaxPatternIds = 500;
    public const int MaxFields = 100;
    public const int MaxInviteRecipients = 50;
    public const int MaxEventsPerBatch = 500;

    /// <summary>Classes whose objects a player's friends may read; everything else is owner-only.</summary>
    public static readonly IReadOnlyList<string> FriendReadableClasses = ["playerdata", "FBUserScore", UserClass];

    public static bool IsFriendReadable(string className) => FriendReadableClasses.Contains(className);

    [GeneratedRegex("^[A-Za-z_][A-Za-z0-9_]{0,63}$")]
    private static partial Regex NameRegex();

    [GeneratedRegex("^[A-Za-z0-9_.@-]{1,64}$")]
    private static partial Regex IdRegex();

    /// <summary>Class and field names: a letter or underscore, then letters, digits, underscores; at most 64.</summary>
    public static bool IsValidName(string? name) => name != null && NameRegex().IsMatch(name);

    public static bool IsValidId(string? id) => id != null && IdRegex().IsMatch(id);

    /// <summary>The wire form of a pointer to an object.</summary>
    public static JsonObject Pointer(string className, string objectId) =>
        new() { ["__type"] = "Pointer", ["className"] = className, ["objectId"] = objectId };

    /// <summary>Reads a pointer (or an included object, which also points) from its wire form.</summary>
    public static bool TryReadPointer(JsonNode? node, out string className, out string objectId)
    {
        className = objectId = "";
        if (node is not JsonObject o || o["__type"] is not JsonValue t || !t.TryGetValue(out string? type)) return false;
        if (type != "Pointer" && type != "Object") return false;
        if (o["className"] is not JsonValue c || !c.TryGetValue(out string? cls)) return false;
        if (o["objectId"] is not JsonValue i || !i.TryGetValue(out string? id)) return false;
        className = cls;
        objectId = id;
        return true;
    }

    /// <summary>
    /// A "$regex" pattern as the game sends it: ids joined with "|", optionally wrapped as ^(...)$. Anything
    /// else is refused, so no pattern from outside ever reaches a regular expression or SQL; the ids are
    /// then matched exactly. Returns null and the reason when the pattern is not such a list.
    /// </summary>
    public static IReadOnlyList<string>? ParseIdAlternation(string pattern, out string? error)
    {
        error = null;
        string p = pattern;
        if (p.StartsWith("^(", StringComparison.Ordinal) && p.EndsWith(")$", StringComparison.Ordinal)) p = p[2..^2];
        else if (p.StartsWith('^') && p.EndsWith('$')) p = p[1..^1];
        var ids = p.Split('|');
        if (ids.Length > MaxPatternIds) { error = $"a pattern holds at most {MaxPatternIds} ids"; return null; }
        foreach (var id in ids)
        {
            if (!IsValidId(id)) { error = "a pattern must be ids (letters, digits, _ . @ -) joined with |"; return null; }
        }
        return ids;
    }
}

/// <summary>Bodies of the account endpoints.</summary>
public sealed record Credentials(string Name, string Password);

public sealed record SessionAnswer(string UserId, string Token, DateTimeOffset Expires);

public sealed record FriendEntry(string UserId, string Name);
