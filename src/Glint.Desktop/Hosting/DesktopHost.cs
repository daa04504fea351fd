using Glint.Desktop.Audio;
using Glint.Desktop.Rendering;
using Glint.Platform;
using Raylib_cs;

namespace Glint.Desktop.Hosting;

/// <summary>
/// Runs the game in a resizable window: one world frame per display frame with real time, the portrait
/// canvas letterboxed into the window, mouse and keys mapped into the logical canvas, F11 for full screen.
/// </summary>
public sealed class DesktopHost
{
    public const int MinWindowWidth = 270, MinWindowHeight = 480;
    private const float MaxFrameDelta = 0.1f;

    private static readonly (Key key, KeyboardKey raylib)[] _keys =
    {
        (Key.Escape, KeyboardKey.Escape), (Key.Enter, KeyboardKey.Enter), (Key.Space, KeyboardKey.Space),
        (Key.F1, KeyboardKey.F1), (Key.F2, KeyboardKey.F2), (Key.F11, KeyboardKey.F11), (Key.F12, KeyboardKey.F12),
        (Key.Left, KeyboardKey.Left), (Key.Right, KeyboardKey.Right), (Key.Up, KeyboardKey.Up), (Key.Down, KeyboardKey.Down),
        (Key.PageUp, KeyboardKey.PageUp), (Key.PageDown, KeyboardKey.PageDown), (Key.Tab, KeyboardKey.Tab), (Key.Backspace, KeyboardKey.Backspace),
        (Key.W, KeyboardKey.W), (Key.A, KeyboardKey.A), (Key.S, KeyboardKey.S), (Key.D, KeyboardKey.D),
        (Key.Digit1, KeyboardKey.One), (Key.Digit2, KeyboardKey.Two), (Key.Digit3, KeyboardKey.Three), (Key.Digit4, KeyboardKey.Four),
    };

    private static readonly (PadButton button, GamepadButton raylib)[] _pad =
    {
        (PadButton.Up, GamepadButton.LeftFaceUp), (PadButton.Down, GamepadButton.LeftFaceDown),
        (PadButton.Left, GamepadButton.LeftFaceLeft), (PadButton.Right, GamepadButton.LeftFaceRight),
        (PadButton.A, GamepadButton.RightFaceDown), (PadButton.B, GamepadButton.RightFaceRight),
        (PadButton.X, GamepadButton.RightFaceLeft), (PadButton.Y, GamepadButton.RightFaceUp),
        (PadButton.LeftShoulder, GamepadButton.LeftTrigger1), (PadButton.RightShoulder, GamepadButton.RightTrigger1),
        (PadButton.Start, GamepadButton.MiddleRight), (PadButton.Select, GamepadButton.MiddleLeft),
    };

    // The left stick counts as the d-pad once it is pushed past this.
    private const float StickThreshold = 0.5f;
    private const int MaxPads = 4;

    private readonly DesktopOptions _options;
    private readonly Action _draw;
    private Renderer? _renderer;
    private Letterbox _box;
    private bool _shootThisFrame, _shotSaved;
    private int _shotsTaken;
    private string? _shotPath;
    private AudioOutput? _audio;
    private readonly SpritePrepainter? _prepainter;
    private readonly Task<TextDrawer.PreparedFont?> _font;
    // Painters beside the main thread, leaving it a core of its own on a small machine.
    private static int PainterCount => Math.Clamp(Environment.ProcessorCount - 2, 1, 3);
    // Few enough pixels that an upload never shows as a long frame; all of them are in within a second or so.
    private const int UploadPixelsPerFrame = 128 * 128 * 4;
    // About twenty pieces' pictures painted ahead of their upload: enough that the uploads never wait for a painter.
    private const long PaintedAheadBytes = 2L * 1024 * 1024;
    private float _elapsed;
    private bool _levelAsked, _levelFailed;
    private int _exitCode;

