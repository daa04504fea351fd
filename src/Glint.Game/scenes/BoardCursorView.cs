/*
 * Draws a pulsing ring over the board cell that BoardCursor points at. Build creates the cursor
 * and the ring, and also tells the cursor and the shoulder buttons which boost buttons can be
 * chosen. After that LateUpdate only reads the cursor's state each frame and never changes it.
 */
using System.Numerics;
using Glint.Game.Play;
using Glint.Platform;

namespace Glint.Game.Scenes;

/// <summary>The keyboard's cursor on the board: a ring over its cell that breathes, and turns gold while it holds a piece.</summary>
public sealed class BoardCursorView : Behaviour
{
    private BoardCursor? _cursor;
    private SpriteRenderer? _ring;

    public static void Build(GameObject level, LevelManager lm)
    {
        var go = new GameObject("BoardCursor", level, level.World);
        var cursor = go.AddComponent<BoardCursor>();
        // Gathered anew on each call, so boosts hidden or shown since the last call are accounted
        // for; the list runs from left to right on the canvas.
        cursor.BoostButtons = () =>
        {
            var list = new List<UiButton>();
            foreach (var b in lm.InGameBoosts)
            {
                var button = b?.GetComponent<UiButton>();
                if (button != null && b!.ActiveInHierarchy) list.Add(button);
            }
            list.Sort((x, y) => x.CanvasPosition.X.CompareTo(y.CanvasPosition.X));
            return list;
        };
        // In a level the shoulders choose among the boost buttons only.
        level.World.Ui.ShoulderFilter = b => !cursor.Active || cursor.BoostButtons().Contains(b);
        var ring = new GameObject("Ring", go, level.World);
        var view = go.AddComponent<BoardCursorView>();
        view._cursor = cursor;
        view._ring = ring.AddComponent(new SpriteRenderer { Sprite = GameSprites.Selection, SortingLayer = "Effects", SortingOrder = 5, Color = Theme.Focus, Enabled = false });
    }

    protected override void LateUpdate()
    {
        var c = _cursor!;
        var lm = LevelManager.THIS;
        // Null without a level or when no square is found at the cursor's cell; the ring is then
        // hidden.
        var sq = lm == null ? null : lm.GetSquare(c.Col, c.Row, false);
        bool show = c.Active && c.Shown && sq != null;
        _ring!.Enabled = show;
        if (!show) return;
        var p = sq!.GameObject.Position;
        _ring.GameObject.Position = new Vector3(p.X, p.Y, p.Z - 0.5f);
        // Unscaled time keeps the ring breathing when game time is slowed or stopped.
        float t = World.Time.UnscaledTime;
        // Holding a piece, the scale swings between 1.04 and 1.12 about every 0.6 seconds;
        // otherwise between 0.97 and 1.03 about every 1.6 seconds.
        float pulse = c.Picked ? 1.08f + 0.04f * MathF.Sin(t * 10f) : 1f + 0.03f * MathF.Sin(t * 4f);
        _ring.GameObject.LocalScale = new Vector3(pulse, pulse, 1);
        _ring.Color = c.Picked ? Theme.FocusPicked : Theme.Focus;
    }
}
