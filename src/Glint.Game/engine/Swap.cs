using System.Collections;
using System.Numerics;
using Glint.Game.Board;
using Glint.Platform;

namespace Glint.Game.Engine;

/// <summary>
/// The swap of two pieces: tried in the cells, slid, then committed (a move spent, the specials fired, the
/// cascade started) or slid back. Its state for one swap is kept on the dragged piece.
/// </summary>
public static class Swap
{
    /// <summary>
    /// Kinds the swap sends back whatever runs they would make: a colour bomb or a package with an ingredient.
    /// The hint search asks the same, so it never offers a move that cannot stand.
    /// </summary>
    public static bool RefusedPair(ItemsTypes a, ItemsTypes b) =>
        (a is ItemsTypes.BOMB or ItemsTypes.PACKAGE && b == ItemsTypes.INGREDIENT) ||
        (b is ItemsTypes.BOMB or ItemsTypes.PACKAGE && a == ItemsTypes.INGREDIENT);

    /// <summary>The swap: trial in the cells, slide, then either commit and cascade or slide back.</summary>
    public static IEnumerator Switching(this Item a)
    {
        var b = a.switchItem;
        var n = a.neighborSquare;
        var s = a.square;
        if (a.switchDirection == Vector3.Zero || n == null || b == null || s == null)
        {
            a.ResetDrag();
            yield break;
        }
        a.backMove = false;
        a.board.Level.DragBlocked = true;
        n.item = a;
        s.item = b;
        var counts = SwapCounts.Of(n.CountMatchesAround(FindSeparating.NONE, 3), s.CountMatchesAround(FindSeparating.NONE, 3));
        int matchesHere = counts.matchesHere;
        var ta = a.currentType;
        var tb = b.currentType;
        if (ta == ItemsTypes.BOMB && tb != ItemsTypes.INGREDIENT) matchesHere++;
        else if (ta != ItemsTypes.BOMB && tb == ItemsTypes.BOMB && ta != ItemsTypes.INGREDIENT) matchesHere++;
        if (ta != ItemsTypes.NONE && tb != ItemsTypes.NONE) matchesHere++;
        if (ta == ItemsTypes.INGREDIENT && tb == ItemsTypes.INGREDIENT) matchesHere = 0;
        // What the decision after the slide needs, worked out now: the routine keeps only these across its waits.
        bool runs = matchesHere > 0 || counts.matchesInNeithborItem > 0;
        bool refused = RefusedPair(ta, tb);
        bool draggedDecides = counts.thisItemHaveMatch;
        var prize = RunRule.Of(draggedDecides ? counts.matchesHereOneColor : counts.matchesInNeithborItem);

        var time = a.World.Time;
        a.startTime = time.FixedTime;
        a.startPos = a.GameObject.Position;
        a.speed = 5;
        a.distCovered = 0;
        var to = n.GameObject.Position;
        while (a.distCovered < 1)
        {
            yield return WaitForFixedUpdate.Instance;
            a.distCovered = (time.FixedTime - a.startTime) * a.speed;
            Slide(a, b, a.startPos, to + new Vector3(0, 0, -0.3f), to + new Vector3(0, 0, -0.2f), a.startPos, a.distCovered);
        }

        bool hand = a.board.Level.HandBoostActive;
        if ((runs || hand) && !refused)
        {
            Commit(a, b, s, n, hand, draggedDecides, prize);
            yield break;
        }

        n.item = b;
        s.item = a;
        a.backMove = true;
        a.board.ReportSwapRefused(a);
        a.startTime = time.FixedTime;
        a.distCovered = 0;
        while (a.distCovered < 1)
        {
            yield return WaitForFixedUpdate.Instance;
            a.distCovered = (time.FixedTime - a.startTime) * a.speed;
            Slide(a, b, to + new Vector3(0, 0, -0.3f), a.startPos, a.startPos, to + new Vector3(0, 0, -0.2f), a.distCovered);
        }
        a.board.Level.DragBlocked = false;
        a.startPos = Vector3.Zero;
        a.ResetDrag();
    }

    private static void Slide(Item a, Item b, Vector3 aFrom, Vector3 aTo, Vector3 bFrom, Vector3 bTo, float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        if (a.IsAlive()) a.GameObject.Position = Vector3.Lerp(aFrom, aTo, t);
        if (b.IsAlive()) b.GameObject.Position = Vector3.Lerp(bFrom, bTo, t);
    }

    private static void Commit(Item a, Item b, Square s, Square n, bool hand, bool draggedDecides, RunPrize prize)
    {
        var level = a.board.Level;
        if (!hand)
        {
            if (level.limitType == LIMIT.MOVES) level.Limit--;
            level.moveID++;
        }
        // Clearing the active boost is what spends it.
        else level.ClearActivatedBoost();
        b.square = s;
        a.square = n;
        level.lastDraggedItem = a;
        // The piece whose own run decides is the dragged one when only it makes four or more, else the other.
        var receiver = draggedDecides ? a : b;
        if (prize != RunPrize.None)
        {
            level.lastDraggedItem = receiver;
            receiver.nextType = RunRule.Kind(prize, PieceDestruction.StripeOfSwap(a.startPos - n.GameObject.Position));
        }
        bool bothBombs = a.currentType == ItemsTypes.BOMB && b.currentType == ItemsTypes.BOMB;
        if (a.currentType != ItemsTypes.INGREDIENT && b.currentType != ItemsTypes.INGREDIENT)
        {
            a.CheckChocoBomb(a, b);
            if (!bothBombs) a.CheckChocoBomb(b, a);
        }
        if (a.currentType != ItemsTypes.INGREDIENT && Item.IsStriped(a.currentType) && Item.IsStriped(b.currentType))
        {
            a.DestroyHorizontal();
            b.DestroyVertical();
        }
        a.CheckPackageAndStripped(a, b);
        a.CheckPackageAndStripped(b, a);
        a.CheckPackageAndPackage(a, b);
        a.CheckPackageAndPackage(b, a);
        a.board.ReportMoveCommitted(a, b);
        if (!bothBombs) level.FindMatches();
        a.startPos = Vector3.Zero;
        a.ResetDrag();
    }
}

/// <summary>
/// What a swap's trial found: the run through the dragged piece's new cell (<see cref="matchesHereOneColor"/>),
/// the run through the other's (<see cref="matchesInNeithborItem"/>), whether the dragged piece's own run decides
/// the prize, and both together.
/// </summary>
public readonly record struct SwapCounts(int matchesHere, int matchesInNeithborItem, bool thisItemHaveMatch, int matchesHereOneColor)
{
    public static SwapCounts Of(int count1, int count2) => new(count1 + count2, count2, count1 > 3 && count2 < 4, count1);
}
