/*
 * Runs the object store's operations as HTTP requests through a ServerConnection, each wrapped in
 * an OnlineOperation. LogIn has to succeed first: it puts the token on the connection and sets
 * _user, and Save and Find throw while _user is null. Create and Query only build local objects,
 * and nothing reaches the server until Save or Find is given one.
 */
using System.Text.Json.Nodes;

namespace Glint.Platform.Online;

/// <summary>The object store on the game's backend service, over its wire API.</summary>
public sealed class HttpBackendClient(ServerConnection server) : IBackendClient
{
    /// <summary>
    /// Volatile because the sign-in operation sets it after an await, possibly on another thread
    /// than the readers'.
    /// </summary>
    private volatile BackendUser? _user;

    public BackendUser? CurrentUser => _user;

    public void Initialize(string applicationId, string clientKey, string serverAddress) =>
        Log.Info($"backend: server {server.Server}");

    /// <summary>Adopts the social sign-in's token and fetches the player's user object with it (the service decides whether it still holds).</summary>
    public OnlineOperation<BackendUser> LogIn(string socialUserId, string accessToken, DateTime expiry) =>
        OnlineOperation<BackendUser>.Start("backend sign-in", async () =>
        {
            // Checked before the id becomes part of a path and before the connection's token is
            // replaced.
            if (!Wire.IsValidId(socialUserId)) throw new OnlineException("not a user id of this server");
            server.Token = accessToken;
            // The token must be that user's own, not merely one that may read the user's object.
            var me = await server.JsonAsync(HttpMethod.Get, "v1/graph/me").ConfigureAwait(false);
            // A missing answer or id compares as null and is refused too.
            if (me?["id"]?.GetValue<string>() != socialUserId) throw new OnlineException("the token belongs to another user");
            var o = await server.JsonAsync(HttpMethod.Get, $"v1/classes/{Wire.UserClass}/{socialUserId}").ConfigureAwait(false) as JsonObject
                ?? throw new OnlineException("the server sent no user");
            var user = (BackendUser)BackendObject.FromWire(o, this);
            // Set only after every check passed, so a failed sign-in leaves the earlier user in
            // place.
            _user = user;
            return user;
        });

    /// <summary>
    /// Purely local: no request is sent and the connection keeps its token.
    /// </summary>
    public void LogOut() => _user = null;

    public BackendObject Create(string className) => new(className) { Client = this };

    public BackendQuery Query(string className) => new(className);

    public OnlineOperation<bool> Save(BackendObject obj) =>
        OnlineOperation<bool>.Start("save " + obj.ClassName, async () =>
        {
            if (_user == null) throw new OnlineException("not signed in");
            var fields = obj.DirtyFieldsToJson();
            if (obj.ObjectId == null)
            {
                var created = await server.JsonAsync(HttpMethod.Post, "v1/classes/" + obj.ClassName, fields).ConfigureAwait(false);
                // The server assigns the id; an answer without one fails the save before the
                // object is marked saved.
                obj.MarkSaved(created?["objectId"]?.GetValue<string>() ?? throw new OnlineException("the server sent no object id"));
            }
            else
            {
                await server.JsonAsync(HttpMethod.Put, $"v1/classes/{obj.ClassName}/{obj.ObjectId}", fields).ConfigureAwait(false);
                // Reached only when the PUT did not throw, so after a failure the changes are not
                // marked as saved.
                obj.MarkSaved(obj.ObjectId);
            }
            return true;
        });

    public OnlineOperation<IReadOnlyList<BackendObject>> Find(BackendQuery query) =>
        OnlineOperation<IReadOnlyList<BackendObject>>.Start("query " + query.ClassName, async () =>
        {
            if (_user == null) throw new OnlineException("not signed in");
            var answer = await server.JsonAsync(HttpMethod.Get, $"v1/classes/{query.ClassName}?{query.ToQueryString()}").ConfigureAwait(false);
            var list = new List<BackendObject>();
            if (answer?["results"] is JsonArray results)
            {
                // Entries that are not objects are skipped, and an answer without a "results"
                // array gives an empty list, not an error.
                foreach (var r in results) if (r is JsonObject o) list.Add(BackendObject.FromWire(o, this));
            }
            return (IReadOnlyList<BackendObject>)list;
        });
}
