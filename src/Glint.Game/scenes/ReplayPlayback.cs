using Glint.Game.Play;
using Glint.Platform;

namespace Glint.Game.Scenes;

/// <summary>Plays a recorded attempt without a window, as fast as the frames run.</summary>
public static class ReplayPlayback
{
    /// <summary>Starts a fresh game in a headless host and runs the replay to its end or its first divergence.</summary>
    public static (ReplayRun run, HeadlessHost host) Headless(Replay replay, string levelText, string? contentRoot = null)
    {
        var host = new HeadlessHost(new HostOptions { Seed = replay.Seed, ContentRoot = contentRoot, Clock = new ManualClock(replay.WallClock) });
        GlintGame.Start(host.World);
        var run = new ReplayRun(host.World, replay, levelText, t => host.Clock.Now = t);
        while (!run.Done)
        {
            host.RunFrame(run.NextDelta, run.Fill);
            run.AfterFrame();
        }
        return (run, host);
    }
}
