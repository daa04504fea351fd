using System.Numerics;

namespace Glint.Platform;

/// <summary>
/// Plays named clips on its object. A trigger plays the clip of the same name; a flag set to true plays
/// (and loops) the clip of the flag's name until the flag is cleared or another clip starts.
/// Clips write the object's animation channels (scale, offset, alpha, rotation) or its local position.
/// </summary>
public sealed class Animator : Component
{
    private static readonly Dictionary<string, AnimationClip> _noClips = new();
    // Often a table shared by every object of a template; copied before this animator adds a clip of its own.
    private Dictionary<string, AnimationClip> _clips = _noClips;
    private bool _ownClips;
    private Dictionary<string, bool>? _flags;
    private AnimationClip? _current;
    private float _time;
    private int _nextEvent;
    private bool _registered;
    // Registered animators get their age once; only those with a clip to play are in the frame's list.
    internal long Order;
    internal bool InPlayList;

    public float Speed { get; set; } = 1f;
    public bool Enabled { get; set; } = true;
    public AnimationClip? CurrentClip => _current;
    public float ClipTime => _time;
    public bool IsPlaying => _current != null;
    /// <summary>The last trigger set; tests read it to see which animation a piece was asked to play.</summary>
    public string? LastTrigger { get; private set; }
    public int TriggerCount { get; private set; }

    public void AddClip(AnimationClip clip)
    {
        if (!_ownClips)
        {
            _clips = new Dictionary<string, AnimationClip>(_clips);
            _ownClips = true;
        }
        _clips[clip.Name] = clip;
        EnsureRegistered();
    }

    /// <summary>Plays from a clip table shared with other animators (a template's), without a table of its own.</summary>
    public void UseClips(ClipTable table)
    {
        _clips = table.Clips;
        _ownClips = false;
        EnsureRegistered();
    }

    public bool HasClip(string name) => _clips.ContainsKey(name);

    private void EnsureRegistered()
    {
        if (_registered) return;
        _registered = true;
        World.AddAnimator(this);
    }

    internal bool Playing => _current != null;

    // A pooled copy coming back: no clip, no flags, the usual speed, and last in the play order like a new one.
    internal void Renew()
    {
        if (InPlayList) World.AnimatorGone(this);
        _current = null;
        _time = 0;
        _nextEvent = 0;
        _flags = null;
        Speed = 1f;
        Enabled = true;
        LastTrigger = null;
        TriggerCount = 0;
        if (_registered) World.AddAnimator(this);
    }

    public void SetTrigger(string name)
    {
        LastTrigger = name;
        TriggerCount++;
        if (_clips.TryGetValue(name, out var clip)) Start(clip);
    }

    public void SetBool(string name, bool value)
    {
        (_flags ??= new Dictionary<string, bool>())[name] = value;
        if (value && _clips.TryGetValue(name, out var clip) && _current != clip) { clip.Loop = true; Start(clip); }
        if (!value && _current != null && _current.Name == name) Stop();
    }

    public bool GetBool(string name) => _flags != null && _flags.TryGetValue(name, out var v) && v;

    public void Play(string name)
    {
        if (_clips.TryGetValue(name, out var clip)) Start(clip);
    }

    /// <summary>Stops playback and puts the animation channels back to rest.</summary>
    public void Stop()
    {
        _current = null;
        if (!IsAttached) return;
        var go = GameObject;
        go.AnimScale = Vector2.One;
        go.AnimOffset = Vector2.Zero;
        go.AnimAlpha = 1f;
        go.AnimRotation = 0f;
    }

    private void Start(AnimationClip clip)
    {
        EnsureRegistered();
        _current = clip;
        if (!InPlayList && IsAttached) World.AnimatorPlays(this);
        _time = 0;
        _nextEvent = 0;
        Apply();
        FireEvents(0f, inclusive: true);
    }

    internal void Advance(float dt)
    {
        if (!Enabled || _current == null || !IsAttached || !GameObject.ActiveInHierarchy) return;
        var clip = _current;
        float prev = _time;
        _time += dt * Speed;
        if (_time >= clip.Duration)
        {
            if (clip.Loop && clip.Duration > 0)
            {
                FireEvents(clip.Duration, inclusive: true);
                if (_current != clip) return;
                _time %= clip.Duration;
                _nextEvent = 0;
                FireEvents(_time, inclusive: true);
            }
            else
            {
                _time = clip.Duration;
                Apply();
                FireEvents(_time, inclusive: true);
                if (_current == clip) _current = null;
                return;
            }
        }
        else if (_time > prev)
        {
            FireEvents(_time, inclusive: false);
        }
        if (_current == clip) Apply();
    }

    private void FireEvents(float upTo, bool inclusive)
    {
        var clip = _current;
        if (clip == null) return;
        while (_nextEvent < clip.Events.Count)
        {
            var e = clip.Events[_nextEvent];
            if (inclusive ? e.Time > upTo : e.Time >= upTo) break;
            _nextEvent++;
            try
            {
                e.Call(GameObject);
            }
            catch (Exception ex)
            {
                World.ReportError($"animation event {e.Name} of clip {clip.Name} on '{GameObject.Path}'", ex);
            }
            if (_current != clip || !IsAttached) return;
        }
    }

    private void Apply()
    {
        if (_current == null || !IsAttached) return;
        var go = GameObject;
        var curves = _current.Curves;
        bool calm = World.ReducedMotion;
        for (int i = 0; i < curves.Count; i++)
        {
            var target = curves[i].target;
            float v = _current.CurveAt(i, calm).Evaluate(_time);
            switch (target)
            {
                case AnimTarget.PositionX: go.LocalPosition = go.LocalPosition with { X = v }; break;
                case AnimTarget.PositionY: go.LocalPosition = go.LocalPosition with { Y = v }; break;
                case AnimTarget.ScaleX: go.AnimScale = go.AnimScale with { X = v }; break;
                case AnimTarget.ScaleY: go.AnimScale = go.AnimScale with { Y = v }; break;
                case AnimTarget.Alpha: go.AnimAlpha = v; break;
                case AnimTarget.OffsetX: go.AnimOffset = go.AnimOffset with { X = v }; break;
                case AnimTarget.OffsetY: go.AnimOffset = go.AnimOffset with { Y = v }; break;
                case AnimTarget.Rotation: go.AnimRotation = v; break;
            }
        }
    }
}

/// <summary>A set of clips by name that many animators play from (each piece of a template, say).</summary>
public sealed class ClipTable
{
    internal readonly Dictionary<string, AnimationClip> Clips = new();

    public ClipTable(IEnumerable<AnimationClip> clips)
    {
        foreach (var c in clips) Clips[c.Name] = c;
    }
}
