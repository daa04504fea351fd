/*
 * Loads the level files that come with the game and checks that they can be played. LevelNumbers
 * reads the numbers from the file names and feeds all three tests: one checks the numbering, one
 * starts each level and examines its settings and first fill, and one looks for a single level
 * that shows every kind of cell. The levels run through the same harness as other games, so
 * parsing and filling are covered too.
 */
using Glint.Desktop.Tools.Simulate;
using Glint.Game.Board;
using Glint.Game.Engine;
using Glint.Game.Play;
using Glint.Platform;
using Glint.Tests.Support;
using Xunit;

namespace Glint.Tests.Board;

public sealed class ShippedLevelTests
{
    /// <summary>
    /// A missing content folder throws, so it cannot pass for an empty set of levels.
    /// </summary>
    private static string LevelsFolder => Path.Combine(TextResources.FindContentRoot() ?? throw new InvalidOperationException("no content folder"), "levels");

    /// <summary>
    /// Names that are not positive numbers are dropped. Sorting by number puts 10 after 9, where
    /// sorting by name would put it before 2.
    /// </summary>
    private static int[] LevelNumbers() => Directory.GetFiles(LevelsFolder, "*.txt")
        .Select(f => int.TryParse(Path.GetFileNameWithoutExtension(f), out var n) ? n : -1).Where(n => n > 0).OrderBy(n => n).ToArray();

    public static TheoryData<int> Numbers() => new(LevelNumbers());

    [Fact]
    public void LevelsAreNumberedFromOneWithoutGaps()
    {
        var numbers = LevelNumbers();
        Assert.True(numbers.Length >= 60);
        // Numbers 1, 2, 4 would be compared with 1, 2, 3 and fail.
        Assert.Equal(Enumerable.Range(1, numbers.Length), numbers);
    }

    [Theory]
    [MemberData(nameof(Numbers))]
    public void EveryLevelIsPlayable(int n)
    {
        // The level number is also the seed, so a failing first fill can be repeated.
        using var h = new GameHarness(n, contentLevels: true);
        h.Play(n);
        var lm = h.LM;
        Assert.InRange(lm.colorLimit, 4, 6);
        Assert.True(lm.star1 > 0 && lm.star1 < lm.star2 && lm.star2 < lm.star3);
        Assert.InRange(lm.maxCols, 5, 9);
        Assert.InRange(lm.maxRows, 5, 9);
        int plain = 0;
        // Counts the cells that accept a piece, which includes tiles and caged cells, not just
        // bare ones.
        for (int r = 0; r < lm.maxRows; r++)
            for (int c = 0; c < lm.maxCols; c++)
                if (lm.GetSquare(c, r)!.CanGoInto()) plain++;
        // Whole-number division rounds down: a 5 by 5 level needs 50 / 3 = 16 such cells, a 9 by 9
        // level needs 54.
        Assert.True(plain >= lm.maxCols * lm.maxRows * 2 / 3, $"only {plain} cells take pieces");
        if (lm.target == Target.BLOCKS) Assert.True(lm.TargetBlocks > 0);
        if (lm.target == Target.INGREDIENT) Assert.Contains(lm.ingrTarget, i => i != Ingredients.None);
        if (lm.target == Target.COLLECT) Assert.Contains(lm.collectItems, i => i != CollectItems.None);
        // Tiles count only for the floor goal; elsewhere their icons would fly to a panel that is not the goal.
        if (lm.target != Target.BLOCKS) Assert.Equal(0, lm.TargetBlocks);
        // The first fill leaves a move for the player: the hint search finds one and the bot's own search agrees.
        h.Settle();
        Assert.Equal(GameState.Playing, lm.gameStatus);
        Assert.True(AI.THIS!.FindMove(lm.Board), $"level {n}: no move after the first fill");
        Assert.NotNull(new SimBot(BotKind.Random, n).Choose(lm));
    }

    [Fact]
    public void OneLevelShowsEveryKindOfCell()
    {
        bool Covers(LevelManager lm)
        {
            var seen = new HashSet<string>();
            for (int r = 0; r < lm.maxRows; r++)
                for (int c = 0; c < lm.maxCols; c++)
                {
                    var sq = lm.GetSquare(c, r)!;
                    // The file's own entry is read beside the built cell, row by row: column 2 of
                    // row 1 in a level 9 wide is index 11.
                    var file = lm.levelSquaresFile[c + lm.maxCols * r];
                    bool corner = (c == 0 || c == lm.maxCols - 1) && (r == 0 || r == lm.maxRows - 1);
                    bool inner = c > 0 && r > 0 && c < lm.maxCols - 1 && r < lm.maxRows - 1;
                    // A hole on an edge but not in a corner is noted as plain "hole", which the
                    // list below does not ask for.
                    if (sq.IsNone()) seen.Add(corner ? "corner hole" : inner ? "inner hole" : "hole");
                    if (file.block == SquareTypes.BLOCK) seen.Add("tile");
                    if (file.block == SquareTypes.DOUBLEBLOCK) seen.Add("two-hit tile");
                    if (sq.type == SquareTypes.WIREBLOCK && sq.block.Count == 2) seen.Add("cage over tile");
                    if (sq.type is SquareTypes.SOLIDBLOCK or SquareTypes.UNDESTROYABLE or SquareTypes.THRIVING) seen.Add(sq.type.ToString());
                }
            return seen.IsSupersetOf(new[] { "corner hole", "inner hole", "tile", "two-hit tile", "cage over tile", "SOLIDBLOCK", "UNDESTROYABLE", "THRIVING" });
        }

        foreach (var n in LevelNumbers())
        {
            using var h = new GameHarness(1, contentLevels: true);
            h.Play(n);
            // The first level with all the kinds ends the test; kinds spread over several levels
            // do not add up, since the set starts empty for each.
            if (Covers(h.LM)) return;
        }
        Assert.Fail("no shipped level uses every kind of cell");
    }
}
