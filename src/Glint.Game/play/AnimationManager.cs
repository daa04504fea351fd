using System.Numerics;
using Glint.Platform;

namespace Glint.Game;

/// <summary>
/// The behaviour every window carries: an opening animation when shown, then what the window's name
/// asks for; closing hides it again.
/// </summary>
public sealed partial class AnimationManager : Behaviour
{
    public bool PlayOnEnable = true;
    /// <summary>Length of the opening; the pre-play goal panel stays up longer so the goal can be read.</summary>
    public float OpenSeconds = 0.3f;
    public bool animating;
    /// <summary>Banners that stay up until code hides them.</summary>
    public bool HoldOpen;

    private Tween? _open;

    protected override void OnEnable()
    {
        if (PlayOnEnable && SoundBase.Instance != null) SoundBase.Instance.PlayOneShot(SoundBase.Instance.swish[0]);
        OnShown();
        var go = GameObject;
        go.AnimScale = new Vector2(0.85f);
        go.AnimAlpha = 0f;
        _open?.Kill();
        animating = true;
        float pop = MathF.Min(0.3f, OpenSeconds);
        World.Tweens.Value(go, 0, 1, pop, f => { go.AnimScale = new Vector2(0.85f + 0.15f * f); go.AnimAlpha = f; }, Ease.EaseOutBack);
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

    private void OnShown() => OnShownByName(Name);

    /// <summary>The end of the window's opening animation.</summary>
    public void OnFinished()
    {
        bool handled = false;
        OnFinishedByName(Name, ref handled);
        if (handled) return;
        var lm = LevelManager.THIS;
        switch (Name)
        {
            case "MenuPause":
                if (lm.gameStatus == GameState.Playing) lm.gameStatus = GameState.Pause;
                break;
            case "Loading":
                GameObject.SetActive(false);
                break;
            case "PrePlay":
                CloseMenu();
                lm.gameStatus = GameState.WaitForPopup;
                break;
            default:
                if (Name.Contains("gratzWord") || Name.Contains("NoMoreMatches") || Name.Contains("CompleteLabel")) GameObject.SetActive(false);
                break;
        }
    }

    /// <summary>Hides the window; the boost shop also gives the board and the clock back.</summary>
    public void CloseMenu()
    {
        if (SoundBase.Instance != null) SoundBase.Instance.PlayOneShot(SoundBase.Instance.click);
        // Only the shop blocked the board and the clock; other windows close while a cascade may still be running.
        if (Name == "BoostShop")
        {
            LevelManager.THIS.pauseTime = false;
            LevelManager.THIS.DragBlocked = false;
        }
        SwishSound();
        var lm = LevelManager.THIS;
        if (Name == "BuyTicketsPopup")
        {
            GameObject.SetActive(false);
            lm.ShowWindow("PrizeWheel");
        }
        else if (lm.IsShown("PrizeWheel") && !lm.IsShown("Reward"))
        {
            // The gem shop opened from the ticket popup returns to it.
            lm.ShowWindow("BuyTicketsPopup");
            lm.ShowWindow("GemsShop", false);
            if (Name != "GemsShop") GameObject.SetActive(false);
        }
        else GameObject.SetActive(false);
        if (MapCamera.Instance != null) MapCamera.Instance.scrollEnabled = true;
    }

    protected override void Update()
    {
        var input = World.Input;
        if (!input.BackReleased) return;
        var lm = LevelManager.THIS;
        if (lm == null || lm.gameStatus != GameState.Map || !IsTopWindow(lm)) return;
        if (Name is "BoostInfo" or "GemsShop" or "LiveShop" or "BoostShop" or "Reward" or "Tutorial" or "MenuPlay" or "RateUsMenu"
            or "BuyTicketsPopup" or "CrossPromotion" or "LoginFBMenu")
        {
            // One press closes one window: the one on top.
            input.ConsumeBack();
            CloseMenu();
        }
    }

    // The window drawn over all others shown: the last shown child of the menu root.
    private bool IsTopWindow(LevelManager lm)
    {
        var windows = lm.CanvasGlobal.Children;
        for (int i = windows.Count - 1; i >= 0; i--)
        {
            var w = windows[i];
            if (w.ActiveSelf && w.Name is not ("Loading" or "BlankLoading")) return w == GameObject;
        }
        return false;
    }
}
