namespace Glint.Platform;

public sealed partial class World
{
    private readonly List<Animator> _animators = new();
    private float _fixedAccumulator;
    private UiSystem? _ui;
    private bool _removedSinceCompact;

    /// <summary>The most fixed steps one frame may run, so a long stall cannot spiral.</summary>
    public int MaxFixedStepsPerFrame { get; set; } = 8;

    public UiSystem Ui => _ui ??= new UiSystem(this);

    private long _nextAnimatorOrder;
    private int _animatorAt = -1;

    internal void AddAnimator(Animator a) => a.Order = _nextAnimatorOrder++;

    // An animator is advanced only while it has a clip: it joins the list in its place by age when one starts
    // (during the pass too, where it gets its turn if that has not come yet) and leaves it after the clip ends.
    internal void AnimatorGone(Animator a)
    {
        int at = _animators.IndexOf(a);
        if (at < 0) return;
        _animators.RemoveAt(at);
        a.InPlayList = false;
        if (_animatorAt >= 0 && at <= _animatorAt) _animatorAt--;
    }

    internal void AnimatorPlays(Animator a)
    {
        int lo = 0, hi = _animators.Count;
        while (lo < hi)
        {
            int mid = (lo + hi) >> 1;
            if (_animators[mid].Order < a.Order) lo = mid + 1; else hi = mid;
        }
        _animators.Insert(lo, a);
        a.InPlayList = true;
        if (_animatorAt >= 0 && lo <= _animatorAt) _animatorAt++;
    }

    /// <summary>
    /// One frame, in the fixed order: (1) input is already read by the host; (2) fixed steps and their
    /// routines; (3) Start, then Update; (4) routines waiting for a frame or for seconds; (5) LateUpdate,
    /// animators and tweens; (6) draw, end-of-frame routines, removals.
    /// </summary>
    public void RunFrame(float realDelta, Action? draw = null)
    {
        InFrame = true;
        try { RunFrameSteps(realDelta, draw); }
        finally { InFrame = false; }
    }

    private void RunFrameSteps(float realDelta, Action? draw)
    {
        Current = this;
        FrameStarting?.Invoke(realDelta);
        var t = Time;
        t.FrameCount++;
        t.UnscaledDeltaTime = realDelta;
        t.UnscaledTime += realDelta;
        float scaled = realDelta * t.TimeScale;
        t.FrameDeltaTime = scaled;
        t.FrameTime += scaled;

        // 2. fixed steps
        _fixedAccumulator += scaled;
        int steps = 0;
        while (_fixedAccumulator >= t.FixedDeltaTime - 1e-7f && t.TimeScale > 0)
        {
            _fixedAccumulator -= t.FixedDeltaTime;
            if (++steps > MaxFixedStepsPerFrame) { _fixedAccumulator = 0; break; }
            t.FixedTime += t.FixedDeltaTime;
            t.FixedStepCount++;
            t.InFixedStep = true;
            try
            {
                RunPhase(_fixedUpdaters, BehaviourPhases.FixedUpdate);
                Routines.ResumeFixed();
            }
            finally { t.InFixedStep = false; }
        }

        // 3. Start for behaviours enabled since the last frame, then Update
        Ui.Process();
        RunAfterUi();
        if (Input.BackReleased && Services.Dialogs.Back?.Invoke() == true) Input.ConsumeBack();
        _startBatch.Clear();
        _startBatch.AddRange(_startQueue);
        _startQueue.Clear();
        foreach (var b in _startBatch)
        {
            if (b.Removed || !b.IsAttached) continue;
            Guard(b, "Start", static x => x.RunStart());
        }
        RunUpdates();

        // 4. routines
        Routines.ResumeFrame();

        // 5. late update, animation
        RunPhase(_lateUpdaters, BehaviourPhases.LateUpdate);
        try
        {
            for (_animatorAt = 0; _animatorAt < _animators.Count; _animatorAt++) _animators[_animatorAt].Advance(scaled);
        }
        finally { _animatorAt = -1; }
        _animators.RemoveAll(static a =>
        {
            if (a.IsAttached && a.Playing) return false;
            a.InPlayList = false;
            return true;
        });
        Tweens.Advance();

        // 6. draw, end of frame, removals
        draw?.Invoke();
        Routines.ResumeEndOfFrame();
        RunDestroys();
        Routines.Compact();
        if (_removedSinceCompact)
        {
            _removedSinceCompact = false;
            _behaviours.RemoveAll(static b => b.Removed);
            _fixedUpdaters.RemoveAll(static b => b.Removed);
            _updaters.RemoveAll(static b =>
            {
                if (!b.Removed) return false;
                b.InUpdateList = false;
                return true;
            });
            _lateUpdaters.RemoveAll(static b => b.Removed);
        }
        if (_updatersAsleep)
        {
            _updatersAsleep = false;
            _updaters.RemoveAll(static b =>
            {
                if (b.WantsUpdate) return false;
                b.InUpdateList = false;
                return true;
            });
        }
    }

