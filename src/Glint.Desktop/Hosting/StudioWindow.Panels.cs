/*
 * Draws the studio's panels and handles their input in the same pass: board, palette, settings,
 * verdict, estimate and the bottom buttons. Panels read the session's document afresh and change
 * it through the session's Edit, Undo and Redo, passing the current time; settings travel as text
 * lines such as "LIMIT 0/30". Suggest tunes a copy of the level on a background task. While a
 * proposal waits in _proposal, painting and settings are held still and the bottom row offers only
 * to apply or drop it.
 */
using System.Globalization;
using Glint.Desktop.Tools.Studio;
using Glint.Game.Progress;
using Glint.Game.Scenes;
using Theme = Glint.Game.Art.Theme;

namespace Glint.Desktop.Hosting;

// The studio's panels, laid out on the game's 720 × 1280 canvas.
internal sealed partial class StudioWindow
{
    private const float BoardX = 20, BoardY = 84, BoardW = 680, BoardH = 546;

    private (float size, float x, float y) BoardGeometry()
    {
        // Cells are square, at the largest size that fits both ways, and the grid is centred. A 9
        // × 9 level gets 546 / 9, about 60.7, so it fills the height and starts at x = 87.
        var d = _s.Doc;
        float size = Math.Min(BoardW / d.Cols, BoardH / d.Rows);
        return (size, BoardX + (BoardW - size * d.Cols) / 2, BoardY + (BoardH - size * d.Rows) / 2);
    }

    private void DrawBoard(double now)
    {
        var d = _s.Doc;
        string title = (_s.File != null ? Path.GetFileName(_s.File) : Strings.Get("studio.new_level")) + $"  {d.Cols} × {d.Rows}";
        Label(Strings.Get("studio.title"), 24, 10, 32, Theme.Gold);
        Label(title, 24, 48, 20, Theme.TextDim);
        DrawTopButtons();
        Box(BoardX - 8, BoardY - 8, BoardW + 16, BoardH + 16, Theme.Inset, 0.04f);
        var (size, x0, y0) = BoardGeometry();
        // Only the first error is marked, the same one that DrawVerdict words and Row colours.
        var err = _s.Errors.Count > 0 ? _s.Errors[0].Cell : null;
        (int c, int r)? hover = null;
        for (int r = 0; r < d.Rows; r++)
            for (int c = 0; c < d.Cols; c++)
            {
                float x = x0 + c * size, y = y0 + r * size;
                // Under the list of levels the board takes no strokes.
                if (!_listOpen && Inside(_mouse, x, y, size, size)) hover = (c, r);
                DrawCell(d.Cell(c, r), x, y, size, (r * d.Cols + c) % 2 == 1);
            }
        // Drawn after all the cells, so that no neighbour paints over the frame.
        if (err is { } e) Frame(x0 + e.col * size, y0 + e.row * size, size, size, Theme.Warning, 4);
        // PaintAt runs only for a cell under the mouse; letting go outside the grid drops the
        // rectangle begun. The preview counts both corners: from column 5 back to 2 it starts at 2
        // and is 4 wide.
        if (hover is { } h)
        {
            if (_rectTool && _rectFrom is { } f)
            {
                int c0 = Math.Min(f.c, h.c), r0 = Math.Min(f.r, h.r);
                Frame(x0 + c0 * size, y0 + r0 * size, (Math.Abs(h.c - f.c) + 1) * size, (Math.Abs(h.r - f.r) + 1) * size, Theme.Focus, 3);
            }
            else Frame(x0 + h.c * size, y0 + h.r * size, size, size, Theme.Focus, 3);
            PaintAt(h, now);
        }
        else if (_released) _rectFrom = null;
    }

