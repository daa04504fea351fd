using Color = Glint.Platform.Color;

namespace Glint.Game.Art;

/// <summary>The game's icon: the amber star piece on a rounded tile of the night-sky gradient, with a soft rim.</summary>
public static class IconPainter
{
    public static PixelImage Paint(int size = 256)
    {
        var rgba = new byte[size * size * 4];
        var piece = ArtPainter.Paint(SpriteArt.Piece(1));
        float radius = size * 0.22f, rim = MathF.Max(1.5f, size * 0.02f);
        float inset = size * 0.14f, span = size - 2 * inset;
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float px = x + 0.5f, py = y + 0.5f;
                float d = RoundedBoxDistance(px, py, size, radius);
                float cover = Math.Clamp(0.5f - d, 0f, 1f);
                if (cover <= 0) continue;
                var c = Color.Lerp(Theme.BackgroundTop, Theme.BackgroundBottom, py / size);
                // A lighter edge just inside the tile.
                float edge = Math.Clamp(1f - MathF.Abs(d + rim) / rim, 0f, 1f);
                c = Color.Lerp(c, Theme.PanelEdge, edge * 0.6f);
                // The piece, sampled from its own picture into the middle of the tile.
                float u = (px - inset) / span, v = (py - inset) / span;
                if (u is >= 0 and < 1 && v is >= 0 and < 1)
                {
                    var p = piece.PixelAt((int)(u * piece.Width), (int)(v * piece.Height));
                    c = Color.Lerp(c, p with { A = 1 }, p.A);
                }
                int i = (y * size + x) * 4;
                rgba[i] = Byte(c.R);
                rgba[i + 1] = Byte(c.G);
                rgba[i + 2] = Byte(c.B);
                rgba[i + 3] = Byte(cover);
            }
        return new PixelImage(size, size, rgba);
    }

    // Signed distance to the edge of a rounded square filling the picture: negative inside.
    private static float RoundedBoxDistance(float x, float y, int size, float r)
    {
        float h = size / 2f;
        float qx = MathF.Abs(x - h) - (h - r), qy = MathF.Abs(y - h) - (h - r);
        float ox = MathF.Max(qx, 0), oy = MathF.Max(qy, 0);
        return MathF.Sqrt(ox * ox + oy * oy) + MathF.Min(MathF.Max(qx, qy), 0) - r;
    }

    private static byte Byte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
}
