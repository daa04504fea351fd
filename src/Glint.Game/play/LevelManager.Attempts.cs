using Glint.Game.Board;
using Glint.Platform;

namespace Glint.Game.Play;

public sealed partial class LevelManager
{
    /// <summary>A level attempt begins: raised as the game enters PrepareGame, before the board is made.</summary>
    public event Action? AttemptStarting;

    /// <summary>The attempt is over: won, lost, or left for the map or the main menu (also raised when none runs).</summary>
    public event Action? AttemptEnded;

    /// <summary>
    /// A short fingerprint of what the player can see of the attempt: state, score, limit, stars and every
    /// cell's piece. Two runs that agree on it frame by frame played the same game.
    /// </summary>
    /// <remarks>
    /// Taken every frame, so it remembers what each cell held and the hash after it: the chain is worked out
    /// again only from the first cell that changed. The cells are looked at only when something they read may
    /// have changed (a cell's type or piece, a piece's colour or kind, an object made or destroyed), so a still
    /// board costs the same whatever its size. The value is the very same.
    /// </remarks>
    public uint StateDigest()
    {
        var d = _digest;
        var cells = squaresArray;
        int status = (int)GameStatus, score = Score, limit = Limit, st = stars;
        int from = 0;
        // Read before the cells: a change made while they are looked at is seen next time.
        long changes = Square.Changes;
        int tree = World.TreeVersion;
        if (d.Cells != cells || d.Status != status || d.Score != score || d.Limit != limit || d.Stars != st)
        {
            uint h = 2166136261;
            h = Mix(h, status);
            h = Mix(h, score);
            h = Mix(h, limit);
            h = Mix(h, st);
            d.Reset(cells, h, status, score, limit, st);
        }
        else if (d.Changes == Square.Changes && d.Tree == World.TreeVersion)
            return d.Last;
        else
        {
            while (from < cells.Length && d.Same(from, cells[from])) from++;
            if (from == cells.Length) return d.Seen(changes, tree, cells.Length == 0 ? d.Head : d.After[^1]);
        }
        uint hash = from == 0 ? d.Head : d.After[from - 1];
        for (int i = from; i < cells.Length; i++)
        {
            var sq = cells[i];
            d.Remember(i, sq);
            hash = MixCell(hash, sq);
            d.After[i] = hash;
        }
        return d.Seen(changes, tree, hash);
    }

    private static uint MixCell(uint hash, Square? sq)
    {
        if (sq == null) return Mix(hash, -1);
        hash = Mix(hash, (int)sq.type);
        var item = sq.item;
        if (item == null || !item.IsAlive()) return Mix(hash, -2);
        hash = Mix(hash, item.color);
        return Mix(hash, (int)item.currentType);
    }

    /// <summary>The digest worked out from nothing, leaving the remembered one alone (tests hold the two together).</summary>
    internal uint FreshDigest()
    {
        uint h = 2166136261;
        h = Mix(h, (int)GameStatus);
        h = Mix(h, Score);
        h = Mix(h, Limit);
        h = Mix(h, stars);
        foreach (var sq in squaresArray) h = MixCell(h, sq);
        return h;
    }

    private readonly DigestCache _digest = new();

    /// <summary>What the last digest was made of, cell by cell, and the running hash after each cell.</summary>
    private sealed class DigestCache
    {
        public Square?[]? Cells;
        public int Status, Score, Limit, Stars;
        public uint Head;
        public uint[] After = Array.Empty<uint>();
        // The change counts the last digest saw, and its value.
        public long Changes = -1;
        public int Tree = -1;
        public uint Last;

        public uint Seen(long changes, int tree, uint value)
        {
            (Changes, Tree, Last) = (changes, tree, value);
            return value;
        }
        private Cell[] _cells = Array.Empty<Cell>();

        private struct Cell
        {
            public Square? Square;
            public Item? Item;
            public int Type, Color, Kind;
        }

        public void Reset(Square?[] cells, uint head, int status, int score, int limit, int stars)
        {
            Cells = cells;
            Head = head;
            (Status, Score, Limit, Stars) = (status, score, limit, stars);
            if (After.Length != cells.Length)
            {
                After = new uint[cells.Length];
                _cells = new Cell[cells.Length];
            }
        }

        // A cell reads the same when it is the same cell of the same type holding the same live piece of the same
        // colour and kind (a piece is live while attached: the same test as IsAlive, without its repeats).
        public bool Same(int i, Square? sq)
        {
            ref var c = ref _cells[i];
            if (!ReferenceEquals(sq, c.Square)) return false;
            if (sq == null) return true;
            if ((int)sq.type != c.Type) return false;
            var item = sq.item;
            if (item == null || !item.IsAttached) return c.Item == null;
            return ReferenceEquals(item, c.Item) && item.color == c.Color && (int)item.currentType == c.Kind;
        }

        public void Remember(int i, Square? sq)
        {
            ref var c = ref _cells[i];
            c.Square = sq;
            c.Item = null;
            if (sq == null) return;
            c.Type = (int)sq.type;
            var item = sq.item;
            if (item == null || !item.IsAttached) return;
            c.Item = item;
            c.Color = item.color;
            c.Kind = (int)item.currentType;
        }
    }

    private static uint Mix(uint h, int v)
    {
        unchecked
        {
            for (int i = 0; i < 4; i++)
            {
                h ^= (byte)(v >> (8 * i));
                h *= 16777619;
            }
        }
        return h;
    }
}
