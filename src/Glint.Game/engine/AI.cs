using System.Collections;
using Glint.Game.Board;
using Glint.Platform;

namespace Glint.Game.Engine;

using Board = Glint.Game.Board.Board;

/// <summary>Looks for a possible move on a still board and shows it as a hint.</summary>
public sealed class AI : Behaviour
{
    static AI() => World.OwnsStatic("AI.THIS", () => THIS = null);

    [ThreadStatic] public static AI? THIS;

    public bool gotTip;
    public bool allowShowTip;
    public int tipID;
    public int corCount;
    public List<Item> nextMoveItems = new();

    private readonly List<GameObject> _tagged = new();
    private readonly List<Item> _tip = new();
    // The life of each tip piece when it was found: one destroyed since may have come back as another piece.
    private readonly List<int> _tipLives = new();
    private static readonly WaitForSeconds OneSecond = new(1f);

    protected override void Awake() => THIS = this;

    /// <summary>The board it searches; handed over when the scene wires the level's flow.</summary>
    public Board? board;

    /// <summary>
    /// Waits a second, then hints the first move found or, with none, announces a reshuffle. On a board left
    /// alone the hint and the next search follow in this same routine, so idling starts nothing new.
    /// </summary>
    public IEnumerator CheckPossibleCombines()
    {
        while (true)
        {
            yield return OneSecond;
            allowShowTip = true;
            gotTip = false;
            while (board == null || board.Level.gameStatus != GameState.Playing) yield return WaitForEndOfFrame.Instance;
            var b = board;
            var lm = b.Level;
            if (!lm.DragBlocked && lm.gameStatus == GameState.Playing)
            {
                nextMoveItems.Clear();
                if (FindMove(b))
                {
                    if (!TipOpens(board?.Level, nextMoveItems)) yield break;
                    yield return OneSecond;
                    if (!TipShows(lm)) yield break;
                    yield return null;
                    corCount--;
                    continue;
                }
                if (!lm.DragBlocked && !gotTip) lm.NoMatches();
            }
            yield return WaitForEndOfFrame.Instance;
            if (lm.DragBlocked) yield break;
        }
    }

    /// <summary>The first move that makes a run of three: lowest colour, then column, row and pattern.</summary>
    public bool FindMove(Board on)
    {
        int rows = on.maxRows, cols = on.maxCols;
        World.FillWithTag(Item.TagName, _tagged);
        int colours = 0;
        for (int i = 0; i < _tagged.Count; i++)
        {
            var first = _tagged[i].GetComponent<Item>();
            if (first == null) continue;
            colours = first.items.Length;
            break;
        }
        for (int k = 0; k < colours; k++)
            for (int c = 0; c < cols; c++)
                for (int r = 0; r < rows; r++)
                {
                    var t = on.GetSquare(c, r);
                    if (t == null || t.type == SquareTypes.WIREBLOCK || t.item == null) continue;
                    if (TryPatterns(t, k, c, r, rows, cols)) return true;
                }
        nextMoveItems.Clear();
        return false;
    }

    private bool TryPatterns(Square t, int k, int c, int r, int rows, int cols)
    {
        if (c > 1 && r < rows - 1 && Three(t, k, c, r + 1, c - 1, r, c - 2, r)) return true;
        if (c > 1 && r > 0 && Three(t, k, c, r - 1, c - 1, r, c - 2, r)) return true;
        if (c < cols - 2 && r < rows - 1 && Three(t, k, c, r + 1, c + 1, r, c + 2, r)) return true;
        if (r > 0 && c < cols - 2 && Three(t, k, c, r - 1, c + 1, r, c + 2, r)) return true;
        if (r > 1 && c < cols - 1 && Three(t, k, c + 1, r, c, r - 1, c, r - 2)) return true;
        if (c < cols - 1 && r < rows - 2 && Three(t, k, c + 1, r, c, r + 1, c, r + 2)) return true;
        if (c > 0 && r > 1 && Three(t, k, c - 1, r, c, r - 1, c, r - 2)) return true;
        if (c > 0 && r < rows - 2 && Three(t, k, c - 1, r, c, r + 1, c, r + 2)) return true;
        if (c > 0 && c < cols - 2 && Three(t, k, c - 1, r, c + 1, r, c + 2, r)) return true;
        if (c > 1 && c < cols - 1 && Three(t, k, c + 1, r, c - 1, r, c - 2, r)) return true;
        if (r > 0 && r < rows - 2 && Three(t, k, c, r - 1, c, r + 1, c, r + 2)) return true;
        if (r > 1 && r < rows - 1 && Three(t, k, c, r + 1, c, r - 1, c, r - 2)) return true;
        return Between(t, k, c, r, rows, cols);
    }

