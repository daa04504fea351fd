using Glint.Platform;

namespace Glint.Game;

/// <summary>A boost button, in the pre-play menu or beside the board.</summary>
public sealed class BoostIcon : Behaviour
{
    /// <summary>Stands for "no boost active" when the scene sets no empty button.</summary>
    public static readonly BoostIcon None = new() { type = BoostType.None };

    public BoostType type = BoostType.None;
    public bool check;
}
