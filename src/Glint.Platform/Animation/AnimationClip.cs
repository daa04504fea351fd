namespace Glint.Platform;

/// <summary>What a curve of a clip drives on its object.</summary>
public enum AnimTarget { PositionX, PositionY, ScaleX, ScaleY, Alpha, OffsetX, OffsetY, Rotation }

public sealed record AnimEvent(float Time, Action<GameObject> Call, string Name = "");

/// <summary>A named clip: curves over its duration and timed events.</summary>
public sealed class AnimationClip(string name, float duration, bool loop = false)
{
    private readonly List<(AnimTarget target, AnimationCurve curve)> _curves = new();
    private readonly List<AnimEvent> _events = new();
    // Beside each curve, the gentler one played instead while the world asks for reduced motion (null: the same).
    private readonly List<AnimationCurve?> _calm = new();

    public string Name { get; } = name;
    public float Duration { get; set; } = duration;
    public bool Loop { get; set; } = loop;
    public IReadOnlyList<(AnimTarget target, AnimationCurve curve)> Curves => _curves;
    public IReadOnlyList<AnimEvent> Events => _events;

    public AnimationClip SetCurve(AnimTarget target, AnimationCurve curve)
    {
        int i = _curves.FindIndex(c => c.target == target);
        if (i >= 0)
        {
            _curves.RemoveAt(i);
            _calm.RemoveAt(i);
        }
        _curves.Add((target, curve));
        _calm.Add(null);
        return this;
    }

    /// <summary>
    /// The curve played for <paramref name="target"/> while the world asks for reduced motion; the clip's duration and
    /// events stay the same, so nothing that waits for the clip waits any longer or shorter.
    /// </summary>
    public AnimationClip SetCalmCurve(AnimTarget target, AnimationCurve curve)
    {
        int i = _curves.FindIndex(c => c.target == target);
        if (i < 0) throw new InvalidOperationException($"clip {Name} has no {target} curve to calm");
        _calm[i] = curve;
        return this;
    }

    /// <summary>Each target's curve held still at its first value: decoration that simply stays at rest.</summary>
    public AnimationClip CalmToRest(params AnimTarget[] targets)
    {
        foreach (var t in targets)
        {
            int i = _curves.FindIndex(c => c.target == t);
            if (i < 0) throw new InvalidOperationException($"clip {Name} has no {t} curve to calm");
            _calm[i] = AnimationCurve.Constant(_curves[i].curve.Evaluate(0));
        }
        return this;
    }

    /// <summary>The curve played at index <paramref name="i"/> of <see cref="Curves"/>, calm or not.</summary>
    public AnimationCurve CurveAt(int i, bool calm) => calm && _calm[i] is { } c ? c : _curves[i].curve;

    public AnimationClip AddEvent(float time, Action<GameObject> call, string name = "")
    {
        _events.Add(new AnimEvent(time, call, name));
        _events.Sort((a, b) => a.Time.CompareTo(b.Time));
        return this;
    }
}
