/*
 * Moves numbers, positions, scales and alphas from a start to a target over time, shaped by an
 * easing curve. A caller starts a motion on the runner, which captures the start value at that
 * moment, lists the tween and hands it back so the caller can kill it or poll it. Once per pass
 * the runner ages each listed tween, turns its time into a 0 to 1 fraction, eases that and writes
 * the result to the owner or the setter. Finished tweens are only flagged during a pass and leave
 * the list at its end, so callbacks may start new ones meanwhile.
 */
using System.Numerics;

namespace Glint.Platform;

/// <summary>The named easing curves.</summary>
public enum Ease
{
    Linear, Spring, Punch,
    EaseInQuad, EaseOutQuad, EaseInOutQuad, EaseInCubic, EaseOutCubic, EaseInOutCubic,
    EaseInQuart, EaseOutQuart, EaseInOutQuart, EaseInQuint, EaseOutQuint, EaseInOutQuint,
    EaseInSine, EaseOutSine, EaseInOutSine, EaseInExpo, EaseOutExpo, EaseInOutExpo,
    EaseInCirc, EaseOutCirc, EaseInOutCirc, EaseInBounce, EaseOutBounce, EaseInOutBounce,
    EaseInBack, EaseOutBack, EaseInOutBack, EaseInElastic, EaseOutElastic, EaseInOutElastic,
}

