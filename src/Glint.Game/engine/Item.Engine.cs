using System.Collections;
using System.Numerics;
using Glint.Platform;

namespace Glint.Game;

public sealed partial class Item
{
    // One swap at a time: the routine's own state, kept on the dragged piece.
    public bool backMove;
    public int matchesHere;
    /// <summary>
    /// Count around the cell the dragged piece leaves, where the other piece lands;
    /// matchesHereOneColor is the count around the cell it enters.
    /// </summary>
    public int matchesInNeithborItem;
    public bool thisItemHaveMatch;
    public int matchesHereOneColor;
    public float startTime;
    public Vector3 startPos;
    public float speed = 5;
    public float distCovered;

    // Called only while it wants to be (see Watch).
    protected override void Update()
    {
        // The kind mirror: a kind changed behind the piece's back is turned back into the mirrored one.
        if (KindStrays)
        {
            // ChangeType takes its goal from nextType, so the mirrored kind has to be there before
            // the call.
            nextType = debugType;
            ChangeType();
        }
        if (DragFollowsPointer)
        {
            deltaPos = mousePos - GetMousePosition();
            // A direction once set stays until ResetDrag, so one drag does not start a second swap
            // while the first runs.
            if (switchDirection == Vector3.Zero) SwitchDirection(deltaPos);
        }
    }

    public Vector3 GetMousePosition()
    {
        var cam = World.MainCamera;
        return cam == null ? Vector3.Zero : cam.ScreenToWorld(World.Input.PointerScreen);
    }

    public void SwitchDirection(Vector3 delta)
    {
        deltaPos = delta;
        // Too short a drag leaves the direction at zero, so Update tries again; an exact diagonal
        // does the same.
        if (delta.Length() <= 0.1f) return;
        float ax = MathF.Abs(delta.X), ay = MathF.Abs(delta.Y);
        // The delta is press minus now: x = 1 means the pointer went left, y = 1 that it went down.
        if (ax > ay) switchDirection.X = delta.X > 0 ? 1 : delta.X < 0 ? -1 : 0;
        else if (ax < ay) switchDirection.Y = delta.Y > 0 ? 1 : delta.Y < 0 ? -1 : 0;
        if (square == null) return;
        Square? n = null;
        // A delta of (0.3, -0.1) gives x = 1 and so the cell at col - 1. Rows count downwards,
        // hence row + 1 for a pointer that went down.
        if (switchDirection.X > 0) n = LM.GetSquare(square.col - 1, square.row);
        else if (switchDirection.X < 0) n = LM.GetSquare(square.col + 1, square.row);
        else if (switchDirection.Y > 0) n = LM.GetSquare(square.col, square.row + 1);
        else if (switchDirection.Y < 0) n = LM.GetSquare(square.col, square.row - 1);
        neighborSquare = n;
        if (n != null) switchItem = n.item;
        if (switchItem.IsAlive() && n != null && n.type != SquareTypes.WIREBLOCK) StartCoroutine(Switching());
    }

    public void ResetDrag()
    {
        dragThis = false;
        heldByKeys = false;
        switchDirection = Vector3.Zero;
        neighborSquare = null;
        switchItem = null;
    }

    /// <summary>
    /// Kinds the swap sends back whatever runs they would make: a colour bomb or a package with an ingredient.
    /// The hint search asks the same, so it never offers a move that cannot stand.
    /// </summary>
    public static bool RefusedPair(ItemsTypes a, ItemsTypes b) =>
        (a is ItemsTypes.BOMB or ItemsTypes.PACKAGE && b == ItemsTypes.INGREDIENT) ||
        (b is ItemsTypes.BOMB or ItemsTypes.PACKAGE && a == ItemsTypes.INGREDIENT);

    private static bool IsStriped(ItemsTypes t) => t is ItemsTypes.VERTICAL_STRIPPED or ItemsTypes.HORIZONTAL_STRIPPED;

