using Glint.Game.Board;
using Glint.Game.Engine;
using Xunit;
using static Glint.Tests.Support.TestGame;

namespace Glint.Tests.Engine;

public sealed class CascadeAndHintTests
{
    private static void AssertNoStrays(Glint.Tests.Support.GameHarness h) =>
        Assert.All(Pieces(h).Where(p => !p.destroying), p => Assert.True(p.square != null && p.square.item == p, $"piece at {p.GameObject.Position} has no cell"));

    [Fact]
    public void Cell_under_a_solid_block_is_not_refilled_from_the_top()
    {
        using var h = PlayGrid("0 S 1\n2 3 4\n1 1 0\n3 4 1");
        Drag(h, 2, 3, 0, -1);
        h.Settle();
        Assert.Null(At(h, 1, 1));
        Assert.NotNull(At(h, 1, 2));
        Assert.NotNull(At(h, 1, 3));
        AssertNoStrays(h);
    }

    [Fact]
    public void Thriving_spreads_to_at_most_one_cell_per_move()
    {
        int grewSomewhere = 0;
        for (int seed = 1; seed <= 10; seed++)
        {
            using var h = PlayGrid("T 1 2 3\n1 3 0 4\n2 4 1 0\n3 0 0 1", seed);
            Drag(h, 3, 3, 0, -1);
            h.Settle();
            int thriving = Enumerable.Range(0, 16).Count(i => h.LM.squaresArray[i]!.type == SquareTypes.THRIVING);
            Assert.InRange(thriving, 1, 2);
            if (thriving == 2) grewSomewhere++;
            AssertNoStrays(h);
        }
        Assert.True(grewSomewhere > 0);
    }

    [Fact]
    public void Thriving_does_not_spread_in_a_move_that_broke_a_thriving_block()
    {
        for (int seed = 1; seed <= 10; seed++)
        {
            // (4,0) moves left: 2 2 2 in row 0 goes and its first piece breaks the thriving block beside it;
            // the one at (4,3) stays and must not take a neighbour this move.
            using var h = PlayGrid("T 2 2 3 2\n1 3 0 4 0\n2 4 1 0 3\n3 0 4 1 T", seed);
            Drag(h, 4, 0, -1, 0);
            h.Settle();
            Assert.NotEqual(SquareTypes.THRIVING, h.LM.GetSquare(0, 0)!.type);
            for (int i = 0; i < 19; i++) Assert.NotEqual(SquareTypes.THRIVING, h.LM.squaresArray[i]!.type);
            Assert.False(h.LM.thrivingBlockDestroyed);
            AssertNoStrays(h);
        }
    }

    [Fact]
    public void A_piece_with_the_five_second_badge_adds_five_seconds_when_it_goes()
    {
        using var h = PlayGrid("1 2 0 3\n0 0 2 1\n3 4 1 2", limit: LIMIT.TIME, amount: 60);
        h.LM.pauseTime = true;
        foreach (var p in Pieces(h))
        {
            var old = p.GameObject.Find(Item.FiveSecName);
            if (old != null) Glint.Platform.World.DestroyImmediate(old);
        }
        var carrier = At(h, 0, 1)!;
        var badge = h.World.Instantiate(h.LM.fiveSecPrefab, carrier.GameObject);
        badge.Name = Item.FiveSecName;
        int before = h.LM.Limit;
        // (2,0) moves down: 0 0 0 in row 1 goes, the badge's piece with it.
        Drag(h, 2, 0, 0, 1);
        h.RunFor(0.3f);
        Assert.True(carrier.destroying);
        Assert.Equal(before + 5, h.LM.Limit);
        Assert.NotSame(carrier.GameObject, badge.Parent);
        h.RunFor(1.1f);
        Assert.False(Glint.Platform.GameObjectExtensions.IsAlive(badge));
    }

