/*
 * Paints each effect onto a new transparent Canvas by stacking Fill calls from the widest, softest
 * layer to the small bright ones, so the order of calls decides what stays visible. Twinkle is the
 * shared building block: it draws into a canvas it is given, and Sparkle, Burst and Firework use
 * it. The other methods hand their canvas to the caller, who must dispose it.
 */
using Color = Glint.Platform.Color;

namespace Glint.Game.Art;

/// <summary>Bursts, beams, fireworks, flashes and glows (drawn bright on transparent, for additive use).</summary>
internal static class EffectPainter
{
    /// <summary>A four-point twinkle of outer radius r with a soft halo.</summary>
    public static void Twinkle(Canvas cv, float x, float y, float r, Color tint, float rotDeg = 0f)
    {
        // The halo fades out at 0.45r + 0.5r = 0.95r, so it stays within the star's tips.
        cv.Fill(Shapes.Circle(x, y, r * 0.45f), tint.WithAlpha(0.55f), soft: r * 0.5f);
        var star = Shapes.Star(x, y, r, r * 0.2f, 4, -90f + rotDeg).Grow(r * 0.04f);
        cv.Fill(star, Paints.Radial(x, y, r, Color.White, Color.White, tint.Shade(0.5f)), soft: 0.8f);
        cv.Fill(Shapes.Circle(x, y, r * 0.16f), Color.White, soft: 1f);
    }

    public static Canvas Sparkle()
    {
        var cv = new Canvas(64, 64);
        Twinkle(cv, 32f, 32f, 28f, Palette.SparkleGlow);
        return cv;
    }

    /// <summary>A ring of sparkles tinted by the piece colour.</summary>
    public static Canvas Burst(int colour, ArtLook look = default)
    {
        var cv = new Canvas(256, 256);
        Color tint = Palette.PieceLight(colour, look.ColourPreset);
        float c = 128f;
        cv.Fill(Shapes.Circle(c, c, 74f), Paints.Radial(c, c, 74f, tint.WithAlpha(0f), tint.WithAlpha(0.05f), tint.WithAlpha(0.3f)), soft: 6f);
        // The circle has the star's inner radius, so cutting it out leaves just the ten points.
        // Their start angle is half a 36 degree step away from the sparkles' -90.
        var rays = Shapes.Star(c, c, 118f, 40f, 10, -72f).Minus(Shapes.Circle(c, c, 40f));
        cv.Fill(rays, Paints.Radial(c, c, 118f, tint.WithAlpha(0f), tint.WithAlpha(0.35f), tint.WithAlpha(0f)), soft: 3f);
        cv.Fill(Shapes.Circle(c, c, 70f).Ring(8f), Palette.Piece(colour, look.ColourPreset).WithAlpha(0.5f), soft: 16f);
        cv.Fill(Shapes.Circle(c, c, 70f).Ring(2.5f), tint.Shade(0.5f).WithAlpha(0.9f), soft: 2f);
        for (int i = 0; i < 10; i++)
        {
            // Long and short sparkles alternate. The larger ones end near 92 + 22 = 114 pixels
            // from the centre, inside the 128 available.
            float r = i % 2 == 0 ? 92f : 78f;
            var (x, y) = Shapes.Polar(c, c, r, (i * 36f) - 90f);
            Twinkle(cv, x, y, i % 2 == 0 ? 22f : 13f, tint, i * 9f);
        }
        for (int i = 0; i < 14; i++)
        {
            var (x, y) = Shapes.Polar(c, c, 50f + (60f * Noise.Hash(i, 41)), 360f * Noise.Hash(i, 42));
            cv.Fill(Shapes.Circle(x, y, 2f + (2.5f * Noise.Hash(i, 43))), tint.Shade(0.6f), soft: 1.2f);
        }
        return cv;
    }

    /// <summary>A long horizontal beam of light: white core, soft halo, tapered ends.</summary>
    public static Canvas Beam()
    {
        var cv = new Canvas(1024, 96);
        const float cy = 48f;
        // The second SmoothStep has its edges swapped, which makes it fall instead of rise: at x =
        // 934 it gives 0.5, just as the first does at x = 90. The product is zero at both canvas
        // ends.
        Paint Fade(Color c) => (x, _, _) => c.Fade(Canvas.SmoothStep(0f, 180f, x) * Canvas.SmoothStep(1024f, 844f, x));
        // A capsule of radius 0 is a bare line; each Grow below gives it a thickness. The halo
        // reaches 14 + 26 = 40 pixels, less than the 48 to the top and bottom, so it isn't cut off
        // there.
        var axis = Shapes.Capsule(24f, cy, 1000f, cy, 0f);
        cv.Fill(axis.Grow(14f), Fade(Palette.BeamHalo), soft: 26f);
        cv.Fill(axis.Grow(10f), Fade(Palette.BeamCore), soft: 8f);
        cv.Fill(axis.Grow(5f), Fade(Color.White), soft: 2.5f);
        return cv;
    }

