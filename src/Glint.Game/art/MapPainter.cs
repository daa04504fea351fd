using Color = Glint.Platform.Color;

namespace Glint.Game.Art;

/// <summary>The map's pictures: world grounds, scenery layers, stepping stones, markers, digits, the pin and the goal badges.</summary>
internal static class MapPainter
{
    /// <summary>A ground tile that repeats seamlessly upwards: soft patches of the world's colours.</summary>
    public static Canvas Land(int style)
    {
        // Painted at a quarter of the screen's density: a soft ground loses nothing, and a new world appears without a stall.
        const int w = 180, h = 320;
        var cv = new Canvas(w, h);
        Color g = Palette.Map.Ground(style);
        cv.Fill(Shapes.RoundBox(w / 2f, h / 2f, w, h, 0f), Paints.Linear(0, 0, w, 0, g.Shade(-0.18f), g, g.Shade(0.06f), g, g.Shade(-0.18f)));
        for (int i = 0; i < 30; i++)
        {
            float x = w * Noise.Hash(i, 11 + style), y = h * Noise.Hash(i, 31 + style);
            float r = 9f + (30f * Noise.Hash(i, 51));
            bool light = Noise.Hash(i, 71) > 0.5f;
            var c = (light ? g.Shade(0.16f) : g.Shade(-0.14f)).WithAlpha(0.35f);
            // drawn again one tile up and down, so the pattern runs on across the joins
            for (int k = -1; k <= 1; k++) cv.Fill(Shapes.Ellipse(x, y + (k * h), r * 1.4f, r), c, soft: r * 0.6f);
        }
        // small flecks: flowers, pebbles, glints
        Color accent = Palette.Map.Accent(style);
        for (int i = 0; i < 40; i++)
        {
            float x = w * Noise.Hash(i, 91 + style), y = h * Noise.Hash(i, 93);
            float r = 0.9f + (1.3f * Noise.Hash(i, 95));
            for (int k = -1; k <= 1; k++) cv.Fill(Shapes.Circle(x, y + (k * h), r), accent.WithAlpha(0.55f), soft: 0.7f);
        }
        return cv;
    }

    /// <summary>The ground of a world, solid near the top and gone at both ends, with a ragged lower edge.</summary>
    public static Canvas Blend(int style)
    {
        const int w = 360, h = 180;
        var cv = new Canvas(w, h);
        Color g = Palette.Map.Ground(style);
        Paint fade = (x, y, _) =>
        {
            float wobble = 18f * MathF.Sin((x * 0.045f) + style) + (10f * MathF.Sin(x * 0.11f));
            var c = Color.Lerp(g.Shade(-0.18f), g, 1f - (MathF.Abs((x / w) - 0.5f) * 2f));
            // It fades in over its top quarter too, so where it lies on its own world it leaves no edge.
            return c.WithAlpha(Canvas.SmoothStep(2f, 40f, y) * Canvas.SmoothStep(h - 6f, 70f + wobble, y));
        };
        cv.Fill(Shapes.RoundBox(w / 2f, h / 2f, w, h, 0f), fade);
        return cv;
    }

