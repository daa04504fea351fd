namespace Glint.Game;

public sealed partial class LevelManager
{
    // In-level and pre-level boosts live here.
    private void ClearActiveBoost() { }
}
