/*
 * Exposes the level's state through explicit interface members, so board and engine rules reach it
 * only via an ILevelInPlay reference; the setters write straight to the level manager's own
 * members, leaving no second copy to keep in step.
 */
using Glint.Game.Board;

namespace Glint.Game.Play;

// What the board's and the engine's rules ask of the level in play, answered from the level manager's fields.
public sealed partial class LevelManager : ILevelInPlay
{
    GameState ILevelInPlay.gameStatus => gameStatus;
    Target ILevelInPlay.target => target;
    LIMIT ILevelInPlay.limitType => limitType;
    int ILevelInPlay.Limit { get => Limit; set => Limit = value; }
    int ILevelInPlay.colorLimit => colorLimit;
    int ILevelInPlay.lastRandColor { get => lastRandColor; set => lastRandColor = value; }
    /// <summary>
    /// Hands out the array itself, so a caller changing an element changes the level's goal.
    /// </summary>
    Ingredients[] ILevelInPlay.ingrTarget => ingrTarget;
    int[] ILevelInPlay.ingrCountTarget => ingrCountTarget;
    int ILevelInPlay.moveID { get => moveID; set => moveID = value; }
    Item? ILevelInPlay.lastDraggedItem { get => lastDraggedItem; set => lastDraggedItem = value; }
    bool ILevelInPlay.HandBoostActive => ActivatedBoost.type == BoostType.Hand;
    void ILevelInPlay.ClearActivatedBoost() => ActivatedBoost = null!;
    int ILevelInPlay.IngredientsOnBoard(int slot) => GetIngredients(slot).Count;
}
