using Color = Glint.Platform.Color;

namespace Glint.Game.Art;

/// <summary>The six coloured pieces and their striped / package forms.</summary>
internal static class PiecePainter
{
    private const float C = 64f;

    /// <summary>The silhouette of colour 0..5 centred on (cx, cy) at scale k (1 = full piece in a 128 box).</summary>
    public static Sdf Silhouette(int colour, float cx = C, float cy = C, float k = 1f)
    {
        Sdf s = colour switch
        {
            0 => Shapes.Circle(C, C, 42f),
            1 => Shapes.Star(C, C + 3f, 51f, 23f).Grow(4f),
            2 => Leaf(),
            3 => Shapes.Polygon([(C, 14f), (C + 41f, C), (C, 114f), (C - 41f, C)]).Grow(5f),
            4 => Shapes.Regular(C, C, 51f, 6, 0f).Grow(2.5f),
            5 => Shapes.RoundBox(C, C, 44f, 44f, 12f),
            _ => throw new ArgumentOutOfRangeException(nameof(colour)),
        };
        if (k != 1f) s = s.Scale(C, C, k);
        return cx == C && cy == C ? s : s.Move(cx - C, cy - C);
    }

    /// <summary>A teardrop leaf, tip to the upper right.</summary>
    private static Sdf Leaf()
    {
        const int n = 96;
        var pts = new (float, float)[n];
        for (int i = 0; i < n; i++)
        {
            float t = 2f * MathF.PI * i / n;
            float half = MathF.Sin(t / 2f);
            float x = 0.95f * MathF.Sin(t) * half * MathF.Sqrt(half);
            float y = -MathF.Cos(t);
            pts[i] = (x * 54f, (y * 54f) + 4f);
        }
        return Shapes.Polygon(pts.Select(p => (C + p.Item1, C + p.Item2)).ToArray()).Rotate(C, C, 38f);
    }

    public static Canvas Piece(int colour, ArtLook look = default)
    {
        var cv = new Canvas(128, 128);
        var body = Silhouette(colour);
        Body(cv, colour, body, look);
        if (look.HighContrast)
        {
            Symbol(cv, colour, C, C, 0.36f);
            Paints.Highlight(cv, body, C, C, 50f, 0.45f);
            return cv;
        }
        Details(cv, colour, body, look.ColourPreset);
        Paints.Highlight(cv, body, C, C, 50f);
        return cv;
    }

    // How far the dark outline of a high-contrast picture reaches past its body.
    private const float ContrastOutline = 5f;

    /// <summary>
    /// Drop shadow and the body of a colour's silhouette: glossy, or in high contrast a brighter, flatter fill
    /// inside a strong dark outline.
    /// </summary>
    public static void Body(Canvas cv, int colour, Sdf body, ArtLook look, float cx = C, float cy = C, float radius = 50f)
    {
        int preset = look.ColourPreset;
        Color light = Palette.PieceLight(colour, preset), mid = Palette.Piece(colour, preset), dark = Palette.PieceDark(colour, preset);
        if (!look.HighContrast)
        {
            cv.Shadow(body, 0f, 4f, 5f, 0.5f);
            cv.Fill(body, Paints.Glossy(body, light, mid, dark, cx, cy, radius));
            return;
        }
        var outline = body.Grow(ContrastOutline);
        cv.Shadow(outline, 0f, 3f, 4f, 0.6f);
        cv.Fill(outline, Palette.ContrastInk);
        cv.Fill(body, Paints.Glossy(body, Color.Lerp(mid, Color.White, 0.45f), Saturated(mid, 0.25f), Color.Lerp(mid, dark, 0.45f),
            cx, cy, radius, bevel: 6f, rim: 1f));
    }

    // Further from grey by k of its distance, keeping within 0..1.
    private static Color Saturated(Color c, float k)
    {
        float grey = (c.R + c.G + c.B) / 3f;
        static float Clamp(float v) => Math.Clamp(v, 0f, 1f);
        return new Color(Clamp(c.R + (c.R - grey) * k), Clamp(c.G + (c.G - grey) * k), Clamp(c.B + (c.B - grey) * k), c.A);
    }

