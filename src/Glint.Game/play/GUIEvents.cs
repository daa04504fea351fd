namespace Glint.Game;

/// <summary>The buttons of the level screen that belong to no window.</summary>
public sealed class GUIEvents : Glint.Platform.Behaviour
{
    /// <summary>The pause button does what the back key does during play; outside play it does nothing.</summary>
    public void Pause()
    {
        var lm = LevelManager.THIS;
        if (lm.gameStatus != GameState.Playing || lm.IsShown("MenuPause") || lm.IsShown("BoostShop")) return;
        SoundBase.Instance?.PlayOneShot(SoundBase.Instance.click);
        lm.ShowWindow("MenuPause");
    }
}
