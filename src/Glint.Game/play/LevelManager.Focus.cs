using Glint.Game.Board;

namespace Glint.Game.Play;

// The level stops when the player looks away: another window took the focus, or the window was minimised.
public sealed partial class LevelManager
{
    private bool _unfocused, _minimised, _pauseOwed;

    protected override void OnApplicationFocus(bool focused)
    {
        _unfocused = !focused;
        Away(!focused);
    }

    protected override void OnApplicationPause(bool paused)
    {
        _minimised = paused;
        Away(paused);
    }

    // Owed from the moment the player left until play is stopped, or until the player is back first (a board
    // still sliding in when the window is left starts paused once it is in play).
    private void Away(bool left)
    {
        if (left) _pauseOwed = true;
        else if (!_unfocused && !_minimised) _pauseOwed = false;
    }

    private void StopPlayWhileAway()
    {
        if (!_pauseOwed || GameStatus != GameState.Playing) return;
        _pauseOwed = false;
        OpenPauseMenu();
    }

    /// <summary>
    /// The level is won and only its end is still to come: the goal is met (or will be once the icons on their way
    /// land) with the first star's score; a score goal once its limit is used up too. Leaving now would throw the
    /// win away, so nothing offers it.
    /// </summary>
    public bool WinPending => (target != Target.SCORE || Limit <= 0) && GoalMetOnceLanded() && Score >= star1;

    /// <summary>
    /// Opens the pause menu, as the back key, the pause button and a window left during play do: only in play, not
    /// over the boost shop (which stops the clock itself), and not once the level is won. True when it opened.
    /// </summary>
    public bool OpenPauseMenu()
    {
        if (GameStatus != GameState.Playing || WinPending || IsShown("MenuPause") || IsShown("BoostShop")) return false;
        ShowWindow("MenuPause");
        return true;
    }

    /// <summary>Escape on the pause menu, when it is the topmost window: the level goes on, as its Resume button does.</summary>
    private bool ResumeFromPauseMenu()
    {
        if (!IsTopWindow("MenuPause")) return false;
        var menu = Window("MenuPause")!.GetComponent<AnimationManager>();
        // Still opening, the level never stopped: the menu only closes again.
        if (GameStatus == GameState.Pause) menu?.Play();
        else menu?.CloseMenu();
        return true;
    }

    /// <summary>Whether the window is the topmost one shown over everything else.</summary>
    public bool IsTopWindow(string name)
    {
        var windows = CanvasGlobal.Children;
        for (int i = windows.Count - 1; i >= 0; i--)
        {
            var w = windows[i];
            if (!w.ActiveSelf || w.Name is "Loading" or "BlankLoading") continue;
            return w.Name == name;
        }
        return false;
    }
}
