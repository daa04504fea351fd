using System.Numerics;
using Glint.Desktop.Rendering;
using Glint.Desktop.Tools.Studio;
using Glint.Game.Board;
using Glint.Game.Play;
using Glint.Game.Progress;
using Glint.Game.Scenes;
using Glint.Platform;
using Raylib_cs;
using Theme = Glint.Game.Art.Theme;
using RColor = Raylib_cs.Color;

namespace Glint.Desktop.Hosting;

/// <summary>
/// The level studio in the game's window: the board drawn with the game's own pictures, a palette of grid codes,
/// a brush and a rectangle, the settings, the reader's verdict, the live estimate and the suggestion. F5 plays the
/// level in the same window, F6 lets the demo bot play it; the end of the attempt comes back here.
/// </summary>
internal sealed partial class StudioWindow
{
    private const int Slot = 998;
    // Every cell a level file can hold, by its grid code, and the text that names it.
    private static readonly (string code, string name)[] Palette =
    [
        ("00", "studio.hole"), ("10", "studio.cell"), ("20", "studio.tile"), ("50", "studio.tile2"), ("13", "studio.cage"), ("23", "studio.tile_cage"),
        ("14", "studio.solid"), ("16", "studio.permanent"), ("17", "studio.growing"),
    ];

    private readonly DesktopHost _host;
    private StudioSession _s;
    // Where "My levels" looks: the player's own levels, or the folder the studio saves new levels in.
    private readonly string _myFolder;
    private readonly bool _fromMenu;
    private bool _listOpen;
    private int _listFirst;
    private bool _leave;
    private string _brush = "20";
    private bool _rectTool;
    private (int c, int r)? _rectFrom;
    private bool _painting;
    private string _message = "";
    private double _messageUntil;
    private Task<TuneResult>? _suggest;
    private TuneResult? _proposal;
    private CancellationTokenSource? _suggestCancel;
    private Vector2 _mouse;
    private bool _clicked, _down, _released;
    private Letterbox _box;
    private readonly Func<double> _now;

    public StudioWindow(DesktopHost host, StudioSession session, bool fromMenu = false)
    {
        _host = host;
        _s = session;
        _fromMenu = fromMenu;
        _myFolder = session.LevelsFolder;
        var clock = System.Diagnostics.Stopwatch.StartNew();
        _now = () => clock.Elapsed.TotalSeconds;
    }

    /// <summary>Runs the studio until the window closes; playing hands the frames to the game and comes back.</summary>
    public int Loop()
    {
        var times = new FrameTimes("studio");
        while (!Raylib.WindowShouldClose() && !_shot && !_leave)
        {
            times.Tick();
            if (Raylib.IsKeyPressed(KeyboardKey.F5) || _playAsked == 1) { _playAsked = 0; Play(demo: false); times.Skip(); continue; }
            if (Raylib.IsKeyPressed(KeyboardKey.F6) || _playAsked == 2) { _playAsked = 0; Play(demo: true); times.Skip(); continue; }
            Frame();
        }
        _suggestCancel?.Cancel();
        _s.Dispose();
        times.Report();
        return 0;
    }

    private int _playAsked;
    private bool _shot;

    /// <summary>A picture of the studio after this many seconds (--shot-after S --shot FILE); the window closes then.</summary>
    public string? ShotFile { get; init; }
    public double ShotAfter { get; init; }

    private void Play(bool demo)
    {
        if (_s.Errors.Count > 0) { Say(Strings.Format("studio.cannot_play", _s.Errors[0].Reason)); return; }
        var world = _host.World;
        world.Services.Resources.Set(LevelManager.LevelResourcePath(Slot), _s.Doc.Write());
        // A studio attempt is no progress: the record (lives, stars, scores) is as it was once it ends.
        var store = world.Services.Store;
        var record = store.Snapshot();
        GameObject? bot = null;
        if (demo) bot = new GameObject("DemoBot", null, world).AddComponent<DemoBot>().GameObject;
        GlintGameShortcuts.PlayLevelDirectly(Slot);
        bool started = false;
        while (!Raylib.WindowShouldClose())
        {
            // The game's own quit (its dialog's yes) ends the studio too.
            if (!_host.Step()) { _leave = true; break; }
            var st = LevelManager.THIS.gameStatus;
            if (st is GameState.Playing or GameState.PrepareGame or GameState.WaitForPopup) started = true;
            // The attempt is over once its window has been closed back onto the map, or when Escape gives up on a refused start.
            if (started && st is GameState.Map or GameState.MainMenu) break;
            if (!started && st is GameState.Map && LevelManager.THIS.levelLoadError != null) break;
        }
        if (bot != null) World.DestroyImmediate(bot);
        GlintGameShortcuts.ShowMapWithoutWindows();
        store.Restore(record);
        InitScript.ReadCounts(store);
        store.Save();
        Say(Strings.Get(demo ? "studio.back_from_demo" : "studio.back_from_play"));
    }

