using Color = Glint.Platform.Color;

namespace Glint.Game.Art;

/// <summary>The portrait background: a soft violet to night-blue gradient with faint large shapes.</summary>
internal static class BackgroundPainter
{
    /// <summary>Hue shift per variant (one per 30 levels): violet/night blue, indigo/teal, plum, deep sea green.</summary>
    private static readonly float[] _hueShift = [0f, -38f, 34f, -105f];

    public static Canvas Background(int variant)
    {
        float shift = _hueShift[variant];
        const int w = 360, h = 640;
        var cv = new Canvas(w, h);
        Color top = ((Color)Theme.BackgroundTop).HueShift(shift), bottom = ((Color)Theme.BackgroundBottom).HueShift(shift);
        Color middle = Color.Lerp(top, bottom, 0.5f).HueShift(-12f).Shade(0.04f);
        var full = Shapes.RoundBox(w / 2f, h / 2f, w, h, 0f);
        cv.Fill(full, Paints.Vertical(0, h, top, middle, bottom));
        // a soft light from above
        cv.Fill(full, (x, y, _) =>
        {
            float dx = (x - 180f) / 260f, dy = (y - 60f) / 300f;
            return top.Shade(0.5f).WithAlpha(0.22f * MathF.Exp(-((dx * dx) + (dy * dy)) * 2.5f));
        });
        // faint large shapes: circles, a diamond and a star, drifting across the screen
        Color ghost = Color.White;
        cv.Fill(Shapes.Circle(60f, 150f, 120f), ghost.WithAlpha(0.035f), soft: 6f);
        cv.Fill(Shapes.Circle(320f, 420f, 150f), ghost.WithAlpha(0.03f), soft: 8f);
        cv.Fill(Shapes.Circle(320f, 420f, 110f).Ring(2f), ghost.WithAlpha(0.05f), soft: 2f);
        cv.Fill(Shapes.Polygon([(250f, 40f), (330f, 140f), (250f, 240f), (170f, 140f)]).Grow(14f), ghost.WithAlpha(0.03f), soft: 4f);
        cv.Fill(Shapes.Star(90f, 560f, 110f, 48f).Rotate(90f, 560f, 12f).Grow(10f), ghost.WithAlpha(0.035f), soft: 4f);
        cv.Fill(Shapes.Regular(40f, 380f, 60f, 6, 0f).Ring(2f), ghost.WithAlpha(0.045f), soft: 2f);
        // tiny distant stars
        for (int i = 0; i < 70; i++)
        {
            float x = w * Noise.Hash(i, 61), y = h * Noise.Hash(i, 62);
            float r = 0.6f + (1.4f * Noise.Hash(i, 63) * Noise.Hash(i, 64));
            cv.Fill(Shapes.Circle(x, y, r), Color.White.WithAlpha(0.12f + (0.4f * Noise.Hash(i, 65)) * (1f - (y / h * 0.6f))), soft: 0.9f);
        }
        return cv;
    }
}
