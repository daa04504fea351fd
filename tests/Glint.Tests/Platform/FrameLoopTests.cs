/*
 * Pins down the timing rules of the frame loop: the order of phases, when a routine resumes after
 * each kind of wait, and when objects start, stop and are destroyed. Each test builds its own
 * headless host and steps it by hand in frames of 1/60 s, so results do not depend on the
 * machine's speed. Recorder writes down the callbacks it gets and lends its behaviour to the small
 * iterators below, which log or count when they are resumed. Expected lists are compared in full,
 * so one callback too many fails as well.
 */
using System.Collections;
using Glint.Platform;
using Xunit;

namespace Glint.Tests.Platform;

/// <summary>The frame order and every kind of routine wait, on a bare world.</summary>
public sealed class FrameLoopTests
{
    private sealed class Recorder : Behaviour
    {
        public readonly List<string> Events = new();
        /// <summary>
        /// Set after AddComponent, which has already run Awake and OnEnable by then; Start reads it
        /// on the first frame.
        /// </summary>
        public Func<Recorder, IEnumerator>? Routine;

        protected override void Awake() => Events.Add("Awake");
        protected override void OnEnable() => Events.Add("OnEnable");
        protected override void Start()
        {
            // The frame number lets a test see on which frame the start took place, not only that
            // it did.
            Events.Add($"Start@{World.Time.FrameCount}");
            if (Routine != null) StartCoroutine(Routine(this));
        }
        protected override void FixedUpdate() => Events.Add("Fixed");
        protected override void Update() => Events.Add("Update");
        protected override void LateUpdate() => Events.Add("Late");
        protected override void OnDisable() => Events.Add("OnDisable");
        protected override void OnDestroy() => Events.Add("OnDestroy");
    }

    private static HeadlessHost NewHost() => new(new HostOptions { ContentRoot = null });

    [Fact]
    public void Phases_run_in_the_fixed_order_and_start_waits_for_the_next_frame()
    {
        var host = NewHost();
        var go = new GameObject("r", null, host.World);
        var r = go.AddComponent<Recorder>();
        Assert.Equal(new[] { "Awake", "OnEnable" }, r.Events);
        r.Routine = rec => Phases(rec);
        // Frame 1 brings the clock to 0.0167 s, short of a 0.02 s step. Frame 2 reaches 0.0333 s
        // and runs one step, leaving 0.0133 s; frame 3 adds 0.0167 s to that, which makes 0.03 s
        // and one more step.
        host.RunFrames(3);
        // 1/60 s frames with 0.02 s fixed steps: frame 1 has no fixed step yet, frames 2 and 3 have one.
        // A routine started in Start waits for the next frame even when it yields only null.
        Assert.Equal(new[]
        {
            "Awake", "OnEnable",
            "Start@1", "routine-start", "Update", "Late",
            "Fixed", "Update", "routine-frame", "Late", "routine-end-of-frame",
            "Fixed", "routine-fixed", "Update", "Late",
        }, r.Events);
    }

    /// <summary>
    /// Logs once after each wait, so the place of an entry among the callbacks shows the phase that
    /// resumed it: after Update for null, after LateUpdate for the end of the frame, after
    /// FixedUpdate for a fixed step.
    /// </summary>
    private static IEnumerator Phases(Recorder r)
    {
        r.Events.Add("routine-start");
        yield return null;
        r.Events.Add("routine-frame");
        yield return WaitForEndOfFrame.Instance;
        r.Events.Add("routine-end-of-frame");
        yield return WaitForFixedUpdate.Instance;
        r.Events.Add("routine-fixed");
    }

    /// <summary>
    /// The last column is in real seconds: at half speed 0.5 s of game time takes 0.5 / 0.5 = 1 s,
    /// while a realtime wait takes 0.5 s even at scale 0.
    /// </summary>
    public static TheoryData<string, object?, float, float> Waits => new()
    {
        // name, yield, time scale, seconds after which the routine must have resumed (and not before half of it)
        { "next frame", null, 1f, 1 / 60f },
        { "seconds", new WaitForSeconds(0.5f), 1f, 0.5f },
        { "realtime", new WaitForSecondsRealtime(0.5f), 1f, 0.5f },
        { "realtime at scale 0", new WaitForSecondsRealtime(0.5f), 0f, 0.5f },
        { "seconds at half speed", new WaitForSeconds(0.5f), 0.5f, 1f },
        { "fixed step", WaitForFixedUpdate.Instance, 1f, 0.02f },
        { "end of frame", WaitForEndOfFrame.Instance, 1f, 1 / 60f },
    };

