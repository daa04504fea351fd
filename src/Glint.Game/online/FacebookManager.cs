/*
 * Brings the player's own picture and the friends who play from the social network into the game.
 * GetUserDataOnMap and GetFriendsPicture need an access token and start coroutines that wait for a
 * Graph answer. The own picture goes to InitScript; friends become FriendAvatar entries in
 * listfrinds, where PictureOf looks them up, and are also merged into SocialController's Friends.
 * Downloaded bytes become sprites through Pictures, and a friend's picture arrives after its entry
 * exists.
 */
using System.Collections;
using System.Numerics;
using System.Text.Json.Nodes;
using System.Text.Json;
using Glint.Game.Progress;
using Glint.Platform.Online;
using Glint.Platform;

namespace Glint.Game.Online;

/// <summary>A picture that came from the social network: the renderer paints the PNG it carries.</summary>
public sealed record PictureArt(byte[] Png);

public static class Pictures
{
    static Pictures() => World.OwnsStatic("Pictures._made", () => _made = 0);

    /// <summary>
    /// Increment returns the raised value, so if the first two pictures are both for owner 42 they
    /// are named picture/42/1 and picture/42/2.
    /// </summary>
    [ThreadStatic] private static int _made;

    /// <summary>A sprite of a whole downloaded picture, named uniquely so the renderer paints each once.</summary>
    public static Sprite Sprite(string owner, byte[] png, float size = 1f) =>
        new("picture/" + owner + "/" + Interlocked.Increment(ref _made).ToString(System.Globalization.CultureInfo.InvariantCulture), new Vector2(size, size), new PictureArt(png));
}

/// <summary>One friend in the friends list: id, picture address and, once downloaded, the picture.</summary>
public sealed class FriendAvatar : Behaviour
{
    public Sprite? image;
    public string fId = "";
    public string picUrl = "";
    public string txtName = "";
    public PictureLoad? load;
}

public sealed record FriendsOnMap(string fbID, int level, Sprite? userImage);

/// <summary>Loads the player's picture and the friends who play, with their pictures.</summary>
public sealed class FacebookManager : Behaviour
{
    static FacebookManager() => World.OwnsStatic("FacebookManager.THIS", () => THIS = null);

    [ThreadStatic] public static FacebookManager? THIS;
    public UiImage? fb_image, fb_UserImage;
    public GameObject? inviteParentObj;
    /// <summary>Template of a friend entry.</summary>
    public string friendAvatarprefab = "Prefabs/FriendAvatar";
    /// <summary>
    /// LoadFriends only appends to this list; ClearFriends destroys the entries and empties it.
    /// </summary>
    public List<FriendAvatar> listfrinds = new();
    /// <summary>A friends request is on its way.</summary>
    public bool FriendsLoading { get; private set; }

    private ISocialClient Social => World.Services.Online.Social;

    protected override void Awake() => THIS = this;

    protected override void OnDestroy()
    {
        // Leaves a newer instance in place when an older one is destroyed.
        if (THIS == this) THIS = null;
    }

    public void GetUserDataOnMap()
    {
        var me = Social.CurrentAccessToken;
        if (me == null) return;
        StartCoroutine(LoadOwnPicture(me.UserId));
    }

    private IEnumerator LoadOwnPicture(string id)
    {
        var op = Social.Graph("/" + id + "/picture?type=large");
        yield return op.Wait();
        // An error at either level, empty bytes or data whose PNG size cannot be read ends the
        // routine here and keeps the present profile picture.
        if (op.Error != null || op.Result?.Error != null || op.Result?.Picture is not { Length: > 0 } png || InitialsPicture.PngSize(png) == null)
        {
            Log.Info("own picture: " + (op.Error ?? op.Result?.Error ?? "none came back"));
            yield break;
        }
        var init = InitScript.Instance;
        if (init == null) yield break;
        init.profilePic = Pictures.Sprite(id, png);
        if (init.fbImage != null)
        {
            init.fbImage.Sprite = init.profilePic;
            init.fbImage.GameObject.Parent?.SetActive(true);
        }
    }

