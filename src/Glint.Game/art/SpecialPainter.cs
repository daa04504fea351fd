/*
 * Draws the special pieces, each on its own new 128 by 128 canvas. A method builds distance shapes
 * with Shapes, then fills them back to front, starting with a shadow. That order matters, because
 * later fills cover earlier ones and several edges are just what a larger or shifted shape leaves
 * uncovered. Ingredient picks between Acorn and Cherries, and Cherries bends its stems with Curve.
 * Only ColorBomb takes an ArtLook.
 */
using Color = Glint.Platform.Color;

namespace Glint.Game.Art;

/// <summary>The colour bomb, the ingredients and the five-second marker.</summary>
internal static class SpecialPainter
{
    /// <summary>
    /// Half the canvas size, used as the centre on both axes, so it must change along with the 128
    /// in each method.
    /// </summary>
    private const float C = 64f;

    public static Canvas ColorBomb(ArtLook look = default)
    {
        var cv = new Canvas(128, 128);
        var ball = Shapes.Circle(C, C, look.HighContrast ? 46f : 48f);
        cv.Shadow(ball, 0, 4f, 5f, 0.55f);
        // Painted before the ball, so what stays visible is a rim 5 pixels wide; the ball shrinks
        // to 46 to make room, for an outer radius of 51.
        if (look.HighContrast) cv.Fill(ball.Grow(5f), Palette.ContrastMark);
        cv.Fill(ball, Paints.Glossy(ball, Palette.BombShell.Light, Palette.BombShell.Mid, Palette.BombShell.Dark,
            C, C, 50f, bevel: 10f));
        // a thin rainbow ring just inside the rim
        cv.Fill(Shapes.Circle(C, C, 41f).Ring(1.6f), (x, y, _) =>
            Color.FromHsv(((MathF.Atan2(y - C, x - C) * 180f / MathF.PI) + 360f) % 360f, 0.7f, 1f, 0.55f), soft: 1.2f);
        // rainbow speckles, placed on a sunflower spiral so they spread evenly
        for (int i = 0; i < 44; i++)
        {
            // The square root gives each speckle an equal share of area: radii go from about 3.8
            // to 35.8, and a linear radius would crowd the middle.
            float r = 36f * MathF.Sqrt((i + 0.5f) / 44f);
            float a = i * 137.508f;
            var (x, y) = Shapes.Polar(C, C + 1f, r, a);
            float size = 2.4f + (2.6f * Noise.Hash(i, 7));
            var dot = Shapes.Circle(x, y, size);
            // Another colour preset speckles the bomb with the pieces' own colours, so it still says "every colour".
            var hue = look.IsNormal ? Color.FromHsv((i * 47f) % 360f, 0.75f, 1f) : Palette.Piece(i % Palette.PieceColours, look.ColourPreset);
            cv.Fill(dot.Move(0.8f, 1.2f), Color.Black.WithAlpha(0.5f), soft: 1f);
            cv.Fill(dot, Paints.Radial(x - (size * 0.35f), y - (size * 0.35f), size * 1.4f, hue.Shade(0.55f), hue, hue.Shade(-0.3f)));
        }
        Paints.Highlight(cv, ball, C, C, 50f, 0.7f);
        return cv;
    }

    /// <summary>
    /// Any value but 1 gives the cherries.
    /// </summary>
    public static Canvas Ingredient(int which) => which == 1 ? Acorn() : Cherries();

