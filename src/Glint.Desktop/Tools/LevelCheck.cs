using Glint.Game.Play;

namespace Glint.Desktop.Tools;

/// <summary>Parses level files (a folder of them, or one file) with the game's own reader.</summary>
public static class LevelCheck
{
    /// <summary>No level comes near this; anything larger is refused before it is read.</summary>
    public const long MaxFileBytes = 1024 * 1024;

    public static int Run(string path, TextWriter output)
    {
        List<string> files;
        var kind = FileKind.Of(path);
        if (kind == FileKindValue.Directory)
        {
            try
            {
                // Level files are N.txt; notes beside them (a README) are not levels.
                files = Directory.GetFiles(path, "*.txt").Where(f => !Path.GetFileName(f).StartsWith('.'))
                    .OrderBy(LevelNumber).ThenBy(f => f, StringComparer.Ordinal).ToList();
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                output.WriteLine($"{path}: unreadable");
                return 1;
            }
            if (files.Count == 0) { output.WriteLine($"{path}: no level files"); return 0; }
        }
        else if (kind != FileKindValue.Missing) files = [path];
        else { output.WriteLine($"{path}: no such file or folder"); return 1; }

        int bad = 0;
        foreach (var file in files)
        {
            var problem = Check(file);
            if (problem != null) bad++;
            output.WriteLine(problem ?? $"{file}: ok");
        }
        return bad > 0 ? 1 : 0;
    }

    /// <summary>
    /// The text of a level file when it is a regular file of at most <see cref="MaxFileBytes"/>; otherwise null and
    /// why ("too large", "not a regular file", "unreadable"). Every tool that reads a level file by path uses it.
    /// </summary>
    public static string? ReadLevelFile(string file, out string? problem)
    {
        problem = null;
        switch (FileKind.Of(file))
        {
            case FileKindValue.Regular: break;
            // A device such as /dev/zero has no end to read to.
            case FileKindValue.Device: problem = "too large"; return null;
            case FileKindValue.Missing: problem = "unreadable"; return null;
            default: problem = "not a regular file"; return null;
        }
        try
        {
            if (new FileInfo(file).Length > MaxFileBytes) { problem = "too large"; return null; }
            return ReadBounded(file);
        }
        catch (FileTooLargeException) { problem = "too large"; }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { problem = "unreadable"; }
        return null;
    }

    // Returns the line to print for a bad file, null for a good one.
    internal static string? Check(string file)
    {
        var text = ReadLevelFile(file, out var why);
        if (text == null) return $"{file}: {why}";

        // Each file is read as the first level of a fresh run would be, so nothing carries over.
        var reader = new LevelManager();
        try
        {
            reader.ProcessGameDataFromString(text);
            return null;
        }
        catch (LevelFileException ex)
        {
            return ex.Describe(file);
        }
    }

    private sealed class FileTooLargeException : Exception;

    // The length was checked, but a file can grow while it is read.
    private static string ReadBounded(string file)
    {
        using var s = File.OpenRead(file);
        var buffer = new byte[MaxFileBytes + 1];
        int total = 0, n;
        while (total < buffer.Length && (n = s.Read(buffer, total, buffer.Length - total)) > 0) total += n;
        if (total > MaxFileBytes) throw new FileTooLargeException();
        return System.Text.Encoding.UTF8.GetString(buffer, 0, total);
    }

    private static int LevelNumber(string f) => int.TryParse(Path.GetFileNameWithoutExtension(f), out var n) ? n : int.MaxValue;
}
