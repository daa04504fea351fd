/*
 * Carries out a tap boost on the board: a firework at the peak, then an ending that destroys the
 * tapped piece or gives new colours to the plain pieces around the cell. Both endings run through
 * Finish, which asks the level manager for a match search and destroys this object. Set square
 * before the animation reaches these calls, or no piece changes.
 */
using Glint.Game.Board;
using Glint.Game.Engine;
using Glint.Platform;

namespace Glint.Game.Play;

/// <summary>The effect of a tap boost; its own animation calls these at its peak and at its end.</summary>
public sealed class BoostAnimation : Behaviour
{
    /// <summary>The tapped cell.</summary>
    public Square? square;

    private static LevelManager LM => LevelManager.THIS;

    public void ShowEffect()
    {
        var fx = World.Templates.TryCreate("Prefabs/Effects/Firework", World);
        if (fx == null) return;
        fx.LocalPosition = GameObject.Position;
        var piece = square.IsAlive() ? square!.item : null;
        var colors = LM.scoresColors;
        // Ingredients (1001, 1002) and colour bombs stay untinted.
        if (piece.IsAlive() && piece!.color >= 0 && piece.color < colors.Length)
        {
            var r = fx.GetComponent<SpriteRenderer>();
            if (r != null) r.Color = colors[piece.color];
        }
        World.Destroy(fx, 1f);
    }

    public void OnFinishedBomb()
    {
        // An empty cell still reaches Finish, so the match search runs and this object goes away.
        var piece = square.IsAlive() ? square!.item : null;
        if (piece.IsAlive()) piece!.DestroyItem(false, "", false);
        Finish();
    }

    public void OnFinishedRandom()
    {
        if (square.IsAlive())
        {
            foreach (var it in LM.GetItemsAround(square!))
                if (it.IsAlive() && it!.currentType == ItemsTypes.NONE) it.GenColor(-1, true);
        }
        Finish();
    }

    private void Finish()
    {
        LM.FindMatchDelay();
        SoundBase.Instance?.PlayOneShot(SoundBase.Instance.explosion);
        World.Destroy(GameObject);
    }
}
