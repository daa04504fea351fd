using Glint.Platform;

namespace Glint.Game.Play;

public sealed partial class LevelManager
{
    private int _backClaimFrame = -1;

    /// <summary>Whether a window or the level already answered this frame's back key.</summary>
    public bool BackKeyClaimed => World.Input.BackReleased && _backClaimFrame == World.Time.FrameCount;

    /// <summary>Takes this frame's back key, so one press closes one window.</summary>
    public void ClaimBackKey() => _backClaimFrame = World.Time.FrameCount;

    /// <summary>The windows shown now, by name.</summary>
    public List<string> ShownWindows()
    {
        var shown = new List<string>();
        foreach (var w in CanvasGlobal.Children)
            if (w.ActiveSelf && w.Name is not ("Loading" or "BlankLoading")) shown.Add(w.Name);
        return shown;
    }

    /// <summary>Whether a window not in the list has been shown since it was taken.</summary>
    public bool WindowOpenedSince(List<string> before)
    {
        foreach (var w in CanvasGlobal.Children)
            if (w.ActiveSelf && w.Name is not ("Loading" or "BlankLoading") && !before.Contains(w.Name)) return true;
        return false;
    }
}
