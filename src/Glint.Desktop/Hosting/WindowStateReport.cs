using Glint.Platform;

namespace Glint.Desktop.Hosting;

/// <summary>
/// Tells the game what the window did since the last frame. A minimised window is the game in the background, as a
/// phone's home button would send it there. A window that only lost the keyboard focus still runs and shows: the
/// game hears of it as a focus change, not as a pause. Losing, the focus goes first; coming back, the pause ends first.
/// </summary>
public sealed class WindowStateReport(World world)
{
    private bool _paused, _focused = true;

    public void Update(bool minimised, bool focused)
    {
        focused &= !minimised;
        if (!focused && _focused)
        {
            _focused = false;
            world.SendApplicationFocus(false);
        }
        if (minimised != _paused)
        {
            _paused = minimised;
            world.SendApplicationPause(minimised);
        }
        if (focused && !_focused)
        {
            _focused = true;
            world.SendApplicationFocus(true);
        }
    }
}