    /// <summary>Coloured sparks flying out from a bright centre.</summary>
    public static Canvas Firework()
    {
        var cv = new Canvas(256, 256);
        float c = 128f;
        cv.Fill(Shapes.Circle(c, c, 22f), Palette.FireworkHeart, soft: 22f);
        for (int i = 0; i < 18; i++)
        {
            float a = i * 20f;
            // Neighbouring sparks are 20 degrees apart in direction but 57 in hue, so colours side
            // by side differ clearly; the modulo wraps spark 7 from 399 to 39.
            Color hue = Color.FromHsv((i * 57f) % 360f, 0.6f, 1f);
            float len = 84f + (22f * Noise.Hash(i, 51));
            var (x0, y0) = Shapes.Polar(c, c, 28f, a);
            var (x1, y1) = Shapes.Polar(c, c, len, a);
            var spark = Shapes.Capsule(x0, y0, x1, y1, 0f);
            // The squared length turns the projections below into a 0 to 1 position along the
            // spark, so len must differ from the starting radius of 28.
            float dx = x1 - x0, dy = y1 - y0, l2 = (dx * dx) + (dy * dy);
            // thicker and brighter towards the tip
            cv.Fill((x, y) =>
            {
                float t = Math.Clamp((((x - x0) * dx) + ((y - y0) * dy)) / l2, 0f, 1f);
                // Taking a radius off the distance to the line thickens it, from 0.6 at the root
                // through 1.8 halfway to 3 at the tip. The radius must change slowly along the
                // spark, because Fill skips whole blocks on the assumption that distances change
                // by about one per pixel.
                return spark(x, y) - (0.6f + (2.4f * t));
            }, (x, y, _) =>
            {
                // Same position as in the shape above, so colour and thickness grow together; keep
                // the two formulas alike.
                float t = Math.Clamp((((x - x0) * dx) + ((y - y0) * dy)) / l2, 0f, 1f);
                return Color.Lerp(hue.WithAlpha(0.1f), hue.Shade(0.4f), t);
            }, soft: 1.2f);
            cv.Fill(Shapes.Circle(x1, y1, 4.5f), hue.WithAlpha(0.5f), soft: 6f);
            cv.Fill(Shapes.Circle(x1, y1, 3f), hue.Shade(0.7f), soft: 1f);
        }
        Twinkle(cv, c, c, 26f, Palette.FireworkGlow);
        return cv;
    }

    /// <summary>A white starburst flash (a piece changing into another).</summary>
    public static Canvas ReplaceFlash()
    {
        var cv = new Canvas(128, 128);
        const float c = 64f;
        cv.Fill(Shapes.Circle(c, c, 30f), Color.White.WithAlpha(0.55f), soft: 30f);
        var rays = Shapes.Star(c, c, 60f, 9f, 8, -90f);
        cv.Fill(rays, Paints.Radial(c, c, 60f, Color.White, Palette.FlashRays, Palette.FireworkGlow.WithAlpha(0f)), soft: 1.5f);
        // Eight points are 45 degrees apart, so starting 22.5 degrees later puts these shorter
        // rays midway between the long ones.
        var small = Shapes.Star(c, c, 40f, 7f, 8, -67.5f);
        cv.Fill(small, Paints.Radial(c, c, 40f, Color.White, Color.White.WithAlpha(0f)), soft: 1.5f);
        cv.Fill(Shapes.Circle(c, c, 12f), Color.White, soft: 4f);
        return cv;
    }

    /// <summary>A soft white radial glow, opaque in the middle and gone by the edge.</summary>
    public static Canvas Glow()
    {
        var cv = new Canvas(256, 256);
        cv.Fill(Shapes.Circle(128f, 128f, 127f), (x, y, _) =>
        {
            float r = MathF.Sqrt(((x - 128f) * (x - 128f)) + ((y - 128f) * (y - 128f))) / 127f;
            // The exponential alone is still about 0.011 at r = 1 and would leave a faint rim, so
            // the second factor takes it to zero from r = 0.75 outwards. At r = 0.5 only the
            // exponential counts, giving about 0.32.
            float a = MathF.Exp(-4.5f * r * r) * (1f - Canvas.SmoothStep(0.75f, 1f, r));
            return Color.White.WithAlpha(a);
        });
        return cv;
    }
}
