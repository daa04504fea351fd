/*
 * Draws the title bar's buttons and the list of saved levels, and acts on their clicks in the same
 * pass. DrawTopButtons opens and closes the list; DrawMyLevels shows a cached listing of the
 * folder over the board's area. A new level and an opened one both go through Replace, which swaps
 * the session and drops the state tied to the old document.
 */
using System.Globalization;
using Glint.Desktop.Tools.Studio;
using Glint.Game.Progress;
using Glint.Game.Studio;
using Raylib_cs;
using Theme = Glint.Game.Art.Theme;

namespace Glint.Desktop.Hosting;

// The title bar's buttons and the "My levels" list: the levels of the folder the studio saves in, to edit or play.
internal sealed partial class StudioWindow
{
    /// <summary>
    /// Rows are 52 apart and start 60 below the board's top, so nine end at 528 of its 546.
    /// </summary>
    private const int ListRows = 9;

    private void DrawTopButtons()
    {
        float y = 14, h = 56;
        if (Button(Strings.Get("studio.new"), 300, y, 110, h)) Replace(new StudioSession(LevelDocument.New(9, 9), null, _s.LevelsFolder, 0, _s.Seed));
        if (Button(Strings.Get("studio.my_levels"), 416, y, 170, h, on: _listOpen)) { _listOpen = !_listOpen; _listFirst = 0; }
        if (_fromMenu && Button(Strings.Get("studio.back"), 592, y, 108, h)) _leave = true;
    }

    /// <summary>
    /// The caller builds the next session first, while the old one can still supply its folder and
    /// seed; only then is the old one disposed.
    /// </summary>
    private void Replace(StudioSession next)
    {
        _s.Dispose();
        _s = next;
        _proposal = null;
        _rectFrom = null;
        _listOpen = false;
        _painting = false;
    }

    // Level files by number first, then by name; a folder not made yet holds none.
    private string[] MyLevels()
    {
        // Names of digits alone sort as numbers, so 2.txt comes before 10.txt, and both before
        // intro.txt. A folder that vanishes after the check ends in the catch as an empty list.
        try
        {
            if (!Directory.Exists(_myFolder)) return [];
            return Directory.GetFiles(_myFolder, "*.txt")
                .OrderBy(f => int.TryParse(Path.GetFileNameWithoutExtension(f), NumberStyles.None, CultureInfo.InvariantCulture, out var n) ? n : int.MaxValue)
                .ThenBy(f => f, StringComparer.Ordinal).ToArray();
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { return []; }
    }

    private string[]? _listed;
    private double _listedAt = -10;

    private void DrawMyLevels(double now)
    {
        // The folder is looked at twice a second, not every frame.
        if (_listed == null || now - _listedAt > 0.5) { _listed = MyLevels(); _listedAt = now; }
        var files = _listed;
        Box(BoardX, BoardY, BoardW, BoardH, Theme.PanelBody, 0.04f);
        Frame(BoardX, BoardY, BoardW, BoardH, Theme.PanelEdge, 2);
        Label(Strings.Get("studio.my_levels"), BoardX + 20, BoardY + 14, 28, Theme.Gold);
        if (files.Length == 0) { Label(Strings.Get("studio.no_levels"), BoardX + 20, BoardY + 64, 22, Theme.TextDim); return; }
        float wheel = Raylib.GetMouseWheelMove();
        // One row a frame, however far the wheel turned. With 12 files the first row shown stays
        // within 0 to 3.
        if (wheel != 0) _listFirst = Math.Clamp(_listFirst - Math.Sign(wheel), 0, Math.Max(0, files.Length - ListRows));
        for (int i = 0; i < ListRows && _listFirst + i < files.Length; i++)
        {
            var file = files[_listFirst + i];
            float y = BoardY + 60 + i * 52;
            Label(Path.GetFileName(file), BoardX + 24, y + 10, 22, Theme.Text);
            // A click replaces the session in the middle of the loop; the remaining rows still
            // draw from the local array.
            if (Button(Strings.Get("studio.edit"), BoardX + 380, y, 130, 44)) Open(file, play: false);
            if (Button(Strings.Get("studio.play_short"), BoardX + 520, y, 130, 44)) Open(file, play: true);
        }
        if (_listFirst > 0 && Button("^", BoardX + BoardW - 60, BoardY + 10, 44, 40)) _listFirst--;
        if (_listFirst + ListRows < files.Length && Button("v", BoardX + BoardW - 60, BoardY + BoardH - 50, 44, 40)) _listFirst++;
    }

    private void Open(string file, bool play)
    {
        // The file is opened before Replace runs, so a StudioException leaves the current level
        // and the list as they were, and no play is asked for.
        try { Replace(StudioSession.Open(file, _s.LevelsFolder, _s.Seed)); }
        catch (StudioException ex) { Say(ex.Message); return; }
        if (play) _playAsked = 1;
    }
}
