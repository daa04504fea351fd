/*
 * Paints the interface pictures by combining signed-distance shapes and filling them with
 * gradients. Painting methods start from a fresh canvas, lay down fills from back to front (a
 * shadow first, where there is one, then the body, then rims and shine) and return it, so swapping
 * two fills changes what covers what. Coordinates are picture pixels with y growing downwards, and
 * the colours come from Theme and Palette. Icon only chooses a shape and leaves the painting to
 * Glyph, while StarShape and HeartShape give bare outlines that Star and Heart fill. The only
 * shared state is a constant.
 */
using Color = Glint.Platform.Color;

namespace Glint.Game.Art;

/// <summary>Panels, buttons, stars, counters' icons and the progress bar.</summary>
internal static class UiPainter
{
    /// <summary>
    /// Centre of the 128 px square pictures. Many coordinates beside it are plain numbers laid out
    /// around 64, so it cannot be changed alone.
    /// </summary>
    private const float C = 64f;

    public static Canvas Panel()
    {
        var cv = new Canvas(384, 256);
        // Box sizes are half extents: 122 ± 110 gives y 12 to 232, the span of the gradients
        // below. The 24 px left under the box hold the shadow, which is shifted 8 px down.
        var panel = Shapes.RoundBox(192f, 122f, 176f, 110f, 30f);
        cv.Shadow(panel, 0, 8f, 10f, 0.55f);
        Color p = Theme.PanelBody;
        cv.Fill(panel, Paints.Vertical(12f, 232f, p.Shade(0.14f), p, p.Shade(-0.12f)));
        cv.Fill(panel.Grow(-3f).Ring(1.6f), Paints.Vertical(12f, 232f, Theme.PanelEdge.WithAlpha(0.95f), Theme.PanelEdge.WithAlpha(0.35f)));
        // a soft sheen across the top
        cv.Fill(Shapes.RoundBox(192f, 40f, 160f, 22f, 22f).Intersect(panel.Grow(-6f)), Paints.Vertical(18f, 62f, Color.White.WithAlpha(0.12f), Color.White.WithAlpha(0f)));
        return cv;
    }

    /// <summary>A green pill button with a darker lip; pressed = pushed down onto its lip, no top shine.</summary>
    public static Canvas PillButton(bool pressed)
    {
        var cv = new Canvas(256, 96);
        // The lip stays at y 14 to 86 in both states and only the face moves. Raised, the face
        // ends at y 80 and shows 6 px of lip; pressed, it ends at 84 and shows 2 px.
        float top = pressed ? 48f : 44f;
        var lip = Shapes.RoundBox(128f, 50f, 118f, 36f, 36f);
        var pill = Shapes.RoundBox(128f, top, 118f, 36f, 36f);
        cv.Shadow(lip, 0, 3f, 4f, 0.5f);
        Color mid = Theme.PillButton, dark = Theme.PillButtonDark;
        cv.Fill(lip, dark.Shade(-0.25f));
        Color face = pressed ? mid.Shade(-0.12f) : mid;
        cv.Fill(pill, Paints.Vertical(top - 36f, top + 36f, face.Shade(pressed ? 0.12f : 0.3f), face, dark));
        cv.Fill(pill.Ring(1.2f), dark.Shade(-0.3f).WithAlpha(0.7f));
        if (!pressed)
        {
            // the lighter top edge
            cv.Fill(pill.Grow(-2.5f).Intersect(Shapes.Above(top - 26f)), Color.White.WithAlpha(0.5f), soft: 1.5f);
            // The shine spans top - 27 to top - 7, the same range as its gradient, so it moves
            // with the face. The clip keeps it off the pill's rounded rim.
            var shine = Shapes.RoundBox(128f, top - 17f, 100f, 10f, 10f).Intersect(pill.Grow(-5f));
            cv.Fill(shine, Paints.Vertical(top - 27f, top - 7f, Color.White.WithAlpha(0.42f), Color.White.WithAlpha(0.04f)));
        }
        else
        {
            // Darkens only the upper rim, as if the surround cast a shadow onto the sunken face.
            cv.Fill(pill.Grow(-1f).Ring(3f).Intersect(Shapes.Above(top - 20f)), dark.WithAlpha(0.35f), soft: 2f);
        }
        return cv;
    }

    /// <summary>
    /// The centre sits 4 px below the middle of the picture. The reach is 52 + 5 = 57 px, so even a
    /// point straight down would stop at y 125, inside the 128 px.
    /// </summary>
    public static Sdf StarShape() => Shapes.Star(C, C + 4f, 52f, 23f).Grow(5f);

