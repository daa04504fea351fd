/*
 * Checks how level text becomes fields of a LevelManager, and how a bad text is refused with a
 * LevelFileException that names a line and a reason. Tables of short texts go through
 * ProcessGameDataFromString, and the outcome is compared as a string or as line and reason. The
 * manager keeps values from one load to the next, so a test picks between a fresh manager and one
 * that has already read a text, and the order of loads matters. The last test goes through
 * LoadDataFromLocal instead, where a failure ends up in levelLoadError rather than in an
 * exception.
 */
using Glint.Game.Board;
using Glint.Game.Play;
using Glint.Tests.Support;
using Xunit;

namespace Glint.Tests.Levels;

public sealed class LevelReaderTests
{
    private const string Example = TestGame.ExampleLevel;

    /// <summary>
    /// Starts from a fresh manager, so nothing is carried over from another text; a refused text
    /// throws here and fails the calling test.
    /// </summary>
    private static LevelManager Read(string text)
    {
        var lm = new LevelManager();
        lm.ProcessGameDataFromString(text);
        return lm;
    }

    [Fact]
    public void The_example_level_is_read_into_every_field()
    {
        var lm = Read(Example);
        Assert.True(lm.levelLoaded);
        Assert.Equal(Target.BLOCKS, lm.target);
        Assert.Equal((4, 3), (lm.maxCols, lm.maxRows));
        Assert.Equal((LIMIT.MOVES, 20), (lm.limitType, lm.Limit));
        Assert.Equal(5, lm.colorLimit);
        Assert.Equal((1500, 3000, 4500), (lm.star1, lm.star2, lm.star3));
        Assert.Equal(12, lm.levelSquaresFile.Length);
        // Cells are stored row by row, so the index is the column plus 4 (the example's width)
        // times the row: column 1 of row 2 is entry 9, written as block digit then obstacle digit,
        // "50".
        string Cell(int c, int r) { var s = lm.levelSquaresFile[c + 4 * r]; return $"{(int)s.block}{(int)s.obstacle}"; }
        Assert.Equal("10 10 10 10 00 20 20 00 14 50 10 13",
            string.Join(' ', Enumerable.Range(0, 12).Select(i => Cell(i % 4, i / 4))));
    }

    /// <summary>
    /// The 30 moves beside COLOR LIMIT 4 come from no LIMIT line at all; they are what a manager
    /// starts with. In grids, 113 counts as 11, a short row leaves plain 10 cells, and a line of
    /// blanks still uses up a row, so 20 20 lands in the second. COLLECT ITEMS is read by the mode
    /// in force at that point, so placing it before MODE 2 leaves no ingredients.
    /// </summary>
    public static TheoryData<string, string, string> Lines => new()
    {
        // text (after a SIZE line), field, expected
        { "SIZE 9/7", "size", "9x7" },
        { "LIMIT 1/60", "limit", "TIME 60" },
        { "COLOR LIMIT 4", "colors+limit", "4 MOVES 30" },
        { "STARS 1/2/3/4", "stars", "1 2 3" },
        { "STARS 3//4/5", "stars", "3 4 5" },
        { "MODE 1\nCOLLECT COUNT 10/15\nCOLLECT ITEMS 1/2", "collect", "10 15 0 0 | Item1 Item2 None None" },
        { "MODE 2\nCOLLECT COUNT 2/3\nCOLLECT ITEMS 1/2", "ingredients", "2 3 | Ingredient1 Ingredient2" },
        { "COLLECT ITEMS 1/2\nMODE 2", "ingredients", "0 0 | None None" },
        { "MODE 0\nCOLLECT ITEMS 1/2", "collect", "0 0 0 0 | None None None None" },
        { "MODE  3 \r", "mode", "BLOCKS" },
        { "SIZE 3/2\n113 10\r\n", "grid", "11 10 10 10 10 10" },
        { "SIZE 5/1\n10 20 30 40", "grid", "10 20 30 40 10" },
        { "SIZE 2/3\n   \n20 20", "grid", "10 10 20 20 10 10" },
        { "SIZE9/9", "error", "1" },
        { "LIMIT 0/20 LIMIT", "limit", "MOVES 20" },
    };