    public DesktopHost(DesktopOptions options)
    {
        _options = options;
        _draw = Draw;
        CodeWarmup.Start();
        // Painting starts now, on workers, while the window opens and the scene is built: the first frames find
        // their pictures painted instead of painting them on the main thread.
        if (options.Painter is { } painter && options.Prepaint != null)
        {
            // Premultiplied and mipmapped on the workers too, so the main thread only uploads; in native memory,
            // given back as soon as the texture has it.
            _prepainter = new SpritePrepainter(options.Prepaint, options.ChainPainter ?? (s => MipChain.NativeChainOf(painter(s))), PainterCount)
            {
                MostWaitingBytes = PaintedAheadBytes,
            };
            _prepainter.Start();
        }
        // The font is found and rasterised on a worker too; only its upload waits for the window.
        _font = TextDrawer.Prepare();
        var clock = new SystemClock();
        KeyValueStore store;
        string? folder = null;
        if (options.InMemoryStore && options.DataDir == null) store = new KeyValueStore();
        else
        {
            folder = KeyValueStore.ResolveDataFolder(options.DataDir);
            store = KeyValueStore.Open(Path.Combine(folder, KeyValueStore.FileName));
        }
        int seed = options.Seed ?? unchecked((int)clock.Now.Ticks);
        var services = new Services(store, new TextResources(TextResources.FindContentRoot()), clock, seed)
        {
            DataFolder = folder,
            ServerOverride = options.Server,
        };
        services.Sharing.PicturesFolder = options.PicturesDir ?? Sharing.UserPicturesFolder();
        World = new World(services) { ScreenWidth = 720, ScreenHeight = 1280 };
    }

    public World World { get; }
    internal Renderer? Renderer => _renderer;
    internal TextureCache? Textures { get; private set; }
    internal TextDrawer? Text { get; private set; }
    /// <summary>The last frame's drawing: handing the picture to the renderer, and the swap (the rasteriser finishing it).</summary>
    internal double DrawSeconds { get; private set; }
    internal double SwapSeconds { get; private set; }

    /// <summary>Seconds from the start of the process to the end of the first drawn frame.</summary>
    // Worked out when asked (the bench asks): the process's start time loads the process library, which the game needs not.
    public double? FirstFrameSeconds => _firstFrameAt is { } at ? (at - System.Diagnostics.Process.GetCurrentProcess().StartTime).TotalSeconds : null;
    private DateTime? _firstFrameAt;

    /// <summary>Frames from a recording instead of the clock and the devices; the window closes a moment after it is done.</summary>
    public IFrameFeed? Feed { get; set; }

    /// <summary>Called between the frames of the game's own loop: a mode of the window (the level studio) may take over there.</summary>
    public Action<DesktopHost>? Interlude { get; set; }

    private const float FeedLinger = 2f;
    private float _feedDoneFor, _feedClock;

