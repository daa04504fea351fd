using Glint.Game;

namespace Glint.Desktop.Tools;

/// <summary>Parses every level file of a folder with the game's own reader.</summary>
public static class LevelCheck
{
    public static int Run(string dir, TextWriter output)
    {
        if (!Directory.Exists(dir)) { output.WriteLine($"{dir}: no such folder"); return 1; }
        // Level files are N.txt; notes beside them (a README) are not levels.
        var files = Directory.GetFiles(dir, "*.txt").Where(f => !Path.GetFileName(f).StartsWith('.'))
            .OrderBy(LevelNumber).ThenBy(f => f, StringComparer.Ordinal).ToList();
        int bad = 0;
        foreach (var file in files)
        {
            // Each file is read as the first level of a fresh run would be, so nothing carries over.
            var reader = new LevelManager();
            try
            {
                reader.ProcessGameDataFromString(File.ReadAllText(file));
                output.WriteLine($"{file}: ok");
            }
            catch (LevelFileException ex)
            {
                bad++;
                output.WriteLine($"{file}:{ex.Line}: {ex.Reason}: \"{ex.Text}\"");
            }
        }
        if (files.Count == 0) output.WriteLine($"{dir}: no level files");
        return bad > 0 ? 1 : 0;
    }

    private static int LevelNumber(string f) => int.TryParse(Path.GetFileNameWithoutExtension(f), out var n) ? n : int.MaxValue;
}
