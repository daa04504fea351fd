using Raylib_cs;

namespace Glint.Desktop.Rendering;

/// <summary>
/// The font's glyphs packed into one byte of coverage a pixel, laid out exactly as Raylib's atlas lays them out (its
/// size, its rows, the same places), so the text looks as it did. Raylib's own makes a square grey atlas and then a
/// grey-and-alpha copy of it (4 and 8 MiB at 2048 x 2048, both held at once while the window opens), of which the
/// game kept only the coverage of the rows in use (2 MiB); this writes only that.
/// </summary>
internal static unsafe class FontAtlas
{
    /// <summary>Raylib's atlas size for these glyphs: the width, and the height before the unused rows are cut.</summary>
    internal static (int Width, int Height) RaylibSize(GlyphInfo* glyphs, int count, int fontSize, int padding)
    {
        int totalWidth = 0;
        for (int i = 0; i < count; i++) totalWidth += glyphs[i].Image.Width + 2 * padding;
        int paddedSize = fontSize + 2 * padding;
        float totalArea = totalWidth * paddedSize * 1.2f;
        float minSize = MathF.Sqrt(totalArea);
        int size = (int)MathF.Pow(2, MathF.Ceiling(MathF.Log(minSize) / MathF.Log(2)));
        return totalArea < size * size / 2 ? (size, size / 2) : (size, size);
    }

    /// <summary>
    /// The glyphs' places in the atlas, one after another along rows as Raylib places them, and the rows they use
    /// (padding below the last included). Glyphs that do not fit get an empty place, as Raylib gives them.
    /// </summary>
    internal static (Rectangle[] Places, int Rows) Layout(GlyphInfo* glyphs, int count, int fontSize, int padding, int width, int height)
    {
        var places = new Rectangle[count];
        int x = padding, y = padding;
        float bottom = 0;
        for (int i = 0; i < count; i++)
        {
            var image = glyphs[i].Image;
            if (x >= width - image.Width - 2 * padding)
            {
                x = padding;
                y += fontSize + 2 * padding;
                if (y > height - fontSize - padding) break;
            }
            places[i] = new Rectangle(x, y, image.Width, image.Height);
            bottom = MathF.Max(bottom, y + image.Height);
            x += image.Width + 2 * padding;
        }
        return (places, Math.Clamp((int)MathF.Ceiling(bottom) + padding, 1, height));
    }

    /// <summary>
    /// The coverage atlas of the glyphs (grey images, one byte a pixel, as Raylib loads them) and their places in it,
    /// the places in Raylib's memory (the font owns them); false when the glyphs are not grey or memory could not be had.
    /// </summary>
    public static bool TryCoverage(GlyphInfo* glyphs, int count, int fontSize, int padding, out Image atlas, out Rectangle* recs)
    {
        atlas = default;
        recs = null;
        if (glyphs == null || count <= 0) return false;
        for (int i = 0; i < count; i++)
            if (glyphs[i].Image.Width > 0 && glyphs[i].Image.Format != PixelFormat.UncompressedGrayscale) return false;
        var (width, height) = RaylibSize(glyphs, count, fontSize, padding);
        var (places, rows) = Layout(glyphs, count, fontSize, padding, width, height);
        recs = (Rectangle*)Raylib.MemAlloc((uint)(count * sizeof(Rectangle)));
        // Raylib's allocator clears what it gives.
        var data = (byte*)Raylib.MemAlloc((uint)(width * rows));
        if (recs == null || data == null)
        {
            Raylib.MemFree(recs);
            Raylib.MemFree(data);
            recs = null;
            return false;
        }
        for (int i = 0; i < count; i++)
        {
            var place = places[i];
            recs[i] = place;
            var image = glyphs[i].Image;
            if (place.Width <= 0 || image.Data == null) continue;
            var src = (byte*)image.Data;
            int px = (int)place.X, py = (int)place.Y;
            for (int row = 0; row < image.Height && py + row < rows; row++)
                Buffer.MemoryCopy(src + row * image.Width, data + (py + row) * width + px, image.Width, Math.Min(image.Width, width - px));
        }
        atlas = new Image { Data = data, Width = width, Height = rows, Mipmaps = 1, Format = PixelFormat.UncompressedGrayscale };
        return true;
    }
}
