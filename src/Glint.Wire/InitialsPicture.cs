/*
 * Paints a square badge for a name into an RGBA buffer and turns it into a PNG. Pixels hashes the
 * name into a hue, shades the disc, then has Initials pick the letters and DrawText blend them
 * over the disc twice, as shadow and as text. Png hands that buffer to the shared encoder. The
 * glyph table is the only state and is only read, so the same name and size give the same pixels.
 * PngSize stands apart and reads just the head of a finished PNG.
 */
namespace Glint.Platform.Online;

/// <summary>
/// The picture of a profile that has none of its own: up to two initials on a round, shaded badge whose
/// hue follows the name. Made as a PNG so that the local network and the service hand out the same thing.
/// </summary>
public static class InitialsPicture
{
    // 5 × 7 glyphs, one row per 5 bits, top row first.
    private static readonly Dictionary<char, int[]> _glyphs = new()
    {
        ['A'] = [14, 17, 17, 31, 17, 17, 17], ['B'] = [30, 17, 17, 30, 17, 17, 30], ['C'] = [14, 17, 16, 16, 16, 17, 14],
        ['D'] = [28, 18, 17, 17, 17, 18, 28], ['E'] = [31, 16, 16, 30, 16, 16, 31], ['F'] = [31, 16, 16, 30, 16, 16, 16],
        ['G'] = [14, 17, 16, 23, 17, 17, 15], ['H'] = [17, 17, 17, 31, 17, 17, 17], ['I'] = [14, 4, 4, 4, 4, 4, 14],
        ['J'] = [7, 2, 2, 2, 2, 18, 12], ['K'] = [17, 18, 20, 24, 20, 18, 17], ['L'] = [16, 16, 16, 16, 16, 16, 31],
        ['M'] = [17, 27, 21, 21, 17, 17, 17], ['N'] = [17, 17, 25, 21, 19, 17, 17], ['O'] = [14, 17, 17, 17, 17, 17, 14],
        ['P'] = [30, 17, 17, 30, 16, 16, 16], ['Q'] = [14, 17, 17, 17, 21, 18, 13], ['R'] = [30, 17, 17, 30, 20, 18, 17],
        ['S'] = [15, 16, 16, 14, 1, 1, 30], ['T'] = [31, 4, 4, 4, 4, 4, 4], ['U'] = [17, 17, 17, 17, 17, 17, 14],
        ['V'] = [17, 17, 17, 17, 17, 10, 4], ['W'] = [17, 17, 17, 21, 21, 21, 10], ['X'] = [17, 17, 10, 4, 10, 17, 17],
        ['Y'] = [17, 17, 10, 4, 4, 4, 4], ['Z'] = [31, 1, 2, 4, 8, 16, 31], ['0'] = [14, 17, 19, 21, 25, 17, 14],
        ['1'] = [4, 12, 4, 4, 4, 4, 14], ['2'] = [14, 17, 1, 2, 4, 8, 31], ['3'] = [30, 1, 1, 14, 1, 1, 30],
        ['4'] = [2, 6, 10, 18, 31, 2, 2], ['5'] = [31, 16, 30, 1, 1, 17, 14], ['6'] = [6, 8, 16, 30, 17, 17, 14],
        ['7'] = [31, 1, 2, 4, 8, 8, 8], ['8'] = [14, 17, 17, 14, 17, 17, 14], ['9'] = [14, 17, 17, 15, 1, 2, 12],
        ['?'] = [14, 17, 1, 2, 4, 0, 4],
    };

    /// <summary>Up to two initials: the first letters of the first two words, "?" for a name without letters.</summary>
    public static string Initials(string name)
    {
        // Empty entries are removed, so w[0] below exists for every word; a name of separators
        // alone yields no words and ends as "?".
        var words = name.Split([' ', '-', '_', '.'], StringSplitOptions.RemoveEmptyEntries);
        var s = "";
        foreach (var w in words)
        {
            // A character without a glyph becomes '?', which has one, so DrawText finds every
            // character: "anna-maria lee" gives "AM", "élan" gives "?".
            char c = char.ToUpperInvariant(w[0]);
            s += _glyphs.ContainsKey(c) ? c : '?';
            if (s.Length == 2) break;
        }
        return s.Length == 0 ? "?" : s;
    }