    private void Say(string text)
    {
        _message = text;
        _messageUntil = _now() + 4;
    }

    private void Frame()
    {
        _box = Letterbox.Fit(Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
        _mouse = _box.WindowToLogical(Raylib.GetMousePosition());
        _clicked = Raylib.IsMouseButtonPressed(MouseButton.Left);
        _down = Raylib.IsMouseButtonDown(MouseButton.Left);
        _released = Raylib.IsMouseButtonReleased(MouseButton.Left);
        double now = _now();
        bool ctrl = Raylib.IsKeyDown(KeyboardKey.LeftControl) || Raylib.IsKeyDown(KeyboardKey.RightControl);
        if (ctrl && Raylib.IsKeyPressed(KeyboardKey.Z)) _s.Undo(now);
        if (ctrl && Raylib.IsKeyPressed(KeyboardKey.Y)) _s.Redo(now);
        if (ctrl && Raylib.IsKeyPressed(KeyboardKey.S)) Save();
        if (Raylib.IsKeyPressed(KeyboardKey.R)) _rectTool = !_rectTool;
        if (Raylib.IsKeyReleased(KeyboardKey.Escape))
        {
            if (_listOpen) _listOpen = false;
            else if (_proposal != null) _proposal = null;
            else if (_fromMenu) _leave = true;
        }
        _s.Tick(now);
        if (_suggest is { IsCompleted: true } t)
        {
            if (t.IsCompletedSuccessfully) _proposal = t.Result;
            else if (t.Exception?.InnerException is StudioException ex) Say(ex.Message);
            _suggest = null;
            _s.Tick(now);
        }

        Raylib.BeginDrawing();
        Raylib.ClearBackground(Colors.Straight(Theme.Letterbox));
        DrawBackground();
        DrawBoard(now);
        DrawPalette();
        DrawSettings(now);
        DrawVerdict();
        DrawEstimate();
        DrawButtons(now);
        if (_listOpen) DrawMyLevels(now);
        if (ShotFile != null && now >= ShotAfter && !_shot) _shot = DesktopHost.SaveScreen(ShotFile) || true;
        Raylib.EndDrawing();
        if (_released && _painting) { _painting = false; _s.History.EndStroke(); }
    }

    private void Save()
    {
        try { Say(Strings.Format("studio.saved", _s.Save())); }
        catch (StudioException ex) { Say(ex.Message); }
    }

    // ---- drawing helpers in logical pixels ----

    private Rectangle R(float x, float y, float w, float h)
    {
        var p = _box.LogicalToWindow(new Vector2(x, y));
        return new Rectangle(p.X, p.Y, w * _box.Scale, h * _box.Scale);
    }

    private static bool Inside(Vector2 p, float x, float y, float w, float h) => p.X >= x && p.Y >= y && p.X < x + w && p.Y < y + h;

    private void Box(float x, float y, float w, float h, Platform.Color c, float round = 0.25f) =>
        Raylib.DrawRectangleRounded(R(x, y, w, h), round, 6, Colors.Straight(c));

    private void Frame(float x, float y, float w, float h, Platform.Color c, float thick = 2) =>
        Raylib.DrawRectangleLinesEx(R(x, y, w, h), thick * _box.Scale, Colors.Straight(c));

    private void Label(string text, float x, float y, float size, Platform.Color c)
    {
        var font = _host.Text?.Font ?? Raylib.GetFontDefault();
        Raylib.DrawTextEx(font, text, _box.LogicalToWindow(new Vector2(x, y)), size * _box.Scale, 0, Colors.Straight(c));
    }

    private float Measure(string text, float size)
    {
        var font = _host.Text?.Font ?? Raylib.GetFontDefault();
        return Raylib.MeasureTextEx(font, text, size, 0).X;
    }

    private bool Button(string text, float x, float y, float w, float h, bool on = false, bool enabled = true)
    {
        bool hover = enabled && Inside(_mouse, x, y, w, h);
        Box(x, y, w, h, !enabled ? Theme.ButtonLocked : on ? Theme.Button : hover ? Theme.ButtonBlue : Theme.ButtonBlueBottom, 0.5f);
        float size = Math.Min(26, h * 0.55f);
        while (size > 12 && Measure(text, size) > w - 10) size -= 1;
        Label(text, x + (w - Measure(text, size)) / 2, y + (h - size) / 2, size, enabled ? Theme.Text : Theme.TextDim);
        return hover && _clicked;
    }

    private void Sprite(Sprite sprite, float x, float y, float w, float h)
    {
        var tex = _host.Textures!.Get(sprite);
        if (tex.Id == 0) return;
        Raylib.BeginBlendMode(BlendMode.AlphaPremultiply);
        Raylib.DrawTexturePro(tex, new Rectangle(0, 0, tex.Width, tex.Height), R(x, y, w, h), Vector2.Zero, 0, RColor.White);
        Raylib.EndBlendMode();
    }

    private void DrawBackground() => Sprite(GameSprites.Background(0), 0, 0, 720, 1280);
}
