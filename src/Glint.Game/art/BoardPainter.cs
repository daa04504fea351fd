/*
 * Paints the cell-sized board pictures: cells, floor tiles, cage, stone, steel plate and moss.
 * Each public method that returns a canvas creates a new 128 by 128 one and leaves its disposal to
 * the caller, while Bolt draws onto a canvas it is given. Layers go from back to front, so the
 * order of the fills decides what covers what. Shapes are distance functions, which lets one
 * outline be shrunk, ringed, joined or cut to make frames and details that follow it.
 */
using Color = Glint.Platform.Color;

namespace Glint.Game.Art;

/// <summary>Board cells, floor tiles, obstacles and the board outline.</summary>
internal static class BoardPainter
{
    /// <summary>
    /// Centre of the canvas on both axes. Boxes take half extents from it: 61 spans 3 to 125, and
    /// 64 reaches both edges.
    /// </summary>
    private const float C = 64f;

    /// <summary>A board cell; in high contrast darker and plain, so the pieces stand out.</summary>
    public static Canvas Cell(bool light, bool highContrast = false)
    {
        var cv = new Canvas(128, 128);
        if (highContrast)
        {
            // Square corners and half extents of 64 fill the canvas to its edges, so neighbouring
            // cells meet without a gap.
            cv.Fill(Shapes.RoundBox(C, C, 64f, 64f, 0f), light ? Theme.CellLightContrast : Theme.CellDarkContrast);
            return cv;
        }
        Color c = light ? Theme.CellLight : Theme.CellDark;
        cv.Fill(Shapes.RoundBox(C, C, 64f, 64f, 0f), Paints.Vertical(0, 128f, c.Shade(0.08f), c, c.Shade(-0.1f)));
        return cv;
    }

    /// <summary>A pale cyan translucent slab that fills the cell: the floor layer under a piece.</summary>
    public static Canvas Tile()
    {
        var cv = new Canvas(128, 128);
        Color tile = Theme.Tile;
        var slab = Shapes.RoundBox(C, C, 61f, 61f, 12f);
        // Alpha falls from 0.5 to 0.38 so the cell underneath stays visible.
        cv.Fill(slab, Paints.Vertical(0, 128f, tile.WithAlpha(0.5f), tile.Shade(-0.15f).WithAlpha(0.38f)));
        // faint diagonal lattice
        cv.Fill(slab.Grow(-9f), (x, y, _) =>
        {
            // Two families of diagonals, each repeating every 21.33 pixels, a sixth of the canvas.
            // The remainder keeps the sign of its left side in C#, so 256 is added to hold x - y
            // positive: at x 0, y 128 it gives 128 and not -128.
            float u = ((x + y) % 21.33f) / 21.33f, v = ((x - y + 256f) % 21.33f) / 21.33f;
            // Pixels to the nearest diagonal, measured along an axis. Where x + y is 64 the
            // remainder is about 0.01, so the line is at full strength; from 1.6 pixels on it has
            // faded out.
            float line = MathF.Min(MathF.Min(u, 1 - u), MathF.Min(v, 1 - v)) * 21.33f;
            return Color.White.WithAlpha(0.16f * (1f - Canvas.SmoothStep(0.6f, 1.6f, line)));
        });
        cv.Fill(slab.Grow(-1f).Ring(3f), Paints.Vertical(0, 128f, Color.White.WithAlpha(0.95f), tile.WithAlpha(0.8f)));
        cv.Fill(slab.Grow(-7f).Ring(0.9f), Color.White.WithAlpha(0.35f));
        return cv;
    }

