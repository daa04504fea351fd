using System.Numerics;
using Glint.Game.Board;
using Glint.Game.Progress;
using Glint.Platform;

namespace Glint.Game.Play;

/// <summary>
/// The behaviour every window carries: what to set up when it is shown, what to do when its opening ends,
/// how it closes and what the back key does, all decided by the window's own name.
/// </summary>
public sealed partial class AnimationManager : Behaviour
{
    public bool PlayOnEnable = true;
    public bool netAvailability;
    public int tutorialon;
    public bool WaitForPickupFriends, WaitForAksFriends;
    public Dictionary<string, string>? parameters;

    /// <summary>Length of the opening; the pre-play goal panel stays up longer so the goal can be read.</summary>
    public float OpenSeconds = 0.3f;
    public bool animating;
    /// <summary>Banners that stay up until code hides them.</summary>
    public bool HoldOpen;

    private Tween? _open;

    protected override void OnEnable()
    {
        netAvailability = World.Services.NetworkReachable;
        if (PlayOnEnable && SoundBase.Instance != null) SoundBase.Instance.PlayOneShot(SoundBase.Instance.swish[0]);
        OnShown();
        var go = GameObject;
        // With reduced motion a window only fades in; its opening takes as long all the same.
        bool calm = World.ReducedMotion;
        go.AnimScale = new Vector2(calm ? 1f : 0.85f);
        go.AnimAlpha = 0f;
        _open?.Kill();
        animating = true;
        float pop = MathF.Min(0.3f, OpenSeconds);
        if (calm) World.Tweens.Value(go, 0, 1, pop, f => go.AnimAlpha = f, Ease.Linear);
        else World.Tweens.Value(go, 0, 1, pop, f => { go.AnimScale = new Vector2(0.85f + 0.15f * f); go.AnimAlpha = f; }, Ease.EaseOutBack);
        _open = World.Tweens.Value(go, 0, 1, OpenSeconds, _ => { }, Ease.Linear, 0, () => { animating = false; if (!HoldOpen) OnFinished(); });
    }

    protected override void OnDisable()
    {
        _open?.Kill();
        animating = false;
        // The back key hides the shop without its close operation: the clock must not stay stopped.
        if (Name == "BoostShop" && LevelManager.THIS.IsAlive()) LevelManager.THIS.pauseTime = false;
    }

    partial void OnShownByName(string name);
    partial void OnFinishedByName(string name, ref bool handled);

    private KeyValueStore Prefs => World.Services.Store;

    /// <summary>Whether the player is signed in to the social network.</summary>
    private bool SignedIn => World.Services.Online.Social.IsLoggedIn;

    private void OnShown()
    {
        switch (Name)
        {
            case "MenuPlay":
                ShowStarMarks(Prefs.GetInt(InitScript.GetLevelKey(Math.Max(1, LevelManager.THIS.openLevel))));
                break;
            case "Settings" or "MenuPause":
                ShowOffMark("Image/Sound/SoundOff", "Sound");
                ShowOffMark("Image/Music/MusicOff", "Music");
                break;
            case "MainMenu":
                ShowOffMark("Sound/SoundOff", "Sound");
                ShowOffMark("Music/MusicOff", "Music");
                GameObject.Find("FB_LOGINBTN")?.SetActive(netAvailability && !SignedIn);
                break;
            case "MenuComplete":
                ShowStarMarks(0);
                // Sharing saves a picture and fills the clipboard: it needs neither a network nor an account.
                GameObject.Find("Image/Share")?.SetActive(true);
                break;
        }
        OnShownByName(Name);
        GameObject.Find("Image/Video")?.SetActive(netAvailability && World.Services.Adverts.RewardedLoaded);
    }

    /// <summary>Star marks "Image/Star1".."Star3": shown up to the count, hidden after.</summary>
    private void ShowStarMarks(int count)
    {
        for (int i = 1; i <= 3; i++) GameObject.Find("Image/Star" + i)?.SetActive(i <= count);
    }

