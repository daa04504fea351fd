/*
 * Shows the scores of the open level, from the backend for friends or from the local store for the
 * offline label. ShowLeaderBoard chooses between the board and the login button, then runs Board
 * as a coroutine that turns each returned row into a Score held by a LeadboardObject. Each entry
 * polls for its own picture until one arrives. pValue serves as both place counter and column
 * index, so Clear resets it together with the list.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using Glint.Game.Play;
using Glint.Game.Progress;
using Glint.Platform;

namespace Glint.Game.Online;

/// <summary>
/// Plain data of one row; a null userImage means the picture has not arrived, which keeps
/// LeadboardObject polling.
/// </summary>
public sealed class Score
{
    public string userid = "", fbID = "", playername = "";
    public int score, position;
    public Sprite? userImage;
}

/// <summary>One place of the friends leaderboard.</summary>
public sealed class LeadboardObject : Behaviour
{
    public UiImage? icon;
    public UiText? place, playerName, score;
    public Score playerData = new();
    public bool own;

    // Pictures still on their way are taken once they arrive.
    protected override void Update()
    {
        if (icon == null || playerData.userImage != null) return;
        playerData.userImage = own ? InitScript.Instance?.profilePic : FacebookManager.THIS?.PictureOf(playerData.fbID);
        if (playerData.userImage != null) icon.Sprite = playerData.userImage;
    }
}

/// <summary>The five best friends' scores of the chosen level on the pre-play menu.</summary>
public sealed class LeadboardManager : Behaviour
{
    /// <summary>
    /// Gives World the action that empties Instance, because a static field would otherwise keep
    /// its board alive.
    /// </summary>
    static LeadboardManager() => World.OwnsStatic("LeadboardManager.Instance", () => Instance = null);

    /// <summary>
    /// Held per thread: code on another thread does not see the board that Awake registered here.
    /// </summary>
    [ThreadStatic] public static LeadboardManager? Instance;
    /// <summary>Template of an entry.</summary>
    public string playerIconPrefab = "Prefabs/LeadboardPlayer";
    public GameObject? fb_Button;
    /// <summary>The player's own best score, shown instead of friends while the device is offline.</summary>
    public GameObject? offlineBoard;
    public UiImage? background;
    public List<LeadboardObject> playerIconsList = new();
    public Vector2 leftPosition = new(-250, 17);
    public float width = 160;
    public int pValue;

    private Coroutine? _board;

    protected override void Awake() => Instance = this;

    protected override void OnDestroy()
    {
        // A newer board may have registered itself in Awake already, and its reference must
        // survive this one's destruction.
        if (Instance == this) Instance = null;
    }

    protected override void OnEnable()
    {
        // Comparing with true makes a missing LevelManager count as "not shown".
        if (LevelManager.THIS?.IsShown("MenuComplete") != true) ShowLeaderBoard();
    }

    public void ShowLeaderBoard()
    {
        if (background != null) background.Visible = false;
        var services = World.Services;
        offlineBoard?.SetActive(!services.NetworkReachable);
        // Being offline takes this branch even when signed out, so the login button is offered
        // only to a signed-out player with a network.
        if ((services.Online.Social.IsLoggedIn || !services.NetworkReachable) && fb_Button != null)
        {
            fb_Button.SetActive(false);
            // A run still waiting for its query would otherwise add its entries to the same list
            // and advance the same pValue.
            StopCoroutine(_board);
            _board = StartCoroutine(Board(LevelManager.THIS.openLevel));
        }
        else fb_Button?.SetActive(true);
    }

    private IEnumerator Board(int level)
    {
        var sc = SocialController.Instance;
        if (sc == null || sc.Friends.Count == 0) { Clear(); yield break; }
        var backend = World.Services.Online.Backend;
        string own = World.Services.Online.Social.CurrentAccessToken?.UserId ?? "";
        // The pattern includes the player's own id, so the player competes for the five places.
        // Sorting descending is what makes the limit keep the highest scores.
        var query = backend.Find(backend.Query("FBUserScore").Include("userid").OrderByDescending("score")
            .WhereMatches("fbID", sc.FriendsPattern()).WhereEqualTo("level", level).Limit(5));
        // Clearing before the wait removes the previous level's entries at once; if the query
        // fails, the board stays empty.
        Clear();
        yield return query.Wait();
        if (query.Error != null || query.Result == null) yield break;
        var container = GameObject.Find("container") ?? GameObject;
        foreach (var o in query.Result)
        {
            // A missing score becomes 0 and one beyond the int range is capped, so the cast cannot
            // wrap. The place is one above the column index: pValue 0 gives place 1.
            var data = new Score
            {
                fbID = o.GetString("fbID") ?? "",
                playername = o.GetObject("userid")?.GetString("displayname") ?? "",
                score = (int)Math.Clamp(o.GetLong("score") ?? 0, 0, int.MaxValue),
                userid = o.GetObject("userid")?.ObjectId ?? "",
                position = pValue + 1,
            };
            bool mine = data.fbID == own;
            data.userImage = mine ? InitScript.Instance?.profilePic : FacebookManager.THIS?.PictureOf(data.fbID);
            // Without the template a bare object carries the entry; its icon and texts are then
            // unset, hence the null checks below.
            var go = World.Templates.Has(playerIconPrefab) ? World.Instantiate(playerIconPrefab, container) : new GameObject("Player", container, World);
            go.LocalScale = Vector3.One;
            var entry = go.GetComponent<LeadboardObject>() ?? go.AddComponent<LeadboardObject>();
            entry.playerData = data;
            entry.own = mine;
            string scoreText = data.score.ToString(CultureInfo.InvariantCulture);
            if (entry.place != null) entry.place.Text = data.position.ToString(CultureInfo.InvariantCulture);
            if (entry.playerName != null) entry.playerName.Text = data.playername;
            if (entry.score != null) entry.score.Text = scoreText;
            if (entry.icon != null && data.userImage != null) entry.icon.Sprite = data.userImage;
            // Columns run to the right from leftPosition. With the default values the third entry
            // has pValue 2 and stands at x = -250 + 2 * 160 = 70.
            var at = leftPosition + new Vector2(width * pValue, 0);
            go.LocalPosition = new Vector3(at, 0);
            // A friend who has not scored yet keeps the place but is not shown.
            if (!mine && scoreText == "0") go.SetActive(false);
            // Hidden entries are listed too, so that Clear destroys them with the rest.
            playerIconsList.Add(entry);
            pValue++;
        }
    }

    private void Clear()
    {
        // An entry may already have been destroyed elsewhere, so each is checked before it is
        // destroyed here.
        foreach (var e in playerIconsList)
            if (e.GameObject.IsAlive()) World.DestroyImmediate(e.GameObject);
        playerIconsList.Clear();
        pValue = 0;
    }
}

/// <summary>The player's best score of the chosen level, for a device that cannot show friends.</summary>
public sealed class Offlineleadboard : Behaviour
{
    public UiText? label;

    protected override void OnEnable()
    {
        var store = World.Services.Store;
        // The key is "Score" followed directly by the level number, such as "Score12" for level
        // 12.
        if (label != null) label.Text = store.GetInt("Score" + LevelManager.THIS.openLevel.ToString(CultureInfo.InvariantCulture)).ToString(CultureInfo.InvariantCulture);
    }
}
