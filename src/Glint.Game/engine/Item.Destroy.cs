using System.Collections;
using System.Numerics;
using Glint.Platform;

namespace Glint.Game;

public sealed partial class Item
{
    // Longest wait for an arrival before a change of kind goes ahead anyway (a piece without its arrival animation).
    private const int MaxAppearSteps = 50;

    /// <summary>Takes the piece out of its cell at once; the rest (effects, score, blast, successor) follows in a routine.</summary>
    public void DestroyItem(bool showScore = false, string anim_name = "", bool explEffect = false)
    {
        if (destroying || !this.IsAlive()) return;
        destroying = true;
        if (square != null && square.item == this) square.item = null;
        if (!IsActiveAndEnabled)
        {
            World.Destroy(GameObject);
            return;
        }
        StartCoroutine(DestroyCor(showScore, explEffect));
    }

    private IEnumerator DestroyCor(bool showScore, bool explEffect)
    {
        var level = board.Level;
        switch (currentType)
        {
            case ItemsTypes.VERTICAL_STRIPPED:
            case ItemsTypes.HORIZONTAL_STRIPPED:
                PlayDestroyAnimation("destroy");
                break;
            case ItemsTypes.PACKAGE:
                PlayDestroyAnimation("destroy");
                yield return new WaitForSeconds(0.1f);
                var fw = World.Templates.TryCreate("Prefabs/Effects/Firework", World);
                if (fw != null)
                {
                    fw.Position = GameObject.Position;
                    Effects.Tint(fw, board.EffectColor(COLOR));
                    World.Destroy(fw, 1f);
                }
                break;
            case ItemsTypes.NONE:
                PlayDestroyAnimation("destroy");
                board.ReportPieceBursting(this);
                if (explEffect)
                {
                    var rep = World.Templates.TryCreate("Prefabs/Effects/Replace", World);
                    if (rep != null)
                    {
                        rep.Position = GameObject.Position;
                        World.Destroy(rep, 1f);
                    }
                }
                break;
        }
        if (level.limitType == LIMIT.TIME)
        {
            var five = GameObject.Find(FiveSecName);
            if (five != null)
            {
                five.SetParent(GameObject.Parent, true);
                five.GetComponent<Animator>()?.SetTrigger("5secfly");
                World.Destroy(five, 1f);
                if (level.gameStatus == GameState.Playing) level.Limit += 5;
            }
        }
        board.ReportPieceCleared(this, showScore);
        if (currentType == ItemsTypes.NONE)
        {
            // The destroy animation ends the wait; a piece whose animation was cut short or is missing does not hang the board.
            while (!animationFinished && anim != null && anim.CurrentClip?.Name == "destroy")
                yield return WaitForFixedUpdate.Instance;
            animationFinished = true;
        }
        square?.DestroyBlock();
        switch (currentType)
        {
            case ItemsTypes.VERTICAL_STRIPPED: DestroyVertical(); break;
            case ItemsTypes.HORIZONTAL_STRIPPED: DestroyHorizontal(); break;
            case ItemsTypes.PACKAGE: DestroyPackage(); break;
            case ItemsTypes.BOMB:
                if (level.gameStatus == GameState.PreWinAnimations)
                {
                    var target = board.GetRandomItems(1);
                    if (target.Count > 0) CheckChocoBomb(this, target[0]);
                }
                break;
        }
        // A marked piece leaves its special successor, unless something already took the cell.
        if (nextType != ItemsTypes.NONE && square != null && square.item == null)
        {
            var q = square.GenItem(true);
            if (q != null)
            {
                q.nextType = nextType;
                q.SetColor(COLOR);
                q.ChangeType();
            }
        }
        World.Destroy(GameObject);
    }

    public void DestroyHorizontal() => DestroyLine(true);

    public void DestroyVertical() => DestroyLine(false);

    private void DestroyLine(bool horizontal)
    {
        if (square == null) return;
        board.ReportSpecialFired(this, horizontal ? ItemsTypes.HORIZONTAL_STRIPPED : ItemsTypes.VERTICAL_STRIPPED);
        var pieces = horizontal ? board.GetRow(square.row) : board.GetColumn(square.col);
        foreach (var p in pieces)
            if (p != null && p.currentType != ItemsTypes.BOMB && p.currentType != ItemsTypes.INGREDIENT) p.DestroyItem(true, "", false);
        var blocks = horizontal ? board.GetRowSquaresObstacles(square.row) : board.GetColumnSquaresObstacles(square.col);
        foreach (var sq in blocks) sq.DestroyBlock();
    }

    public void DestroyPackage()
    {
        board.ReportSpecialFired(this, ItemsTypes.PACKAGE);
        if (square != null)
        {
            foreach (var p in board.GetItemsAround(square))
                if (p != null && p.currentType != ItemsTypes.BOMB && p.currentType != ItemsTypes.INGREDIENT) p.DestroyItem(true, "destroy_package", false);
        }
        board.ReportPackageBlown(this);
        // The mirror is left as it was: it turns the piece back into a package a frame later.
        currentType = ItemsTypes.NONE;
        DestroyItem(true, "", false);
    }

