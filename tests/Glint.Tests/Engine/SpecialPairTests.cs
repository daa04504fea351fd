/*
 * Checks what swapping two special pieces does, along with a colour bomb on a plain piece, a bomb
 * caught in a blast and swaps refused because of an ingredient. A test paints a small grid,
 * usually takes references to the pieces it will judge, drags one pair and lets a measured time
 * pass. The references must be taken before the drag, because cells are emptied and refilled
 * afterwards and would then name other pieces. Gone then tells whether such a piece was hit, and
 * the move counter and sound history show how the swap was treated.
 */
using Glint.Game.Board;
using Xunit;
using static Glint.Tests.Support.TestGame;

namespace Glint.Tests.Engine;

public sealed class SpecialPairTests
{
    /// <summary>
    /// A piece counts as gone from the moment its destruction starts, so the timed checks need not
    /// wait for the object itself to disappear.
    /// </summary>
    private static bool Gone(Item p) => !p.IsAliveItem() || p.destroying;

    [Fact]
    public void Colour_bomb_with_a_plain_piece_removes_that_colour_and_itself()
    {
        using var h = PlayGrid("B 1 2 3\n1 4 1 0\n2 3 4 1");
        // Four pieces: (1,0), (0,1), (2,1) and (3,2). Pieces of colour 1 that drop in later are
        // not in the list and cannot upset the check.
        var ones = Pieces(h).Where(p => p.COLOR == 1).ToList();
        var bomb = At(h, 0, 0)!;
        Drag(h, 0, 0, 1, 0);
        h.RunFor(0.3f);
        Assert.All(ones, p => Assert.True(Gone(p)));
        Assert.True(Gone(bomb));
        Assert.Contains("colorBombExpl", h.World.Audio.History);
        Assert.Equal(1, h.LM.moveID);
    }

    [Fact]
    public void Colour_bomb_with_a_striped_piece_turns_the_colour_striped_without_firing()
    {
        using var h = PlayGrid("B H1 2 3\n1 4 1 0\n2 3 4 1");
        // The kind test leaves out the striped partner at (1,0), so only the three plain pieces
        // that should change kind are followed.
        var ones = Pieces(h).Where(p => p.COLOR == 1 && p.currentType == ItemsTypes.NONE).ToList();
        Drag(h, 0, 0, 1, 0);
        h.RunFor(1.5f);
        Assert.All(ones, p => Assert.True(p.IsAliveItem() && !p.destroying &&
            p.currentType is ItemsTypes.HORIZONTAL_STRIPPED or ItemsTypes.VERTICAL_STRIPPED));
    }

    [Fact]
    public void Colour_bomb_with_a_package_turns_the_colour_into_packages_and_goes()
    {
        using var h = PlayGrid("B P1 2 3\n1 4 1 0\n2 3 4 1");
        var ones = Pieces(h).Where(p => p.COLOR == 1 && p.currentType == ItemsTypes.NONE).ToList();
        var bomb = At(h, 0, 0)!;
        Drag(h, 0, 0, 1, 0);
        h.RunFor(1.5f);
        Assert.True(Gone(bomb));
        Assert.All(ones, p => Assert.True(p.IsAliveItem() && !p.destroying && p.currentType == ItemsTypes.PACKAGE));
        Assert.Equal(1, h.LM.moveID);
    }

    [Fact]
    public void Two_colour_bombs_from_column_0_sweep_forward_and_start_the_cascade_at_the_end()
    {
        using var h = PlayGrid("B 1 2 3 4\nB 4 1 0 2\n2 3 4 1 0");
        var last = At(h, 4, 2)!;
        Drag(h, 0, 0, 0, 1);
        // The sweep takes a column every 0.3 s, so column 4 goes about 1.2 s after column 0: still
        // there at 0.9 s, gone by 2.1 s.
        h.RunFor(0.9f);
        Assert.True(h.LM.DragBlocked);
        Assert.False(Gone(last));
        h.RunFor(1.2f);
        Assert.True(Gone(last));
        h.Settle();
        Assert.All(Pieces(h), p => Assert.True(p.square.item == p));
    }

    [Fact]
    public void Two_colour_bombs_in_column_0_of_nine_sweep_one_column_every_0_3_s_and_only_then_cascade()
    {
        using var h = PlayGrid("B 1 2 3 4 0 1 2 3\nB 4 1 0 2 3 4 0 1\n2 3 4 1 0 2 3 4 0");
        var columns = Enumerable.Range(0, 9).Select(c => Enumerable.Range(0, 3).Select(r => At(h, c, r)!).ToList()).ToList();
        Drag(h, 0, 0, 0, 1);
        // Stops on the frame in which column 0 goes, which makes that frame the zero from which
        // the 0.3 s steps below are counted.
        h.Until(() => columns[0].All(Gone), 1f, "first column swept");
        // Column c goes 0.3 s after column c - 1; nothing refills before the sweep has passed the last column.
        for (int c = 1; c < 9; c++)
        {
            // Checked before time advances: column c must outlast the fall of column c - 1, so a
            // sweep that runs too fast fails as surely as a slow one.
            Assert.All(columns[c], p => Assert.False(Gone(p), $"column {c} went early"));
            h.RunFor(0.3f);
            Assert.All(columns[c], p => Assert.True(Gone(p), $"column {c} still there"));
            Assert.Null(At(h, 0, 0));
            Assert.True(h.LM.DragBlocked);
        }
        h.Until(() => At(h, 0, 2) != null, 2f, "refill after the sweep");
        h.Settle();
        Assert.Equal(1, h.LM.moveID);
        Assert.All(Pieces(h), p => Assert.True(p.square.item == p));
    }