    /// <summary>The second layer of a two-hit tile: deeper teal, double frame and rivets.</summary>
    public static Canvas TileSecond()
    {
        var cv = new Canvas(128, 128);
        Color teal = Theme.TileSecond;
        var slab = Shapes.RoundBox(C, C, 61f, 61f, 12f);
        // More opaque than the first layer, 0.72 to 0.66 against 0.5 to 0.38.
        cv.Fill(slab, Paints.Vertical(0, 128f, teal.Shade(0.15f).WithAlpha(0.72f), teal.Shade(-0.3f).WithAlpha(0.66f)));
        cv.Fill(slab.Grow(-10f), (x, y, _) =>
        {
            // A straight grid every 16 pixels. At x 32 the remainder is 0, on a line; at x 24 it
            // is 8, the furthest from one.
            float u = (x % 16f) / 16f, v = (y % 16f) / 16f;
            float line = MathF.Min(MathF.Min(u, 1 - u), MathF.Min(v, 1 - v)) * 16f;
            return Color.Black.WithAlpha(0.18f * (1f - Canvas.SmoothStep(0.5f, 1.5f, line)));
        });
        cv.Fill(slab.Grow(-1f).Ring(3f), Paints.Vertical(0, 128f, Palette.TileRim, teal.Shade(0.3f)));
        cv.Fill(slab.Grow(-10f).Ring(2.2f), Paints.Vertical(0, 128f, Palette.TileInnerRim, teal.Shade(0.1f)));
        // Rivets come after both frames so they lie on top of them.
        foreach (var (x, y) in new[] { (16f, 16f), (112f, 16f), (16f, 112f), (112f, 112f) })
            Bolt(cv, x, y, 5f, Palette.TileBolt, teal, teal.Shade(-0.5f), slot: false);
        return cv;
    }

    /// <summary>
    /// Shared by the second tile, the cage and the steel plate. Call it after painting whatever the
    /// bolt sits on. The slot rises from lower left to upper right, as y grows downwards, and
    /// scales with r: for 6 it ends 3.3 pixels from the centre on each axis.
    /// </summary>
    public static void Bolt(Canvas cv, float x, float y, float r, Color light, Color mid, Color dark, bool slot)
    {
        var head = Shapes.Circle(x, y, r);
        cv.Shadow(head, 0.8f, 1.5f, 1.5f, 0.5f);
        cv.Fill(head, Paints.Glossy(head, light, mid, dark, x, y, r, r * 0.6f, 1f));
        if (slot) cv.Fill(Shapes.Capsule(x - (r * 0.55f), y + (r * 0.55f), x + (r * 0.55f), y - (r * 0.55f), r * 0.16f), dark.WithAlpha(0.9f));
    }

    /// <summary>A steel wire lattice laid over a piece; open between the wires.</summary>
    public static Canvas Cage()
    {
        var cv = new Canvas(128, 128);
        var frame = Shapes.RoundBox(C, C, 58f, 58f, 12f).Ring(4f);
        // The thirds of the cell, about 42.7 and 85.3, so the wires leave a three by three pattern
        // of openings.
        const float a = 128f / 3f, b = 256f / 3f;
        var bars = Shapes.Union(
            Shapes.Capsule(a, 6f, a, 122f, 2.8f), Shapes.Capsule(b, 6f, b, 122f, 2.8f),
            Shapes.Capsule(6f, a, 122f, a, 2.8f), Shapes.Capsule(6f, b, 122f, b, 2.8f));
        // Joined before shading, so the frame and bars take one shadow and one gloss; painted
        // separately, each would cast a shadow on those below it.
        var wires = Shapes.Union(frame, bars);
        cv.Shadow(wires, 1.5f, 3f, 2.5f, 0.55f);
        Color steelLight = Palette.Steel.Light, steel = Palette.Steel.Mid, steelDark = Palette.Steel.Dark;
        cv.Fill(wires, Paints.Glossy(wires, steelLight, steel, steelDark, C, C, 64f, bevel: 3f, rim: 1f));
        // Swapping x and y serves both directions of wire. It gives twelve places: the four inner
        // crossings, each visited twice, and the eight bar ends on the frame.
        foreach (float x in new[] { a, b })
            foreach (float y in new[] { a, b, 6f, 122f })
            {
                Bolt(cv, x, y, 5f, steelLight, steel, steelDark, slot: false);
                Bolt(cv, y, x, 5f, steelLight, steel, steelDark, slot: false);
            }
        return cv;
    }

