/*
 * Takes pieces off the board in two stages: DestroyItem marks the piece and empties its cell at
 * once, then the DestroyCor routine shows the effect, reports the clear, breaks the tile and fires
 * the piece's own blast. A blast calls DestroyItem on the pieces it reaches, so chains spread from
 * routine to routine, and the destroying flag ends them by refusing a second call. A piece keeps
 * its square reference after leaving the cell, because tile, blast and successor are all found
 * through it. The pair checks act on a swapped couple and feed the same path.
 */
using System.Collections;
using System.Numerics;
using Glint.Game.Board;
using Glint.Platform;

namespace Glint.Game.Engine;

/// <summary>
/// The destruction of pieces: a piece's own destroy (its burst, score and goal reported, the tile under it
/// broken, its blast, its successor), the blasts of the special pieces and of their pairs, and the reshuffle's
/// quiet removal.
/// </summary>
public static class PieceDestruction
{
    /// <summary>Takes the piece out of its cell at once; the rest (effects, score, blast, successor) follows in a routine.</summary>
    public static void DestroyItem(this Item piece, bool showScore = false, string anim_name = "", bool explEffect = false)
    {
        if (piece.destroying || !piece.IsAlive()) return;
        piece.destroying = true;
        // The cell is emptied only if it still holds this piece; another may have taken it
        // already.
        if (piece.square != null && piece.square.item == piece) piece.square.item = null;
        // An inactive piece gets no routine, so it goes without score, tile damage, blast or
        // successor.
        if (!piece.IsActiveAndEnabled)
        {
            piece.World.Destroy(piece.GameObject);
            return;
        }
        piece.StartCoroutine(DestroyCor(piece, showScore, explEffect));
    }

    /// <summary>
    /// The kind is read again after each wait, so a change made meanwhile decides which later steps
    /// run.
    /// </summary>
    private static IEnumerator DestroyCor(Item piece, bool showScore, bool explEffect)
    {
        switch (piece.currentType)
        {
            case ItemsTypes.VERTICAL_STRIPPED:
            case ItemsTypes.HORIZONTAL_STRIPPED:
                piece.PlayDestroyAnimation("destroy");
                break;
            case ItemsTypes.PACKAGE:
                piece.PlayDestroyAnimation("destroy");
                // This holds back the blast too, so a package set off by another package blows 0.1
                // seconds after it.
                yield return new WaitForSeconds(0.1f);
                var fw = piece.World.Templates.TryCreate("Prefabs/Effects/Firework", piece.World);
                if (fw != null)
                {
                    fw.Position = piece.GameObject.Position;
                    Effects.Tint(fw, piece.board.EffectColor(piece.COLOR));
                    piece.World.Destroy(fw, 1f);
                }
                break;
            case ItemsTypes.NONE:
                piece.PlayDestroyAnimation("destroy");
                piece.board.ReportPieceBursting(piece);
                // DestroyColor asks for this effect; special kinds ignore the flag.
                if (explEffect)
                {
                    var rep = piece.World.Templates.TryCreate("Prefabs/Effects/Replace", piece.World);
                    if (rep != null)
                    {
                        rep.Position = piece.GameObject.Position;
                        piece.World.Destroy(rep, 1f);
                    }
                }
                break;
        }
        if (piece.board.Level.limitType == LIMIT.TIME)
        {
            var five = piece.GameObject.Find(Item.FiveSecName);
            if (five != null)
            {
                // The bonus label leaves the piece before the piece is destroyed below, so its
                // flight can outlast it. The five units are added only during play.
                five.SetParent(piece.GameObject.Parent, true);
                five.GetComponent<Animator>()?.SetTrigger("5secfly");
                piece.World.Destroy(five, 1f);
                if (piece.board.Level.gameStatus == GameState.Playing) piece.board.Level.Limit += 5;
            }
        }
        piece.board.ReportPieceCleared(piece, showScore);
        // Plain pieces wait here, while special ones go straight to their blast. A package that
        // DestroyPackage turned to NONE during its wait above also comes this way.
        if (piece.currentType == ItemsTypes.NONE)
        {
            // The destroy animation ends the wait; a piece whose animation was cut short or is missing does not hang the board.
            while (!piece.animationFinished && piece.anim != null && piece.anim.CurrentClip?.Name == "destroy")
                yield return WaitForFixedUpdate.Instance;
            piece.animationFinished = true;
        }
        piece.square?.DestroyBlock();
        switch (piece.currentType)
        {
            case ItemsTypes.VERTICAL_STRIPPED: piece.DestroyVertical(); break;
            case ItemsTypes.HORIZONTAL_STRIPPED: piece.DestroyHorizontal(); break;
            case ItemsTypes.PACKAGE: piece.DestroyPackage(); break;
            // In play a bomb's effect comes from the swap's pair check, so here it acts only in
            // the pre-win sequence, on one random piece.
            case ItemsTypes.BOMB:
                if (piece.board.Level.gameStatus == GameState.PreWinAnimations)
                {
                    var target = piece.board.GetRandomItems(1);
                    if (target.Count > 0) piece.CheckChocoBomb(piece, target[0]);
                }
                break;
        }
        // A marked piece leaves its special successor, unless something already took the cell.
        if (piece.nextType != ItemsTypes.NONE && piece.square != null && piece.square.item == null)
        {
            var q = piece.square.GenItem(true);
            if (q != null)
            {
                // Kind and colour must be set before ChangeType, whose routine takes the new kind
                // from nextType and picks the picture by COLOR.
                q.nextType = piece.nextType;
                q.SetColor(piece.COLOR);
                q.ChangeType();
            }
        }
        piece.World.Destroy(piece.GameObject);
    }

