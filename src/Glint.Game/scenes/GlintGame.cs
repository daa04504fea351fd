using Glint.Platform;

namespace Glint.Game.Scenes;

/// <summary>Starts the game in a world: the same entry for the desktop host, the headless host and the tools.</summary>
public static class GlintGame
{
    public static void Start(World world)
    {
        World.Current = world;
        GameScene.Build(world);
    }
}