    public void GetFriendsPicture()
    {
        if (Social.CurrentAccessToken == null || FriendsLoading) return;
        StartCoroutine(LoadFriends());
    }

    private IEnumerator LoadFriends()
    {
        FriendsLoading = true;
        var op = Social.Graph("/me/friends?fields=id,picture&limit=100");
        yield return op.Wait();
        // Cleared before the answer is examined, so that the early exits below still allow another
        // request.
        FriendsLoading = false;
        if (op.Error != null || op.Result?.Error != null)
        {
            Log.Info("friends: " + (op.Error ?? op.Result?.Error));
            yield break;
        }
        JsonArray data;
        // A missing data list is thrown as a JsonException too, so it ends in the same warning as
        // unreadable text.
        try { data = (JsonNode.Parse(op.Result!.RawResult) as JsonObject)?["data"] as JsonArray ?? throw new JsonException("no \"data\" list"); }
        catch (JsonException e)
        {
            Log.Warning("friends answer cannot be read: " + e.Message);
            yield break;
        }
        var friends = new List<Dictionary<string, object>>();
        foreach (var entry in data)
        {
            // An entry without a non-empty string id is skipped, as PictureOf and the merge below
            // find friends by id.
            if (entry is not JsonObject f || Text(f["id"]) is not { Length: > 0 } id) continue;
            string url = Text(f["picture"]?["data"]?["url"]) ?? "";
            string name = Text(f["name"]) ?? "";
            var go = World.Templates.Has(friendAvatarprefab) ? World.Instantiate(friendAvatarprefab, inviteParentObj) : new GameObject("FriendAvatar", inviteParentObj, World);
            var avatar = go.GetComponent<FriendAvatar>() ?? go.AddComponent<FriendAvatar>();
            avatar.fId = id;
            avatar.picUrl = url;
            avatar.txtName = "";
            listfrinds.Add(avatar);
            if (url.Length > 0)
            {
                // The request asks for id and picture; when no name comes back, the id is passed
                // in its place.
                avatar.load = new PictureLoad(Social, url, name.Length > 0 ? name : id);
                StartCoroutine(avatar.load.Run(l => avatar.image = Pictures.Sprite(id, l.Png!)));
            }
            friends.Add(new Dictionary<string, object> { ["id"] = id, ["name"] = name, ["picture"] = url });
        }
        var sc = SocialController.Instance;
        if (sc != null)
        {
            // Merged by id: with 1 and 2 already known, an answer of 2 and 3 adds just 3. Equals
            // compares the text, where == on two objects would compare references.
            foreach (var f in friends)
                if (!sc.Friends.Any(x => Equals(x.GetValueOrDefault("id"), f["id"]))) sc.Friends.Add(f);
        }
    }

    /// <summary>
    /// Null for a missing node and for a value that is not a string, such as a number.
    /// </summary>
    private static string? Text(JsonNode? n) => n is JsonValue v && v.TryGetValue(out string? s) ? s : null;

    /// <summary>The downloaded picture of a friend, if it has come.</summary>
    public Sprite? PictureOf(string userId)
    {
        // Null means either an unknown friend or a picture that has not come; the first entry with
        // the id decides.
        foreach (var f in listfrinds) if (f.fId == userId) return f.image;
        return null;
    }

    public void ClearFriends()
    {
        foreach (var f in listfrinds)
            if (f.GameObject.IsAlive()) World.DestroyImmediate(f.GameObject);
        listfrinds.Clear();
    }

    public void Share()
    {
        if (!Social.IsLoggedIn) { Log.Info("not logged, logging"); return; }
        // Does nothing when no InitScript is present.
        InitScript.Instance?.Share();
    }
}
