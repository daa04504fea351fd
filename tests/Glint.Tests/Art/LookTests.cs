/*
 * Checks that the high-contrast and colour-safe looks really change the pictures and keep the
 * piece colours distinguishable. The first tests paint sprites through InLook and compare pixels.
 * The later ones paint nothing: they take palette colours, simulate a kind of colour vision,
 * convert to CIELAB and measure distances between pieces and to the board. Closest joins these
 * steps and returns the smallest distances, so a single bad pair is enough to fail.
 */
using Glint.Game.Art;
using Glint.Platform;
using Xunit;

namespace Glint.Tests.Art;

/// <summary>The high-contrast and colour-safe looks: their own pictures for every colour, and colours that stay apart.</summary>
public sealed class LookTests
{
    private static readonly ArtLook Contrast = new(true, 0), Safe = new(false, ArtLook.ColourSafe), Both = new(true, ArtLook.ColourSafe);

    /// <summary>
    /// Three looks times five kinds, less the one skipped pair, give 14 cases. The look travels as
    /// a bool and an int, and the test rebuilds it.
    /// </summary>
    public static TheoryData<bool, int, ArtKind> LooksAndKinds()
    {
        var data = new TheoryData<bool, int, ArtKind>();
        foreach (var look in new[] { Contrast, Safe, Both })
            foreach (var kind in new[] { ArtKind.Piece, ArtKind.PieceStripedH, ArtKind.PieceStripedV, ArtKind.PiecePackage, ArtKind.Burst })
                // A burst has no outline: high contrast alone leaves it as it is.
                if (!(kind == ArtKind.Burst && look == Contrast)) data.Add(look.HighContrast, look.ColourPreset, kind);
        return data;
    }

    /// <summary>
    /// Unlike a plain colour comparison this includes alpha, so a changed outline counts even where
    /// the colour bytes agree. Both pictures must have the same size.
    /// </summary>
    private static int PixelsApart(PixelImage a, PixelImage b)
    {
        int n = 0;
        for (int i = 0; i < a.Rgba.Length; i += 4)
            if (Math.Abs(a.Rgba[i] - b.Rgba[i]) + Math.Abs(a.Rgba[i + 1] - b.Rgba[i + 1]) + Math.Abs(a.Rgba[i + 2] - b.Rgba[i + 2]) + Math.Abs(a.Rgba[i + 3] - b.Rgba[i + 3]) > 24) n++;
        return n;
    }

    [Theory]
    [MemberData(nameof(LooksAndKinds))]
    public void Every_colour_has_its_own_picture_in_the_look_unlike_the_usual_one_and_unlike_the_other_colours(bool contrast, int preset, ArtKind kind)
    {
        var look = new ArtLook(contrast, preset);
        var pictures = new PixelImage[Palette.PieceColours];
        for (int c = 0; c < pictures.Length; c++)
        {
            var art = new SpriteArt(kind, c);
            Assert.True(art.FollowsLook);
            var usual = ArtPainter.Paint(art);
            Assert.NotEqual(art, art.InLook(look));
            pictures[c] = ArtPainter.Paint(art.InLook(look));
            // The limit is a fiftieth of the picture: for 128 by 128, more than 327 pixels must
            // differ, both from the usual picture and between any two colours.
            int pixels = usual.Width * usual.Height;
            Assert.True(PixelsApart(usual, pictures[c]) > pixels / 50, $"{kind} {c} looks the same in {look}");
        }
        for (int a = 0; a < pictures.Length; a++)
            for (int b = a + 1; b < pictures.Length; b++)
                Assert.True(PixelsApart(pictures[a], pictures[b]) > pictures[a].Width * pictures[a].Height / 50, $"{kind} {a} and {b} look alike in {look}");
    }

    [Fact]
    public void A_colour_safe_piece_is_painted_in_its_own_preset_colour()
    {
        for (int c = 0; c < Palette.PieceColours; c++)
        {
            var img = ArtPainter.Paint(new SpriteArt(ArtKind.Piece, c, Safe));
            float r = 0, g = 0, b = 0;
            int n = 0;
            for (int i = 0; i < img.Rgba.Length; i += 4)
            {
                // Leaves out soft edges and translucent parts, so the mean comes from the piece's
                // solid body.
                if (img.Rgba[i + 3] < 250) continue;
                r += img.Rgba[i] / 255f; g += img.Rgba[i + 1] / 255f; b += img.Rgba[i + 2] / 255f;
                n++;
            }
            var mean = Lab(new Color(r / n, g / n, b / n), Vision.Normal);
            // Shading shifts the mean away from the exact palette colour, so the test asks only
            // that its own preset colour is the nearest of all.
            int nearest = Enumerable.Range(0, Palette.PieceColours).MinBy(k => Distance(mean, Lab(Palette.Piece(k, ArtLook.ColourSafe), Vision.Normal)));
            Assert.Equal(c, nearest);
        }
    }