/// <summary>
/// Pure functions from a time fraction to a progress fraction. Results may leave 0 to 1 for the
/// spring, punch, back and elastic curves, so whatever consumes them must cope with overshoot.
/// </summary>
public static class Easing
{
    public static float Apply(Ease ease, float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        const float c1 = 1.70158f, c2 = c1 * 1.525f, c3 = c1 + 1;
        switch (ease)
        {
            case Ease.Linear: return t;
            case Ease.Spring: return (MathF.Sin(t * MathF.PI * (0.2f + 2.5f * t * t * t)) * MathF.Pow(1f - t, 2.2f) + t) * (1f + 1.2f * (1f - t));
            // A punch kicks out from rest and settles back: 0 at both ends.
            case Ease.Punch: return t <= 0 || t >= 1 ? 0 : MathF.Pow(2, -10 * t) * MathF.Sin(t * 2 * MathF.PI / 0.3f);
            case Ease.EaseInQuad: return t * t;
            case Ease.EaseOutQuad: return 1 - (1 - t) * (1 - t);
            // The in-out curves join two mirrored halves at 0.5: here 0.25 gives 0.125 and 0.75
            // gives 0.875.
            case Ease.EaseInOutQuad: return t < 0.5f ? 2 * t * t : 1 - MathF.Pow(-2 * t + 2, 2) / 2;
            case Ease.EaseInCubic: return t * t * t;
            case Ease.EaseOutCubic: return 1 - MathF.Pow(1 - t, 3);
            case Ease.EaseInOutCubic: return t < 0.5f ? 4 * t * t * t : 1 - MathF.Pow(-2 * t + 2, 3) / 2;
            case Ease.EaseInQuart: return t * t * t * t;
            case Ease.EaseOutQuart: return 1 - MathF.Pow(1 - t, 4);
            case Ease.EaseInOutQuart: return t < 0.5f ? 8 * t * t * t * t : 1 - MathF.Pow(-2 * t + 2, 4) / 2;
            case Ease.EaseInQuint: return t * t * t * t * t;
            case Ease.EaseOutQuint: return 1 - MathF.Pow(1 - t, 5);
            case Ease.EaseInOutQuint: return t < 0.5f ? 16 * MathF.Pow(t, 5) : 1 - MathF.Pow(-2 * t + 2, 5) / 2;
            case Ease.EaseInSine: return 1 - MathF.Cos(t * MathF.PI / 2);
            case Ease.EaseOutSine: return MathF.Sin(t * MathF.PI / 2);
            case Ease.EaseInOutSine: return -(MathF.Cos(MathF.PI * t) - 1) / 2;
            // The power alone would start at 2^-10, about 0.001, so 0 is answered apart to begin
            // exactly at rest; the out curve does the same at 1.
            case Ease.EaseInExpo: return t == 0 ? 0 : MathF.Pow(2, 10 * t - 10);
            case Ease.EaseOutExpo: return t == 1 ? 1 : 1 - MathF.Pow(2, -10 * t);
            case Ease.EaseInOutExpo: return t == 0 ? 0 : t == 1 ? 1 : t < 0.5f ? MathF.Pow(2, 20 * t - 10) / 2 : (2 - MathF.Pow(2, -20 * t + 10)) / 2;
            case Ease.EaseInCirc: return 1 - MathF.Sqrt(1 - t * t);
            case Ease.EaseOutCirc: return MathF.Sqrt(1 - MathF.Pow(t - 1, 2));
            case Ease.EaseInOutCirc: return t < 0.5f ? (1 - MathF.Sqrt(1 - MathF.Pow(2 * t, 2))) / 2 : (MathF.Sqrt(1 - MathF.Pow(-2 * t + 2, 2)) + 1) / 2;
            case Ease.EaseOutBounce: return Bounce(t);
            case Ease.EaseInBounce: return 1 - Bounce(1 - t);
            case Ease.EaseInOutBounce: return t < 0.5f ? (1 - Bounce(1 - 2 * t)) / 2 : (1 + Bounce(2 * t - 1)) / 2;
            // Dips below the start before rising: at 0.5 it gives about 0.338 - 0.425 = -0.088.
            // The out version mirrors this and passes 1 before settling.
            case Ease.EaseInBack: return c3 * t * t * t - c1 * t * t;
            case Ease.EaseOutBack: return 1 + c3 * MathF.Pow(t - 1, 3) + c1 * MathF.Pow(t - 1, 2);
            case Ease.EaseInOutBack:
                return t < 0.5f ? MathF.Pow(2 * t, 2) * ((c2 + 1) * 2 * t - c2) / 2 : (MathF.Pow(2 * t - 2, 2) * ((c2 + 1) * (t * 2 - 2) + c2) + 2) / 2;
            case Ease.EaseInElastic: return t is 0 or 1 ? t : -MathF.Pow(2, 10 * t - 10) * MathF.Sin((t * 10 - 10.75f) * (2 * MathF.PI / 3));
            case Ease.EaseOutElastic: return t is 0 or 1 ? t : MathF.Pow(2, -10 * t) * MathF.Sin((t * 10 - 0.75f) * (2 * MathF.PI / 3)) + 1;
            case Ease.EaseInOutElastic:
                {
                    const float c5 = 2 * MathF.PI / 4.5f;
                    return t is 0 or 1 ? t : t < 0.5f
                        ? -(MathF.Pow(2, 20 * t - 10) * MathF.Sin((20 * t - 11.125f) * c5)) / 2
                        : MathF.Pow(2, -20 * t + 10) * MathF.Sin((20 * t - 11.125f) * c5) / 2 + 1;
                }
            default: return t;
        }
    }

    /// <summary>
    /// Four parabolas, each touching 1 where it meets the next. As 7.5625 is 2.75 squared, the
    /// first reaches 1 at t = 1/2.75; the second is centred on 1.5/2.75, bottoms out at 0.75 and
    /// climbs back by 0.5 squared to 1. The later ones do the same with lows of 0.9375 and
    /// 0.984375.
    /// </summary>
    private static float Bounce(float t)
    {
        const float n1 = 7.5625f, d1 = 2.75f;
        if (t < 1 / d1) return n1 * t * t;
        if (t < 2 / d1) { t -= 1.5f / d1; return n1 * t * t + 0.75f; }
        if (t < 2.5 / d1) { t -= 2.25f / d1; return n1 * t * t + 0.9375f; }
        t -= 2.625f / d1;
        return n1 * t * t + 0.984375f;
    }
}