    /// <summary>
    /// Opens the window, starts the game with <paramref name="start"/> and runs until the window closes (or, given
    /// <paramref name="loop"/>, until that loop returns: it drives the frames through <see cref="Step"/>). Returns the exit code.
    /// </summary>
    public int Run(Action<World> start, Func<DesktopHost, int>? loop = null)
    {
        Raylib.SetTraceLogLevel(_options.QuietNative ? TraceLogLevel.Error : TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | (_options.NoVsync ? 0 : ConfigFlags.VSyncHint));
        // The sound device and the notifier come first: the scene, built below while the window opens, may already play.
        var audio = _audio = new AudioOutput();
        World.Audio.Output = audio;
        World.Services.Notifications.Deliver = DesktopNotifier.Find();
        // The scene is built on a worker while the main thread opens the window: both take about a fifth of a
        // second (the scene mostly the game's code compiled on first use), and building touches no window. The
        // main thread leaves the world and its record alone until the worker is done.
        var built = StartBuilding(start);
        Raylib.InitWindow(MinWindowWidth, MinWindowHeight, "Glint");
        if (!Raylib.IsWindowReady())
        {
            Log.Error("could not open a window");
            built.Wait();
            World.Audio.Output = null;
            audio.Dispose();
            return 1;
        }
        Raylib.SetExitKey(KeyboardKey.Null);
        World.Services.Sharing.ClipboardWriter = Raylib.SetClipboardText;
        FitWindowToMonitor(_options.WindowSize, _options.Fps, _options.NoVsync);
        SetIcon();

        var textures = Textures = new TextureCache(_options.Painter)
        {
            Prepainter = _prepainter,
            // The pieces and what shares their colours are shown in the look the player chose.
            Resolve = s => Glint.Game.Scenes.GameSprites.InLook(s, Glint.Game.Art.ArtLook.Current),
            Meanwhile = s => Glint.Game.Scenes.GameSprites.InLook(s, Glint.Game.Art.ArtLook.Previous),
        };
        var text = Text = new TextDrawer(PreparedFont());
        _renderer = new Renderer(textures, text);
        int code = 0;
        try
        {
            // A failure while building is thrown here, as if the scene had been built on this thread; the statics the
            // scene set there (its singletons, its events) are the world's, and the world runs here.
            built.GetAwaiter().GetResult().Adopt();
            _prepainter?.Hurry(SceneSprites(World).Select(s => (textures.Resolve?.Invoke(s) ?? s).Name));
            if (_options.WindowSize == null) WindowPlace.Restore(World.Services.Store);
            // The player's window or full screen, from the record at start and from the settings after; a picture or a
            // replay keeps the window it was given. The scene asked for it while the window was not there yet.
            if (_options.ShotAfter == null && !_options.InMemoryStore)
            {
                World.Services.Display.Switch = SwitchFullScreen;
                if (World.Services.Display.FullScreen) SwitchFullScreen(true);
            }
            QueueLook();
            code = loop?.Invoke(this) ?? Loop();
        }
        finally
        {
            // The window's place is kept for the next start; a replay's or a picture's window is not the player's.
            if (Feed == null && _options.ShotAfter == null) WindowPlace.Remember(World.Services.Store);
            // Closing the window is the game's exit: every behaviour is disabled, the record saves itself.
            World.Quit();
            // Events still on their way to events.jsonl get a moment to land; a server send is not waited for.
            if (!World.Services.Online.Analytics.FlushAsync().Wait(TimeSpan.FromSeconds(2))) Log.Warning("analytics: some events may not have been written before quitting");
            World.Audio.Output = null;
            audio.Dispose();
            _renderer.Dispose();
            text.Dispose();
            textures.Dispose();
            Raylib.CloseWindow();
        }
        return code;
    }

    // A thread of its own with the main thread's stack size: building the scene is deep and must not wait for the pool.
    private Task<World.ThreadStatics> StartBuilding(Action<World> start)
    {
        var done = new TaskCompletionSource<World.ThreadStatics>(TaskCreationOptions.RunContinuationsAsynchronously);
        var thread = new Thread(() =>
        {
            try
            {
                start(World);
                done.SetResult(World.TakeThreadStatics());
            }
            catch (Exception ex) { done.SetException(ex); }
        }, 8 * 1024 * 1024) { Name = "scene builder", IsBackground = true };
        thread.Start();
        return done.Task;
    }

    // Every picture the built scene holds, shown or not yet, in the order of its tree.
    private static IEnumerable<Sprite> SceneSprites(World world)
    {
        var stack = new Stack<GameObject>();
        for (int i = world.Roots.Count - 1; i >= 0; i--) stack.Push(world.Roots[i]);
        while (stack.Count > 0)
        {
            var o = stack.Pop();
            foreach (var c in o.Components)
            {
                var sprite = c switch { UiImage image => image.Sprite, SpriteRenderer r => r.Sprite, _ => null };
                if (sprite != null) yield return sprite;
            }
            for (int i = o.Children.Count - 1; i >= 0; i--) stack.Push(o.Children[i]);
        }
    }