    [Fact]
    public void A_look_repaints_only_the_pictures_it_changes_and_the_cells_darken_in_high_contrast()
    {
        var gem = new SpriteArt(ArtKind.Gem);
        // InLook keeps only the parts of a look that the kind uses. A gem uses neither and comes
        // back as the same object, a burst keeps the preset, a cell keeps the contrast, and a
        // piece keeps both.
        Assert.Same(gem, gem.InLook(Both));
        var piece = new SpriteArt(ArtKind.Piece, 2);
        Assert.Equal(Both, piece.InLook(Both).Look);
        Assert.Equal(piece, piece.InLook(Both).InLook(ArtLook.Normal));
        Assert.Equal(Safe, new SpriteArt(ArtKind.Burst, 1).InLook(Both).Look);
        var cell = new SpriteArt(ArtKind.CellLight);
        Assert.Same(cell, cell.InLook(Safe));
        Assert.Equal(Contrast, cell.InLook(Both).Look);

        // The board behind high-contrast pieces is darker and plain: one shade from edge to edge.
        var usual = ArtPainter.Paint(cell);
        var plain = ArtPainter.Paint(cell.InLook(Contrast));
        // Sum of the three channels weighted by alpha, from 0 to 765, so a translucent pixel
        // counts as darker.
        float Lightness(PixelImage img, int i) => (img.Rgba[i] + img.Rgba[i + 1] + img.Rgba[i + 2]) * img.Rgba[i + 3] / 255f;
        // Byte offsets of column 64 in rows 64 and 2, for a picture 128 pixels wide: (64 * 128 +
        // 64) * 4 = 33,024 and (2 * 128 + 64) * 4 = 1,280.
        int middle = (64 * 128 + 64) * 4, top = (2 * 128 + 64) * 4;
        Assert.True(Lightness(plain, middle) < Lightness(usual, middle) * 0.8f);
        Assert.Equal(Lightness(plain, top), Lightness(plain, middle), 1);
    }

    /// <summary>
    /// Each value needs a matrix in Simulation, because Lab looks it up without a fallback and a
    /// missing one throws.
    /// </summary>
    public enum Vision { Normal, Protanopia, Deuteranopia, Tritanopia }

    // Machado, Oliveira and Fernandes (2009), full severity, on linear RGB.
    private static readonly Dictionary<Vision, float[,]> Simulation = new()
    {
        [Vision.Normal] = new float[,] { { 1, 0, 0 }, { 0, 1, 0 }, { 0, 0, 1 } },
        [Vision.Protanopia] = new[,] { { 0.152286f, 1.052583f, -0.204868f }, { 0.114503f, 0.786281f, 0.099216f }, { -0.003882f, -0.048116f, 1.051998f } },
        [Vision.Deuteranopia] = new[,] { { 0.367322f, 0.860646f, -0.227968f }, { 0.280085f, 0.672501f, 0.047413f }, { -0.011820f, 0.042940f, 0.968881f } },
        [Vision.Tritanopia] = new[,] { { 1.255528f, -0.076749f, -0.178779f }, { -0.078411f, 0.930809f, 0.147602f }, { 0.004733f, 0.691367f, 0.303900f } },
    };

    /// <summary>
    /// Undoes the sRGB curve, since the simulation matrices and the XYZ conversion work on linear
    /// light. A channel of 0.5 becomes about 0.214.
    /// </summary>
    private static float Linear(float c) => c <= 0.04045f ? c / 12.92f : MathF.Pow((c + 0.055f) / 1.055f, 2.4f);

