/*
 * Finds the limit and star scores that bring a level to a wanted win rate, and prints them as text
 * or JSON. Run checks its options first, opens the level as a StudioSession, hands LevelTuner a
 * StudioEstimate to play on, and with --write edits and saves that session. Exit codes are 2 for
 * bad arguments, 1 for a level that cannot be read, tuned or saved, and 0 otherwise.
 */
using System.Globalization;
using Glint.Game.Studio;

namespace Glint.Desktop.Tools.Studio;

/// <summary>The "levels tune" verb: the limit and star scores for a wanted win rate, printed or written into the file.</summary>
public static class TuneCommand
{
    public const string Usage = "usage: glint levels tune FILE --win R [--games K] [--seed S] [--json] [--write]";

    public static int Run(string[] args, TextWriter output, TextWriter error)
    {
        if (args.Length < 1 || args[0].StartsWith("--", StringComparison.Ordinal)) { error.WriteLine(Usage); return 2; }
        double? win = null;
        int games = 100, seed = 1;
        bool json = false, write = false;
        for (int i = 1; i < args.Length; i++)
        {
            string opt = args[i];
            // Only a look ahead: the cases that accept the value step over it with i++, while
            // --json and --write leave it to be read as the next option.
            string? value = i + 1 < args.Length ? args[i + 1] : null;
            switch (opt)
            {
                case "--json": json = true; continue;
                case "--write": write = true; continue;
                case "--win" when Rate(value) is { } r: win = r; i++; continue;
                case "--games" when int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out games) && games is >= 1 and <= 100000: i++; continue;
                case "--seed" when int.TryParse(value, NumberStyles.Integer, CultureInfo.InvariantCulture, out seed): i++; continue;
                // A known option whose guard failed lands here too, so "--games 0" is reported as
                // a bad value and a closing "--games" as one that needs a value.
                default:
                    bool known = opt is "--win" or "--games" or "--seed";
                    error.WriteLine(!known ? $"unknown option {opt}" : value == null ? $"{opt} needs a value" : $"bad value for {opt}: {value}");
                    error.WriteLine(Usage);
                    return 2;
            }
        }
        if (win == null) { error.WriteLine("--win R is needed (a share such as 0.5, or a percentage such as 50)"); error.WriteLine(Usage); return 2; }

        StudioSession session;
        // A plain number such as 12 opens level 12 of the current folder; anything else is taken
        // as a path.
        try { session = StudioSession.Open(args[0], ".", seed); }
        catch (StudioException ex) { error.WriteLine(ex.Message); return 1; }
        using (session)
        {
            if (session.Errors.Count > 0)
            {
                var e = session.Errors[0];
                error.WriteLine(e.Line > 0 ? $"{args[0]}:{e.Line}: {e.Reason}" : $"{args[0]}: end of file: {e.Reason}");
                return 1;
            }
            TuneResult result;
            using (var runner = new StudioEstimate(StudioEstimate.DefaultWorkers))
            {
                try { result = LevelTuner.Tune(session.Doc, session.GameLevel, seed, games, win.Value, runner); }
                catch (StudioException ex) { error.WriteLine(ex.Message); return 1; }
            }
            var ci = CultureInfo.InvariantCulture;
            if (json)
                output.WriteLine(string.Create(ci, $"{{\"file\":{System.Text.Json.JsonSerializer.Serialize(args[0])},\"limitType\":{result.LimitKind},\"limit\":{result.Limit},\"stars\":[{result.Stars[0]},{result.Stars[1]},{result.Stars[2]}],\"winRate\":{Math.Round(result.WinRate, 4)},\"games\":{result.Games},\"seed\":{seed}}}"));
            else
                output.WriteLine(string.Create(ci, $"{args[0]}: LIMIT {result.LimitKind}/{result.Limit}  STARS {result.Stars[0]}/{result.Stars[1]}/{result.Stars[2]}  win {result.WinRate * 100:0.#}% over {result.Games} games (seed {seed})"));
            if (!write) return 0;
            // The edit raises the history's version, so Save has the reader judge the tuned text
            // before writing it. The time 0 has no effect, as nothing here calls Tick.
            session.Edit(d =>
            {
                d.Set(string.Create(ci, $"LIMIT {result.LimitKind}/{result.Limit}"));
                d.Set(string.Create(ci, $"STARS {result.Stars[0]}/{result.Stars[1]}/{result.Stars[2]}"));
            }, 0);
            // The figures are already printed by now, so a failed save still shows them but exits
            // with 1.
            try { session.Save(); }
            catch (StudioException ex) { error.WriteLine(ex.Message); return 1; }
            return 0;
        }
    }

    // 0.5 and 50 both mean half the games.
    private static double? Rate(string? s)
    {
        if (s == null || !double.TryParse(s.TrimEnd('%'), NumberStyles.Float, CultureInfo.InvariantCulture, out var v) || double.IsNaN(v)) return null;
        // 50 becomes 0.5 and 100 becomes 1, while 150 becomes 1.5 and is refused below, as are 0
        // and negative numbers.
        if (v > 1) v /= 100;
        return v is > 0 and <= 1 ? v : null;
    }
}
