using System.Numerics;

namespace Glint.Platform;

/// <summary>How a host sets up its world.</summary>
public sealed class HostOptions
{
    public int Seed { get; set; } = 1;
    /// <summary>Folder of the player's data; null keeps the record in memory only.</summary>
    public string? DataFolder { get; set; }
    public string? ContentRoot { get; set; } = TextResources.FindContentRoot();
    public IClock? Clock { get; set; }
    /// <summary>A store to use as it is (a restarted game keeps its in-memory record); null opens or makes one.</summary>
    public KeyValueStore? Store { get; set; }
    /// <summary>Address of the game's backend service; null takes the settings file's.</summary>
    public string? Server { get; set; }
    public float ScreenWidth { get; set; } = 720;
    public float ScreenHeight { get; set; } = 1280;
}

/// <summary>
/// Runs the real frame loop without a window: fixed 1/60 s frames, a seeded random source, a manual
/// clock and injected input. Tests and tools drive the game through it.
/// </summary>
public sealed class HeadlessHost
{
    public const float FrameDelta = 1f / 60f;

    private Vector2 _pointer;
    private bool _held, _pressPending, _releasePending, _backPending;
    private float _wheelPending;
    private string _typedPending = "";
    private readonly HashSet<Key> _keysHeld = new();
    private readonly HashSet<PadButton> _padHeld = new();

    public HeadlessHost(HostOptions? options = null)
    {
        options ??= new HostOptions();
        Clock = options.Clock as ManualClock ?? new ManualClock(new DateTime(2026, 1, 1, 12, 0, 0));
        var store = options.Store ?? (options.DataFolder == null ? new KeyValueStore() : KeyValueStore.Open(System.IO.Path.Combine(options.DataFolder, KeyValueStore.FileName)));
        var services = new Services(store, new TextResources(options.ContentRoot), options.Clock ?? Clock, options.Seed)
        {
            DataFolder = options.DataFolder,
            ServerOverride = options.Server,
        };
        World = new World(services) { ScreenWidth = options.ScreenWidth, ScreenHeight = options.ScreenHeight };
    }

    public World World { get; }
    public ManualClock Clock { get; }
    /// <summary>Routine and callback errors fail the frame (tests want to see them).</summary>
    public bool ThrowOnErrors { get; set; } = true;
    /// <summary>Describes the game's state when a wait times out.</summary>
    public Func<string>? DescribeState { get; set; }

    public void RunFrame()
    {
        World.Input.BeginFrame(_pointer, _held || _pressPending, _pressPending, _releasePending, _backPending);
        _pressPending = _releasePending = _backPending = false;
        World.Input.WheelDelta = _wheelPending;
        _wheelPending = 0;
        World.Input.TypedText = _typedPending;
        _typedPending = "";
        foreach (var k in InputState.AllKeys) World.Input.SetKey(k, _keysHeld.Contains(k));
        foreach (var b in InputState.AllPadButtons) World.Input.SetPad(b, _padHeld.Contains(b));
        Step(FrameDelta);
    }

    /// <summary>One frame of the given length whose input <paramref name="fillInput"/> sets (a replay's).</summary>
    public void RunFrame(float delta, Action<InputState> fillInput)
    {
        fillInput(World.Input);
        Step(delta);
    }

    /// <summary>
    /// The window is minimised: as in the desktop's window, the frames hold still (the clock goes on) and only what
    /// falls due outside the game, a notification, is delivered. <see cref="World.SendApplicationPause"/> is the game's part.
    /// </summary>
    public bool Minimised { get; set; }

    private void Step(float delta)
    {
        if (Minimised) World.RunMinimisedFrame();
        else
        {
            World.RunFrame(delta);
            World.Services.Notifications.Poll(World.Services.Clock.Now);
        }
        // The wall clock moves with game frames so timers that read it behave as in real play.
        Clock.Advance(TimeSpan.FromSeconds(delta));
        if (ThrowOnErrors && World.Errors.Count > 0)
        {
            var msg = string.Join("\n", World.Errors);
            World.ClearErrors();
            throw new InvalidOperationException($"frame {World.Time.FrameCount}: {msg}");
        }
    }

