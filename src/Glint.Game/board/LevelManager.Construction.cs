namespace Glint.Game;

public sealed partial class LevelManager
{
    // Board construction (cells, tiles, obstacles, outline, slide-in) lives here.
    public void GenerateLevel() { }

    public void GenerateOutline() { }
}