    private void PaintAt((int c, int r) at, double now)
    {
        // The proposal was worked out for the level as it stands, so strokes are ignored until it
        // is applied or dropped.
        if (_proposal != null) return;
        if (_rectTool)
        {
            if (_clicked) _rectFrom = at;
            if (_released && _rectFrom is { } f)
            {
                var brush = _brush;
                // The whole rectangle goes through one Edit call. Taking the smaller and larger of
                // each coordinate lets it be dragged from any corner.
                _s.Edit(doc =>
                {
                    for (int r = Math.Min(f.r, at.r); r <= Math.Max(f.r, at.r); r++)
                        for (int c = Math.Min(f.c, at.c); c <= Math.Max(f.c, at.c); c++) doc.Paint(c, r, brush);
                }, now);
                _rectFrom = null;
            }
            return;
        }
        // The history is told of a new stroke before the stroke's first edit.
        if (_clicked) { _painting = true; _s.History.BeginStroke(); }
        // This runs again every frame the button is held; comparing with the brush first avoids an
        // edit for a cell that already has its code.
        if (_painting && _down && _s.Doc.Cell(at.c, at.r) != _brush) _s.Edit(doc => doc.Paint(at.c, at.r, _brush), now);
    }

    // The cell as the board draws it: the chequered cell, its tiles, then its obstacle; a hole shows nothing.
    private void DrawCell(string code, float x, float y, float size, bool odd)
    {
        // The first digit gives the cell and its tiles, the second its obstacle: "23" is a cell
        // with one tile and a cage. A code without two leading digits shows as a warning square.
        if (code.Length < 2 || !char.IsAsciiDigit(code[0]) || !char.IsAsciiDigit(code[1]))
        {
            Box(x + 2, y + 2, size - 4, size - 4, Theme.Warning, 0.2f);
            return;
        }
        int block = code[0] - '0', obstacle = code[1] - '0';
        // The game shows no cell at all; the studio marks the hole so it can be seen among the dark cells.
        if (block == 0)
        {
            Box(x + 1, y + 1, size - 2, size - 2, Theme.Shade, 0.15f);
            return;
        }
        Sprite(odd ? GameSprites.CellDark : GameSprites.CellLight, x, y, size, size);
        // A first digit the builder does not know makes a plain cell without its obstacle.
        if (block is not (1 or 2 or 5)) return;
        // Sprites are laid from the bottom up, so the order matters: the second tile goes over the
        // first, and the obstacle over both.
        if (block is 2 or 5) Sprite(GameSprites.Tile, x, y, size, size);
        if (block == 5) Sprite(GameSprites.TileSecond, x, y, size, size);
        var ob = obstacle switch
        {
            3 => GameSprites.Cage,
            4 => GameSprites.SolidBlock,
            6 => GameSprites.Undestroyable,
            7 => GameSprites.Thriving,
            _ => null,
        };
        if (ob != null) Sprite(ob, x, y, size, size);
    }

    private void DrawPalette()
    {
        // Entries are 68 apart, gap included; the brush or rectangle button after them takes what
        // is left up to the 20-wide right margin.
        float y = 646, w = 64, gap = 4;
        for (int i = 0; i < Palette.Length; i++)
        {
            float x = 20 + i * (w + gap);
            bool on = _brush == Palette[i].code;
            Box(x, y, w, 84, on ? Theme.Button : Theme.PanelBody, 0.2f);
            DrawCell(Palette[i].code, x + 10, y + 4, 44, false);
            // The name shrinks a step at a time until it fits its entry, but not below size 10.
            float size = 15;
            string name = Strings.Get(Palette[i].name);
            while (size > 10 && Measure(name, size) > w - 4) size -= 1;
            Label(name, x + (w - Measure(name, size)) / 2, y + 60, size, Theme.Text);
            if (_clicked && Inside(_mouse, x, y, w, 84)) _brush = Palette[i].code;
        }
        if (Button(Strings.Get(_rectTool ? "studio.rectangle" : "studio.brush"), 20 + Palette.Length * (w + gap), y, 720 - 20 - (20 + Palette.Length * (w + gap)), 84, _rectTool))
            _rectTool = !_rectTool;
    }

    /// <summary>
    /// Indexed by the document's MODE number, so the order must follow those numbers.
    /// </summary>
    private static readonly string[] Goals = ["studio.goal_score", "studio.goal_collect", "studio.goal_ingredients", "studio.goal_tiles"];

