using Glint.Game.Play;
using Glint.Game.Scenes;
using Glint.Platform;

namespace Glint.Desktop.Tools.Bench;

/// <summary>
/// The idle cost of the level map as it grows: a map of a few markers against one of many, each made of
/// synthetic level files, with the view on the first level and nobody touching it.
/// </summary>
internal static class MapBench
{
    public const int FewMarkers = 30, ManyMarkers = 300;

    private const string TinyLevel = "MODE 0\nSIZE 3/3\nLIMIT 0/10\nCOLOR LIMIT 3\nSTARS 100/200/300\n10 10 10\n10 10 10\n10 10 10\n";

    /// <summary>A started game whose only level files are 1..<paramref name="markers"/>, its map shown and settled.</summary>
    public static HeadlessHost OpenMap(int markers)
    {
        Log.ToConsole = false;
        var host = new HeadlessHost(new HostOptions { Seed = 1, ContentRoot = null });
        for (int n = 1; n <= markers; n++) host.World.Services.Resources.Set(LevelManager.LevelResourcePath(n), TinyLevel);
        GlintGame.Start(host.World);
        host.RunFrames(2);
        GlintGameShortcuts.ShowMapWithoutWindows();
        // The map's opening: the pin's walk, the goal badges' refresh and the bars' first captions.
        host.RunFrames(600);
        return host;
    }

    public static FrameFigures Idle(int markers, int frames) => HeadlessBench.Measure(OpenMap(markers), frames);
}
