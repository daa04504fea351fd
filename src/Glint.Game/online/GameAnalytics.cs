using Glint.Platform;

namespace Glint.Game;

/// <summary>Analytics events. Kept in memory and in the log until the analytics client is added.</summary>
public static class GameAnalytics
{
    private static readonly List<string> _events = new();

    static GameAnalytics() => World.OwnsStatic("GameAnalytics.Events", _events.Clear);

    public static IReadOnlyList<string> Events => _events;

    public static void ReportScreen(string screen) => Add($"Open_Screen {screen}");

    public static void LevelFailed(string level) => Add($"level_failed {level}");

    public static void LevelComplete(string level, int score) => Add($"level_complete {level} {score}");

    public static void LevelStart(string level) => Add($"level_start {level}");

    private static void Add(string e)
    {
        _events.Add(e);
        Log.Info("analytics " + e);
    }
}
