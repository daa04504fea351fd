namespace Glint.Game.Art;

/// <summary>A signed distance in pixels to a shape's edge: negative inside, positive outside.</summary>
internal delegate float Sdf(float x, float y);

/// <summary>Signed-distance shapes and the ways to combine them.</summary>
internal static class Shapes
{
    public static Sdf Circle(float cx, float cy, float r) =>
        (x, y) => MathF.Sqrt(((x - cx) * (x - cx)) + ((y - cy) * (y - cy))) - r;

    /// <summary>An ellipse (approximate distance, exact enough for soft blobs).</summary>
    public static Sdf Ellipse(float cx, float cy, float rx, float ry)
    {
        float m = MathF.Min(rx, ry);
        return (x, y) =>
        {
            float u = (x - cx) / rx, v = (y - cy) / ry;
            return (MathF.Sqrt((u * u) + (v * v)) - 1f) * m;
        };
    }

    /// <summary>A box of half-size (hw, hh) with corner radius r.</summary>
    public static Sdf RoundBox(float cx, float cy, float hw, float hh, float r) => (x, y) =>
    {
        float qx = MathF.Abs(x - cx) - hw + r, qy = MathF.Abs(y - cy) - hh + r;
        float ox = MathF.Max(qx, 0), oy = MathF.Max(qy, 0);
        return MathF.Sqrt((ox * ox) + (oy * oy)) + MathF.Min(MathF.Max(qx, qy), 0) - r;
    };

    /// <summary>A line segment of radius r (a capsule).</summary>
    public static Sdf Capsule(float ax, float ay, float bx, float by, float r) => (x, y) =>
    {
        float px = x - ax, py = y - ay, dx = bx - ax, dy = by - ay;
        float len2 = (dx * dx) + (dy * dy);
        float h = len2 > 0 ? Math.Clamp(((px * dx) + (py * dy)) / len2, 0, 1) : 0;
        float ex = px - (dx * h), ey = py - (dy * h);
        return MathF.Sqrt((ex * ex) + (ey * ey)) - r;
    };

    /// <summary>An exact polygon distance; points in order (either winding).</summary>
    public static Sdf Polygon(IReadOnlyList<(float X, float Y)> pts)
    {
        var p = pts.ToArray();
        return (x, y) =>
        {
            float best = float.MaxValue;
            bool inside = false;
            for (int i = 0, j = p.Length - 1; i < p.Length; j = i++)
            {
                float ex = p[j].X - p[i].X, ey = p[j].Y - p[i].Y;
                float wx = x - p[i].X, wy = y - p[i].Y;
                float h = Math.Clamp(((wx * ex) + (wy * ey)) / ((ex * ex) + (ey * ey)), 0, 1);
                float bx = wx - (ex * h), by = wy - (ey * h);
                best = MathF.Min(best, (bx * bx) + (by * by));
                if ((p[i].Y > y) != (p[j].Y > y) && x < (ex * (y - p[i].Y) / ey) + p[i].X) inside = !inside;
            }
            float d = MathF.Sqrt(best);
            return inside ? -d : d;
        };
    }

    /// <summary>A regular polygon (n corners, the first pointing at <paramref name="startDeg"/>; 0° = right, 90° = down).</summary>
    public static Sdf Regular(float cx, float cy, float r, int n, float startDeg) =>
        Polygon(Enumerable.Range(0, n).Select(i => Polar(cx, cy, r, startDeg + (360f * i / n))).ToArray());

    /// <summary>A star with <paramref name="points"/> tips; -90° puts a tip at the top.</summary>
    public static Sdf Star(float cx, float cy, float outer, float inner, int points = 5, float startDeg = -90f) =>
        Polygon(Enumerable.Range(0, points * 2)
            .Select(i => Polar(cx, cy, i % 2 == 0 ? outer : inner, startDeg + (180f * i / points))).ToArray());

    public static (float X, float Y) Polar(float cx, float cy, float r, float deg)
    {
        float a = deg * MathF.PI / 180f;
        return (cx + (r * MathF.Cos(a)), cy + (r * MathF.Sin(a)));
    }

    public static Sdf Union(params Sdf[] parts) => (x, y) =>
    {
        float d = float.MaxValue;
        foreach (var s in parts) d = MathF.Min(d, s(x, y));
        return d;
    };

    /// <summary>A union with a rounded fillet of size k between the parts.</summary>
    public static Sdf SmoothUnion(float k, params Sdf[] parts) => (x, y) =>
    {
        float d = parts[0](x, y);
        for (int i = 1; i < parts.Length; i++)
        {
            float b = parts[i](x, y);
            float h = Math.Clamp(0.5f + (0.5f * (b - d) / k), 0, 1);
            d = (b * (1 - h)) + (d * h) - (k * h * (1 - h));
        }
        return d;
    };

    public static Sdf Intersect(this Sdf a, Sdf b) => (x, y) => MathF.Max(a(x, y), b(x, y));
    public static Sdf Minus(this Sdf a, Sdf b) => (x, y) => MathF.Max(a(x, y), -b(x, y));
    /// <summary>Grow (positive) or shrink (negative) the shape by <paramref name="r"/> pixels.</summary>
    public static Sdf Grow(this Sdf a, float r) => (x, y) => a(x, y) - r;
    /// <summary>A band of half-width <paramref name="hw"/> centred on the shape's edge.</summary>
    public static Sdf Ring(this Sdf a, float hw) => (x, y) => MathF.Abs(a(x, y)) - hw;
    public static Sdf Move(this Sdf a, float dx, float dy) => (x, y) => a(x - dx, y - dy);

    /// <summary>Rotate by <paramref name="deg"/> (clockwise on screen) about (cx, cy).</summary>
    public static Sdf Rotate(this Sdf a, float cx, float cy, float deg)
    {
        float r = -deg * MathF.PI / 180f, c = MathF.Cos(r), s = MathF.Sin(r);
        return (x, y) =>
        {
            float dx = x - cx, dy = y - cy;
            return a(cx + (dx * c) - (dy * s), cy + (dx * s) + (dy * c));
        };
    }

    /// <summary>Scale by <paramref name="k"/> about (cx, cy); distances scale with it.</summary>
    public static Sdf Scale(this Sdf a, float cx, float cy, float k) =>
        (x, y) => a(cx + ((x - cx) / k), cy + ((y - cy) / k)) * k;

    /// <summary>Half-plane y &lt; <paramref name="y0"/> (inside above the line).</summary>
    public static Sdf Above(float y0) => (_, y) => y - y0;
    public static Sdf LeftOf(float x0) => (x, _) => x - x0;
}
