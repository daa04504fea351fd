/*
 * Signs the player in by name and password and sends the graph, picture, share, invitation and
 * friend requests over a ServerConnection. The token lives in two places: _token decides whether
 * the player counts as signed in, and the connection's copy goes out with requests. Sign-in sets
 * both; LogOut clears _token at once and the connection's copy only after the server has answered.
 * Sign-in and Graph report a refusal in the result's Error, while DownloadPicture throws an
 * OnlineException.
 */
using System.Net;
using System.Text.Json.Nodes;

namespace Glint.Platform.Online;

/// <summary>
/// The accounts and friend links of the game's backend service as the social network: sign-in with a name
/// and password, the graph endpoints for the profile, friends and pictures, invitations and shares.
/// </summary>
public sealed class HttpSocialClient(ServerConnection server, string graphAddress) : ISocialClient
{
    /// <summary>
    /// Null means signed out. Volatile because operations set and test it after awaits, possibly on
    /// other threads.
    /// </summary>
    private volatile AccessToken? _token;

    public bool IsInitialized { get; private set; }
    public bool IsLoggedIn => _token != null;
    public AccessToken? CurrentAccessToken => _token;
    /// <summary>Never: the token is not kept between runs.</summary>
    public AccessToken? ResumedToken => null;
    /// <summary>
    /// Graph appends the path without adding a slash, so this must end in one: "v1/graph/" and
    /// "/me" give "v1/graph/me".
    /// </summary>
    public string GraphAddress { get; } = graphAddress;

    /// <summary>The token is kept in memory only, so a new run starts signed out.</summary>
    public void Initialize(Action initialized, Action<bool> hideGame) =>
        OnlineOperation<bool>.Start("start the social client", () => { IsInitialized = true; return Task.FromResult(true); })
            .OnCompleted(_ => initialized());

    public OnlineOperation<SocialLoginResult> LogInWithReadPermissions(IReadOnlyList<string> permissions, SocialCredentials credentials) =>
        OnlineOperation<SocialLoginResult>.Start("sign in to the server", async () =>
        {
            // A null password counts as a cancel and sends nothing; an empty one still goes to the
            // server.
            if (credentials.Password == null) return new SocialLoginResult(null, true, "");
            var body = new JsonObject { ["name"] = credentials.Name, ["password"] = credentials.Password };
            // Both endpoints' answers are read the same way, so a new account is signed in at
            // once. The request rests on name and password alone, so a token still on the
            // connection is left out.
            var (status, text, _) = await server.SendAsync(HttpMethod.Post, credentials.CreateAccount ? "v1/accounts" : "v1/sessions", body, withToken: false).ConfigureAwait(false);
            // Returns before either token is touched, so a refused attempt leaves an earlier
            // sign-in as it was.
            if ((int)status is < 200 or > 299) return new SocialLoginResult(ServerConnection.Describe(status, text), false, "");
            var o = JsonNode.Parse(text) as JsonObject ?? throw new OnlineException("the server's answer is not JSON");
            string id = o["userId"]!.GetValue<string>(), token = o["token"]!.GetValue<string>();
            // Without "expires" the token counts as never expiring. Otherwise the time is stored
            // as UTC: 02:00 at +02:00 becomes 00:00.
            var expires = o["expires"]?.GetValue<DateTimeOffset>() ?? DateTimeOffset.MaxValue;
            // Set before _token, so that once IsLoggedIn turns true the connection already has the
            // token.
            server.Token = token;
            _token = new AccessToken(id, token, expires.UtcDateTime);
            // The raw result names the user, never the token: it may end up in a diagnostics label.
            return new SocialLoginResult(null, false, new JsonObject { ["user_id"] = id }.ToJsonString());
        });

    public void LogOut()
    {
        // A repeated call ends here, so one sign-in is revoked only once.
        if (_token == null) return;
        // Cleared before the request, so IsLoggedIn is false as soon as LogOut returns.
        _token = null;
        // Revoke on the server; the connection forgets the token once the answer is in.
        OnlineOperation<bool>.Start("sign out of the server", async () =>
        {
            await server.SendAsync(HttpMethod.Delete, "v1/sessions/current").ConfigureAwait(false);
            // A new sign-in may have finished while the DELETE was under way; _token is then set
            // again and the connection must keep the newer token.
            if (_token == null) server.Token = null;
            return true;
        });
    }

