using Color = Glint.Platform.Color;

namespace Glint.Game.Art;

/// <summary>
/// The portrait background of a level, one per world of thirty levels: a soft gradient sky with faint large
/// shapes and stars, and a quiet landscape of its own along the bottom (hills under a moon, a night sea,
/// mountains, a forest). Landscapes are silhouettes a little darker than the sky so the board stays in front.
/// </summary>
internal static class BackgroundPainter
{
    /// <summary>Hue shift per variant: violet/night blue, indigo/teal, plum, deep sea green.</summary>
    private static readonly float[] _hueShift = [0f, -38f, 34f, -105f];

    private const int W = 360, H = 640;

    public static Canvas Background(int variant)
    {
        float shift = _hueShift[variant];
        var cv = new Canvas(W, H);
        Color top = ((Color)Theme.BackgroundTop).HueShift(shift), bottom = ((Color)Theme.BackgroundBottom).HueShift(shift);
        Color middle = Color.Lerp(top, bottom, 0.5f).HueShift(-12f).Shade(0.04f);
        var full = Shapes.RoundBox(W / 2f, H / 2f, W, H, 0f);
        cv.Fill(full, Paints.Vertical(0, H, top, middle, bottom));
        // a soft light from above
        cv.Fill(full, (x, y, _) =>
        {
            float dx = (x - 180f) / 260f, dy = (y - 60f) / 300f;
            return top.Shade(0.5f).WithAlpha(0.22f * MathF.Exp(-((dx * dx) + (dy * dy)) * 2.5f));
        });
        Ghosts(cv);
        Stars(cv, variant);
        switch (variant)
        {
            case 0: Hills(cv, top, bottom); break;
            case 1: Sea(cv, top, bottom); break;
            case 2: Mountains(cv, top, bottom); break;
            default: Forest(cv, top, bottom); break;
        }
        return cv;
    }

    // faint large shapes: circles, a diamond and a star, drifting across the screen
    private static void Ghosts(Canvas cv)
    {
        Color ghost = Color.White;
        cv.Fill(Shapes.Circle(60f, 150f, 120f), ghost.WithAlpha(0.035f), soft: 6f);
        cv.Fill(Shapes.Circle(320f, 420f, 150f), ghost.WithAlpha(0.03f), soft: 8f);
        cv.Fill(Shapes.Circle(320f, 420f, 110f).Ring(2f), ghost.WithAlpha(0.05f), soft: 2f);
        cv.Fill(Shapes.Polygon([(250f, 40f), (330f, 140f), (250f, 240f), (170f, 140f)]).Grow(14f), ghost.WithAlpha(0.03f), soft: 4f);
        cv.Fill(Shapes.Regular(40f, 380f, 60f, 6, 0f).Ring(2f), ghost.WithAlpha(0.045f), soft: 2f);
    }

    // tiny distant stars, fewer towards the horizon
    private static void Stars(Canvas cv, int variant)
    {
        for (int i = 0; i < 70; i++)
        {
            float x = W * Noise.Hash(i, 61 + variant), y = H * 0.8f * Noise.Hash(i, 62 + variant);
            float r = 0.6f + (1.4f * Noise.Hash(i, 63) * Noise.Hash(i, 64));
            cv.Fill(Shapes.Circle(x, y, r), Color.White.WithAlpha(0.12f + (0.4f * Noise.Hash(i, 65)) * (1f - (y / H * 0.8f))), soft: 0.9f);
        }
    }

    /// <summary>Everything below the curve y = f(x) (y grows downwards), with the distance kept honest on slopes.</summary>
    private static Sdf Below(Func<float, float> f) => (x, y) =>
    {
        float slope = (f(x + 0.5f) - f(x - 0.5f));
        return (f(x) - y) / MathF.Sqrt(1f + (slope * slope));
    };

    /// <summary>A silhouette layer: a dark fill towards the sky's bottom colour and a faint lit rim on its crest.</summary>
    private static void Layer(Canvas cv, Sdf shape, Color tint, float alpha, float rim)
    {
        cv.Fill(shape, Paints.Vertical(H * 0.55f, H, tint.WithAlpha(alpha), tint.Shade(-0.25f).WithAlpha(alpha)), soft: 1.2f);
        if (rim > 0) cv.Fill(shape.Ring(0.8f), Color.White.WithAlpha(rim), soft: 1.5f);
    }

    private static void Moon(Canvas cv, float x, float y, float r, Color top)
    {
        Color glow = top.Shade(0.7f);
        cv.Fill(Shapes.Circle(x, y, r * 3.2f), (px, py, _) =>
        {
            float d = MathF.Sqrt(((px - x) * (px - x)) + ((py - y) * (py - y))) / (r * 3.2f);
            return glow.WithAlpha(0.16f * (1f - d) * (1f - d));
        });
        var moon = Palette.Moon;
        cv.Fill(Shapes.Circle(x, y, r), Paints.Radial(x - (r * 0.3f), y - (r * 0.3f), r * 1.4f, moon.Light, moon.Mid), soft: 1f);
        cv.Fill(Shapes.Circle(x + (r * 0.3f), y + (r * 0.15f), r * 0.22f), moon.Dark, soft: 1f);
        cv.Fill(Shapes.Circle(x - (r * 0.35f), y + (r * 0.35f), r * 0.14f), moon.Dark.Fade(0.8f), soft: 1f);
    }