    [Fact]
    public void Each_plain_piece_of_a_run_shows_a_pooled_burst_of_its_colour_that_hides_when_it_ends()
    {
        using var h = PlayGrid("1 2 0 3\n0 0 2 1\n3 4 1 2");
        var pool = h.LM.itemExplPool.Select(go => go!.GetComponent<Glint.Game.Scenes.PooledBurst>()!).ToList();
        Assert.All(pool, b => Assert.False(b.Showing));
        // (2,0) moves down: 0 0 0 in row 1 goes.
        Drag(h, 2, 0, 0, 1);
        h.Until(() => pool.Any(b => b.Showing), 1f, "bursts");
        var showing = pool.Where(b => b.Showing).ToList();
        Assert.Equal(3, showing.Count);
        Assert.All(showing, b => Assert.Same(Glint.Game.Scenes.GameSprites.Burst(0), b.GameObject.GetComponent<Glint.Platform.SpriteRenderer>()!.Sprite));
        var xs = showing.Select(b => b.GameObject.Position.X).OrderBy(x => x).ToArray();
        for (int c = 0; c < 3; c++) Assert.Equal(h.CellPosition(c, 1).X, xs[c], 2);
        h.RunFor(0.5f);
        Assert.All(showing, b => Assert.False(b.Showing));
    }

    // The first move found: colour 0, the leftmost column and top row where it fits, pattern 1 at (2,1).
    private const string Hinted = "1 2 3 4\n0 0 2 1\n3 4 0 2";

    [Fact]
    public void First_hint_shows_the_lowest_colour_leftmost_move()
    {
        using var h = PlayGrid(Hinted);
        var expected = new[] { At(h, 2, 2)!, At(h, 1, 1)!, At(h, 0, 1)! };
        h.Until(() => expected.Any(p => p.anim.LastTrigger == "tip"), 3f, "hint");
        Assert.All(expected, p => Assert.Equal("tip", p.anim.LastTrigger));
        Assert.Equal(3, Pieces(h).Count(p => p.anim.LastTrigger == "tip"));
        Assert.Equal(expected, h.Host.World.Find("AI")!.GetComponent<AI>()!.nextMoveItems);
    }

    [Fact]
    public void Mover_in_a_cage_is_never_hinted()
    {
        using var h = PlayGrid(Hinted.Replace("3 4 0 2", "3 4 0w 2"));
        var caged = At(h, 2, 2)!;
        h.RunFor(3f);
        Assert.NotEqual("tip", caged.anim.LastTrigger);
    }

    [Fact]
    public void Board_without_moves_is_reshuffled_keeping_specials_and_ingredients()
    {
        using var h = PlayGrid("0 1 2\n3 B 0\nI 2 3");
        var bomb = At(h, 1, 1)!;
        var ingredient = At(h, 0, 2)!;
        // A board this small may have no move after a reshuffle either, and then it is reshuffled again
        // within the same frame as play resumes: look at the board at the very moment play resumes.
        var resumed = new List<(int runs, Item? centre, Item? corner)>();
        Action<Glint.Platform.LogLevel, string> sink = (_, m) =>
        {
            if (m == "state Playing") resumed.Add((h.LM.GetMatches().Count, At(h, 1, 1), At(h, 0, 2)));
        };
        h.Until(() => h.LM.gameStatus == GameState.RegenLevel, 3f, "reshuffle");
        Assert.Contains("noMatch", h.World.Audio.History);
        Assert.True(h.World.Find("Canvas/NoMoreMatches")!.ActiveSelf);
        Glint.Platform.Log.AddSink(sink);
        try { h.Until(() => resumed.Count > 0, 4f, "playing again"); }
        finally { Glint.Platform.Log.RemoveSink(sink); }
        var (runs, centre, corner) = resumed[0];
        Assert.Same(bomb, centre);
        Assert.Same(ingredient, corner);
        Assert.Equal(0, runs);
        Assert.Equal(0, h.LM.moveID);
        Assert.All(h.LM.squaresArray, sq => Assert.NotNull(sq!.item));
    }