    public static void DestroyHorizontal(this Item piece) => DestroyLine(piece, true);

    public static void DestroyVertical(this Item piece) => DestroyLine(piece, false);

    private static void DestroyLine(Item piece, bool horizontal)
    {
        if (piece.square == null) return;
        piece.board.ReportSpecialFired(piece, horizontal ? ItemsTypes.HORIZONTAL_STRIPPED : ItemsTypes.VERTICAL_STRIPPED);
        var pieces = horizontal ? piece.board.GetRow(piece.square.row) : piece.board.GetColumn(piece.square.col);
        // Colour bombs and ingredients survive a line. A striped piece or package caught in it
        // goes off in its own routine.
        foreach (var p in pieces)
            if (p != null && p.currentType != ItemsTypes.BOMB && p.currentType != ItemsTypes.INGREDIENT) p.DestroyItem(true, "", false);
        var blocks = horizontal ? piece.board.GetRowSquaresObstacles(piece.square.row) : piece.board.GetColumnSquaresObstacles(piece.square.col);
        foreach (var sq in blocks) sq.DestroyBlock();
    }

    public static void DestroyPackage(this Item piece)
    {
        piece.board.ReportSpecialFired(piece, ItemsTypes.PACKAGE);
        if (piece.square != null)
        {
            foreach (var p in piece.board.GetItemsAround(piece.square))
                if (p != null && p.currentType != ItemsTypes.BOMB && p.currentType != ItemsTypes.INGREDIENT) p.DestroyItem(true, "destroy_package", false);
        }
        piece.board.ReportPackageBlown(piece);
        // The mirror is left as it was: it turns the piece back into a package a frame later.
        piece.currentType = ItemsTypes.NONE;
        // Called from DestroyCor, this returns at once because the piece is already marked. Called
        // from a pair check, it starts the removal, and the kind NONE set above keeps that routine
        // from blasting again.
        piece.DestroyItem(true, "", false);
    }

    public static void DestroyColor(this Item piece, int p)
    {
        piece.board.ReportSpecialFired(piece, ItemsTypes.BOMB);
        // The search goes by tag, not by cell, and filters no kind, so special pieces of the
        // colour go off as well. A bomb made by ChangeTypeCor has COLOR 555 and is hit only if p
        // is 555.
        foreach (var go in piece.World.FindAllWithTag(Item.TagName))
        {
            var item = go.GetComponent<Item>();
            if (item != null && item.COLOR == p) item.DestroyItem(true, "", true);
        }
    }

