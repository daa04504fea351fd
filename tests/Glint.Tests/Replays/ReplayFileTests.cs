/*
 * Runs the replay verb on files in a temporary folder and checks its exit code, output and error
 * text, along with the files the game itself writes. PlayAndLeave plays one fixed attempt, which a
 * harness with a data folder saves to disk. Without a data folder, Recorded takes the same attempt
 * from memory as JSON, and Mangle changes one spot in it to make the bad files. The recorded text
 * is static and shared by the cases, while the folder belongs to a single test.
 */
using Glint.Desktop.Tools;
using Glint.Game.Play;
using Glint.Platform;
using Glint.Tests.Support;
using Xunit;

namespace Glint.Tests.Replays;

/// <summary>Replay files on disk: the folder of the last attempts, the replay verb, and files it cannot play.</summary>
public sealed class ReplayFileTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance for each test case, so each one has its own folder, and Dispose
    /// removes it with all that was written there.
    /// </summary>
    private readonly string _dir = Directory.CreateTempSubdirectory("glint-replays-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    /// <summary>
    /// Runs the verb in this process with in-memory writers, so the result and the error text can
    /// be checked apart from each other.
    /// </summary>
    private static (int? code, string output, string errors) Verb(params string[] args)
    {
        var output = new StringWriter();
        var errors = new StringWriter();
        var code = Verbs.Run(args, output, errors);
        return (code, output.ToString(), errors.ToString());
    }

    /// <summary>
    /// Level 1 as shipped: a move; another window takes the focus (the pause menu opens), the back key resumes;
    /// a spell in the background (the pause menu again), then left through the pause menu's button.
    /// </summary>
    private static void PlayAndLeave(GameHarness h)
    {
        h.Play(1);
        TestGame.Drag(h, 2, 2, 1, 0);
        h.Settle();
        h.World.SendApplicationFocus(false);
        h.Frames(30);
        // The focus returns before the back key is pressed; the pause menu stays open until then,
        // so it is the key that resumes the level.
        h.World.SendApplicationFocus(true);
        h.Host.Back();
        h.Frames(3);
        TestGame.Drag(h, 3, 2, 1, 0);
        h.Settle();
        h.World.SendApplicationPause(true);
        h.Frames(3);
        h.World.SendApplicationPause(false);
        h.Frames(30);
        h.Host.ClickButton("CanvasGlobal/MenuPause/Image/Quit");
        h.Frames(5);
        // Quit only asks for confirmation; the attempt is left once the dialog's Ok is clicked.
        h.Host.ClickButton("CanvasGlobal/Dialog/Image/Ok");
        h.Frames(5);
    }

    [Fact]
    public void Each_attempt_lands_in_the_data_folder_and_the_verb_replays_it_to_the_same_end()
    {
        string file;
        ReplayEnd end;
        using (var h = new GameHarness(seed: 3, dataFolder: _dir, contentLevels: true))
        {
            PlayAndLeave(h);
            var recorder = h.World.Find("Replays")!.GetComponent<AttemptRecorder>()!;
            // The file name and the end are taken out while the game is alive, and the verb runs
            // after it has been disposed.
            file = recorder.LastFile!;
            end = recorder.Last!.End!;
        }
        Assert.Equal(Path.Combine(_dir, "replays"), Path.GetDirectoryName(file));

        var (code, output, errors) = Verb("replay", file);

        Assert.True(code == 0, errors);
        // The whole output has to be the recorded end as JSON, so a stray extra line would fail
        // here.
        Assert.Equal(ReplayVerb.ResultJson(end), output.Trim());
        var actions = Replay.Parse(File.ReadAllText(file)).Input.Select(e => e.Action).ToList();
        Assert.Contains("pause 1", actions);
        // The focus must be lost and regained exactly once and in this order; a repeated or
        // missing event would make playback open or close the pause menu at another moment.
        Assert.Equal(new[] { "focus 0", "focus 1" }, actions.Where(a => a.StartsWith("focus ", StringComparison.Ordinal)));
        Assert.Contains("click CanvasGlobal/MenuPause/Image/Quit", actions);
        Assert.Contains("click CanvasGlobal/Dialog/Image/Ok", actions);
        Assert.Contains($"\"gameStatus\":\"{end.GameStatus}\"", output);
    }

    /// <summary>
    /// Quitting the world mid-level still leaves one file. Its missing end is what marks it as
    /// unfinished, and the input made up to then is in it.
    /// </summary>
    [Fact]
    public void An_attempt_cut_short_by_closing_the_game_is_kept_unfinished()
    {
        using var h = new GameHarness(seed: 3, dataFolder: _dir, contentLevels: true);
        h.Play(1);
        TestGame.Drag(h, 2, 2, 1, 0);
        h.Settle();
        h.World.Quit();

        var file = Assert.Single(Directory.GetFiles(Path.Combine(_dir, "replays")));
        var replay = Replay.Parse(File.ReadAllText(file));
        Assert.Null(replay.End);
        Assert.Contains(replay.Input, e => e.Action == "mouse 110");
    }

    /// <summary>
    /// Files are numbered from 1, so 23 writes with 20 kept drop numbers 1 to 3. Number 4 is
    /// written at i = 3, level 3 % 3 + 1 = 1; number 23 at i = 22, level 22 % 3 + 1 = 2. The
    /// leading zeros make the order by name the order of writing.
    /// </summary>
    [Fact]
    public void Only_the_last_twenty_attempts_are_kept()
    {
        var folder = new ReplayFolder(_dir);
        for (int i = 0; i < 23; i++) Assert.True(folder.Write(folder.NextFile(i % 3 + 1)!, "{}"));

        var names = Directory.GetFiles(folder.Path!).Select(Path.GetFileName).Order().ToArray();

        Assert.Equal(ReplayFolder.Keep, names.Length);
        Assert.Equal("000004-level1.json", names[0]);
        Assert.Equal("000023-level2.json", names[^1]);
    }

    [Fact]
    public void An_error_during_an_attempt_names_its_replay_file_in_the_log()
    {
        var lines = new List<string>();
        // The lock lets the sink be called from more than one thread.
        void Sink(LogLevel level, string line) { if (level == LogLevel.Error) lock (lines) lines.Add(line); }
        Log.AddSink(Sink);
        try
        {
            using var h = new GameHarness(seed: 3, dataFolder: _dir, contentLevels: true);
            // The fault is intended here, so the harness must let the game run on after it is
            // logged.
            h.Host.ThrowOnErrors = false;
            h.Play(1);
            var broken = new GameObject("Broken", null, h.World);
            broken.AddComponent<Throws>();
            h.Frames(2);
            var current = h.World.Find("Replays")!.GetComponent<AttemptRecorder>()!;
            // An error in one behaviour must not end the attempt, so it is still being recorded.
            Assert.NotNull(current.Current);
        }
        finally { Log.RemoveSink(Sink); }

        var line = lines.First(l => l.Contains("Throws"));
        // Nine is the length of the marker "(replay: ". The path runs from there to the first
        // closing bracket of the line, so the text before the marker must not contain one.
        var file = line[(line.IndexOf("(replay: ", StringComparison.Ordinal) + 9)..line.IndexOf(')')];
        Assert.True(File.Exists(file), line);
        Assert.Null(Replay.Parse(File.ReadAllText(file)).End);
    }

    /// <summary>
    /// Throws on each frame's Update; the class name in the log line is what the test searches for.
    /// </summary>
    private sealed class Throws : Behaviour
    {
        protected override void Update() => throw new InvalidOperationException("a fault in the game");
    }

    /// <summary>
    /// Each row pairs a file's content with a piece of the expected message. The mangled rows leave
    /// the rest of a real recording intact, so the named field is the only thing to refuse. Entries
    /// are put first in their array and reported counting from 1. The second number of a deltas
    /// entry is a number of frames, so 2000000000 goes over the limit of 1080000.
    /// </summary>
    public static TheoryData<string, string> BadFiles => new()
    {
        { "not json {", "not a replay: not JSON" },
        { "[1,2]", "not a JSON object" },
        { "{\"format\":1}", "\"level\" is missing" },
        { "{\"format\":9}", "replay format 9 is not known" },
        { Mangle("\"seed\":", "\"seed\":\"x\",\"was\":"), "\"seed\" is not a whole number" },
        { Mangle("\"input\":[", "\"input\":[[0,\"jump\"],"), "input entry 1: not an input action: \"jump\"" },
        { Mangle("\"deltas\":[", "\"deltas\":[[0,5],"), "deltas entry 1" },
        { Mangle("\"deltas\":[", "\"deltas\":[[0.02,2000000000],"), "more than 1080000 frames" },
        { Mangle("\"input\":[", "\"input\":[[99999,\"back\"],"), "input entry 1: frame 99999 is out of order or past the last frame" },
        // A level the game has no such number for is named, not played for no frames.
        { Mangle("\"level\":1,", "\"level\":999,"), "level 999" },
        { Mangle("\"level\":1,", "\"level\":-1,"), "level -1" },
        { Mangle("\"level\":1,", "\"level\":0,"), "level 0" },
        // More draws of the random stream than the frames before and during the attempt could have made: refused at once.
        { Mangle("\"draws\":", "\"draws\":1000000000000,\"was\":"), "\"draws\"" },
        { Mangle("\"draws\":", "\"draws\":1e12,\"was\":"), "\"draws\"" },
    };

    /// <summary>
    /// Recorded on first use and then kept, so the attempt is played once and not for each row.
    /// </summary>
    private static string? _good;

    /// <summary>A real recording with one field changed.</summary>
    private static string Mangle(string what, string with)
    {
        _good ??= Recorded();
        int at = _good.IndexOf(what, StringComparison.Ordinal);
        return _good[..at] + with + _good[(at + what.Length)..];
    }

    private static string Recorded()
    {
        using var h = new GameHarness(seed: 3, contentLevels: true);
        PlayAndLeave(h);
        return h.World.Find("Replays")!.GetComponent<AttemptRecorder>()!.Last!.ToJson();
    }

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void A_bad_replay_file_is_named_with_what_is_wrong_and_exits_2(string content, string message)
    {
        var file = Path.Combine(_dir, "bad.json");
        File.WriteAllText(file, content);

        var (code, output, errors) = Verb("replay", file);

        Assert.Equal(2, code);
        Assert.Equal("", output);
        Assert.StartsWith(file + ": ", errors);
        Assert.Contains(message, errors);
        // Stack trace lines in .NET start this way; the user should get the message alone.
        Assert.DoesNotContain("   at ", errors);
    }

    /// <summary>
    /// The test's folder is known only at run time, while attribute arguments must be constants, so
    /// the rows pass a kind that the test turns into a path.
    /// </summary>
    public enum LevelPath { DevZero, Folder, TooLarge }

    [Theory]
    [InlineData(LevelPath.DevZero, false, "too large")]
    [InlineData(LevelPath.DevZero, true, "too large")]
    [InlineData(LevelPath.Folder, false, "not a regular file")]
    [InlineData(LevelPath.TooLarge, true, "too large")]
    public void A_level_file_that_is_no_level_file_is_refused_before_it_is_read(LevelPath kind, bool recorded, string why)
    {
        // On a system without this device the case ends here and counts as passed.
        if (kind == LevelPath.DevZero && !File.Exists("/dev/zero")) return;
        string level = kind switch
        {
            LevelPath.DevZero => "/dev/zero",
            LevelPath.Folder => _dir,
            _ => Path.Combine(_dir, "big.txt"),
        };
        // The text starts like a level and is a few bytes over 2 MiB, so its size is the reason to
        // refuse it.
        if (kind == LevelPath.TooLarge) File.WriteAllText(level, "MODE 0\n" + new string('#', 2 * 1024 * 1024));
        var file = Path.Combine(_dir, "r.json");
        // The level's path reaches the verb either inside the recording or through the option.
        // Serialising it escapes the backslashes of a Windows path, which would otherwise break
        // the JSON.
        File.WriteAllText(file, recorded ? Mangle("\"levelFile\":", "\"levelFile\":" + System.Text.Json.JsonSerializer.Serialize(level) + ",\"was\":") : Mangle("", ""));

        var (code, output, errors) = recorded ? Verb("replay", file) : Verb("replay", file, "--level-file", level);

        Assert.Equal(2, code);
        Assert.Equal("", output);
        Assert.Contains($"the level file {level} cannot be used: {why}", errors);
    }

    [Fact]
    public void A_missing_or_folder_path_is_named()
    {
        Assert.Contains("no such file", Verb("replay", Path.Combine(_dir, "nope.json")).errors);
        Assert.Contains("not a regular file", Verb("replay", _dir).errors);
    }
}
