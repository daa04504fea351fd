/*
 * Plays one entry effect, picked by `buttonTween`, each time the object is enabled. Enabling first
 * records the resting position and scale, then displaces, shrinks or fades the element and starts
 * tweens that bring it in. Those tweens are held in `_running`, so that disabling can kill them
 * and put the recorded pose back. The next enable records that pose again, which is why the
 * restore has to be complete.
 */
using System.Numerics;
using Glint.Platform;

namespace Glint.Game.Play;

/// <summary>An entry effect for an interface element, started each time its object is shown.</summary>
#pragma warning disable IDE1006, CS8981 // the component keeps the lower-case name the scene data uses
public sealed class tweens : Behaviour
#pragma warning restore IDE1006, CS8981
{
    public enum Tweenbuttons
    {
        inGameEndScroller, slideToLeftSide, slideToRightSide, bringToTop, bringToDown, alphaUpside,
        bringToTop_01, bringToTop_02, bringToTop_03, bringToTop_04, bringToTop_05, slideToRightSide_01, IconScaleLoop,
    }

    /// <summary>The easing curves by number, as the scene stores them.</summary>
    public enum Tweentype
    {
        /// <summary>
        /// Position in this list is the stored number: `easeInQuad` is 0, `linear` 21,
        /// `easeOutBack` 27, `easeInOutElastic` 31. Inserting or reordering entries would change
        /// the curve behind every number after that point.
        /// </summary>
        easeInQuad, easeOutQuad, easeInOutQuad, easeInCubic, easeOutCubic, easeInOutCubic, easeInQuart, easeOutQuart,
        easeInOutQuart, easeInQuint, easeOutQuint, easeInOutQuint, easeInSine, easeOutSine, easeInOutSine, easeInExpo,
        easeOutExpo, easeInOutExpo, easeInCirc, easeOutCirc, easeInOutCirc, linear, spring, easeInBounce, easeOutBounce,
        easeInOutBounce, easeInBack, easeOutBack, easeInOutBack, easeInElastic, easeOutElastic, easeInOutElastic,
    }

    /// <summary>How long an effect lasts when the effect itself names no time.</summary>
    public const float DefaultDuration = 1f;

    public Tweenbuttons buttonTween;
    /// <summary>
    /// Read only by `IconScaleLoop`; the moves and the fade have fixed curves.
    /// </summary>
    public Tweentype selectTweentyep = Tweentype.easeOutBack;
    public Vector3 startPos;
    /// <summary>Called when the effect has played out ("tweenComplete").</summary>
    public Action? Completed;

    /// <summary>
    /// Finished tweens stay listed too, until the object is disabled.
    /// </summary>
    private readonly List<Tween> _running = new();
    private Vector3 _startScale;
    /// <summary>
    /// Without this guard, a disable before the first enable would write a zero position and scale.
    /// </summary>
    private bool _started;

    /// <summary>The engine's curve for a scene number: 0..31 as <see cref="Tweentype"/>, 32 the punch.</summary>
    public static Ease EaseByNumber(int number) => number switch
    {
        32 => Ease.Punch,
        >= 0 and < 32 => ToEase((Tweentype)number),
        _ => throw new ArgumentOutOfRangeException(nameof(number), number, "easing curves are numbered 0 to 32"),
    };

    /// <summary>
    /// Maps by name: `easeOutBack` becomes "EaseOutBack" and is parsed as an `Ease`. A renamed
    /// member on either side still compiles but throws here at run time.
    /// </summary>
    public static Ease ToEase(Tweentype type) => type switch
    {
        Tweentype.linear => Ease.Linear,
        Tweentype.spring => Ease.Spring,
        _ => Enum.Parse<Ease>(char.ToUpperInvariant(type.ToString()[0]) + type.ToString()[1..]),
    };

    protected override void OnEnable()
    {
        var go = GameObject;
        // Taken before any effect moves the object, so a value assigned to `startPos` beforehand
        // is overwritten.
        startPos = go.LocalPosition;
        _startScale = go.LocalScale;
        _started = true;
        switch (buttonTween)
        {
            case Tweenbuttons.inGameEndScroller: MoveTo(Vector3.Zero, 0.5f); break;
            case Tweenbuttons.slideToLeftSide: JumpBack(new Vector2(-20, 0), 0.5f); break;
            case Tweenbuttons.slideToRightSide: JumpBack(new Vector2(20, 0), 0.5f); break;
            case Tweenbuttons.bringToTop or Tweenbuttons.bringToTop_01: JumpBack(new Vector2(0, 40), 0.7f); break;
            case Tweenbuttons.bringToDown: JumpBack(new Vector2(0, -40), 0.7f); break;
            case Tweenbuttons.bringToTop_02: JumpBack(new Vector2(0, 40), 0.7f, 0.1f); break;
            case Tweenbuttons.bringToTop_03: JumpBack(new Vector2(0, 40), 0.7f, 0.2f); break;
            case Tweenbuttons.bringToTop_04: JumpBack(new Vector2(0, 40), 0.7f, 0.3f); break;
            case Tweenbuttons.bringToTop_05: JumpBack(new Vector2(0, 40), 0.7f, 0.4f); break;
            case Tweenbuttons.slideToRightSide_01: JumpBack(new Vector2(40, 0), 0.5f, 1.2f); break;
            case Tweenbuttons.alphaUpside:
                // The fade carries no callback, so `Completed` comes from the move alone. That
                // move ends at local Y 0, not at `startPos`.
                go.AnimAlpha = 0;
                _running.Add(World.Tweens.Fade(go, 1f, 1f, Ease.EaseInOutCubic));
                MoveTo(new Vector3(startPos.X, 0, startPos.Z), 1f);
                break;
            case Tweenbuttons.IconScaleLoop:
                go.LocalScale = Vector3.Zero;
                _running.Add(World.Tweens.Scale(go, _startScale, DefaultDuration, ToEase(selectTweentyep), 0, tweenComplete));
                break;
        }
    }

    // Hidden half-way, the element goes back to where the scene put it, so showing it again never drifts.
    protected override void OnDisable()
    {
        // Killed before the pose is restored, so no running tween can overwrite it.
        foreach (var t in _running) t.Kill();
        _running.Clear();
        if (!_started) return;
        var go = GameObject;
        go.LocalPosition = startPos;
        go.LocalScale = _startScale;
        go.AnimAlpha = 1f;
    }

    public void tweenComplete() => Completed?.Invoke();

    // The jump is along the object's own axes, then it eases back to where it stood.
    private void JumpBack(Vector2 offset, float seconds, float delay = 0)
    {
        var go = GameObject;
        float rad = go.LocalRotation * MathF.PI / 180f;
        // Rotates the offset by the object's own angle: (0, 40) at 90 degrees becomes (-40, 0). Z
        // stays 0, which keeps the depth.
        var turned = new Vector3(offset.X * MathF.Cos(rad) - offset.Y * MathF.Sin(rad), offset.X * MathF.Sin(rad) + offset.Y * MathF.Cos(rad), 0);
        // The jump happens at once even with a delay, so a delayed element waits at its offset.
        go.LocalPosition = startPos + turned;
        MoveTo(startPos, seconds, delay);
    }

    private void MoveTo(Vector3 to, float seconds, float delay = 0) =>
        _running.Add(World.Tweens.Move(GameObject, to, seconds, Ease.EaseInOutBack, delay, tweenComplete));
}
