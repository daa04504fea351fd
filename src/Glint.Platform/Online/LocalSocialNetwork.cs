/*
 * Serves the social client interface from the local database alone, with no network call. Sign-in
 * finds or creates a profile row, stores it with a fresh token in the one-row signed_in table and
 * publishes the token in _token, which the graph, share and invite calls read to learn who is
 * acting. Initialize restores that token from the table unless a sign-in or sign-out was asked for
 * first. Graph and DownloadPicture both end in Answer, which builds JSON or a picture from the
 * profiles table. Methods that only read check store.Exists before opening, because opening the
 * store creates the database.
 */
using System.Globalization;
using System.Text.Json.Nodes;

namespace Glint.Platform.Online;

/// <summary>
/// The social network of the people who share this computer: a profile is a name typed into the sign-in
/// panel, every profile is a friend of all the others, and pictures are drawn from the initials. The
/// signed-in profile is remembered in backend.db, so the game starts signed in as it ended.
/// </summary>
public sealed class LocalSocialNetwork(LocalStore store, string graphAddress) : ISocialClient
{
    /// <summary>
    /// Counted in UTF-16 chars after the name is trimmed.
    /// </summary>
    public const int MaxNameLength = 40;

    /// <summary>
    /// Guards _sessionChanged and the writes to _token, so that the check and the assignment in
    /// Initialize are one step. Readers of _token take no lock and rely on it being volatile.
    /// </summary>
    private readonly object _gate = new();
    private volatile AccessToken? _token;
    // Set once this run asks to sign in or out; what start-up reads from backend.db must not undo that.
    private bool _sessionChanged;

    public bool IsInitialized { get; private set; }
    public bool IsLoggedIn => _token != null;
    public AccessToken? CurrentAccessToken => _token;
    public AccessToken? ResumedToken { get; private set; }
    /// <summary>
    /// Picture addresses are made by appending to this value and DownloadPicture cuts the same
    /// prefix off again, so both have to use it unchanged.
    /// </summary>
    public string GraphAddress { get; } = graphAddress;
    /// <summary>The signed-in profile is remembered in backend.db for as long as it is signed in.</summary>
    public bool SessionKept => _token != null;

    public void Initialize(Action initialized, Action<bool> hideGame)
    {
        OnlineOperation<bool>.Start("start the local profiles", () =>
        {
            // No database yet (a new player, or one who never signed in on this computer): nobody is signed in.
            var found = store.Exists ? SignedIn() : null;
            lock (_gate)
            {
                // The table was read outside the lock, so a sign-in or sign-out may have been
                // asked for meanwhile; its outcome stands and the row found is ignored.
                if (!_sessionChanged && found != null) _token = ResumedToken = found;
                IsInitialized = true;
            }
            return Task.FromResult(true);
        }).OnCompleted(_ => initialized());
    }

    /// <summary>
    /// The join yields no row when the remembered profile is missing from profiles, which counts as
    /// signed out. No expiry is stored: each start gives the token another year from now.
    /// </summary>
    private AccessToken? SignedIn()
    {
        using var c = store.Open();
        using var q = LocalStore.Command(c, "SELECT s.profile_id, s.token FROM signed_in s JOIN profiles p ON p.id = s.profile_id");
        using var r = q.ExecuteReader();
        return r.Read() ? new AccessToken(r.GetString(0), r.GetString(1), store.Clock.Now.AddYears(1)) : null;
    }

