using Glint.Game.Play;
using Glint.Game.Scenes;
using Glint.Platform;

namespace Glint.Backend.Tests.Clients;

/// <summary>The headless game talking to a running service: three tiny levels, the map shown with no window.</summary>
internal static class GameOnService
{
    private const string Level = "MODE 0\nSIZE 3/3\nLIMIT 0/30\nCOLOR LIMIT 5\nSTARS 100/200/300\n10 10 10\n10 10 10\n10 10 10\n";

    public static HeadlessHost StartOnMap(RunningService service)
    {
        var host = new HeadlessHost(new HostOptions { Server = service.Address.ToString(), ContentRoot = null });
        for (int n = 1; n <= 3; n++) host.World.Services.Resources.Set(LevelManager.LevelResourcePath(n), Level);
        GlintGame.Start(host.World);
        host.RunFrames(2);
        GlintGameShortcuts.ShowMapWithoutWindows();
        host.RunFrames(2);
        return host;
    }

    /// <summary>Ends the online clients' work and lets go of the world.</summary>
    public static void Stop(HeadlessHost host)
    {
        host.World.Services.Online.Dispose();
        World.Current = null;
    }
}
