using System.Globalization;
using Glint.Platform;

namespace Glint.Game.Map;

/// <summary>How the map shows stars: three separate pictures, or one picture per star count.</summary>
public enum StarsType { Separated = 0, Solid = 1 }

/// <summary>How the player's marker goes to a tapped level.</summary>
public enum TranslationType { Teleportation = 0, Walk = 1 }

/// <summary>Where the map reads and writes the stars of each level.</summary>
public interface IMapProgressManager
{
    int LoadLevelStarsCount(int level);
    void SaveLevelStarsCount(int level, int starsCount);
    void ClearLevelProgress(int level);
}

/// <summary>The stars as the player record keeps them, one key per level; holds nothing itself.</summary>
public sealed class StoredMapProgressManager : IMapProgressManager
{
    private static KeyValueStore Store => (World.Current ?? throw new InvalidOperationException("no world is running")).Services.Store;

    public static string GetLevelKey(int number) => string.Format(CultureInfo.InvariantCulture, "Level.{0:000}.StarsCount", number);

    public int LoadLevelStarsCount(int level) => Store.GetInt(GetLevelKey(level));

    public void SaveLevelStarsCount(int level, int starsCount) => Store.SetInt(GetLevelKey(level), starsCount);

    public void ClearLevelProgress(int level) => Store.DeleteKey(GetLevelKey(level));
}

/// <summary>Which levels the map opens: level 1 always, any other once the level before it has a star.</summary>
public static class MapProgress
{
    public static bool IsLevelLocked(IMapProgressManager progress, int number) =>
        number >= 2 && progress.LoadLevelStarsCount(number - 1) == 0;
}