    /// <summary>CIELAB (D65) of a colour as seen with a vision.</summary>
    private static (float L, float A, float B) Lab(Color c, Vision vision)
    {
        var m = Simulation[vision];
        float r0 = Linear(c.R), g0 = Linear(c.G), b0 = Linear(c.B);
        // The matrices can leave the 0 to 1 range, so results are clamped: pure green under
        // protanopia gives a red of 1.052583, which becomes 1.
        float r = Math.Clamp(m[0, 0] * r0 + m[0, 1] * g0 + m[0, 2] * b0, 0, 1);
        float g = Math.Clamp(m[1, 0] * r0 + m[1, 1] * g0 + m[1, 2] * b0, 0, 1);
        float b = Math.Clamp(m[2, 0] * r0 + m[2, 1] * g0 + m[2, 2] * b0, 0, 1);
        // Dividing by the D65 white point makes white come out as about 1, 1, 1, which gives L =
        // 100 with A and B near 0.
        float x = (0.4124f * r + 0.3576f * g + 0.1805f * b) / 0.95047f;
        float y = 0.2126f * r + 0.7152f * g + 0.0722f * b;
        float z = (0.0193f * r + 0.1192f * g + 0.9505f * b) / 1.08883f;
        // The cube root is too steep near black, so small values use a straight line that meets it
        // at about 0.008856.
        static float F(float t) => t > 0.008856f ? MathF.Cbrt(t) : 7.787f * t + 16f / 116f;
        return (116 * F(y) - 16, 500 * (F(x) - F(y)), 200 * (F(y) - F(z)));
    }

    /// <summary>
    /// Straight-line distance in Lab, the CIE76 difference: (50, 0, 0) and (50, 30, 40) are 50
    /// apart.
    /// </summary>
    private static float Distance((float L, float A, float B) p, (float L, float A, float B) q) =>
        MathF.Sqrt((p.L - q.L) * (p.L - q.L) + (p.A - q.A) * (p.A - q.A) + (p.B - q.B) * (p.B - q.B));

    // The board behind the pieces: a dark cell over the night sky.
    private static Color Board(bool contrast)
    {
        var cell = contrast ? Theme.CellDarkContrast : Theme.CellDark;
        // The cell's alpha times the tint's alpha says how much of the cell covers the sky: 0.5
        // and 0.8 would give 40 percent. Setting the cell's own alpha to 1 first keeps it from
        // counting twice.
        return Color.Lerp(Theme.Night, cell with { A = 1 }, cell.A * Theme.CellTint.A);
    }

    /// <summary>
    /// Returns the smallest distance between any two piece colours and the smallest from a piece to
    /// the board. Contrast changes only the board, so pair is the same for both settings.
    /// </summary>
    private static (float pair, float board) Closest(int preset, Vision vision, bool contrast)
    {
        var labs = Enumerable.Range(0, Palette.PieceColours).Select(c => Lab(Palette.Piece(c, preset), vision)).ToArray();
        float pair = float.MaxValue;
        for (int a = 0; a < labs.Length; a++)
            for (int b = a + 1; b < labs.Length; b++) pair = MathF.Min(pair, Distance(labs[a], labs[b]));
        var board = Lab(Board(contrast), vision);
        return (pair, labs.Min(l => Distance(l, board)));
    }

    [Theory]
    // CIE76 units: about 2 is a just-noticeable difference; 25 reads as a different colour at a glance.
    [InlineData(Vision.Normal, 25f, 40f)]
    [InlineData(Vision.Protanopia, 25f, 40f)]
    [InlineData(Vision.Deuteranopia, 25f, 40f)]
    [InlineData(Vision.Tritanopia, 25f, 40f)]
    public void The_colour_safe_preset_keeps_every_two_colours_and_the_board_apart(Vision vision, float minPair, float minBoard)
    {
        foreach (bool contrast in new[] { false, true })
        {
            var (pair, board) = Closest(ArtLook.ColourSafe, vision, contrast);
            Assert.True(pair >= minPair, $"{vision}: two colours only {pair:0.0} apart");
            Assert.True(board >= minBoard, $"{vision}: a colour only {board:0.0} from the board");
        }
    }

    [Fact]
    public void The_usual_colours_run_together_for_red_green_deficiency_which_is_what_the_preset_is_for()
    {
        // Also guards the simulation: if the matrices had no effect, the two lines below would see
        // the normal distance of at least 25 and fail.
        Assert.True(Closest(0, Vision.Normal, false).pair >= 25f);
        Assert.True(Closest(0, Vision.Deuteranopia, false).pair < 10f);
        Assert.True(Closest(0, Vision.Protanopia, false).pair < 15f);
    }
}