    [Theory]
    [MemberData(nameof(Lines))]
    public void Keyword_and_grid_lines_follow_the_file_rules(string text, string field, string expected)
    {
        var lm = new LevelManager();
        // Supplies a size and a valid colour limit for the tested text to inherit; without this
        // load "STARS 1/2/3/4" would be refused for a colour limit of 0.
        lm.ProcessGameDataFromString("SIZE 9/9\nCOLOR LIMIT 5\n");
        string Counts() => string.Join(' ', lm.ingrCountTarget);
        string Grid() => string.Join(' ', lm.levelSquaresFile.Select(s => $"{(int)s.block}{(int)s.obstacle}"));
        if (field == "error")
        {
            var ex = Assert.Throws<LevelFileException>(() => lm.ProcessGameDataFromString(text));
            Assert.Equal(int.Parse(expected), ex.Line);
            // The load above had succeeded, so this shows that a refusal clears the flag.
            Assert.False(lm.levelLoaded);
            return;
        }
        lm.ProcessGameDataFromString(text);
        Assert.True(lm.levelLoaded);
        // Turns the fields a row is about into one string, so a single comparison covers them; an
        // unknown field name throws instead of letting a mistyped row pass.
        string actual = field switch
        {
            "size" => $"{lm.maxCols}x{lm.maxRows}",
            "limit" => $"{lm.limitType} {lm.Limit}",
            "colors+limit" => $"{lm.colorLimit} {lm.limitType} {lm.Limit}",
            "stars" => $"{lm.star1} {lm.star2} {lm.star3}",
            "collect" => $"{Counts()} | {string.Join(' ', lm.collectItems)}",
            "ingredients" => $"{lm.ingrCountTarget[0]} {lm.ingrCountTarget[1]} | {string.Join(' ', lm.ingrTarget)}",
            "mode" => lm.target.ToString(),
            "grid" => Grid(),
            _ => throw new ArgumentException(field),
        };
        Assert.Equal(expected, actual);
    }

    /// <summary>
    /// Line numbers count from 1 and include blank lines, hence 3 for STARS after two empty ones.
    /// None of these texts sets a colour limit, yet the offending line is what gets reported, so
    /// line faults come before the checks at the end of the file. With five cells on a 2/2 board,
    /// four fit by running on into the second row and the fifth falls outside.
    /// </summary>
    public static TheoryData<string, int, string> BadFiles => new()
    {
        { "SIZE 2/2\nMODE x", 2, "not a whole number" },
        { "SIZE 2/2\n1 10", 2, "cell 1 is not two digits" },
        { "SIZE 2/2\n10 a0", 2, "cell 2 is not two digits" },
        { "SIZE 2/2\nLIMIT 5", 2, "needs 2 values" },
        { "SIZE 2/2\nCOLLECT COUNT 1/2/3/4/5", 2, "more than 4 counts" },
        { "SIZE 2/2\nMODE 2\nCOLLECT ITEMS 1/2/1", 3, "more than 2 ingredients" },
        { "SIZE 2/2\nMODE 1\nCOLLECT ITEMS 1/2/3/4/5", 3, "more than 4 colours" },
        { "SIZE 2/1\n10 10\n10 10", 3, "outside the board" },
        { "SIZE 2/2\n10 10 10 10 10", 2, "outside the board" },
        { "\n\nSTARS 1/2", 3, "needs 3 values" },
        // What the game cannot play sensibly: a goal or a limit kind it does not have, a goal met before the
        // first move, one that can never be met, a limit that is no limit.
        { "SIZE 2/2\nMODE 9", 2, "MODE must be 0 to 3" },
        { "SIZE 2/2\nMODE -1", 2, "MODE must be 0 to 3" },
        { "SIZE 2/2\nLIMIT 7/20", 2, "the limit kind must be 0 (moves) or 1 (seconds), not 7" },
        { "SIZE 2/2\nLIMIT 0/2147483647", 2, "LIMIT must be at most 9999 moves" },
        { "SIZE 2/2\nLIMIT 1/3601", 2, "LIMIT must be at most 3600 seconds" },
        { "SIZE 2/2\nMODE 1\nCOLLECT COUNT 10/-5", 3, "cannot be below 0, not -5" },
        { "SIZE 2/2\nMODE 1\nCOLLECT ITEMS 9", 3, "a colour to collect must be 1 to 6" },
        { "SIZE 2/2\nMODE 2\nCOLLECT ITEMS 3", 3, "an ingredient must be 1 or 2" },
    };

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void Reading_stops_at_the_offending_line(string text, int line, string reason)
    {
        var lm = new LevelManager();
        var ex = Assert.Throws<LevelFileException>(() => lm.ProcessGameDataFromString(text));
        Assert.Equal(line, ex.Line);
        Assert.Contains(reason, ex.Reason);
        Assert.False(lm.levelLoaded);
    }

