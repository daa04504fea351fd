using System.Collections;

namespace Glint.Game;

public sealed partial class LevelManager
{
    // Goal panels, the clock of timed levels and the win/lose judge live here.
    public void InitTargets() { }

    public IEnumerator TimeTick()
    {
        yield break;
    }
}
