using System.Numerics;
using Glint.Game.Board;
using Glint.Game.Play;
using Glint.Platform;

namespace Glint.Desktop.Tools.Bench;

/// <summary>
/// Plays as fast as the board allows: whenever the board is free it makes the swap that lines up the most
/// pieces (a pair of special pieces counts as the best move of all, a colour bomb with a plain piece next; an
/// ingredient may be moved for the runs the other piece makes). The first best move in board order wins,
/// so a seeded game always plays the same. Its own allocations are kept apart from the game's.
/// </summary>
internal sealed class GreedyBot : Behaviour
{
    /// <summary>Managed bytes the bot itself allocated, so the figures can leave them out.</summary>
    public long OwnBytes { get; private set; }
    public int Moves { get; private set; }

    // A swap the rules turned down (it scored nothing) is not tried again until some move scores.
    private readonly HashSet<(int c, int r, int d)> _refused = new();
    private (int c, int r, int d)? _last;
    private int _scoreAtLast;

    protected override void Update()
    {
        var lm = LevelManager.THIS;
        if (lm == null || lm.gameStatus != GameState.Playing || lm.Limit <= 0 || lm.DragBlocked || !lm.IsAllItemsFallDown()) return;
        long before = GC.GetAllocatedBytesForCurrentThread();
        if (_last is { } last)
        {
            if (LevelManager.Score == _scoreAtLast) _refused.Add(last);
            else _refused.Clear();
            _last = null;
        }
        var move = PickMove(lm, _refused);
        // Every move it saw was turned down once: the board has changed since, so they are all tried again.
        if (move == null && _refused.Count > 0)
        {
            _refused.Clear();
            move = PickMove(lm, _refused);
        }
        OwnBytes += GC.GetAllocatedBytesForCurrentThread() - before;
        if (move == null) return;
        var (piece, dc, dr, key) = move.Value;
        _last = key;
        _scoreAtLast = LevelManager.Score;
        Moves++;
        // The drag vector is the press point minus the pointer: pointing right reads as x < 0, down as y > 0.
        piece.SwitchDirection(new Vector3(-dc, dr, 0));
    }

    internal static (Item piece, int dc, int dr, (int c, int r, int d) key)? PickMove(LevelManager lm, HashSet<(int, int, int)> refused)
    {
        (Item, int, int, (int, int, int))? best = null;
        int bestScore = 0;
        for (int r = 0; r < lm.maxRows; r++)
            for (int c = 0; c < lm.maxCols; c++)
                for (int d = 0; d < 2; d++)
                {
                    int dc = d == 0 ? 1 : 0, dr = d == 0 ? 0 : 1;
                    if (refused.Count > 0 && refused.Contains((c, r, d))) continue;
                    int score = Score(lm, c, r, c + dc, r + dr);
                    if (score > bestScore) { bestScore = score; best = (lm.GetSquare(c, r)!.item!, dc, dr, (c, r, d)); }
                }
        return best;
    }

    // How many pieces the swap of the two cells lines up; zero for a swap that would not stand.
    private static int Score(LevelManager lm, int ac, int ar, int bc, int br)
    {
        var a = lm.GetSquare(ac, ar);
        var b = lm.GetSquare(bc, br);
        if (a?.item == null || b?.item == null || !a.CanGoOut() || !b.CanGoOut()) return 0;
        var ia = a.item;
        var ib = b.item;
        bool ingredientA = ia.currentType == ItemsTypes.INGREDIENT, ingredientB = ib.currentType == ItemsTypes.INGREDIENT;
        if (ingredientA && ingredientB) return 0;
        if (!ingredientA && !ingredientB && ia.currentType != ItemsTypes.NONE && ib.currentType != ItemsTypes.NONE) return 100;
        // A colour bomb swapped with a plain piece clears that colour: next best after a pair of specials.
        if ((ia.currentType == ItemsTypes.BOMB && !ingredientB) || (ib.currentType == ItemsTypes.BOMB && !ingredientA)) return 50;
        a.item = ib;
        b.item = ia;
        // An ingredient lines up nothing itself, but the piece it trades places with may.
        int score = (ingredientB ? 0 : Runs(lm, ac, ar)) + (ingredientA ? 0 : Runs(lm, bc, br));
        a.item = ia;
        b.item = ib;
        return score;
    }

    private static int Runs(LevelManager lm, int c, int r)
    {
        int k = lm.GetSquare(c, r)!.item!.color;
        int across = 1 + Count(lm, c, r, -1, 0, k) + Count(lm, c, r, 1, 0, k);
        int down = 1 + Count(lm, c, r, 0, -1, k) + Count(lm, c, r, 0, 1, k);
        return (across >= 3 ? across : 0) + (down >= 3 ? down : 0);
    }

    private static int Count(LevelManager lm, int c, int r, int dc, int dr, int k)
    {
        int n = 0;
        for (int x = c + dc, y = r + dr; ; x += dc, y += dr)
        {
            var it = lm.GetSquare(x, y)?.item;
            if (it == null || it.color != k || it.currentType == ItemsTypes.INGREDIENT) return n;
            n++;
        }
    }
}
