/*
 * Builds one overview picture by painting each sprite and compositing it into a grid cell on a
 * Canvas, which is turned into bytes at the end. The background and pictures too large for a cell
 * first go through Resample, which adds up weighted samples from Bilinear. Both work on colours
 * weighted by alpha, so transparent pixels don't tint the edges.
 */
using Color = Glint.Platform.Color;

namespace Glint.Game.Art;

/// <summary>All pictures laid out in a grid over the background, for looking at the art at once.</summary>
public static class ContactSheet
{
    public const int CellSize = 160;
    public const int Columns = 8;

    public static PixelImage Build()
    {
        var all = SpriteArt.All;
        // Rounds up, so 17 pictures take (17 + 7) / 8 = 3 rows. An empty list gives 0 rows, which
        // the Canvas constructor rejects with an exception.
        int rows = (all.Count + Columns - 1) / Columns;
        using var sheet = new Canvas(Columns * CellSize, rows * CellSize);
        var background = ArtPainter.Paint(new SpriteArt(ArtKind.Background));
        using (var cover = Canvas.FromImage(Resample(background, sheet.Width, sheet.Height))) sheet.Draw(cover, 0, 0);

        for (int i = 0; i < all.Count; i++)
        {
            int ox = (i % Columns) * CellSize, oy = (i / Columns) * CellSize;
            // a faint frame so each picture's bounds are visible
            sheet.Fill(Shapes.RoundBox(ox + (CellSize / 2f), oy + (CellSize / 2f), (CellSize / 2f) - 4f, (CellSize / 2f) - 4f, 10f).Ring(0.6f),
                Color.White.WithAlpha(0.12f));
            var img = ArtPainter.Paint(all[i]);
            // Leaves at least 8 pixels on each side and never enlarges. A 1024 x 96 picture gets
            // 144 / 1024, so it becomes 144 x 14.
            float fit = MathF.Min(1f, (CellSize - 16f) / MathF.Max(img.Width, img.Height));
            int w = Math.Max(1, (int)MathF.Round(img.Width * fit)), h = Math.Max(1, (int)MathF.Round(img.Height * fit));
            var scaled = fit < 1f ? Resample(img, w, h) : img;
            using var picture = Canvas.FromImage(scaled);
            sheet.Draw(picture, ox + ((CellSize - w) / 2), oy + ((CellSize - h) / 2));
        }
        return sheet.ToImage();
    }

    /// <summary>Resample by averaging a 4x4 grid of bilinear samples per output pixel (premultiplied).</summary>
    internal static PixelImage Resample(PixelImage src, int w, int h)
    {
        var dst = new byte[w * h * 4];
        float sx = (float)src.Width / w, sy = (float)src.Height / h;
        Span<float> acc = stackalloc float[4];
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                acc.Clear();
                for (int j = 0; j < 4; j++)
                    for (int i = 0; i < 4; i++)
                    {
                        // Pixel centres sit at whole numbers here, hence the -0.5. At half size,
                        // output pixel 0 samples from -0.25 to 1.25, so Bilinear must accept
                        // positions outside the picture.
                        float fx = ((x + ((i + 0.5f) / 4f)) * sx) - 0.5f, fy = ((y + ((j + 0.5f) / 4f)) * sy) - 0.5f;
                        Bilinear(src, fx, fy, acc);
                    }
                int o = ((y * w) + x) * 4;
                float a = acc[3] / 16f;
                if (a <= 0f) continue;
                // Dividing by the summed alpha undoes the weighting; the skip above keeps that sum
                // from being zero.
                for (int c = 0; c < 3; c++) dst[o + c] = (byte)MathF.Round(Math.Clamp(acc[c] / acc[3] * 255f, 0f, 255f));
                dst[o + 3] = (byte)MathF.Round(Math.Clamp(a, 0f, 255f));
            }
        return new PixelImage(w, h, dst);
    }

    private static void Bilinear(PixelImage src, float fx, float fy, Span<float> acc)
    {
        // Floor, not a plain cast, keeps the weights right below zero: -0.25 gives x0 = -1 and tx
        // = 0.75, and the clamp then reads column 0 for both neighbours.
        int x0 = (int)MathF.Floor(fx), y0 = (int)MathF.Floor(fy);
        float tx = fx - x0, ty = fy - y0;
        for (int k = 0; k < 4; k++)
        {
            int xx = Math.Clamp(x0 + (k & 1), 0, src.Width - 1), yy = Math.Clamp(y0 + (k >> 1), 0, src.Height - 1);
            float wgt = ((k & 1) == 1 ? tx : 1 - tx) * ((k >> 1) == 1 ? ty : 1 - ty);
            int i = ((yy * src.Width) + xx) * 4;
            float a = src.Rgba[i + 3];
            acc[0] += src.Rgba[i] * a / 255f * wgt;
            acc[1] += src.Rgba[i + 1] * a / 255f * wgt;
            acc[2] += src.Rgba[i + 2] * a / 255f * wgt;
            acc[3] += a * wgt;
        }
    }
}
