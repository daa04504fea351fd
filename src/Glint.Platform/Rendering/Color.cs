namespace Glint.Platform;

/// <summary>A straight-alpha colour with components 0..1: the one colour type of the game, for drawing and for painting.</summary>
public readonly record struct Color(float R, float G, float B, float A = 1f)
{
    public static readonly Color White = new(1, 1, 1);
    public static readonly Color Black = new(0, 0, 0);
    public static readonly Color Clear = new(0, 0, 0, 0);

    public static Color FromBytes(byte r, byte g, byte b, byte a = 255) => new(r / 255f, g / 255f, b / 255f, a / 255f);

    public Color WithAlpha(float a) => new(R, G, B, a);

    /// <summary>The same colour with its alpha multiplied by <paramref name="k"/>.</summary>
    public Color Fade(float k) => this with { A = A * k };

    public static Color Lerp(Color a, Color b, float t) =>
        new(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, a.A + (b.A - a.A) * t);

    /// <summary>Brighten (k &gt; 0, towards white) or darken (k &lt; 0, towards black), keeping alpha.</summary>
    public Color Shade(float k) => k >= 0
        ? new Color(R + ((1 - R) * k), G + ((1 - G) * k), B + ((1 - B) * k), A)
        : new Color(R * (1 + k), G * (1 + k), B * (1 + k), A);

    /// <summary>Rotate the hue by <paramref name="degrees"/> keeping lightness and saturation.</summary>
    public Color HueShift(float degrees)
    {
        float max = MathF.Max(R, MathF.Max(G, B)), min = MathF.Min(R, MathF.Min(G, B));
        float delta = max - min;
        if (delta < 1e-5f) return this;
        float h = max == R ? ((G - B) / delta) % 6f : max == G ? ((B - R) / delta) + 2f : ((R - G) / delta) + 4f;
        h = ((h * 60f) + degrees) % 360f;
        if (h < 0) h += 360f;
        float s = delta / max, v = max;
        return FromHsv(h, s, v, A);
    }

    public static Color FromHsv(float h, float s, float v, float a = 1f)
    {
        float c = v * s;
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
        return new Color(r + m, g + m, b + m, a);
    }
}
