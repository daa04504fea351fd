using Glint.Platform;
using Raylib_cs;
using RColor = Raylib_cs.Color;

namespace Glint.Desktop.Rendering;

/// <summary>
/// Everything that shapes a text in its box, in window pixels: the text, its size before fitting, the box's size
/// and where it falls within a pixel, the alignment and the colours as drawn (fade applied). Text is laid out at
/// whole pixels from these alone, so equal looks give the same pixels at any whole-pixel place.
/// </summary>
internal readonly record struct TextLook(
    string Text, float Fx, float Fy, float W, float H, float Size, TextAlign Align, uint Color, uint Outline, float OutlinePx)
{
    public static TextLook Of(string text, float x, float y, float w, float h, float size, TextAlign align, RColor color, RColor? outline, float outlinePx) =>
        new(text, x - MathF.Floor(x), y - MathF.Floor(y), w, h, size, align, Pack(color), outline is { } o ? Pack(o) : 0, outline != null ? outlinePx : 0);

    public RColor ColorValue => Unpack(Color);
    public RColor? OutlineValue => OutlinePx > 0 ? Unpack(Outline) : null;

    private static uint Pack(RColor c) => c.R | (uint)c.G << 8 | (uint)c.B << 16 | (uint)c.A << 24;
    private static RColor Unpack(uint c) => new((byte)c, (byte)(c >> 8), (byte)(c >> 16), (byte)(c >> 24));
}

/// <summary>A text drawn once into a render texture; (Left, Top) is its corner from the whole-pixel corner of the box.</summary>
internal readonly record struct TextPicture(RenderTexture2D Target, int Left, int Top, int Glyphs);
