using Glint.Game.Board;
using Glint.Platform.Online;
using Glint.Platform;
using Glint.Tests.Support;

namespace Glint.Tests.Online;

/// <summary>A player's data folder for one test, with the files the online clients read, and the log while it lasts.</summary>
public sealed class OnlineFixture : IDisposable
{
    public const string Level = "MODE 0\nSIZE 4/3\nLIMIT 0/20\nCOLOR LIMIT 5\nSTARS 1500/3000/4500\n11 11 11 11\n11 11 11 11\n11 11 11 11\n";

    private readonly Action<LogLevel, string> _sink;
    private readonly bool _toConsole = Log.ToConsole;

    public OnlineFixture(string? remoteConfig = null)
    {
        Folder = Path.Combine(Path.GetTempPath(), "glint-online-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Folder);
        if (remoteConfig != null) File.WriteAllText(Path.Combine(Folder, FileRemoteConfig.FileName), remoteConfig);
        _sink = (_, m) => { lock (LogLines) LogLines.Add(m); };
        Log.ToConsole = false;
        Log.AddSink(_sink);
    }

    public string Folder { get; }
    public List<string> LogLines { get; } = new();
    public string EventsFile => Path.Combine(Folder, EventLogAnalytics.FileName);

    /// <param name="shippedSettings">read the settings the game ships (content/settings), the levels still given here</param>
    public GameHarness Game(int levels = 12, bool shippedSettings = false)
    {
        var game = new GameHarness(dataFolder: Folder, contentLevels: shippedSettings);
        for (int n = 1; n <= levels; n++) game.WithLevel(n, Level);
        return game;
    }

    public bool Logged(string text)
    {
        lock (LogLines) return LogLines.Any(l => l.Contains(text, StringComparison.Ordinal));
    }

    public void Dispose()
    {
        Log.RemoveSink(_sink);
        Log.ToConsole = _toConsole;
        World.Current = null;
        try { Directory.Delete(Folder, recursive: true); }
        catch (IOException) { }
    }
}

/// <summary>Steps of a player's road through levels and adverts, on the real game.</summary>
public static class AdvertRoad
{
    public static HouseAdvertClient House(this GameHarness game) => game.World.Services.Online.Advertising;

    public static Glint.Game.Scenes.HouseAdverts Stage(this GameHarness game) =>
        game.World.Find("CanvasAdverts")!.GetComponent<Glint.Game.Scenes.HouseAdverts>()!;

    /// <summary>Plays level n, wins it and goes back to the map, as the back key on the complete menu does.</summary>
    public static void WinAndReturn(this GameHarness game, int level) => EndAndReturn(game, level, GameState.Win, "MenuComplete");

    public static void FailAndReturn(this GameHarness game, int level) => EndAndReturn(game, level, GameState.GameOver, "MenuFailed");

    private static void EndAndReturn(GameHarness game, int level, GameState end, string menu)
    {
        game.Play(level);
        game.LM.gameStatus = end;
        game.Until(() => game.LM.IsShown(menu), 5, menu);
        game.Host.Back();
        game.Frames(2);
    }

    /// <summary>Closes an interstitial on screen once its close button is there; false when none was shown.</summary>
    public static bool CloseInterstitial(this GameHarness game)
    {
        if (game.Stage().Playing == null) return false;
        game.Until(() => game.World.Find("CanvasAdverts/Interstitial/Close")!.ActiveSelf, 5, "close button");
        game.Host.ClickButton("CanvasAdverts/Interstitial/Close");
        game.Frames(2);
        return true;
    }
}