    private static Canvas Acorn()
    {
        var cv = new Canvas(128, 128);
        // the nut: a rounded drop pointing down
        var nut = Shapes.SmoothUnion(10f, Shapes.Ellipse(C, 70f, 36f, 34f), Shapes.Circle(C, 108f, 5f));
        Color nutLight = Palette.Nut.Light, nutMid = Palette.Nut.Mid, nutDark = Palette.Nut.Dark;
        // The ellipse spans y 28 to 72 and is cut flat at 60; the rounded box, y 50 to 62, then
        // forms the cap's brim.
        var cap = Shapes.SmoothUnion(6f, Shapes.Ellipse(C, 50f, 44f, 22f).Intersect(Shapes.Above(60f)),
            Shapes.RoundBox(C, 56f, 43f, 6f, 6f));
        var stem = Shapes.Capsule(C, 30f, C + 8f, 12f, 5f);
        var whole = Shapes.Union(nut, cap, stem);
        cv.Shadow(whole, 0, 4f, 5f, 0.5f);
        cv.Fill(nut, Paints.Glossy(nut, nutLight, nutMid, nutDark, C, 74f, 40f));
        Paints.Highlight(cv, nut, C - 2f, 82f, 34f, 0.6f);
        cv.Fill(stem, Paints.Glossy(stem, Palette.Twig.Light, Palette.Twig.Mid, Palette.Twig.Dark, C, 20f, 10f, 3f, 1.2f));
        Color capLight = Palette.NutCap.Light, capMid = Palette.NutCap.Mid, capDark = Palette.NutCap.Dark;
        cv.Fill(cap.Move(0, 3f), nutDark.WithAlpha(0.6f), soft: 2f);
        cv.Fill(cap, Paints.Glossy(cap, capLight, capMid, capDark, C, 48f, 44f, bevel: 6f));
        // cross-hatched scales on the cap
        cv.Fill(cap.Grow(-4f), (x, y, _) =>
        {
            // Positions across two sets of diagonals, each repeating every 9 pixels. The remainder
            // takes the sign of its left side, so 256 is added to keep x - y positive on this
            // canvas.
            float u = ((x + y) % 9f) / 9f, v = ((x - y + 256f) % 9f) / 9f;
            // Distance to the nearest diagonal, counted along x: where x + y is 10, u is 1/9 and
            // the distance is at most 1.
            float line = MathF.Min(MathF.Min(u, 1 - u), MathF.Min(v, 1 - v)) * 9f;
            return capDark.WithAlpha(0.55f * (1f - Canvas.SmoothStep(0.4f, 1.4f, line)));
        });
        cv.Fill(Shapes.Ellipse(C - 14f, 40f, 14f, 5f).Rotate(C - 14f, 40f, -15f).Intersect(cap), Color.White.WithAlpha(0.35f), soft: 2.5f);
        return cv;
    }

    private static Canvas Cherries()
    {
        var cv = new Canvas(128, 128);
        var left = Shapes.Circle(40f, 90f, 25f);
        var right = Shapes.Circle(89f, 84f, 25f);
        const float topX = 72f, topY = 16f;
        // Both stems end at the same top point and start 22 pixels above a cherry's centre, inside
        // its radius of 25, so the cherries painted later cover their lower ends.
        var stems = Shapes.Union(Curve(40f, 68f, 44f, 34f, topX, topY, 3.2f), Curve(89f, 62f, 84f, 34f, topX, topY, 3.2f));
        var leaf = Shapes.Ellipse(topX + 17f, topY + 2f, 17f, 7.5f).Rotate(topX + 17f, topY + 2f, -20f);
        cv.Shadow(Shapes.Union(left, right, leaf), 0, 4f, 5f, 0.5f);
        Color cherryLight = Palette.Cherry.Light, cherryMid = Palette.Cherry.Mid, cherryDark = Palette.Cherry.Dark;
        cv.Fill(stems, Palette.Stem.Dark);
        cv.Fill(stems.Grow(-1.4f), Palette.Stem.Light);
        cv.Fill(leaf, Paints.Glossy(leaf, Palette.Leaf.Light, Palette.Leaf.Mid, Palette.Leaf.Dark,
            topX + 17f, topY + 2f, 18f, 4f, 1.4f));
        cv.Fill(Shapes.Capsule(topX + 3f, topY + 5f, topX + 31f, topY - 5f, 0.9f).Intersect(leaf.Grow(-2f)), Palette.LeafVein);
        // The centres are about 49.4 apart and the radii sum to 50, so the cherries just overlap;
        // the left one comes last and lies on top.
        foreach (var (ball, x, y) in new[] { (right, 89f, 84f), (left, 40f, 90f) })
        {
            cv.Fill(ball, Paints.Glossy(ball, cherryLight, cherryMid, cherryDark, x, y, 27f, 7f));
            Paints.Highlight(cv, ball, x, y, 27f, 0.8f);
            cv.Fill(Shapes.Circle(x, y - 22f, 3f), cherryDark.WithAlpha(0.7f), soft: 1.5f); // stem dimple
        }
        return cv;
    }

