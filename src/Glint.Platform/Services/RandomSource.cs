using System.Numerics;

namespace Glint.Platform;

/// <summary>The game's one random generator, seeded. Integers from half-open ranges, floats from closed ranges.</summary>
public sealed class RandomSource
{
    private Random _random;

    public RandomSource(int seed)
    {
        Seed = seed;
#pragma warning disable RS0030 // the seeded source is the one owner of System.Random
        _random = new Random(seed);
#pragma warning restore RS0030
    }

    public int Seed { get; private set; }

    /// <summary>How many samples have been drawn since the seed was set: with <see cref="Seed"/> it pins the
    /// stream, so a recorder can note where the game stands without drawing anything itself.</summary>
    public long Position { get; private set; }

    public void Reseed(int seed) => Restore(seed, 0);

    /// <summary>Puts the stream where <paramref name="seed"/> and <paramref name="position"/> say.</summary>
    public void Restore(int seed, long position)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(position);
        Seed = seed;
        Position = position;
#pragma warning disable RS0030
        _random = new Random(seed);
#pragma warning restore RS0030
        // A seeded generator takes exactly one sample per Next().
        for (long i = 0; i < position; i++) _random.Next();
    }

    /// <summary>An integer in [min, max); min when the range is empty.</summary>
    public int Range(int min, int max)
    {
        if (max <= min) return min;
        // A range wider than int.MaxValue takes two samples.
        Position += (long)max - min <= int.MaxValue ? 1 : 2;
        return _random.Next(min, max);
    }

    /// <summary>A float in [min, max].</summary>
    public float Range(float min, float max)
    {
        if (max <= min) return min;
        Position++;
        // Next(int.MaxValue) / (int.MaxValue - 1) reaches both ends.
        double u = _random.Next(int.MaxValue) / (double)(int.MaxValue - 1);
        return (float)(min + (max - min) * Math.Min(1.0, u));
    }

    public float Value => Range(0f, 1f);

    public Vector2 InsideUnitCircle()
    {
        while (true)
        {
            float x = Range(-1f, 1f), y = Range(-1f, 1f);
            if (x * x + y * y <= 1f) return new Vector2(x, y);
        }
    }
}
