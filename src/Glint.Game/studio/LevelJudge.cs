using System.Globalization;
using Glint.Game.Play;

namespace Glint.Game.Studio;

/// <summary>What the reader says against a level: its line (0 for the whole file), its words, and where it points.</summary>
public sealed record StudioError(int Line, string Reason, (int col, int row)? Cell, string? Setting);

/// <summary>Judges a document with the game's own reader, the way "levels check" and a level start do.</summary>
public static class LevelJudge
{
    public static IReadOnlyList<StudioError> Judge(LevelDocument doc)
    {
        // A fresh reader, as for the first level of a run: nothing carries over from another level.
        var reader = new LevelManager();
        try
        {
            reader.ProcessGameDataFromString(doc.Write());
            return [];
        }
        catch (LevelFileException ex)
        {
            return [Place(doc, ex)];
        }
    }

    private static StudioError Place(LevelDocument doc, LevelFileException ex)
    {
        if (ex.Line == 0) return new StudioError(0, ex.Reason, null, null);
        int header = doc.HeaderLines;
        if (ex.Line <= header)
        {
            string? setting = null;
            foreach (var key in LevelDocument.Keywords)
                if (doc.LineOf(key) == ex.Line) setting = key;
            return new StudioError(ex.Line, ex.Reason, null, setting);
        }
        int row = ex.Line - header - 1;
        (int, int)? cell = null;
        // "cell N is not two digits" names the column, counted from 1.
        const string prefix = "cell ";
        if (ex.Reason.StartsWith(prefix, StringComparison.Ordinal))
        {
            var rest = ex.Reason[prefix.Length..];
            int space = rest.IndexOf(' ');
            if (space > 0 && int.TryParse(rest[..space], NumberStyles.None, CultureInfo.InvariantCulture, out int c)) cell = (c - 1, row);
        }
        return new StudioError(ex.Line, ex.Reason, cell, null);
    }
}
