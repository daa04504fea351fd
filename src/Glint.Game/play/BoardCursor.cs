using Glint.Game.Board;
using Glint.Platform;

namespace Glint.Game.Play;

/// <summary>
/// The keyboard's and the pad's place on the board. The arrows (WASD, d-pad) move it; Space, Enter or A picks the
/// piece under it, and the next direction swaps that piece that way through the pointer's own press and drag, so the
/// same swaps stand or slide back with the same sounds. The number keys 1-4 press the level's boost buttons.
/// </summary>
public sealed class BoardCursor : Behaviour
{
    private Item? _picked;
    private Square?[]? _board;

    public int Col { get; private set; }
    public int Row { get; private set; }
    public bool Picked => _picked != null && _picked.IsAlive() && _picked.dragThis;
    /// <summary>Shown once a key steered it; a press of the pointer hides it again.</summary>
    public bool Shown { get; private set; }
    /// <summary>True while it takes keys: a level is being played and no window covers the board.</summary>
    public bool Active { get; private set; }

    /// <summary>The buttons the number keys press, left to right; set by the scene.</summary>
    public Func<IReadOnlyList<UiButton>>? BoostButtons { get; set; }

    protected override void Update()
    {
        var lm = LevelManager.THIS;
        var input = World.Input;
        Active = lm != null && lm.gameStatus == GameState.Playing && !WindowOpen(lm);
        if (lm == null || !Active)
        {
            Drop();
            return;
        }
        if (!ReferenceEquals(_board, lm.squaresArray))
        {
            // A new board: start on the board cell nearest its middle (a hole is no place to stand).
            _board = lm.squaresArray;
            (Col, Row) = NearestCell(lm, lm.maxCols / 2, lm.maxRows / 2);
            _picked = null;
        }
        if (input.PrimaryDown)
        {
            Shown = false;
            Drop();
        }
        int boost = NavKeys.Number(input);
        if (boost > 0) PressBoost(boost);

        var (dx, dy) = NavKeys.Direction(input);
        if (dx != 0 || dy != 0)
        {
            Shown = true;
            // Steering the board takes the focus off a boost button, so the next pick is the board's.
            World.Ui.Focus(null);
            if (Picked)
            {
                var item = _picked!;
                _picked = null;
                lm.SwapWithKeys(item, dx, dy);
            }
            else
            {
                _picked = null;
                Step(lm, dx, dy);
            }
        }
        // Enter belongs to a focused button while there is one.
        else if (NavKeys.Pick(input) && !(World.Ui.Focused != null && NavKeys.Press(input)))
        {
            Shown = true;
            if (Picked) Drop();
            else
            {
                var item = lm.GetSquare(Col, Row, false)?.item;
                if (item != null && item.IsAlive() && lm.PickWithKeys(item)) _picked = item;
            }
        }
    }

    // One step that way, over any holes to the next cell of the board; at the edge it stays.
    private void Step(LevelManager lm, int dx, int dy)
    {
        for (int c = Col + dx, r = Row + dy; c >= 0 && r >= 0 && c < lm.maxCols && r < lm.maxRows; c += dx, r += dy)
        {
            if (!IsCell(lm, c, r)) continue;
            Col = c;
            Row = r;
            return;
        }
    }

    private static (int col, int row) NearestCell(LevelManager lm, int col, int row)
    {
        (int, int) best = (col, row);
        int bestDistance = int.MaxValue;
        for (int r = 0; r < lm.maxRows; r++)
            for (int c = 0; c < lm.maxCols; c++)
            {
                int d = ((c - col) * (c - col)) + ((r - row) * (r - row));
                if (d < bestDistance && IsCell(lm, c, r)) (best, bestDistance) = ((c, r), d);
            }
        return best;
    }

    private static bool IsCell(LevelManager lm, int col, int row) => lm.GetSquare(col, row, false) is { } sq && sq.type != SquareTypes.NONE;

    private void PressBoost(int n)
    {
        var buttons = BoostButtons?.Invoke();
        if (buttons != null && n <= buttons.Count) buttons[n - 1].Click();
    }

    private void Drop()
    {
        if (_picked != null) LevelManager.ReleaseKeys(_picked);
        _picked = null;
    }

    private static bool WindowOpen(LevelManager lm)
    {
        var windows = lm.CanvasGlobal.Children;
        for (int i = 0; i < windows.Count; i++)
            if (windows[i].ActiveSelf) return true;
        return false;
    }
}
