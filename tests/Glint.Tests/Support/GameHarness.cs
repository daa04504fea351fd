using System.Numerics;
using Glint.Game.Board;
using Glint.Game.Map;
using Glint.Game.Play;
using Glint.Game.Scenes;
using Glint.Platform;

namespace Glint.Tests.Support;

/// <summary>
/// The real game in a headless host: the scene is built exactly as the desktop builds it, frames run
/// at 1/60 s with a seeded random source. Levels can be given as text for one test.
/// </summary>
public sealed class GameHarness : IDisposable
{
    /// <param name="clock">the device clock to start from (a restarted game is handed the later time)</param>
    /// <param name="store">a record to start on as it is (a restarted game keeps the last game's)</param>
    /// <param name="firstLevelTutorial">Leave the first-level tutorial panel to open as it does for a new player;
    /// by default it counts as seen, so level 1 starts straight into play.</param>
    /// <param name="beforeStart">changes the services before the game's scene is built (a stand-in client, say)</param>
    public GameHarness(int seed = 1, string? dataFolder = null, bool contentLevels = false, ManualClock? clock = null, KeyValueStore? store = null,
        bool firstLevelTutorial = false, Action<Services>? beforeStart = null)
    {
        Host = new HeadlessHost(new HostOptions
        {
            Seed = seed,
            DataFolder = dataFolder,
            ContentRoot = contentLevels ? TextResources.FindContentRoot() : null,
            Clock = clock,
            Store = store,
        });
        beforeStart?.Invoke(Host.World.Services);
        GlintGame.Start(Host.World);
        if (!firstLevelTutorial && Store.GetInt("tutorialon") == 0) Store.SetInt("tutorialon", 1);
        Host.DescribeState = Describe;
        Host.RunFrames(2);
    }

    public HeadlessHost Host { get; }
    public World World => Host.World;
    public LevelManager LM => LevelManager.THIS;
    public KeyValueStore Store => World.Services.Store;

    /// <summary>The game exits as it does when its window closes, and starts again this much later on the same record.</summary>
    public GameHarness Restart(TimeSpan later, int seed = 1)
    {
        var store = Store;
        var back = new ManualClock(Host.Clock.Now + later);
        bool content = World.Services.Resources.ContentRoot != null;
        World.Quit();
        Dispose();
        // The same installation starts again: its content folder comes along.
        return new GameHarness(seed, contentLevels: content, clock: back, store: store);
    }

    /// <summary>The map of <paramref name="levels"/> small open levels, shown without its windows.</summary>
    public static GameHarness MapOfSmallLevels(int levels)
    {
        var h = new GameHarness();
        var text = TestGame.Level("10 10 10\n10 10 10\n10 10 10");
        for (int n = 1; n <= levels; n++) h.WithLevel(n, text);
        GlintGameShortcuts.ShowMapWithoutWindows();
        h.Frames(2);
        return h;
    }

    /// <summary>Makes "Levels/N" resolve to this text.</summary>
    public GameHarness WithLevel(int n, string text)
    {
        World.Services.Resources.Set(LevelManager.LevelResourcePath(n), text.Replace("\r\n", "\n"));
        return this;
    }

    /// <summary>Goes the way a player goes: chooses the level, prepares it and waits for the board to be playable.</summary>
    public GameHarness Play(int level, float timeout = 20f)
    {
        GlintGameShortcuts.PlayLevelDirectly(level);
        Host.RunUntil(() => LM.gameStatus == GameState.Playing, timeout, $"level {level} playing");
        return this;
    }

    public void RunFor(float seconds) => Host.RunFor(seconds);
    public void Frames(int n) => Host.RunFrames(n);
    // Online requests run on workers in real time while headless frames take almost none: while one is running,
    // each check gives the workers a moment, so a wait in game seconds does not run out before a busy machine answers.
    public int Until(Func<bool> condition, float timeout = 30f, string? what = null) => Host.RunUntil(() =>
    {
        if (condition()) return true;
        if (Glint.Platform.Online.OnlineWork.Running > 0) Thread.Sleep(1);
        return false;
    }, timeout, what);

    /// <summary>Runs until the board is still: no drag lock and nothing falling.</summary>
    public void Settle(float timeout = 60f) =>
        Host.RunUntil(() => !LM.DragBlocked && LM.IsAllItemsFallDown() && LM.IsAllDestoyFinished(), timeout, "board still");

    public Vector3 CellPosition(int col, int row) =>
        LM.GetSquare(col, row)?.GameObject.Position ?? throw new InvalidOperationException($"no cell {col},{row}");

    public LevelsMap Map => LevelsMap._instance ?? throw new InvalidOperationException("the map has not been shown");

    /// <summary>Where level n's marker is on the screen, after scrolling the map to it when it is out of sight.</summary>
    public Vector2 MarkerOnScreen(int level)
    {
        var marker = Map.GetLevel(level) ?? throw new InvalidOperationException($"no marker for level {level}");
        var cam = Map.MapCamera!;
        var screen = cam.Camera.WorldToScreen(marker.GameObject.Position);
        if (screen.Y < 160 || screen.Y > World.ScreenHeight - 160)
        {
            var p = marker.GameObject.Position;
            cam.SetPosition(new Vector2(p.X, p.Y));
            Host.RunFrame();
            screen = cam.Camera.WorldToScreen(marker.GameObject.Position);
        }
        return screen;
    }

    /// <summary>Clicks level n's marker on the map with the mouse: over it, press, release.</summary>
    public void TapMapLevel(int level)
    {
        var at = MarkerOnScreen(level);
        Host.PointerTo(at);
        Host.RunFrame();
        Host.Press(at);
        Host.RunFrame();
        Host.Release();
        Host.RunFrame();
    }

    public string Describe()
    {
        var lm = LevelManager.THIS;
        return lm == null ? "no level manager" : $"state {lm.gameStatus}, level {lm.currentLevel}, limit {lm.Limit}, score {LevelManager.Score}, dragBlocked {lm.DragBlocked}";
    }

    public void Dispose()
    {
        // Events still on their way to events.jsonl land now, as they do when the window closes; otherwise the
        // writer can recreate the file in a data folder the test is already deleting, or in the next test's time.
        World.Services.Online.Analytics.FlushAsync().Wait();
        World.Current = null;
    }
}