    public void RunFrames(int n)
    {
        for (int i = 0; i < n; i++) RunFrame();
    }

    /// <summary>Runs frames for this many seconds of real (unscaled) time.</summary>
    public void RunFor(float seconds)
    {
        int frames = (int)MathF.Ceiling(seconds / FrameDelta - 1e-4f);
        RunFrames(frames);
    }

    /// <summary>Runs until the condition holds; fails with the frame count and state after the timeout.</summary>
    public int RunUntil(Func<bool> condition, float timeoutSeconds = 30f, string? what = null)
    {
        int limit = (int)MathF.Ceiling(timeoutSeconds / FrameDelta);
        for (int i = 0; i < limit; i++)
        {
            if (condition()) return i;
            RunFrame();
        }
        if (condition()) return limit;
        throw new TimeoutException($"{what ?? "condition"} not reached after {timeoutSeconds}s (frame {World.Time.FrameCount}); state: {DescribeState?.Invoke() ?? "?"}");
    }

    // ---- input ----

    public Vector2 WorldToScreen(Vector3 world) =>
        World.MainCamera?.WorldToScreen(world) ?? throw new InvalidOperationException("no main camera");

    public void PointerTo(Vector2 screen) => _pointer = screen;
    public void PointerToWorld(Vector3 world) => _pointer = WorldToScreen(world);

    public void Press(Vector2 screen)
    {
        _pointer = screen;
        _held = true;
        _pressPending = true;
    }

    public void PressWorld(Vector3 world) => Press(WorldToScreen(world));

    public void Release()
    {
        _held = false;
        _releasePending = true;
    }

    public void Back() => _backPending = true;

    /// <summary>
    /// Clicks the button at a scene path with the pointer: a press and a release on its centre, one frame each,
    /// through the interface's hit test (so a covering window takes the click). Returns whether the button clicked.
    /// </summary>
    public bool TapButton(string path)
    {
        var go = World.Find(path) ?? throw new InvalidOperationException($"no object at '{path}'");
        var button = go.GetComponent<UiButton>() ?? throw new InvalidOperationException($"'{path}' is not a button");
        if (!go.ActiveInHierarchy) throw new InvalidOperationException($"button '{path}' is not shown");
        int before = button.Clicks;
        Press(World.Ui.ScreenOf(button));
        RunFrame();
        Release();
        RunFrame();
        return button.Clicks > before;
    }

    /// <summary>Turns the mouse wheel by this many notches in the next frame (positive scrolls up).</summary>
    public void Wheel(float notches) => _wheelPending += notches;

    /// <summary>Text typed on the keyboard, seen by the next frame.</summary>
    public void Type(string text) => _typedPending += text;

    /// <summary>Holds a key down from the next frame on, until <see cref="KeyUp"/>.</summary>
    public void KeyDown(Key key) => _keysHeld.Add(key);

    public void KeyUp(Key key) => _keysHeld.Remove(key);

    /// <summary>Presses a key in the next frame and releases it in the one after, as a tap on the keyboard does.</summary>
    public void TapKey(Key key)
    {
        KeyDown(key);
        RunFrame();
        KeyUp(key);
        RunFrame();
    }

    /// <summary>Holds a gamepad button from the next frame on, until <see cref="PadUp"/>.</summary>
    public void PadDown(PadButton button) => _padHeld.Add(button);

    public void PadUp(PadButton button) => _padHeld.Remove(button);

    /// <summary>Presses a gamepad button for one frame and releases it in the next.</summary>
    public void TapPad(PadButton button)
    {
        PadDown(button);
        RunFrame();
        PadUp(button);
        RunFrame();
    }

    /// <summary>Clicks the button at a scene path, as a press and release on it would.</summary>
    public bool ClickButton(string path)
    {
        var go = World.Find(path) ?? throw new InvalidOperationException($"no object at '{path}'");
        var button = go.GetComponent<UiButton>() ?? throw new InvalidOperationException($"'{path}' is not a button");
        if (!go.ActiveInHierarchy) throw new InvalidOperationException($"button '{path}' is not shown");
        return button.Click();
    }
}
