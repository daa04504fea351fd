using System.Collections;

namespace Glint.Game;

public sealed partial class Item
{
    // The start sequence, colour choice, pictures and idle motion live here.
    public void GenColor(int exceptColor = -1, bool onlyNONEType = false) { }
    public void SetColor(int col) { }
    public void SetAppeared() { }
    public void StartIdleAnim() { }
    public IEnumerator GenRandomSprite() { yield break; }
}

public sealed partial class Item
{
    /// <summary>Makes the piece this colour and kind at once, picture included, without any animation (tools and tests).</summary>
    public void SetKindImmediately(int color, ItemsTypes kind) { }
}
