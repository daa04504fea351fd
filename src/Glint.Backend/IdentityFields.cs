using System.Text.Json.Nodes;
using Glint.Platform.Online;

namespace Glint.Backend;

/// <summary>
/// The fields that say whose an object is or whom it shows. They are the caller's own: the service fills them
/// in from the caller's account, and a write naming anyone else is refused.
/// </summary>
public static class IdentityFields
{
    /// <summary>Text fields holding a player's id, under both spellings the game uses.</summary>
    public static readonly string[] IdFields = ["fbID", "fbid"];
    public const string OwnerField = "userid";

    // The classes friends read by these fields, with the fields a new object of them gets.
    private static readonly Dictionary<string, string[]> _filledIn = new()
    {
        ["playerdata"] = ["fbid", OwnerField],
        ["FBUserScore"] = ["fbID", OwnerField],
    };

    /// <summary>Checks the identity fields of a write and fills in the missing ones of a new object; the refusal when one names another.</summary>
    public static async Task<IResult?> CheckAsync(HttpContext ctx, string className, JsonObject fields, bool creating)
    {
        string me = BackendApp.Me(ctx);
        foreach (var name in IdFields)
        {
            if (fields.ContainsKey(name) && BackendApp.Text(fields, name) != me)
                return BackendApp.Error(403, $"\"{name}\" can only be the caller's own id");
        }
        if (fields.ContainsKey(OwnerField) && !(Wire.TryReadPointer(fields[OwnerField], out var cls, out var pid) && cls == Wire.UserClass && pid == me))
            return BackendApp.Error(403, $"\"{OwnerField}\" can only point at the caller");
        if (creating && _filledIn.TryGetValue(className, out var missing))
        {
            foreach (var name in missing.Where(n => !fields.ContainsKey(n)))
                fields[name] = name == OwnerField ? Wire.Pointer(Wire.UserClass, me) : me;
        }
        if (className != Wire.UserClass) return null;

        var accounts = ctx.RequestServices.GetRequiredService<Accounts>();
        if (fields.ContainsKey("displayname"))
        {
            var (name, refused) = await ShownNameAsync(accounts, me, fields["displayname"], "displayname");
            if (refused != null) return refused;
            fields["displayname"] = name;
        }
        if (fields["profile"] is JsonObject profile)
        {
            if (profile.ContainsKey("facebookId") && BackendApp.Text(profile, "facebookId") != me)
                return BackendApp.Error(403, "the profile's \"facebookId\" can only be the caller's own id");
            if (profile.ContainsKey("name"))
            {
                var (name, refused) = await ShownNameAsync(accounts, me, profile["name"], "the profile's name");
                if (refused != null) return refused;
                profile["name"] = name;
            }
        }
        return null;
    }

    /// <summary>
    /// A name shown for the caller: any the name rules allow, as long as it does not look like another
    /// account's name or first name (unless it is also the caller's own). Names are not unique; they are honest.
    /// </summary>
    private static async Task<(string? name, IResult? refused)> ShownNameAsync(Accounts accounts, string me, JsonNode? value, string what)
    {
        var shown = UserNames.Prepare(value is JsonValue v && v.TryGetValue(out string? s) ? s : null, out var why);
        if (shown == null) return (null, BackendApp.Error(400, $"{what}: {why}"));
        if (await accounts.LooksLikeAnotherAsync(me, shown)) return (null, BackendApp.Error(403, $"{what} looks like another player's name"));
        return (shown.Name, null);
    }
}
