using System.Numerics;
using Glint.Platform;

namespace Glint.Game.Map;

/// <summary>An axis-aligned box by centre and half sizes.</summary>
public readonly record struct MapBounds(Vector2 Center, Vector2 Extents)
{
    public Vector2 Min => Center - Extents;
    public Vector2 Max => Center + Extents;

    public static MapBounds FromMinMax(Vector2 min, Vector2 max) => new((min + max) / 2, (max - min) / 2);
}

/// <summary>
/// The camera of the level map: dragged with one finger (the left mouse button), gliding after release,
/// also moved by the wheel and Page Up / Page Down, and kept inside <see cref="Bounds"/> after every frame.
/// </summary>
public sealed class MapCamera : Behaviour
{
    static MapCamera() => World.OwnsStatic("MapCamera.Instance", () => Instance = null);

    [ThreadStatic] public static MapCamera? Instance;

    /// <summary>Dragging allowed; off while a window covers the map.</summary>
    public bool scrollEnabled = true;
    /// <summary>
    /// Whether something the scene shows lies over the map (a window, a notice, a panel, an advert): the map then
    /// neither follows the pointer nor the wheel, and a glide under way stops, whatever <see cref="scrollEnabled"/> says.
    /// </summary>
    public Func<bool>? Covered;
    public Camera Camera = null!;
    public MapBounds Bounds = new(Vector2.Zero, new Vector2(1000, 1000));
    public float speed;
    /// <summary>World units one wheel notch scrolls.</summary>
    public float WheelStep = 1.6f;
    /// <summary>Share of the view height a Page Up / Page Down scrolls.</summary>
    public float PageShare = 0.8f;

    private GameObject _transform = null!;
    private Vector2 _prevPosition;
    private Vector2 firstV;
    private Vector2 deltaV;
    private float currentTime;
    private bool touched;
    // A drag that begins on the interface (a bar, a button) never moves the map, wherever it goes.
    private bool _startedOverUi;

    public bool Touched => touched;
    public Vector2 DeltaV => deltaV;
    public Vector2 FirstTouch => firstV;
    public float TouchTime => currentTime;

    protected override void Awake()
    {
        Instance = this;
        _transform = GameObject;
        Camera ??= GetComponent<Camera>()!;
        currentTime = 0;
    }

    public void SetPosition(Vector2 position)
    {
        var p = ApplyBounds(position);
        _transform ??= GameObject;
        _transform.Position = new Vector3(p.X, p.Y, _transform.Position.Z);
    }

    /// <summary>The nearest position whose whole view lies inside the bounds; the upper limits win when the view is larger.</summary>
    public Vector2 ApplyBounds(Vector2 position)
    {
        float h = 2f * Camera.OrthographicSize;
        float w = h * World.ScreenWidth / World.ScreenHeight;
        var min = Bounds.Min;
        var max = Bounds.Max;
        float x = MathF.Max(position.X, min.X + (w / 2));
        float y = MathF.Max(position.Y, min.Y + (h / 2));
        x = MathF.Min(x, max.X - (w / 2));
        y = MathF.Min(y, max.Y - (h / 2));
        return new Vector2(x, y);
    }

    protected override void Update()
    {
        if (Covered?.Invoke() == true)
        {
            touched = false;
            deltaV = Vector2.Zero;
            return;
        }
        if (!scrollEnabled) return;
        var input = World.Input;
        var pointer = input.PointerScreen;
        // The mouse is the one finger: pressed, moved while held, released; no button held is no finger.
        if (input.PrimaryDown)
        {
            touched = true;
            deltaV = Vector2.Zero;
            _prevPosition = firstV = pointer;
            currentTime = Time.Time;
            _startedOverUi = World.Ui.PointerOverUi;
        }
        else if (input.PrimaryUp)
        {
            touched = false;
        }
        else if (input.PrimaryHeld && touched)
        {
            if (pointer != _prevPosition)
            {
                MoveCamera(_prevPosition, pointer);
                deltaV = _prevPosition - pointer;
                _prevPosition = pointer;
            }
        }
        else if (!touched)
        {
            Glide();
        }
        Scroll(input);
    }

    private void Glide()
    {
        deltaV -= deltaV * Time.DeltaTime * 10f;
        // Screen y grows downwards here, so the vertical glide turns round to keep the drag's direction.
        var p = _transform.Position;
        _transform.Position = new Vector3(p.X + (deltaV.X / 30f), p.Y - (deltaV.Y / 30f), p.Z);
    }

    private void Scroll(InputState input)
    {
        float dy = input.WheelDelta * WheelStep;
        float page = 2f * Camera.OrthographicSize * PageShare;
        if (input.GetKeyDown(Key.PageUp)) dy += page;
        if (input.GetKeyDown(Key.PageDown)) dy -= page;
        if (dy == 0) return;
        // A wheel turn stops any glide, as a finger would.
        deltaV = Vector2.Zero;
        var p = _transform.Position;
        SetPosition(new Vector2(p.X, p.Y + dy));
    }

    /// <summary>The map follows the finger from screen point a to b, unless the pointer is over the interface.</summary>
    private void MoveCamera(Vector2 a, Vector2 b)
    {
        if (_startedOverUi || World.Ui.PointerOverUi) return;
        var wa = Camera.ScreenToWorld(a);
        var wb = Camera.ScreenToWorld(b);
        var p = _transform.Position;
        SetPosition(new Vector2(p.X + wa.X - wb.X, p.Y + wa.Y - wb.Y));
    }

    protected override void LateUpdate()
    {
        var p = _transform.Position;
        var b = ApplyBounds(new Vector2(p.X, p.Y));
        if (b.X != p.X || b.Y != p.Y) _transform.Position = new Vector3(b.X, b.Y, p.Z);
    }
}

/// <summary>
/// The map's own level buttons: a tap on them is a tap on the map although they are interface
/// elements, which otherwise keep a tap from reaching the map. The scene's map view provides it.
/// </summary>
public interface ILevelMapView;
