/*
 * Carries a straight-alpha float colour with the blends used in painting; nothing here clamps, so
 * out-of-range channels pass through. HueShift finds the hue on the HSV hexagon, turns it and
 * rebuilds the colour through FromHsv, keeping alpha.
 */
namespace Glint.Game.Art;

/// <summary>A float straight-alpha colour used while painting.</summary>
internal readonly record struct Col(float R, float G, float B, float A = 1f)
{
    public static readonly Col Transparent = new(0, 0, 0, 0);
    public static readonly Col White = new(1, 1, 1);
    public static readonly Col Black = new(0, 0, 0);

    public static implicit operator Col(Rgba c) => c.ToCol();

    public Col WithAlpha(float a) => this with { A = a };
    public Col Fade(float k) => this with { A = A * k };

    public static Col Lerp(Col a, Col b, float t) => new(
        a.R + ((b.R - a.R) * t), a.G + ((b.G - a.G) * t), a.B + ((b.B - a.B) * t), a.A + ((b.A - a.A) * t));

    /// <summary>Brighten (k &gt; 0, towards white) or darken (k &lt; 0, towards black), keeping alpha.</summary>
    public Col Shade(float k) => k >= 0
        ? new Col(R + ((1 - R) * k), G + ((1 - G) * k), B + ((1 - B) * k), A)
        : new Col(R * (1 + k), G * (1 + k), B * (1 + k), A);

    /// <summary>Rotate the hue by <paramref name="degrees"/> keeping lightness and saturation.</summary>
    public Col HueShift(float degrees)
    {
        float max = MathF.Max(R, MathF.Max(G, B)), min = MathF.Min(R, MathF.Min(G, B));
        float delta = max - min;
        // A grey has no hue to turn, and going on would divide by a zero delta, or by a zero max
        // for black.
        if (delta < 1e-5f) return this;
        float h = max == R ? ((G - B) / delta) % 6f : max == G ? ((B - R) / delta) + 2f : ((R - G) / delta) + 4f;
        h = ((h * 60f) + degrees) % 360f;
        if (h < 0) h += 360f;
        float s = delta / max, v = max;
        return FromHsv(h, s, v, A);
    }

    public static Col FromHsv(float h, float s, float v, float a = 1f)
    {
        float c = v * s;
        // Needs h of 0 or more, since the modulo keeps a minus sign; HueShift wraps first. With h
        // 90 and s and v at 1, hp is 1.5 and x is 0.5, giving (0.5, 1, 0).
        float hp = (h % 360f) / 60f;
        float x = c * (1 - MathF.Abs((hp % 2) - 1));
        (float r, float g, float b) = hp switch
        {
            < 1 => (c, x, 0f),
            < 2 => (x, c, 0f),
            < 3 => (0f, c, x),
            < 4 => (0f, x, c),
            < 5 => (x, 0f, c),
            _ => (c, 0f, x),
        };
        float m = v - c;
        return new Col(r + m, g + m, b + m, a);
    }
}