    // world 1: rolling hills under a moon
    private static void Hills(Canvas cv, Color top, Color bottom)
    {
        Moon(cv, 235f, 122f, 18f, top);
        Color tint = Color.Lerp(top, bottom, 0.6f);
        Layer(cv, Below(x => 500f + (22f * MathF.Sin((x / 70f) + 0.6f)) + (10f * MathF.Sin(x / 23f))), tint.Shade(-0.05f), 0.55f, 0.05f);
        Layer(cv, Below(x => 545f + (26f * MathF.Sin((x / 90f) + 2.2f)) + (8f * MathF.Sin((x / 31f) + 1f))), tint.Shade(-0.2f), 0.75f, 0.06f);
        Layer(cv, Below(x => 595f + (18f * MathF.Sin((x / 60f) + 4f))), bottom.Shade(-0.3f), 0.9f, 0.07f);
    }

    // world 2: a calm night sea with the moon's path on the water
    private static void Sea(Canvas cv, Color top, Color bottom)
    {
        const float horizon = 505f;
        Moon(cv, 150f, 124f, 24f, top);
        Color water = Color.Lerp(top, bottom, 0.75f).Shade(-0.1f);
        cv.Fill(Below(_ => horizon), Paints.Vertical(horizon, H, water.WithAlpha(0.7f), bottom.Shade(-0.35f).WithAlpha(0.95f)));
        cv.Fill(Shapes.Capsule(0f, horizon, W, horizon, 0.6f), Color.White.WithAlpha(0.12f), soft: 1.5f);
        for (int i = 0; i < 18; i++)
        {
            // broken glints below the moon, spreading wider and further apart towards the viewer
            float t = i / 17f;
            float y = horizon + 6f + (120f * t * t) + (4f * Noise.Hash(i, 73));
            float half = 4f + (22f * t) + (10f * Noise.Hash(i, 71));
            float x = 150f + ((Noise.Hash(i, 72) - 0.5f) * (16f + (60f * t)));
            cv.Fill(Shapes.Capsule(x - half, y, x + half, y, 0.9f + t), Color.White.WithAlpha(0.16f - (0.08f * t)), soft: 1.4f);
        }
        for (int row = 0; row < 5; row++)
        {
            float y = horizon + 20f + (row * 26f);
            Layer(cv, Below(x => y + (3f + row) * MathF.Sin((x / (14f + (row * 4f))) + row)).Minus(Below(x => y + 40f)), water.Shade(-0.08f * row), 0.25f, 0.04f);
        }
    }

    // world 3: far mountains with pale snow on their peaks
    private static void Mountains(Canvas cv, Color top, Color bottom)
    {
        Moon(cv, 200f, 118f, 17f, top);
        Color tint = Color.Lerp(top, bottom, 0.55f);
        float[] far = [470, 420, 455, 395, 440, 405, 470, 430, 460];
        float[] near = [540, 500, 530, 480, 520, 470, 515, 535];
        var farShape = Below(x => Peaks(far, x));
        Layer(cv, farShape, tint, 0.55f, 0.05f);
        // snow on the far peaks, above a wavy snow line
        var snow = farShape.Minus(Below(x => 432f + (5f * MathF.Sin(x / 6f))));
        cv.Fill(snow, Color.White.WithAlpha(0.14f), soft: 1f);
        Layer(cv, Below(x => Peaks(near, x)), tint.Shade(-0.2f), 0.75f, 0.06f);
        Layer(cv, Below(x => 598f + (10f * MathF.Sin(x / 40f))), bottom.Shade(-0.3f), 0.9f, 0.05f);
    }

    /// <summary>A ridge through evenly spaced heights, sharp at the peaks (straight slopes between them).</summary>
    private static float Peaks(float[] heights, float x)
    {
        float step = W / (float)(heights.Length - 1);
        float t = Math.Clamp(x / step, 0f, heights.Length - 1.001f);
        int i = (int)t;
        float f = t - i;
        return heights[i] + ((heights[i + 1] - heights[i]) * f);
    }

    // world 4: a forest of round trees on a hill
    private static void Forest(Canvas cv, Color top, Color bottom)
    {
        Moon(cv, 255f, 120f, 19f, top);
        Color tint = Color.Lerp(top, bottom, 0.6f);
        Layer(cv, Trees(520f, 18, 81, 20f), tint, 0.5f, 0.04f);
        Layer(cv, Trees(560f, 13, 82, 28f), tint.Shade(-0.18f), 0.72f, 0.05f);
        Layer(cv, Below(x => 600f + (12f * MathF.Sin((x / 55f) + 1f))), bottom.Shade(-0.3f), 0.92f, 0.05f);
    }

    /// <summary>A row of round bushy treetops standing on a gentle ground line.</summary>
    private static Sdf Trees(float ground, int count, int seed, float size)
    {
        var parts = new List<Sdf> { Below(x => ground + (8f * MathF.Sin(x / 50f))) };
        float step = (W + 40f) / count;
        for (int i = 0; i < count; i++)
        {
            float x = -20f + (i * step) + ((Noise.Hash(i, seed) - 0.5f) * step * 0.6f);
            float r = size * (0.75f + (0.5f * Noise.Hash(i, seed + 1)));
            float y = ground - r - (size * 0.6f * Noise.Hash(i, seed + 2));
            parts.Add(Shapes.Circle(x, y, r));
            parts.Add(Shapes.Circle(x - (r * 0.55f), y + (r * 0.35f), r * 0.7f));
            parts.Add(Shapes.Circle(x + (r * 0.55f), y + (r * 0.3f), r * 0.72f));
        }
        return Shapes.Union([.. parts]);
    }
}