    public OnlineOperation<SocialLoginResult> LogInWithReadPermissions(IReadOnlyList<string> permissions, SocialCredentials credentials)
    {
        // Set before the operation starts, so that an Initialize still under way cannot put the
        // earlier profile back.
        lock (_gate) _sessionChanged = true;
        return OnlineOperation<SocialLoginResult>.Start("sign in to a local profile", () =>
        {
            // Only the name identifies the profile. Trimming comes first, so "  Ann " is checked
            // and stored as "Ann", and a name of blanks alone has length 0 and is refused.
            string name = credentials.Name.Trim();
            if (name.Length == 0 || name.Length > MaxNameLength || name.Any(char.IsControl))
                return Task.FromResult(new SocialLoginResult($"a profile name has 1 to {MaxNameLength} letters", false, ""));
            string id = FindOrCreate(name);
            // Two ids of 20 hex digits each, giving a token of 40.
            string token = LocalStore.NewId() + LocalStore.NewId();
            // The slot is 1 in every row, so a second sign-in replaces the first instead of adding
            // to it. The row is written before _token is set: if the write throws, the session in
            // memory stays as it was.
            store.Exec("INSERT INTO signed_in (slot, profile_id, token) VALUES (1, @p, @t) ON CONFLICT (slot) DO UPDATE SET profile_id = excluded.profile_id, token = excluded.token",
                ("@p", id), ("@t", token));
            lock (_gate) _token = new AccessToken(id, token, store.Clock.Now.AddYears(1));
            var raw = new JsonObject { ["user_id"] = id, ["access_token"] = token, ["granted_permissions"] = new JsonArray(permissions.Select(p => (JsonNode?)p).ToArray()) };
            return Task.FromResult(new SocialLoginResult(null, false, raw.ToJsonString()));
        });
    }

    public void LogOut()
    {
        lock (_gate)
        {
            _sessionChanged = true;
            _token = null;
        }
        // Exec would create a missing database just to delete nothing from it.
        if (store.Exists) store.Exec("DELETE FROM signed_in");
    }

    /// <summary>Every local profile, for the sign-in panel's list.</summary>
    public IReadOnlyList<FriendEntry> Profiles()
    {
        var list = new List<FriendEntry>();
        // The sign-in panel asks on the game's thread: before the database exists there are none, and nothing is made.
        if (!store.Exists) return list;
        using var c = store.Open();
        using var q = LocalStore.Command(c, "SELECT id, name FROM profiles ORDER BY name_key");
        using var r = q.ExecuteReader();
        while (r.Read()) list.Add(new FriendEntry(r.GetString(0), r.GetString(1)));
        return list;
    }

    /// <summary>Whether the token is the one of the signed-in profile (the local backend checks sign-ins with it).</summary>
    public bool Verify(string userId, string token) => _token is { } t && t.UserId == userId && t.TokenString == token;

    /// <summary>
    /// Null means no such profile, or no database yet; AppRequest uses this as its test that a
    /// recipient exists.
    /// </summary>
    public string? NameOf(string id)
    {
        if (!store.Exists) return null;
        using var c = store.Open();
        using var q = LocalStore.Command(c, "SELECT name FROM profiles WHERE id = @id", ("@id", id));
        return q.ExecuteScalar() as string;
    }

    public OnlineOperation<GraphResult> Graph(string path) =>
        OnlineOperation<GraphResult>.Start("graph " + path, () => Task.FromResult(Answer(path)));

    public OnlineOperation<byte[]> DownloadPicture(string url) =>
        OnlineOperation<byte[]>.Start("picture " + url, () =>
        {
            if (!url.StartsWith(GraphAddress, StringComparison.Ordinal)) throw new OnlineException("not a picture of a local profile");
            // The rest is a graph path: "ab12/picture?type=large" after the prefix is answered as
            // the picture of profile ab12. An address leading to a JSON answer has no Picture and
            // fails below.
            var answer = Answer(url[GraphAddress.Length..]);
            return Task.FromResult(answer.Picture ?? throw new OnlineException(answer.Error ?? "no picture"));
        });

    public OnlineOperation<bool> ShareLink(string url, string title, string description) =>
        OnlineOperation<bool>.Start("share " + url, () =>
        {
            // Read once into a local, so a sign-out during the operation cannot change the sender
            // halfway.
            var me = _token ?? throw new OnlineException("not signed in");
            store.Exec("INSERT INTO shares (id, sender, url, title, at) VALUES (@id, @s, @u, @t, @at)",
                ("@id", LocalStore.NewId()), ("@s", me.UserId), ("@u", url), ("@t", title), ("@at", store.NowMs));
            return Task.FromResult(true);
        });

