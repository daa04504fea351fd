using System.Collections;

namespace Glint.Game;

public sealed partial class LevelManager
{
    // The win show and the continue offer live here.
    public IEnumerator PreWinAnimationsCor()
    {
        yield break;
    }
}
