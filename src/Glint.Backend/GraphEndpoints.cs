/*
 * Registers the social routes on the route group it is given. Each handler takes the caller's id
 * from BackendApp.Me, never from the path or body, and uses Friends to decide whom that caller may
 * see or invite. FriendsData gives each friend a picture address that leads back to the picture
 * route here, so the two paths must change together. Accepted invitations become rows in the
 * invites table.
 */
using System.Text.Json.Nodes;
using Glint.Platform.Online;

namespace Glint.Backend;

/// <summary>
/// The social graph the game asks for: the player's profile, friends with picture addresses, pictures
/// (drawn from the initials), and invitations to friends.
/// </summary>
public static class GraphEndpoints
{
    public static void Map(RouteGroupBuilder v1)
    {
        v1.MapGet("/graph/me", async (HttpContext ctx, Accounts accounts) =>
        {
            string me = BackendApp.Me(ctx);
            // An account without a name still gets text in both name fields, since FirstName("")
            // returns "".
            string name = await accounts.NameOfAsync(me) ?? "";
            return Results.Json(new JsonObject { ["id"] = me, ["first_name"] = FirstName(name), ["name"] = name });
        });

        v1.MapGet("/graph/me/friends", async (HttpContext ctx, Friends friends) => Results.Json(await FriendsData(ctx, friends)));
        // Everyone the player may invite is a friend who can be nudged to play.
        v1.MapGet("/graph/me/invitable_friends", async (HttpContext ctx, Friends friends) => Results.Json(await FriendsData(ctx, friends)));

        v1.MapGet("/graph/{userId}/picture", async (HttpContext ctx, string userId, Accounts accounts, Friends friends) =>
        {
            string me = BackendApp.Me(ctx);
            // The id's form is checked before any lookup, and the caller's own picture skips the
            // friendship query. A malformed id, a stranger and a missing account all get the same
            // 404, so the answer does not tell which it was.
            if (!Wire.IsValidId(userId) || (userId != me && !await friends.AreFriendsAsync(me, userId))) return BackendApp.Error(404, "no such picture");
            string? name = await accounts.NameOfAsync(userId);
            return name == null ? BackendApp.Error(404, "no such picture") : Results.Bytes(InitialsPicture.Png(name), "image/png");
        });

        v1.MapPost("/invites", async (HttpContext ctx, Friends friends, Database db, TimeProvider time) =>
        {
            var (body, error) = await BackendApp.ReadObjectAsync(ctx.Request);
            if (body == null) return error!;
            if (body["to"] is not JsonArray to || to.Count == 0) return BackendApp.Error(400, "send {\"to\": [ids], \"message\": ..., \"title\": ...}");
            if (to.Count > Wire.MaxInviteRecipients) return BackendApp.Error(400, $"at most {Wire.MaxInviteRecipients} recipients at once");
            string me = BackendApp.Me(ctx);
            string message = BackendApp.Text(body, "message") ?? "", title = BackendApp.Text(body, "title") ?? "";
            if (message.Length > 500 || title.Length > 100) return BackendApp.Error(400, "the message or title is too long");
            var sent = new JsonArray();
            foreach (var node in to)
            {
                // Invitations go to friends only; anything else is dropped, so a list cannot be used to spam strangers.
                if (node is not JsonValue v || !v.TryGetValue(out string? id) || !Wire.IsValidId(id) || !await friends.AreFriendsAsync(me, id)) continue;
                // Each insert opens its own connection and commits by itself, so rows already
                // written stay if a later one fails.
                await db.ExecAsync("INSERT INTO invites (id, sender, recipient, message, title, at) VALUES (@id, @s, @r, @m, @t, @at)",
                    ("@id", Accounts.NewId()), ("@s", me), ("@r", id), ("@m", message), ("@t", title), ("@at", time.GetUtcNow().ToUnixTimeMilliseconds()));
                sent.Add(id);
            }
            // The reply lists only the ids that were stored, possibly none; a client finds the
            // dropped ones by comparing it with what it sent.
            return Results.Json(new JsonObject { ["to"] = sent }, statusCode: 202);
        });
    }

    /// <summary>
    /// "Ana Maria" gives "Ana", and leading spaces are skipped. A name that is empty or only spaces
    /// has no parts and comes back unchanged.
    /// </summary>
    private static string FirstName(string name) => name.Split(' ', StringSplitOptions.RemoveEmptyEntries).FirstOrDefault() ?? name;

    private static async Task<JsonObject> FriendsData(HttpContext ctx, Friends friends)
    {
        var data = new JsonArray();
        // Built from the request itself, so the links use the scheme, host and base path the
        // request arrived with. The "/v1" added below is literal and must match the group's
        // prefix.
        string server = $"{ctx.Request.Scheme}://{ctx.Request.Host}{ctx.Request.PathBase}";
        foreach (var f in await friends.ListAsync(BackendApp.Me(ctx)))
        {
            data.Add(new JsonObject
            {
                ["id"] = f.UserId,
                ["name"] = f.Name,
                ["picture"] = new JsonObject { ["data"] = new JsonObject { ["url"] = $"{server}/v1/graph/{f.UserId}/picture" } },
            });
        }
        return new JsonObject { ["data"] = data };
    }
}
