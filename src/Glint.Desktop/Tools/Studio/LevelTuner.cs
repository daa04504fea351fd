using System.Globalization;
using Glint.Game.Studio;

namespace Glint.Desktop.Tools.Studio;

/// <summary>A limit and star scores found for a wanted win rate, with the win rate measured at them.</summary>
public sealed record TuneResult(int LimitKind, int Limit, int[] Stars, double WinRate, int Games);

/// <summary>
/// Finds the limit at which the bot wins about the wanted share of games, then star scores from the scores of
/// the won games there: one star at the goal (the level's first star stays), three stars in about one won game
/// in ten, two stars at the middle. Every try plays the same seeded games, so one more move never looks harder.
/// </summary>
public static class LevelTuner
{
    public static TuneResult Tune(LevelDocument doc, int level, int seed, int games, double win, StudioEstimate runner, Func<bool>? cancelled = null)
    {
        int kind = doc.Number("LIMIT", 0), current = Math.Max(1, doc.Number("LIMIT", 1, 1));
        var tried = new Dictionary<int, EstimateFigures>();
        EstimateFigures At(int limit)
        {
            if (tried.TryGetValue(limit, out var f)) return f;
            var d = doc.Clone();
            d.Set($"LIMIT {kind.ToString(CultureInfo.InvariantCulture)}/{limit.ToString(CultureInfo.InvariantCulture)}");
            runner.Restart(d.Write(), level, seed, games);
            while (!runner.WaitFor(games, TimeSpan.FromSeconds(1)))
            {
                if (cancelled?.Invoke() == true) throw new OperationCanceledException();
                if (runner.Snapshot() is { failure: { } failure }) throw new StudioException("a simulated game failed: " + failure);
            }
            return tried[limit] = runner.Snapshot()!.Value.figures;
        }

        // The smallest limit that wins at least the wanted share, searched between 1 and well above the level's own.
        int lo = 1, hi = Math.Max(current * 3, 10);
        while (At(hi).WinRate < win && hi < 400) { lo = hi; hi *= 2; }
        while (lo < hi)
        {
            int mid = (lo + hi) / 2;
            if (At(mid).WinRate >= win) hi = mid;
            else lo = mid + 1;
        }
        int best = hi;
        if (best > 1 && Math.Abs(At(best - 1).WinRate - win) < Math.Abs(At(best).WinRate - win)) best--;
        var at = At(best);
        return new TuneResult(kind, best, Stars(doc.Number("STARS", 0), at.Scores), at.WinRate, at.Games);
    }

    /// <summary>The first star kept; three stars at the score nine in ten won games stay under, two halfway; in steps of 10.</summary>
    public static int[] Stars(int first, double[] wonScores)
    {
        var s = (double[])wonScores.Clone();
        Array.Sort(s);
        static int Round(double v) => (int)(Math.Round(v / 10) * 10);
        int three = s.Length == 0 ? first * 2 : Round(s[Math.Min(s.Length - 1, (int)Math.Ceiling(s.Length * 0.9) - 1)]);
        three = Math.Max(three, first + 20);
        int two = Math.Max(first + 10, Round((first + three) / 2.0));
        if (two >= three) three = two + 10;
        return [first, two, three];
    }
}
