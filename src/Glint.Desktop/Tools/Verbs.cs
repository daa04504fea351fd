/*
 * Maps the command line to a headless verb and gives back its exit code, or null when the game
 * window should open instead. The public Run first offers "levels simulate" to another process,
 * then passes everything else to the overload that takes the writers, whose switch picks the verb.
 * Scenario options are parsed in that switch and the icon is painted by a helper here, while the
 * other verbs hand their arguments on. Bad arguments found here are explained on the error writer
 * and return 2.
 */
using System.Globalization;
using Glint.Platform;

namespace Glint.Desktop.Tools;

/// <summary>The headless verbs of the executable.</summary>
public static class Verbs
{
    /// <summary>
    /// A raw string: the indentation of the closing quotes is cut from each line, so no line of
    /// text may start further left than they do. The sizes given for icon repeat the default and
    /// range checked in Icon and have to change with them.
    /// </summary>
    public const string Usage = """
        usage: glint [VERB] [OPTIONS]

        verbs:
          (none)                                  open the game in a window
          levels check PATH                       check a level file, or every level file in a folder
          levels simulate N|A-B|all [--games K] [--seed S] [--bot greedy|random] [--json] [--jobs J] [--dir DIR]
                                                  a bot plays levels many times and reports win rate, stars, score
          scenario FILE [--seed S] [--data DIR] [--server URL]
                                                  run a script of player actions, print JSON state dumps
          icon FILE [--size N]                    write the game's icon as a PNG (N from 16 to 1024, default 256)
          replay FILE [--level-file PATH] [--window]
                                                  play a recorded attempt back, print how it ended as JSON
          screenshot --level N --out FILE [--after S] [--data DIR] [--seed S]
                                                  open the window, play level N for S seconds, save a PNG
          bench [--json] [--runs N] [--all-cores] [--allocations]
                                                  headless whole-game figures (medians of N runs)
          bench --window [--json] [--runs N] [--seconds S]
                                                  the game in a window against a bare drawing loop
          bench --empty-window [--seconds S]      an empty window's peak memory, the floor of the game's
          help                                    print this text (also --help)

        options of the window:
          --data DIR          folder of the player's record (else GLINT_DATA, else the local data folder)
          --server URL        use the game's backend at this http:// or https:// address
          --pictures DIR      where "Share" saves its pictures (else GLINT_PICTURES, else the pictures folder)
          --seed S            fixed random seed
          --level N           open level N straight away
          --demo              a bot plays the level
          --map               open the level map straight away
          --advert KIND       show the house advert KIND (interstitial or rewarded) over the map
          --window WxH        window size, at most 8192x8192
          --shot-after S --shot FILE        save a picture after S seconds and quit
          --shot-every S --shots N          with --shot: a numbered series of N pictures
          --no-vsync          do not wait for the display's refresh
          --fps N             aim for N frames per second (0: no limit)
        """;

    /// <summary>
    /// The verb itself is still args[0] here, so the file is args[1] and a size can only be args[2]
    /// and args[3]. That is why just two or four arguments are accepted, and why the length is
    /// tested before args[1] is read.
    /// </summary>
    private static int Icon(string[] args, TextWriter errors)
    {
        const string usage = "usage: glint icon FILE [--size N]";
        int size = 256;
        if (args.Length is not (2 or 4) || args[1].StartsWith("--", StringComparison.Ordinal)) { errors.WriteLine(usage); return 2; }
        if (args.Length == 4)
        {
            if (args[2] != "--size") { errors.WriteLine($"unknown option {args[2]}"); return 2; }
            // A sign is allowed by the parse, so "-5" gets through it and is refused by the range
            // instead; both failures give the same message.
            if (!int.TryParse(args[3], NumberStyles.Integer, CultureInfo.InvariantCulture, out size) || size is < 16 or > 1024)
            {
                errors.WriteLine($"--size wants a whole number from 16 to 1024, not '{args[3]}'");
                return 2;
            }
        }
        try
        {
            // The picture is painted and encoded in full before the file is opened, so a failure
            // in either step leaves an existing file as it was. An existing file is otherwise
            // replaced.
            File.WriteAllBytes(args[1], Glint.Game.Art.PngWriter.Encode(Glint.Game.Art.IconPainter.Paint(size)));
            return 0;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            errors.WriteLine($"{args[1]}: cannot be written: {e.Message}");
            return 1;
        }
    }

    /// <summary>Runs a verb; returns null when the arguments name none (the game window opens instead).</summary>
    public static int? Run(string[] args)
    {
        // The simulator plays in a copy of the tool whose runtime is set for many threads.
        if (args.Length >= 2 && args[0] == "levels" && args[1] == "simulate" && Simulate.SimProcess.Rerun(args[2..]) is { } code) return code;
        // Reached by the other verbs, and by "levels simulate" when Rerun gave null, in which case
        // the simulation runs in this process.
        return Run(args, Console.Out, Console.Error);
    }

