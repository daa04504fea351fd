/*
 * Each enable restarts a single tween that either slides the object from an offset to its
 * remembered resting position or scales it up from zero.
 */
using System.Numerics;
using Glint.Platform;

namespace Glint.Game.Scenes;

/// <summary>A short entry for a HUD element each time it is shown: it slides in from a side or grows in.</summary>
public sealed class HudEntry : Behaviour
{
    public enum Kind { FromAbove, FromBelow, FromLeft, FromRight, Grow }

    public Kind Effect;
    public float Delay;
    private Vector3? _home;
    private Tween? _tween;

    public static void Add(GameObject go, Kind kind, float delay = 0) => go.AddComponent(new HudEntry { Effect = kind, Delay = delay });

    protected override void OnEnable()
    {
        var go = GameObject;
        // A tween still running from an earlier showing would fight the new one.
        _tween?.Kill();
        // Taken only on the first enable, because a later one can come mid-slide, when
        // LocalPosition is displaced.
        var home = _home ??= go.LocalPosition;
        if (Effect == Kind.Grow)
        {
            go.AnimScale = Vector2.Zero;
            _tween = World.Tweens.Value(go, 0, 1, 0.45f, f => go.AnimScale = new Vector2(f), Ease.EaseOutBack, Delay + 0.1f);
            return;
        }
        var offset = Effect switch
        {
            Kind.FromAbove => new Vector3(0, 40, 0),
            Kind.FromBelow => new Vector3(0, -40, 0),
            Kind.FromLeft => new Vector3(-20, 0, 0),
            _ => new Vector3(20, 0, 0),
        };
        // Set before the tween, so a delayed element waits displaced: FromAbove with home y 100
        // waits at 140.
        go.LocalPosition = home + offset;
        _tween = World.Tweens.Move(go, home, 0.5f, Ease.EaseOutBack, Delay);
    }
}