    public void SendApplicationPause(bool paused)
    {
        ReportOutside(paused ? "pause 1" : "pause 0");
        ForEachBehaviour(b => b.CallApplicationPause(paused));
    }

    /// <summary>The window lost or regained the keyboard focus without being minimised: the frames keep running.</summary>
    public void SendApplicationFocus(bool focused)
    {
        ReportOutside(focused ? "focus 1" : "focus 0");
        ForEachBehaviour(b => b.CallApplicationFocus(focused));
    }

    /// <summary>
    /// What a host does in place of a frame while its window is minimised: the game holds still, but a notification
    /// falling due meanwhile is delivered now, not when the window comes back.
    /// </summary>
    public void RunMinimisedFrame() => Services.Notifications.Poll(Services.Clock.Now);

    // Behaviours added during the phase wait for the next frame, as the count is taken first.
    private void RunPhase(List<Behaviour> list, BehaviourPhases phase)
    {
        int n = list.Count;
        for (int i = 0; i < n; i++)
        {
            var b = list[i];
            if (b.Removed || !b.Started || !b.IsEnabledAndActive) continue;
            try
            {
                if (phase == BehaviourPhases.Update) b.CallUpdate();
                else if (phase == BehaviourPhases.FixedUpdate) b.CallFixedUpdate();
                else b.CallLateUpdate();
            }
            catch (Exception ex) { ReportError($"{b.GetType().Name}.update on '{(b.IsAttached ? b.GameObject.Path : "?")}'", ex); }
        }
    }

    // The Update pass keeps its place in fields: a behaviour that wants its Update again goes back into the list
    // during the pass, and the place and the end move with it.
    private void RunUpdates()
    {
        var list = _updaters;
        _updateEnd = list.Count;
        try
        {
            for (_updateAt = 0; _updateAt < _updateEnd; _updateAt++)
            {
                var b = list[_updateAt];
                if (b.Removed || !b.Started || !b.IsEnabledAndActive || !b.WantsUpdate) continue;
                try { b.CallUpdate(); }
                catch (Exception ex) { ReportError($"{b.GetType().Name}.update on '{(b.IsAttached ? b.GameObject.Path : "?")}'", ex); }
            }
        }
        finally { _updateAt = -1; }
    }

    private void ForEachBehaviour(Action<Behaviour> call)
    {
        int n = _behaviours.Count;
        for (int i = 0; i < n; i++)
        {
            var b = _behaviours[i];
            if (b.Removed || !b.Started || !b.IsEnabledAndActive) continue;
            Guard(b, "update", call);
        }
    }

    private void Guard(Behaviour b, string what, Action<Behaviour> call)
    {
        try { call(b); }
        catch (Exception ex) { ReportError($"{b.GetType().Name}.{what} on '{(b.IsAttached ? b.GameObject.Path : "?")}'", ex); }
    }
}