    private void DrawSettings(double now)
    {
        var d = _s.Doc;
        Box(20, 740, 680, 262, Theme.PanelBody, 0.08f);
        int mode = d.Number("MODE", 0);
        int kind = d.Number("LIMIT", 0), limit = d.Number("LIMIT", 1);
        var stars = d.Numbers("STARS") ?? [0, 0, 0];
        var counts = d.Numbers("COLLECT COUNT") ?? [];
        var items = d.Numbers("COLLECT ITEMS") ?? [];
        // A list that is missing or too short reads as zeros, so each row can still show a value
        // and write a complete line.
        int At(int[] v, int i) => i < v.Length ? v[i] : 0;
        string L(int v) => v.ToString(CultureInfo.InvariantCulture);

        // Adding 4 before the remainder lets the minus button wrap: from mode 0 it gives (0 - 1 +
        // 4) % 4 = 3.
        Row(0, 0, Strings.Get("studio.goal"), Strings.Get(Goals[Math.Clamp(mode, 0, 3)]), s => $"MODE {(mode + s + 4) % 4}", now);
        // The buttons change the amount; a click on the value switches between moves (0) and
        // seconds (1) and keeps the amount.
        Row(0, 1, Strings.Get("studio.limit"), Strings.Format(kind == 1 ? "studio.seconds" : "studio.moves", limit), s => $"LIMIT {kind}/{limit + s}", now, () => $"LIMIT {1 - kind}/{limit}");
        Row(0, 2, Strings.Get("studio.colours"), L(d.Number("COLOR LIMIT", 0)), s => $"COLOR LIMIT {d.Number("COLOR LIMIT", 0) + s}", now);
        Row(0, 3, Strings.Get("studio.width"), L(d.Cols), s => $"SIZE {d.Cols + s}/{d.Rows}", now);
        Row(0, 4, Strings.Get("studio.height"), L(d.Rows), s => $"SIZE {d.Cols}/{d.Rows + s}", now);
        for (int i = 0; i < 3; i++)
        {
            int k = i;
            // The line holds all three thresholds, so the other two are written back unchanged:
            // plus on the second star turns 1000/2000/3000 into 1000/2050/3000.
            Row(1, i, Strings.Format("studio.star", i + 1), L(At(stars, i)), s => $"STARS {(k == 0 ? At(stars, 0) + 50 * s : At(stars, 0))}/{(k == 1 ? At(stars, 1) + 50 * s : At(stars, 1))}/{(k == 2 ? At(stars, 2) + 50 * s : At(stars, 2))}", now);
        }
        if (mode is 1 or 2)
        {
            string kindName(int v) => v == 0 ? "-" : Strings.Format(mode == 1 ? "studio.colour_n" : "studio.ingredient_n", v);
            // Counts stop at 0. A click on the value steps the item, through 0 to 6 in mode 1 and
            // 0 to 2 in mode 2, where 0 shows as a dash.
            Row(1, 3, Strings.Format("studio.count", 1), $"{L(At(counts, 0))} {kindName(At(items, 0))}", s => $"COLLECT COUNT {Math.Max(0, At(counts, 0) + s)}/{At(counts, 1)}", now,
                () => $"COLLECT ITEMS {(At(items, 0) + 1) % (mode == 1 ? 7 : 3)}/{At(items, 1)}");
            Row(1, 4, Strings.Format("studio.count", 2), $"{L(At(counts, 1))} {kindName(At(items, 1))}", s => $"COLLECT COUNT {At(counts, 0)}/{Math.Max(0, At(counts, 1) + s)}", now,
                () => $"COLLECT ITEMS {At(items, 0)}/{(At(items, 1) + 1) % (mode == 1 ? 7 : 3)}");
        }
    }

