namespace Glint.Game.Scenes;

/// <summary>The interface's text sizes in canvas pixels: a few steps, so every window reads alike.</summary>
public static class TypeScale
{
    /// <summary>Banners over the board.</summary>
    public const float Display = 92;
    /// <summary>The big numbers of the HUD.</summary>
    public const float Figure = 60;
    public const float Title = 54;
    public const float Heading = 42;
    public const float Body = 34;
    public const float Caption = 26;
    public const float Small = 22;
}
