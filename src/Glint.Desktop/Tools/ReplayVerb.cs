using System.Text.Json;
using Glint.Game.Play;
using Glint.Game.Scenes;
using Glint.Platform;

namespace Glint.Desktop.Tools;

/// <summary>
/// "glint replay FILE [--level-file PATH] [--window]": plays a recorded attempt back and prints one JSON line of how
/// it ended. Exit 0 when it ends as recorded, 1 when it parts from the recording (the first differing frame on
/// standard error), 2 for a file that cannot be read or is no replay.
/// </summary>
public static class ReplayVerb
{
    public const string UsageLine = "usage: glint replay FILE [--level-file PATH] [--window]";
    private const long MaxFileBytes = 64L * 1024 * 1024;

    /// <summary>Runs the replay in the window at normal speed; set by the executable (the tests have no window).</summary>
    public static Func<Replay, string, ReplayRun?>? Window { get; set; }

    public static int Run(string[] args, TextWriter output, TextWriter errors)
    {
        if (args.Length < 2 || args[1].StartsWith("--", StringComparison.Ordinal)) { errors.WriteLine(UsageLine); return 2; }
        string file = args[1];
        string? levelFile = null;
        bool window = false;
        for (int i = 2; i < args.Length; i++)
        {
            switch (args[i])
            {
                case "--level-file" when i + 1 < args.Length: levelFile = args[++i]; break;
                case "--level-file": errors.WriteLine("option --level-file needs a value"); return 2;
                case "--window": window = true; break;
                default: errors.WriteLine($"unknown option {args[i]}"); return 2;
            }
        }
        Log.ToConsole = false;
        var replay = Read(file, errors);
        if (replay == null) return 2;
        if (replay.Level > MapScreen.MaxLevels)
        {
            errors.WriteLine($"{file}: not a replay: level {replay.Level} is past the last level a map can hold ({MapScreen.MaxLevels})");
            return 2;
        }
        var text = LevelText(replay, levelFile, out var source, out var problem);
        if (text == null) { errors.WriteLine($"{file}: {problem}"); return 2; }

        ReplayRun run;
        if (window)
        {
            if (Window == null) { errors.WriteLine("this build has no window"); return 2; }
            var r = Window(replay, text);
            if (r == null) { errors.WriteLine("could not open a window"); return 1; }
            run = r;
        }
        else
        {
            try { run = ReplayPlayback.Headless(replay, text).run; }
            catch (Exception e) when (e is InvalidOperationException or ArgumentException or IndexOutOfRangeException or NullReferenceException or KeyNotFoundException)
            {
                // A fault of the game met on the way: one line, never a stack trace.
                errors.WriteLine($"{file}: the game failed during the replay: {FirstLine(e.Message)}");
                return 1;
            }
        }
        output.WriteLine(ResultJson(run.Result));
        output.Flush();
        if (run.LevelChange != null) errors.WriteLine($"{file}: {run.LevelChange} ({source})");
        if (run.Divergence != null)
        {
            errors.WriteLine($"{file}: the replay diverges: {run.Divergence}");
            return 1;
        }
        return 0;
    }

    public static string ResultJson(ReplayEnd end)
    {
        using var ms = new MemoryStream();
        using (var w = new Utf8JsonWriter(ms))
        {
            w.WriteStartObject();
            w.WriteNumber("score", end.Score);
            w.WriteNumber("stars", end.Stars);
            w.WriteString("gameStatus", end.GameStatus);
            w.WriteNumber("frames", end.Frames);
            w.WriteEndObject();
        }
        return System.Text.Encoding.UTF8.GetString(ms.ToArray());
    }

    private static Replay? Read(string file, TextWriter errors)
    {
        string json;
        try
        {
            var kind = FileKind.Of(file);
            if (kind != FileKindValue.Regular)
            {
                errors.WriteLine($"{file}: {(kind == FileKindValue.Missing ? "no such file" : "not a regular file")}");
                return null;
            }
            if (new FileInfo(file).Length > MaxFileBytes) { errors.WriteLine($"{file}: too large for a replay"); return null; }
            json = File.ReadAllText(file);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            errors.WriteLine($"{file}: unreadable: {e.Message}");
            return null;
        }
        try { return Replay.Parse(json); }
        catch (ReplayFormatException e)
        {
            errors.WriteLine($"{file}: not a replay: {e.Message}");
            return null;
        }
    }

    /// <summary>The level as it is now: the file named on the command line, else the recorded file, else the shipped level.</summary>
    private static string? LevelText(Replay replay, string? levelFile, out string source, out string? problem)
    {
        problem = null;
        source = levelFile ?? replay.LevelFile ?? LevelManager.LevelResourcePath(replay.Level);
        // The rule of "levels check": a regular file of at most a megabyte, never a device or a pipe.
        string? path = levelFile ?? (replay.LevelFile != null && File.Exists(replay.LevelFile) ? replay.LevelFile : null);
        if (path != null)
        {
            var read = LevelCheck.ReadLevelFile(path, out var why);
            if (read == null) problem = $"the level file {path} cannot be used: {why}";
            return read;
        }
        var text = new TextResources(TextResources.FindContentRoot()).Load(LevelManager.LevelResourcePath(replay.Level));
        if (text == null) problem = $"level {replay.Level} is not among the game's levels; name its file with --level-file PATH";
        return text;
    }

    private static string FirstLine(string s)
    {
        int nl = s.IndexOf('\n');
        return nl < 0 ? s : s[..nl];
    }
}
