/*
 * Runs the menu that invites friends from the social network. Enabling it locks map scrolling and
 * calls InitNLogin, which loads the friends at once for a signed-in player or otherwise asks
 * SocialController to sign in; LoggedIn then starts the load. LoadRoutine turns the answer into
 * ListItemInvite entries in listInvites, the list that selecting, sending and clearing share. An
 * entry's own toggle raises Changed so that Reevaluate recomputes the select-all state, while
 * ToggleAll sets entries quietly and writes that state itself. SendRoutine sends the ticked ids
 * batch by batch.
 */
using System.Collections;
using System.Text.Json.Nodes;
using System.Text.Json;
using Glint.Game.Map;
using Glint.Game.Progress;
using Glint.Platform.Online;
using Glint.Platform;

namespace Glint.Game.Online;

/// <summary>
/// The numbers serve as indexes into stateSprites, so their order must match the order of the
/// sprites there.
/// </summary>
public enum ToggleState { Unchecked = 0, Partial = 1, Checked = 2 }

/// <summary>One friend in the invite list, with its switch.</summary>
public sealed class ListItemInvite : Behaviour
{
    private bool _on;

    public string fId = "", picUrl = "", txtName = "";
    public UiImage? imgPic;
    public UiText? nameLabel, check;
    public PictureLoad? load;
    public event Action? Changed;

    /// <summary>The switch; setting it quietly (as select-all does) raises no change.</summary>
    public bool tglBtn
    {
        get => _on;
        set => Set(value, notify: false);
    }

    public void Toggle() => Set(!_on, notify: true);

    private void Set(bool on, bool notify)
    {
        _on = on;
        if (check != null) check.Text = on ? "✓" : "";
        if (notify) Changed?.Invoke();
    }
}

/// <summary>The invite menu: signs in when needed, lists the friends to invite, and sends invitations fifty at a time.</summary>
public sealed class FBManager : Behaviour
{
    static FBManager() => World.OwnsStatic("FBManager.Instance", () => Instance = null);

    [ThreadStatic] public static FBManager? Instance;
    public const int RecipientsPerRequest = 50;
    public const string InviteMessage = "Lets play this awesome game !";

    public GameObject? inviteLoading, inviteScoller;
    public Sprite[] stateSprites = Array.Empty<Sprite>();
    public List<ListItemInvite> listInvites = new();
    public GameObject? inviteParent;
    public string itemInvitePref = "Prefabs/ItemInvite";
    /// <summary>
    /// No leading slash, because LoadRoutine adds it. The limit caps the list at 150 friends, as
    /// further pages of the answer are not requested.
    /// </summary>
    public string loadInvitableFriendsString = "me/invitable_friends?limit=150";
    public GameObject? fbLogin, fbLogout, btnInvite, btnSlctAll;
    public UiImage? selectAllImage;
    public ToggleState tglStateSlctAll = ToggleState.Unchecked;
    public UiText? infoText;
    public string[] readPermission = { "public_profile", "user_friends" };
    public string[] publishPermission = { "publish_actions" };
    public bool inProcess;
    /// <summary>The title of the invitations: the product's name.</summary>
    public string ProductName = "Glint";
    /// <summary>Recipients of each request sent by the last invite, for the log and the tests.</summary>
    public List<int> SentBatches = new();

    private Coroutine? _info, _load;
    private ISocialClient Social => World.Services.Online.Social;

    protected override void Awake()
    {
        Instance = this;
        SetButtons(false);
        inviteScoller?.SetActive(false);
    }

    protected override void OnDestroy()
    {
        // A newer menu may have put itself here in its own Awake; destroying the older one must
        // not clear that.
        if (Instance == this) Instance = null;
    }

    protected override void OnEnable()
    {
        // Close turns scrolling on again; deactivating the object by itself does not.
        if (MapCamera.Instance != null) MapCamera.Instance.scrollEnabled = false;
        InitNLogin();
    }

    /// <summary>The menu's close: hides it and lets the map scroll again.</summary>
    public void Close()
    {
        GameObject.SetActive(false);
        if (MapCamera.Instance != null) MapCamera.Instance.scrollEnabled = true;
    }

    public void InitNLogin()
    {
        if (Social.IsLoggedIn)
        {
            ShowInfo("invite.already_signed_in");
            SetButtons(true);
            LoadInvitableFriends();
            return;
        }
        StartCoroutine(LoginLater());
    }

    private IEnumerator LoginLater()
    {
        yield return new WaitForSeconds(1f);
        // The sign-in may have completed during the second of waiting, so it is checked again
        // before a login is asked for.
        if (Social.IsLoggedIn)
        {
            SetButtons(true);
            LoadInvitableFriends();
        }
        else SocialController.Instance?.LoginToFacebook();
    }

    /// <summary>The sign-in finished while the menu is open.</summary>
    public void LoggedIn()
    {
        // A sign-in can finish after the menu was closed. The next OnEnable then finds the player
        // signed in and loads the list.
        if (!GameObject.ActiveInHierarchy) return;
        ShowInfo("invite.signed_in");
        SetButtons(true);
        LoadInvitableFriends();
    }

    public void LogoutFB()
    {
        Social.LogOut();
        SetButtons(false);
        ClearList();
        inviteScoller?.SetActive(false);
    }

    private void SetButtons(bool signedIn)
    {
        btnSlctAll?.SetActive(signedIn);
        btnInvite?.SetActive(signedIn);
        fbLogout?.SetActive(signedIn);
        fbLogin?.SetActive(!signedIn);
    }