    private void ShowOffMark(string path, string key) => GameObject.Find(path)?.SetActive(Prefs.GetInt(key) == 0);

    /// <summary>The end of the window's opening animation.</summary>
    public void OnFinished()
    {
        bool handled = false;
        OnFinishedByName(Name, ref handled);
        if (handled) return;
        var lm = LevelManager.THIS;
        switch (Name)
        {
            case "MenuComplete":
                StartCoroutine(MenuComplete());
                StartCoroutine(MenuCompleteScoring());
                break;
            case "MenuPause":
                if (lm.gameStatus == GameState.Playing) lm.gameStatus = GameState.Pause;
                break;
            case "TutorialGame":
                lm.gameStatus = GameState.Pause;
                break;
            case "MenuFailed":
                TargetCheck(LevelManager.Score >= lm.star1, 2);
                TargetCheck(PreFailed.GoalMet(lm), 1);
                break;
            case "Loading":
                // Without a loading routine (tools, tests) the cover simply lifts.
                if (GetComponent<LoadingProgress>() == null) GameObject.SetActive(false);
                break;
            case "MenuGameOver":
                // After the banner the failed menu says what was missing and offers a new try.
                GameObject.SetActive(false);
                lm.gameStatus = GameState.GameOver;
                break;
            case "PrePlay":
                CloseMenu();
                lm.gameStatus = GameState.WaitForPopup;
                PauseTutorial();
                break;
            default:
                if (Name.Contains("gratzWord") || Name.Contains("NoMoreMatches") || Name.Contains("CompleteLabel")) GameObject.SetActive(false);
                break;
        }
    }

    /// <summary>Shows "Image/TargetCheck" + n and hides "Image/TargetUnCheck" + n when the check holds, the reverse otherwise.</summary>
    public void TargetCheck(bool check, int n)
    {
        GameObject.Find("Image/TargetCheck" + n)?.SetActive(check);
        GameObject.Find("Image/TargetUnCheck" + n)?.SetActive(!check);
    }

    private GameObject? _loginButton;

    protected override void Update()
    {
        var lm = LevelManager.THIS;
        if (Name == "MainMenu" && SignedIn)
        {
            // Signed in while the menu is up: the sign-in button has done its work.
            _loginButton ??= GameObject.Find("FB_LOGINBTN");
            if (_loginButton != null && _loginButton.ActiveSelf) _loginButton.SetActive(false);
        }
        // The title screen at a fresh start answers the key as the map does, so Escape there asks to quit too.
        if (!World.Input.BackReleased || lm == null || lm.gameStatus is not (GameState.Map or GameState.MainMenu)) return;
        if (!BackKeyIsMine(lm)) return;
        switch (Name)
        {
            case "Quit":
                lm.ClaimBackKey();
                QuitNo();
                break;
            case "MainMenu":
                lm.ClaimBackKey();
                CloseMenu();
                break;
            case "BoostInfo" or "GemsShop" or "LiveShop" or "BoostShop" or "Reward" or "Tutorial" or "MenuPlay" or "RateUsMenu"
                or "BuyTicketsPopup" or "CrossPromotion" or "LoginFBMenu":
                lm.ClaimBackKey();
                CloseMenu();
                break;
            case "Settings" or "NetworFailed":
                lm.ClaimBackKey();
                CloseMenu1();
                break;
            // As its close button: a turn still running ends and pays its prize.
            case "PrizeWheel":
                lm.ClaimBackKey();
                ClosePrizeWheel();
                break;
        }
    }

    // One press closes one window: the topmost shown one, and only if nothing else took the key this frame.
    // A modal dialog over the windows keeps the key for itself.
    private bool BackKeyIsMine(LevelManager lm)
    {
        if (lm.BackKeyClaimed) return false;
        var windows = lm.CanvasGlobal.Children;
        for (int i = windows.Count - 1; i >= 0; i--)
        {
            var w = windows[i];
            if (!w.ActiveSelf || w.Name is "Loading" or "BlankLoading") continue;
            if (w.Name == "Dialog") return false;
            return w == GameObject;
        }
        return false;
    }
}
