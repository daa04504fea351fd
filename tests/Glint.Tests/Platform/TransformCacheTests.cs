/*
 * Builds a chain of root, parent, child and grandchild, with a separate node to move to, and reads
 * every world transform in the chain so that a stale value could show up. It then makes one named
 * change and compares each node below the root with the value composed from its current parent.
 * Each name in Changes needs a case in the switch: a name without one would change nothing and
 * still pass.
 */
using System.Numerics;
using Glint.Platform;
using Xunit;

namespace Glint.Tests.Platform;

/// <summary>World transforms are remembered between reads; every change above or at a node must reach what it reads next.</summary>
public sealed class TransformCacheTests
{
    public static TheoryData<string> Changes => new() { "root moves", "parent turns", "parent scales", "child moves", "child changes parent", "parent leaves root" };

    [Theory]
    [MemberData(nameof(Changes))]
    public void A_read_after_any_change_above_gives_the_freshly_walked_transform(string change)
    {
        var host = new HeadlessHost(new HostOptions { ContentRoot = null });
        var w = host.World;
        var root = new GameObject("root", null, w) { LocalPosition = new Vector3(1, 2, 0), LocalScale = new Vector3(2, 2, 1) };
        var other = new GameObject("other", null, w) { LocalPosition = new Vector3(-5, 0, 0), LocalRotation = 30 };
        var parent = new GameObject("parent", root, w) { LocalPosition = new Vector3(0.5f, 0, 1), LocalRotation = 90 };
        var child = new GameObject("child", parent, w) { LocalPosition = new Vector3(1, 0, 0), LocalScale = new Vector3(0.6f, 0.5f, 1) };
        var grandchild = new GameObject("grandchild", child, w) { LocalPosition = new Vector3(0, 1, 0) };
        foreach (var n in new[] { root, parent, child, grandchild }) _ = (n.Position, n.Rotation, n.LossyScale); // fill the caches

        switch (change)
        {
            case "root moves": root.LocalPosition = new Vector3(3, -1, 0); break;
            case "parent turns": parent.LocalRotation = -45; break;
            case "parent scales": parent.LocalScale = new Vector3(3, 0.5f, 1); break;
            // This sets the world position, so the local one has to be worked back through the
            // turned and scaled nodes above.
            case "child moves": child.Position = new Vector3(7, 7, 0); break;
            // The local values are kept, so the world transform has to change with the new parent.
            case "child changes parent": child.SetParent(other, keepWorldPosition: false); break;
            case "parent leaves root": parent.SetParent(null, keepWorldPosition: false); break;
        }

        foreach (var n in new[] { parent, child, grandchild })
        {
            var up = n.Parent;
            // A node without a parent, as after "parent leaves root", has its local position as
            // its world position.
            Assert.Equal(up == null ? n.LocalPosition : up.TransformPoint(n.LocalPosition), n.Position);
            Assert.Equal((up?.Rotation ?? 0) + n.LocalRotation, n.Rotation);
            var s = up?.LossyScale ?? Vector2.One;
            // Scales multiply per axis, whatever the rotation: after "parent scales" the child has
            // 2 * 3 * 0.6 = 3.6 and 2 * 0.5 * 0.5 = 0.5.
            Assert.Equal(new Vector2(s.X * n.LocalScale.X, s.Y * n.LocalScale.Y), n.LossyScale);
        }
        // The loop only proves that child and parent agree; this proves that the child reached the
        // point asked for.
        if (change == "child moves") Assert.True(Vector3.Distance(new Vector3(7, 7, 0), child.Position) < 1e-4f);
    }
}