    /// <summary>A block of stone bricks filling the cell.</summary>
    public static Canvas SolidBlock()
    {
        var cv = new Canvas(128, 128);
        var block = Shapes.RoundBox(C, C, 62f, 62f, 9f);
        // The bed shows through between the bricks as mortar.
        cv.Fill(block, Paints.Vertical(0, 128f, Palette.StoneBed.Light, Palette.StoneBed.Dark));
        Color stoneLight = Palette.Stone.Light, stone = Palette.Stone.Mid, stoneDark = Palette.Stone.Dark;
        // Inner joints of each row. Row 0 splits at 64 and row 1 at 28 and 100, so upright joints
        // do not line up between neighbouring rows.
        float[][] splits = [[64f], [28f, 100f], [64f]];
        for (int row = 0; row < 3; row++)
        {
            // Rows span 4 to 44, 44 to 84 and 84 to 124.
            float y0 = 4f + (row * 40f), y1 = y0 + 40f;
            var edges = new List<float> { 4f };
            edges.AddRange(splits[row]);
            edges.Add(124f);
            for (int i = 0; i + 1 < edges.Count; i++)
            {
                float x0 = edges[i], x1 = edges[i + 1];
                float cx = (x0 + x1) / 2f, cy = (y0 + y1) / 2f;
                // Each side gives up 2.5 pixels, leaving 5 of mortar between bricks: the first
                // spans 6.5 to 61.5. The intersection trims the outer bricks to the block's
                // rounded corners.
                var brick = Shapes.RoundBox(cx, cy, ((x1 - x0) / 2f) - 2.5f, 17.5f, 6f).Intersect(block.Grow(-2f));
                // Rows hold at most three bricks, so a step of 7 keeps the seeds distinct and no
                // two bricks share a grain.
                int seed = (row * 7) + i;
                var face = Paints.Glossy(brick, stoneLight, stone, stoneDark, cx, cy, 30f, bevel: 6f, rim: 1.2f);
                cv.Fill(brick, (x, y, d) =>
                {
                    float n = Noise.Value(x, y, 5f, seed) + (0.5f * Noise.Value(x, y, 2f, seed + 50));
                    // The two noise weights add up to 1.5. Dividing by that and subtracting 0.5
                    // centres the grain, so noise from 0 to 1 shifts the shade by at most 0.11
                    // either way.
                    return face(x, y, d).Shade(((n / 1.5f) - 0.5f) * 0.22f);
                });
            }
        }
        // a couple of cracks
        cv.Fill(Shapes.Union(Shapes.Capsule(78f, 50f, 86f, 60f, 0.9f), Shapes.Capsule(86f, 60f, 83f, 70f, 0.8f)), stoneDark.WithAlpha(0.8f));
        cv.Fill(Shapes.Capsule(22f, 94f, 32f, 100f, 0.8f), stoneDark.WithAlpha(0.7f));
        return cv;
    }

    /// <summary>A dark steel plate with bolts: cannot be destroyed.</summary>
    public static Canvas Undestroyable()
    {
        var cv = new Canvas(128, 128);
        var plate = Shapes.RoundBox(C, C, 62f, 62f, 10f);
        Color light = Palette.Iron.Light, mid = Palette.Iron.Mid, dark = Palette.Iron.Dark;
        var face = Paints.Glossy(plate, light, mid, dark, C, C, 70f, bevel: 7f, rim: 2f);
        cv.Fill(plate, (x, y, d) =>
        {
            float brushed = Noise.Value((x * 0.15f) + (y * 2.2f), y - x, 3f, 11);
            return face(x, y, d).Shade((brushed - 0.5f) * 0.12f);
        });
        var inset = Shapes.RoundBox(C, C, 44f, 44f, 8f);
        // The light ring is drawn 1.2 pixels lower and then mostly covered by the dark one; the
        // sliver left below makes the line look engraved.
        cv.Fill(inset.Ring(1.3f).Move(0, 1.2f), light.WithAlpha(0.45f));
        cv.Fill(inset.Ring(1.3f), dark.WithAlpha(0.8f));
        // a diagonal brace
        var brace = Shapes.Union(Shapes.Capsule(36f, 36f, 92f, 92f, 5f), Shapes.Capsule(92f, 36f, 36f, 92f, 5f));
        cv.Shadow(brace, 0, 2f, 2f, 0.5f);
        cv.Fill(brace, Paints.Glossy(brace, light.Shade(0.1f), mid, dark, C, C, 40f, 3f, 1f));
        foreach (var (x, y) in new[] { (12f, 12f), (116f, 12f), (12f, 116f), (116f, 116f) })
            Bolt(cv, x, y, 6f, Palette.IronBolt, mid.Shade(0.2f), dark, slot: true);
        return cv;
    }