    public static void CheckChocoBomb(this Item piece, Item item1, Item item2)
    {
        // Only item1 may be the bomb, so a swap asks in both orders; for two bombs Commit asks
        // once, or the double blast would run twice.
        if (item1.currentType == ItemsTypes.INGREDIENT || item2.currentType == ItemsTypes.INGREDIENT || item1.currentType != ItemsTypes.BOMB) return;
        switch (item2.currentType)
        {
            case ItemsTypes.NONE: piece.DestroyColor(item2.COLOR); break;
            case ItemsTypes.VERTICAL_STRIPPED:
            case ItemsTypes.HORIZONTAL_STRIPPED: piece.board.Level.SetTypeByColor(item2.COLOR, ItemsTypes.HORIZONTAL_STRIPPED); break;
            case ItemsTypes.PACKAGE: piece.board.Level.SetTypeByColor(item2.COLOR, ItemsTypes.PACKAGE); break;
            case ItemsTypes.BOMB:
                if (piece.square != null) piece.board.Level.DestroyDoubleBomb(piece.square.col);
                break;
        }
        // This removes the bomb alone; its partner is left to the branch above. A bomb already in
        // DestroyCor is refused here.
        item1.DestroyItem(false, "", false);
    }

    public static void CheckPackageAndStripped(this Item piece, Item item1, Item item2)
    {
        if (!Item.IsStriped(item1.currentType) || item2.currentType != ItemsTypes.PACKAGE || item2.square == null) return;
        int i = 0;
        foreach (var p in piece.board.GetItemsAround(item2.square))
        {
            // Empty places do not advance the counter, so stripes alternate over real pieces:
            // piece, null, piece, piece becomes vertical, horizontal, vertical.
            if (p == null) continue;
            // Set directly: no picture change and no mirror update, the block goes off at once.
            p.currentType = i % 2 == 0 ? ItemsTypes.VERTICAL_STRIPPED : ItemsTypes.HORIZONTAL_STRIPPED;
            i++;
        }
        // The package blast destroys the neighbours, and their routines then fire the stripes just
        // given.
        item2.DestroyPackage();
    }

    public static void CheckPackageAndPackage(this Item piece, Item item1, Item item2)
    {
        if (item1.currentType != ItemsTypes.PACKAGE || item2.currentType != ItemsTypes.PACKAGE || item2.square == null) return;
        // The neighbours of neighbours are collected first, since DestroyItem empties cells and
        // would change the board during the walk. A piece may be listed several times; the
        // destroying flag absorbs the repeats.
        var block = new List<Item>();
        foreach (var p in piece.board.GetItemsAround(item2.square))
        {
            if (p == null || p.square == null) continue;
            foreach (var q in piece.board.GetItemsAround(p.square))
                if (q != null) block.Add(q);
        }
        foreach (var q in block)
            if (q.IsAlive() && q.currentType != ItemsTypes.BOMB && q.currentType != ItemsTypes.INGREDIENT) q.DestroyItem(true, "destroy_package", false);
        // Both packages end as NONE, so Commit's second call with the arguments swapped returns at
        // its first test.
        item1.DestroyPackage();
        item2.DestroyPackage();
    }

    /// <summary>
    /// This only marks the piece. A direction of (1, 0) gives horizontal; a tie such as (1, 1)
    /// gives vertical.
    /// </summary>
    public static void SetStrippedExtra(this Item piece, Vector3 dir) => piece.nextType = StripeOfSwap(dir);

    /// <summary>A striped piece made by a swap runs along the swap: horizontal for a sideways swap.</summary>
    public static ItemsTypes StripeOfSwap(Vector3 dir) =>
        MathF.Abs(dir.X) > MathF.Abs(dir.Y) ? ItemsTypes.HORIZONTAL_STRIPPED : ItemsTypes.VERTICAL_STRIPPED;

    /// <summary>The reshuffle's quiet removal: out of the cell, fade, gone after a second.</summary>
    public static IEnumerator SmoothDestroyCor(this Item piece)
    {
        // The cell is free before the fade, so a new piece can move in. The square reference
        // stays, and OnBoardPress compares it with the cell's item to turn this piece away.
        if (piece.square != null && piece.square.item == piece) piece.square.item = null;
        // Play resumes before the fade ends: a press there must reach the new piece in the cell, not this one.
        var hit = piece.GetComponent<Collider2D>();
        if (hit != null) hit.Enabled = false;
        piece.anim?.SetTrigger("disAppear");
        yield return new WaitForSeconds(1f);
        piece.World.Destroy(piece.GameObject);
    }
}