    // Patterns 1 to 12: a mover and the two pieces it lines up with.
    private bool Three(Square t, int k, int mc, int mr, int c1, int r1, int c2, int r2)
    {
        nextMoveItems.Clear();
        var mover = GetSquare(mr, mc);
        CheckSquare(mover, k, true);
        CheckSquare(GetSquare(r1, c1), k, false);
        CheckSquare(GetSquare(r2, c2), k, false);
        return nextMoveItems.Count == 3 && t.CanGoInto() && !Refused(mover!, t);
    }

    // A package moved onto an ingredient lines up, yet the swap sends it back: counted as a move, a board with
    // only such moves would never be reshuffled.
    private static bool Refused(Square mover, Square t) =>
        mover.item != null && t.item != null && Swap.RefusedPair(mover.item.currentType, t.item.currentType);

    // Pattern 13: the target sits between two pieces of the colour and a third one stands beside it.
    private bool Between(Square t, int k, int c, int r, int rows, int cols)
    {
        nextMoveItems.Clear();
        Square? below = r < rows - 1 ? GetSquare(r + 1, c) : null;
        Square? above = r > 0 ? GetSquare(r - 1, c) : null;
        Square? left = c > 0 ? GetSquare(r, c - 1) : null;
        Square? right = c < cols - 1 ? GetSquare(r, c + 1) : null;
        int v = 0, h = 0;
        Square? firstFound = null, thirdFound = null;
        Look(below, k, true, ref v, ref h, ref firstFound, ref thirdFound);
        Look(above, k, true, ref v, ref h, ref firstFound, ref thirdFound);
        Look(left, k, false, ref v, ref h, ref firstFound, ref thirdFound);
        Look(right, k, false, ref v, ref h, ref firstFound, ref thirdFound);
        if (nextMoveItems.Count != 3 || !t.CanGoInto() || t.type == SquareTypes.WIREBLOCK) return false;
        Square? moverAt = v == 2 ? thirdFound : h == 2 ? firstFound : null;
        return moverAt != null && moverAt.type != SquareTypes.WIREBLOCK && !Refused(moverAt, t);
    }

    private void Look(Square? sq, int k, bool vertical, ref int v, ref int h, ref Square? firstFound, ref Square? thirdFound)
    {
        if (sq?.item == null || sq.item.color != k) return;
        nextMoveItems.Add(sq.item);
        if (nextMoveItems.Count == 1) firstFound = sq;
        if (nextMoveItems.Count == 3) thirdFound = sq;
        if (vertical) v++; else h++;
    }

    /// <summary>The cell at (col, row) when it is on the board: note the order, row first.</summary>
    public Square? GetSquare(int row, int col) => board?.GetSquare(col, row);

    public void CheckSquare(Square? square, int COLOR, bool moveThis)
    {
        if (square?.item == null || square.item.color != COLOR) return;
        if (moveThis && square.type == SquareTypes.WIREBLOCK) return;
        nextMoveItems.Add(square.item);
    }

    public void showTip(List<Item> nextMoveItems) => StartCoroutine(showTipCor(nextMoveItems));

    private IEnumerator showTipCor(List<Item> tip)
    {
        var lm = board?.Level;
        if (!TipOpens(lm, tip)) yield break;
        yield return OneSecond;
        if (!TipShows(lm!)) yield break;
        yield return null;
        StartCoroutine(CheckPossibleCombines());
        corCount--;
    }

    // The tip's first checks: false when another tip is already on its way or a move is under way.
    private bool TipOpens(ILevelInPlay? lm, List<Item> tip)
    {
        gotTip = true;
        corCount++;
        if (corCount > 1 || lm == null || (lm.DragBlocked && !allowShowTip))
        {
            corCount--;
            return false;
        }
        tipID = lm.moveID;
        // The tip keeps the pieces it was found with, whatever a later search writes.
        _tip.Clear();
        _tip.AddRange(tip);
        _tipLives.Clear();
        foreach (var item in tip) _tipLives.Add(item.Life);
        return true;
    }

    // A second later: the pieces wiggle unless a move came in between or one of them is gone.
    private bool TipShows(ILevelInPlay lm)
    {
        bool stale = lm.DragBlocked && !allowShowTip && tipID != lm.moveID;
        for (int i = 0; i < _tip.Count; i++) stale |= !_tip[i].IsAliveIn(_tipLives[i]);
        if (stale)
        {
            corCount--;
            return false;
        }
        foreach (var item in _tip) item.anim?.SetTrigger("tip");
        return true;
    }
}