    public OnlineOperation<AppRequestResult> AppRequest(string message, IReadOnlyList<string> to, string title) =>
        OnlineOperation<AppRequestResult>.Start("invite " + to.Count + " friends", () =>
        {
            var me = _token ?? throw new OnlineException("not signed in");
            // Too many recipients refuse the whole call before any invite is stored, as an error
            // in the result and not an exception.
            if (to.Count > Wire.MaxInviteRecipients) return Task.FromResult(new AppRequestResult($"at most {Wire.MaxInviteRecipients} friends at once", []));
            var sent = new List<string>();
            foreach (var id in to)
            {
                // The player's own id and unknown ids are skipped silently, so the result can be
                // shorter than the request: of five ids, one being the player's and one unknown,
                // three are returned.
                if (id == me.UserId || NameOf(id) == null) continue;
                store.Exec("INSERT INTO invites (id, sender, recipient, message, title, at) VALUES (@id, @s, @r, @m, @t, @at)",
                    ("@id", LocalStore.NewId()), ("@s", me.UserId), ("@r", id), ("@m", message), ("@t", title), ("@at", store.NowMs));
                sent.Add(id);
            }
            return Task.FromResult(new AppRequestResult(null, sent));
        });

    private string FindOrCreate(string name)
    {
        // Names differing only in case share a profile: after "Ann", signing in as "ANN" finds the
        // same row, and the name stays "Ann".
        string key = name.ToLowerInvariant();
        using var c = store.Open();
        using (var q = LocalStore.Command(c, "SELECT id FROM profiles WHERE name_key = @k", ("@k", key)))
        {
            if (q.ExecuteScalar() is string id) return id;
        }
        string newId = LocalStore.NewId();
        using var ins = LocalStore.Command(c, "INSERT INTO profiles (id, name, name_key, created_at) VALUES (@id, @n, @k, @t) ON CONFLICT (name_key) DO NOTHING",
            ("@id", newId), ("@n", name), ("@k", key), ("@t", store.NowMs));
        ins.ExecuteNonQuery();
        // Another connection may have inserted the same key since the first query; the insert then
        // does nothing and newId is not in the table. Reading the id back gives the row that
        // exists in either case.
        using var again = LocalStore.Command(c, "SELECT id FROM profiles WHERE name_key = @k", ("@k", key));
        return (string)again.ExecuteScalar()!;
    }

    private GraphResult Answer(string path)
    {
        var me = _token;
        if (me == null) return new GraphResult("not signed in", "");
        // "/me/friends?fields=id&limit=100" becomes "me/friends" and then two parts. The query is
        // cut off, so fields and limit do not affect the answer.
        string p = path.TrimStart('/');
        int q = p.IndexOf('?');
        if (q >= 0) p = p[..q];
        var parts = p.Split('/');
        if (parts.Length == 1 && parts[0] == "me")
        {
            string name = NameOf(me.UserId) ?? "";
            // The first name is the text before the first space: "Ann Lee" gives "Ann", and a name
            // without a space is given whole.
            var o = new JsonObject { ["id"] = me.UserId, ["first_name"] = name.Split(' ')[0], ["name"] = name };
            return new GraphResult(null, o.ToJsonString());
        }
        // Both paths return the same list, every profile but the player's own.
        if (parts.Length == 2 && parts[0] == "me" && parts[1] is "friends" or "invitable_friends")
        {
            var data = new JsonArray();
            foreach (var f in Profiles())
            {
                if (f.UserId == me.UserId) continue;
                data.Add(new JsonObject
                {
                    ["id"] = f.UserId,
                    ["name"] = f.Name,
                    ["picture"] = new JsonObject { ["data"] = new JsonObject { ["url"] = GraphAddress + f.UserId + "/picture?type=large" } },
                });
            }
            return new GraphResult(null, new JsonObject { ["data"] = data }.ToJsonString());
        }
        if (parts.Length == 2 && parts[1] == "picture")
        {
            // "me/picture" stands for the signed-in profile; any other first part is taken as a
            // profile id.
            string? name = NameOf(parts[0] == "me" ? me.UserId : parts[0]);
            return name == null ? new GraphResult("no such profile", "") : new GraphResult(null, "", InitialsPicture.Png(name));
        }
        return new GraphResult(string.Create(CultureInfo.InvariantCulture, $"the local network does not answer '{path}'"), "");
    }
}
