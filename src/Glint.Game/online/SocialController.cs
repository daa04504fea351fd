using System.Collections;
using System.Globalization;
using System.Text.Json.Nodes;
using System.Text.Json;
using Glint.Game.Board;
using Glint.Game.Map;
using Glint.Game.Progress;
using Glint.Platform.Online;
using Glint.Platform;

namespace Glint.Game.Online;

/// <summary>The scene's sign-in panel: collects a profile name (and a password for a server account), or null when cancelled.</summary>
public interface ISignInPanel
{
    /// <param name="problem">why the last try failed (a wrong password, say), shown so the player can try again</param>
    void Ask(bool server, IReadOnlyList<FriendEntry> profiles, Action<SocialCredentials?> answer, string? problem = null);
}

/// <summary>
/// The social sign-in and the cloud copy of the record: signs in to the backend with the social token,
/// merges the server's record into the device once, then echoes every change. Completions of the clients
/// arrive off the game thread; they only fill copies and flags that the routines here poll each frame.
/// </summary>
public sealed partial class SocialController : Behaviour
{
    static SocialController()
    {
        World.OwnsStatic("SocialController.Instance", () => Instance = null);
        World.OwnsStatic("SocialController.completedHits", () => completedHits = 0);
    }

    [ThreadStatic] public static SocialController? Instance;
    /// <summary>Level uploads finished in this run; drives the batched upload.</summary>
    [ThreadStatic] public static int completedHits;

    private static readonly string[] ReadPermissions = { "public_profile", "user_friends" };

    public string lastResponse = "";
    public string status = "Ready";
    public List<Dictionary<string, object>> Friends = new();
    public GameObject? loadingImage;
    public string bombValue = "", extraMovesValue = "", extraTimeValue = "", handValue = "", colorful_bombValue = "",
        packageValue = "", stripesValue = "", randomColorValue = "", userLevel = "";
    public bool showNoNetwork;
    public volatile bool isSomthingWrong;
    public bool clicking;
    /// <summary>Set by the scene: the panel that asks who signs in.</summary>
    public ISignInPanel? SignInPanel;

    private volatile bool _initedPending;
    private Coroutine? _watchdog, _parseDataInit, _getUserData, _getUserLevelStars, _getMapData;

    private Services Services => World.Services;
    private ISocialClient Social => Services.Online.Social;
    private IBackendClient Backend => Services.Online.Backend;
    private KeyValueStore Store => Services.Store;
    private bool LoadingShown => loadingImage != null && loadingImage.ActiveSelf;

    protected override void Awake()
    {
        Instance = this;
        Social.Initialize(() => _initedPending = true, OnHideGame);
    }

    protected override void Start()
    {
        if (InitScript.Instance != null) InitScript.Instance.SignInAsked += _ => LoginToFacebook();
    }

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    protected override void Update()
    {
        // The social client reports readiness on its own thread; the game hears of it here.
        if (_initedPending)
        {
            _initedPending = false;
            SocialReady();
        }
    }

    private void SocialReady()
    {
        // Only the session start-up found is decided on here; a sign-in made in this run (possibly before start-up
        // finished) goes through its own route and must not be thrown away as a leftover.
        if (Social.ResumedToken is not { } resumed || Social.CurrentAccessToken != resumed) return;
        if (Store.GetInt("OnfirstLogin") == 1)
        {
            FacebookManager.THIS?.GetFriendsPicture();
            FacebookManager.THIS?.GetUserDataOnMap();
            StartCoroutine(ResumeSession());
        }
        else
        {
            // A sign-in left over from a run that never merged: start clean.
            Social.LogOut();
            Backend.LogOut();
        }
    }

    // The backend session does not outlive the run; the social one does, so the backend is signed in again quietly.
    private IEnumerator ResumeSession()
    {
        if (Backend.CurrentUser == null && Social.CurrentAccessToken is { } token)
        {
            var op = Backend.LogIn(token.UserId, token.TokenString, Services.Clock.Now);
            yield return op.Wait();
            if (op.Error != null)
            {
                Log.Warning("backend sign-in failed; playing on from this device's record: " + op.Error);
                yield break;
            }
        }
        InitUserData();
    }

    private static void OnHideGame(bool isGameShown) => Log.Info(" Failed ");

    public void LoginToFacebook()
    {
        if (Social.IsLoggedIn) return;
        if (SignInPanel == null)
        {
            Log.Info("sign-in asked, but there is no sign-in panel");
            return;
        }
        OpenPanel(null);
    }

