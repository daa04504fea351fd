using System.Diagnostics;
using System.Globalization;

namespace Glint.Desktop.Tools.Simulate;

/// <summary>
/// Plays games in a copy of the tool started for the purpose ("levels simulate-worker"), one game at a time over
/// its standard input and output. The studio's estimate plays there: each copy has its own collector, so the
/// estimate's collections never stop the studio window's thread. The copies run with tiered compilation off: a
/// worker plays about half a second of games, too short for the JIT's quick first tier to pay for the recompiles
/// that follow it. "levels simulate" plays on threads of one process instead (<see cref="LevelSimulator"/>).
/// </summary>
public sealed class SimChild : IDisposable
{
    public const string Verb = "simulate-worker";
    /// <summary>The figures of one answer line.</summary>
    public const int Fields = 6;
    private readonly Process _process;
    // The last lines the worker wrote on standard error: what a crashed worker said about it.
    private readonly Queue<string> _said = new();

    private SimChild(Process process) => _process = process;

    /// <summary>The executable that can play games as a worker, or null where there is none to start.</summary>
    public static string? Executable { get; } = FindExecutable();

    private static string? FindExecutable()
    {
        string name = OperatingSystem.IsWindows() ? "glint.exe" : "glint";
        // The tool's own executable (also a single-file release), else the one built beside its assembly (tests).
        var self = Environment.ProcessPath;
        if (self != null && Path.GetFileName(self).Equals(name, StringComparison.OrdinalIgnoreCase)) return self;
        var beside = Path.Combine(AppContext.BaseDirectory, name);
        return File.Exists(beside) ? beside : null;
    }

    /// <summary>Starts a worker that reads the level files from <paramref name="folder"/>; null when it cannot be started.</summary>
    public static SimChild? Start(string folder, BotKind bot)
    {
        if (Executable == null) return null;
        var start = new ProcessStartInfo(Executable)
        {
            UseShellExecute = false,
            RedirectStandardInput = true,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        foreach (var a in new[] { "levels", Verb, Path.GetFullPath(folder), bot == BotKind.Greedy ? "greedy" : "random" }) start.ArgumentList.Add(a);
        start.Environment["DOTNET_TieredCompilation"] = "0";
        try
        {
            var p = Process.Start(start);
            if (p == null) return null;
            p.StandardInput.AutoFlush = true;
            var child = new SimChild(p);
            // A worker says nothing on standard error unless it fails; the last lines are kept for the message.
            p.ErrorDataReceived += (_, e) =>
            {
                if (e.Data == null) return;
                lock (child._said)
                {
                    child._said.Enqueue(e.Data);
                    if (child._said.Count > 8) child._said.Dequeue();
                }
            };
            p.BeginErrorReadLine();
            return child;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            return null;
        }
    }

    /// <summary>Plays one game; a game the worker could not play throws with the worker's message.</summary>
    public GameResult Play(int level, int seed)
    {
        _process.StandardInput.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{level} {seed}"));
        var line = _process.StandardOutput.ReadLine()
            ?? throw new InvalidOperationException($"the worker process ended (exit code {ExitCode()}){Said()}");
        return Parse(line);
    }

    private string Said()
    {
        lock (_said) return _said.Count == 0 ? "" : ": " + string.Join(" / ", _said);
    }

    private string ExitCode()
    {
        try { return _process.WaitForExit(2000) ? _process.ExitCode.ToString(CultureInfo.InvariantCulture) : "unknown"; }
        catch (InvalidOperationException) { return "unknown"; }
    }

    /// <summary>One answer line: the six figures of a game, or "!" and what went wrong.</summary>
    public static GameResult Parse(string line)
    {
        if (line.StartsWith('!')) throw new InvalidOperationException(line[1..].Trim());
        var f = line.Split(' ');
        if (f.Length != Fields) throw new InvalidOperationException($"the worker answered \"{line}\"");
        var n = new int[f.Length];
        for (int i = 0; i < f.Length; i++)
            if (!int.TryParse(f[i], NumberStyles.Integer, CultureInfo.InvariantCulture, out n[i]))
                throw new InvalidOperationException($"the worker answered \"{line}\"");
        return new GameResult(n[0] != 0, n[1], n[2], n[3], n[4], n[5] != 0);
    }

    public static string Format(GameResult g) =>
        string.Create(CultureInfo.InvariantCulture, $"{(g.Won ? 1 : 0)} {g.Stars} {g.Score} {g.Left} {g.Frames} {(g.Stalled ? 1 : 0)}");

    /// <summary>
    /// The worker's side: reads "LEVEL SEED" lines until its input closes, plays each game and answers with one line.
    /// Each level file is read once.
    /// </summary>
    public static int Serve(string[] args, TextReader input, TextWriter output, TextWriter error)
    {
        if (args.Length != 2 || args[1] is not ("greedy" or "random"))
        {
            error.WriteLine($"usage: glint levels {Verb} DIR greedy|random (started by levels simulate)");
            return 2;
        }
        var bot = args[1] == "greedy" ? BotKind.Greedy : BotKind.Random;
        // On a thread with the 64 MiB stack the simulator's threads have always had, so a game plays here as it did there.
        var thread = new Thread(() => Answer(args[0], bot, input, output), 64 * 1024 * 1024) { Name = "simulate" };
        thread.Start();
        thread.Join();
        return 0;
    }

    private static void Answer(string folder, BotKind bot, TextReader input, TextWriter output)
    {
        var texts = new Dictionary<int, string>();
        string? line;
        while ((line = input.ReadLine()) != null)
        {
            var f = line.Split(' ');
            if (f.Length != 2 || !int.TryParse(f[0], NumberStyles.Integer, CultureInfo.InvariantCulture, out int level)
                || !int.TryParse(f[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out int seed))
            {
                output.WriteLine($"! bad request \"{line}\"");
                output.Flush();
                continue;
            }
            try
            {
                if (!texts.TryGetValue(level, out var text)) texts[level] = text = File.ReadAllText(LevelSimulator.LevelFile(folder, level));
                output.WriteLine(Format(SimGame.Play(level, text, seed, bot)));
            }
            catch (Exception ex) when (ex is not OutOfMemoryException)
            {
                output.WriteLine("! " + ex.Message.ReplaceLineEndings(" "));
            }
            output.Flush();
        }
    }

    public void Dispose()
    {
        try
        {
            _process.StandardInput.Close();
            if (!_process.WaitForExit(5000)) _process.Kill();
        }
        catch (Exception ex) when (ex is InvalidOperationException or IOException or System.ComponentModel.Win32Exception)
        {
            // already gone
        }
        _process.Dispose();
    }
}
