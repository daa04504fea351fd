namespace Glint.Platform;

/// <summary>What a curve of a clip drives on its object.</summary>
public enum AnimTarget { PositionX, PositionY, ScaleX, ScaleY, Alpha, OffsetX, OffsetY, Rotation }

public sealed record AnimEvent(float Time, Action<GameObject> Call, string Name = "");

/// <summary>A named clip: curves over its duration and timed events.</summary>
public sealed class AnimationClip(string name, float duration, bool loop = false)
{
    private readonly List<(AnimTarget target, AnimationCurve curve)> _curves = new();
    private readonly List<AnimEvent> _events = new();

    public string Name { get; } = name;
    public float Duration { get; set; } = duration;
    public bool Loop { get; set; } = loop;
    public IReadOnlyList<(AnimTarget target, AnimationCurve curve)> Curves => _curves;
    public IReadOnlyList<AnimEvent> Events => _events;

    public AnimationClip SetCurve(AnimTarget target, AnimationCurve curve)
    {
        _curves.RemoveAll(c => c.target == target);
        _curves.Add((target, curve));
        return this;
    }

    public AnimationClip AddEvent(float time, Action<GameObject> call, string name = "")
    {
        _events.Add(new AnimEvent(time, call, name));
        _events.Sort((a, b) => a.Time.CompareTo(b.Time));
        return this;
    }
}
