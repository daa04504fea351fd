namespace Glint.Game.Art;

/// <summary>Bold stroked digits and signs made of rounded segments (no font).</summary>
internal static class Digits
{
    // segments of a seven-segment digit: a top, b upper-right, c lower-right, d bottom, e lower-left, f upper-left, g middle
    private static readonly string[] _segments = ["abcdef", "bc", "abdeg", "abcdg", "bcfg", "acdfg", "acdefg", "abc", "abcdefg", "abcdfg"];

    /// <summary>Digit 0..9 in a box about 22 x 36 (times k) centred on (cx, cy), stroke radius 4.2k, slightly slanted.</summary>
    public static Sdf Digit(int digit, float cx, float cy, float k)
    {
        float w = 9f * k, h = 15f * k, r = 4.2f * k;
        const float slant = 0.12f;
        (float, float) P(float x, float y) => (cx + x - (y * slant), cy + y);
        var parts = new List<Sdf>();
        if (digit == 1)
        {
            // A one of two segments reads as a slash: a centred stem with a flag at the top and a foot.
            var top = P(w * 0.15f, -h);
            var bottom = P(w * 0.15f, h);
            parts.Add(Shapes.Capsule(top.Item1, top.Item2, bottom.Item1, bottom.Item2, r));
            var flag = P(-w * 0.75f, -h * 0.45f);
            parts.Add(Shapes.Capsule(flag.Item1, flag.Item2, top.Item1, top.Item2, r));
            var footLeft = P(-w * 0.6f, h);
            var footRight = P(w * 0.9f, h);
            parts.Add(Shapes.Capsule(footLeft.Item1, footLeft.Item2, footRight.Item1, footRight.Item2, r));
            return Shapes.Union(parts.ToArray());
        }
        foreach (char s in _segments[digit])
        {
            var ((ax, ay), (bx, by)) = s switch
            {
                'a' => (P(-w, -h), P(w, -h)),
                'b' => (P(w, -h), P(w, 0)),
                'c' => (P(w, 0), P(w, h)),
                'd' => (P(-w, h), P(w, h)),
                'e' => (P(-w, 0), P(-w, h)),
                'f' => (P(-w, -h), P(-w, 0)),
                _ => (P(-w, 0), P(w, 0)),
            };
            parts.Add(Shapes.Capsule(ax, ay, bx, by, r));
        }
        return Shapes.Union(parts.ToArray());
    }

    public static Sdf Plus(float cx, float cy, float k) => Shapes.Union(
        Shapes.Capsule(cx - (9f * k), cy, cx + (9f * k), cy, 4.2f * k),
        Shapes.Capsule(cx, cy - (9f * k), cx, cy + (9f * k), 4.2f * k));

    public static Sdf PlusFive(float cx, float cy, float k) =>
        Shapes.Union(Plus(cx - (15f * k), cy, k), Digit(5, cx + (14f * k), cy, k));
}
