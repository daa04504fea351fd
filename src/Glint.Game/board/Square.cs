using Glint.Platform;

namespace Glint.Game.Board;

/// <summary>One cell of the board: its place, its kind, its piece and the stack of tiles and obstacles on it.</summary>
public sealed partial class Square : Behaviour
{
    private Item? _item;
    private SquareTypes _type = SquareTypes.EMPTY;
    public int row;
    public int col;

    public Item? item
    {
        get => _item;
        set { if (!ReferenceEquals(_item, value)) { _item = value; Changes++; } }
    }

    public SquareTypes type
    {
        get => _type;
        set { if (_type != value) { _type = value; Changes++; } }
    }

    /// <summary>
    /// Counts the changes of what the board's digest reads (a cell's type or piece, a piece's colour, kind or
    /// life), so the digest taken every frame looks at the cells only after one. It only grows; any world's
    /// change counts, which at worst makes another world look again.
    /// </summary>
    [ThreadStatic] internal static long Changes;

    static Square() => World.OwnsStatic("Square.Changes", () => Changes = 0);
    /// <summary>Tiles and obstacles on the cell, bottom first; the last one breaks next.</summary>
    public List<GameObject> block = new();

    /// <summary>The board this cell belongs to, handed over when it is made.</summary>
    public Board board = null!;

}
