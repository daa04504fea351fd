using Glint.Game.Board;
using Glint.Game.Play;

namespace Glint.Desktop.Tools.Simulate;

/// <summary>How the simulator's bot chooses among the legal swaps.</summary>
public enum BotKind
{
    Greedy,
    Random,
}

/// <summary>
/// Chooses a swap on a still board. It reads the board into plain arrays first, so trying every swap
/// never touches the game's own pieces or its match bookkeeping.
/// </summary>
public sealed class SimBot
{
    private const int Bomb = 4;
    private readonly BotKind _kind;
    private readonly Random _tieBreak;
    private readonly List<(int a, int b)> _best = new();
    private int _cols, _rows;
    private int[] _color = Array.Empty<int>();
    private ItemsTypes[] _type = Array.Empty<ItemsTypes>();
    private bool[] _movable = Array.Empty<bool>();
    private int[] _goal = Array.Empty<int>();
    private bool[] _cleared = Array.Empty<bool>();

    public SimBot(BotKind kind, int seed)
    {
        _kind = kind;
        _tieBreak = new Random(seed);
    }

    /// <summary>The swap to make as two cell indices (col + cols × row), or null when none stands.</summary>
    public (int from, int to)? Choose(LevelManager lm)
    {
        Read(lm);
        _best.Clear();
        long bestKey = long.MinValue;
        for (int r = 0; r < _rows; r++)
            for (int c = 0; c < _cols; c++)
            {
                int a = c + _cols * r;
                if (c + 1 < _cols) Consider(a, a + 1, ref bestKey);
                if (r + 1 < _rows) Consider(a, a + _cols, ref bestKey);
            }
        if (_best.Count == 0) return null;
        return _best[_tieBreak.Next(_best.Count)];
    }

    private void Consider(int a, int b, ref long bestKey)
    {
        if (!_movable[a] || !_movable[b]) return;
        long key = Evaluate(a, b);
        if (key < 0) return;
        if (_kind == BotKind.Random) key = 0;
        if (key > bestKey) { bestKey = key; _best.Clear(); }
        if (key == bestKey) _best.Add((a, b));
    }

    private void Read(LevelManager lm)
    {
        _cols = lm.maxCols;
        _rows = lm.maxRows;
        int n = _cols * _rows;
        if (_color.Length != n)
        {
            _color = new int[n];
            _type = new ItemsTypes[n];
            _movable = new bool[n];
            _goal = new int[n];
            _cleared = new bool[n];
        }
        var ingredientCols = new bool[_cols];
        for (int r = 0; r < _rows; r++)
            for (int c = 0; c < _cols; c++)
            {
                int i = c + _cols * r;
                var sq = lm.GetSquare(c, r, false);
                var item = sq?.item;
                bool alive = item != null && !item.destroying;
                _color[i] = alive ? item!.color : -1;
                _type[i] = alive ? item!.currentType : ItemsTypes.NONE;
                _movable[i] = alive && sq!.CanGoOut();
                if (alive && item!.currentType == ItemsTypes.INGREDIENT) ingredientCols[c] = true;
            }
        for (int r = 0; r < _rows; r++)
            for (int c = 0; c < _cols; c++)
            {
                int i = c + _cols * r;
                var sq = lm.GetSquare(c, r, false);
                _goal[i] = sq == null ? 0 : GoalValue(lm, sq, c, r, ingredientCols);
            }
    }

    // What clearing the piece of this cell does for the goal: the wanted colour, a tile or cage
    // under it, an ingredient above it, breakable obstacles beside it.
    private int GoalValue(LevelManager lm, Square sq, int c, int r, bool[] ingredientCols)
    {
        int v = 0;
        int colour = _color[c + _cols * r];
        if (lm.target == Target.COLLECT && colour >= 0 && _type[c + _cols * r] == ItemsTypes.NONE)
            for (int k = 0; k < lm.collectItems.Length; k++)
                if (lm.ingrCountTarget[k] > 0 && (int)lm.collectItems[k] == colour + 1) v += 3;
        if (lm.target == Target.BLOCKS && (sq.type == SquareTypes.BLOCK || (sq.type == SquareTypes.WIREBLOCK && sq.block.Count > 1))) v += 3;
        if (lm.target == Target.INGREDIENT && ingredientCols[c])
            for (int up = r - 1; up >= 0; up--)
                if (_type[c + _cols * up] == ItemsTypes.INGREDIENT) { v += 3; break; }
        if (sq.type == SquareTypes.WIREBLOCK) v++;
        v += Breakable(lm, c - 1, r) + Breakable(lm, c + 1, r) + Breakable(lm, c, r - 1) + Breakable(lm, c, r + 1);
        return v;
    }

