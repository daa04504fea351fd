using System.Numerics;
using Glint.Game.Board;
using Glint.Game.Engine;
using Glint.Game.Play;
using Glint.Platform;

namespace Glint.Game.Scenes;

/// <summary>
/// Plays by itself: whenever the board is free it makes a random move that stands, through the same
/// drag the pointer would make. A showcase for the window and a way to watch the effects.
/// </summary>
public sealed class DemoBot : Behaviour
{
    public float Pause = 1.2f;
    private float _wait;

    // Attempts the bot plays are noted as its own, so their replays bring the bot back instead of waiting for input.
    protected override void OnEnable()
    {
        if (Recorder is { } r) r.Autoplay = Pause;
    }

    protected override void OnDisable()
    {
        if (Recorder is { } r) r.Autoplay = null;
    }

    private AttemptRecorder? Recorder => World.Find("Replays")?.GetComponent<AttemptRecorder>();

    protected override void Update()
    {
        var lm = LevelManager.THIS;
        if (lm == null || lm.gameStatus != GameState.Playing || lm.Limit <= 0 || lm.DragBlocked || !lm.IsAllItemsFallDown()) { _wait = Pause; return; }
        _wait -= World.Time.DeltaTime;
        if (_wait > 0) return;
        _wait = Pause;
        var move = PickMove(lm);
        if (move == null) return;
        var (piece, dir) = move.Value;
        // The drag vector is the press point minus the pointer: pointing right reads as x < 0.
        piece.SwitchDirection(new Vector3(-dir.X, dir.Y, 0));
    }

    private (Item piece, Vector2 dir)? PickMove(LevelManager lm)
    {
        var rng = World.Services.Random;
        for (int tries = 0; tries < 4000; tries++)
        {
            int c = rng.Range(0, lm.maxCols), r = rng.Range(0, lm.maxRows);
            bool across = rng.Range(0, 2) == 0;
            int dc = across ? 1 : 0, dr = across ? 0 : 1;
            var a = lm.GetSquare(c, r);
            var b = lm.GetSquare(c + dc, r + dr);
            if (a?.item == null || b?.item == null || !a.CanGoOut() || !b.CanGoOut()) continue;
            var ia = a.item;
            var ib = b.item;
            if (ia.currentType == ItemsTypes.INGREDIENT && ib.currentType == ItemsTypes.INGREDIENT) continue;
            a.item = ib;
            b.item = ia;
            bool stands = a.FindMatchesAround().Count > 0 || b.FindMatchesAround().Count > 0 ||
                          (ia.currentType is not ItemsTypes.NONE and not ItemsTypes.INGREDIENT && ib.currentType is not ItemsTypes.NONE and not ItemsTypes.INGREDIENT);
            a.item = ia;
            b.item = ib;
            // Rows grow downwards while world y grows upwards.
            if (stands) return (ia, new Vector2(dc, dr));
        }
        return null;
    }
}