    public OnlineOperation<GraphResult> Graph(string path) =>
        OnlineOperation<GraphResult>.Start("graph " + path, async () =>
        {
            if (_token == null) return new GraphResult("not signed in", "");
            var (status, text, bytes) = await server.SendAsync(HttpMethod.Get, GraphAddress + path.TrimStart('/')).ConfigureAwait(false);
            if ((int)status is < 200 or > 299) return new GraphResult(ServerConnection.Describe(status, text), "");
            return new GraphResult(null, text, bytes);
        });

    public OnlineOperation<byte[]> DownloadPicture(string url) =>
        OnlineOperation<byte[]>.Start("picture " + url, async () =>
        {
            // Only absolute http and https addresses pass; a relative path or a "file:" address
            // fails before any request.
            if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || uri.Scheme is not ("http" or "https")) throw new OnlineException("not a picture address");
            var (status, text, bytes) = await server.SendAsync(HttpMethod.Get, uri.ToString()).ConfigureAwait(false);
            // Stricter than the 2xx test elsewhere: a 204, for instance, brings no picture and
            // counts as a failure.
            if (status != HttpStatusCode.OK || bytes == null) throw new OnlineException(ServerConnection.Describe(status, text));
            return bytes;
        });

    public OnlineOperation<bool> ShareLink(string url, string title, string description) =>
        OnlineOperation<bool>.Start("share " + url, async () =>
        {
            // Has the name and params shape of the events HttpAnalytics posts, but goes out
            // directly instead of through its log, so a failure reaches the caller and is not
            // retried from disk.
            var e = new JsonObject { ["name"] = "share", ["params"] = new JsonObject { ["url"] = url, ["title"] = title, ["description"] = description } };
            await server.JsonAsync(HttpMethod.Post, "v1/events", new JsonObject { ["events"] = new JsonArray(e) }).ConfigureAwait(false);
            return true;
        });

    public OnlineOperation<AppRequestResult> AppRequest(string message, IReadOnlyList<string> to, string title) =>
        OnlineOperation<AppRequestResult>.Start("invite " + to.Count + " friends", async () =>
        {
            // Too long a list is refused whole, not cut to the limit, and nobody is invited.
            if (to.Count > Wire.MaxInviteRecipients) return new AppRequestResult($"at most {Wire.MaxInviteRecipients} friends at once", []);
            var body = new JsonObject { ["to"] = new JsonArray(to.Select(t => (JsonNode?)t).ToArray()), ["message"] = message, ["title"] = title };
            var answer = await server.JsonAsync(HttpMethod.Post, "v1/invites", body).ConfigureAwait(false);
            // Lists the ids the server names in its answer, not those asked for, so it can be
            // shorter than the input; without a "to" array it is empty.
            var sent = (answer?["to"] as JsonArray)?.Select(n => n!.GetValue<string>()).ToList() ?? [];
            return new AppRequestResult(null, sent);
        });

    /// <summary>Asks the player of that name to be friends; asking one who asked first makes friends at once.</summary>
    public OnlineOperation<bool> RequestFriend(string name) =>
        OnlineOperation<bool>.Start("friend request", async () =>
        {
            await server.JsonAsync(HttpMethod.Post, "v1/friends", new JsonObject { ["name"] = name }).ConfigureAwait(false);
            return true;
        });

    public OnlineOperation<bool> AcceptFriend(string userId) =>
        OnlineOperation<bool>.Start("accept a friend", async () =>
        {
            // The id becomes part of the path, so it is checked before the request is built.
            if (!Wire.IsValidId(userId)) throw new OnlineException("not a user id");
            await server.JsonAsync(HttpMethod.Post, $"v1/friends/{userId}/accept").ConfigureAwait(false);
            return true;
        });

    /// <summary>The requests that wait for this player's answer.</summary>
    public OnlineOperation<IReadOnlyList<FriendEntry>> FriendRequests() =>
        OnlineOperation<IReadOnlyList<FriendEntry>>.Start("friend requests", async () =>
        {
            var list = await server.JsonAsync(HttpMethod.Get, "v1/friends/requests").ConfigureAwait(false) as JsonArray ?? [];
            // Entries that are not objects are skipped, but an object lacking "userId" or "name"
            // throws and fails the whole operation.
            return (IReadOnlyList<FriendEntry>)list.OfType<JsonObject>()
                .Select(o => new FriendEntry(o["userId"]!.GetValue<string>(), o["name"]!.GetValue<string>())).ToList();
        });
}