/// <summary>One value moving over time; advanced after LateUpdate in scaled (or real) time.</summary>
public sealed class Tween
{
    internal Action<float>? Setter;
    // Moves, scales and fades write their object straight from these, without a closure per tween.
    internal TweenKind Kind;
    internal Vector3 FromVector, ToVector;
    /// <summary>
    /// For moves and scales From and To are 0 and 1, the progress between the two vectors; for
    /// fades and plain values they are the values themselves. Elapsed includes the delay.
    /// </summary>
    internal float From, To, Duration, Delay, Elapsed;
    internal Ease Ease;
    internal Action? OnComplete;
    internal GameObject? Owner;
    internal bool Realtime;
    // In the runner's list: a finished tween stays there until the runner's next pass drops it.
    internal bool Listed;
    public bool IsDone { get; internal set; }
    /// <summary>
    /// Leaves the value where it is: the next pass skips the tween without calling OnComplete, then
    /// drops it.
    /// </summary>
    public void Kill() => IsDone = true;

    /// <summary>
    /// Leaves Setter, Elapsed, Realtime and IsDone alone, so it expects a tween that is new or has
    /// been through the runner's reset.
    /// </summary>
    internal Tween Set(GameObject go, TweenKind kind, Vector3 fromVector, Vector3 toVector, float from, float to, float duration, Ease ease, float delay, Action? onComplete)
    {
        (Owner, Kind, FromVector, ToVector, From, To, Duration, Ease, Delay, OnComplete) = (go, kind, fromVector, toVector, from, to, duration, ease, delay, onComplete);
        return this;
    }
}

internal enum TweenKind { Value, Move, Scale, Fade }

public sealed class TweenRunner
{
    private readonly World _world;
    private readonly List<Tween> _tweens = new();

    internal TweenRunner(World world) => _world = world;

    /// <summary>
    /// Also counts tweens that are finished or killed but not yet dropped by a pass.
    /// </summary>
    public int ActiveCount => _tweens.Count;

    /// <summary>
    /// The owner, if given, only ties the tween's life to that object; with null it runs until it
    /// ends or is killed.
    /// </summary>
    public Tween Value(GameObject? owner, float from, float to, float duration, Action<float> setter, Ease ease = Ease.Linear,
        float delay = 0, Action? onComplete = null, bool realtime = false)
    {
        return Add(new Tween { Owner = owner, From = from, To = to, Duration = duration, Setter = setter, Ease = ease, Delay = delay, OnComplete = onComplete, Realtime = realtime });
    }

    private Tween Add(Tween t)
    {
        t.Listed = true;
        _tweens.Add(t);
        // With no delay and no duration the final value and onComplete run inside this call,
        // before the caller has the tween in hand.
        if (t.Delay <= 0 && t.Duration <= 0) Finish(t);
        return t;
    }

    // A finished tween the runner has let go of is made new again instead of making another; any other gives a new one.
    private static Tween Fresh(Tween? reuse)
    {
        // Inside its own OnComplete a tween is done but still listed, so passing it there gives a
        // new one; resetting it then would put the same tween in the list twice.
        if (reuse is not { IsDone: true, Listed: false }) return new Tween();
        reuse.Setter = null;
        reuse.Kind = TweenKind.Value;
        reuse.FromVector = reuse.ToVector = Vector3.Zero;
        reuse.From = reuse.To = reuse.Duration = reuse.Delay = reuse.Elapsed = 0;
        reuse.Ease = Ease.Linear;
        reuse.OnComplete = null;
        reuse.Owner = null;
        reuse.Realtime = false;
        reuse.IsDone = false;
        return reuse;
    }

    /// <summary>
    /// Moves the object to a local position. <paramref name="reuse"/>, a tween of the caller's own that has finished
    /// (and that nothing else keeps), is used again when the runner has let go of it, for motions run over and over.
    /// </summary>
    public Tween Move(GameObject go, Vector3 to, float duration, Ease ease = Ease.EaseOutQuad, float delay = 0, Action? onComplete = null, Tween? reuse = null) =>
        Add(Fresh(reuse).Set(go, TweenKind.Move, go.LocalPosition, to, 0, 1, duration, ease, delay, onComplete));

