using System.Net;
using System.Text.Json.Nodes;

namespace Glint.Platform.Online;

/// <summary>
/// The accounts and friend links of the game's backend service as the social network: sign-in with a name
/// and password, the graph endpoints for the profile, friends and pictures, invitations and shares.
/// </summary>
public sealed class HttpSocialClient : ISocialClient
{
    private readonly ServerConnection server;
    private readonly SessionFile _session;
    private readonly IClock _clock;
    private readonly object _gate = new();
    private volatile AccessToken? _token;
    // Set once this run asks to sign in or out; what start-up reads from session.json must not undo that.
    private bool _sessionChanged;

    /// <param name="session">where the session is kept between runs (a file of a null folder keeps nothing)</param>
    public HttpSocialClient(ServerConnection server, string graphAddress, SessionFile? session = null, IClock? clock = null)
    {
        this.server = server;
        GraphAddress = graphAddress;
        _session = session ?? new SessionFile(null);
        _clock = clock ?? new SystemClock();
        server.SessionRefused += OnSessionRefused;
    }

    public bool IsInitialized { get; private set; }
    public bool IsLoggedIn => _token != null;
    public AccessToken? CurrentAccessToken => _token;
    /// <summary>The session session.json held at start-up, unless this run signed in or out first.</summary>
    public AccessToken? ResumedToken { get; private set; }
    public string GraphAddress { get; }
    /// <summary>Whether a session is kept on disk for the next run.</summary>
    public bool SessionKept => _session.Exists;

    /// <summary>Picks up the session kept by an earlier run; the service decides at the first request whether it still holds.</summary>
    public void Initialize(Action initialized, Action<bool> hideGame) =>
        OnlineOperation<bool>.Start("start the social client", () =>
        {
            var kept = _session.Read(_clock.Now);
            lock (_gate)
            {
                if (!_sessionChanged && kept != null)
                {
                    _token = ResumedToken = kept;
                    server.Token = kept.TokenString;
                }
                IsInitialized = true;
            }
            return Task.FromResult(true);
        }).OnCompleted(_ => initialized());

    public OnlineOperation<SocialLoginResult> LogInWithReadPermissions(IReadOnlyList<string> permissions, SocialCredentials credentials)
    {
        lock (_gate) _sessionChanged = true;
        return OnlineOperation<SocialLoginResult>.Start("sign in to the server", async () =>
        {
            if (credentials.Password == null) return new SocialLoginResult(null, true, "");
            var body = new JsonObject { ["name"] = credentials.Name, ["password"] = credentials.Password };
            var (status, text, _) = await server.SendAsync(HttpMethod.Post, credentials.CreateAccount ? "v1/accounts" : "v1/sessions", body, withToken: false).ConfigureAwait(false);
            if ((int)status is < 200 or > 299) return new SocialLoginResult(ServerConnection.Describe(status, text), false, "");
            var o = JsonNode.Parse(text) as JsonObject ?? throw new OnlineException("the server's answer is not JSON");
            string id = o["userId"]!.GetValue<string>(), token = o["token"]!.GetValue<string>();
            var expires = o["expires"]?.GetValue<DateTimeOffset>() ?? DateTimeOffset.MaxValue;
            var session = new AccessToken(id, token, expires == DateTimeOffset.MaxValue ? DateTime.MaxValue : expires.UtcDateTime);
            lock (_gate)
            {
                server.Token = token;
                _token = session;
            }
            _session.Write(session);
            // The raw result names the user, never the token: it may end up in a diagnostics label.
            return new SocialLoginResult(null, false, new JsonObject { ["user_id"] = id }.ToJsonString());
        });
    }

    public void LogOut()
    {
        string? token;
        lock (_gate)
        {
            _sessionChanged = true;
            token = _token?.TokenString;
            _token = null;
        }
        _session.Delete();
        if (token == null) return;
        // Revoke on the server; the connection forgets the token once the answer is in.
        OnlineOperation<bool>.Start("sign out of the server", async () =>
        {
            await server.SendAsync(HttpMethod.Delete, "v1/sessions/current").ConfigureAwait(false);
            lock (_gate)
            {
                if (_token == null) server.Token = null;
            }
            return true;
        });
    }

    // The service no longer takes the token (it ran out or was revoked elsewhere): signed out here too.
    private void OnSessionRefused(string token)
    {
        lock (_gate)
        {
            if (_token?.TokenString != token) return;
            _token = null;
            server.Token = null;
        }
        _session.Delete();
        Log.Warning("online: the service no longer accepts the session; signed out, the kept session is dropped");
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
            if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || uri.Scheme is not ("http" or "https")) throw new OnlineException("not a picture address");
            var (status, text, bytes) = await server.SendAsync(HttpMethod.Get, uri.ToString()).ConfigureAwait(false);
            if (status != HttpStatusCode.OK || bytes == null) throw new OnlineException(ServerConnection.Describe(status, text));
            return bytes;
        });

    public OnlineOperation<bool> ShareLink(string url, string title, string description) =>
        OnlineOperation<bool>.Start("share " + url, async () =>
        {
            var e = new JsonObject { ["name"] = "share", ["params"] = new JsonObject { ["url"] = url, ["title"] = title, ["description"] = description } };
            await server.JsonAsync(HttpMethod.Post, "v1/events", new JsonObject { ["events"] = new JsonArray(e) }).ConfigureAwait(false);
            return true;
        });

    public OnlineOperation<AppRequestResult> AppRequest(string message, IReadOnlyList<string> to, string title) =>
        OnlineOperation<AppRequestResult>.Start("invite " + to.Count + " friends", async () =>
        {
            if (to.Count > Wire.MaxInviteRecipients) return new AppRequestResult($"at most {Wire.MaxInviteRecipients} friends at once", []);
            var body = new JsonObject { ["to"] = new JsonArray(to.Select(t => (JsonNode?)t).ToArray()), ["message"] = message, ["title"] = title };
            var answer = await server.JsonAsync(HttpMethod.Post, "v1/invites", body).ConfigureAwait(false);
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
            if (!Wire.IsValidId(userId)) throw new OnlineException("not a user id");
            await server.JsonAsync(HttpMethod.Post, $"v1/friends/{userId}/accept").ConfigureAwait(false);
            return true;
        });

    /// <summary>The requests that wait for this player's answer.</summary>
    public OnlineOperation<IReadOnlyList<FriendEntry>> FriendRequests() =>
        OnlineOperation<IReadOnlyList<FriendEntry>>.Start("friend requests", async () =>
        {
            var list = await server.JsonAsync(HttpMethod.Get, "v1/friends/requests").ConfigureAwait(false) as JsonArray ?? [];
            return (IReadOnlyList<FriendEntry>)list.OfType<JsonObject>()
                .Select(o => new FriendEntry(o["userId"]!.GetValue<string>(), o["name"]!.GetValue<string>())).ToList();
        });
}