    /// <summary>A thick quadratic curve from (ax, ay) through control (cx, cy) to (bx, by).</summary>
    internal static Sdf Curve(float ax, float ay, float cx, float cy, float bx, float by, float r)
    {
        // Neighbouring pieces share an end point and have round ends, so no gap shows at the
        // joints. The control point pulls the curve without lying on it: halfway along, the left
        // cherry stem is at (50, 38), not (44, 34).
        const int n = 10;
        var parts = new Sdf[n];
        (float X, float Y) At(float t) =>
            (((1 - t) * (1 - t) * ax) + (2 * (1 - t) * t * cx) + (t * t * bx), ((1 - t) * (1 - t) * ay) + (2 * (1 - t) * t * cy) + (t * t * by));
        for (int i = 0; i < n; i++)
        {
            var p = At(i / (float)n);
            var q = At((i + 1) / (float)n);
            parts[i] = Shapes.Capsule(p.X, p.Y, q.X, q.Y, r);
        }
        return Shapes.Union(parts);
    }

    /// <summary>A round clock badge reading "+5".</summary>
    public static Canvas FiveSecMarker()
    {
        var cv = new Canvas(128, 128);
        var badge = Shapes.Circle(C, C + 2f, 52f);
        var knob = Shapes.RoundBox(C, 10f, 9f, 6f, 3f);
        cv.Shadow(Shapes.Union(badge, knob), 0, 3f, 4f, 0.5f);
        cv.Fill(knob, Paints.Glossy(knob, Palette.ClockKnob.Light, Palette.ClockKnob.Mid, Palette.ClockKnob.Dark, C, 10f, 10f, 3f, 1f));
        cv.Fill(badge, Paints.Glossy(badge, Palette.ClockBadge.Light, Palette.ClockBadge.Mid, Palette.ClockBadge.Dark, C, C + 2f, 52f));
        var face = Shapes.Circle(C, C + 2f, 41f);
        // Shifted up and painted before the face, so a thin crescent of it shows above the face's
        // top edge.
        cv.Fill(face.Move(0, -1.5f), Palette.ClockFaceShadow, soft: 2f);
        cv.Fill(face, Paints.Radial(C - 12f, C - 12f, 60f, Color.White, Palette.ClockFace.Mid, Palette.ClockFace.Dark));
        Color ink = Palette.ClockInk;
        for (int i = 0; i < 12; i++)
        {
            var (x0, y0) = Shapes.Polar(C, C + 2f, 35f, i * 30f);
            // Every third mark is 6 pixels long and the rest 3. Mark 0 points right and mark 3
            // down, as Polar measures its angles.
            var (x1, y1) = Shapes.Polar(C, C + 2f, i % 3 == 0 ? 29f : 32f, i * 30f);
            cv.Fill(Shapes.Capsule(x0, y0, x1, y1, i % 3 == 0 ? 1.8f : 1.1f), ink.WithAlpha(0.55f));
        }
        var text = Digits.PlusFive(C + 1f, C + 3f, 1f);
        cv.Fill(text.Move(0, 1.5f), Color.White.WithAlpha(0.8f), soft: 1f);
        cv.Fill(text, Paints.Vertical(C - 16f, C + 20f, Palette.ClockDigits, ink));
        Paints.Highlight(cv, badge, C, C + 2f, 52f, 0.5f);
        return cv;
    }
}
