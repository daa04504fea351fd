/*
 * Adds an editing session to a state dump as one "studio" property, so the caller must already
 * have an object open in the writer and close it afterwards.
 */
using System.Text.Json;

namespace Glint.Desktop.Tools.Studio;

/// <summary>The "studio" object of a state dump: the level's file and size, the reader's errors and the estimate.</summary>
public static class StudioDump
{
    public static void Write(Utf8JsonWriter w, StudioSession s)
    {
        w.WriteStartObject("studio");
        if (s.File == null) w.WriteNull("file");
        else w.WriteString("file", s.File);
        w.WriteNumber("cols", s.Doc.Cols);
        w.WriteNumber("rows", s.Doc.Rows);
        w.WriteStartArray("errors");
        foreach (var e in s.Errors)
        {
            w.WriteStartObject();
            w.WriteNumber("line", e.Line);
            w.WriteString("reason", e.Reason);
            // The cell is written column first, as [col, row], unlike the dump's "cells" array,
            // which is indexed by row and then column. An error tied to no cell gets an explicit
            // null.
            if (e.Cell is { } c)
            {
                w.WriteStartArray("cell");
                w.WriteNumberValue(c.col);
                w.WriteNumberValue(c.row);
                w.WriteEndArray();
            }
            else w.WriteNull("cell");
            w.WriteEndObject();
        }
        w.WriteEndArray();
        // Without an estimate the key is still written, as null. Rates keep four decimals, so
        // 0.56789 becomes 0.5679, and avgLeft keeps two.
        if (s.Estimate is { } est)
        {
            var f = est.figures;
            w.WriteStartObject("estimate");
            w.WriteNumber("games", f.Games);
            w.WriteNumber("winRate", Math.Round(f.WinRate, 4));
            w.WriteNumber("low", Math.Round(f.Low, 4));
            w.WriteNumber("high", Math.Round(f.High, 4));
            w.WriteStartArray("stars");
            foreach (var v in f.Stars) w.WriteNumberValue(v);
            w.WriteEndArray();
            w.WriteNumber("avgLeft", Math.Round(f.AvgLeft, 2));
            w.WriteEndObject();
        }
        else w.WriteNull("estimate");
        w.WriteEndObject();
    }
}
