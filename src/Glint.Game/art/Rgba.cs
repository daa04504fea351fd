namespace Glint.Game.Art;

/// <summary>An 8-bit straight-alpha colour, the form the renderer and the interface use.</summary>
public readonly record struct Rgba(byte R, byte G, byte B, byte A = 255)
{
    public Rgba WithAlpha(byte a) => this with { A = a };

    /// <summary>Mix towards <paramref name="other"/> by <paramref name="t"/> (0 = this, 1 = other).</summary>
    public Rgba Lerp(Rgba other, float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        static byte Mix(byte a, byte b, float t) => (byte)MathF.Round(a + ((b - a) * t));
        return new Rgba(Mix(R, other.R, t), Mix(G, other.G, t), Mix(B, other.B, t), Mix(A, other.A, t));
    }

    internal Col WithAlpha(float a) => ToCol().WithAlpha(a);
    internal Col Shade(float k) => ToCol().Shade(k);

    internal Col ToCol() => new(R / 255f, G / 255f, B / 255f, A / 255f);
}
