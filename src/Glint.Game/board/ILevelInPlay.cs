namespace Glint.Game.Board;

/// <summary>
/// The level in play as the board's and the engine's rules see it: its state, goal and limit, the board lock,
/// and the few steps of the level's flow a piece starts (the cascade, the reshuffle, a colour bomb's sweep).
/// The level's flow provides it when it builds its board, so the rules never name the floor above them.
/// </summary>
public interface ILevelInPlay
{
    GameState gameStatus { get; }
    Target target { get; }
    LIMIT limitType { get; }
    /// <summary>Moves or seconds left.</summary>
    int Limit { get; set; }
    int colorLimit { get; }
    int lastRandColor { get; set; }
    Ingredients[] ingrTarget { get; }
    int[] ingrCountTarget { get; }
    bool DragBlocked { get; set; }
    int moveID { get; set; }
    Item? lastDraggedItem { get; set; }
    /// <summary>A hand boost is active: the next swap stands without a run and costs no move.</summary>
    bool HandBoostActive { get; }
    /// <summary>Spends the active boost.</summary>
    void ClearActivatedBoost();
    /// <summary>The ingredients of a slot now on the board.</summary>
    int IngredientsOnBoard(int slot);
    /// <summary>Starts the cascade.</summary>
    void FindMatches();
    /// <summary>Announces and runs the reshuffle of a board without a move.</summary>
    void NoMatches();
    /// <summary>Marks every piece of a colour to become a kind (a colour bomb swapped with a special piece).</summary>
    void SetTypeByColor(int color, ItemsTypes nextType);
    /// <summary>Two colour bombs: the whole board goes, column by column outwards.</summary>
    void DestroyDoubleBomb(int col);
}
