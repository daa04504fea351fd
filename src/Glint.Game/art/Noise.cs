/*
 * Hashes integer coordinates and a seed into repeatable fractions, and blends the hashes of four
 * surrounding lattice points into smooth noise, keeping no state between calls.
 */
namespace Glint.Game.Art;

/// <summary>Deterministic hash noise (no random generator, same picture every run).</summary>
internal static class Noise
{
    public static float Hash(int i, int seed = 0)
    {
        unchecked
        {
            uint h = (uint)i * 0x9E3779B1u ^ ((uint)seed * 0x85EBCA77u);
            h ^= h >> 15; h *= 0x2C1B3C6Du; h ^= h >> 12; h *= 0x297A2D39u; h ^= h >> 15;
            // 24 bits fit a float exactly, so the result stays below 1.
            return (h & 0xFFFFFF) / (float)0x1000000;
        }
    }

    public static float Hash2(int x, int y, int seed = 0) => Hash((x * 73856093) ^ (y * 19349663), seed);

    /// <summary>Smooth value noise in 0..1 with features about <paramref name="scale"/> pixels wide.</summary>
    public static float Value(float x, float y, float scale, int seed = 0)
    {
        x /= scale; y /= scale;
        // Floor, not a plain cast, keeps fx in 0..1 below zero: -0.25 gives cell -1 and fx 0.75.
        int ix = (int)MathF.Floor(x), iy = (int)MathF.Floor(y);
        float fx = x - ix, fy = y - iy;
        // Easing flattens the slope at cell borders, which would otherwise show as creases.
        fx = fx * fx * (3 - (2 * fx)); fy = fy * fy * (3 - (2 * fy));
        float a = Hash2(ix, iy, seed), b = Hash2(ix + 1, iy, seed), c = Hash2(ix, iy + 1, seed), d = Hash2(ix + 1, iy + 1, seed);
        return a + ((b - a) * fx) + ((c - a) * fy) + ((a - b - c + d) * fx * fy);
    }
}