    // The only line-up on each board moves the top-left piece onto the ingredient below it. The swap sends a
    // package (like a colour bomb) back from an ingredient, so that board has no move and must be reshuffled;
    // a striped piece onto an ingredient stands, so that one is hinted.
    [Theory]
    [InlineData("P2 0 1\nI 2 2\n0 1 3", false)]
    [InlineData("V2 0 1\nI 2 2\n0 1 3", true)]
    [InlineData("1 P2 0\n3 I 4\n0 2 1\n4 2 3", false)]
    [InlineData("1 H2 0\n3 I 4\n0 2 1\n4 2 3", true)]
    public void A_special_piece_onto_an_ingredient_is_hinted_only_when_the_swap_would_stand(string grid, bool hinted)
    {
        using var h = PlayGrid(grid);
        var mover = Pieces(h).Single(p => p.currentType is ItemsTypes.PACKAGE or ItemsTypes.VERTICAL_STRIPPED or ItemsTypes.HORIZONTAL_STRIPPED);
        if (hinted)
        {
            h.Until(() => mover.anim.LastTrigger == "tip", 3f, "hint");
            Assert.Equal(GameState.Playing, h.LM.gameStatus);
            Assert.DoesNotContain("noMatch", h.World.Audio.History);
            return;
        }
        h.Until(() => h.LM.gameStatus == GameState.RegenLevel, 3f, "reshuffle");
        Assert.True(h.World.Find("Canvas/NoMoreMatches")!.ActiveSelf);
        Assert.NotEqual("tip", mover.anim.LastTrigger);
    }

    [Theory]
    [InlineData(LIMIT.MOVES, 30)]
    [InlineData(LIMIT.TIME, 90)]
    public void A_board_that_can_never_hold_a_move_ends_as_lost_instead_of_reshuffling_for_ever(LIMIT limit, int amount)
    {
        // Three cells in a line with two colours: a fill without a run leaves no swap that makes one.
        using var h = PlayGrid("0 1 0", limit: limit, amount: amount, colors: 2);
        int reshuffles = 0;
        h.Until(() =>
        {
            if (h.LM.gameStatus == GameState.RegenLevel && h.World.Find("Canvas/NoMoreMatches")!.ActiveSelf) reshuffles++;
            return h.LM.gameStatus == GameState.GameOver;
        }, 60f, "the stuck level to end");
        Assert.True(h.LM.IsShown("MenuFailed"));
        Assert.Equal(0, h.LM.moveID);
        Assert.True(reshuffles > 0);
    }

    private static readonly string[] PraiseClips = { "nice", "cool", "fantastic", "marvellous", "incredible", "excellent" };

    [Fact]
    public void Three_steps_with_runs_show_one_praise_word_with_its_sound()
    {
        // (1,4) moves left: three 0 in column 0; column 0 drops three and makes 1 1 1 in the bottom row;
        // that drops columns 0 to 2 by one and makes 2 2 2 in the bottom row of columns 1 to 3.
        using var h = PlayGrid("3 4 3 4\n4 3 4 3\n3 4 3 4\n1 3 4 3\n4 0 3 4\n0 2 2 3\n0 1 1 2");
        var words = h.LM.gratzWords;
        Drag(h, 1, 4, -1, 0);
        h.Settle();
        Assert.InRange(h.LM.lastCombo, 3, 10);
        var played = h.World.Audio.History.Where(PraiseClips.Contains).ToList();
        var clip = Assert.Single(played);
        int shown = Assert.Single(Enumerable.Range(0, words.Length), i => words[i].ActiveSelf);
        Assert.Equal(PraiseClips[Math.Min(shown, 5)], clip);
    }

    [Fact]
    public void A_one_step_move_shows_no_praise()
    {
        using var h = PlayGrid("0 0 1\n2 3 0\n1 2 3");
        Drag(h, 2, 1, 0, -1);
        h.Settle();
        Assert.Equal(1, h.LM.lastCombo);
        Assert.DoesNotContain(h.World.Audio.History, PraiseClips.Contains);
        Assert.DoesNotContain(h.LM.gratzWords, w => w.ActiveSelf);
    }