    /// <summary>Layer 0 drifting clouds, 1 near hills with trees at the sides, 2 a far range of peaks; all fade out below.</summary>
    public static Canvas Scenery(int variant)
    {
        int style = variant / 3, layer = variant % 3;
        const int w = 360, h = 240;
        var cv = new Canvas(w, h);
        Color far = Palette.Map.Far(style), near = Palette.Map.Near(style), accent = Palette.Map.Accent(style);
        // Every layer also fades out towards its left and right edges, so a piece of scenery never ends in a
        // straight vertical cut where the picture stops.
        const float edge = 34f;
        static float Sides(float x) => Canvas.SmoothStep(1f, edge, x) * Canvas.SmoothStep(w - 1f, w - edge, x);
        Paint Fade(Color c, float top) => (x, y, _) => c.WithAlpha(c.A * Canvas.SmoothStep(h - 4f, top + ((h - top) * 0.45f), y) * Sides(x));
        Paint Plain(Color c) => (x, _, _) => c.WithAlpha(c.A * Sides(x));
        switch (layer)
        {
            case 2:
            {
                var pts = new List<(float, float)> { (-10f, h + 10f) };
                for (int i = 0; i <= 8; i++)
                    pts.Add(((i * 45f) - 0f, (i % 2 == 0 ? 150f : 60f) + (40f * Noise.Hash(i, 7 + style))));
                pts.Add((w + 10f, h + 10f));
                var range = Shapes.Polygon(pts).Intersect(Shapes.RoundBox(w / 2f, h / 2f, (w / 2f) - 2f, (h / 2f) - 2f, 0f));
                cv.Fill(range, Fade(far, 50f), soft: 1.5f);
                // light on the peaks
                cv.Fill(range.Intersect(Shapes.Above(120f)), Fade(accent.WithAlpha(0.22f), 50f), soft: 2f);
                break;
            }
            case 1:
            {
                var hills = Shapes.Union(Shapes.Ellipse(30f, 230f, 110f, 80f), Shapes.Ellipse(330f, 225f, 120f, 90f), Shapes.Ellipse(180f, 260f, 90f, 40f))
                    .Intersect(Shapes.RoundBox(w / 2f, h / 2f, (w / 2f) - 2f, (h / 2f) - 2f, 0f));
                cv.Fill(hills, Fade(near, 140f), soft: 1.5f);
                for (int i = 0; i < 6; i++)
                {
                    // Inside the fading edges, so every tree stands whole.
                    float x = i < 3 ? 48f + (i * 30f) : w - 48f - ((i - 3) * 30f);
                    float y = 150f + (20f * Noise.Hash(i, 3 + style));
                    var tree = Shapes.Union(Shapes.Circle(x, y - 24f, 17f), Shapes.Circle(x - 9f, y - 8f, 13f), Shapes.Circle(x + 9f, y - 8f, 13f));
                    cv.Fill(Shapes.Capsule(x, y - 4f, x, y + 18f, 3.5f), Fade(far.Shade(-0.3f), 140f));
                    cv.Fill(tree, Fade(near.Shade(-0.12f), 110f), soft: 1f);
                    cv.Fill(Shapes.Circle(x - 5f, y - 30f, 6f), Plain(accent.WithAlpha(0.18f)), soft: 3f);
                }
                break;
            }
            default:
            {
                for (int i = 0; i < 3; i++)
                {
                    float cx = 66f + (i * 108f) + (16f * Noise.Hash(i, 5 + style)), cy = 70f + (80f * Noise.Hash(i, 9 + style));
                    var cloud = Shapes.Union(Shapes.Ellipse(cx, cy, 42f, 16f), Shapes.Circle(cx - 14f, cy - 10f, 16f), Shapes.Circle(cx + 12f, cy - 14f, 20f));
                    cv.Fill(cloud, Plain(Color.White), soft: 6f);
                }
                break;
            }
        }
        return cv;
    }

    public static Canvas Stone()
    {
        var cv = new Canvas(32, 32);
        var stone = Shapes.Ellipse(16f, 15f, 10f, 8f);
        cv.Fill(stone.Move(0, 3f), Palette.Map.StoneShadow, soft: 2f);
        cv.Fill(stone, Paints.Vertical(7f, 23f, Palette.Map.Stone, Palette.Map.Stone.Shade(-0.2f)));
        return cv;
    }

    /// <summary>Variant 0 open (a blue gem in a gold rim), 1 locked (grey stone).</summary>
    public static Canvas Marker(int variant)
    {
        var cv = new Canvas(128, 128);
        bool open = variant == 0;
        var rim = Shapes.Circle(64f, 62f, 52f);
        var face = Shapes.Circle(64f, 62f, 42f);
        cv.Shadow(rim, 0, 6f, 6f, 0.5f);
        Color rimTop = open ? Palette.Map.MarkerRim : Palette.Map.MarkerLocked.Shade(0.2f);
        Color rimBottom = open ? Palette.Map.MarkerRimDark : Palette.Map.MarkerLockedDark;
        cv.Fill(rim, Paints.Vertical(10f, 114f, rimTop.Shade(0.3f), rimTop, rimBottom));
        Color body = open ? Palette.Map.MarkerOpen : Palette.Map.MarkerLocked;
        Color dark = open ? Palette.Map.MarkerOpenDark : Palette.Map.MarkerLockedDark;
        cv.Fill(face, Paints.Radial(54f, 44f, 60f, body.Shade(0.35f), body, dark));
        cv.Fill(face.Ring(1.5f), dark.Shade(-0.3f).WithAlpha(0.8f));
        Paints.Highlight(cv, face, 64f, 62f, 42f, open ? 0.7f : 0.35f);
        return cv;
    }