    private void OpenPanel(string? problem)
    {
        List<FriendEntry> profiles = Social is LocalSocialNetwork local ? local.Profiles().ToList() : new();
        SignInPanel?.Ask(Services.Online.Settings.UsesServer, profiles, creds =>
        {
            if (creds == null) LoginCallBack(new SocialLoginResult(null, true, ""));
            else StartCoroutine(LoginRoutine(creds, retry: true));
        }, problem);
    }

    /// <summary>Signs in with what the panel collected; the result goes to <see cref="LoginCallBack"/>.</summary>
    public void LoginWith(SocialCredentials credentials) => StartCoroutine(LoginRoutine(credentials, retry: false));

    private IEnumerator LoginRoutine(SocialCredentials credentials, bool retry)
    {
        var op = Social.LogInWithReadPermissions(ReadPermissions, credentials);
        yield return op.Wait();
        var result = op.Error != null ? new SocialLoginResult(op.Error, op.IsCanceled, "") : op.Result;
        LoginCallBack(result);
        // The panel stands for the network's own sign-in screen, so a refused name or password is shown there.
        if (retry && result is { Cancelled: false, Error: { Length: > 0 } error } && !Social.IsLoggedIn) OpenPanel(error);
    }

    public void LoginCallBack(SocialLoginResult? result)
    {
        if (result == null)
        {
            lastResponse = "Null Response\n";
            loadingImage?.SetActive(false);
        }
        else if (!string.IsNullOrEmpty(result.Error) || result.Cancelled)
        {
            status = "Error - or Cancelled , Check log for details";
            lastResponse = "Error Response:\n" + result.Error;
            Log.Info($"social sign-in: {(result.Cancelled ? "cancelled" : result.Error)}");
            loadingImage?.SetActive(false);
            if (result.Cancelled) FBManager.Instance?.ShowInfo("invite.cancelled");
        }
        else if (result.RawResult.Length > 0)
        {
            // The raw answer carries the access token, which is kept out of diagnostics.
            lastResponse = "Success Response:\n" + (Social.CurrentAccessToken?.UserId ?? "");
            loadingImage?.SetActive(true);
            FacebookManager.THIS?.GetFriendsPicture();
            FacebookManager.THIS?.GetUserDataOnMap();
            var menu = InitScript.canvasGlobal?.Find("LoginFBMenu") ?? World.Find("CanvasGlobal")?.Find("LoginFBMenu");
            if (menu != null && menu.ActiveSelf) menu.SetActive(false);
            FBManager.Instance?.LoggedIn();
        }
        if (Social.IsLoggedIn) StartCoroutine(parseLogin());
    }

    private IEnumerator parseLogin()
    {
        if (!Social.IsLoggedIn || Social.CurrentAccessToken is not { } token) yield break;
        var op = Backend.LogIn(token.UserId, token.TokenString, Services.Clock.Now);
        while (!op.IsCompleted && Services.NetworkReachable) yield return null;
        RestartWatchdog();
        if (!op.IsCompleted || op.IsFaulted || op.IsCanceled)
        {
            Log.Warning("backend sign-in failed: " + (op.Error ?? "no network"));
            isSomthingWrong = true;
            yield break;
        }
        loadingImage?.SetActive(true);
        // Another player's record is reset before anything of it can become this player's first cloud copy.
        if (Store.HasKey("FBUserID") && Store.GetString("FBUserID") != token.UserId) ResetForUser(token.UserId);
        getDataFromUser();
        if (!Store.HasKey("FBUserID")) Store.SetString("FBUserID", token.UserId);
        var me = Social.Graph("/me?fields=first_name,id");
        yield return me.Wait();
        ReadProfile(me);
    }

    private void RestartWatchdog()
    {
        StopCoroutine(_watchdog);
        _watchdog = StartCoroutine(StopLoginWhenError());
    }

    private void getDataFromUser()
    {
        string Count(BoostType b) => Store.GetInt(b.ToString()).ToString(CultureInfo.InvariantCulture);
        bombValue = Count(BoostType.Bomb);
        extraMovesValue = Count(BoostType.ExtraMoves);
        extraTimeValue = Count(BoostType.ExtraTime);
        handValue = Count(BoostType.Hand);
        colorful_bombValue = Count(BoostType.Colorful_bomb);
        packageValue = Count(BoostType.Packages);
        stripesValue = Count(BoostType.Stripes);
        randomColorValue = Count(BoostType.Random_color);
        userLevel = Store.GetInt("CurrentUnlockedLevel").ToString(CultureInfo.InvariantCulture);
    }