    private TextDrawer.PreparedFont? PreparedFont()
    {
        try { return _font.GetAwaiter().GetResult(); }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException or IOException)
        {
            Log.Warning($"could not prepare the font: {ex.Message}");
            return null;
        }
    }

    private int Loop()
    {
        while (!Raylib.WindowShouldClose())
        {
            if (!Step()) return _exitCode;
            Interlude?.Invoke(this);
        }
        return _levelFailed ? 1 : 0;
    }

    /// <summary>One frame of the game: input, the world's frame with its drawing, sound. False when the run should end.</summary>
    public bool Step()
    {
        if (Raylib.IsKeyPressed(KeyboardKey.F11)) ToggleFullScreen();
        QueueLook();
        float dt = Math.Clamp(Raylib.GetFrameTime(), 0f, MaxFrameDelta);
        _box = Letterbox.Fit(Raylib.GetRenderWidth(), Raylib.GetRenderHeight(), World.ScreenWidth, World.ScreenHeight);
        var feed = Feed;
        if (feed != null)
        {
            // A replay runs on its recorded frames and input; the window only shows it.
            if (feed.Done && (_feedDoneFor += dt) > FeedLinger) { _exitCode = 0; return false; }
            if (!feed.Done)
            {
                // At the recorded pace: a display faster than the recording shows a frame twice.
                _feedClock = Math.Min(_feedClock + dt, MaxFrameDelta);
                if (_feedClock + 1e-4f < feed.NextDelta)
                {
                    Draw();
                    return true;
                }
                _feedClock = Math.Max(0, _feedClock - feed.NextDelta);
                dt = feed.NextDelta;
            }
            feed.Fill(World.Input);
        }
        else ReadInput(_box);

        _shootThisFrame = ShotDue(_elapsed);
        if (feed == null) ReportWindowState();
        // Minimised, the game holds still, music and all, until the window comes back.
        bool minimised = feed == null && _options.ShotAfter == null && Raylib.IsWindowMinimized();
        if (minimised != _minimised)
        {
            _minimised = minimised;
            _audio?.PauseMusic(minimised);
        }
        if (minimised)
        {
            // Nothing moves, but the full-lives notice still goes out on time.
            World.RunMinimisedFrame();
            Raylib.BeginDrawing();
            Raylib.EndDrawing();
            return true;
        }
        World.RunFrame(dt, _draw);
        feed?.AfterFrame();
        World.Services.Notifications.Poll(World.Services.Clock.Now);
        _audio?.Update();
        ParkAwayPictures();
        Textures?.UploadPainted(UploadPixelsPerFrame);
        if (!StartupSettled) SettleStartup();
        _elapsed += dt;
        // The quit dialog's yes: the record is saved on the way out and the window closes cleanly.
        if (World.Services.QuitRequested) { _exitCode = 0; return false; }

        if (_options.Map && !_levelAsked && _options.Level == null)
        {
            _levelAsked = true;
            if (Glint.Game.Play.LevelManager.THIS != null) Glint.Game.Scenes.GlintGameShortcuts.ShowMapWithoutWindows();
        }
        if (_options.Level != null && !_levelAsked)
        {
            // The level manager exists once the first frame has run.
            _levelAsked = true;
            if (Glint.Game.Play.LevelManager.THIS != null)
            {
                Glint.Game.Scenes.GlintGameShortcuts.PlayLevelDirectly(_options.Level.Value);
                _levelFailed = !Glint.Game.Play.LevelManager.THIS.levelLoaded;
            }
            else Log.Warning("no level manager: cannot open the level");
        }
        if (_options.OpenWindow != null && !_windowOpened) _windowOpened = OpenWindow(_options.OpenWindow);
        // The level asked for on the command line cannot be played: its dialog says why; once the
        // player has read it, the run ends as a failure.
        if (_levelFailed && World.Find("CanvasGlobal/Dialog/Image")?.ActiveInHierarchy != true && !_shootThisFrame) { _exitCode = 1; return false; }
        if (_shootThisFrame)
        {
            if (!_shotSaved) { _exitCode = 1; return false; }
            if (++_shotsTaken >= (_options.ShotEvery == null ? 1 : _options.ShotCount)) { _exitCode = _levelFailed ? 1 : 0; return false; }
        }
        return true;
    }

    private bool _mapAway;
    private Glint.Game.Scenes.MapView? _mapView;
    private IReadOnlySet<Sprite>? _wantedNear, _keptNear;

    // The map's pictures are given back while a level is played and painted again as it ends; on the map, its worlds'
    // pictures are painted only near the view (ahead of a scroll) and given back once far from it.
    private void ParkAwayPictures()
    {
        if (Textures == null) return;
        if (ScreenPictures.MapAway(Glint.Game.Play.LevelManager.THIS))
        {
            if (_mapAway) return;
            _mapAway = true;
            _wantedNear = _keptNear = null;
            Textures.Park(ScreenPictures.MapOnly);
            return;
        }
        if (!_mapView.IsAlive()) _mapView = World.Find("LevelsMap")?.GetComponent<Glint.Game.Scenes.MapView>();
        if (_mapView is not { IsLaidOut: true } view)
        {
            if (!_mapAway) return;
            _mapAway = false;
            Textures.Unpark();
            return;
        }
        var wanted = view.WantedPictures;
        var kept = view.KeptPictures;
        if (!_mapAway && ReferenceEquals(wanted, _wantedNear) && ReferenceEquals(kept, _keptNear)) return;
        _mapAway = false;
        _wantedNear = wanted;
        _keptNear = kept;
        Textures.Repark(s => ScreenPictures.OfMapWorld(s) && !kept.Contains(s), s => !ScreenPictures.OfMapWorld(s) || wanted.Contains(s));
    }

    private bool _windowOpened;
    /// <summary>The start-up's work is done and its collection made.</summary>
    internal bool StartupSettled { get; private set; }

    /// <summary>How long the one collection after the start-up work took; for the bench.</summary>
    internal double SettleSeconds { get; private set; }

    // The start-up's painting leaves the managed heap holding about twice what it uses (the pictures waiting for
    // their upload, gone now, kept room the collector hands back only slowly), and the C heap free blocks in the
    // painters' arenas. Once all of that work is done, and only while the map or the main menu shows (never in a
    // level, where the pause could show), one full collection and a trim of the C heap give it back.
    private void SettleStartup()
    {
        if (!CodeWarmup.Done || _prepainter is { Pending: > 0 }) return;
        var status = Glint.Game.Play.LevelManager.THIS?.gameStatus;
        if (status == null) return;
        StartupSettled = true;
        long t = System.Diagnostics.Stopwatch.GetTimestamp();
        GC.Collect(2, GCCollectionMode.Aggressive, blocking: true, compacting: true);
        NativeHeap.Trim();
        SettleSeconds = System.Diagnostics.Stopwatch.GetElapsedTime(t).TotalSeconds;
    }

    private static void SwitchFullScreen(bool on)
    {
        if (on != Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode)) Raylib.ToggleBorderlessWindowed();
    }

    // F11 is the settings' full-screen switch: the choice is kept for the next start.
    private void ToggleFullScreen()
    {
        var display = World.Services.Display;
        if (display.Switch == null) Raylib.ToggleBorderlessWindowed();
        else Glint.Game.Progress.DisplaySettings.Set(World, Glint.Game.Progress.DisplaySettings.FullScreen, display.FullScreen ? 0 : 1);
    }

    private Glint.Game.Art.ArtLook _queuedLook;

    // A new look's pictures are painted in the background; until each is in, the old one is shown.
    private void QueueLook()
    {
        var look = Glint.Game.Art.ArtLook.Current;
        if (look == _queuedLook) return;
        _queuedLook = look;
        if (_prepainter == null || Textures == null) return;
        var textures = Textures;
        _prepainter.Add(Glint.Game.Scenes.GameSprites.AllInLook(look).Where(s => !textures.Contains(s.Name)));
    }

    // --open NAME: once the loading cover has lifted (and the level asked for is in play), the window is
    // shown over the map, or over the level with --level.
    // Several names, "MenuPlay,LiveShop", open one over the other in that order.
    private bool OpenWindow(string names)
    {
        var lm = Glint.Game.Play.LevelManager.THIS;
        if (lm == null || lm.IsShown("Loading")) return false;
        if (_options.Level != null && lm.gameStatus != Glint.Game.Board.GameState.Playing) return false;
        if (_options.Level == null && names != "MainMenu") Glint.Game.Scenes.GlintGameShortcuts.ShowMapWithoutWindows();
        foreach (var name in names.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries)) Open(lm, name);
        return true;
    }

    private static void Open(Glint.Game.Play.LevelManager lm, string name)
    {
        var window = lm.Window(name) ?? lm.CanvasLevel.Find(name);
        if (window == null) Log.Warning($"no window named {name}");
        // The boost shop always opens for one boost; shown bare it would offer nothing.
        else if (window.GetComponent<Glint.Game.Progress.BoostShop>() is { } shop) shop.SetBoost(shop.boostType);
        else window.SetActive(true);
    }

    private bool _minimised;

    private static unsafe void SetIcon()
    {
        var icon = Glint.Game.Art.IconPainter.Paint(64);
        fixed (byte* data = icon.Rgba)
        {
            var image = new Image { Data = data, Width = icon.Width, Height = icon.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            Raylib.SetWindowIcon(image);
        }
    }

    private WindowStateReport? _windowState;

    private void ReportWindowState()
    {
        // Pictures are taken of a window nobody focuses (a virtual display); they must show the running game.
        if (_options.ShotAfter != null) return;
        (_windowState ??= new WindowStateReport(World)).Update(Raylib.IsWindowMinimized(), Raylib.IsWindowFocused());
    }

    // One picture after --shot-after, or a numbered series of them with --shot-every.
    private bool ShotDue(float elapsed)
    {
        if (_options.ShotAfter is not { } after || _options.ShotFile == null) return false;
        float due = after + _shotsTaken * (_options.ShotEvery ?? 0);
        if (elapsed < due) return false;
        _shotPath = _options.ShotEvery == null
            ? _options.ShotFile
            : Path.Combine(Path.GetDirectoryName(_options.ShotFile) ?? ".", $"{Path.GetFileNameWithoutExtension(_options.ShotFile)}-{_shotsTaken + 1:00}.png");
        return true;
    }

    /// <summary>Step 6 of the frame: the whole picture, and the screenshot when one is due.</summary>
    private void Draw()
    {
        long t0 = System.Diagnostics.Stopwatch.GetTimestamp();
        Raylib.BeginDrawing();
        _renderer!.Draw(World, _box);
        if (_shootThisFrame) _shotSaved = SaveScreen(_shotPath!);
        long t1 = System.Diagnostics.Stopwatch.GetTimestamp();
        Raylib.EndDrawing();
        long t2 = System.Diagnostics.Stopwatch.GetTimestamp();
        DrawSeconds = (t1 - t0) / (double)System.Diagnostics.Stopwatch.Frequency;
        SwapSeconds = (t2 - t1) / (double)System.Diagnostics.Stopwatch.Frequency;
        _firstFrameAt ??= DateTime.Now;
    }

    private void ReadInput(Letterbox box)
    {
        var pointer = box.WindowToLogical(Raylib.GetMousePosition());
        World.Input.BeginFrame(pointer,
            Raylib.IsMouseButtonDown(MouseButton.Left),
            Raylib.IsMouseButtonPressed(MouseButton.Left),
            Raylib.IsMouseButtonReleased(MouseButton.Left),
            Raylib.IsKeyReleased(KeyboardKey.Escape));
        World.Input.WheelDelta = Raylib.GetMouseWheelMove();
        for (int i = 0; i < _keys.Length; i++) World.Input.SetKey(_keys[i].key, Raylib.IsKeyDown(_keys[i].raylib));
        // Typed characters only matter while a text field is open, so the string is made only then.
        int c = Raylib.GetCharPressed();
        if (c != 0)
        {
            var typed = new System.Text.StringBuilder();
            for (; c != 0; c = Raylib.GetCharPressed()) typed.Append(char.ConvertFromUtf32(c));
            World.Input.TypedText = typed.ToString();
        }
        World.Input.SetKey(Key.Shift, Raylib.IsKeyDown(KeyboardKey.LeftShift) || Raylib.IsKeyDown(KeyboardKey.RightShift));
        ReadPad();
    }

    // Asked every frame, so a pad plugged in mid-game is seen at once; the first one found plays.
    private void ReadPad()
    {
        int pad = -1;
        for (int i = 0; i < MaxPads && pad < 0; i++)
            if (Raylib.IsGamepadAvailable(i)) pad = i;
        float x = pad < 0 ? 0 : Raylib.GetGamepadAxisMovement(pad, GamepadAxis.LeftX);
        float y = pad < 0 ? 0 : Raylib.GetGamepadAxisMovement(pad, GamepadAxis.LeftY);
        for (int i = 0; i < _pad.Length; i++)
        {
            var (button, raylib) = _pad[i];
            bool down = pad >= 0 && Raylib.IsGamepadButtonDown(pad, raylib);
            down |= button switch
            {
                PadButton.Left => x < -StickThreshold,
                PadButton.Right => x > StickThreshold,
                PadButton.Up => y < -StickThreshold,
                PadButton.Down => y > StickThreshold,
                _ => false,
            };
            World.Input.SetPad(button, down);
        }
    }

    /// <summary>
    /// A portrait window about 85% of the monitor's height, centred, paced at the asked rate, else at the monitor's
    /// refresh rate (unpaced when vsync is off and no rate is asked).
    /// </summary>
    private static void FitWindowToMonitor((int w, int h)? asked, int? fps, bool noVsync)
    {
        int monitor = Raylib.GetCurrentMonitor();
        int mh = Raylib.GetMonitorHeight(monitor), mw = Raylib.GetMonitorWidth(monitor);
        var size = asked ?? DefaultWindowSize(mw, mh);
        Raylib.SetWindowMinSize(Math.Min(MinWindowWidth, size.w), Math.Min(MinWindowHeight, size.h));
        Raylib.SetWindowSize(size.w, size.h);
        if (mw > 0 && mh > 0) Raylib.SetWindowPosition(Math.Max(0, (mw - size.w) / 2), Math.Max(0, (mh - size.h) / 2));
        int hz = Raylib.GetMonitorRefreshRate(monitor);
        Raylib.SetTargetFPS(fps ?? (noVsync ? 0 : hz > 0 ? hz : 60));
    }

    /// <summary>Height 85% of the monitor's (at least the minimum), width 9/16 of it.</summary>
    public static (int w, int h) DefaultWindowSize(int monitorWidth, int monitorHeight)
    {
        if (monitorHeight <= 0) return (540, 960);
        int h = Math.Max(MinWindowHeight, (int)MathF.Round(monitorHeight * 0.85f));
        int w = (int)MathF.Round(h * 9f / 16f);
        if (monitorWidth > 0 && w > monitorWidth) { w = monitorWidth; h = (int)MathF.Round(w * 16f / 9f); }
        return (Math.Max(MinWindowWidth, w), h);
    }

    /// <summary>Reads what has been drawn this frame (before the buffers swap) and writes it as a PNG.</summary>
    internal static bool SaveScreen(string file)
    {
        bool ok;
        try { ok = ScreenPicture.Save(file); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Error($"could not write the screenshot {file}: {ex.Message}");
            return false;
        }
        if (ok) Log.Info($"screenshot saved to {file}");
        else Log.Error($"could not write the screenshot {file}");
        return ok;
    }
}
