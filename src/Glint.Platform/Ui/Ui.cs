using System.Numerics;

namespace Glint.Platform;

public enum TextAlign { Left, Center, Right }

/// <summary>
/// Root of a screen-space interface. Children are laid out in canvas pixels of the reference
/// resolution: local position relative to the parent's centre, y up. Higher sort order draws on top.
/// </summary>
public sealed class Canvas : Component
{
    private int _sortOrder;

    public int SortOrder
    {
        get => _sortOrder;
        set { if (_sortOrder != value) { _sortOrder = value; if (IsAttached) World.SceneChanged(); } }
    }
    public Vector2 ReferenceResolution { get; set; } = new(720, 1280);
}

/// <summary>A rectangle of the interface.</summary>
public abstract class UiElement : Component
{
    public Vector2 Size { get; set; } = new(100, 100);
    private bool _raycastTarget = true, _visible = true;

    public bool RaycastTarget
    {
        get => _raycastTarget;
        set { if (_raycastTarget != value) { _raycastTarget = value; if (IsAttached) World.SceneChanged(); } }
    }

    public bool Visible
    {
        get => _visible;
        set { if (_visible != value) { _visible = value; if (IsAttached) World.SceneChanged(); } }
    }

    /// <summary>Centre in canvas pixels from the canvas centre, y up (scale of parents applied).</summary>
    public Vector2 CanvasPosition
    {
        get
        {
            var p = GameObject.Position;
            return new Vector2(p.X + GameObject.AnimOffset.X, p.Y + GameObject.AnimOffset.Y);
        }
    }

    public Vector2 CanvasScale
    {
        get
        {
            var s = GameObject.LossyScale;
            var a = GameObject.AnimScale;
            return new Vector2(s.X * a.X, s.Y * a.Y);
        }
    }

    /// <summary>Where the element lies on the 720 × 1280 design canvas: its top-left corner (y down) and size, scale applied.</summary>
    public UiRect DesignRect
    {
        get
        {
            var c = CanvasPosition;
            var s = CanvasScale;
            float w = Size.X * MathF.Abs(s.X), h = Size.Y * MathF.Abs(s.Y);
            return new UiRect((UiRect.DesignWidth / 2) + c.X - (w / 2), (UiRect.DesignHeight / 2) - c.Y - (h / 2), w, h);
        }
    }

    public bool ContainsScreen(Vector2 screen, World world)
    {
        var c = CanvasPosition;
        var s = CanvasScale;
        float x = screen.X - world.ScreenWidth / 2f, y = world.ScreenHeight / 2f - screen.Y;
        return MathF.Abs(x - c.X) <= Size.X * MathF.Abs(s.X) / 2 && MathF.Abs(y - c.Y) <= Size.Y * MathF.Abs(s.Y) / 2;
    }
}

/// <summary>A rectangle of the design canvas in pixels: the top-left corner (y down) and the size.</summary>
public readonly record struct UiRect(float X, float Y, float W, float H)
{
    public const float DesignWidth = 720, DesignHeight = 1280;

    public float Right => X + W;
    public float Bottom => Y + H;

    /// <summary>Whether the two share more than a sliver of area (edges that touch do not count).</summary>
    public bool Overlaps(UiRect o, float slack = 0.5f) =>
        X + slack < o.Right && o.X + slack < Right && Y + slack < o.Bottom && o.Y + slack < Bottom;

    /// <summary>Whether <paramref name="inner"/> lies within this one, give or take <paramref name="slack"/> pixels.</summary>
    public bool Holds(UiRect inner, float slack = 0.5f) =>
        inner.X >= X - slack && inner.Y >= Y - slack && inner.Right <= Right + slack && inner.Bottom <= Bottom + slack;

    /// <summary>The design canvas itself: what is on screen.</summary>
    public static UiRect Screen => new(0, 0, DesignWidth, DesignHeight);
}

/// <summary>A picture, or a rounded rectangle of its colour when it has no sprite. Fill cuts it from the left.</summary>
public sealed class UiImage : UiElement
{
    public Sprite? Sprite { get; set; }
    public Color Color { get; set; } = Color.White;
    public float FillAmount { get; set; } = 1f;
    public float CornerRadius { get; set; }
    /// <summary>A second colour for a vertical gradient (top = Color, bottom = this).</summary>
    public Color? GradientBottom { get; set; }
    public float ShadowSize { get; set; }
    public Color? OutlineColor { get; set; }
    public float OutlineWidth { get; set; } = 2f;
}

public sealed class UiText : UiElement
{
    public UiText() => RaycastTarget = false;

    public string Text { get; set; } = "";
    public float FontSize { get; set; } = 32;
    public Color Color { get; set; } = Color.White;
    public TextAlign Align { get; set; } = TextAlign.Center;
    public Color? OutlineColor { get; set; }
}

public sealed class UiButton : UiElement
{
    private readonly List<Action> _onClick = new();

    public bool Interactable { get; set; } = true;
    public bool IsPressed { get; internal set; }
    /// <summary>The name of the operation the button calls, as the tools report it.</summary>
    public string Operation { get; set; } = "";
    public IReadOnlyList<Action> OnClick => _onClick;
    public int Clicks { get; private set; }

    public void AddListener(Action a) => _onClick.Add(a);
    public void RemoveAllListeners() => _onClick.Clear();

    /// <summary>Runs the click handlers as a real click does (only while shown and interactable).</summary>
    public bool Click()
    {
        if (!Interactable || !IsAttached || !GameObject.ActiveInHierarchy) return false;
        World.ReportOutside("click " + GameObject.Path);
        Clicks++;
        foreach (var a in _onClick.ToArray())
        {
            try { a(); }
            catch (Exception ex) { World.ReportError($"button '{GameObject.Path}'", ex); }
        }
        return true;
    }
}
