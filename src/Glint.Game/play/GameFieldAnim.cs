using Glint.Game.Board;
using Glint.Platform;

namespace Glint.Game.Play;

/// <summary>The board node's animation events: the end of the slide-in starts play.</summary>
public sealed class GameFieldAnim : Behaviour
{
    public void EndAnimGamField() => LevelManager.THIS.gameStatus = GameState.Playing;
}
