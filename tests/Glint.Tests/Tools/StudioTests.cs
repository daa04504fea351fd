/*
 * Drives the level studio mostly through scenario scripts: a script goes to a ScenarioRunner, and
 * the tests check its exit code, its error text and the JSON line each dump prints. The tests of
 * edit history, save numbering, interval arithmetic and the tune verb call those classes directly,
 * since they need return values or arguments a script does not show. Level text is judged by
 * writing it, reading it back and comparing, sometimes against the game's own LevelManager.
 * Simulated figures are compared exactly with those of the simulate command, so both sides must be
 * given the same level and number of games. Files go to a temporary folder that belongs to one
 * test case.
 */
using System.Text.Json;
using Glint.Desktop.Tools.Simulate;
using Glint.Desktop.Tools.Studio;
using Glint.Desktop.Tools;
using Glint.Game.Play;
using Glint.Game.Studio;
using Xunit;

namespace Glint.Tests.Tools;

/// <summary>The level studio driven through scenario scripts on the real game, and its tune verb.</summary>
public sealed class StudioTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so fixed names such as
    /// level.txt cannot collide between cases, and a check that a file does not exist starts from
    /// an empty folder.
    /// </summary>
    private readonly string _dir = Directory.CreateTempSubdirectory("glint-studio-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    private static (int code, List<JsonElement> dumps, string errors) Run(string script)
    {
        var output = new StringWriter();
        var errors = new StringWriter();
        var runner = new ScenarioRunner(output, 1, contentRoot: Glint.Platform.TextResources.FindContentRoot());
        int code = runner.Run(script.Split('\n'), "test.scenario", errors);
        // Every non-empty output line must be JSON, or the parse throws and the test fails. Clone
        // detaches the element from its JsonDocument, so it stays usable after the document is
        // gone.
        var dumps = output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries)
            .Select(l => JsonDocument.Parse(l).RootElement.Clone()).ToList();
        return (code, dumps, errors.ToString());
    }

    /// <summary>
    /// Picks a board row, counted from 0, out of level text. Keyword lines start with a letter and
    /// board rows with a digit, so filtering on the first character skips the header whatever its
    /// length; a row past the end throws.
    /// </summary>
    private static string Cells(string text, int row) => text.Split('\n').Where(l => l.Length > 0 && char.IsAsciiDigit(l[0])).ElementAt(row);

    // Each script edits, then saves; the file must read back and write the same bytes, and hold the expected row.
    [Theory]
    [InlineData("studio new 5 4\nstudio-paint 0 0 14\nstudio-paint 4 3 50", 0, "14 10 10 10 10")]
    [InlineData("studio new 5 4\nstudio-paint 0 0 14\nstudio-paint 1 0 20\nstudio-undo", 0, "14 10 10 10 10")]
    [InlineData("studio new 5 4\nstudio-paint 0 0 14\nstudio-undo\nstudio-undo\nstudio-redo", 0, "14 10 10 10 10")]
    [InlineData("studio new 5 4\nstudio-paint 2 1 17\nstudio-undo\nstudio-redo\nstudio-redo", 1, "10 10 17 10 10")]
    [InlineData("studio new 5 4\nstudio-paint 2 1 113", 1, "10 10 11 10 10")]
    [InlineData("studio new 5 4\nstudio-paint 4 3 16\nstudio-set SIZE 6/5", 3, "10 10 10 10 16 10")]
    [InlineData("studio 10\nstudio-paint 0 0 00\nstudio-set LIMIT 0/30", 0, "00 10 10 10 10 10 10 10 10")]
    public void Paint_undo_redo_and_save_round_trip_to_the_same_bytes(string edits, int row, string expectedRow)
    {
        var file = Path.Combine(_dir, "level.txt");
        // The edits cover more than plain painting. A surplus undo or redo is no error and changes
        // nothing: paint, undo, undo, redo ends with the paint in place. Growing 5/4 to 6/5 keeps
        // the 16 at column 4, row 3 and fills the new column with 10, giving "10 10 10 10 16 10".
        var (code, dumps, errors) = Run($"{edits}\nstudio-save {file}\ndump");
        Assert.Equal("", errors);
        Assert.Equal(0, code);
        // The dump comes after the save, so this shows that saving to a path makes that path the
        // studio's current file.
        Assert.Equal(file, dumps[^1].GetProperty("studio").GetProperty("file").GetString());
        var written = File.ReadAllText(file);
        Assert.Equal(expectedRow, Cells(written, row));
        // Reading the saved text and writing it again must change nothing, so opening and saving
        // an untouched level leaves its bytes alone.
        Assert.Equal(written, LevelDocument.FromText(written).Write());
        // And the game reads it.
        new LevelManager().ProcessGameDataFromString(written);
    }

    // A hand-written file keeps its meaning when the studio writes it: the reader fills the same fields.
    [Theory]
    [InlineData("SIZE 4/3\nMODE 1\nLIMIT 0/20/7\nCOLOR LIMIT  5\nSTARS 100/200/300\nCOLLECT COUNT 5/0\nCOLLECT ITEMS 2\n10 10 10 10\n00 20 113 00\n14 50 10 13\n")]
    [InlineData("MODE 0\r\nSIZE 3/3\r\nLIMIT 1/60\r\nCOLOR LIMIT 4\r\nSTARS 1/2/3\r\nCOLLECT ITEMS 1/2\r\n10 10 10\r\n10 10 10 10 10 10\r\n")]
    [InlineData("MODE 2\nSIZE 3/2\nLIMIT 0/9\nCOLOR LIMIT 3\nSTARS 10/20/30\nCOLLECT COUNT 2/1\nCOLLECT ITEMS 1/2\n10 10 10\n")]
    public void A_hand_written_file_keeps_its_meaning(string text)
    {
        // The samples differ from the written form on purpose: keywords in another order, a
        // doubled space, CRLF line ends, six cells on one line of a board three wide, and a board
        // of two rows with only one given.
        var canonical = LevelDocument.FromText(text).Write();
        var a = new LevelManager();
        // The game's reader gets plain line feeds here, while LevelDocument above was given the
        // CRLF text as it stands and has to cope with it.
        a.ProcessGameDataFromString(text.Replace("\r\n", "\n"));
        var b = new LevelManager();
        b.ProcessGameDataFromString(canonical);
        Assert.Equal((a.target, a.maxCols, a.maxRows, a.limitType, a.Limit, a.colorLimit, a.star1, a.star2, a.star3),
            (b.target, b.maxCols, b.maxRows, b.limitType, b.Limit, b.colorLimit, b.star1, b.star2, b.star3));
        Assert.Equal(a.ingrCountTarget, b.ingrCountTarget);
        Assert.Equal(a.collectItems, b.collectItems);
        Assert.Equal(a.ingrTarget, b.ingrTarget);
        // Squares are compared in order as block and obstacle pairs, so a cell that moved or lost
        // one half of its value fails even when the totals agree.
        Assert.Equal(a.levelSquaresFile.Select(s => (s.block, s.obstacle)), b.levelSquaresFile.Select(s => (s.block, s.obstacle)));
        // The written form is a fixed point: a second read and write gives the same text.
        Assert.Equal(canonical, LevelDocument.FromText(canonical).Write());
    }

    // The reader's own words and the place they point at; such a level is not saved, and undo brings it back.
    [Theory]
    [InlineData("studio-set COLOR LIMIT 9", 4, "COLOR LIMIT must be 2 to 6, not 9", -1, -1)]
    [InlineData("studio-set LIMIT 0/0", 3, "LIMIT must be at least 1, not 0", -1, -1)]
    [InlineData("studio-set STARS 100/200", 5, "needs 3 values separated by '/'", -1, -1)]
    [InlineData("studio-paint 2 3 1x", 9, "cell 3 is not two digits", 2, 3)]
    [InlineData("studio-set SIZE 0/9", 2, "board size out of range", -1, -1)]
    [InlineData("studio-set SIZE 1/1", 0, "no two neighbouring cells hold pieces that can be swapped", -1, -1)]
    public void A_refused_edit_shows_the_readers_error_and_cannot_be_saved(string edit, int line, string reason, int col, int row)
    {
        var file = Path.Combine(_dir, "refused.txt");
        // The save is the seventh line, which is where the expected message points. The first dump
        // sees the refused edit and the second sees the level after undo; redo then brings the bad
        // edit back so that the save has something to refuse.
        var (code, dumps, errors) = Run($"studio new 6 6\n{edit}\ndump\nstudio-undo\ndump\nstudio-redo\nstudio-save {file}");
        Assert.Equal(2, code);
        Assert.Contains("test.scenario:7: the level cannot be saved", errors);
        Assert.False(File.Exists(file));
        var error = Assert.Single(dumps[0].GetProperty("studio").GetProperty("errors").EnumerateArray());
        Assert.Equal(line, error.GetProperty("line").GetInt32());
        Assert.Equal(reason, error.GetProperty("reason").GetString());
        var cell = error.GetProperty("cell");
        // A negative column in the test data means the error points at no cell. Cell positions
        // count from 0 but the message counts from 1, so column 2 reads "cell 3".
        if (col < 0) Assert.Equal(JsonValueKind.Null, cell.ValueKind);
        else Assert.Equal(new[] { col, row }, cell.EnumerateArray().Select(v => v.GetInt32()));
        Assert.Empty(dumps[1].GetProperty("studio").GetProperty("errors").EnumerateArray());
    }

    // Bad input to the studio's lines is named with its line and what is wrong, and nothing is opened or written.
    [Theory]
    [InlineData("studio 999", "test.scenario:1: level 999 does not exist")]
    [InlineData("studio /nonexistent/level.txt", "test.scenario:1: /nonexistent/level.txt: no such level file")]
    [InlineData("studio new 0 5", "test.scenario:1: a board is 1 to 64 cells each way, not 0 × 5")]
    [InlineData("studio-paint 0 0 14", "test.scenario:1: studio-paint needs an open studio")]
    [InlineData("studio new 3 3\nstudio-paint 3 0 14", "test.scenario:2: the level has no cell at column 3, row 0 (3 × 3)")]
    [InlineData("studio new 3 3\nstudio-set 10 10 10", "test.scenario:2: not a keyword line")]
    [InlineData("studio new 3 3\nstudio-estimate 0", "test.scenario:2: games must be 1 to 100000, not 0")]
    [InlineData("studio new 3 3\nstudio-set LIMIT 0/0\nstudio-play", "test.scenario:3: the level cannot be played: LIMIT must be at least 1, not 0")]
    public void Bad_studio_lines_are_named(string script, string message)
    {
        var (code, _, errors) = Run(script);
        Assert.Equal(2, code);
        // Only part of the text is matched, but it includes the script line, so a message blamed
        // on the wrong command fails.
        Assert.Contains(message, errors);
    }

    [Fact]
    public void A_file_the_reader_cannot_read_is_named_with_its_line()
    {
        var file = Path.Combine(_dir, "broken.txt");
        File.WriteAllText(file, "MODE 0\nSIZE 3/3\n10 1x 10\n");
        var (code, _, errors) = Run($"studio {file}");
        Assert.Equal(2, code);
        // The position is that of the level file, not of the script, which has only one line; the
        // second cell of the third line, "1x", is the bad one.
        Assert.Contains($"{file}:3: cell 2 is not two digits: \"10 1x 10\"", errors);
    }

    [Fact]
    public void A_drag_of_the_brush_undoes_as_one_edit()
    {
        var history = new EditHistory(LevelDocument.New(4, 4));
        var before = history.Current.Write();
        history.BeginStroke();
        // Four separate edits, one per column, fall between BeginStroke and EndStroke and must
        // collapse into one undo step. The paint after EndStroke must form a step of its own.
        for (int c = 0; c < 4; c++) history.Edit(d => d.Paint(c, 1, "20"));
        history.EndStroke();
        history.Edit(d => d.Paint(0, 0, "00"));
        // The first undo takes back only the later paint at 0, 0, so the whole stroke in row 1 is
        // still there. The second removes all four cells at once, and the third has nothing left
        // and returns false.
        Assert.True(history.Undo());
        Assert.Equal("20 20 20 20", Cells(history.Current.Write(), 1));
        Assert.True(history.Undo());
        Assert.Equal(before, history.Current.Write());
        Assert.False(history.Undo());
    }

    // The same seed and games as "levels simulate": the same figures, whatever order the workers finished in.
    [Theory]
    [InlineData(10, 6)]
    [InlineData(1, 5)]
    public void The_estimate_matches_levels_simulate_on_the_same_seed_and_games(int level, int games)
    {
        // The three dumps show the estimate before it is run, straight after, and after an edit.
        // The second must already hold the finished figures, so the script may not move on while
        // games are still running.
        var (code, dumps, errors) = Run($"studio {level}\ndump\nstudio-estimate {games}\ndump\nstudio-paint 0 0 20\ndump");
        Assert.Equal("", errors);
        Assert.Equal(0, code);
        Assert.Equal(JsonValueKind.Null, dumps[0].GetProperty("studio").GetProperty("estimate").ValueKind);
        var est = dumps[1].GetProperty("studio").GetProperty("estimate");
        // A change drops the estimate of the old level.
        Assert.Equal(JsonValueKind.Null, dumps[2].GetProperty("studio").GetProperty("estimate").ValueKind);

        var output = new StringWriter();
        Assert.Equal(0, SimulateCommand.Run([level.ToString(), "--games", games.ToString(), "--json"], output, TextWriter.Null));
        var sim = JsonDocument.Parse(output.ToString()).RootElement;
        Assert.Equal(games, est.GetProperty("games").GetInt32());
        // The doubles are compared without tolerance, so the totals have to be added up in a way
        // that does not depend on the order in which games finish.
        Assert.Equal(sim.GetProperty("winRate").GetDouble(), est.GetProperty("winRate").GetDouble());
        Assert.Equal(sim.GetProperty("stars").EnumerateArray().Select(v => v.GetInt32()), est.GetProperty("stars").EnumerateArray().Select(v => v.GetInt32()));
        Assert.Equal(sim.GetProperty("avgLeft").GetDouble(), est.GetProperty("avgLeft").GetDouble());
        double low = est.GetProperty("low").GetDouble(), high = est.GetProperty("high").GetDouble();
        Assert.InRange(est.GetProperty("winRate").GetDouble(), low, high);
        // With 5 or 6 games even the narrowest case, all won or all lost, spans about 0.3, so 0.1
        // leaves ample room.
        Assert.True(high - low > 0.1, "a handful of games leaves a wide interval");
    }

    [Theory]
    [InlineData(0, 10, 0.0, 0.2129)]
    [InlineData(5, 10, 0.2693, 0.7307)]
    [InlineData(100, 100, 0.9737, 1.0)]
    public void The_interval_is_the_wilson_90_percent_interval(int won, int games, double low, double high)
    {
        // With z about 1.645, z squared is 2.706. No wins in 10 gives an upper bound of 2.706 /
        // 12.706 = 0.2129, and 100 wins in 100 a lower bound of 100 / 102.706 = 0.9737. Both ends
        // stay within 0 and 1.
        var (l, h) = EstimateTally.Interval(won, games);
        Assert.Equal(low, l, 3);
        Assert.Equal(high, h, 3);
    }

    // A score level and a collect level; the tune lands near the asked win rate, and --write puts it in the file.
    [Theory]
    [InlineData(1, 0.5)]
    [InlineData(10, 0.5)]
    [InlineData(10, 0.8)]
    public void Levels_tune_lands_within_ten_points_of_its_target(int level, double win)
    {
        var file = Path.Combine(_dir, $"{level}.txt");
        // Works on a copy because --write changes the file. The copy is named by its level number
        // so that the simulate command can find it with --dir further down.
        File.Copy(LevelSimulator.LevelFile(SimulateCommand.DefaultFolder()!, level), file);
        var output = new StringWriter();
        var error = new StringWriter();
        // The invariant culture keeps the decimal point; a machine set to a decimal comma would
        // otherwise pass "0,5".
        int code = TuneCommand.Run([file, "--win", win.ToString(System.Globalization.CultureInfo.InvariantCulture), "--games", "40", "--json", "--write"], output, error);
        Assert.Equal("", error.ToString());
        Assert.Equal(0, code);
        var r = JsonDocument.Parse(output.ToString()).RootElement;
        // A target of 0.5 accepts 0.40 to 0.60, both ends included.
        Assert.InRange(r.GetProperty("winRate").GetDouble(), win - 0.10, win + 0.10);
        var stars = r.GetProperty("stars").EnumerateArray().Select(v => v.GetInt32()).ToArray();
        // The star scores must rise strictly, so that each further star asks for more than the one
        // before.
        Assert.True(stars[0] < stars[1] && stars[1] < stars[2]);
        var doc = LevelDocument.FromText(File.ReadAllText(file));
        // LIMIT holds its type first and the amount second, so index 1 is the number of the limit:
        // 30 in "LIMIT 0/30".
        Assert.Equal(r.GetProperty("limit").GetInt32(), doc.Number("LIMIT", 1));
        Assert.Equal(stars, doc.Numbers("STARS"));

        // The estimate at the written limit says the same.
        var sim = new StringWriter();
        Assert.Equal(0, SimulateCommand.Run([level.ToString(), "--games", "40", "--json", "--dir", _dir], sim, TextWriter.Null));
        // Exact equality holds only because both runs play 40 games of the same level; changing
        // the count in one call means changing it in the other.
        Assert.Equal(r.GetProperty("winRate").GetDouble(), JsonDocument.Parse(sim.ToString()).RootElement.GetProperty("winRate").GetDouble());
    }

    [Theory]
    [InlineData(new[] { "x.txt" }, 2, "--win R is needed")]
    [InlineData(new[] { "x.txt", "--win", "150" }, 2, "bad value for --win")]
    [InlineData(new[] { "/nonexistent/level.txt", "--win", "50" }, 1, "no such level file")]
    public void Levels_tune_names_bad_input(string[] args, int code, string message)
    {
        var error = new StringWriter();
        // Bad arguments give exit code 2, a missing level file gives 1. The last case passes 50
        // for --win and is reported for its file, not for that value.
        Assert.Equal(code, TuneCommand.Run(args, TextWriter.Null, error));
        Assert.Contains(message, error.ToString());
    }

    // The main menu's button: a new level whose saves go to the player's own levels, never among the shipped ones.
    [Fact]
    public void Level_studio_on_the_main_menu_saves_into_the_players_levels()
    {
        var output = new StringWriter();
        var errors = new StringWriter();
        var runner = new ScenarioRunner(output, 1, dataDir: _dir, contentRoot: Glint.Platform.TextResources.FindContentRoot());
        // Neither save names a path. The first has to choose a file and the second has to reuse
        // it, not take the next number.
        int code = runner.Run("menu\ndump\nclick-op OpenStudio\nstudio-paint 4 4 14\nstudio-save\nstudio-save\ndump".Split('\n'), "test.scenario", errors);
        Assert.Equal("", errors.ToString());
        Assert.Equal(0, code);
        var dumps = output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries).Select(l => JsonDocument.Parse(l).RootElement.Clone()).ToList();
        // A dump taken on the menu has no studio property at all, so its presence tells that the
        // studio is open.
        Assert.False(dumps[0].TryGetProperty("studio", out _));
        Assert.Contains(dumps[0].GetProperty("buttons").EnumerateArray(), b => b.GetProperty("op").GetString() == "OpenStudio");
        var file = Path.Combine(_dir, "levels", "1.txt");
        Assert.Equal(file, dumps[1].GetProperty("studio").GetProperty("file").GetString());
        // Exactly one file after two saves proves that the second overwrote 1.txt and did not
        // create 2.txt.
        Assert.Equal(new[] { file }, Directory.GetFiles(Path.Combine(_dir, "levels")));
        Assert.Equal("10 10 10 10 14 10 10 10 10", Cells(File.ReadAllText(file), 4));
    }

    [Fact]
    public void A_new_level_goes_to_the_next_free_number_and_plays_from_the_studio()
    {
        // Only the names of these files count, not their contents. With 1 and 3 taken, the gap at
        // 2 is used before going on to 4.
        File.WriteAllText(Path.Combine(_dir, "1.txt"), "x");
        File.WriteAllText(Path.Combine(_dir, "3.txt"), "x");
        Assert.Equal(Path.Combine(_dir, "2.txt"), StudioSession.NextFreeFile(_dir));
        var session = new StudioSession(LevelDocument.New(7, 7), null, _dir, 0);
        // Save takes no path, returns the one it chose, and must arrive at the same free number as
        // NextFreeFile.
        Assert.Equal(Path.Combine(_dir, "2.txt"), session.Save());
        Assert.Equal(session.Doc.Write(), File.ReadAllText(Path.Combine(_dir, "2.txt")));

        // The limit is changed but not saved, so the 3 seen while playing comes from the edited
        // level and not from the file on disk. The undo is given during the attempt, and the next
        // dump must show the studio again with its file unchanged.
        var (code, dumps, errors) = Run($"studio {Path.Combine(_dir, "2.txt")}\nstudio-set LIMIT 0/3\nstudio-play\ndump\nstudio-undo\ndump");
        Assert.Equal("", errors);
        Assert.Equal(0, code);
        Assert.Equal("Playing", dumps[0].GetProperty("gameStatus").GetString());
        Assert.Equal(3, dumps[0].GetProperty("limit").GetInt32());
        Assert.Equal(7, dumps[0].GetProperty("cols").GetInt32());
        // The history outlives the attempt.
        Assert.Equal(Path.Combine(_dir, "2.txt"), dumps[1].GetProperty("studio").GetProperty("file").GetString());
    }
}
