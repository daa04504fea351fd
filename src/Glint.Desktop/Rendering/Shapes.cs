using System.Numerics;
using Raylib_cs;
using RColor = Raylib_cs.Color;

namespace Glint.Desktop.Rendering;

/// <summary>
/// Smooth rounded rectangles drawn as triangles through rlgl: vertical gradients (colour is a linear
/// function of y, so per-vertex colours reproduce it exactly), soft shadows and outlines. Edges fade
/// over about a pixel, which anti-aliases them without multisampling. Coordinates are window pixels. Draw them
/// with <see cref="BlendMode.AlphaPremultiply"/>.
/// </summary>
internal static class Shapes
{
    private const int MaxSegments = 16;
    private static readonly Vector2[] _normals = new Vector2[4 * (MaxSegments + 1)];
    private static readonly Vector2[] _inner = new Vector2[4 * (MaxSegments + 1)];
    private static readonly Vector2[] _outer = new Vector2[4 * (MaxSegments + 1)];
    private static int _count;

    /// <summary>A filled rounded rectangle, top colour fading to the bottom colour.</summary>
    public static void Fill(float x, float y, float w, float h, float radius, RColor top, RColor bottom)
    {
        if (w <= 0 || h <= 0) return;
        Prepare(radius, w, h, 0.5f);
        // Solid core, then a one-pixel band that fades out across the edge.
        Build(_inner, x, y, w, h, radius, -0.5f);
        Build(_outer, x, y, w, h, radius, 0.5f);
        Begin(_count * 8 + 8);
        var centre = new Vector2(x + w / 2f, y + h / 2f);
        for (int i = 0; i < _count; i++)
        {
            int j = (i + 1) % _count;
            var c = Shade(top, bottom, y, h, centre.Y, 1f);
            Quad(centre, c, _inner[i], Shade(top, bottom, y, h, _inner[i].Y, 1f), _inner[j], Shade(top, bottom, y, h, _inner[j].Y, 1f), _inner[j], Shade(top, bottom, y, h, _inner[j].Y, 1f));
            Quad(_inner[i], Shade(top, bottom, y, h, _inner[i].Y, 1f), _outer[i], Shade(top, bottom, y, h, _outer[i].Y, 0f),
                 _outer[j], Shade(top, bottom, y, h, _outer[j].Y, 0f), _inner[j], Shade(top, bottom, y, h, _inner[j].Y, 1f));
        }
        End();
    }

    /// <summary>A band along the inside of the edge, <paramref name="width"/> pixels wide.</summary>
    public static void Outline(float x, float y, float w, float h, float radius, float width, RColor color)
    {
        if (w <= 0 || h <= 0 || width <= 0) return;
        Prepare(radius, w, h, 0.5f);
        float inside = -MathF.Max(width, 1f);
        float core = MathF.Min(1f, width);
        Band(x, y, w, h, radius, inside - 0.5f, 0f, inside + 0.5f, core, color);
        if (width > 1f) Band(x, y, w, h, radius, inside + 0.5f, core, -0.5f, core, color);
        Band(x, y, w, h, radius, -0.5f, core, 0.5f, 0f, color);
    }

    /// <summary>A soft shadow: the shape widened by <paramref name="size"/>, fading smoothly to nothing.</summary>
    public static void Shadow(float x, float y, float w, float h, float radius, float size, RColor color)
    {
        if (w <= 0 || h <= 0 || size <= 0 || color.A == 0) return;
        Prepare(radius, w, h, size);
        // The solid core stays under the shape; outside it the alpha follows a smooth fall in steps.
        const int steps = 5;
        float prevD = -size * 0.35f, prevA = 1f;
        Fill(x - prevD, y - prevD, w + 2 * prevD, h + 2 * prevD, MathF.Max(0, radius + prevD), color, color);
        Prepare(radius, w, h, size);
        for (int s = 1; s <= steps; s++)
        {
            float u = s / (float)steps;
            float d = prevD + (size - prevD) * u;
            float a = 1f - u * u * (3f - 2f * u);
            Band(x, y, w, h, radius, prevD, prevA, d, a, color);
            prevD = d; prevA = a;
        }
    }