    /// <summary>
    /// A bad value is blamed on the line that set it, even when rows follow: LIMIT 0/0 is reported
    /// at 3 although the grid comes after. A value never set, or a board without a possible swap,
    /// has no such line and gives 0. In the board of 10 00 and 00 20 the two usable cells touch at
    /// a corner, which does not make them neighbours.
    /// </summary>
    public static TheoryData<string, int, string> UnplayableFiles => new()
    {
        // line 0: the fault is in the values in force at the end of the file
        { "", 0, "COLOR LIMIT must be 2 to 6, not 0" },
        { "SIZE 3/1\nLIMIT 0/5\n10 10 10", 0, "COLOR LIMIT must be 2 to 6, not 0" },
        { "SIZE 3/1\nCOLOR LIMIT 1\n10 10 10", 2, "COLOR LIMIT must be 2 to 6, not 1" },
        { "SIZE 3/1\n10 10 10\nCOLOR LIMIT 7", 3, "not 7" },
        { "SIZE 3/1\nCOLOR LIMIT 4\nLIMIT 0/0\n10 10 10", 3, "LIMIT must be at least 1, not 0" },
        { "SIZE 3/1\nCOLOR LIMIT 4\nLIMIT 1/-5\n10 10 10", 3, "not -5" },
        { "SIZE 1/1\nCOLOR LIMIT 4\n10", 0, "no two neighbouring cells" },
        { "SIZE 2/2\nCOLOR LIMIT 4\n00 00\n00 00", 0, "no two neighbouring cells" },
        { "SIZE 2/2\nCOLOR LIMIT 4\n10 00\n00 20", 0, "no two neighbouring cells" },
        { "SIZE 3/1\nCOLOR LIMIT 4\n13 14 17", 0, "no two neighbouring cells" },
        { "SIZE 65/2\nCOLOR LIMIT 4", 1, "board size out of range" },
        { "MODE 1\nSIZE 3/1\nCOLOR LIMIT 4\nCOLLECT COUNT 5\nCOLLECT ITEMS 5\n10 10 10", 5, "colour 5 to collect is not among the board's 4 colours" },
    };

    [Theory]
    [MemberData(nameof(UnplayableFiles))]
    public void A_file_that_could_not_be_played_is_invalid_at_its_line_or_at_the_end(string text, int line, string reason)
    {
        var lm = new LevelManager();
        var ex = Assert.Throws<LevelFileException>(() => lm.ProcessGameDataFromString(text));
        Assert.Equal(line, ex.Line);
        Assert.Contains(reason, ex.Reason);
        Assert.False(lm.levelLoaded);
        Assert.EndsWith(line == 0 ? $"f: end of file: {ex.Reason}" : $"f:{line}: {ex.Reason}: \"{ex.Text}\"", ex.Describe("f"));
    }

    /// <summary>
    /// Edge values on the accepted side: 2 and 6 colours, a limit of 1, 3600 seconds, a board of
    /// two cells. In the last row colour 4 may be collected because the colour limit is 4, and a
    /// count of 0 passes beside a 3.
    /// </summary>
    [Theory]
    [InlineData("SIZE 2/1\nCOLOR LIMIT 2\n10 10")]
    [InlineData("SIZE 2/1\nCOLOR LIMIT 6\nLIMIT 1/1\n10 10")]
    // A cage holds its piece, but a plain cell and a free tile beside each other can still swap.
    [InlineData("SIZE 3/1\nCOLOR LIMIT 3\n13 10 20")]
    // A digit the builder does not know makes a plain cell.
    [InlineData("SIZE 2/1\nCOLOR LIMIT 3\n94 94")]
    // A byte-order mark before the first line is read as nothing.
    [InlineData("\uFEFFSIZE 2/1\nCOLOR LIMIT 3\n10 10")]
    [InlineData("MODE 3\nSIZE 2/1\nLIMIT 0/999\nCOLOR LIMIT 3\n20 20")]
    [InlineData("MODE 1\nSIZE 2/1\nLIMIT 1/3600\nCOLOR LIMIT 4\nCOLLECT COUNT 0/3\nCOLLECT ITEMS 4/1\n10 10")]
    public void Small_but_playable_files_are_valid(string text)
    {
        var lm = new LevelManager();
        lm.ProcessGameDataFromString(text);
        Assert.True(lm.levelLoaded);
    }

