using Glint.Platform;

namespace Glint.Game;

/// <summary>Which levels the map opens: every level up to the stored unlocked one, and each won level opens the next.</summary>
public static class MapProgress
{
    /// <summary>The highest open level among <paramref name="levelCount"/>; a rise is stored and saved.</summary>
    public static int UnlockedLevel(KeyValueStore store, int levelCount)
    {
        int stored = Math.Max(1, store.GetInt("CurrentUnlockedLevel"));
        int unlocked = stored;
        while (unlocked < levelCount && store.GetInt(InitScript.GetLevelKey(unlocked)) > 0) unlocked++;
        if (unlocked > stored)
        {
            store.SetInt("CurrentUnlockedLevel", unlocked);
            store.Save();
        }
        return unlocked;
    }
}
