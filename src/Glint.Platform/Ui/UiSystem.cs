using System.Numerics;

namespace Glint.Platform;

/// <summary>Pointer hit testing of the interface: topmost element wins (higher canvas, later in the hierarchy).</summary>
public sealed class UiSystem
{
    private readonly World _world;
    private UiButton? _pressed;
    private Vector2 _testedAt;
    private int _testedVersion = -1, _framesSinceTest;

    /// <summary>
    /// A hit test that stays valid while nothing it depends on changes: a pointer that moves, a button that goes
    /// down or up, or a scene that changes shape tests again at once; a panel sliding under a still pointer is
    /// caught by a fresh test every few frames.
    /// </summary>
    public const int RetestEveryFrames = 8;

    internal UiSystem(World world) => _world = world;

    public bool PointerOverUi { get; private set; }
    public UiElement? Hovered { get; private set; }
    /// <summary>The button a click would reach now, for its hover look.</summary>
    public UiButton? HoveredButton { get; private set; }

    internal void Process()
    {
        var input = _world.Input;
        bool stale = input.PrimaryDown || input.PrimaryUp || input.PointerScreen != _testedAt
            || _world.SceneVersion != _testedVersion || ++_framesSinceTest >= RetestEveryFrames
            || (HoveredButton != null && (!HoveredButton.IsAttached || !HoveredButton.Interactable));
        if (stale)
        {
            _testedAt = input.PointerScreen;
            _testedVersion = _world.SceneVersion;
            _framesSinceTest = 0;
            Hovered = HitTest(input.PointerScreen);
            PointerOverUi = Hovered != null;
            HoveredButton = FindButton(Hovered);
        }
        if (input.PrimaryDown)
        {
            _pressed = FindButton(Hovered);
            if (_pressed != null) _pressed.IsPressed = true;
        }
        if (input.PrimaryUp)
        {
            var released = FindButton(Hovered);
            var pressed = _pressed;
            _pressed = null;
            if (pressed != null)
            {
                pressed.IsPressed = false;
                if (released == pressed) pressed.Click();
            }
        }
    }

    private static UiButton? FindButton(UiElement? e)
    {
        for (var n = e?.GameObject; n != null; n = n.Parent)
        {
            var b = n.GetComponent<UiButton>();
            if (b != null) return b.Interactable ? b : null;
            if (n.GetComponent<Canvas>() != null) break;
        }
        return null;
    }

    /// <summary>The topmost raycast target under a screen point.</summary>
    public UiElement? HitTest(Vector2 screen)
    {
        UiElement? best = null;
        int bestCanvas = int.MinValue;
        var roots = _world.Roots;
        for (int r = 0; r < roots.Count; r++)
        {
            var root = roots[r];
            var canvas = root.GetComponent<Canvas>();
            if (canvas == null || !root.ActiveInHierarchy || canvas.SortOrder < bestCanvas) continue;
            var hit = HitDeep(root, screen);
            if (hit != null) { best = hit; bestCanvas = canvas.SortOrder; }
        }
        return best;
    }

    private UiElement? HitDeep(GameObject node, Vector2 screen)
    {
        if (!node.ActiveSelf) return null;
        // Later children draw on top, so they are tested first.
        for (int i = node.Children.Count - 1; i >= 0; i--)
        {
            var hit = HitDeep(node.Children[i], screen);
            if (hit != null) return hit;
        }
        var comps = node.Components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is UiElement e && e.RaycastTarget && e.Visible && e.ContainsScreen(screen, _world)) return e;
        return null;
    }
}
