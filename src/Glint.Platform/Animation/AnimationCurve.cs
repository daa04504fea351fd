/*
 * Turns key frames into a value for a given time. The constructor fixes the keys in time order,
 * Evaluate picks the pair around the time and blends between them, and Tangent supplies the slopes
 * for smooth curves. Nothing changes after construction, so a curve can be evaluated repeatedly
 * and in any order of times.
 */
namespace Glint.Platform;

public readonly record struct Keyframe(float Time, float Value);

/// <summary>
/// A curve through key frames: smooth (Catmull-Rom style tangents, flat at the first and last key)
/// or linear. Outside its keys it holds the end values.
/// </summary>
public sealed class AnimationCurve
{
    private readonly Keyframe[] _keys;

    public AnimationCurve(bool smooth, params Keyframe[] keys)
    {
        if (keys.Length == 0) throw new ArgumentException("a curve needs at least one key");
        _keys = keys.OrderBy(k => k.Time).ToArray();
        Smooth = smooth;
    }

    public bool Smooth { get; }
    public IReadOnlyList<Keyframe> Keys => _keys;
    public float Duration => _keys[^1].Time;

    public static AnimationCurve Linear(params Keyframe[] keys) => new(false, keys);
    public static AnimationCurve SmoothCurve(params Keyframe[] keys) => new(true, keys);
    public static AnimationCurve Constant(float value) => new(false, new Keyframe(0, value));

    public float Evaluate(float t)
    {
        var k = _keys;
        if (t <= k[0].Time || k.Length == 1) return k[0].Value;
        if (t >= k[^1].Time) return k[^1].Value;
        // Stopping the search at Length - 2 keeps i + 1 a valid key.
        int i = 0;
        while (i < k.Length - 2 && t > k[i + 1].Time) i++;
        var a = k[i];
        var b = k[i + 1];
        float span = b.Time - a.Time;
        float u = span <= 0 ? 1 : (t - a.Time) / span;
        if (!Smooth) return a.Value + (b.Value - a.Value) * u;
        // Slopes are per unit of time while u runs from 0 to 1, so the span rescales them for the
        // Hermite blend.
        float ma = Tangent(i) * span, mb = Tangent(i + 1) * span;
        float u2 = u * u, u3 = u2 * u;
        return (2 * u3 - 3 * u2 + 1) * a.Value + (u3 - 2 * u2 + u) * ma + (-2 * u3 + 3 * u2) * b.Value + (u3 - u2) * mb;
    }

    private float Tangent(int i)
    {
        if (i == 0 || i == _keys.Length - 1) return 0f;
        var prev = _keys[i - 1];
        var next = _keys[i + 1];
        float dt = next.Time - prev.Time;
        // Neighbours (0, 0) and (2, 4) give a slope of 2.
        return dt <= 0 ? 0 : (next.Value - prev.Value) / dt;
    }
}
