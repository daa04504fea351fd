namespace Glint.Game.Board;

// What happened on the board, as the rules report it; the level's flow turns it into score, goal counts,
// popups, effects and sound. Each report is raised at the moment the rule acts, so whoever listens acts then too.
public sealed partial class Board
{
    /// <summary>A plain piece starts its destroy animation (its burst and sound).</summary>
    public event Action<Item>? PieceBursting;

    /// <summary>A piece is cleared: it counts toward the goal, and with a score shown adds its score.</summary>
    public event Action<Item, bool>? PieceCleared;

    /// <summary>A cell lost its top layer (a tile, a wire, a solid block, a growth) of this kind.</summary>
    public event Action<Square, SquareTypes>? CellBroken;

    /// <summary>A marked piece turns into its special kind.</summary>
    public event Action<Item, ItemsTypes>? SpecialMade;

    /// <summary>A special piece fires: a striped piece its line, a package its block, a colour bomb its colour.</summary>
    public event Action<Item, ItemsTypes>? SpecialFired;

    /// <summary>A package's block has gone.</summary>
    public event Action<Item>? PackageBlown;

    /// <summary>A falling piece came to rest in its cell.</summary>
    public event Action<Item>? PieceLanded;

    /// <summary>A drag picked a neighbour to swap with (the piece's <see cref="Item.neighborSquare"/>): the swap may start.</summary>
    public event Action<Item>? SwapAsked;

    /// <summary>A swap made no run and slides back.</summary>
    public event Action<Item>? SwapRefused;

    /// <summary>A swap stood: the two pieces changed cells (the dragged one first).</summary>
    public event Action<Item, Item>? MoveCommitted;

    /// <summary>A cascade ended with the board still, after this many steps with runs.</summary>
    public event Action<int>? CascadeFinished;

    public void ReportPieceBursting(Item piece) => PieceBursting?.Invoke(piece);
    public void ReportPieceCleared(Item piece, bool showScore) => PieceCleared?.Invoke(piece, showScore);
    public void ReportCellBroken(Square cell, SquareTypes kind) => CellBroken?.Invoke(cell, kind);
    public void ReportSpecialMade(Item piece, ItemsTypes kind) => SpecialMade?.Invoke(piece, kind);
    public void ReportSpecialFired(Item piece, ItemsTypes kind) => SpecialFired?.Invoke(piece, kind);
    public void ReportPackageBlown(Item piece) => PackageBlown?.Invoke(piece);
    public void ReportPieceLanded(Item piece) => PieceLanded?.Invoke(piece);
    public void ReportSwapAsked(Item piece) => SwapAsked?.Invoke(piece);
    public void ReportSwapRefused(Item piece) => SwapRefused?.Invoke(piece);
    public void ReportMoveCommitted(Item dragged, Item other) => MoveCommitted?.Invoke(dragged, other);
    public void ReportCascadeFinished(int combo) => CascadeFinished?.Invoke(combo);
}
