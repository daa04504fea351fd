using System.Collections;

namespace Glint.Platform;

/// <summary>
/// A component with a lifecycle. Awake runs when the object is first active; OnEnable/OnDisable follow
/// activation; Start runs on the first frame after the behaviour became enabled; then Update every frame.
/// </summary>
public abstract class Behaviour : Component
{
    private bool _enabled = true;
    internal bool Awoken;
    internal bool Started;
    internal bool StartQueued;
    internal bool IsEnabledAndActive;
    internal bool Removed;
    // Update on demand: a behaviour with nothing to do per frame leaves the frame's list until it has again.
    private bool _wantsUpdate = true;
    internal bool InUpdateList;
    internal bool HasUpdate;
    internal long Order;
    // The routines this behaviour started, so stopping them all never searches everyone's.
    private List<Coroutine>? _routines;

    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            if (!IsAttached || !GameObject.ActiveInHierarchy || !Awoken) return;
            if (value) BecomeEnabled(); else BecomeDisabled();
        }
    }

    public bool IsActiveAndEnabled => IsEnabledAndActive;

    /// <summary>
    /// Whether <see cref="Update"/> is called each frame (true by default). A behaviour whose Update only reacts to a
    /// change of its own state clears it while there is nothing to react to and sets it with the change; it is then
    /// called in its usual place among the others, from this very frame on if its turn has not come yet.
    /// </summary>
    public bool WantsUpdate
    {
        get => _wantsUpdate;
        protected set
        {
            if (_wantsUpdate == value) return;
            _wantsUpdate = value;
            if (Removed || _world == null) return;
            _world.UpdateWanted(this, value);
        }
    }

    // The world once attached; null before, so a constructor may clear the flag.
    internal World? _world;

    protected virtual void Awake() { }
    protected virtual void OnEnable() { }
    protected virtual void Start() { }
    protected virtual void Update() { }
    protected virtual void FixedUpdate() { }
    protected virtual void LateUpdate() { }
    protected virtual void OnDisable() { }
    protected virtual void OnDestroy() { }
    protected virtual void OnApplicationPause(bool paused) { }
    /// <summary>The window lost or regained the keyboard focus; it still runs and shows (a minimised one is paused).</summary>
    protected virtual void OnApplicationFocus(bool focused) { }

    internal void CallUpdate() => Update();
    internal void CallFixedUpdate() => FixedUpdate();
    internal void CallLateUpdate() => LateUpdate();
    internal void CallApplicationPause(bool paused) => OnApplicationPause(paused);
    internal void CallApplicationFocus(bool focused) => OnApplicationFocus(focused);

    internal void Attached()
    {
        if (GameObject.ActiveInHierarchy) HierarchyActivationChanged(true);
    }

    internal void HierarchyActivationChanged(bool active)
    {
        if (active)
        {
            if (!Awoken) { Awoken = true; Awake(); if (!IsAttached) return; }
            if (_enabled && !IsEnabledAndActive && GameObject.ActiveInHierarchy) BecomeEnabled();
        }
        else if (IsEnabledAndActive)
        {
            BecomeDisabled();
        }
    }

    private void BecomeEnabled()
    {
        IsEnabledAndActive = true;
        OnEnable();
        if (!Started && !StartQueued && IsEnabledAndActive) { StartQueued = true; World.QueueStart(this); }
    }

    private void BecomeDisabled()
    {
        IsEnabledAndActive = false;
        World.Routines.StopAll(this);
        OnDisable();
    }

    // Back to the state of one just made, for a pooled copy coming back (its own fields are its template's reset's).
    internal void Renew()
    {
        _enabled = true;
        Awoken = false;
        Started = false;
        StartQueued = false;
        IsEnabledAndActive = false;
        Removed = false;
        InUpdateList = false;
        _routines?.Clear();
    }

    internal void RunStart()
    {
        StartQueued = false;
        if (Started || !IsEnabledAndActive) return;
        Started = true;
        Start();
    }

    internal void Destroyed()
    {
        if (Removed) return;
        Removed = true;
        World.Routines.StopAll(this);
        if (Awoken) OnDestroy();
    }

    // ---- routines ----

    /// <summary>Starts a routine; it runs at once up to its first yield, then the frame loop resumes it.</summary>
    public Coroutine StartCoroutine(IEnumerator routine) => World.Routines.Start(this, routine);

    /// <summary>
    /// Starts a routine in the handle of an earlier one of this behaviour's when that one has finished and left the
    /// frame loop's lists (else in a new handle): for a routine run over and over, without making a handle each time.
    /// Only for a handle nothing else keeps.
    /// </summary>
    public Coroutine StartCoroutine(IEnumerator routine, Coroutine? reuse) => World.Routines.Start(this, routine, reuse);

    public void StopCoroutine(Coroutine? routine)
    {
        if (routine != null) World.Routines.Stop(routine);
    }

    public void StopAllCoroutines() => World.Routines.StopAll(this);

    internal void AddRoutine(Coroutine co, bool renewed = false)
    {
        var list = _routines ??= new List<Coroutine>(4);
        // A renewed routine may still be listed from its last run.
        if (renewed && list.Contains(co)) return;
        if (list.Count == list.Capacity) list.RemoveAll(static c => c.IsDone);
        list.Add(co);
    }

    internal void StopRoutines()
    {
        var list = _routines;
        if (list == null) return;
        // Stopping one may start another (a handler that runs as it ends): walk by index, then keep the new ones.
        for (int i = 0; i < list.Count; i++) list[i].IsDone = true;
        list.RemoveAll(static c => c.IsDone);
    }

    // ---- scene shortcuts ----

    protected GameTime Time => World.Time;
}
