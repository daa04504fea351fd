using System.Numerics;

namespace Glint.Platform;

/// <summary>An orthographic camera: <see cref="OrthographicSize"/> is half the visible height in world units.</summary>
public sealed class Camera : Component
{
    public float OrthographicSize { get; set; } = 5f;
    public Color Background { get; set; } = Color.Black;

    public float Aspect => World.ScreenWidth / World.ScreenHeight;

    /// <summary>Logical screen pixels (top-left origin) to world coordinates.</summary>
    public Vector3 ScreenToWorld(Vector2 screen)
    {
        var p = GameObject.Position;
        float h = OrthographicSize * 2f, w = h * Aspect;
        return new Vector3(p.X + (screen.X / World.ScreenWidth - 0.5f) * w, p.Y + (0.5f - screen.Y / World.ScreenHeight) * h, 0);
    }

    public Vector2 WorldToScreen(Vector3 world)
    {
        var p = GameObject.Position;
        float h = OrthographicSize * 2f, w = h * Aspect;
        return new Vector2(((world.X - p.X) / w + 0.5f) * World.ScreenWidth, (0.5f - (world.Y - p.Y) / h) * World.ScreenHeight);
    }
}
