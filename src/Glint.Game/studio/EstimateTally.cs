namespace Glint.Game.Studio;

/// <summary>What the estimate shows: the games done so far and what they say about the level.</summary>
public readonly record struct EstimateFigures(int Games, double WinRate, double Low, double High, int[] Stars, double AvgLeft, long Frames, double[] Scores);

/// <summary>
/// Adds up simulated games as they finish. Games finish out of order on the workers; only the unbroken run of
/// games from the first one counts, so the figures after G games are those of games 0 … G − 1, exactly what
/// "levels simulate --games G" reports on the same seed.
/// </summary>
public sealed class EstimateTally
{
    // The 90% interval's z value.
    private const double Z = 1.6448536269514722;

    private readonly Dictionary<int, (bool won, int stars, int score, int left, int frames)> _waiting = [];
    private readonly List<double> _scores = [];
    private int _games, _won, _leftSum;
    private long _frames;
    private readonly int[] _stars = new int[4];

    public int Games => _games;

    public void Add(int index, bool won, int stars, int score, int left, int frames)
    {
        _waiting[index] = (won, stars, score, left, frames);
        while (_waiting.Remove(_games, out var g))
        {
            _games++;
            _stars[g.won ? Math.Clamp(g.stars, 0, 3) : 0]++;
            _frames += g.frames;
            if (!g.won) continue;
            _won++;
            _leftSum += g.left;
            _scores.Add(g.score);
        }
    }

    public EstimateFigures Figures
    {
        get
        {
            var (low, high) = Interval(_won, _games);
            return new EstimateFigures(_games, _games == 0 ? 0 : (double)_won / _games, low, high, (int[])_stars.Clone(),
                _won == 0 ? 0 : (double)_leftSum / _won, _frames, _scores.ToArray());
        }
    }

    /// <summary>The Wilson score interval of a share: sound also at 0 or all games won and for few games.</summary>
    public static (double low, double high) Interval(int won, int games)
    {
        if (games == 0) return (0, 1);
        double p = (double)won / games, z2 = Z * Z, n = games;
        double centre = (p + z2 / (2 * n)) / (1 + z2 / n);
        double half = Z * Math.Sqrt(p * (1 - p) / n + z2 / (4 * n * n)) / (1 + z2 / n);
        return (Math.Max(0, centre - half), Math.Min(1, centre + half));
    }
}
