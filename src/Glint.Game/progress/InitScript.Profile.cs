using Glint.Platform;

namespace Glint.Game.Progress;

public sealed partial class InitScript
{
    /// <summary>The player's own picture once the social network sent it.</summary>
    public Sprite? profilePic;
    /// <summary>Where the scene shows that picture; its parent is the frame hidden while signed out.</summary>
    public UiImage? fbImage;
}