    // One setting: its name, its value (a click on it steps the kind when it has one), and − / + buttons.
    private void Row(int column, int row, string name, string value, Func<int, string> step, double now, Func<string>? cycle = null)
    {
        float x = 32 + column * 340, y = 752 + row * 49;
        var err = _s.Errors.Count > 0 ? _s.Errors[0].Setting : null;
        // A step of 0 gives the row's present line, which starts with its setting's name, so it
        // can be matched with the error's. An error in SIZE thus marks both width and height.
        bool bad = err != null && step(0).StartsWith(err, StringComparison.Ordinal);
        Label(name, x, y + 8, 22, bad ? Theme.Warning : Theme.TextDim);
        if (cycle != null) { if (Button(value, x + 100, y, 130, 40)) Set(cycle(), now); }
        else Label(value, x + 110, y + 8, 22, bad ? Theme.Warning : Theme.Text);
        if (Button("-", x + 236, y, 42, 40)) Set(step(-1), now);
        if (Button("+", x + 282, y, 42, 40)) Set(step(1), now);
    }

    private void Set(string line, double now)
    {
        // Settings hold still under a waiting proposal, as the board does in PaintAt.
        if (_proposal != null) return;
        _s.Edit(d => d.Set(line), now);
    }

    private void DrawVerdict()
    {
        // An error outranks a passing message, and a message outranks the plain "accepted" line.
        if (_s.Errors.Count > 0)
        {
            var e = _s.Errors[0];
            // The most exact place known is named: the cell, else the setting, else a line number
            // above 0, else the level as a whole.
            string where = e.Cell is { } c ? Strings.Format("studio.at_cell", c.col, c.row) : e.Setting ?? (e.Line > 0 ? Strings.Format("studio.at_line", e.Line) : Strings.Get("studio.at_level"));
            Label($"{where}: {e.Reason}", 28, 1010, 21, Theme.Warning);
        }
        else if (_now() < _messageUntil) Label(_message, 28, 1010, 21, Theme.Gold);
        else Label(Strings.Get("studio.accepted"), 28, 1010, 21, Theme.TextDim);
    }

    /// <summary>
    /// Win rate in percent, kept from 5 to 95 by the buttons; Suggest hands it to the tuner as a
    /// share, 50 as 0.5.
    /// </summary>
    private int _aim = 50;

    private void DrawEstimate()
    {
        Box(20, 1040, 680, 136, Theme.PanelBody, 0.1f);
        // The panel shows one state at a time, each returning early: a proposal, a running search,
        // no estimate, no games yet, then the figures.
        if (_proposal is { } p)
        {
            Label(Strings.Get("studio.suggestion"), 36, 1050, 24, Theme.Gold);
            Label(Strings.Format(p.LimitKind == 1 ? "studio.seconds" : "studio.moves", p.Limit) + "   " + Strings.Format("studio.stars", p.Stars[0], p.Stars[1], p.Stars[2]), 36, 1084, 24, Theme.Text);
            Label(Strings.Format("studio.suggest_wins", Math.Round(p.WinRate * 100), p.Games), 36, 1118, 22, Theme.TextDim);
            return;
        }
        // Returning before the aim's buttons keeps _aim at the value the running search was
        // started with.
        if (_suggest != null) { Label(Strings.Format("studio.finding", _aim), 36, 1060, 24, Theme.Text); return; }
        // The win rate "Suggest" aims at.
        Label(Strings.Format("studio.aim", _aim), 500, 1132, 20, Theme.TextDim);
        if (Button("-", 600, 1126, 42, 34)) _aim = Math.Max(5, _aim - 5);
        if (Button("+", 646, 1126, 42, 34)) _aim = Math.Min(95, _aim + 5);
        if (_s.Estimate is not { } est)
        {
            Label(Strings.Get(_s.Errors.Count > 0 ? "studio.no_estimate" : "studio.estimate_waits"), 36, 1060, 22, Theme.TextDim);
            return;
        }
        var f = est.figures;
        // Without games but with a failure the code goes on, so that the failure is shown at the
        // end; the bar below must therefore cope with zero games.
        if (f.Games == 0 && est.failure == null)
        {
            Label(Strings.Get("studio.first_games"), 36, 1060, 22, Theme.TextDim);
            return;
        }
        Label(Strings.Format("studio.win", Math.Round(f.WinRate * 100), Math.Round(f.Low * 100), Math.Round(f.High * 100), f.Games), 36, 1050, 24, Theme.Text);
        // The shares of 0 to 3 stars as one bar.
        float x = 36, w = 440;
        for (int i = 0; i < 4; i++)
        {
            // Each part is its share of 440: 25 of 100 games make it 110 wide. Parts of 40 or less
            // go without a label.
            float part = f.Games == 0 ? 0 : w * f.Stars[i] / f.Games;
            Box(x, 1090, part, 26, i == 0 ? Theme.ButtonLocked : i == 1 ? Theme.TileSecond : i == 2 ? Theme.Tile : Theme.Gold, 0.1f);
            if (part > 40) Label($"{i}★", x + 6, 1092, 20, Theme.Night);
            x += part;
        }
        Label(Strings.Format(_s.Doc.Number("LIMIT", 0) == 1 ? "studio.left_seconds" : "studio.left_moves", f.AvgLeft.ToString("0.0", Strings.Culture)), 490, 1092, 22, Theme.TextDim);
        Label(Strings.Format("studio.speed", Math.Round(est.framesPerSecond), StudioEstimate.DefaultWorkers), 36, 1130, 20, Theme.TextDim);
        if (est.failure != null) Label(est.failure, 36, 1150, 18, Theme.Warning);
    }

