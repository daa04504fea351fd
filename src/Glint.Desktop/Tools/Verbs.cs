using System.Globalization;
using Glint.Platform;

namespace Glint.Desktop.Tools;

/// <summary>The headless verbs of the executable.</summary>
public static class Verbs
{
    /// <summary>Runs a verb; returns null when the arguments name none (the game window opens instead).</summary>
    public static int? Run(string[] args)
    {
        if (args.Length == 0) return null;
        switch (args[0])
        {
            case "levels" when args.Length >= 3 && args[1] == "check":
                Log.ToConsole = false;
                return LevelCheck.Run(args[2], Console.Out);
            case "levels":
                Console.Error.WriteLine("usage: glint levels check DIR");
                return 2;
            case "scenario":
                {
                    if (args.Length < 2) { Console.Error.WriteLine("usage: glint scenario FILE [--seed S] [--data DIR]"); return 2; }
                    int seed = 1;
                    string? data = null;
                    for (int i = 2; i < args.Length; i++)
                    {
                        if (args[i] == "--seed" && i + 1 < args.Length && int.TryParse(args[i + 1], NumberStyles.Integer, CultureInfo.InvariantCulture, out var s)) { seed = s; i++; }
                        else if (args[i] == "--data" && i + 1 < args.Length) { data = args[++i]; }
                        else { Console.Error.WriteLine($"unknown option {args[i]}"); return 2; }
                    }
                    Log.ToConsole = false;
                    return ScenarioRunner.RunFile(args[1], seed, data, Console.Out, Console.Error);
                }
            case "bench":
                return Bench.BenchVerb.Run(args, Console.Out, Console.Error);
            default:
                return null;
        }
    }
}
