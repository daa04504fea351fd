/*
 * Holds what a swap and a refill record on the level, and the entry points that pieces use for
 * matches, neighbours and specials. Queries here return new empty lists or a fixed answer; actions
 * return without touching the board.
 */
using System.Collections;

namespace Glint.Game;

public sealed partial class LevelManager
{
    // Board-wide match search, specials, cascade, reshuffle live in engine/.
    public List<List<Item>> combinedItems = new();
    public List<List<Item>> newCombines = new();
    public HashSet<Item> countedSquares = new();
    /// <summary>
    /// RegenMatches raises this in refill mode and lowers it after recolouring.
    /// </summary>
    public bool onlyFalling;
    /// <summary>
    /// Commit sets the dragged piece, then the prize's receiver if there is one.
    /// </summary>
    public Item? lastDraggedItem;
    public List<Item> destroyAnyway = new();

    public List<List<Item>> GetMatches(FindSeparating separating = FindSeparating.NONE, int matches = 3) => new();
    public void FindMatches() { }
    public void FindMatchDelay() { }
    public List<Item?> GetItemsAround(Square square) => new();
    public void SetTypeByColor(int p, ItemsTypes nextType) { }
    public void DestroyDoubleBomb(int col) { }
    public bool CheckExtraPackage(List<List<Item>> rowItems) => false;
    public void DestroyItems(bool withoutEffects) { }
    public List<Item> GetAllExtaItems() => new();
    public bool IsAllDestoyFinished() => true;
    public bool IsAllItemsFallDown() => true;
    public void NoMatches() { }
    public IEnumerator RegenMatches(bool onlyFalling) { yield break; }
}
