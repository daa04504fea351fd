using System.Globalization;

namespace Glint.Desktop.Hosting;

/// <summary>How the desktop host starts: command-line options of the window modes.</summary>
public sealed class DesktopOptions
{
    /// <summary>Folder of the player's data (--data); null means the usual place.</summary>
    public string? DataDir { get; set; }
    /// <summary>Folder for shared pictures (--pictures); null means the user's pictures folder.</summary>
    public string? PicturesDir { get; set; }
    /// <summary>Seed of the random source (--seed); null takes it from the clock.</summary>
    public int? Seed { get; set; }
    /// <summary>Keep the player's record in memory only (the screenshot verb without --data).</summary>
    public bool InMemoryStore { get; set; }
    /// <summary>Open this level once the game has started.</summary>
    public int? Level { get; set; }
    /// <summary>Save the window's picture to <see cref="ShotFile"/> after this many seconds of frames, then quit.</summary>
    public float? ShotAfter { get; set; }
    public string? ShotFile { get; set; }
    /// <summary>Start with this window size instead of one fitted to the monitor (--window WxH).</summary>
    public (int w, int h)? WindowSize { get; set; }
    /// <summary>Let a bot play the level (--demo): a showcase, and a way to look at moves in the window.</summary>
    public bool Demo { get; set; }
    /// <summary>Show this window once the game has loaded (--open NAME): a way to look at any window.</summary>
    public string? OpenWindow { get; set; }
    /// <summary>Open the level map straight away instead of the main menu.</summary>
    public bool Map { get; set; }
    /// <summary>With --shot-every S: a series of pictures, FILE-01.png, FILE-02.png ..., S seconds apart (--shots N of them).</summary>
    public float? ShotEvery { get; set; }
    public int ShotCount { get; set; } = 8;
    /// <summary>Address of the game's backend service (--server URL); null takes the settings file's (empty: the embedded services).</summary>
    public string? Server { get; set; }
    /// <summary>Keep Raylib's own warnings (no audio device and the like) off standard output, for tools that print data there.</summary>
    public bool QuietNative { get; set; }
    /// <summary>Do not wait for the display's refresh (--no-vsync); frames are then paced by <see cref="Fps"/> alone.</summary>
    public bool NoVsync { get; set; }
    /// <summary>Frames per second to aim for (--fps N); 0 runs unpaced. Null: the monitor's rate, or unpaced without vsync.</summary>
    public int? Fps { get; set; }
    /// <summary>Sprites to paint on worker threads from the start, so that no frame waits for a painter.</summary>
    public IEnumerable<Glint.Platform.Sprite>? Prepaint { get; set; }
    /// <summary>--advert interstitial|rewarded: show that house advert over the map as soon as it has loaded.</summary>
    public string? Advert { get; set; }
    /// <summary>Sprite painter (straight RGBA, row 0 at the top); null paints placeholders.</summary>
    public Func<Glint.Platform.Sprite, (int w, int h, byte[] rgba)?>? Painter { get; set; }
    /// <summary>
    /// The painter the workers use: a picture premultiplied with its mip levels in native memory (<see
    /// cref="Glint.Desktop.Rendering.MipChain"/>); null makes it from <see cref="Painter"/>.
    /// </summary>
    public Func<Glint.Platform.Sprite, (int w, int h, Memory<byte> chain)?>? ChainPainter { get; set; }

    private static readonly HashSet<string> Known = new(StringComparer.Ordinal)
    {
        "--data", "--pictures", "--open", "--server", "--advert", "--seed", "--level", "--after", "--shot-after", "--out", "--shot", "--shot-every", "--shots", "--window", "--fps",
    };

    /// <summary>
    /// Reads "--data DIR", "--seed S", "--level N", "--after S"/"--shot-after S" and "--out FILE"/"--shot FILE", "--window WxH" and "--server URL".
    /// Returns an error message for an unknown or malformed option, else null.
    /// </summary>
    /// <summary>The largest window either side may ask for.</summary>
    public const int MaxWindowSide = 8192;

    public string? Parse(IReadOnlyList<string> args, int start = 0)
    {
        for (int i = start; i < args.Count; i++)
        {
            string name = args[i];
            if (name == "--demo") { Demo = true; continue; }
            if (name == "--no-vsync") { NoVsync = true; continue; }
            if (name == "--map") { Map = true; continue; }
            if (!Known.Contains(name)) return $"unknown option {name}";
            if (i + 1 >= args.Count) return $"option {name} needs a value";
            string value = args[++i];
            switch (name)
            {
                case "--data": DataDir = value; break;
                case "--pictures": PicturesDir = Path.GetFullPath(value); break;
                case "--open": OpenWindow = value; break;
                case "--advert":
                    if (value is not ("interstitial" or "rewarded")) return $"--advert wants interstitial or rewarded, not '{value}'";
                    Advert = value;
                    break;
                case "--server":
                    if (!Uri.TryCreate(value, UriKind.Absolute, out var server) || server.Scheme is not ("http" or "https"))
                        return $"--server wants an http:// or https:// address, not '{value}'";
                    Server = value;
                    break;
                case "--seed":
                    if (!int.TryParse(value, NumberStyles.Integer, CultureInfo.InvariantCulture, out int seed)) return $"--seed wants a whole number, not '{value}'";
                    Seed = seed;
                    break;
                case "--level":
                    if (!int.TryParse(value, NumberStyles.Integer, CultureInfo.InvariantCulture, out int level) || level < 1) return $"--level wants a level number, not '{value}'";
                    Level = level;
                    break;
                case "--after" or "--shot-after":
                    if (!float.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out float after) || after < 0) return $"{name} wants seconds, not '{value}'";
                    ShotAfter = after;
                    break;
                case "--out" or "--shot": ShotFile = Path.GetFullPath(value); break;
                case "--shot-every":
                    if (!float.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out float every) || every <= 0) return $"--shot-every wants seconds, not '{value}'";
                    ShotEvery = every;
                    break;
                case "--fps":
                    if (!int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out int fps) || fps > 1000) return $"--fps wants frames per second (0 for no limit), not '{value}'";
                    Fps = fps;
                    break;
                case "--shots":
                    if (!int.TryParse(value, NumberStyles.Integer, CultureInfo.InvariantCulture, out int shots) || shots < 1) return $"--shots wants a count, not '{value}'";
                    ShotCount = shots;
                    break;
                case "--window":
                    var parts = value.Split('x');
                    if (parts.Length != 2 || !int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out int ww) ||
                        !int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out int wh) || ww < 1 || wh < 1)
                        return $"--window wants WIDTHxHEIGHT, not '{value}'";
                    if (ww > MaxWindowSide || wh > MaxWindowSide)
                        return $"--window is at most {MaxWindowSide}x{MaxWindowSide}, not '{value}'";
                    WindowSize = (ww, wh);
                    break;
                default: return $"unknown option {name}";
            }
        }
        return null;
    }
}