    /// <summary>A white digit with a dark edge, for the markers' numbers.</summary>
    public static Canvas Digit(int digit)
    {
        var cv = new Canvas(48, 64);
        var d = Digits.Digit(digit, 24f, 32f, 1.2f);
        cv.Fill(d.Grow(4f), Theme.TextOutline, soft: 1f);
        cv.Fill(d, Color.White);
        return cv;
    }

    /// <summary>The player's pin: a pink drop with a white star, standing on its point.</summary>
    public static Canvas Pin()
    {
        var cv = new Canvas(128, 160);
        var head = Shapes.Circle(64f, 56f, 40f);
        var drop = Shapes.SmoothUnion(10f, head, Shapes.Polygon([(40f, 80f), (88f, 80f), (64f, 146f)]));
        cv.Fill(Shapes.Ellipse(64f, 148f, 22f, 7f), Palette.Map.StoneShadow, soft: 3f);
        cv.Shadow(drop, 0, 4f, 5f, 0.45f);
        cv.Fill(drop, Paints.Radial(52f, 40f, 90f, Palette.Map.Pin.Shade(0.4f), Palette.Map.Pin, Palette.Map.PinDark));
        cv.Fill(drop.Ring(2f), Palette.Map.PinDark.Shade(-0.3f));
        cv.Fill(Shapes.Circle(64f, 56f, 27f), Color.White.WithAlpha(0.95f));
        cv.Fill(Shapes.Star(64f, 58f, 20f, 9f), Paints.Vertical(38f, 78f, Theme.Gold, Theme.GoldDark));
        return cv;
    }

    /// <summary>Goal badge: 0 score, 1 collect, 2 ingredients, 3 blocks, 4 timed.</summary>
    public static Canvas Goal(int kind)
    {
        var cv = new Canvas(64, 64);
        var disc = Shapes.Circle(32f, 31f, 27f);
        cv.Shadow(disc, 0, 2f, 3f, 0.5f);
        cv.Fill(disc, Paints.Vertical(4f, 58f, Theme.PanelTop.WithAlpha(1f), Theme.PanelBottom.WithAlpha(1f)));
        cv.Fill(disc.Ring(1.6f), Theme.PanelEdge);
        Color c = Palette.Map.Goal(kind);
        Sdf icon = kind switch
        {
            0 => Shapes.Star(32f, 33f, 17f, 7f),
            1 => Shapes.Union(Shapes.Circle(24f, 36f, 9f), Shapes.Circle(40f, 36f, 9f), Shapes.Circle(32f, 22f, 9f)),
            2 => Shapes.Union(Shapes.Ellipse(32f, 38f, 11f, 13f), Shapes.RoundBox(32f, 24f, 14f, 6f, 6f), Shapes.Capsule(32f, 18f, 34f, 12f, 2f)),
            3 => Shapes.RoundBox(32f, 32f, 14f, 14f, 4f).Minus(Shapes.RoundBox(32f, 32f, 7f, 7f, 2f)),
            _ => Shapes.Union(Shapes.Circle(32f, 33f, 17f).Ring(3f), Shapes.Capsule(32f, 33f, 32f, 22f, 2.5f), Shapes.Capsule(32f, 33f, 40f, 33f, 2.5f)),
        };
        cv.Fill(icon, Paints.Vertical(14f, 50f, c.Shade(0.35f), c, c.Shade(-0.3f)));
        return cv;
    }
}
