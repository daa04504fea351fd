using Glint.Game.Board;
using Xunit;
using static Glint.Tests.Support.TestGame;

namespace Glint.Tests.Engine;

public sealed class SwapTests
{
    // No run anywhere and no move that makes one along row 0.
    private const string Still = "0 1 2\n3 4 0\n1 2 3";

    [Theory]
    [InlineData(0, 0, 1, 0, 0.05f)] // too short a drag
    [InlineData(0, 0, -1, 0, 0.6f)] // off the left edge
    [InlineData(1, 0, 0, -1, 0.6f)] // off the top edge
    public void Drags_that_find_no_partner_change_nothing(int col, int row, int dc, int dr, float distance)
    {
        using var h = PlayGrid(Still);
        var before = At(h, col, row);
        Drag(h, col, row, dc, dr, distance);
        h.RunFor(0.5f);
        Assert.Same(before, At(h, col, row));
        Assert.False(h.LM.DragBlocked);
        Assert.Equal(0, h.LM.moveID);
        Assert.DoesNotContain("wrongMatch", h.World.Audio.History);
    }

    [Fact]
    public void Piece_next_to_a_cage_cannot_be_swapped_into_it_and_a_caged_piece_cannot_be_dragged()
    {
        using var h = PlayGrid("0 1w 2\n3 4 0\n1 2 3");
        var a = At(h, 0, 0);
        Drag(h, 0, 0, 1, 0);
        h.RunFor(0.4f);
        Assert.Same(a, At(h, 0, 0));
        Drag(h, 1, 0, 1, 0);
        h.RunFor(0.4f);
        Assert.Equal(0, h.LM.moveID);
        Assert.False(At(h, 1, 0)!.dragThis);
        Assert.DoesNotContain("wrongMatch", h.World.Audio.History);
    }

    [Fact]
    public void Refused_swap_slides_back_with_a_sound_and_costs_no_move()
    {
        using var h = PlayGrid(Still);
        var a = At(h, 0, 0);
        var b = At(h, 1, 0);
        Drag(h, 0, 0, 1, 0);
        Assert.True(h.LM.DragBlocked);
        h.RunFor(0.5f);
        Assert.Same(a, At(h, 0, 0));
        Assert.Same(b, At(h, 1, 0));
        Assert.Equal(30, h.LM.Limit);
        Assert.Equal(0, h.LM.moveID);
        Assert.Contains("wrongMatch", h.World.Audio.History);
        Assert.False(h.LM.DragBlocked);
    }

    [Theory]
    [InlineData(false, 29)]
    [InlineData(true, 30)]
    public void Standing_swap_counts_a_move_and_spends_one_only_on_a_moves_level(bool timed, int limitAfter)
    {
        // (2,1) moves up into row 0: 0 0 0.
        using var h = PlayGrid("0 0 1\n2 3 0\n1 2 3");
        if (timed) h.LM.limitType = LIMIT.TIME;
        Drag(h, 2, 1, 0, -1);
        h.RunFor(0.3f);
        Assert.Equal(1, h.LM.moveID);
        Assert.Equal(limitAfter, h.LM.Limit);
        h.Settle();
        Assert.False(h.LM.DragBlocked);
    }

    [Theory]
    // A vertical swap makes four in a row: a vertical striped piece for the dragged piece.
    [InlineData("0 0 3 0\n1 2 0 1", 2, 1, 0, -1, ItemsTypes.VERTICAL_STRIPPED, 0, 2)]
    // A horizontal swap makes four in a column: a horizontal one.
    [InlineData("1 0 2\n2 0 1\n1 3 0\n2 0 1", 2, 2, -1, 0, ItemsTypes.HORIZONTAL_STRIPPED, 0, 1)]
    // Five in a row: a colour bomb.
    [InlineData("0 0 3 0 0\n1 2 0 1 2", 2, 1, 0, -1, ItemsTypes.BOMB, 555, 2)]
    // The other piece makes the four: it receives the stripe.
    [InlineData("0 0 3 0\n1 2 0 1", 2, 0, 0, 1, ItemsTypes.VERTICAL_STRIPPED, 0, 2)]
    public void Run_of_four_or_five_leaves_the_special_piece_in_the_swapped_column(string grid, int col, int row, int dc, int dr,
        ItemsTypes kind, int color, int column)
    {
        using var h = PlayGrid(grid);
        Drag(h, col, row, dc, dr);
        h.Until(() => Pieces(h).Any(p => !p.destroying && p.currentType == kind), 5f, $"a {kind} made");
        var made = Assert.Single(Pieces(h), p => !p.destroying && p.currentType == kind);
        Assert.Equal((color, column), (made.COLOR, made.square.col));
    }

    [Theory]
    // Both pieces make four: the piece swapped with (B, colour 1, now in column 2) receives the stripe, A's run makes nothing.
    [InlineData("2 3 1 0\n3 2 0 1\n2 3 1 0\n3 2 1 0\n2 3 4 2", 2, 1)]
    // A makes five and B four: B receives a stripe and no colour bomb is made.
    [InlineData("2 4 3 0\n4 2 1 0\n2 4 0 1\n4 2 1 0\n2 4 1 0\n4 2 4 2", 2, 2)]
    public void When_the_other_piece_makes_four_it_receives_the_only_special_piece(string grid, int col, int row)
    {
        using var h = PlayGrid(grid);
        var b = At(h, col + 1, row)!;
        Drag(h, col, row, 1, 0);
        h.Until(() => h.LM.lastDraggedItem != null, 1f, "move committed");
        Assert.Same(b, h.LM.lastDraggedItem);
        Assert.Equal(ItemsTypes.HORIZONTAL_STRIPPED, b.nextType);
        h.Settle();
        var specials = Pieces(h).Where(p => !p.destroying && p.currentType != ItemsTypes.NONE).ToList();
        var only = Assert.Single(specials);
        Assert.Equal((ItemsTypes.HORIZONTAL_STRIPPED, 1, 2), (only.currentType, only.COLOR, only.square.col));
    }
}
