using Color = Glint.Platform.Color;

namespace Glint.Game.Art;

/// <summary>The prize wheel's face, its pointer and the ticket.</summary>
internal static class WheelPainter
{
    private const int Slices = 8;
    private const float SliceDegrees = 360f / Slices;

    /// <summary>
    /// Slice k is centred k × 45° counter-clockwise from the top, so turning the face clockwise by k × 45°
    /// brings slice k under the pointer.
    /// </summary>
    public static Canvas Wheel()
    {
        var cv = new Canvas(512, 512);
        const float c = 256f, rim = 246f, face = 226f;
        var disc = Shapes.Circle(c, c, rim);
        cv.Shadow(disc, 0, 6f, 8f, 0.5f);
        cv.Fill(disc, Paints.Glossy(disc, Palette.WheelRim.Light, Palette.WheelRim.Mid, Palette.WheelRim.Dark, c, c, rim, 12f, 3f));
        var inner = Shapes.Circle(c, c, face);
        cv.Fill(inner, (x, y, _) =>
        {
            float dx = x - c, dy = y - c;
            // Counter-clockwise from the top, in a picture whose y grows downwards.
            float deg = MathF.Atan2(-dx, -dy) * 180f / MathF.PI;
            if (deg < 0) deg += 360f;
            int k = (int)((deg + (SliceDegrees / 2f)) / SliceDegrees) % Slices;
            float r = MathF.Sqrt((dx * dx) + (dy * dy)) / face;
            var body = Palette.WheelSlices[k];
            // Lighter towards the rim, deeper at the hub: the slices read as a shallow bowl.
            return body.Shade(0.18f * r - 0.2f * (1f - r)) with { A = 1f };
        });
        for (int k = 0; k < Slices; k++)
        {
            float screen = -90f - (k * SliceDegrees) - (SliceDegrees / 2f);
            var (ex, ey) = Shapes.Polar(c, c, face, screen);
            cv.Fill(Shapes.Capsule(c, c, ex, ey, 2.2f).Intersect(inner), Palette.WheelDivider, soft: 1f);
        }
        cv.Fill(inner.Ring(3f), Palette.WheelRim.Dark.WithAlpha(0.8f), soft: 1f);
        // Bulbs round the rim, one on each divider and one in the middle of each slice.
        for (int k = 0; k < Slices * 2; k++)
        {
            var (bx, by) = Shapes.Polar(c, c, (rim + face) / 2f, -90f - (k * SliceDegrees / 2f));
            var bulb = Shapes.Circle(bx, by, 5.5f);
            cv.Fill(bulb.Grow(3f), Palette.WheelBulb.WithAlpha(0.35f), soft: 3f);
            cv.Fill(bulb, Palette.WheelBulb, soft: 1f);
        }
        // A soft sheen over the upper half of the face.
        cv.Fill(Shapes.Ellipse(c - 40f, c - 110f, 150f, 70f).Intersect(inner), Color.White.WithAlpha(0.1f), soft: 30f);
        var hub = Shapes.Circle(c, c, 44f);
        cv.Shadow(hub, 0, 4f, 6f, 0.5f);
        cv.Fill(hub, Paints.Glossy(hub, Palette.WheelRim.Light, Palette.WheelRim.Mid, Palette.WheelRim.Dark, c, c, 44f));
        Paints.Highlight(cv, hub, c, c, 44f, 0.7f);
        return cv;
    }

    /// <summary>A gold drop that points down onto the slice at the top of the wheel.</summary>
    public static Canvas Pointer()
    {
        var cv = new Canvas(128, 128);
        var drop = Shapes.SmoothUnion(6f, Shapes.Circle(64f, 42f, 32f), Shapes.Polygon([(36f, 56f), (92f, 56f), (64f, 118f)]).Grow(2f));
        cv.Shadow(drop, 0, 4f, 5f, 0.55f);
        cv.Fill(drop, Paints.Glossy(drop, Palette.WheelRim.Light, Palette.WheelRim.Mid, Palette.WheelRim.Dark, 64f, 60f, 56f));
        var jewel = Shapes.Circle(64f, 42f, 13f);
        cv.Fill(jewel, Paints.Glossy(jewel, Palette.Gem.Light, Palette.Gem.Mid, Palette.Gem.Dark, 64f, 42f, 13f, 4f, 1.5f));
        Paints.Highlight(cv, drop, 60f, 46f, 40f, 0.6f);
        return cv;
    }

    /// <summary>A teal admission ticket with notched ends and a star, the currency of the wheel.</summary>
    public static Canvas Ticket()
    {
        var cv = new Canvas(128, 128);
        var body = Shapes.RoundBox(64f, 64f, 54f, 34f, 8f)
            .Minus(Shapes.Circle(8f, 64f, 13f)).Minus(Shapes.Circle(120f, 64f, 13f)).Rotate(64f, 64f, -12f);
        cv.Shadow(body, 0, 4f, 5f, 0.5f);
        cv.Fill(body, Paints.Glossy(body, Palette.Ticket.Light, Palette.Ticket.Mid, Palette.Ticket.Dark, 64f, 60f, 56f, 7f, 2f));
        var perforation = Shapes.Capsule(86f, 34f, 86f, 94f, 1.6f).Rotate(64f, 64f, -12f).Intersect(body.Grow(-5f));
        cv.Fill(perforation, Color.White.WithAlpha(0.55f));
        var star = Shapes.Star(52f, 66f, 20f, 9f).Rotate(64f, 64f, -12f);
        cv.Fill(star, Paints.Vertical(44f, 88f, Palette.GoldLight, Theme.Gold));
        Paints.Highlight(cv, body, 56f, 58f, 50f, 0.5f);
        return cv;
    }
}
