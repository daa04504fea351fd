using System.Numerics;

namespace Glint.Desktop.Rendering;

/// <summary>
/// Fits the portrait logical canvas into a window of any size: one uniform scale, centred,
/// with bars on the sides that are left over.
/// </summary>
public readonly record struct Letterbox(float Scale, float OffsetX, float OffsetY, float LogicalWidth, float LogicalHeight)
{
    /// <summary>The fit of a logical canvas into a window; an empty window gets scale 0.</summary>
    public static Letterbox Fit(float windowWidth, float windowHeight, float logicalWidth = 720, float logicalHeight = 1280)
    {
        if (windowWidth <= 0 || windowHeight <= 0 || logicalWidth <= 0 || logicalHeight <= 0)
            return new Letterbox(0, 0, 0, logicalWidth, logicalHeight);
        float scale = MathF.Min(windowWidth / logicalWidth, windowHeight / logicalHeight);
        // Whole-pixel offsets keep the canvas edges and straight lines crisp.
        float ox = MathF.Floor((windowWidth - logicalWidth * scale) / 2f);
        float oy = MathF.Floor((windowHeight - logicalHeight * scale) / 2f);
        return new Letterbox(scale, ox, oy, logicalWidth, logicalHeight);
    }

    /// <summary>Width and height of the canvas in window pixels.</summary>
    public float Width => LogicalWidth * Scale;
    public float Height => LogicalHeight * Scale;

    /// <summary>A window pixel to a logical canvas pixel (outside the canvas the result lies outside 0..size).</summary>
    public Vector2 WindowToLogical(Vector2 window) =>
        Scale <= 0 ? new Vector2(LogicalWidth / 2f, LogicalHeight / 2f) : new Vector2((window.X - OffsetX) / Scale, (window.Y - OffsetY) / Scale);

    public Vector2 LogicalToWindow(Vector2 logical) => new(OffsetX + logical.X * Scale, OffsetY + logical.Y * Scale);
}
