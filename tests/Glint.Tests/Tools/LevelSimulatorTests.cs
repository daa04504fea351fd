using System.Text.Json;
using Glint.Desktop.Tools.Simulate;
using Glint.Game.Board;
using Glint.Tests.Support;
using Xunit;

namespace Glint.Tests.Tools;

public sealed class LevelSimulatorTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), $"glint-sim-{Guid.NewGuid():N}");

    public LevelSimulatorTests() => Directory.CreateDirectory(_dir);

    public void Dispose() => Directory.Delete(_dir, true);

    /// <summary>
    /// The rows alone, without a header: they fit only after a header with SIZE 5/5, since each
    /// test puts its own goal and limits in front.
    /// </summary>
    private const string Rows5 = "10 10 10 10 10\n10 10 10 10 10\n10 10 10 10 10\n10 10 10 10 10\n10 10 10 10 10\n";

    private void Write(int n, string text) => File.WriteAllText(Path.Combine(_dir, $"{n}.txt"), text);

    /// <summary>
    /// Plays the given levels from this test's folder and returns one entry per level, in the order
    /// asked for. The file of each level must have been written first; the simulator's text output
    /// is discarded.
    /// </summary>
    private IReadOnlyList<LevelStats> Simulate(int games, int seed, int jobs, BotKind bot = BotKind.Greedy, params int[] levels) =>
        LevelSimulator.Run(new SimOptions { Levels = levels, Folder = _dir, Games = games, Seed = seed, Jobs = jobs, Bot = bot }, TextWriter.Null);

    // The same games played one by one in a worker process, as the studio's estimate plays them.
    private string InWorkerProcess(int games, int seed, params int[] levels)
    {
        using var child = SimChild.Start(_dir, BotKind.Greedy) ?? throw new InvalidOperationException("no worker process");
        var results = new List<GameResult>();
        foreach (var level in levels)
            for (int g = 0; g < games; g++) results.Add(child.Play(level, LevelSimulator.GameSeed(seed, level, g)));
        return string.Join(" ", results);
    }

    private string ThreadResults(int games, int seed, int jobs, params int[] levels)
    {
        var results = new GameResult[levels.Length * games];
        int next = -1;
        var threads = Enumerable.Range(0, jobs).Select(_ => new Thread(() =>
        {
            for (int k = Interlocked.Increment(ref next); k < results.Length; k = Interlocked.Increment(ref next))
            {
                int level = levels[k / games];
                results[k] = SimGame.Play(level, File.ReadAllText(LevelSimulator.LevelFile(_dir, level)), LevelSimulator.GameSeed(seed, level, k % games), BotKind.Greedy);
            }
        })).ToList();
        threads.ForEach(t => t.Start());
        threads.ForEach(t => t.Join());
        return string.Join(" ", results);
    }

    /// <summary>
    /// Turns the stats into the command's own JSON lines, so one string comparison covers each
    /// printed number at once.
    /// </summary>
    private static string Lines(IReadOnlyList<LevelStats> stats) => string.Join("\n", stats.Select(SimulateCommand.Json));

    [Fact]
    public void The_same_seed_gives_the_same_numbers_twice_and_whatever_the_number_of_jobs()
    {
        Write(1, "MODE 0\nSIZE 5/5\nLIMIT 0/6\nCOLOR LIMIT 4\nSTARS 300/600/900\n" + Rows5);
        Write(2, "MODE 1\nSIZE 5/5\nLIMIT 0/6\nCOLOR LIMIT 5\nSTARS 100/200/400\nCOLLECT COUNT 9\nCOLLECT ITEMS 2\n" + Rows5);

        var once = Lines(Simulate(5, 7, 1, BotKind.Greedy, 1, 2));
        Assert.Equal(once, Lines(Simulate(5, 7, 1, BotKind.Greedy, 1, 2)));
        Assert.Equal(once, Lines(Simulate(5, 7, 3, BotKind.Greedy, 1, 2)));
        Assert.Equal(once, Lines(Simulate(5, 7, 10, BotKind.Greedy, 1, 2)));
        // Threads of one process sharing its code play each game as a process of its own does, and as the
        // game thread of the test does while other worlds play beside it.
        Assert.NotNull(SimChild.Executable);
        string each = InWorkerProcess(5, 7, 1, 2);
        Assert.Equal(each, ThreadResults(5, 7, 1, 1, 2));
        Assert.Equal(each, ThreadResults(5, 7, 4, 1, 2));
        // The seed does reach the games.
        Assert.NotEqual(once, Lines(Simulate(5, 8, 3, BotKind.Greedy, 1, 2)));

        var stats = Simulate(5, 7, 2, BotKind.Random, 1, 2);
        Assert.All(stats, s =>
        {
            Assert.Equal(5, s.Stars.Sum());
            Assert.True(s.Frames > 0 && s.AvgScore > 0);
            Assert.Equal(0, s.Stalled);
        });
    }

    // One game a level, so each line is one game's: the run's first game, played by the first job while the
    // others still compile, and every game after it, come out as one job playing them in turn makes them, whether
    // the warm-up was begun by the command (before the files are checked) or by the run itself.
    [Theory]
    [InlineData(2, BotKind.Greedy)]
    [InlineData(3, BotKind.Random)]
    [InlineData(8, BotKind.Greedy)]
    public void The_first_game_played_beside_the_warm_up_is_the_game_one_job_plays(int jobs, BotKind bot)
    {
        Write(1, "MODE 0\nSIZE 5/5\nLIMIT 0/6\nCOLOR LIMIT 4\nSTARS 300/600/900\n" + Rows5);
        Write(2, "MODE 1\nSIZE 5/5\nLIMIT 0/6\nCOLOR LIMIT 5\nSTARS 100/200/400\nCOLLECT COUNT 9\nCOLLECT ITEMS 2\n" + Rows5);
        Write(3, "MODE 0\nSIZE 5/5\nLIMIT 0/8\nCOLOR LIMIT 5\nSTARS 100/200/400\n" + Rows5);
        string Command(int j)
        {
            var output = new StringWriter();
            Assert.Equal(0, SimulateCommand.Run(new[] { "1-3", "--games", "1", "--seed", "11", "--bot", bot == BotKind.Greedy ? "greedy" : "random", "--jobs", j.ToString(), "--json", "--dir", _dir }, output, TextWriter.Null));
            return output.ToString();
        }

        string alone = Command(1);
        Assert.Equal(alone, Command(jobs));
        Assert.Equal(alone.Trim().Replace("\r\n", "\n"), Lines(Simulate(1, 11, jobs, bot, 1, 2, 3)));
        // The first line is the game played on its own, outside any run.
        var first = SimGame.Play(1, File.ReadAllText(LevelSimulator.LevelFile(_dir, 1)), LevelSimulator.GameSeed(11, 1, 0), bot);
        using var doc = JsonDocument.Parse(alone.Split('\n')[0]);
        Assert.Equal(first.Frames, doc.RootElement.GetProperty("frames").GetInt64());
        Assert.Equal(first.Score, doc.RootElement.GetProperty("avgScore").GetDouble());
    }

    [Theory]
    [InlineData("MODE 1\nSIZE 5/5\nLIMIT 0/4\nCOLOR LIMIT 5\nSTARS 10/20/30\nCOLLECT COUNT 500\nCOLLECT ITEMS 1\n", Rows5)]
    [InlineData("MODE 0\nSIZE 5/5\nLIMIT 1/6\nCOLOR LIMIT 5\nSTARS 999999/1000000/1000001\n", Rows5)]
    [InlineData("MODE 3\nSIZE 5/5\nLIMIT 0/2\nCOLOR LIMIT 4\nSTARS 10/20/30\n", "50 50 50 50 50\n50 50 50 50 50\n50 50 50 50 50\n50 50 50 50 50\n50 50 50 50 50\n")]
    public void A_level_that_cannot_be_won_ends_by_its_limit_with_no_wins(string head, string grid)
    {
        // The goals are out of reach: 500 pieces of a colour in 4 moves, a score of 999999 within
        // a limit of 6, or twenty-five 50 cells in 2 moves.
        Write(1, head + grid);
        var s = Simulate(3, 1, 2, BotKind.Greedy, 1).Single();
        Assert.Equal(0, s.WinRate);
        // The three games all land in the zero-star slot, also where the star scores are as low as
        // 10/20/30: a lost game earns no stars.
        Assert.Equal(new[] { 3, 0, 0, 0 }, s.Stars);
        Assert.Equal(0, s.Stalled);
        Assert.Equal(0, s.AvgLeft);
    }

    [Fact]
    public void A_won_goal_reports_the_moves_left_and_a_score_goal_reports_none()
    {
        // Collecting three pieces of a colour takes a move or two of twelve.
        Write(1, "MODE 1\nSIZE 5/5\nLIMIT 0/12\nCOLOR LIMIT 4\nSTARS 10/20/30\nCOLLECT COUNT 3\nCOLLECT ITEMS 1\n" + Rows5);
        Write(2, "MODE 0\nSIZE 5/5\nLIMIT 0/3\nCOLOR LIMIT 4\nSTARS 10/20/30\n" + Rows5);
        var stats = Simulate(3, 2, 2, BotKind.Greedy, 1, 2);
        Assert.Equal(1, stats[0].WinRate);
        // A win on the first move leaves 11 of the 12, the most possible; the lower bound of 6
        // lets the three games take six moves on average.
        Assert.InRange(stats[0].AvgLeft, 6, 11);
        Assert.Equal(1, stats[1].WinRate);
        Assert.Equal(0, stats[1].AvgLeft);
    }

    // Shipped levels with a seed whose game once ran on with the bot finding no move and the game no reshuffle.
    [Theory]
    [InlineData(18, 1293025065)]
    public void A_shipped_level_game_ends_by_its_goal_or_its_limit(int level, int seed)
    {
        var folder = Path.Combine(Glint.Platform.TextResources.FindContentRoot() ?? throw new InvalidOperationException("no content folder"), "levels");
        var game = SimGame.Play(level, File.ReadAllText(LevelSimulator.LevelFile(folder, level)), seed, BotKind.Greedy);
        Assert.False(game.Stalled, $"level {level} with seed {seed} did not end in {game.Frames} frames");
    }

    [Fact]
    public void A_worker_answers_each_request_with_one_line_and_names_what_it_could_not_play()
    {
        Write(1, "MODE 0\nSIZE 5/5\nLIMIT 0/3\nCOLOR LIMIT 4\nSTARS 10/20/30\n" + Rows5);
        var output = new StringWriter();
        Assert.Equal(0, SimChild.Serve(new[] { _dir, "greedy" }, new StringReader("1 5\nnot a game\n2 5\n1 5\n"), output, TextWriter.Null));
        var lines = output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        Assert.Equal(4, lines.Length);
        var game = SimChild.Parse(lines[0]);
        Assert.True(game.Frames > 0 && game.Score > 0);
        Assert.Equal(lines[0], lines[3]);
        Assert.Contains("bad request \"not a game\"", Assert.Throws<InvalidOperationException>(() => SimChild.Parse(lines[1])).Message);
        Assert.Contains("2.txt", Assert.Throws<InvalidOperationException>(() => SimChild.Parse(lines[2])).Message);
        // The same game played here gives the same line.
        Assert.Equal(lines[0], SimChild.Format(SimGame.Play(1, File.ReadAllText(Path.Combine(_dir, "1.txt")), 5, BotKind.Greedy)));
        Assert.Equal(2, SimChild.Serve(new[] { _dir, "clever" }, new StringReader(""), TextWriter.Null, TextWriter.Null));
    }

    public static TheoryData<string, Target, string> Boards() => new()
    {
        // A run of four (a striped piece) beats a run of three; without the four the three is taken.
        { "0 1 0 0 2\n3 0 2 3 4\n2 2 4 1 1", Target.SCORE, "1,0 1,1" },
        { "0 1 3 0 2\n3 0 2 3 4\n2 2 4 1 1", Target.SCORE, "2,1 2,2" },
        // On a collect level the wanted colour's run beats another colour's run.
        { "0 1 0 3 4\n2 0 2 4 3\n1 2 1 0 2\n3 1 3 4 0", Target.COLLECT, "1,2 1,3" },
        // The only run needs the caged piece moved, and a caged piece cannot be dragged.
        { "0 0 1 0w\n3 4 2 3\n1 2 4 1", Target.SCORE, "" },
        { "0 0 1 0\n3 4 2 3\n1 2 4 1", Target.SCORE, "2,0 3,0" },
        // A colour bomb swapped with anything stands.
        { "0 1 2 3\n3 B 4 1\n1 2 3 4", Target.SCORE, "1,1" },
        // A striped piece swapped with an ingredient stands but fires nothing: a plain run is worth more.
        { "I V1 2 3\n0 1 0 0\n2 3 4 2", Target.INGREDIENT, "0,1 1,1" },
    };

    [Theory]
    [MemberData(nameof(Boards))]
    public void The_greedy_bot_prefers_special_pieces_then_the_goal(string grid, Target target, string expected)
    {
        using var h = new GameHarness(1);
        TestGame.BuildDirect(h.LM, grid);
        // BuildDirect sets only cells and pieces, so the goal is set here, before the bot looks at
        // it. Item2 makes colour 1 the wanted one: on the collect board, swapping 1,2 with 1,3
        // gives 1 1 1 in row 2, which must beat the run of 0 in row 0.
        h.LM.target = target;
        h.LM.collectItems[0] = CollectItems.Item2;
        h.LM.ingrCountTarget[0] = 10;
        var move = new SimBot(BotKind.Greedy, 3).Choose(h.LM);
        if (expected.Length == 0) { Assert.Null(move); return; }
        Assert.NotNull(move);
        int cols = h.LM.maxCols;
        // Cells are numbered row by row, index = column + columns * row: with 5 columns, index 6
        // is "1,1".
        string Cell(int i) => $"{i % cols},{i / cols}";
        var cells = new[] { Cell(move.Value.from), Cell(move.Value.to) };
        // Either end of the swap may be named first. The colour bomb case names only the bomb's
        // cell, so its partner is left open.
        foreach (var e in expected.Split(' ')) Assert.Contains(e, cells);
    }

    [Fact]
    public void The_command_prints_one_json_object_per_level_and_names_bad_input()
    {
        Write(1, "MODE 0\nSIZE 5/5\nLIMIT 0/3\nCOLOR LIMIT 4\nSTARS 10/20/30\n" + Rows5);
        Write(2, "MODE 0\nSIZE 5/5\nLIMIT 0/3\nCOLOR LIMIT 4\nSTARS 10/20/30\n10 10 1x\n");

        var output = new StringWriter();
        Assert.Equal(0, SimulateCommand.Run(new[] { "1", "--games", "2", "--jobs", "2", "--json", "--dir", _dir }, output, TextWriter.Null));
        using var doc = JsonDocument.Parse(output.ToString().Trim());
        var o = doc.RootElement;
        Assert.Equal(1, o.GetProperty("level").GetInt32());
        Assert.Equal(2, o.GetProperty("games").GetInt32());
        Assert.InRange(o.GetProperty("winRate").GetDouble(), 0, 1);
        Assert.Equal(2, o.GetProperty("stars").EnumerateArray().Sum(e => e.GetInt32()));
        Assert.True(o.GetProperty("avgScore").GetDouble() > 0);
        Assert.Equal(0, o.GetProperty("avgLeft").GetDouble());
        Assert.True(o.GetProperty("frames").GetInt64() > 0);

        var cases = new (string[] args, int code, string message)[]
        {
            (new[] { "1-2", "--dir", _dir }, 1, "2.txt:6:"),
            (new[] { "1-3", "--dir", _dir }, 2, "3.txt: no such level file"),
            (new[] { "x", "--dir", _dir }, 2, "bad level choice \"x\""),
            (new[] { "1", "--bot", "clever", "--dir", _dir }, 2, "bad value for --bot: clever"),
            (new[] { "1", "--games", "0", "--dir", _dir }, 2, "bad value for --games: 0"),
            (new[] { "1", "--fast", "--dir", _dir }, 2, "unknown option --fast"),
        };
        foreach (var (args, code, message) in cases)
        {
            var error = new StringWriter();
            Assert.Equal(code, SimulateCommand.Run(args, TextWriter.Null, error));
            Assert.Contains(message, error.ToString());
        }
    }

    // The copy's collector is chosen for the number of jobs the command will play, read as the command reads it.
    [Theory]
    [InlineData("1-20 --jobs 15", 15)]
    [InlineData("1-20 --jobs 3 --games 30 --jobs 1", 1)]
    [InlineData("all --json --jobs 6 --seed 1", 6)]
    [InlineData("1 --dir --jobs --games 4", 0)]
    [InlineData("1 --seed 2 --dir /tmp/levels", 0)]
    [InlineData("1 --jobs 0", 0)]
    [InlineData("1 --jobs", 0)]
    public void The_copy_is_tuned_for_the_jobs_the_command_line_asks_for(string line, int jobs)
    {
        int expected = jobs == 0 ? Environment.ProcessorCount : jobs;
        Assert.Equal(expected, SimProcess.Jobs(line.Split(' ')));
        var settings = SimProcess.Settings(expected).ToDictionary(s => s.name, s => s.value);
        int heaps = Convert.ToInt32(settings["DOTNET_GCHeapCount"], 16);
        // A heap per job (no more than the cores) when there are several; one job keeps the collector of a single game.
        Assert.Equal(expected > 1 ? Math.Min(expected, Environment.ProcessorCount) : 4, heaps);
        Assert.Equal("0", settings["DOTNET_TieredCompilation"]);
    }

    // The tool starts the command again in a copy with its runtime set for many threads; the copy must print
    // what the command prints here and end with the same code and message.
    [Theory]
    [InlineData("1 --games 4 --jobs 3 --json", 0, "")]
    [InlineData("1-2 --games 2", 1, "2.txt:6:")]
    [InlineData("1 --games 0", 2, "bad value for --games: 0")]
    public async Task The_tool_plays_in_its_own_tuned_copy_with_the_same_output_and_exit_code(string line, int code, string message)
    {
        Write(1, "MODE 0\nSIZE 5/5\nLIMIT 0/3\nCOLOR LIMIT 4\nSTARS 10/20/30\n" + Rows5);
        Write(2, "MODE 0\nSIZE 5/5\nLIMIT 0/3\nCOLOR LIMIT 4\nSTARS 10/20/30\n10 10 1x\n");
        var args = line.Split(' ').Append("--dir").Append(_dir).ToArray();

        var here = new StringWriter();
        Assert.Equal(code, SimulateCommand.Run(args, here, TextWriter.Null));

        var start = new System.Diagnostics.ProcessStartInfo(SimChild.Executable ?? throw new InvalidOperationException("no glint executable"))
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        foreach (var a in new[] { "levels", "simulate" }.Concat(args)) start.ArgumentList.Add(a);
        // Whatever the test runner's own runtime settings, the tool chooses the copy's.
        foreach (var (name, _) in SimProcess.Settings(3)) start.Environment.Remove(name);
        start.Environment.Remove(SimProcess.Marker);
        using var tool = System.Diagnostics.Process.Start(start)!;
        var error = tool.StandardError.ReadToEndAsync();
        string printed = await tool.StandardOutput.ReadToEndAsync();
        await tool.WaitForExitAsync();

        Assert.Equal(code, tool.ExitCode);
        Assert.Equal(here.ToString(), printed);
        Assert.Contains(message, await error);
        if (code == 0) Assert.NotEmpty(printed);
    }
}
