/*
 * Checks that a piece can be forced to a given kind and colour, that the random picker returns
 * only plain pieces, and that a piece can be destroyed halfway through a change of kind. The tests
 * depend on when a piece is touched: before its first frame, after it has started, or while
 * nextType is set and currentType has not caught up.
 */
using Glint.Game.Board;
using Glint.Game.Engine;
using Glint.Game.Scenes;
using Glint.Platform;
using Glint.Tests.Support;
using Xunit;

namespace Glint.Tests.Board;

public sealed class PieceKindTests
{
    /// <summary>
    /// Each row gives a colour, a kind and the sprite name expected from them. Bombs and
    /// ingredients use colour numbers outside the plain range: 555 for a bomb, and 1001 shows
    /// "Ingredient1".
    /// </summary>
    public static TheoryData<int, ItemsTypes, string> Kinds => new()
    {
        { 2, ItemsTypes.NONE, "Piece2" },
        { 4, ItemsTypes.VERTICAL_STRIPPED, "PieceStripedV4" },
        { 1, ItemsTypes.HORIZONTAL_STRIPPED, "PieceStripedH1" },
        { 5, ItemsTypes.PACKAGE, "PiecePackage5" },
        { 555, ItemsTypes.BOMB, "ColorBomb0" },
        { 1001, ItemsTypes.INGREDIENT, "Ingredient1" },
        { 1002, ItemsTypes.INGREDIENT, "Ingredient2" },
    };

    [Theory]
    [MemberData(nameof(Kinds))]
    public void SetKindImmediatelyBeforeTheStartSticks(int color, ItemsTypes kind, string picture)
    {
        using var h = TestGame.Build(TestGame.Level("10 10\n10 10"));
        var cell = h.Cell(1, 0);
        var piece = cell.GenItem(true)!;
        // Called before the piece's first frame. The two frames that follow run its start, which
        // must not draw a new colour or kind over this one.
        piece.SetKindImmediately(color, kind);
        h.Frames(2);
        Assert.Equal(color, piece.COLOR);
        Assert.Equal(kind, piece.currentType);
        Assert.Equal(kind, piece.debugType);
        Assert.Equal(ItemsTypes.NONE, piece.nextType);
        Assert.True(piece.appeared);
        Assert.Equal(picture, piece.sprRenderer.Sprite?.Name);
        Assert.Equal(Item.CellSpot(cell), piece.GameObject.LocalPosition);
    }

    [Fact]
    public void SetKindImmediatelyOnAStartedPieceChangesItInPlace()
    {
        using var h = TestGame.Build(TestGame.Level("10 10\n10 10"));
        TestGame.Fill(h);
        var piece = h.Cell(0, 1).item!;
        piece.SetKindImmediately(3, ItemsTypes.HORIZONTAL_STRIPPED);
        h.Frames(1);
        Assert.Same(GameSprites.StripedH(3), piece.sprRenderer.Sprite);
        Assert.Equal(3, piece.COLOR);
        // SetColor replaces the striped picture with the plain one of the new colour.
        piece.SetColor(1);
        Assert.Same(GameSprites.Piece(1), piece.sprRenderer.Sprite);
    }

    [Fact]
    public void RandomPlainPiecesAreDistinctPlainAndBounded()
    {
        // Of the nine pieces, six are made special or marked below, which leaves the three in the
        // bottom row as the only valid picks.
        using var h = TestGame.Build(TestGame.Level("10 10 10\n10 10 10\n10 10 10"));
        TestGame.Fill(h);
        var specials = new List<Item>();
        void Make(int c, int r, int color, ItemsTypes kind)
        {
            var p = h.Cell(c, r).item!;
            p.SetKindImmediately(color, kind);
            specials.Add(p);
        }
        Make(0, 0, 1, ItemsTypes.VERTICAL_STRIPPED);
        Make(1, 0, 2, ItemsTypes.HORIZONTAL_STRIPPED);
        Make(2, 0, 3, ItemsTypes.PACKAGE);
        Make(0, 1, 555, ItemsTypes.BOMB);
        Make(1, 1, 1001, ItemsTypes.INGREDIENT);
        var marked = h.Cell(2, 1).item!;
        // This piece is still plain by its current kind; the pending package alone must keep it
        // out of the picks.
        marked.nextType = ItemsTypes.PACKAGE;
        specials.Add(marked);

        // Asking for more than there are returns the three available ones, without repeats or
        // endless searching.
        var all = h.LM.GetRandomItems(20);
        Assert.Equal(3, all.Count);
        Assert.Equal(3, all.Distinct().Count());
        Assert.All(all, p => Assert.DoesNotContain(p, specials));
        // The picks are random, so one good draw proves little; the loop repeats them.
        for (int i = 0; i < 30; i++)
        {
            var two = h.LM.GetRandomItems(2);
            Assert.Equal(2, two.Distinct().Count());
            Assert.DoesNotContain(h.LM.GetRandomItems(1)[0], specials);
        }
        Assert.Empty(h.LM.GetRandomItems(0));
    }

    [Fact]
    public void A_piece_blown_up_while_it_turns_into_a_colour_bomb_goes_without_a_burst()
    {
        // Found by the level simulator: the bomb colour is set at once, the kind only when the piece has appeared.
        using var h = TestGame.Build(TestGame.Level("10 10\n10 10"));
        var piece = h.Cell(1, 0).GenItem(true)!;
        // Lets the piece start as a plain one, so the change to a bomb is a separate, later step.
        h.Frames(1);
        piece.nextType = ItemsTypes.BOMB;
        // Opens the gap under test: the colour already reads 555 while the kind is still NONE.
        piece.ChangeType();
        Assert.Equal(555, piece.COLOR);
        Assert.Equal(ItemsTypes.NONE, piece.currentType);
        // Destroying it now meets a bomb colour on a plain kind, for which there is no matching
        // burst; the piece must still be gone within 60 frames.
        piece.DestroyItem(true);
        h.Frames(60);
        Assert.False(piece.IsAlive());
    }
}