    /// <summary>Straight RGBA pixels, row 0 at the top.</summary>
    public static byte[] Pixels(string name, int size)
    {
        var px = new byte[size * size * 4];
        uint h = 2166136261;
        // FNV-1a over the UTF-16 units, relying on uint wrap-around. Unlike string.GetHashCode it
        // is the same in every process. "A" hashes to 3289118412, hue 12; case changes the hash.
        foreach (char c in name) h = (h ^ c) * 16777619;
        float hue = h % 360;
        var (r0, g0, b0) = Hsv(hue, 0.55f, 0.95f);
        // The remainder keeps the second hue under 360, as Hsv expects: 350 becomes 15.
        var (r1, g1, b1) = Hsv((hue + 25) % 360, 0.75f, 0.55f);
        float c0 = (size - 1) / 2f, radius = size / 2f - 1;
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                float dx = x - c0, dy = y - c0, d = MathF.Sqrt(dx * dx + dy * dy);
                // Fades the edge over one pixel: opaque up to radius - 0.5, half at the radius,
                // clear from radius + 0.5.
                float alpha = Math.Clamp(radius - d + 0.5f, 0, 1);
                float t = (float)y / size;
                // A lighter rim and a soft gloss on the upper half, like the game's other badges.
                float rim = Math.Clamp(1 - (radius - d) / (size * 0.04f), 0, 1) * 0.35f;
                // The gloss is an ellipse centred 0.45 radius above the middle and as much in
                // half-height, so it fades out exactly at the middle row.
                float gx = dx / (radius * 0.8f), gy = (dy + radius * 0.45f) / (radius * 0.45f);
                float gloss = Math.Clamp(1 - (gx * gx + gy * gy), 0, 1) * 0.28f;
                float light = Math.Min(1, rim + gloss);
                int i = (y * size + x) * 4;
                px[i] = (byte)Lerp(r0 + (r1 - r0) * t, 255, light);
                px[i + 1] = (byte)Lerp(g0 + (g1 - g0) * t, 255, light);
                px[i + 2] = (byte)Lerp(b0 + (b1 - b0) * t, 255, light);
                px[i + 3] = (byte)(alpha * 255);
            }
        }
        var text = Initials(name);
        // Two letters span 11 cells, one spans 5. At size 128 two letters get scale 8, width 88,
        // left 20 and top 36.
        int scale = Math.Max(1, size / (text.Length == 1 ? 12 : 16));
        int width = text.Length * 5 * scale + (text.Length - 1) * scale;
        int left = (size - width) / 2, top = (size - 7 * scale) / 2;
        // A soft shadow first, then the letters in white.
        int shadow = Math.Max(1, scale / 2);
        DrawText(px, size, text, left + shadow, top + shadow, scale, 0, 0.35f);
        DrawText(px, size, text, left, top, scale, 255, 1f);
        return px;
    }

    private static float Lerp(float a, float b, float t) => a + (b - a) * t;

    private static void DrawText(byte[] px, int size, string text, int left, int top, int scale, byte shade, float amount)
    {
        for (int k = 0; k < text.Length; k++)
        {
            var g = _glyphs[text[k]];
            for (int row = 0; row < 7; row++)
            for (int col = 0; col < 5; col++)
            {
                // Bit 16 is the leftmost of five columns, so a row of 16 lights only the left edge
                // and 31 the whole row.
                if ((g[row] & (16 >> col)) == 0) continue;
                for (int sy = 0; sy < scale; sy++)
                for (int sx = 0; sx < scale; sx++)
                {
                    // Six cells per letter: five columns and a gap.
                    int x = left + k * 6 * scale + col * scale + sx, y = top + row * scale + sy;
                    // Scale never drops below 1, so on a tiny badge the text can overhang: size 8
                    // with two letters starts at left -1.
                    if (x < 0 || y < 0 || x >= size || y >= size) continue;
                    int i = (y * size + x) * 4;
                    // Alpha is left alone, so the disc's outline survives the text.
                    for (int ch = 0; ch < 3; ch++) px[i + ch] = (byte)Lerp(px[i + ch], shade, amount);
                }
            }
        }
    }

    public static byte[] Png(string name, int size = 128) => EncodePng(size, size, Pixels(name, size));

    /// <summary>
    /// Needs the full name, since Png alone means the method above. Throws when rgba is shorter
    /// than w * h * 4.
    /// </summary>
    public static byte[] EncodePng(int w, int h, byte[] rgba) => Glint.Platform.Png.Encode(w, h, rgba);

    /// <summary>Width and height of a PNG, or null when the bytes are not one.</summary>
    public static (int w, int h)? PngSize(byte[] png)
    {
        // Signature, chunk length and chunk type take 16 bytes, then width and height four each,
        // hence 24.
        if (png.Length < 24 || png[0] != 137 || png[1] != 80 || png[2] != 78 || png[3] != 71) return null;
        int Read(int at) => (png[at] << 24) | (png[at + 1] << 16) | (png[at + 2] << 8) | png[at + 3];
        return (Read(16), Read(20));
    }

    /// <summary>
    /// Takes h from 0 to below 360, s and v from 0 to 1, and returns channels of 0 to 255. Hue 120
    /// at 0.55 and 0.95 gives about (109, 242, 109).
    /// </summary>
    private static (float r, float g, float b) Hsv(float h, float s, float v)
    {
        float c = v * s, x = c * (1 - MathF.Abs(h / 60 % 2 - 1)), m = v - c;
        var (r, g, b) = h switch { < 60 => (c, x, 0f), < 120 => (x, c, 0f), < 180 => (0f, c, x), < 240 => (0f, x, c), < 300 => (x, 0f, c), _ => (c, 0f, x) };
        return ((r + m) * 255, (g + m) * 255, (b + m) * 255);
    }
}
