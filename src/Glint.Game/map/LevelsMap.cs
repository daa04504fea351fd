using Glint.Platform;

namespace Glint.Game;

/// <summary>The map's level-selected event: the map raises it for a tap on a level, the progress store listens.</summary>
public static class LevelsMap
{
    static LevelsMap() => World.OwnsStatic("LevelsMap.LevelSelected", () => LevelSelected = null);

    public static event EventHandler<LevelReachedEventArgs>? LevelSelected;

    public static void RaiseLevelSelected(object sender, int number) => LevelSelected?.Invoke(sender, new LevelReachedEventArgs(number));
}
