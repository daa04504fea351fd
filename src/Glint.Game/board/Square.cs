using Glint.Platform;

namespace Glint.Game;

/// <summary>One cell of the board: its place, its kind, its piece and the stack of tiles and obstacles on it.</summary>
public sealed partial class Square : Behaviour
{
    public Item? item;
    public int row;
    public int col;
    public SquareTypes type = SquareTypes.EMPTY;
    /// <summary>Tiles and obstacles on the cell, bottom first; the last one breaks next.</summary>
    public List<GameObject> block = new();

    private static LevelManager LM => LevelManager.THIS;
}
