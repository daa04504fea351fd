namespace Glint.Game.Art;

/// <summary>The board's light outline pieces (see the convention in SpriteArt.cs), the exit arrow and the selection ring.</summary>
internal static class OutlinePainter
{
    private const float C = 64f;
    private const float Ppu = ArtCatalog.PixelsPerUnit;
    /// <summary>Half the line thickness in pixels (the line is about 0.06 units thick).</summary>
    public const float HalfLine = 3.1f;
    /// <summary>Where a board cell's edge line sits: 0.425 units from the cell centre.</summary>
    public const float BoardEdge = 0.425f * Ppu;
    /// <summary>Where a hole cell's edge line sits: 0.395 units from the hole centre.</summary>
    public const float HoleEdge = 0.395f * Ppu;

    public static Canvas Outline1() => Line(Shapes.LeftOf(C).Ring(0f));

    public static Canvas Outline3()
    {
        // a far-reaching rounded box whose lower-right corner is the cell's corner
        const float far = 400f, r = 0.15f * Ppu;
        float edge = C + BoardEdge;
        return Line(Shapes.RoundBox(edge - far, edge - far, far, far, r));
    }

    public static Canvas Outline2()
    {
        // the hole's visible region starts 0.395 units left of and above its centre; round that corner
        const float far = 400f, r = 0.1f * Ppu;
        float edge = C - HoleEdge;
        return Line(Shapes.RoundBox(edge + far, edge + far, far, far, r));
    }

    /// <summary>Stroke the edge of <paramref name="path"/> as the outline line with its glow.</summary>
    private static Canvas Line(Sdf path)
    {
        var cv = new Canvas(128, 128);
        Col line = Palette.BoardOutline;
        cv.Fill(path.Ring(HalfLine + 3f), line.WithAlpha(0.16f), soft: 4f);
        cv.Fill(path.Ring(HalfLine), line);
        cv.Fill(path.Ring(HalfLine * 0.35f), Col.White.WithAlpha(0.7f), soft: 0.8f);
        return cv;
    }

    /// <summary>A glowing downward arrow, shown under the bottom cells where ingredients leave.</summary>
    public static Canvas ExitArrow()
    {
        var cv = new Canvas(128, 128);
        var arrow = Shapes.Polygon([
            (C - 13f, 18f), (C + 13f, 18f), (C + 13f, 62f), (C + 36f, 62f), (C, 108f), (C - 36f, 62f), (C - 13f, 62f),
        ]).Grow(5f);
        Col light = new(0.8f, 1f, 0.86f), mid = new(0.3f, 0.86f, 0.55f), dark = new(0.04f, 0.42f, 0.28f);
        cv.Fill(arrow.Grow(6f), mid.WithAlpha(0.45f), soft: 8f);
        cv.Shadow(arrow, 0, 3f, 3f, 0.5f);
        cv.Fill(arrow, Paints.Glossy(arrow, light, mid, dark, C, C, 50f, 7f, 2f));
        Paints.Highlight(cv, arrow, C, C - 6f, 44f, 0.55f);
        return cv;
    }

    /// <summary>A soft golden frame drawn under a selected or hinted piece.</summary>
    public static Canvas Selection()
    {
        var cv = new Canvas(128, 128);
        var frame = Shapes.RoundBox(C, C, 57f, 57f, 18f);
        Col gold = Palette.Gold;
        cv.Fill(frame, (x, y, d) => new Col(1f, 0.95f, 0.7f, 0.22f * Canvas.SmoothStep(-30f, 0f, d)));
        cv.Fill(frame.Ring(3f), gold.WithAlpha(0.5f), soft: 5f);
        cv.Fill(frame.Ring(2.2f), Paints.Vertical(0, 128f, new Col(1f, 0.98f, 0.8f), gold));
        return cv;
    }
}