    /// <summary>
    /// Null is not a failure but the sign to open the window: it comes back for no arguments, for
    /// "edit" and "screenshot", and for a first argument that is an option of the window. The order
    /// of the cases matters, as the guarded "levels" cases must stand before the bare one.
    /// </summary>
    public static int? Run(string[] args, TextWriter output, TextWriter errors)
    {
        if (args.Length == 0) return null;
        switch (args[0])
        {
            // "--help" has to be caught here, or the default case would take it for a window
            // option and return null; "-h" would end there as an unknown verb.
            case "help" or "--help" or "-h":
                output.Write(Usage);
                return 0;
            // Exactly one path is accepted, so "levels check" with none or with two falls through
            // to the usage lines of the bare "levels" case.
            case "levels" when args.Length == 3 && args[1] == "check":
                Log.ToConsole = false;
                return LevelCheck.Run(args[2], output);
            // Serve talks over the standard input and the output writer, so console logging is
            // switched off before it starts. The input is the process's own even when a caller
            // passes other writers.
            case "levels" when args.Length >= 2 && args[1] == Simulate.SimChild.Verb:
                Log.ToConsole = false;
                return Simulate.SimChild.Serve(args[2..], Console.In, output, errors);
            case "levels" when args.Length >= 2 && args[1] == "simulate":
                Log.ToConsole = false;
                return Simulate.SimulateCommand.Run(args[2..], output, errors);
            case "levels" when args.Length >= 2 && args[1] == "tune":
                Log.ToConsole = false;
                return Studio.TuneCommand.Run(args[2..], output, errors);
            case "edit":
                return null;
            // Catches a missing or unknown word after "levels", and a "check" with the wrong
            // number of arguments.
            case "levels":
                errors.WriteLine("usage: glint levels check PATH");
                errors.WriteLine(Studio.TuneCommand.Usage);
                errors.WriteLine(Simulate.SimulateCommand.Usage);
                return 2;
            case "scenario":
                {
                    if (args.Length < 2 || args[1].StartsWith("--", StringComparison.Ordinal))
                    {
                        errors.WriteLine("usage: glint scenario FILE [--seed S] [--data DIR] [--server URL]");
                        return 2;
                    }
                    int seed = 1;
                    string? data = null, server = null;
                    // Options start after the verb and the file. When one is repeated the last
                    // value wins, and the first bad one ends the verb before the script is run.
                    for (int i = 2; i < args.Length; i++)
                    {
                        switch (args[i])
                        {
                            // The guard makes sure a value follows, and ++i both reads it and
                            // steps over it, so the loop goes on at the next option.
                            case "--seed" when i + 1 < args.Length:
                                if (!int.TryParse(args[++i], NumberStyles.Integer, CultureInfo.InvariantCulture, out seed))
                                {
                                    errors.WriteLine($"--seed wants a whole number, not '{args[i]}'");
                                    return 2;
                                }
                                break;
                            case "--data" when i + 1 < args.Length: data = args[++i]; break;
                            case "--server" when i + 1 < args.Length:
                                server = args[++i];
                                if (!Uri.TryCreate(server, UriKind.Absolute, out var address) || address.Scheme is not ("http" or "https"))
                                {
                                    errors.WriteLine($"--server wants an http:// or https:// address, not '{server}'");
                                    return 2;
                                }
                                break;
                            // Met only when the option is the last argument, since the guarded
                            // cases above take it whenever something follows.
                            case "--seed" or "--data" or "--server": errors.WriteLine($"option {args[i]} needs a value"); return 2;
                            default: errors.WriteLine($"unknown option {args[i]}"); return 2;
                        }
                    }
                    Log.ToConsole = false;
                    // Data and server stay null when their options were not given, and the seed is
                    // then 1.
                    return ScenarioRunner.RunFile(args[1], seed, data, output, errors, server);
                }
            case "replay":
                // Replay and bench receive the whole array with the verb still in front, unlike
                // the "levels" verbs, which get only what follows their two words.
                return ReplayVerb.Run(args, output, errors);
            case "icon":
                return Icon(args, errors);
            case "bench":
                return Bench.BenchVerb.Run(args, output, errors);
            case "screenshot":
                return null;
            default:
                // Must come before the unknown verb message, or starting the window with an option
                // such as "--demo" would end in an error.
                if (args[0].StartsWith("--", StringComparison.Ordinal)) return null; // options of the window
                errors.WriteLine($"unknown verb {args[0]}; glint --help lists the verbs");
                return 2;
        }
    }
}
