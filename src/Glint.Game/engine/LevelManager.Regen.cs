namespace Glint.Game;

public sealed partial class LevelManager
{
    // Filling the board and removing ready runs at the start and on a reshuffle.
    public void ReGenLevel() => RaiseLevelLoaded();
}
