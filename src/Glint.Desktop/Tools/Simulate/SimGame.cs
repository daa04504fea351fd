using System.Numerics;
using Glint.Game.Board;
using Glint.Game.Play;
using Glint.Game.Scenes;
using Glint.Platform;

namespace Glint.Desktop.Tools.Simulate;

/// <summary>The outcome of one simulated game.</summary>
public readonly record struct GameResult(bool Won, int Stars, int Score, int Left, int Frames, bool Stalled);

/// <summary>
/// One game of one level on its own headless host: the real scene, real cascades and limits, the bot
/// moving pieces through the swap a drag starts. No boosts; a failed level is not continued.
/// </summary>
public static class SimGame
{
    // Game seconds a single move may take at most before the game is called stalled.
    private const int SecondsPerMove = 40;
    private const int SecondsSlack = 180;
    // On a timed level the bot pauses on a still board as a player would; moving the instant the board
    // settles, the five-second pieces would keep the clock from ever running out.
    private const int ThinkFramesTimed = 120;

    public static GameResult Play(int level, string levelText, int seed, BotKind bot)
    {
        var host = new HeadlessHost(new HostOptions { Seed = seed, ContentRoot = null });
        try
        {
            host.World.Services.Resources.Set(LevelManager.LevelResourcePath(level), levelText.Replace("\r\n", "\n"));
            GlintGame.Start(host.World);
            host.RunFrames(2);
            GlintGameShortcuts.PlayLevelDirectly(level);
            return Run(host, new SimBot(bot, seed ^ 0x5bd1e995));
        }
        finally
        {
            // The thread goes on to the next game or back to its pool; the finished game's singletons go with it.
            World.ClearThreadStatics();
        }
    }

    private static GameResult Run(HeadlessHost host, SimBot bot)
    {
        var lm = LevelManager.THIS;
        int frames = 0, left = 0, sinceMove = int.MaxValue, still = 0;
        int cap = 60 * 60;
        bool started = false;
        while (true)
        {
            var state = lm.gameStatus;
            if (state == GameState.Win) return new GameResult(true, lm.stars, LevelManager.Score, left, frames, false);
            if (state is GameState.PreFailed or GameState.GameOver) return new GameResult(false, 0, LevelManager.Score, 0, frames, false);
            if (frames >= cap) return new GameResult(false, 0, LevelManager.Score, 0, frames, true);
            if (state == GameState.Playing)
            {
                if (!started)
                {
                    started = true;
                    int seconds = lm.limitType == LIMIT.TIME ? lm.Limit * 6 : lm.Limit * SecondsPerMove;
                    cap = frames + (seconds + SecondsSlack) * 60;
                }
                // A score goal is played until its limit runs out, so a won one leaves nothing.
                left = lm.target == Target.SCORE ? 0 : lm.Limit;
                bool boardStill = lm.Limit > 0 && !lm.DragBlocked && lm.IsAllItemsFallDown() && lm.IsAllDestoyFinished();
                still = boardStill ? still + 1 : 0;
                int think = lm.limitType == LIMIT.TIME ? ThinkFramesTimed : 1;
                // The swap takes the lock in its first step; a frame or two of grace keeps one move from being made twice.
                if (sinceMove > 2 && still >= think && bot.Choose(lm) is { } move)
                {
                    Swap(lm, move.from, move.to);
                    sinceMove = 0;
                    still = 0;
                }
            }
            host.RunFrame();
            frames++;
            if (sinceMove < int.MaxValue) sinceMove++;
        }
    }

    private static void Swap(LevelManager lm, int from, int to)
    {
        int cols = lm.maxCols;
        var piece = lm.GetSquare(from % cols, from / cols, false)?.item;
        if (piece == null) return;
        int dc = to % cols - from % cols, dr = to / cols - from / cols;
        // The drag vector is the press point minus the pointer: pointing right reads as x < 0, down as y > 0.
        piece.SwitchDirection(new Vector3(-dc, dr, 0));
    }
}