    /// <summary>Shows the text of a key over the invite list for a moment.</summary>
    public void ShowInfo(string key)
    {
        if (infoText == null) return;
        infoText.Say(key);
        infoText.GameObject.SetActive(true);
        // Without this stop the timer of an earlier message would hide the new one too soon: with
        // messages at 0 s and 2 s, the second would vanish at 3 s instead of 5 s.
        StopCoroutine(_info);
        _info = StartCoroutine(HideInfo());
    }

    private IEnumerator HideInfo()
    {
        yield return new WaitForSeconds(3f);
        infoText?.GameObject.SetActive(false);
    }

    private void ClearList()
    {
        foreach (var i in listInvites)
            if (i.GameObject.IsAlive()) World.DestroyImmediate(i.GameObject);
        listInvites.Clear();
        SetState(ToggleState.Unchecked);
    }

    public void LoadInvitableFriends()
    {
        // Stops a load still waiting for its answer; otherwise two answers would both add entries
        // and friends would appear twice.
        StopCoroutine(_load);
        _load = StartCoroutine(LoadRoutine());
    }

    private IEnumerator LoadRoutine()
    {
        ClearList();
        inviteLoading?.SetActive(true);
        inviteScoller?.SetActive(false);
        var op = Social.Graph("/" + loadInvitableFriendsString);
        yield return op.Wait();
        inviteLoading?.SetActive(false);
        // The request itself can fail, or succeed with an answer that carries an error. Either way
        // the list stays empty and its scroller hidden.
        if (op.Error != null || op.Result?.Error != null)
        {
            Log.Info("invitable friends: " + (op.Error ?? op.Result?.Error));
            yield break;
        }
        JsonArray? data = null;
        try { data = (JsonNode.Parse(op.Result!.RawResult) as JsonObject)?["data"] as JsonArray; }
        catch (JsonException e) { Log.Warning("invitable friends answer cannot be read: " + e.Message); }
        // Unreadable text or a missing list leaves data null; the loop then runs zero times and an
        // empty list is shown.
        foreach (var entry in data ?? new JsonArray())
        {
            // An entry needs a string id: a number such as 123 fails TryGetValue for a string and
            // is skipped. A missing name or address merely becomes empty.
            if (entry is not JsonObject f || f["id"] is not JsonValue idv || !idv.TryGetValue(out string? id)) continue;
            string name = f["name"] is JsonValue nv && nv.TryGetValue(out string? n) ? n : "";
            string url = f["picture"]?["data"]?["url"] is JsonValue uv && uv.TryGetValue(out string? u) ? u : "";
            var go = World.Templates.Has(itemInvitePref) ? World.Instantiate(itemInvitePref, inviteParent) : new GameObject("ItemInvite", inviteParent, World);
            var item = go.GetComponent<ListItemInvite>() ?? go.AddComponent<ListItemInvite>();
            item.fId = id;
            item.txtName = name;
            item.picUrl = url;
            if (item.nameLabel != null) item.nameLabel.Text = name;
            item.Changed += Reevaluate;
            listInvites.Add(item);
            if (url.Length > 0)
            {
                item.load = new PictureLoad(Social, url, name.Length > 0 ? name : id);
                // Run by the menu: the list is still hidden while it fills, and hidden entries run no routines.
                StartCoroutine(item.load.Run(l =>
                {
                    // The picture arrives later, when a reload or a sign-out may already have
                    // destroyed this entry.
                    if (item.imgPic == null || !item.GameObject.IsAlive()) return;
                    item.imgPic.Sprite = Pictures.Sprite(id, l.Png!);
                    item.imgPic.Color = Color.White;
                }));
            }
        }
        inviteScoller?.SetActive(true);
    }

    /// <summary>Select-all: everything on from unchecked or partial, everything off from checked.</summary>
    public void ToggleAll()
    {
        bool on = tglStateSlctAll != ToggleState.Checked;
        foreach (var i in listInvites) i.tglBtn = on;
        SetState(on ? ToggleState.Checked : ToggleState.Unchecked);
    }

    private void Reevaluate()
    {
        int on = listInvites.Count(i => i.tglBtn);
        // Zero is tested first so that an empty list, where 0 equals the count, gives Unchecked.
        // With 10 entries, 0 ticked is Unchecked, 4 Partial and 10 Checked.
        SetState(on == 0 ? ToggleState.Unchecked : on == listInvites.Count ? ToggleState.Checked : ToggleState.Partial);
    }

    private void SetState(ToggleState state)
    {
        tglStateSlctAll = state;
        if (selectAllImage != null && stateSprites.Length > (int)state) selectAllImage.Sprite = stateSprites[(int)state];
    }

    public void SendInvites()
    {
        if (inProcess) return;
        // Copied to a list now, so switches changed or entries cleared while the batches go out do
        // not alter who is invited.
        var ids = listInvites.Where(i => i.tglBtn).Select(i => i.fId).ToList();
        if (ids.Count == 0) return;
        StartCoroutine(SendRoutine(ids));
    }

    private IEnumerator SendRoutine(List<string> ids)
    {
        inProcess = true;
        SentBatches.Clear();
        // Division rounded up: 120 ids give (120 + 49) / 50 = 3 requests of 50, 50 and 20, while
        // 100 ids give 149 / 50 = 2 full ones.
        int requests = (ids.Count + RecipientsPerRequest - 1) / RecipientsPerRequest;
        for (int r = 0; r < requests; r++)
        {
            var batch = ids.Skip(r * RecipientsPerRequest).Take(RecipientsPerRequest).ToList();
            SentBatches.Add(batch.Count);
            var op = Social.AppRequest(InviteMessage, batch, ProductName);
            yield return op.Wait();
            // A failed batch is logged and the loop goes on; its size stays in SentBatches, which
            // was filled before the answer came.
            if (op.Error != null || op.Result?.Error != null) Log.Warning("invitations: " + (op.Error ?? op.Result?.Error));
        }
        inProcess = false;
    }
}