    /// <summary>A spreading blob of moss with a sprouting vine.</summary>
    public static Canvas Thriving()
    {
        var cv = new Canvas(128, 128);
        var lumps = new List<Sdf> { Shapes.Circle(C, C + 4f, 36f) };
        for (int i = 0; i < 9; i++)
        {
            // Nine lumps 40 degrees apart close the circle, with noise shifting their angle,
            // distance and radius so the edge looks uneven.
            var (x, y) = Shapes.Polar(C, C + 4f, 34f + (10f * Noise.Hash(i, 3)), (i * 40f) + (15f * Noise.Hash(i, 4)));
            lumps.Add(Shapes.Circle(x, y, 16f + (8f * Noise.Hash(i, 5))));
        }
        // The smooth union melts the lumps together. A lump can reach 68 pixels from the centre
        // (44 plus 24), so the box cuts the moss back inside the cell.
        var moss = Shapes.SmoothUnion(8f, lumps.ToArray()).Intersect(Shapes.RoundBox(C, C, 62f, 62f, 20f));
        cv.Shadow(moss, 0, 4f, 5f, 0.5f);
        Color light = Palette.Moss.Light, mid = Palette.Moss.Mid, dark = Palette.Moss.Dark;
        var face = Paints.Glossy(moss, light, mid, dark, C, C, 60f, bevel: 10f);
        cv.Fill(moss, (x, y, d) => face(x, y, d).Shade((Noise.Value(x, y, 4f, 21) - 0.5f) * 0.3f));
        for (int i = 0; i < 16; i++)
        {
            // The square root spreads the dots evenly over the disc; using the hash directly would
            // crowd them at the centre. A hash of 0.25 lands 20 pixels out, not 10.
            var (x, y) = Shapes.Polar(C, C + 4f, 40f * MathF.Sqrt(Noise.Hash(i, 31)), 360f * Noise.Hash(i, 32));
            var dot = Shapes.Circle(x, y, 2f + (3f * Noise.Hash(i, 33)));
            // Clipping to the shrunken moss keeps dots off its outermost 3 pixels.
            cv.Fill(dot.Intersect(moss.Grow(-3f)), Paints.Radial(x - 1f, y - 1f, 5f, light.Shade(0.4f), light), soft: 0.8f);
        }
        // a curling vine with two leaves
        var vine = SpecialPainter.Curve(C - 6f, C + 10f, C - 20f, 20f, C + 16f, 18f, 2.6f);
        // A shifted dark copy under the vine serves as its shadow, so it must be filled first.
        cv.Fill(vine.Move(1f, 2f), dark.WithAlpha(0.5f), soft: 1.2f);
        cv.Fill(vine, Palette.Vine);
        foreach (var (x, y, rot) in new[] { (C + 22f, 20f, -30f), (C - 22f, 34f, 210f) })
        {
            // Turned about its own centre, so the angle does not move the leaf.
            var leaf = Shapes.Ellipse(x, y, 11f, 5.5f).Rotate(x, y, rot);
            cv.Fill(leaf, Paints.Glossy(leaf, light.Shade(0.3f), light, mid, x, y, 11f, 3f, 1f));
        }
        Paints.Highlight(cv, moss, C, C, 48f, 0.35f);
        return cv;
    }
}