    private void DrawButtons(double now)
    {
        float y = 1190, h = 64, w = 108, gap = 6;
        if (_proposal is { } p)
        {
            if (Button(Strings.Get("studio.apply"), 20, y, 200, h))
            {
                // Limit and stars go in with one Edit. The lines are document text, not display
                // text, hence the invariant culture.
                _s.Edit(d =>
                {
                    d.Set(string.Create(CultureInfo.InvariantCulture, $"LIMIT {p.LimitKind}/{p.Limit}"));
                    d.Set(string.Create(CultureInfo.InvariantCulture, $"STARS {p.Stars[0]}/{p.Stars[1]}/{p.Stars[2]}"));
                }, now);
                _proposal = null;
            }
            if (Button(Strings.Get("studio.keep"), 230, y, 200, h)) _proposal = null;
            return;
        }
        if (Button(Strings.Get("studio.undo"), 20, y, w, h, enabled: _s.History.CanUndo)) _s.Undo(now);
        if (Button(Strings.Get("studio.redo"), 20 + (w + gap), y, w, h, enabled: _s.History.CanRedo)) _s.Redo(now);
        // A search that is still held in _suggest blocks a second one, and a level with errors
        // cannot be tuned.
        if (Button(Strings.Get("studio.suggest"), 20 + 2 * (w + gap), y, w, h, enabled: _suggest == null && _s.Errors.Count == 0)) Suggest();
        if (Button(Strings.Get("studio.save"), 20 + 3 * (w + gap), y, w, h, enabled: _s.Errors.Count == 0)) Save();
        // Only a request is noted here: 1 to play, 2 for the demo.
        if (Button(Strings.Get("studio.play"), 20 + 4 * (w + gap), y, w, h, enabled: _s.Errors.Count == 0)) _playAsked = 1;
        if (Button(Strings.Get("studio.demo"), 20 + 5 * (w + gap), y, w, h, enabled: _s.Errors.Count == 0)) _playAsked = 2;
    }

    private void Suggest()
    {
        // The task runs beside the window, where editing goes on, so it gets a clone of the
        // document and copies of the numbers.
        var doc = _s.Doc.Clone();
        int level = _s.GameLevel, seed = _s.Seed, aim = _aim;
        _suggestCancel = new CancellationTokenSource();
        var token = _suggestCancel.Token;
        // The session's estimate is stopped before the tuner starts a runner of its own with the
        // default number of workers.
        _s.StopEstimate();
        _suggest = Task.Run(() =>
        {
            // The task owns its runner and disposes it however the tuning ends; the result or
            // exception stays in _suggest.
            using var runner = new StudioEstimate(StudioEstimate.DefaultWorkers);
            return LevelTuner.Tune(doc, level, seed, 100, aim / 100.0, runner, () => token.IsCancellationRequested);
        });
    }
}
