using System.Collections;
using Glint.Game.Progress;
using Glint.Platform;

namespace Glint.Game.Online;

/// <summary>The sign-in and sign-out buttons of the map's settings panel.</summary>
public sealed class UISettingsMap : Behaviour
{
    static UISettingsMap() => World.OwnsStatic("UISettingsMap.instance", () => instance = null);

    [ThreadStatic] public static UISettingsMap? instance;
    public GameObject? facebookButton, facebookLogoutButton, facebookButtonSettings, facebookLogoutButtonSettings;
    public bool clicking, clicking2;

    protected override void Awake() => instance = this;

    protected override void OnDestroy()
    {
        // A newer panel may already have taken the slot in Awake; the check keeps the old one's
        // destruction from clearing it.
        if (instance == this) instance = null;
    }

    // What the buttons show now; -1 before the first refresh.
    private int _shown = -1;

    protected override void OnEnable() => FacebookInteractions();

    // A session can end outside the panel (the service refuses a kept one, a failed first sign-in signs out):
    // the buttons follow whenever the state changes.
    protected override void Update()
    {
        if ((World.Services.Online.Social.IsLoggedIn ? 1 : 0) != _shown) FacebookInteractions();
    }

    /// <summary>Shows sign-out while a player is signed in, sign-in otherwise.</summary>
    public void FacebookInteractions()
    {
        bool signedIn = World.Services.Online.Social.IsLoggedIn;
        FacebookInteractions(signedIn);
        if (!signedIn) InitScript.Instance?.fbImage?.GameObject.Parent?.SetActive(false);
    }

    public void FacebookInteractions(bool signedIn)
    {
        _shown = signedIn ? 1 : 0;
        foreach (var b in new[] { facebookButton, facebookLogoutButton, facebookButtonSettings, facebookLogoutButtonSettings }) b?.SetActive(false);
        facebookLogoutButton?.SetActive(signedIn);
        facebookLogoutButtonSettings?.SetActive(signedIn);
        facebookButton?.SetActive(!signedIn);
        facebookButtonSettings?.SetActive(!signedIn);
    }

    public void FB_LoginClick()
    {
        if (clicking && clicking2) return;
        clicking = true;
        StartCoroutine(Release(() => clicking = false));
        var services = World.Services;
        if (!services.NetworkReachable)
        {
            services.Dialogs.MessageBox(Strings.Get("notice.network_title"), Strings.Get("notice.no_internet"));
            return;
        }
        if (services.Online.Social.IsLoggedIn)
        {
            // Signing out wipes this computer's record, so the question names whose progress goes.
            string? name = services.Online.Backend.CurrentUser?.GetString("displayname");
            string message = string.IsNullOrWhiteSpace(name) ? Strings.Get("signout.message_unnamed") : Strings.Format("signout.message", name);
            services.Dialogs.Confirm(Strings.Get("signout.title"), message, Strings.Get("signout.yes"), Strings.Get("common.cancel"), yes =>
            {
                if (yes) NativeLogout();
            });
            return;
        }
        SocialController.Instance?.LoginToFacebook();
    }

    public void NativeLogout()
    {
        // Drops a repeated logout until Release clears the flag after one second.
        if (clicking2) return;
        clicking2 = true;
        StartCoroutine(Release(() => clicking2 = false));
        SocialController.Instance?.FBLogout();
    }

    private static IEnumerator Release(Action clear)
    {
        yield return new WaitForSeconds(1f);
        clear();
    }
}