    public static Canvas Star(bool filled)
    {
        var cv = new Canvas(128, 128);
        var star = StarShape();
        if (filled)
        {
            cv.Shadow(star, 0, 4f, 5f, 0.5f);
            cv.Fill(star, Paints.Glossy(star, Palette.GoldLight, Theme.Gold, Theme.GoldDark, C, C + 4f, 54f));
            cv.Fill(Shapes.Star(C, C + 4f, 30f, 13f).Grow(2f).Ring(1.2f), Palette.StarInnerRim);
            Paints.Highlight(cv, star, C, C + 4f, 54f, 0.8f);
        }
        else
        {
            // Uses the same outline as the filled star, so the two pictures line up when one
            // replaces the other. There is no drop shadow here, which makes the star read as an
            // empty socket.
            cv.Fill(star, Palette.StarHollow);
            // Must come before the rim: the rim covers most of this ring, and the 1.5 px shift
            // leaves a soft dark line beneath it.
            cv.Fill(star.Move(0, 1.5f).Grow(-3f).Ring(2.5f), Color.Black.WithAlpha(0.25f), soft: 1.5f);
            cv.Fill(star.Grow(-3f).Ring(3f), Paints.Vertical(10f, 120f, Palette.StarHollowRim.Light, Palette.StarHollowRim.Dark));
        }
        return cv;
    }

    /// <summary>A pink cut gem (currency).</summary>
    public static Canvas Gem()
    {
        var cv = new Canvas(128, 128);
        var gem = Shapes.Polygon([(36f, 22f), (92f, 22f), (118f, 50f), (C, 116f), (10f, 50f)]).Grow(3f);
        Color light = Palette.Gem.Light, mid = Palette.Gem.Mid, dark = Palette.Gem.Dark;
        cv.Shadow(gem, 0, 4f, 5f, 0.5f);
        cv.Fill(gem, Paints.Glossy(gem, light, mid, dark, C, 50f, 56f, 6f, 2f));
        // facets: a crown band and pavilion lines
        Color facet = light.WithAlpha(0.55f);
        cv.Fill(Shapes.Capsule(12f, 50f, 116f, 50f, 1f), facet);
        // Lines run from the top edge to the two inner points at y 50, then on to the bottom tip.
        // Clipping to the slightly shrunken gem keeps their ends from poking through the outline.
        foreach (var (ax, ay, bx, by) in new[] { (36f, 22f, 46f, 50f), (92f, 22f, 82f, 50f), (C, 22f, 46f, 50f), (C, 22f, 82f, 50f), (46f, 50f, C, 114f), (82f, 50f, C, 114f) })
            cv.Fill(Shapes.Capsule(ax, ay, bx, by, 0.9f).Intersect(gem.Grow(-2f)), facet);
        cv.Fill(Shapes.Polygon([(46f, 50f), (82f, 50f), (C, 22f)]), Color.White.WithAlpha(0.22f));
        cv.Fill(Shapes.Polygon([(12f, 50f), (46f, 50f), (C, 114f)]).Intersect(gem.Grow(-2f)), Color.White.WithAlpha(0.12f));
        EffectPainter.Twinkle(cv, 34f, 36f, 12f, Color.White);
        return cv;
    }

    public static Sdf HeartShape(float cx, float cy, float s)
    {
        // The heart is a square of side s turned by 45° with a circle on each upper edge. An
        // edge's midpoint lies s / 2 from the centre along a diagonal, so h / 2 across and h / 2
        // up; for s = 60 that is about 21.2 each way. A radius of s / 2 makes each circle's
        // diameter match the edge.
        float h = s / MathF.Sqrt(2f);
        var square = Shapes.RoundBox(cx, cy, s / 2f, s / 2f, s * 0.06f).Rotate(cx, cy, 45f);
        return Shapes.SmoothUnion(2f, square,
            Shapes.Circle(cx - (h / 2f), cy - (h / 2f), s / 2f), Shapes.Circle(cx + (h / 2f), cy - (h / 2f), s / 2f));
    }

    public static Canvas Heart()
    {
        var cv = new Canvas(128, 128);
        // With s = 60 the lobes rise about 51 px above the given centre and the tip drops about
        // 41, so a centre at y 70 leaves the heart roughly centred in the picture.
        var heart = HeartShape(C, 70f, 60f);
        cv.Shadow(heart, 0, 4f, 5f, 0.5f);
        cv.Fill(heart, Paints.Glossy(heart, Palette.Heart.Light, Palette.Heart.Mid, Palette.Heart.Dark, C, 60f, 52f));
        Paints.Highlight(cv, heart, C - 4f, 62f, 48f, 0.85f);
        return cv;
    }

    /// <summary>A white interface glyph with a soft dark shadow.</summary>
    private static Canvas Glyph(Sdf glyph)
    {
        var cv = new Canvas(128, 128);
        cv.Shadow(glyph, 0, 3.5f, 4f, 0.6f);
        cv.Fill(glyph, Paints.Vertical(14f, 114f, Color.White, Palette.GlyphShade));
        cv.Fill(glyph.Ring(1f), Palette.GlyphEdge);
        return cv;
    }