    private void ReadProfile(OnlineOperation<GraphResult> op)
    {
        if (op.Error != null || op.Result?.Error != null)
        {
            Log.Warning("profile request failed: " + (op.Error ?? op.Result?.Error));
            isSomthingWrong = true;
            return;
        }
        string raw = op.Result?.RawResult ?? "";
        if (raw.Length == 0) return;
        JsonObject o;
        try { o = JsonNode.Parse(raw) as JsonObject ?? throw new JsonException("not an object"); }
        catch (JsonException e)
        {
            Log.Warning("profile answer cannot be read: " + e.Message);
            isSomthingWrong = true;
            return;
        }
        static string Text(JsonNode? n) => n is JsonValue v && v.TryGetValue(out string? s) ? s : "";
        var profile = new Dictionary<string, string>
        {
            ["facebookId"] = Text(o["id"]),
            ["name"] = Text(o["first_name"]),
            ["location"] = Text((o["location"] as JsonObject)?["name"]),
            ["gender"] = Text(o["gender"]),
            ["birthday"] = Text(o["birthday"]),
        };
        if (profile["facebookId"].Length > 0)
            profile["pictureURL"] = Services.Online.Settings.GraphAddress + profile["facebookId"] + "/picture?type=large&return_ssl_resources=1";
        foreach (var k in profile.Where(kv => kv.Value.Length == 0).Select(kv => kv.Key).ToList()) profile.Remove(k);
        StartCoroutine(saveUserProfile(profile));
    }

    private IEnumerator saveUserProfile(Dictionary<string, string> profile)
    {
        var user = Backend.CurrentUser;
        if (user == null) { isSomthingWrong = true; yield break; }
        user["profile"] = profile;
        bool dirty = user.IsKeyDirty("profile");
        Log.Info("user.IsKeyDirty(profile) = " + (dirty ? "True" : "False"));
        if (!dirty) { isSomthingWrong = true; yield break; }
        user["displayname"] = profile.GetValueOrDefault("name", "");
        user.SaveAsync();
        var query = Backend.Find(Backend.Query("playerdata").WhereEqualTo("userid", user));
        yield return query.Wait();
        if (query.Error == null && query.Result is { Count: 0 })
        {
            var data = Backend.Create("playerdata");
            data["Boost_4"] = bombValue;
            data["Boost_0"] = extraMovesValue;
            data["Boost_3"] = extraTimeValue;
            data["Boost_6"] = handValue;
            data["Boost_5"] = colorful_bombValue;
            data["Boost_7"] = randomColorValue;
            data["Boost_1"] = packageValue;
            data["Boost_2"] = stripesValue;
            data["Gems_"] = Num(InitScript.Gems);
            data["Lifes_"] = Num(InitScript.lifes);
            data["Tickets_"] = Num(InitScript.Tickets);
            data["UserLevels_"] = userLevel;
            data["fbid"] = Social.CurrentAccessToken?.UserId ?? "";
            data["userid"] = user;
            data.SaveAsync();
        }
        InitUserData();
    }

    internal static string Num(int v) => v.ToString(CultureInfo.InvariantCulture);

    private void InitUserData()
    {
        string id = Social.CurrentAccessToken?.UserId ?? "";
        if (Store.GetString("FBUserID") != id) ResetForUser(id);
        StopCoroutine(_parseDataInit);
        _parseDataInit = StartCoroutine(ParseDataInit());
    }

    /// <summary>The record on this device is someone else's: a fresh one (boosts kept) for this player.</summary>
    private void ResetForUser(string id)
    {
        Log.Info("the record on this device belongs to another player; starting a fresh one");
        LevelsMap._instance?.ClearAllProgress();
        if (InitScript.Instance != null) InitScript.Instance.SignedInAs(id);
        else Store.SetString("FBUserID", id);
        LevelsMap._instance?.Reset();
    }

    /// <summary>Ends the sign-in before the first merge on any failure; after it the device keeps its own record.</summary>
    private IEnumerator StopLoginWhenError()
    {
        isSomthingWrong = false;
        while (!isSomthingWrong) yield return null;
        if (Store.GetInt("OnfirstLogin") != 0) yield break;
        showNoNetwork = true;
        Friends.Clear();
        FacebookManager.THIS?.ClearFriends();
        Social.LogOut();
        Backend.LogOut();
        yield return WaitForEndOfFrame.Instance;
        InitScript.Instance?.fbImage?.GameObject.Parent?.SetActive(false);
        Services.Dialogs.MessageBox(Strings.Get("notice.connection_title"), Strings.Get("notice.failed_to_connect"));
        StopCoroutine(_getMapData);
        StopCoroutine(_getUserLevelStars);
        StopCoroutine(_getUserData);
        StopCoroutine(_parseDataInit);
        loadingImage?.SetActive(false);
    }
}
