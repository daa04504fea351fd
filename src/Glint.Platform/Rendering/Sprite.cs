using System.Numerics;

namespace Glint.Platform;

/// <summary>
/// A picture handle: a name, its size in world units and a description the renderer knows how to paint.
/// Game code never sees pixels; the desktop host paints each sprite once into a texture.
/// </summary>
public sealed class Sprite(string name, Vector2 size, object? art = null)
{
    public string Name { get; } = name;
    public Vector2 Size { get; } = size;
    public object? Art { get; } = art;

    public override string ToString() => Name;
}