    /// <summary>The colour's own shape, small and dark in the middle of a high-contrast picture: a symbol to read at a glance.</summary>
    public static void Symbol(Canvas cv, int colour, float cx, float cy, float k)
    {
        var mark = Silhouette(colour, cx, cy, k);
        cv.Fill(mark.Grow(2.5f), Palette.ContrastMark.WithAlpha(0.55f), soft: 1.5f);
        cv.Fill(mark, Palette.ContrastInk);
    }

    /// <summary>Small per-shape touches that make each silhouette read as a crafted object.</summary>
    private static void Details(Canvas cv, int colour, Sdf body, int preset)
    {
        Color light = Palette.PieceLight(colour, preset), dark = Palette.PieceDark(colour, preset);
        switch (colour)
        {
            case 1: // a raised inner star
                var inner = Shapes.Star(C, C + 3f, 30f, 14f).Grow(2f);
                cv.Fill(inner.Ring(1.2f), light.WithAlpha(0.55f));
                break;
            case 2: // the leaf's vein
                var vein = Shapes.Capsule(C - 22f, C + 28f, C + 26f, C - 30f, 2.2f);
                cv.Fill(vein.Intersect(body.Grow(-10f)), light.WithAlpha(0.7f), soft: 1.2f);
                for (int i = 0; i < 3; i++)
                {
                    float t = 0.28f + (i * 0.2f);
                    float x0 = C - 22f + (48f * t), y0 = C + 28f - (58f * t);
                    cv.Fill(Shapes.Capsule(x0, y0, x0 + 14f, y0 + 8f, 1.5f).Intersect(body.Grow(-8f)), light.WithAlpha(0.5f));
                    cv.Fill(Shapes.Capsule(x0, y0, x0 - 8f, y0 - 14f, 1.5f).Intersect(body.Grow(-8f)), light.WithAlpha(0.5f));
                }
                break;
            case 3: // gem facets
                var table = Shapes.Polygon([(C, 34f), (C + 22f, C), (C, 94f), (C - 22f, C)]);
                cv.Fill(table, Paints.Vertical(34f, 94f, light.WithAlpha(0.35f), Color.White.WithAlpha(0.02f)));
                cv.Fill(table.Ring(0.9f), light.WithAlpha(0.6f));
                break;
            case 4: // an inner bevelled face
                cv.Fill(Shapes.Regular(C, C, 34f, 6, 0f).Grow(2f).Ring(1.2f), dark.WithAlpha(0.35f));
                cv.Fill(Shapes.Regular(C, C + 1.5f, 34f, 6, 0f).Grow(2f).Ring(1f), light.WithAlpha(0.35f));
                break;
            case 5: // an inset panel
                cv.Fill(Shapes.RoundBox(C, C + 1f, 28f, 28f, 9f).Ring(1.2f), light.WithAlpha(0.4f));
                break;
        }
    }

    /// <summary>The piece with bold white bands: horizontal (running left-right) or vertical.</summary>
    public static Canvas Striped(int colour, bool horizontal, ArtLook look = default)
    {
        var cv = new Canvas(128, 128);
        var body = Silhouette(colour);
        Body(cv, colour, body, look);
        var inside = body.Grow(-4.5f);
        for (int i = -1; i <= 1; i++)
        {
            float o = C + (i * 27f);
            Sdf band = horizontal ? Shapes.RoundBox(C, o, 80f, 6.5f, 2f) : Shapes.RoundBox(o, C, 6.5f, 80f, 2f);
            var clipped = band.Intersect(inside);
            // In high contrast each band has a dark edge of its own, so it reads on the brighter fill.
            if (look.HighContrast) cv.Fill(clipped.Grow(2.2f).Intersect(inside), Palette.ContrastInk);
            else cv.Fill(clipped.Move(horizontal ? 0 : 1.5f, horizontal ? 2f : 0), Palette.PieceDark(colour, look.ColourPreset).WithAlpha(0.45f), soft: 1.5f);
            cv.Fill(clipped, horizontal
                ? Paints.Vertical(o - 6.5f, o + 6.5f, Color.White, Palette.Stripe.Mid, Palette.Stripe.Dark)
                : Paints.Linear(o - 6.5f, 0, o + 6.5f, 0, Color.White, Palette.Stripe.Mid, Palette.Stripe.Dark));
        }
        Paints.Highlight(cv, body, C, C, 50f, 0.6f);
        return cv;
    }

