using Glint.Platform;

namespace Glint.Game;

public sealed partial class LevelManager
{
    /// <summary>A level attempt begins: raised as the game enters PrepareGame, before the board is made.</summary>
    public event Action? AttemptStarting;

    /// <summary>The attempt is over: won, lost, or left for the map or the main menu (also raised when none runs).</summary>
    public event Action? AttemptEnded;

    /// <summary>
    /// A short fingerprint of what the player can see of the attempt: state, score, limit, stars and every
    /// cell's piece. Two runs that agree on it frame by frame played the same game.
    /// </summary>
    public uint StateDigest()
    {
        uint h = 2166136261;
        h = Mix(h, (int)GameStatus);
        h = Mix(h, Score);
        h = Mix(h, Limit);
        h = Mix(h, stars);
        var cells = squaresArray;
        for (int i = 0; i < cells.Length; i++)
        {
            var sq = cells[i];
            if (sq == null) { h = Mix(h, -1); continue; }
            h = Mix(h, (int)sq.type);
            var item = sq.item;
            if (item == null || !item.IsAlive()) { h = Mix(h, -2); continue; }
            h = Mix(h, item.color);
            h = Mix(h, (int)item.currentType);
        }
        return h;
    }

    private static uint Mix(uint h, int v)
    {
        unchecked
        {
            for (int i = 0; i < 4; i++)
            {
                h ^= (byte)(v >> (8 * i));
                h *= 16777619;
            }
        }
        return h;
    }
}
