using Color = Glint.Platform.Color;

namespace Glint.Game.Art;

/// <summary>The board's light outline pieces (see the convention in SpriteArt.cs), the exit arrow and the selection ring.</summary>
internal static class OutlinePainter
{
    private const float C = 64f;
    private const float Ppu = ArtCatalog.PixelsPerUnit;
    /// <summary>Half the line thickness in pixels (the line is about 0.06 units thick).</summary>
    public const float HalfLine = 3.1f;
    /// <summary>
    /// Every line of the outline runs just inside the playable cells, this far from a cell's centre
    /// (a cell is 1.2 wide), so straight edges, outer corners and the edges of holes all meet.
    /// </summary>
    public const float EdgeLine = 0.575f;
    /// <summary>World size of the inside-corner picture: its lines lie beyond its own hole cell.</summary>
    public const float InsideCornerFrame = 1.35f;
    /// <summary>
    /// World size of the outside-corner picture. Its top and left sides lie on its cell's edges, where the
    /// straight pieces beside it begin; it reaches past the cell on the open sides so the glow is not cut.
    /// </summary>
    public const float OutsideCornerFrame = 1.35f;
    public const int OutsideCornerPixels = 144;

    /// <summary>A straight line through the middle; the board builder shifts it onto the cells' edge.</summary>
    public static Canvas Outline1() => Line(Shapes.LeftOf(C).Ring(0f));

    public static Canvas Outline3()
    {
        // A far-reaching rounded box whose lower-right corner is the cell's corner. The picture's origin is
        // the cell's upper-left corner (same pixel density as a cell), so its lines continue the straight
        // pieces' lines pixel for pixel; nothing is drawn past the cell's top or left edge.
        const float far = 400f, r = 0.15f * Ppu;
        float edge = (ArtCatalog.CellWorld / 2 + EdgeLine) * Ppu;
        return Line(Shapes.RoundBox(edge - far, edge - far, far, far, r), size: OutsideCornerPixels);
    }

    public static Canvas Outline2()
    {
        // Drawn in a hole whose left and upper neighbours are cells: the line runs just inside those
        // cells, past the hole's own frame, so the picture covers a little more than one cell.
        float ppu = 128f / InsideCornerFrame;
        float far = 400f, r = 0.1f * ppu;
        float edge = C - (1.2f - EdgeLine) * ppu;
        float halfLine = HalfLine * Ppu / ppu;
        // The arms stop on the hole's own edges, where the straight pieces of the next hole begin; a longer
        // arm would poke out past the board's outer line beside a hole on the edge. Half a pixel of overlap
        // keeps the join from showing a dim column.
        float reach = ArtCatalog.CellWorld / 2 * ppu + 0.5f;
        // Only the far sides are cut; the near sides keep their lines, arc and glow.
        float mid = C + (reach - far) / 2, half = (reach + far) / 2;
        return Line(Shapes.RoundBox(edge + far, edge + far, far, far, r), halfLine, Shapes.RoundBox(mid, mid, half, half, 0f));
    }

    /// <summary>Stroke the edge of <paramref name="path"/> as the outline line with its glow.</summary>
    private static Canvas Line(Sdf path, float halfLine = HalfLine, Sdf? clip = null, int size = ArtCatalog.CellPixels)
    {
        var cv = new Canvas(size, size);
        Color line = Theme.BoardOutline;
        Sdf Clip(Sdf s) => clip == null ? s : s.Intersect(clip);
        cv.Fill(Clip(path.Ring(halfLine + 3f)), line.WithAlpha(0.16f), soft: 4f);
        cv.Fill(Clip(path.Ring(halfLine)), line);
        cv.Fill(Clip(path.Ring(halfLine * 0.35f)), Color.White.WithAlpha(0.7f), soft: 0.8f);
        return cv;
    }

    /// <summary>A glowing downward arrow, shown under the bottom cells where ingredients leave.</summary>
    public static Canvas ExitArrow()
    {
        var cv = new Canvas(128, 128);
        var arrow = Shapes.Polygon([
            (C - 13f, 18f), (C + 13f, 18f), (C + 13f, 62f), (C + 36f, 62f), (C, 108f), (C - 36f, 62f), (C - 13f, 62f),
        ]).Grow(5f);
        Color light = Palette.Mint.Light, mid = Palette.Mint.Mid, dark = Palette.Mint.Dark;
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
        Color gold = Theme.Gold;
        cv.Fill(frame, (x, y, d) => Palette.SelectionGlow.WithAlpha(0.22f * Canvas.SmoothStep(-30f, 0f, d)));
        cv.Fill(frame.Ring(3f), gold.WithAlpha(0.5f), soft: 5f);
        cv.Fill(frame.Ring(2.2f), Paints.Vertical(0, 128f, Palette.SelectionRim, gold));
        return cv;
    }
}