    private static int Breakable(LevelManager lm, int c, int r) => lm.GetSquare(c, r, false)?.IsHaveDestroybleObstacle() == true ? 1 : 0;

    /// <summary>A key that orders swaps by specials, then goal, then size; negative when the swap slides back.</summary>
    private long Evaluate(int a, int b)
    {
        var ta = _type[a];
        var tb = _type[b];
        bool ingA = ta == ItemsTypes.INGREDIENT, ingB = tb == ItemsTypes.INGREDIENT;
        if (ingA && ingB) return -1;
        if ((ta is ItemsTypes.BOMB or ItemsTypes.PACKAGE && ingB) || (tb is ItemsTypes.BOMB or ItemsTypes.PACKAGE && ingA)) return -1;

        (_color[a], _color[b]) = (_color[b], _color[a]);
        (_type[a], _type[b]) = (_type[b], _type[a]);
        Array.Clear(_cleared);
        int special = Runs(b) + Runs(a);
        (_color[a], _color[b]) = (_color[b], _color[a]);
        (_type[a], _type[b]) = (_type[b], _type[a]);

        bool made = special > 0 || _cleared[a] || _cleared[b];
        if (ta == ItemsTypes.BOMB || tb == ItemsTypes.BOMB)
        {
            // A colour bomb takes every piece of the colour it is swapped with.
            int colour = ta == ItemsTypes.BOMB ? _color[b] : _color[a];
            for (int i = 0; i < _cleared.Length; i++)
                if (_color[i] == colour && _color[i] >= 0) _cleared[i] = true;
            special += Bomb;
            made = true;
        }
        else if (ta != ItemsTypes.NONE && tb != ItemsTypes.NONE)
        {
            // Two special pieces fire together. A special swapped with an ingredient stands too, but
            // fires nothing: it spends a move for what its runs make, so it ranks by those alone.
            if (!ingA && !ingB) special += 3;
            made = true;
        }
        if (!made) return -1;

        int goal = 0, size = 0;
        for (int i = 0; i < _cleared.Length; i++)
        {
            if (!_cleared[i]) continue;
            size++;
            goal += _goal[i];
            if (_type[i] is not ItemsTypes.NONE and not ItemsTypes.INGREDIENT) special += _type[i] == ItemsTypes.BOMB ? 2 : 1;
        }
        return special * 1_000_000L + goal * 1_000L + size;
    }

    // Marks the runs through cell i and returns the worth of the special piece they leave.
    private int Runs(int i)
    {
        int colour = _color[i];
        if (colour < 0 || _type[i] == ItemsTypes.INGREDIENT || _type[i] == ItemsTypes.BOMB) return 0;
        int c = i % _cols, r = i / _cols;
        int left = Reach(c, r, -1, 0, colour), right = Reach(c, r, 1, 0, colour);
        int up = Reach(c, r, 0, -1, colour), down = Reach(c, r, 0, 1, colour);
        int h = left + right + 1, v = up + down + 1;
        if (h >= 3) for (int k = -left; k <= right; k++) _cleared[i + k] = true;
        if (v >= 3) for (int k = -up; k <= down; k++) _cleared[i + k * _cols] = true;
        if (h >= 5 || v >= 5) return Bomb;
        if (h >= 3 && v >= 3) return 3;
        if (h == 4 || v == 4) return 2;
        return 0;
    }

    private int Reach(int c, int r, int dc, int dr, int colour)
    {
        int n = 0;
        for (int cc = c + dc, rr = r + dr; cc >= 0 && rr >= 0 && cc < _cols && rr < _rows; cc += dc, rr += dr)
        {
            int j = cc + _cols * rr;
            if (_color[j] != colour || _type[j] == ItemsTypes.INGREDIENT) break;
            n++;
        }
        return n;
    }
}
