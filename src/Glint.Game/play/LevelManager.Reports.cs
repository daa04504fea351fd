/*
 * Connects a board's events to the level's bookkeeping and feedback. ListenToBoard attaches every
 * handler, and from then on the board drives the code: a cleared piece or broken cell leads to
 * popups and goal checks, while bursts and specials lead to effects and sounds. The handlers share
 * the level's TargetBlocks and thrivingBlockDestroyed, which broken cells change.
 */
using Glint.Game.Board;
using Glint.Game.Engine;
using Glint.Platform;

namespace Glint.Game.Play;

using Board = Glint.Game.Board.Board;

// The board's reports turned into the swap a drag asks for, and into the level's score, goal counts, popups, effects and sound.
public sealed partial class LevelManager
{
    /// <summary>
    /// Call once per board: handlers add up, so a second call on the same board would lower
    /// TargetBlocks by two for one broken block.
    /// </summary>
    private void ListenToBoard(Board board)
    {
        board.PieceBursting += OnPieceBursting;
        board.PieceCleared += OnPieceCleared;
        board.CellBroken += OnCellBroken;
        board.SpecialMade += OnSpecialMade;
        board.SpecialFired += OnSpecialFired;
        board.PackageBlown += static _ => Play(static sb => sb.explosion);
        board.PieceLanded += static _ => { var sb = SoundBase.Instance; if (sb != null) sb.PlayRandom(sb.drop); };
        board.SwapRefused += static _ => Play(static sb => sb.wrongMatch);
        // A drag that picked a neighbour starts the swap on the dragged piece.
        board.SwapAsked += static piece => piece.StartCoroutine(piece.Switching());
    }

    /// <summary>
    /// The clip is picked by a delegate because it lives on the sound object; with no instance, the
    /// null-conditional call skips the delegate too, so nothing is dereferenced.
    /// </summary>
    private static void Play(Func<SoundBase, AudioClip> clip)
    {
        var sb = SoundBase.Instance;
        sb?.PlayOneShot(clip(sb));
    }

    private void OnPieceBursting(Item piece)
    {
        ShowBurst(piece.GameObject.Position, piece.COLOR);
        var sb = SoundBase.Instance;
        if (sb != null) sb.PlayRandom(sb.destroy);
    }

    /// <summary>
    /// The goal check runs even when showScore is false, so a piece cleared without a popup can
    /// still count towards the goal.
    /// </summary>
    private void OnPieceCleared(Item piece, bool showScore)
    {
        if (showScore) PopupScore(scoreForItem, piece.GameObject.Position, piece.COLOR);
        CheckCollectedTarget(piece.GameObject);
    }

    /// <summary>
    /// Decides by the reported kind, not by the cell's present type. A BLOCK without its tile
    /// object skips only the goal check: the popup still shows and TargetBlocks still drops by one.
    /// BLOCK is also the kind left out of the block_destroy sound.
    /// </summary>
    private void OnCellBroken(Square cell, SquareTypes kind)
    {
        var at = cell.GameObject.Position;
        switch (kind)
        {
            case SquareTypes.BLOCK:
                var tile = cell.GameObject.Find(Square.TileName);
                if (tile != null) CheckCollectedTarget(tile);
                PopupScore(scoreForBlock, at, 0);
                TargetBlocks--;
                break;
            case SquareTypes.WIREBLOCK:
                PopupScore(scoreForWireBlock, at, 0);
                break;
            case SquareTypes.SOLIDBLOCK:
                PopupScore(scoreForSolidBlock, at, 0);
                break;
            case SquareTypes.THRIVING:
                PopupScore(scoreForThrivingBlock, at, 0);
                thrivingBlockDestroyed = true;
                break;
        }
        if (kind != SquareTypes.BLOCK)
        {
            var sound = SoundBase.Instance;
            if (sound.IsAlive()) sound!.PlayOneShot(sound.block_destroy);
        }
    }

    private static void OnSpecialMade(Item piece, ItemsTypes kind) =>
        Play(kind == ItemsTypes.PACKAGE ? static sb => sb.appearPackage : static sb => sb.appearStipedColorBomb);

    /// <summary>
    /// Both striped kinds share one case; the flag passed to StrippedShow is true for horizontal
    /// and false for vertical.
    /// </summary>
    private void OnSpecialFired(Item piece, ItemsTypes kind)
    {
        switch (kind)
        {
            case ItemsTypes.HORIZONTAL_STRIPPED:
            case ItemsTypes.VERTICAL_STRIPPED:
                Play(static sb => sb.strippedExplosion);
                StrippedShow(piece.GameObject, kind == ItemsTypes.HORIZONTAL_STRIPPED);
                break;
            case ItemsTypes.PACKAGE:
                Play(static sb => sb.destroyPackage);
                break;
            case ItemsTypes.BOMB:
                Play(static sb => sb.colorBombExpl);
                break;
        }
    }
}
