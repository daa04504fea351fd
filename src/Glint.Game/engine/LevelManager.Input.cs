namespace Glint.Game;

public sealed partial class LevelManager
{
    // Presses and releases on the board during play: drag start, tap boosts, drag end.
    private void HandleBoardInput() { }
}
