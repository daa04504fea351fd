namespace Glint.Platform;

public sealed partial class World
{
    /// <summary>True once the game has quit; nothing runs in the world after that.</summary>
    public bool HasQuit { get; private set; }

    /// <summary>
    /// The game exits: every active object is switched off, so each behaviour's OnDisable runs (where the
    /// player record saves itself), then the store is flushed. Called once by the host as it closes.
    /// </summary>
    public void Quit()
    {
        if (HasQuit) return;
        HasQuit = true;
        Current = this;
        foreach (var root in _roots.ToArray())
        {
            if (root.Parent != null || root.IsDestroyed) continue;
            try { root.SetActive(false); }
            catch (Exception ex) { ReportError($"quit of '{root.Name}'", ex); }
        }
        Services.Store.Save();
    }
}
