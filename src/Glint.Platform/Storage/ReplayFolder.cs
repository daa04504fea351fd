using System.Globalization;

namespace Glint.Platform;

/// <summary>
/// The "replays" folder of the player's data folder: one file per level attempt, numbered, the last
/// <see cref="Keep"/> kept. Without a data folder nothing is written.
/// </summary>
public sealed class ReplayFolder
{
    public const string FolderName = "replays";
    public const int Keep = 20;

    public ReplayFolder(string? dataFolder) => Path = dataFolder == null ? null : System.IO.Path.Combine(dataFolder, FolderName);

    public string? Path { get; }

    /// <summary>The path the next attempt's file gets (the folder is made when needed); null without a data folder.</summary>
    public string? NextFile(int level)
    {
        if (Path == null) return null;
        try
        {
            Directory.CreateDirectory(Path);
            int next = 1;
            foreach (var (n, _) in Numbered()) next = Math.Max(next, n + 1);
            return System.IO.Path.Combine(Path, $"{next:000000}-level{level.ToString(CultureInfo.InvariantCulture)}.json");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"replays cannot be kept in {Path}: {e.Message}");
            return null;
        }
    }

    /// <summary>Writes one attempt (temp file, then rename) and removes all but the newest files. False when it failed (logged).</summary>
    public bool Write(string file, string text)
    {
        try
        {
            var temp = file + ".tmp";
#pragma warning disable RS0030 // the replay folder owns its files
            File.WriteAllText(temp, text);
            File.Move(temp, file, overwrite: true);
            var all = Numbered();
            all.Sort();
            for (int i = 0; i < all.Count - Keep; i++) File.Delete(all[i].file);
#pragma warning restore RS0030
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"the replay {file} could not be written: {e.Message}");
            return false;
        }
    }

    private List<(int n, string file)> Numbered()
    {
        var list = new List<(int, string)>();
        if (Path == null || !Directory.Exists(Path)) return list;
        foreach (var f in Directory.GetFiles(Path, "*.json"))
        {
            var name = System.IO.Path.GetFileName(f);
            int dash = name.IndexOf('-');
            if (dash > 0 && int.TryParse(name.AsSpan(0, dash), NumberStyles.None, CultureInfo.InvariantCulture, out var n)) list.Add((n, f));
        }
        return list;
    }
}