    private static void Band(float x, float y, float w, float h, float radius, float d0, float a0, float d1, float a1, RColor color)
    {
        Build(_inner, x, y, w, h, radius, d0);
        Build(_outer, x, y, w, h, radius, d1);
        var c0 = WithAlpha(color, a0);
        var c1 = WithAlpha(color, a1);
        Begin(_count * 4 + 4);
        for (int i = 0; i < _count; i++)
        {
            int j = (i + 1) % _count;
            Quad(_inner[i], c0, _outer[i], c1, _outer[j], c1, _inner[j], c0);
        }
        End();
    }

    /// <summary>Chooses the number of arc segments for the largest radius drawn and the corner normals.</summary>
    private static void Prepare(float radius, float w, float h, float grow)
    {
        float r = MathF.Min(MathF.Max(radius, 0), MathF.Min(w, h) / 2f) + grow;
        int segs = Math.Clamp((int)(r / 2.5f) + 2, 2, MaxSegments);
        _count = 4 * (segs + 1);
        int k = 0;
        for (int corner = 0; corner < 4; corner++)
        {
            // Screen y points down: top-left, top-right, bottom-right, bottom-left, clockwise.
            float start = MathF.PI * (corner switch { 0 => 1f, 1 => 1.5f, 2 => 0f, _ => 0.5f });
            for (int s = 0; s <= segs; s++)
            {
                float a = start + MathF.PI / 2f * s / segs;
                _normals[k++] = new Vector2(MathF.Cos(a), MathF.Sin(a));
            }
        }
    }

    /// <summary>The outline of the rectangle grown by <paramref name="d"/> pixels (shrunk when negative).</summary>
    private static void Build(Vector2[] into, float x, float y, float w, float h, float radius, float d)
    {
        float gw = MathF.Max(0, w + 2 * d), gh = MathF.Max(0, h + 2 * d);
        float gx = x + w / 2f - gw / 2f, gy = y + h / 2f - gh / 2f;
        float r = Math.Clamp(MathF.Min(radius, MathF.Min(w, h) / 2f) + d, 0, MathF.Min(gw, gh) / 2f);
        int per = _count / 4;
        for (int corner = 0; corner < 4; corner++)
        {
            float cx = corner is 1 or 2 ? gx + gw - r : gx + r;
            float cy = corner is 2 or 3 ? gy + gh - r : gy + r;
            for (int s = 0; s < per; s++)
            {
                int k = corner * per + s;
                into[k] = new Vector2(cx + r * _normals[k].X, cy + r * _normals[k].Y);
            }
        }
    }

    private static RColor Shade(RColor top, RColor bottom, float y, float h, float py, float alpha)
    {
        float t = h <= 0 ? 0 : Math.Clamp((py - y) / h, 0f, 1f);
        return new RColor(
            (byte)(top.R + (bottom.R - top.R) * t), (byte)(top.G + (bottom.G - top.G) * t),
            (byte)(top.B + (bottom.B - top.B) * t), (byte)((top.A + (bottom.A - top.A) * t) * alpha));
    }

    private static RColor WithAlpha(RColor c, float a) => new(c.R, c.G, c.B, (byte)(c.A * Math.Clamp(a, 0f, 1f)));

    private static void Begin(int vertices)
    {
        Rlgl.CheckRenderBatchLimit(vertices);
        Rlgl.SetTexture(Rlgl.GetTextureIdDefault());
        Rlgl.Begin(DrawMode.Quads);
    }

    private static void End()
    {
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    private static void Quad(Vector2 a, RColor ca, Vector2 b, RColor cb, Vector2 c, RColor cc, Vector2 d, RColor cd)
    {
        // Quads are wound counter-clockwise in rlgl; culling is off for 2D, so either order shows.
        Vertex(a, ca); Vertex(d, cd); Vertex(c, cc); Vertex(b, cb);
    }

    // Colours go out premultiplied, so shapes share the premultiplied blend of the pictures and text and a
    // panel between two pictures does not break the batch. Along every edge only alpha varies (or only colour, in
    // a gradient), so interpolating premultiplied colours gives the same pixels as straight ones.
    private static void Vertex(Vector2 p, RColor c)
    {
        Rlgl.Color4ub((byte)((c.R * c.A + 127) / 255), (byte)((c.G * c.A + 127) / 255), (byte)((c.B * c.A + 127) / 255), c.A);
        Rlgl.TexCoord2f(0, 0);
        Rlgl.Vertex2f(p.X, p.Y);
    }
}
