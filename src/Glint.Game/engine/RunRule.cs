using Glint.Game.Board;

namespace Glint.Game.Engine;

/// <summary>What a shape of runs leaves behind, if anything.</summary>
public enum RunPrize { None, Striped, ColourBomb, Package }

/// <summary>
/// The rule of five, in one place for the swap and the cascade: a crossing of two runs leaves a package,
/// a straight run of five or more a colour bomb, a run of exactly four a striped piece, a run of three nothing.
/// Which piece receives it, and the striped piece's direction, are the caller's.
/// </summary>
public static class RunRule
{
    public const int StripedLength = 4;
    public const int ColourBombLength = 5;

    public static RunPrize Of(int runLength, bool crossing = false) =>
        crossing ? RunPrize.Package
        : runLength >= ColourBombLength ? RunPrize.ColourBomb
        : runLength == StripedLength ? RunPrize.Striped
        : RunPrize.None;

    /// <summary>The kind of piece a prize is; <paramref name="stripe"/> is the direction a striped piece takes.</summary>
    public static ItemsTypes Kind(RunPrize prize, ItemsTypes stripe = ItemsTypes.HORIZONTAL_STRIPPED) => prize switch
    {
        RunPrize.Striped => stripe,
        RunPrize.ColourBomb => ItemsTypes.BOMB,
        RunPrize.Package => ItemsTypes.PACKAGE,
        _ => ItemsTypes.NONE,
    };
}