    [Theory]
    [MemberData(nameof(Waits))]
    public void Each_wait_resumes_when_its_time_has_come(string name, object? yield, float timeScale, float after)
    {
        var host = NewHost();
        host.World.Time.TimeScale = timeScale;
        var r = new GameObject("r", null, host.World).AddComponent<Recorder>();
        bool resumed = false;
        // Gets the behaviour's own start out of the way, so that only the wait is measured.
        host.RunFrame();
        r.StartCoroutine(Once(yield, () => resumed = true));
        int frames = 0;
        // The limit of 600 frames, 10 s of host time, turns a wait that never ends into a failure
        // carrying the case's name instead of a hang.
        while (!resumed && frames < 600) { host.RunFrame(); frames++; }
        Assert.True(resumed, name);
        float waited = frames / 60f;
        // For a wait of 0.5 s the range is 0.25 s to 0.533 s, which is 15 to 32 frames. The two
        // spare frames allow for where in a frame the wait began and ended, and 1e-4 for rounding.
        Assert.InRange(waited, after * 0.5f - 1e-4f, after + 2 / 60f + 1e-4f);
    }

    /// <summary>
    /// Runs up to its yield inside StartCoroutine, so the wait begins at the call and not on the
    /// next frame.
    /// </summary>
    private static IEnumerator Once(object? y, Action done)
    {
        yield return y;
        done();
    }

    [Fact]
    public void Time_scale_zero_freezes_seconds_and_fixed_steps_but_not_frames_or_real_time()
    {
        var host = NewHost();
        var r = new GameObject("r", null, host.World).AddComponent<Recorder>();
        host.RunFrame();
        host.World.Time.TimeScale = 0;
        bool seconds = false, fixedStep = false, real = false;
        int frames = 0;
        r.StartCoroutine(Once(new WaitForSeconds(0.1f), () => seconds = true));
        r.StartCoroutine(Once(WaitForFixedUpdate.Instance, () => fixedStep = true));
        r.StartCoroutine(Once(new WaitForSecondsRealtime(0.1f), () => real = true));
        r.StartCoroutine(CountFrames(() => frames++));
        // Drops what the first frame logged at normal speed, so the check for "Fixed" covers
        // frozen time only.
        r.Events.Clear();
        host.RunFor(1f);
        Assert.False(seconds);
        Assert.False(fixedStep);
        Assert.DoesNotContain("Fixed", r.Events);
        Assert.True(real);
        // One second is 60 frames; 59 leaves room for rounding in the run length.
        Assert.True(frames >= 59);
        host.World.Time.TimeScale = 1;
        // Longer than both frozen waits, 0.1 s and 0.02 s: they must carry on once time moves
        // again, not be lost.
        host.RunFor(0.2f);
        Assert.True(seconds);
        Assert.True(fixedStep);
    }

    private static IEnumerator CountFrames(Action tick)
    {
        // Never ends by itself, so it runs until its behaviour is disabled or the host is no
        // longer stepped. The first tick falls inside StartCoroutine.
        while (true) { tick(); yield return null; }
    }

    [Fact]
    public void Nested_routines_run_inside_their_parent_and_predicates_are_polled_each_frame()
    {
        var host = NewHost();
        var r = new GameObject("r", null, host.World).AddComponent<Recorder>();
        var log = new List<string>();
        bool gate = false;
        r.StartCoroutine(Parent(log, () => gate));
        // No frame has run yet: starting a routine runs it at once to its first wait, and the
        // child it yields likewise.
        Assert.Equal(new[] { "parent", "child" }, log);
        host.RunFrames(5);
        // The child needs one frame to finish and its parent then goes on, but the closed gate
        // holds the parent for the rest of the five frames.
        Assert.Equal(new[] { "parent", "child", "child-done", "parent-resumed" }, log);
        gate = true;
        host.RunFrames(2);
        Assert.Equal("gate-open", log[^1]);
    }

    private static IEnumerator Parent(List<string> log, Func<bool> gate)
    {
        log.Add("parent");
        // Yielding an iterator makes the loop run it to its end before this one continues.
        yield return Child(log);
        log.Add("parent-resumed");
        yield return new WaitUntil(gate);
        log.Add("gate-open");
    }

    private static IEnumerator Child(List<string> log)
    {
        log.Add("child");
        yield return null;
        log.Add("child-done");
    }

    [Fact]
    public void Objects_made_during_a_frame_start_on_the_next_frame_and_deactivation_stops_routines()
    {
        var host = NewHost();
        var parent = new GameObject("p", null, host.World);
        var r = parent.AddComponent<Recorder>();
        Recorder? late = null;
        // Runs from the parent's Start, so the child is made in the middle of frame 1 and must
        // wait for frame 2 to get its own.
        r.Routine = _ => MakeChild(parent, c => late = c);
        host.RunFrame();
        Assert.NotNull(late);
        Assert.Equal(new[] { "Awake", "OnEnable" }, late!.Events);
        host.RunFrame();
        Assert.Contains("Start@2", late.Events);

        int ticks = 0;
        r.StartCoroutine(CountFrames(() => ticks++));
        parent.SetActive(false);
        Assert.Contains("OnDisable", r.Events);
        // Read after the deactivation, so any later tick would mean that the routine was still
        // being resumed.
        int before = ticks;
        host.RunFrames(3);
        Assert.Equal(before, ticks);
    }

    private static IEnumerator MakeChild(GameObject parent, Action<Recorder> made)
    {
        var child = new GameObject("child", parent, parent.World);
        made(child.AddComponent<Recorder>());
        // Makes the method an iterator; there is nothing to wait for, so it is finished after its
        // first step.
        yield break;
    }