    [Fact]
    public void Two_striped_pieces_fire_a_row_and_a_column()
    {
        using var h = PlayGrid("1 2 3 4\n0 H1 V2 0\n2 3 4 1\n3 4 1 2");
        var row = Enumerable.Range(0, 4).Select(c => At(h, c, 1)!).ToList();
        // B lands in (1,1): its column goes.
        var column = Enumerable.Range(0, 4).Where(r => r != 1).Select(r => At(h, 1, r)!).ToList();
        // (3,3) lies in neither row 1 nor column 1, so it shows that the blast is a cross and not
        // the whole board.
        var untouched = At(h, 3, 3)!;
        Drag(h, 1, 1, 1, 0);
        h.RunFor(0.4f);
        Assert.All(row.Concat(column), p => Assert.True(Gone(p)));
        Assert.False(Gone(untouched));
    }

    [Fact]
    public void Package_with_package_at_the_edge_clears_the_clipped_block_and_spares_bombs()
    {
        using var h = PlayGrid("P0 P1 2 3 4\n1 2 3 4 0\n2 3 B 0 1\n3 4 0 1 2");
        var bomb = At(h, 2, 2)!;
        // These three mark the reach of the blast: column 3 and row 2 are inside, while (4,0), one
        // column further, is outside. The colour bomb at (2,2) lies within that reach and must
        // still survive.
        var inBlock = new[] { At(h, 3, 0)!, At(h, 0, 2)!, At(h, 3, 2)! };
        var outside = At(h, 4, 0)!;
        Drag(h, 1, 0, -1, 0);
        h.RunFor(0.5f);
        Assert.All(inBlock, p => Assert.True(Gone(p)));
        Assert.False(Gone(bomb));
        Assert.False(Gone(outside));
        Assert.True(h.World.Audio.History.Count(n => n == "destroyPackage") >= 4);
    }

    [Fact]
    public void Each_of_two_packages_plays_its_blast_sounds_twice_the_second_time_0_1_s_later()
    {
        using var h = PlayGrid("P0 P1 2 3 4\n1 2 3 4 0\n2 3 B 0 1\n3 4 0 1 2");
        // Counts over the whole history, so the figures below are running totals: 2 at the blast
        // and after 0.05 s, 4 after 0.15 s.
        int Count(string clip) => h.World.Audio.History.Count(n => n == clip);
        Drag(h, 1, 0, -1, 0);
        h.Until(() => Count("destroyPackage") > 0, 1f, "blast");
        Assert.Equal((2, 2), (Count("destroyPackage"), Count("explosion")));
        h.RunFor(0.05f);
        Assert.Equal((2, 2), (Count("destroyPackage"), Count("explosion")));
        h.RunFor(0.1f);
        Assert.Equal((4, 4), (Count("destroyPackage"), Count("explosion")));
        // A further 0.3 s without a new sound rules out a third round.
        h.RunFor(0.3f);
        Assert.Equal((4, 4), (Count("destroyPackage"), Count("explosion")));
    }

    [Fact]
    public void Colour_bomb_hit_by_a_striped_blast_survives()
    {
        // (2,0) moves down: H0 0 0 in row 1 goes, the stripe sweeps the row past the bomb.
        using var h = PlayGrid("1 2 0 3 4\nH0 0 2 B 1\n2 3 4 1 0");
        var bomb = At(h, 3, 1)!;
        var right = At(h, 4, 1)!;
        Drag(h, 2, 0, 0, 1);
        h.RunFor(1f);
        // The piece beyond the bomb has to go, or the bomb's survival could just mean that the
        // stripe never came that far.
        Assert.True(Gone(right));
        Assert.False(Gone(bomb));
    }

    [Theory]
    [InlineData("B I 2\n1 2 3")]
    [InlineData("P0 I 2\n1 2 3")]
    [InlineData("I I 2\n1 2 3")]
    public void Swaps_with_an_ingredient_that_cannot_stand_are_refused(string grid)
    {
        using var h = PlayGrid(grid);
        Drag(h, 0, 0, 1, 0);
        h.RunFor(0.5f);
        Assert.Equal(0, h.LM.moveID);
        // The sound tells a refused swap from a drag that found no partner, which also leaves the
        // move count at 0 but stays silent.
        Assert.Contains("wrongMatch", h.World.Audio.History);
    }
}

internal static class ItemTestExtensions
{
    /// <summary>
    /// Calls the platform's check by its full name, so Gone can ask it of a piece without this file
    /// importing that namespace.
    /// </summary>
    public static bool IsAliveItem(this Item p) => Glint.Platform.GameObjectExtensions.IsAlive(p);
}