    /// <summary>The swap: trial in the cells, slide, then either commit and cascade or slide back.</summary>
    public IEnumerator Switching()
    {
        var a = this;
        var b = switchItem;
        var n = neighborSquare;
        var s = square;
        if (switchDirection == Vector3.Zero || n == null || b == null || s == null)
        {
            ResetDrag();
            yield break;
        }
        backMove = false;
        LM.DragBlocked = true;
        n.item = a;
        s.item = b;
        int count1 = n.CountMatchesAround(FindSeparating.NONE, 3);
        int count2 = s.CountMatchesAround(FindSeparating.NONE, 3);
        matchesHereOneColor = count1;
        matchesInNeithborItem = count2;
        thisItemHaveMatch = count1 > 3 && count2 < 4;
        matchesHere = count1 + count2;
        var ta = a.currentType;
        var tb = b.currentType;
        if (ta == ItemsTypes.BOMB && tb != ItemsTypes.INGREDIENT) matchesHere++;
        else if (ta != ItemsTypes.BOMB && tb == ItemsTypes.BOMB && ta != ItemsTypes.INGREDIENT) matchesHere++;
        if (ta != ItemsTypes.NONE && tb != ItemsTypes.NONE) matchesHere++;
        if (ta == ItemsTypes.INGREDIENT && tb == ItemsTypes.INGREDIENT) matchesHere = 0;

        var time = World.Time;
        startTime = time.FixedTime;
        startPos = a.GameObject.Position;
        speed = 5;
        distCovered = 0;
        var to = n.GameObject.Position;
        while (distCovered < 1)
        {
            yield return WaitForFixedUpdate.Instance;
            distCovered = (time.FixedTime - startTime) * speed;
            Slide(a, b, startPos, to + new Vector3(0, 0, -0.3f), to + new Vector3(0, 0, -0.2f), startPos, distCovered);
        }

        bool hand = LM.ActivatedBoost.type == BoostType.Hand;
        if ((matchesHere > 0 || matchesInNeithborItem > 0 || hand) && !RefusedPair(ta, tb))
        {
            Commit(a, b, s, n, hand);
            yield break;
        }

        n.item = b;
        s.item = a;
        backMove = true;
        SoundBase.Instance?.PlayOneShot(SoundBase.Instance.wrongMatch);
        startTime = time.FixedTime;
        distCovered = 0;
        while (distCovered < 1)
        {
            yield return WaitForFixedUpdate.Instance;
            distCovered = (time.FixedTime - startTime) * speed;
            Slide(a, b, to + new Vector3(0, 0, -0.3f), startPos, startPos, to + new Vector3(0, 0, -0.2f), distCovered);
        }
        LM.DragBlocked = false;
        startPos = Vector3.Zero;
        ResetDrag();
    }

    private static void Slide(Item a, Item b, Vector3 aFrom, Vector3 aTo, Vector3 bFrom, Vector3 bTo, float t)
    {
        // The last step usually overshoots 1; clamping makes the pieces land exactly on their
        // targets.
        t = Math.Clamp(t, 0f, 1f);
        if (a.IsAlive()) a.GameObject.Position = Vector3.Lerp(aFrom, aTo, t);
        if (b.IsAlive()) b.GameObject.Position = Vector3.Lerp(bFrom, bTo, t);
    }

    private void Commit(Item a, Item b, Square s, Square n, bool hand)
    {
        if (!hand)
        {
            if (LM.limitType == LIMIT.MOVES) LM.Limit--;
            LM.moveID++;
        }
        // Clearing the active boost is what spends it.
        else LM.ActivatedBoost = null!;
        // The squares must be right before the blasts below, which find their row, column or
        // surroundings through them.
        b.square = s;
        a.square = n;
        // While this is set, ClearStep gives no random piece of a run a prize.
        LM.lastDraggedItem = a;
        // The piece whose own run decides is the dragged one when only it makes four or more, else the other.
        var receiver = thisItemHaveMatch ? a : b;
        var prize = RunRule.Of(thisItemHaveMatch ? matchesHereOneColor : matchesInNeithborItem);
        if (prize != RunPrize.None)
        {
            LM.lastDraggedItem = receiver;
            // Needs startPos as the slide left it, so it is cleared only at the end. The sign of
            // the difference does not matter, as StripeOfSwap compares absolute values.
            receiver.nextType = RunRule.Kind(prize, StripeOfSwap(startPos - n.GameObject.Position));
        }
        bool bothBombs = a.currentType == ItemsTypes.BOMB && b.currentType == ItemsTypes.BOMB;
        if (a.currentType != ItemsTypes.INGREDIENT && b.currentType != ItemsTypes.INGREDIENT)
        {
            a.CheckChocoBomb(a, b);
            // CheckChocoBomb acts only when its first piece is a bomb, so both orders are tried;
            // for two bombs the second call would set off the double blast again.
            if (!bothBombs) a.CheckChocoBomb(b, a);
        }
        if (a.currentType != ItemsTypes.INGREDIENT && IsStriped(a.currentType) && IsStriped(b.currentType))
        {
            // One row and one column go, whatever way each piece's own stripes run.
            a.DestroyHorizontal();
            b.DestroyVertical();
        }
        a.CheckPackageAndStripped(a, b);
        a.CheckPackageAndStripped(b, a);
        a.CheckPackageAndPackage(a, b);
        // After a package pair has gone off in the call above, both kinds are NONE and this one
        // returns at once.
        a.CheckPackageAndPackage(b, a);
        if (!bothBombs) LM.FindMatches();
        startPos = Vector3.Zero;
        ResetDrag();
    }
}
