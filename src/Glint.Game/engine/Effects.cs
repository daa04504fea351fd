using System.Numerics;
using Glint.Platform;

namespace Glint.Game.Engine;

/// <summary>A destroy burst kept for reuse; the scene's burst template provides it.</summary>
public interface IPooledBurst
{
    void Play(Vector3 pos, int color);
}

/// <summary>Small helpers the board's effects share.</summary>
public static class Effects
{
    /// <summary>Tints every picture of an effect, keeping each picture's own alpha.</summary>
    public static void Tint(GameObject fx, Color color)
    {
        var r = fx.GetComponent<SpriteRenderer>();
        if (r != null) r.Color = color.WithAlpha(r.Color.A);
        foreach (var child in fx.Children) Tint(child, color);
    }
}