    /// <summary>
    /// The shape is chosen before Glyph runs, so a kind without an icon throws and nothing is
    /// painted. Shapes are negative inside: the swap icon's lambda C + 8 - y keeps what lies below
    /// y 72, mirroring Above(C - 8), and the arrowheads sit in the gaps between the two arcs.
    /// </summary>
    public static Canvas Icon(ArtKind kind) => Glyph(kind switch
    {
        ArtKind.IconPause => Shapes.Union(Shapes.RoundBox(C - 18f, C, 11f, 40f, 7f), Shapes.RoundBox(C + 18f, C, 11f, 40f, 7f)),
        ArtKind.IconPlay => Shapes.Polygon([(38f, 24f), (100f, C), (38f, 104f)]).Grow(7f),
        ArtKind.IconRetry => Shapes.Union(
            Shapes.Circle(C, C + 4f, 36f).Ring(8f).Minus(Shapes.Polygon([(C, C + 4f), (C + 30f, -10f), (C + 80f, 10f)])),
            Shapes.Polygon([(C + 4f, 10f), (C + 32f, 28f), (C + 4f, 46f)]).Grow(3f)),
        ArtKind.IconClock => Shapes.Union(Shapes.Circle(C, C + 4f, 42f).Ring(6.5f),
            Shapes.Capsule(C, C + 4f, C, C - 22f, 5.5f), Shapes.Capsule(C, C + 4f, C + 18f, C + 14f, 5.5f),
            Shapes.RoundBox(C, 14f, 10f, 5f, 3f)),
        // an arrow to the right above one to the left
        ArtKind.IconMoves => Shapes.Union(
            Shapes.Capsule(24f, 44f, 84f, 44f, 7f), Shapes.Polygon([(80f, 22f), (110f, 44f), (80f, 66f)]).Grow(3f),
            Shapes.Capsule(44f, 88f, 104f, 88f, 7f), Shapes.Polygon([(48f, 66f), (18f, 88f), (48f, 110f)]).Grow(3f)),
        ArtKind.IconLock => Shapes.Union(
            Shapes.RoundBox(C, 80f, 38f, 30f, 9f).Minus(Shapes.Union(Shapes.Circle(C, 74f, 7f), Shapes.RoundBox(C, 88f, 3.5f, 10f, 3f))),
            Shapes.Circle(C, 42f, 22f).Ring(7f).Intersect(Shapes.Above(44f)),
            Shapes.Capsule(C - 22f, 42f, C - 22f, 54f, 7f), Shapes.Capsule(C + 22f, 42f, C + 22f, 54f, 7f)),
        // Two arrows chasing each other round a circle: a swap of two pieces (the straight pair is the moves limit).
        ArtKind.IconSwap => Shapes.Union(
            Shapes.Circle(C, C, 36f).Ring(7f).Intersect(Shapes.Above(C - 8f)),
            Shapes.Polygon([(C + 22f, C - 10f), (C + 54f, C - 10f), (C + 38f, C + 14f)]).Grow(2f),
            Shapes.Circle(C, C, 36f).Ring(7f).Intersect((x, y) => C + 8f - y),
            Shapes.Polygon([(C - 54f, C + 10f), (C - 22f, C + 10f), (C - 38f, C - 14f)]).Grow(2f)),
        _ => throw new ArgumentOutOfRangeException(nameof(kind)),
    });

    /// <summary>Variant 0 = the dark track, 1 = the gold fill (the renderer crops or scales it).</summary>
    public static Canvas ProgressBar(bool fill)
    {
        var cv = new Canvas(512, 48);
        var bar = Shapes.RoundBox(256f, 24f, 248f, 18f, 18f);
        if (!fill)
        {
            cv.Fill(bar, Paints.Vertical(6f, 42f, Palette.BarTrack.Dark, Palette.BarTrack.Light));
            // The rim is brighter at the bottom, the reverse of the panel's, so the track looks
            // sunken.
            cv.Fill(bar.Ring(1.5f), Paints.Vertical(6f, 42f, Theme.PanelEdge.WithAlpha(0.5f), Theme.PanelEdge.WithAlpha(0.95f)));
        }
        else
        {
            // Shrinking by 3 px gives y 9 to 39, matching the gradient, and leaves the track's
            // edge visible around the fill when both are drawn at the same size and place.
            var inner = bar.Grow(-3f);
            cv.Fill(inner, Paints.Vertical(9f, 39f, Palette.BarGoldLight, Theme.Gold, Theme.GoldDark));
            cv.Fill(Shapes.RoundBox(256f, 16f, 236f, 5f, 5f).Intersect(inner.Grow(-2f)), Color.White.WithAlpha(0.45f), soft: 1.5f);
            cv.Fill(inner.Ring(1f), Theme.GoldDark.Shade(-0.3f).WithAlpha(0.8f));
        }
        return cv;
    }
}