    [Fact]
    public void A_row_longer_than_the_board_runs_on_and_the_next_line_still_starts_the_next_row()
    {
        // The first line fills rows 0 and 1 with 10 20 and 50 14. The second line still starts at
        // row 1, so 13 replaces the 50 while 14 stays, and row 2 keeps its plain cells.
        var lm = Read("SIZE 2/3\nCOLOR LIMIT 3\n10 20 50 14\n13");
        Assert.Equal("10 20 13 14 10 10", string.Join(' ', lm.levelSquaresFile.Select(s => $"{(int)s.block}{(int)s.obstacle}")));
    }

    [Fact]
    public void The_colour_limit_carried_over_from_the_previous_level_is_judged_too()
    {
        var lm = new LevelManager();
        Assert.Throws<LevelFileException>(() => lm.ProcessGameDataFromString("SIZE 3/1\nCOLOR LIMIT 9\n10 10 10"));
        // This text sets no colour limit, so there is no line to blame and the refusal comes at 0.
        // Once a valid 3 has been read, the same text loads.
        var ex = Assert.Throws<LevelFileException>(() => lm.ProcessGameDataFromString("SIZE 3/1\n10 10 10"));
        Assert.Equal(0, ex.Line);
        lm.ProcessGameDataFromString("SIZE 3/1\nCOLOR LIMIT 3\n10 10 10");
        lm.ProcessGameDataFromString("SIZE 3/1\n10 10 10");
        Assert.True(lm.levelLoaded);
    }

    [Fact]
    public void A_grid_row_before_any_size_is_invalid_only_on_the_first_load()
    {
        var lm = new LevelManager();
        Assert.Throws<LevelFileException>(() => lm.ProcessGameDataFromString("10 10\nSIZE 2/1\nCOLOR LIMIT 3"));
        lm.ProcessGameDataFromString("SIZE 2/1\nCOLOR LIMIT 3\n10 10");
        // Has neither size nor colour limit and loads on those of the text before it, which is why
        // the same kind of row failed on the fresh manager.
        lm.ProcessGameDataFromString("20 20");
        Assert.True(lm.levelLoaded);
        Assert.Equal(SquareTypes.BLOCK, lm.levelSquaresFile[1].block);
    }

    [Fact]
    public void Absent_keywords_keep_the_previous_level_values()
    {
        var lm = Read(Example);
        // With no MODE, LIMIT or COLOR LIMIT line here, the example's values must survive;
        // resetting fields at the start of a load would break this.
        lm.ProcessGameDataFromString("SIZE 3/3\nSTARS 10/20/30");
        Assert.Equal(5, lm.colorLimit);
        Assert.Equal(Target.BLOCKS, lm.target);
        Assert.Equal(20, lm.Limit);
    }

    [Fact]
    public void A_missing_level_is_asked_for_twice_and_reported_with_its_file()
    {
        using var game = new GameHarness();
        var res = game.World.Services.Resources;
        // Taken after the harness is built, so requests made during its start do not count towards
        // the two expected from one load.
        int before = res.Requests;
        game.LM.LoadDataFromLocal(77);
        Assert.Equal(before + 2, res.Requests);
        Assert.False(game.LM.levelLoaded);
        Assert.Contains("not found", game.LM.levelLoadError);

        game.WithLevel(78, "SIZE 2/2\nMODE 1\n10 1x\n");
        game.LM.LoadDataFromLocal(78);
        Assert.False(game.LM.levelLoaded);
        // The fault is 1x in the third line, and ":3:" is the line number in the form Describe
        // gives it.
        Assert.Contains(":3:", game.LM.levelLoadError);
        Assert.Contains("10 1x", game.LM.levelLoadError);
    }
}