    [Fact]
    public void Cells_under_a_permanent_block_fill_by_diagonal_slides_from_the_neighbour_columns()
    {
        // (2,3) moves left: 0 0 0 in column 1 below the block; nothing can fall into those cells.
        using var h = PlayGrid("1 U 2\n2 0 1\n3 0 4\n4 1 0\n1 3 2\n2 4 1");
        var sides = Pieces(h).Where(p => p.square.col != 1).ToHashSet();
        Drag(h, 2, 3, -1, 0);
        h.Settle();
        Assert.Null(At(h, 1, 1));
        foreach (int row in new[] { 2, 3 })
        {
            var p = At(h, 1, row)!;
            Assert.Contains(p, sides);
            // It rests where its cell is, not where its slide began.
            Assert.Equal(h.CellPosition(1, row).X, p.GameObject.Position.X, 2);
            Assert.Equal(h.CellPosition(1, row).Y, p.GameObject.Position.Y, 2);
        }
        AssertNoStrays(h);
    }

    [Fact]
    public void A_piece_moved_on_while_it_still_slides_comes_to_rest_in_its_new_cell()
    {
        // Column 1 is emptied under the solid block; (0,1) slides into (1,2) and, still on its way, is settled
        // one cell further down by the next step's straight fall, as the cascade does.
        using var h = PlayGrid("0 S 1 3\n2 3 4 0\n1 4 2 0\n3 2 4 1\n4 1 3 0");
        for (int row = 1; row <= 3; row++) At(h, 1, row)!.DestroyItem();
        h.RunFor(0.5f);
        var p = At(h, 0, 1)!;
        Assert.True(p.GetNearEmptySquares());
        Assert.Same(p, At(h, 1, 2));
        h.Frames(3);
        Assert.True(p.falling);
        h.LM.GetSquare(1, 2)!.FallOut();
        p.StartFalling();
        Assert.Same(p, At(h, 1, 3));
        h.RunFor(0.5f);
        Assert.False(p.falling);
        Assert.Equal(h.CellPosition(1, 3).Y, p.GameObject.Position.Y, 2);
    }

    [Fact]
    public void The_refill_check_recolours_runs_of_new_pieces_only_and_leaves_mixed_runs()
    {
        // Row 0 is three new pieces in line; row 2 ends in a run of two old pieces and a new one.
        using var h = PlayGrid("0 0 0 1\n2 3 4 2\n3 1 1 1\n1 2 3 4");
        var lm = h.LM;
        foreach (var (c, r) in new[] { (0, 0), (1, 0), (2, 0), (3, 2) }) At(h, c, r)!.justCreatedItem = true;
        var fresh = new[] { At(h, 0, 0)!, At(h, 1, 0)!, At(h, 2, 0)! };
        var mixed = new[] { At(h, 1, 2)!, At(h, 2, 2)!, At(h, 3, 2)! };
        lm.StartCoroutine(lm.RegenMatches(true));
        Assert.True(lm.onlyFalling);
        h.RunFor(0.2f);
        Assert.False(lm.onlyFalling);
        Assert.False(fresh.All(p => p.COLOR == fresh[0].COLOR), "the run of new pieces is still there");
        Assert.All(mixed, p => Assert.Equal(1, p.COLOR));
        Assert.False(lm.DragBlocked);
    }

    [Fact]
    public void A_press_just_after_a_reshuffle_takes_the_new_piece_not_the_fading_one()
    {
        // No move on this board: it is reshuffled, and play resumes while the old pieces still fade.
        var grid = string.Join("\n", Enumerable.Range(0, 5).Select(r =>
            string.Join(" ", Enumerable.Range(0, 5).Select(c => ((c + 2 * r) % 3).ToString()))));
        using var h = PlayGrid(grid, colors: 3);
        var old = Pieces(h).ToList();
        h.Until(() => h.LM.gameStatus == GameState.RegenLevel, 3f, "reshuffle");
        h.Until(() => h.LM.gameStatus == GameState.Playing, 3f, "playing again");
        var fresh = At(h, 2, 2)!;
        Assert.DoesNotContain(fresh, old);
        Assert.Contains(old, p => p.IsAliveItem() && p.square == fresh.square);
        h.Host.PressWorld(h.CellPosition(2, 2));
        h.Frames(1);
        Assert.True(fresh.dragThis);
        Assert.DoesNotContain(old, p => p.IsAliveItem() && p.dragThis);
        h.Host.Release();
        h.RunFor(1f);
        h.Settle();
        AssertNoStrays(h);
    }
}
