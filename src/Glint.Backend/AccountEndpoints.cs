/*
 * Maps the routes for accounts, sessions and friendships onto the group it is given. Handlers
 * validate the input, leave the work to Accounts or Friends, and turn the outcome into a status
 * code. The group requires authorization, so only the routes marked AllowAnonymous, sign-up and
 * sign-in, work without a session. The others take the caller or the token from the request's
 * items, which must be filled before the handler runs.
 */
using System.Text.Json.Nodes;
using Glint.Platform.Online;

namespace Glint.Backend;

/// <summary>Sign-up, sign-in, sign-out and friend links.</summary>
public static class AccountEndpoints
{
    public const int MaxNameLength = 40;
    /// <summary>
    /// Checked at sign-up only; at sign-in a shorter password simply fails as a wrong one.
    /// </summary>
    public const int MinPasswordLength = 6;
    public const int MaxPasswordLength = 200;

    /// <summary>The rate-limiting policy of sign-ups: so many an address in a window.</summary>
    public const string SignUpPolicy = "sign-up";

    public static void Map(RouteGroupBuilder v1)
    {
        // The rate limiter runs ahead of this handler, so requests refused below for a bad body
        // have already passed through it.
        v1.MapPost("/accounts", async (HttpContext ctx, Accounts accounts) =>
        {
            var (creds, error) = await ReadCredentials(ctx.Request);
            if (creds == null) return error!;
            if (creds.Password.Length < MinPasswordLength) return BackendApp.Error(400, $"a password has at least {MinPasswordLength} characters");
            var id = await accounts.CreateAsync(creds.Name, creds.Password);
            // Null covers both a name found by the look-up and one inserted by another instance
            // just before this insert.
            if (id == null) return BackendApp.Error(409, "that name, or one that looks like it, is taken");
            var (token, expires) = await accounts.NewSessionAsync(id);
            return Results.Json(new SessionAnswer(id, token, expires), statusCode: 201);
        }).RequireRateLimiting(SignUpPolicy).AllowAnonymous();

        v1.MapPost("/sessions", async (HttpContext ctx, Accounts accounts) =>
        {
            var (creds, error) = await ReadCredentials(ctx.Request);
            if (creds == null) return error!;
            // The address is part of the throttling key, so failures from one address do not slow
            // sign-ins from another.
            var (result, id, wait) = await accounts.CheckAsync(creds.Name, creds.Password, BackendApp.AddressOf(ctx));
            if (result == Accounts.SignIn.Throttled)
            {
                // An unknown wait becomes 60 seconds, and fractions round up: 2.1 s is sent as 3.
                BackendApp.SetRetryAfter(ctx, wait);
                return BackendApp.Error(429, "too many failed sign-ins with that name from here; try again later");
            }
            // An unknown name and a wrong password get the same answer, so it does not reveal
            // which names exist.
            if (result == Accounts.SignIn.Wrong) return BackendApp.Error(401, "wrong name or password");
            var (token, expires) = await accounts.NewSessionAsync(id!);
            return Results.Json(new SessionAnswer(id!, token, expires));
        }).AllowAnonymous();

        v1.MapDelete("/sessions/current", async (HttpContext ctx, Accounts accounts) =>
        {
            // Revokes only the token this request came with; the user's other sessions stay valid.
            await accounts.RevokeAsync((string)ctx.Items[BackendApp.TokenKey]!);
            return Results.NoContent();
        });

        v1.MapPost("/friends", async (HttpContext ctx, Accounts accounts, Friends friends) =>
        {
            var (body, error) = await BackendApp.ReadObjectAsync(ctx.Request);
            if (body == null) return error!;
            string? name = BackendApp.Text(body, "name");
            if (string.IsNullOrWhiteSpace(name)) return BackendApp.Error(400, "name the player to befriend: {\"name\": \"...\"}");
            // The look-up goes by name key, and a name no account can have gives null, which ends
            // as the 404 below.
            var other = await accounts.FindByNameAsync(name);
            string me = BackendApp.Me(ctx);
            if (other == null) return BackendApp.Error(404, "no player has that name");
            // Compares ids rather than the typed text, so another spelling that leads to the
            // caller's own account is caught too.
            if (other.Value.id == me) return BackendApp.Error(400, "a player cannot befriend itself");
            var outcome = await friends.RequestAsync(me, other.Value.id);
            // Every outcome other than Requested is reported as "friends" with 200; a new request
            // gets 201.
            string state = outcome == Friends.RequestOutcome.Requested ? "requested" : "friends";
            return Results.Json(new { userId = other.Value.id, name = other.Value.name, state },
                statusCode: outcome == Friends.RequestOutcome.Requested ? 201 : 200);
        });

        v1.MapPost("/friends/{userId}/accept", async (HttpContext ctx, string userId, Accounts accounts, Friends friends) =>
        {
            // The caller is the one accepting, and the path names the player who asked. A
            // malformed id is refused before Friends is called, with the same 404 as a missing
            // request.
            if (!Wire.IsValidId(userId) || !await friends.AcceptAsync(BackendApp.Me(ctx), userId))
                return BackendApp.Error(404, "no friend request from that player");
            return Results.Json(new FriendEntry(userId, await accounts.NameOfAsync(userId) ?? ""));
        });

        v1.MapGet("/friends", async (HttpContext ctx, Friends friends) => Results.Json(await friends.ListAsync(BackendApp.Me(ctx))));
        v1.MapGet("/friends/requests", async (HttpContext ctx, Friends friends) => Results.Json(await friends.IncomingAsync(BackendApp.Me(ctx))));
    }

    /// <summary>
    /// Exactly one of the pair is non-null, which is why callers test creds and then use error with
    /// "!".
    /// </summary>
    private static async Task<(NameAndPassword? creds, IResult? error)> ReadCredentials(HttpRequest request)
    {
        var (body, error) = await BackendApp.ReadObjectAsync(request);
        if (body == null) return (null, error);
        string? password = BackendApp.Text(body, "password");
        // Sign-in takes the same rules as sign-up, so a look-alike spelling finds the one account or none.
        var name = UserNames.Prepare(BackendApp.Text(body, "name"), out var why);
        if (name == null) return (null, BackendApp.Error(400, why!));
        // The length is capped before any hashing: 200 characters pass, 201 do not.
        if (password == null || password.Length > MaxPasswordLength)
            return (null, BackendApp.Error(400, $"a password has at most {MaxPasswordLength} characters"));
        return (new NameAndPassword(name, password), null);
    }

    private sealed record NameAndPassword(UserNames.Prepared Name, string Password);
}