    /// <summary>
    /// The starting scale is read now, not when the delay ends, so changes made during the delay
    /// are overwritten by the first step.
    /// </summary>
    public Tween Scale(GameObject go, Vector3 to, float duration, Ease ease = Ease.EaseOutBack, float delay = 0, Action? onComplete = null) =>
        Add(new Tween { Owner = go, Kind = TweenKind.Scale, FromVector = go.LocalScale, ToVector = to, From = 0, To = 1, Duration = duration, Ease = ease, Delay = delay, OnComplete = onComplete });

    /// <summary>Fades the object to an alpha; <paramref name="reuse"/> as for <see cref="Move"/>.</summary>
    public Tween Fade(GameObject go, float to, float duration, Ease ease = Ease.Linear, float delay = 0, Action? onComplete = null, Tween? reuse = null) =>
        Add(Fresh(reuse).Set(go, TweenKind.Fade, Vector3.Zero, Vector3.Zero, go.AnimAlpha, to, duration, ease, delay, onComplete));

    internal void Advance()
    {
        // The count is taken up front: tweens added by callbacks land past it and first age in the
        // next pass.
        int n = _tweens.Count;
        for (int i = 0; i < n; i++)
        {
            var t = _tweens[i];
            if (t.IsDone) continue;
            // A destroyed owner ends the tween quietly, without OnComplete.
            if (t.Owner != null && t.Owner.IsDestroyed) { t.IsDone = true; continue; }
            t.Elapsed += t.Realtime ? _world.Time.UnscaledDeltaTime : _world.Time.FrameDeltaTime;
            float local = t.Elapsed - t.Delay;
            if (local < 0) continue;
            // Catches a zero duration after a delay too, so the division below never divides by
            // zero. With delay 0.5 and duration 1, an Elapsed of 0.75 gives local 0.25, a quarter
            // of the way.
            if (local >= t.Duration) { Finish(t); continue; }
            Set(t, t.From + (t.To - t.From) * Easing.Apply(t.Ease, local / t.Duration));
        }
        _tweens.RemoveAll(Drop);
    }

    /// <summary>
    /// Clearing Listed as the tween leaves the list is what lets a caller's tween be reused.
    /// </summary>
    private static readonly Predicate<Tween> Drop = static t =>
    {
        if (!t.IsDone) return false;
        t.Listed = false;
        return true;
    };

    private void Finish(Tween t)
    {
        // Ease curves like punch end at 0 by design; others land exactly on the target.
        Set(t, t.Ease == Ease.Punch ? t.From : t.To);
        // Set before the callback so that OnComplete already sees the tween as done.
        t.IsDone = true;
        try { t.OnComplete?.Invoke(); }
        catch (Exception ex) { _world.ReportError("tween completion", ex); }
    }

    /// <summary>
    /// A setter that throws ends its own tween and is reported, while the others keep running.
    /// </summary>
    private void Set(Tween t, float v)
    {
        try
        {
            switch (t.Kind)
            {
                case TweenKind.Move: t.Owner!.LocalPosition = Vector3.Lerp(t.FromVector, t.ToVector, v); break;
                // Vector3.Lerp does not clamp, so overshoot shows: from 1 to 2 with EaseOutBack
                // the scale is about 2.09 at half time.
                case TweenKind.Scale: t.Owner!.LocalScale = Vector3.Lerp(t.FromVector, t.ToVector, v); break;
                // Animator clips with an alpha curve write this same channel, and Animator.Stop
                // puts it back to 1.
                case TweenKind.Fade: t.Owner!.AnimAlpha = v; break;
                default: t.Setter?.Invoke(v); break;
            }
        }
        catch (Exception ex) { t.IsDone = true; _world.ReportError("tween", ex); }
    }
}
