using Color = Glint.Platform.Color;

namespace Glint.Game.Art;

/// <summary>Gradients and the glossy "jelly" look shared by pieces, buttons and badges.</summary>
internal static class Paints
{
    /// <summary>A linear gradient from (x0, y0) to (x1, y1) through evenly spaced colours.</summary>
    public static Paint Linear(float x0, float y0, float x1, float y1, params Color[] stops)
    {
        float dx = x1 - x0, dy = y1 - y0, len2 = (dx * dx) + (dy * dy);
        return (x, y, _) => Sample(stops, (((x - x0) * dx) + ((y - y0) * dy)) / len2);
    }

    public static Paint Vertical(float y0, float y1, params Color[] stops) => Linear(0, y0, 0, y1, stops);

    public static Paint Radial(float cx, float cy, float r, params Color[] stops) => (x, y, _) =>
        Sample(stops, MathF.Sqrt(((x - cx) * (x - cx)) + ((y - cy) * (y - cy))) / r);

    public static Color Sample(Color[] stops, float t)
    {
        if (stops.Length == 1) return stops[0];
        t = Math.Clamp(t, 0f, 1f) * (stops.Length - 1);
        int i = Math.Min((int)t, stops.Length - 2);
        return Color.Lerp(stops[i], stops[i + 1], t - i);
    }

    /// <summary>
    /// A glossy body: a radial light-to-dark fill lit from the top-left, a bevel that catches the
    /// light on upper-left edges and falls into shade on lower-right ones, and a darker rim.
    /// </summary>
    public static Paint Glossy(Sdf shape, Color light, Color mid, Color dark, float cx, float cy, float radius,
        float bevel = 9f, float rim = 2.5f)
    {
        var body = Radial(cx - (radius * 0.35f), cy - (radius * 0.45f), radius * 1.75f, light, mid, dark);
        const float lx = -0.6f, ly = -0.8f;
        return (x, y, d) =>
        {
            var c = body(x, y, d);
            float inside = -d;
            if (inside < bevel)
            {
                float gx = shape(x + 1, y) - shape(x - 1, y), gy = shape(x, y + 1) - shape(x, y - 1);
                float gl = MathF.Sqrt((gx * gx) + (gy * gy));
                if (gl > 1e-4f)
                {
                    float lambert = ((gx * lx) + (gy * ly)) / gl; // outward normal facing the light
                    float edge = 1f - Canvas.SmoothStep(0, bevel, inside);
                    c = c.Shade(Math.Clamp(lambert * edge * 0.55f, -0.6f, 0.6f));
                }
            }
            if (inside < rim + 1f) c = Color.Lerp(c, dark.Shade(-0.35f), 0.75f * (1f - Canvas.SmoothStep(rim - 1f, rim + 1f, inside)));
            return c with { A = 1f };
        };
    }

    /// <summary>The white highlight: a soft blob near the top-left, clipped to the body.</summary>
    public static void Highlight(Canvas cv, Sdf body, float cx, float cy, float radius, float strength = 0.85f)
    {
        var blob = Shapes.Ellipse(cx - (radius * 0.32f), cy - (radius * 0.42f), radius * 0.5f, radius * 0.3f)
            .Rotate(cx - (radius * 0.32f), cy - (radius * 0.42f), -28f);
        float top = cy - (radius * 0.72f), bottom = cy - (radius * 0.12f);
        var fade = Vertical(top, bottom, Color.White.WithAlpha(strength), Color.White.WithAlpha(0.05f));
        cv.Fill(blob.Intersect(body.Grow(-radius * 0.1f)), fade, soft: radius * 0.05f);
        // a tiny hard glint makes it read as wet/glossy
        cv.Fill(Shapes.Circle(cx - (radius * 0.52f), cy - (radius * 0.5f), radius * 0.07f).Intersect(body.Grow(-3f)),
            Color.White.WithAlpha(0.95f));
    }
}