    /// <summary>A gift box in the piece colour with a white ribbon cross, a bow, and the colour's emblem.</summary>
    public static Canvas Package(int colour, ArtLook look = default)
    {
        var cv = new Canvas(128, 128);
        const float by = 72f;
        int preset = look.ColourPreset;
        var box = Shapes.RoundBox(C, by, 46f, 42f, 14f);
        Body(cv, colour, box, look, C, by, 48f);
        Color ribbon = Palette.Ribbon.Light, ribbonShade = Palette.Ribbon.Dark;
        var strapV = Shapes.RoundBox(C, by, 8.5f, 60f, 0).Intersect(box.Grow(-2.5f));
        var strapH = Shapes.RoundBox(C, by, 60f, 8.5f, 0).Intersect(box.Grow(-2.5f));
        var straps = Shapes.Union(strapV, strapH);
        if (look.HighContrast) cv.Fill(straps.Grow(2f).Intersect(box), Palette.ContrastInk);
        else cv.Fill(straps.Move(1.5f, 2f), Palette.PieceDark(colour, preset).WithAlpha(0.5f), soft: 1.5f);
        cv.Fill(straps, Paints.Linear(C - 8.5f, by - 8.5f, C + 8.5f, by + 8.5f, ribbon, ribbonShade));
        Paints.Highlight(cv, box, C, by, 48f, 0.55f);

        // the bow sits on the top edge
        var loopL = Shapes.Ellipse(C - 17f, 24f, 17f, 10.5f).Rotate(C - 17f, 24f, -24f);
        var loopR = Shapes.Ellipse(C + 17f, 24f, 17f, 10.5f).Rotate(C + 17f, 24f, 24f);
        var holes = Shapes.Union(
            Shapes.Ellipse(C - 16f, 24f, 8f, 4f).Rotate(C - 16f, 24f, -24f),
            Shapes.Ellipse(C + 16f, 24f, 8f, 4f).Rotate(C + 16f, 24f, 24f));
        var tails = Shapes.Union(
            Shapes.Polygon([(C - 4f, 30f), (C - 20f, 46f), (C - 12f, 47f), (C, 34f)]),
            Shapes.Polygon([(C + 4f, 30f), (C + 20f, 46f), (C + 12f, 47f), (C, 34f)]));
        var bow = Shapes.Union(loopL, loopR, tails).Minus(holes);
        cv.Shadow(bow, 0, 3f, 3f, 0.45f);
        if (look.HighContrast) cv.Fill(bow.Grow(3f), Palette.ContrastInk);
        cv.Fill(bow, Paints.Glossy(bow, Color.White, ribbon, ribbonShade.Shade(-0.2f), C, 24f, 30f, bevel: 5f, rim: 1.4f));
        var knot = Shapes.RoundBox(C, 29f, 7.5f, 7f, 4f);
        cv.Fill(knot, Paints.Glossy(knot, Color.White, ribbon, ribbonShade.Shade(-0.25f), C, 29f, 8f, bevel: 4f, rim: 1.2f));

        // the colour's own silhouette as a badge where the straps cross
        var emblem = Silhouette(colour, C, by + 1f, look.HighContrast ? 0.3f : 0.24f);
        cv.Fill(emblem.Grow(3f), ribbon);
        cv.Fill(emblem, look.HighContrast ? Palette.ContrastInk : Palette.Piece(colour, preset));
        if (!look.HighContrast) cv.Fill(emblem.Ring(0.8f), Palette.PieceDark(colour, preset).WithAlpha(0.8f));
        return cv;
    }
}
