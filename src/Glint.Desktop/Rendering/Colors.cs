using RColor = Raylib_cs.Color;

namespace Glint.Desktop.Rendering;

/// <summary>Engine colours (0..1 floats) to Raylib bytes.</summary>
internal static class Colors
{
    public static RColor Straight(Glint.Platform.Color c, float alpha = 1f) =>
        new(Byte(c.R), Byte(c.G), Byte(c.B), Byte(c.A * alpha));

    /// <summary>The colour with its channels multiplied by its alpha, for premultiplied textures.</summary>
    public static RColor Premultiplied(Glint.Platform.Color c, float alpha = 1f)
    {
        float a = Math.Clamp(c.A * alpha, 0f, 1f);
        return new RColor(Byte(c.R * a), Byte(c.G * a), Byte(c.B * a), Byte(a));
    }

    public static RColor Darker(RColor c, float factor) =>
        new((byte)(c.R * factor), (byte)(c.G * factor), (byte)(c.B * factor), c.A);

    /// <summary>Towards white by <paramref name="amount"/> (0..1), alpha kept.</summary>
    public static RColor Lighter(RColor c, float amount) =>
        new((byte)(c.R + (255 - c.R) * amount), (byte)(c.G + (255 - c.G) * amount), (byte)(c.B + (255 - c.B) * amount), c.A);

    private static byte Byte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
}