    public void DestroyColor(int p)
    {
        board.ReportSpecialFired(this, ItemsTypes.BOMB);
        foreach (var go in World.FindAllWithTag(TagName))
        {
            var item = go.GetComponent<Item>();
            if (item != null && item.COLOR == p) item.DestroyItem(true, "", true);
        }
    }

    public void CheckChocoBomb(Item item1, Item item2)
    {
        if (item1.currentType == ItemsTypes.INGREDIENT || item2.currentType == ItemsTypes.INGREDIENT || item1.currentType != ItemsTypes.BOMB) return;
        switch (item2.currentType)
        {
            case ItemsTypes.NONE: DestroyColor(item2.COLOR); break;
            case ItemsTypes.VERTICAL_STRIPPED:
            case ItemsTypes.HORIZONTAL_STRIPPED: board.Level.SetTypeByColor(item2.COLOR, ItemsTypes.HORIZONTAL_STRIPPED); break;
            case ItemsTypes.PACKAGE: board.Level.SetTypeByColor(item2.COLOR, ItemsTypes.PACKAGE); break;
            case ItemsTypes.BOMB:
                if (square != null) board.Level.DestroyDoubleBomb(square.col);
                break;
        }
        item1.DestroyItem(false, "", false);
    }

    public void CheckPackageAndStripped(Item item1, Item item2)
    {
        if (!IsStriped(item1.currentType) || item2.currentType != ItemsTypes.PACKAGE || item2.square == null) return;
        int i = 0;
        foreach (var p in board.GetItemsAround(item2.square))
        {
            if (p == null) continue;
            // Set directly: no picture change and no mirror update, the block goes off at once.
            p.currentType = i % 2 == 0 ? ItemsTypes.VERTICAL_STRIPPED : ItemsTypes.HORIZONTAL_STRIPPED;
            i++;
        }
        item2.DestroyPackage();
    }

    public void CheckPackageAndPackage(Item item1, Item item2)
    {
        if (item1.currentType != ItemsTypes.PACKAGE || item2.currentType != ItemsTypes.PACKAGE || item2.square == null) return;
        var block = new List<Item>();
        foreach (var p in board.GetItemsAround(item2.square))
        {
            if (p == null || p.square == null) continue;
            foreach (var q in board.GetItemsAround(p.square))
                if (q != null) block.Add(q);
        }
        foreach (var q in block)
            if (q.IsAlive() && q.currentType != ItemsTypes.BOMB && q.currentType != ItemsTypes.INGREDIENT) q.DestroyItem(true, "destroy_package", false);
        item1.DestroyPackage();
        item2.DestroyPackage();
    }

    public void SetStrippedExtra(Vector3 dir) => nextType = StripeOfSwap(dir);

    /// <summary>A striped piece made by a swap runs along the swap: horizontal for a sideways swap.</summary>
    public static ItemsTypes StripeOfSwap(Vector3 dir) =>
        MathF.Abs(dir.X) > MathF.Abs(dir.Y) ? ItemsTypes.HORIZONTAL_STRIPPED : ItemsTypes.VERTICAL_STRIPPED;

    /// <summary>Turns the piece into its <see cref="nextType"/> once it is on show.</summary>
    public void ChangeType()
    {
        if (!this.IsAlive() || !IsActiveAndEnabled) return;
        StartCoroutine(ChangeTypeCor());
    }

    private IEnumerator ChangeTypeCor()
    {
        switch (nextType)
        {
            case ItemsTypes.VERTICAL_STRIPPED:
            case ItemsTypes.HORIZONTAL_STRIPPED:
            case ItemsTypes.PACKAGE:
                anim?.SetTrigger("appear");
                board.ReportSpecialMade(this, nextType);
                break;
            case ItemsTypes.BOMB:
                anim?.SetTrigger("appear");
                board.ReportSpecialMade(this, nextType);
                COLOR = 555;
                break;
        }
        // While this waits for the arrival the mirror must not start a change every frame.
        KindChangePending = true;
        for (int steps = 0; !appeared && steps < MaxAppearSteps; steps++) yield return WaitForFixedUpdate.Instance;
        KindChangePending = false;
        var kind = nextType;
        if (kind == ItemsTypes.NONE) yield break;
        // A kind without a picture in this colour keeps the picture it has.
        var pic = PictureFor(COLOR, kind);
        if (pic != null) Show(pic);
        currentType = debugType = kind;
        nextType = ItemsTypes.NONE;
    }

    public void PlayDestroyAnimation(string anim_name) => anim?.SetTrigger(anim_name);

    public void SetAnimationDestroyingFinished() => animationFinished = true;

    /// <summary>The reshuffle's quiet removal: out of the cell, fade, gone after a second.</summary>
    public IEnumerator SmoothDestroyCor()
    {
        if (square != null && square.item == this) square.item = null;
        // Play resumes before the fade ends: a press there must reach the new piece in the cell, not this one.
        var hit = GetComponent<Collider2D>();
        if (hit != null) hit.Enabled = false;
        anim?.SetTrigger("disAppear");
        yield return new WaitForSeconds(1f);
        World.Destroy(GameObject);
    }
}