    [Fact]
    public void Destroy_waits_for_the_end_of_the_frame_or_its_delay()
    {
        var host = NewHost();
        var a = new GameObject("a", null, host.World);
        var b = new GameObject("b", null, host.World);
        var rec = a.AddComponent<Recorder>();
        host.World.Destroy(a);
        // Destroy only marks the object; it stays usable until the frame that follows is over.
        Assert.False(a.IsDestroyed);
        host.World.Destroy(b, 0.5f);
        host.RunFrame();
        Assert.True(a.IsDestroyed);
        Assert.Contains("OnDestroy", rec.Events);
        // With the frame above this makes about 0.417 s, still short of the 0.5 s delay; the next
        // 0.15 s brings it to about 0.567 s and past it.
        host.RunFor(0.4f);
        Assert.False(b.IsDestroyed);
        host.RunFor(0.15f);
        Assert.True(b.IsDestroyed);
        Assert.Null(host.World.Find("b"));
    }

    [Fact]
    public void Objects_are_found_by_name_path_and_tag()
    {
        var host = NewHost();
        var w = host.World;
        var root = new GameObject("CanvasGlobal", null, w);
        var menu = new GameObject("MenuComplete", root, w);
        var image = new GameObject("Image", menu, w);
        // Not kept in a variable: the constructor puts the object into the world, and the tag
        // search finds it there.
        new GameObject("Item", image, w) { Tag = "Item" };
        new GameObject("Other", root, w) { Tag = "Item" };
        Assert.Same(image, w.Find("CanvasGlobal/MenuComplete/Image"));
        Assert.Same(image, root.Find("MenuComplete/Image"));
        // A bare name matches at any depth, but a path has to name every level:
        // "CanvasGlobal/Image" finds nothing because MenuComplete lies between them.
        Assert.Same(menu, w.Find("MenuComplete"));
        Assert.Null(w.Find("CanvasGlobal/Image"));
        Assert.Equal(2, w.FindAllWithTag("Item").Count);
        menu.SetActive(false);
        Assert.False(image.ActiveInHierarchy);
        // Being inactive hides an object from play but not from a search by path.
        Assert.Same(image, w.Find("CanvasGlobal/MenuComplete/Image"));
    }

    [Fact]
    public void Routine_errors_fail_the_headless_frame()
    {
        var host = NewHost();
        var r = new GameObject("r", null, host.World).AddComponent<Recorder>();
        r.StartCoroutine(Throws());
        var ex = Assert.Throws<InvalidOperationException>(() => host.RunFrame());
        Assert.Contains("boom", ex.Message);
    }

    private static IEnumerator Throws()
    {
        // Without this wait the error would come out of StartCoroutine itself; it puts the throw
        // inside the frame, where the loop has to pass it on.
        yield return null;
        throw new InvalidOperationException("boom");
    }

    /// <summary>
    /// Logs after each fixed step it waited for, so two of these running together show which one
    /// the loop resumes first.
    /// </summary>
    private static IEnumerator Steps(List<string> log, string name, int steps)
    {
        for (int i = 0; i < steps; i++)
        {
            yield return WaitForFixedUpdate.Instance;
            log.Add(name);
        }
    }

    [Fact]
    public void A_finished_routine_s_handle_runs_the_next_one_in_its_place_in_start_order_and_stops_with_its_behaviour()
    {
        var host = NewHost();
        var r = new GameObject("r", null, host.World).AddComponent<Recorder>();
        var log = new List<string>();
        // The second argument offers an earlier handle for reuse; null means there is none, so a
        // new one is made.
        var first = r.StartCoroutine(Steps(log, "a", 2), null);
        // Still running: a second routine gets a handle of its own.
        var second = r.StartCoroutine(Steps(log, "b", 1), first);
        Assert.NotSame(first, second);
        // Ten frames last 0.167 s, which holds 8 fixed steps, more than the 3 that the longest of
        // these routines needs.
        host.RunFrames(10);
        Assert.True(first.IsDone && second.IsDone);
        Assert.Equal(0, host.World.Routines.Count);

        // Finished and out of the loop's lists: the handle is run again, after a routine started before it.
        log.Clear();
        var older = r.StartCoroutine(Steps(log, "old", 3));
        var again = r.StartCoroutine(Steps(log, "new", 3), first);
        Assert.Same(first, again);
        Assert.False(again.IsDone);
        host.RunFrames(10);
        // "old" leads in each step although "new" runs on the older handle: a reused handle takes
        // its place by its latest start.
        Assert.Equal(new[] { "old", "new", "old", "new", "old", "new" }, log);
        Assert.True(older.IsDone && again.IsDone);
        Assert.Equal(0, host.World.Routines.Count);

        // A renewed handle is one of the behaviour's routines: disabling it stops it.
        var last = r.StartCoroutine(CountFrames(() => { }), first);
        Assert.Same(first, last);
        Assert.Equal(1, host.World.Routines.Count);
        r.GameObject.SetActive(false);
        Assert.True(last.IsDone);
        Assert.Equal(0, host.World.Routines.Count);
    }
}
