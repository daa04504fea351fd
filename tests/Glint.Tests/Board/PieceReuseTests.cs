/*
 * Destroys a board piece in the middle of some activity, gets the same object back as a new piece,
 * and checks that nothing carried over. The theory takes one unfinished state per case, dirties
 * the object further, destroys it, and lets the reuse wait pass on the game clock. It then draws
 * pieces from one cell until the old object returns, and makes a second piece in another cell that
 * is a different object. AssertLooksNew compares the two, so the expected values come from a real
 * new piece and not from constants. The order matters: the old object must be back in use before
 * the comparison piece is made.
 */
using System.Numerics;
using Glint.Game.Board;
using Glint.Game.Engine;
using Glint.Platform;
using Glint.Tests.Support;
using Xunit;

namespace Glint.Tests.Board;

/// <summary>A destroyed piece's object comes back as a later new piece; nothing of its last life may show.</summary>
public sealed class PieceReuseTests
{
    // What the piece was in the middle of when it was destroyed.
    [Theory]
    [InlineData("package")]
    [InlineData("dragged")]
    [InlineData("badge")]
    [InlineData("destroying")]
    [InlineData("kind-change")]
    public void A_reused_piece_starts_as_a_new_one(string lastLife)
    {
        using var h = TestGame.Build(TestGame.Level("10 10 10\n10 10 10"));
        TestGame.Fill(h);
        h.Frames(60);
        var cell = h.Cell(0, 1);
        var old = cell.item!;
        // Read before the piece is destroyed, because the count belongs to the object and goes up
        // by one when it is reused, which is checked further down.
        int life = old.Life;
        switch (lastLife)
        {
            case "package":
                old.SetKindImmediately(3, ItemsTypes.PACKAGE);
                old.SetAppeared();
                Assert.True(old.anim.GetBool("package_idle"));
                break;
            case "dragged":
                old.dragThis = true;
                old.mousePos = new Vector3(5, 5, 0);
                break;
            case "badge":
                h.World.Instantiate(h.LM.fiveSecPrefab, old.GameObject);
                break;
            case "destroying":
                old.DestroyItem(true);
                h.Frames(3);
                // Three frames in, the clip must still be running; otherwise this case would
                // destroy a piece that had already finished and prove nothing about an interrupted
                // one.
                Assert.True(old.anim.IsPlaying);
                break;
            case "kind-change":
                old.nextType = ItemsTypes.HORIZONTAL_STRIPPED;
                old.appeared = false;
                // No frame runs between this call and the Destroy below, so anything the change
                // leaves for later frames is still outstanding when the object goes.
                old.ChangeType();
                break;
        }
        // Values a new piece does not have, set in every case, so a rotation or fade that is not
        // reset shows up in the comparison.
        old.GameObject.LocalRotation = 30;
        old.GameObject.AnimAlpha = 0.3f;
        // The destroying case has already run three frames, so the cell is cleared only if it
        // still holds this piece.
        if (cell.item == old) cell.item = null;
        h.World.Destroy(old.GameObject);
        h.Frames(1);
        Assert.True(old.GameObject.IsDestroyed);

        // Past the wait, the next new piece is that object; the one after it is built anew, to compare with.
        h.RunFor(2.1f);
        // Copies destroyed before it come back first; those are put away again until it is its turn.
        var again = cell.GenItem(true)!;
        // The limit of 50 turns a piece that never comes back into a failed Assert.Same instead of
        // an endless loop. No frame runs in here, so the game clock stands still while copies are
        // drawn and put away.
        for (int i = 0; i < 50 && again != old; i++)
        {
            cell.item = null;
            World.DestroyImmediate(again.GameObject);
            again = cell.GenItem(true)!;
        }
        Assert.Same(old, again);
        Assert.False(again.GameObject.IsDestroyed);
        Assert.Equal(life + 1, again.Life);
        var other = h.Cell(2, 1);
        if (other.item != null) World.DestroyImmediate(other.item.GameObject);
        other.item = null;
        var fresh = other.GenItem(true)!;
        Assert.NotSame(old, fresh);

        AssertLooksNew(again, fresh);
        // Both pieces take the same single frame and are compared again, which catches leftovers
        // that show up in the first update.
        h.Frames(1);
        AssertLooksNew(again, fresh);
        h.Until(() => again.appeared && fresh.appeared && !again.falling && !fresh.falling, 5, "both arrived");
        Assert.Equal(Item.CellSpot(cell), again.GameObject.LocalPosition);
        // A kind change left over from the last life would show here, after the piece has arrived.
        Assert.Equal(ItemsTypes.NONE, again.currentType);
        Assert.False(again.anim.GetBool("package_idle"));
        // Z alone is compared by now, since idle breathing moves the X scale of settled pieces at
        // random speeds.
        Assert.Equal(fresh.GameObject.LocalScale.Z, again.GameObject.LocalScale.Z);
        // An active five-second badge is tolerated; any other child, or a badge that is switched
        // off, counts as a leftover.
        Assert.Empty(again.GameObject.Children.Where(c => c.Name != Item.FiveSecName || !c.ActiveInHierarchy).ToList());
    }

    /// <summary>
    /// Position is left out because the two pieces belong to different cells.
    /// </summary>
    private static void AssertLooksNew(Item again, Item fresh)
    {
        var a = again.GameObject;
        var f = fresh.GameObject;
        Assert.Equal(f.Name, a.Name);
        Assert.Equal(f.Tag, a.Tag);
        Assert.Equal(f.ActiveSelf, a.ActiveSelf);
        Assert.Equal(f.LocalRotation, a.LocalRotation);
        Assert.Equal(f.LocalScale, a.LocalScale);
        Assert.Equal(f.AnimScale, a.AnimScale);
        Assert.Equal(f.AnimAlpha, a.AnimAlpha);
        Assert.Equal(f.AnimOffset, a.AnimOffset);
        Assert.Equal(fresh.currentType, again.currentType);
        Assert.Equal(fresh.debugType, again.debugType);
        Assert.Equal(fresh.nextType, again.nextType);
        Assert.Equal(fresh.dragThis, again.dragThis);
        Assert.Equal(fresh.heldByKeys, again.heldByKeys);
        Assert.Equal(fresh.mousePos, again.mousePos);
        Assert.Equal(fresh.destroying, again.destroying);
        Assert.Equal(fresh.animationFinished, again.animationFinished);
        Assert.Equal(fresh.appeared, again.appeared);
        Assert.Equal(fresh.justCreatedItem, again.justCreatedItem);
        Assert.Equal(fresh.anim.IsPlaying, again.anim.IsPlaying);
        Assert.Equal(fresh.anim.CurrentClip?.Name, again.anim.CurrentClip?.Name);
        Assert.Equal(fresh.anim.GetBool("package_idle"), again.anim.GetBool("package_idle"));
        var ra = again.sprRenderer;
        var rf = fresh.sprRenderer;
        Assert.Equal(rf.Enabled, ra.Enabled);
        Assert.Equal(rf.Color, ra.Color);
        Assert.Equal(rf.SortingLayer, ra.SortingLayer);
        Assert.Equal(rf.SortingOrder, ra.SortingOrder);
        var ca = a.GetComponent<CircleCollider2D>()!;
        var cf = f.GetComponent<CircleCollider2D>()!;
        Assert.Equal(cf.Radius, ca.Radius);
        Assert.Equal(cf.Enabled, ca.Enabled);
        // A badge still hanging on the reused piece would make its count one higher.
        Assert.Equal(f.Children.Count, a.Children.Count);
    }
}
