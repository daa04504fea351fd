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
        ProcessFocus(input);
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

    /// <summary>The button Tab, Shift-Tab or a pad's shoulders moved to; Enter or the pad's A presses it.</summary>
    public UiButton? Focused { get; private set; }

    /// <summary>The colour of the ring the host draws around <see cref="Focused"/>; set by the game from its palette.</summary>
    public Color FocusRingColor { get; set; } = Color.White;

    /// <summary>Puts the focus on a button (null takes it away).</summary>
    public void Focus(UiButton? button) => Focused = button;

    /// <summary>Which buttons a pad's shoulders go through (the game narrows them to the boosts in a level); null: all.</summary>
    public Func<UiButton, bool>? ShoulderFilter { get; set; }

    /// <summary>Moves the focus to the next (or previous) reachable button in reading order, wrapping round.</summary>
    public void MoveFocus(bool backwards, Func<UiButton, bool>? only = null)
    {
        var all = ReachableButtons();
        if (only != null) all.RemoveAll(b => !only(b));
        if (all.Count == 0) { Focused = null; return; }
        int at = Focused == null ? -1 : IndexOf(all, Focused);
        if (at < 0) Focused = backwards ? all[^1] : all[0];
        else Focused = all[(at + (backwards ? all.Count - 1 : 1)) % all.Count];
    }

    /// <summary>
    /// The buttons a click could reach now: shown, interactable, and on top at their centre (a window's shade hides
    /// what is under it), top to bottom, then left to right.
    /// </summary>
    public List<UiButton> ReachableButtons()
    {
        var found = new List<UiButton>();
        var roots = _world.Roots;
        for (int r = 0; r < roots.Count; r++)
            if (roots[r].GetComponent<Canvas>() != null && roots[r].ActiveInHierarchy) Collect(roots[r], found);
        found.RemoveAll(b => !Reachable(b));
        found.Sort(static (a, b) =>
        {
            var pa = a.CanvasPosition;
            var pb = b.CanvasPosition;
            // Buttons within a few pixels of height share a row.
            if (MathF.Abs(pa.Y - pb.Y) > 8f) return pb.Y.CompareTo(pa.Y);
            return pa.X.CompareTo(pb.X);
        });
        return found;
    }

    private static int IndexOf(List<UiButton> list, UiButton b)
    {
        for (int i = 0; i < list.Count; i++) if (list[i] == b) return i;
        return -1;
    }

    private static void Collect(GameObject node, List<UiButton> into)
    {
        if (!node.ActiveSelf) return;
        var b = node.GetComponent<UiButton>();
        if (b != null && b.Interactable && b.Visible) into.Add(b);
        for (int i = 0; i < node.Children.Count; i++) Collect(node.Children[i], into);
    }

    private void ProcessFocus(InputState input)
    {
        // A window that closed, or one opening over it, takes the focus away.
        if (Focused != null && !Reachable(Focused)) Focused = null;
        if (input.PrimaryDown) Focused = null;
        if (input.GetKeyDown(Key.Tab)) MoveFocus(input.GetKey(Key.Shift));
        if (input.GetPadDown(PadButton.LeftShoulder) || input.GetPadDown(PadButton.RightShoulder))
        {
            // Without a focus the shoulders start on the buttons as Tab does.
            MoveFocus(input.GetPadDown(PadButton.LeftShoulder), ShoulderFilter);
        }
        if (Focused != null && NavKeys.Press(input)) Focused.Click();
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

    /// <summary>The button a click at this screen point would reach, if any.</summary>
    public UiButton? ButtonAt(Vector2 screen) => FindButton(HitTest(screen));

    /// <summary>The screen point of an element's centre (headless screens are one pixel per canvas pixel).</summary>
    public Vector2 ScreenOf(UiElement e)
    {
        var c = e.CanvasPosition;
        return new Vector2(_world.ScreenWidth / 2f + c.X, _world.ScreenHeight / 2f - c.Y);
    }

    /// <summary>Whether a click on the button's centre would reach it now: shown, enabled and not covered.</summary>
    public bool Reachable(UiButton b) =>
        b.IsAttached && b.GameObject.ActiveInHierarchy && b.Interactable && b.Visible && ButtonAt(ScreenOf(b)) == b;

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
