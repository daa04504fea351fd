using Glint.Platform;

namespace Glint.Game.Scenes;

/// <summary>World-space parts of the level screen that are not the board itself.</summary>
public static class BoardScreen
{
    public static void Build(GameObject level)
    {
    }
}
