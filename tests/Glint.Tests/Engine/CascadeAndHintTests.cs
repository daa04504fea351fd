using Glint.Game;
using Xunit;
using static Glint.Tests.Engine.EnginePlay;

namespace Glint.Tests.Engine;

public sealed class CascadeAndHintTests
{
    private static void AssertNoStrays(Glint.Tests.Support.GameHarness h) =>
        Assert.All(Pieces(h).Where(p => !p.destroying), p => Assert.True(p.square != null && p.square.item == p, $"piece at {p.GameObject.Position} has no cell"));

    [Fact]
    public void Cell_under_a_solid_block_is_not_refilled_from_the_top()
    {
        using var h = Start("0 S 1\n2 3 4\n1 1 0\n3 4 1");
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
            using var h = Start("T 1 2 3\n1 3 0 4\n2 4 1 0\n3 0 0 1", seed);
            Drag(h, 3, 3, 0, -1);
            h.Settle();
            int thriving = Enumerable.Range(0, 16).Count(i => h.LM.squaresArray[i]!.type == SquareTypes.THRIVING);
            Assert.InRange(thriving, 1, 2);
            if (thriving == 2) grewSomewhere++;
            AssertNoStrays(h);
        }
        Assert.True(grewSomewhere > 0);
    }

    // The first move found: colour 0, the leftmost column and top row where it fits, pattern 1 at (2,1).
    private const string Hinted = "1 2 3 4\n0 0 2 1\n3 4 0 2";

    [Fact]
    public void First_hint_shows_the_lowest_colour_leftmost_move()
    {
        using var h = Start(Hinted);
        var expected = new[] { At(h, 2, 2)!, At(h, 1, 1)!, At(h, 0, 1)! };
        h.Until(() => expected.Any(p => p.anim.LastTrigger == "tip"), 3f, "hint");
        Assert.All(expected, p => Assert.Equal("tip", p.anim.LastTrigger));
        Assert.Equal(3, Pieces(h).Count(p => p.anim.LastTrigger == "tip"));
        Assert.Equal(expected, h.Host.World.Find("AI")!.GetComponent<AI>()!.nextMoveItems);
    }

    [Fact]
    public void Mover_in_a_cage_is_never_hinted()
    {
        using var h = Start(Hinted.Replace("3 4 0 2", "3 4 0w 2"));
        var caged = At(h, 2, 2)!;
        h.RunFor(3f);
        Assert.NotEqual("tip", caged.anim.LastTrigger);
    }

    [Fact]
    public void Board_without_moves_is_reshuffled_keeping_specials_and_ingredients()
    {
        using var h = Start("0 1 2\n3 B 0\nI 2 3");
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
}
