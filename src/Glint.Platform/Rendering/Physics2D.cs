/*
 * Finds the collider under a world point by a linear scan. Colliders enter and leave the list
 * through Add and Remove, and OverlapPoint asks each usable one's Contains. The shapes test in
 * their object's local space, so its position, rotation and scale move, turn and stretch them.
 */
using System.Numerics;

namespace Glint.Platform;

/// <summary>A 2D shape that point queries can hit.</summary>
public abstract class Collider2D : Component
{
    public bool Enabled { get; set; } = true;
    public Vector2 Offset { get; set; }
    public abstract bool Contains(Vector2 world);
}

public sealed class BoxCollider2D : Collider2D
{
    public Vector2 Size { get; set; } = Vector2.One;

    public override bool Contains(Vector2 world)
    {
        var local = GameObject.InverseTransformPoint(new Vector3(world, 0));
        // Edges count as hits: with Size 1, no offset and an object scaled by 2 at the origin,
        // world x = 1 becomes local 0.5 and still hits.
        return MathF.Abs(local.X - Offset.X) <= Size.X / 2 && MathF.Abs(local.Y - Offset.Y) <= Size.Y / 2;
    }
}

public sealed class CircleCollider2D : Collider2D
{
    public float Radius { get; set; } = 0.5f;

    public override bool Contains(Vector2 world)
    {
        var local = GameObject.InverseTransformPoint(new Vector3(world, 0));
        return Vector2.Distance(new Vector2(local.X, local.Y), Offset) <= Radius;
    }
}

/// <summary>Point queries over the active colliders.</summary>
public sealed class Physics2D
{
    private readonly List<Collider2D> _colliders = new();

    internal void Add(Collider2D c) => _colliders.Add(c);
    internal void Remove(Collider2D c) => _colliders.Remove(c);

    /// <summary>The collider under a world point; the one nearest the viewer (smallest z) wins.</summary>
    public Collider2D? OverlapPoint(Vector2 world)
    {
        Collider2D? best = null;
        float bestZ = float.MaxValue;
        for (int i = 0; i < _colliders.Count; i++)
        {
            var c = _colliders[i];
            // IsAttached is checked before GameObject, which throws on an unattached component.
            if (!c.Enabled || !c.IsAttached || !c.GameObject.ActiveInHierarchy) continue;
            if (!c.Contains(world)) continue;
            float z = c.GameObject.Position.Z;
            // On equal z the collider added earlier stays.
            if (z < bestZ) { best = c; bestZ = z; }
        }
        return best;
    }
}
