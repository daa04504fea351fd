using Glint.Platform;

namespace Glint.Game.Scenes;

/// <summary>Every template (prefab) of the game, registered by resource path.</summary>
public static partial class Templates
{
    public static void Register(World world)
    {
        RegisterBoard(world.Templates);
        RegisterEffects(world.Templates);
        RegisterBoosts(world.Templates);
    }

    static partial void RegisterBoard(TemplateLibrary lib);
    static partial void RegisterEffects(TemplateLibrary lib);
}
