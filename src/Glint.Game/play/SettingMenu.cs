using Glint.Game.Progress;
using Glint.Platform;

namespace Glint.Game.Play;

/// <summary>The settings window's version line and, for a signed-in player, the backend user id.</summary>
public sealed class SettingMenu : Behaviour
{
    public UiText? versionNum;
    public UiText? parseID;

    /// <summary>The game's version as the build stamped it: major.minor.build.</summary>
    public static string AppVersion
    {
        get
        {
            var v = typeof(SettingMenu).Assembly.GetName().Version ?? new Version(0, 0, 0);
            return v.ToString(3);
        }
    }

    protected override void OnEnable()
    {
        versionNum?.Say("settings.version", AppVersion);
        if (parseID == null) return;
        var online = World.Services.Online;
        if (online.Social.IsLoggedIn && online.Backend.CurrentUser?.ObjectId is { Length: > 0 } id) parseID.Say("settings.user_id", id);
        else parseID.Show("");
    }
}

/// <summary>
/// The how-to-play pages: Next and Back step through them; Back on the first page closes the pages and Next on the
/// last one finishes them, through the window's own close.
/// </summary>
public sealed class Tutorial : Behaviour
{
    /// <summary>The pages, each a picture drawn by the scene with its caption; one is shown at a time.</summary>
    public GameObject[] sprites = Array.Empty<GameObject>();
    public UiText? counter;
    /// <summary>The captions of the two buttons, which say what they do at either end.</summary>
    public UiText? backLabel, nextLabel;
    public int i;

    protected override void OnEnable()
    {
        i = 0;
        SetImage();
    }

    public void Next()
    {
        if (i >= sprites.Length - 1)
        {
            Close();
            return;
        }
        SoundBase.Instance?.PlayOneShot(SoundBase.Instance.click);
        i = Math.Clamp(i + 1, 0, Math.Max(0, sprites.Length - 1));
        SetImage();
    }

    public void Back()
    {
        if (i <= 0)
        {
            Close();
            return;
        }
        SoundBase.Instance?.PlayOneShot(SoundBase.Instance.click);
        i = Math.Clamp(i - 1, 0, Math.Max(0, sprites.Length - 1));
        SetImage();
    }

    // The window's close plays its sounds and goes back where the pages were opened from.
    private void Close()
    {
        var window = GetComponent<AnimationManager>();
        if (window != null) window.CloseMenu();
        else GameObject.SetActive(false);
    }

    public void SetImage()
    {
        for (int n = 0; n < sprites.Length; n++) sprites[n].SetActive(n == i);
        counter?.Say("tutorial.page", i + 1, sprites.Length);
        backLabel?.Say(i <= 0 ? "tutorial.close" : "tutorial.back");
        nextLabel?.Say(i >= sprites.Length - 1 ? "tutorial.done" : "tutorial.next");
    }
}
