namespace Glint.Game;

public sealed partial class LevelManager
{
    // Presses and releases on the board during play, and the reshuffle of a board without moves.
    private void HandleBoardInput() { }
    public void ReGenLevel() => RaiseLevelLoaded();
}
