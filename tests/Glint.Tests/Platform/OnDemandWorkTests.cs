using System.Numerics;
using Glint.Platform;
using Xunit;

namespace Glint.Tests.Platform;

/// <summary>
/// Work the frame loop does only on demand: an Update asked for again, an animator with a clip to play, a pooled
/// copy of a template brought back. Each keeps the order of the always-on loop it replaces.
/// </summary>
public sealed class OnDemandWorkTests
{
    private static HeadlessHost NewHost() => new(new HostOptions { ContentRoot = null });

    private sealed class Sleeper : Behaviour
    {
        public readonly List<string> Log;
        public readonly string Id;
        public Action? OnUpdate;
        public bool StayAwake;

        public Sleeper(List<string> log, string id, bool awake)
        {
            Log = log;
            Id = id;
            WantsUpdate = awake;
        }

        public void Wake() => WantsUpdate = true;

        protected override void Update()
        {
            Log.Add($"{Id}@{World.Time.FrameCount}");
            OnUpdate?.Invoke();
            if (!StayAwake) WantsUpdate = false;
        }
    }

    // Three behaviours made in the order a, b, c; one of them wakes another from its Update in frame 2.
    [Theory]
    [InlineData("a", "c", "a@2 c@2")]        // woken by an earlier one: its turn is still to come this frame
    [InlineData("c", "a", "c@2 a@3")]        // woken by a later one: its turn has passed, it comes next frame
    [InlineData("b", "b", "b@2")]            // waking itself changes nothing
    public void A_behaviour_woken_during_the_pass_keeps_its_place(string waker, string woken, string expected)
    {
        var host = NewHost();
        var log = new List<string>();
        var all = new Dictionary<string, Sleeper>();
        foreach (var id in new[] { "a", "b", "c" })
            all[id] = new GameObject(id, null, host.World).AddComponent(new Sleeper(log, id, awake: false));
        host.RunFrames(1);
        all[waker].OnUpdate = () => { all[woken].Wake(); all[waker].OnUpdate = null; };
        all[waker].Wake();
        host.RunFrames(3);
        Assert.Equal(expected, string.Join(" ", log));
    }

    [Fact]
    public void Behaviours_that_want_their_update_run_in_the_order_they_were_made()
    {
        var host = NewHost();
        var log = new List<string>();
        var s = new Sleeper[4];
        for (int i = 0; i < s.Length; i++)
            s[i] = new GameObject("s" + i, null, host.World).AddComponent(new Sleeper(log, "s" + i, awake: i % 2 == 0) { StayAwake = true });
        host.RunFrames(1);
        Assert.Equal("s0@1 s2@1", string.Join(" ", log));
        log.Clear();
        // Woken from outside the pass, in reverse order: they still run by age, and a sleeper is not called.
        s[3].Wake();
        s[1].Wake();
        s[2].StayAwake = false;
        host.RunFrames(2);
        Assert.Equal("s0@2 s1@2 s2@2 s3@2 s0@3 s1@3 s3@3", string.Join(" ", log));
    }

    private static AnimationClip Clip(string name, float length, Action<GameObject>? atStart = null)
    {
        var clip = new AnimationClip(name, length).SetCurve(AnimTarget.Alpha, AnimationCurve.Linear(new Keyframe(0, 1), new Keyframe(length, 0)));
        if (atStart != null) clip.AddEvent(0.01f, atStart, "start-other");
        return clip;
    }

    // Two animators made first and second; the one playing starts the other from a clip event.
    [Theory]
    [InlineData(true, 0.5f)]    // the later one is stepped in the same pass
    [InlineData(false, 1f)]     // the earlier one's turn has passed: it starts from the top next frame
    public void An_animator_started_during_the_pass_is_stepped_in_its_place(bool firstStartsSecond, float alphaAfterOneFrame)
    {
        var host = NewHost();
        var first = new GameObject("first", null, host.World);
        var second = new GameObject("second", null, host.World);
        var a = first.AddComponent<Animator>();
        var b = second.AddComponent<Animator>();
        var (starter, started, startedGo) = firstStartsSecond ? (a, b, second) : (b, a, first);
        // Both get their clips (and their place) first then second; "other" is two frames long, so one frame's step
        // takes it half way.
        var other = Clip("other", 2f / 60f);
        var go = Clip("go", 1f, _ => started.Play("other"));
        a.AddClip(firstStartsSecond ? go : other);
        b.AddClip(firstStartsSecond ? other : go);
        starter.Play("go");
        host.RunFrames(1);
        Assert.Equal("other", started.CurrentClip?.Name);
        Assert.Equal(alphaAfterOneFrame, startedGo.AnimAlpha, 3);
        host.RunFrames(3);
        Assert.False(started.IsPlaying);
        Assert.Equal(0f, startedGo.AnimAlpha, 3);
    }

    private sealed class Life : Behaviour
    {
        public readonly List<string> Log = new();
        protected override void Awake() => Log.Add("Awake");
        protected override void OnEnable() => Log.Add("OnEnable");
        protected override void Start() => Log.Add("Start");
        protected override void OnDisable() => Log.Add("OnDisable");
        protected override void OnDestroy() => Log.Add("OnDestroy");
    }

    private static HeadlessHost PooledHost(List<GameObject> made)
    {
        var host = NewHost();
        host.World.Templates.RegisterPooled("Pooled", (world, parent) =>
        {
            var go = new GameObject("Pooled", parent, world);
            go.AddComponent(new CircleCollider2D());
            go.AddComponent<Animator>().AddClip(Clip("fade", 1f));
            go.AddComponent<Life>();
            Reset(go);
            made.Add(go);
            return go;
        }, Reset);
        return host;
    }

    private static void Reset(GameObject go) => go.GetComponent<CircleCollider2D>()!.Radius = 1f;

    [Fact]
    public void A_destroyed_pooled_copy_comes_back_as_new_only_once_nothing_can_hold_it()
    {
        var made = new List<GameObject>();
        var host = PooledHost(made);
        var parent = new GameObject("parent", null, host.World);
        var go = host.World.Instantiate("Pooled", parent);
        host.RunFrames(2);
        var life = go.GetComponent<Life>()!;
        go.LocalPosition = new Vector3(3, 4, 0);
        go.LocalScale = new Vector3(2, 2, 1);
        go.AnimAlpha = 0.25f;
        go.GetComponent<Animator>()!.Play("fade");
        go.GetComponent<CircleCollider2D>()!.Radius = 5f;
        host.World.Destroy(go);
        host.RunFrames(1);
        Assert.True(go.IsDestroyed);
        Assert.Null(host.World.Physics.OverlapPoint(new Vector2(3, 4)));
        Assert.Equal(new[] { "Awake", "OnEnable", "Start", "OnDisable", "OnDestroy" }, life.Log);

        // Too soon: something of a moment ago may still hold the old one.
        var early = host.World.Instantiate("Pooled", parent);
        Assert.NotSame(go, early);
        host.RunFor(TemplateLibrary.ReuseAfterSeconds + 0.1f);
        var again = host.World.Instantiate("Pooled", parent);
        Assert.Same(go, again);
        Assert.Equal(2, made.Count);

        Assert.False(again.IsDestroyed);
        Assert.Same(parent, again.Parent);
        Assert.Same(again, parent.Children[^1]);
        Assert.Equal(Vector3.Zero, again.LocalPosition);
        Assert.Equal(Vector3.One, again.LocalScale);
        Assert.Equal(1f, again.AnimAlpha);
        Assert.False(again.GetComponent<Animator>()!.IsPlaying);
        Assert.Equal(1f, again.GetComponent<CircleCollider2D>()!.Radius);
        again.LocalPosition = new Vector3(7, 7, 0);
        Assert.Same(again.GetComponent<CircleCollider2D>(), host.World.Physics.OverlapPoint(new Vector2(7, 7)));
        // It lives its life again from the start: awake and enabled now, started on the next frame.
        Assert.Equal(new[] { "Awake", "OnEnable", "Start", "OnDisable", "OnDestroy", "Awake", "OnEnable" }, life.Log);
        host.RunFrames(1);
        Assert.Equal("Start", life.Log[^1]);
    }

    [Fact]
    public void A_copy_taken_out_of_its_pool_stays_destroyed()
    {
        var made = new List<GameObject>();
        var host = PooledHost(made);
        var kept = host.World.Instantiate("Pooled");
        var left = host.World.Instantiate("Pooled");
        left.LeavePool();
        World.DestroyImmediate(left);
        World.DestroyImmediate(kept);
        host.RunFor(TemplateLibrary.ReuseAfterSeconds + 0.1f);
        Assert.Same(kept, host.World.Instantiate("Pooled"));
        var next = host.World.Instantiate("Pooled");
        Assert.NotSame(left, next);
        Assert.True(left.IsDestroyed);
        Assert.Equal(3, made.Count);
    }

    // The tag walk is remembered between changes of the tree; each change below must show in the next look-up.
    [Theory]
    [InlineData("retag", "a c")]
    [InlineData("tag-new", "a b c d")]
    [InlineData("new-root", "a b c r")]
    [InlineData("reparent", "b c a")]
    [InlineData("destroy", "a c")]
    [InlineData("hide", "a b c")]
    public void The_tag_walk_follows_every_change_of_the_tree(string change, string expected)
    {
        var host = NewHost();
        var w = host.World;
        var board = new GameObject("board", null, w);
        var other = new GameObject("other", null, w);
        var a = new GameObject("a", board, w) { Tag = "T" };
        var b = new GameObject("b", board, w) { Tag = "T" };
        var c = new GameObject("c", other, w) { Tag = "T" };
        var into = new List<GameObject>();
        w.FillWithTag("T", into);
        Assert.Equal("a b c", string.Join(" ", into.Select(g => g.Name)));
        switch (change)
        {
            case "retag": b.Tag = "U"; break;
            case "tag-new": new GameObject("d", other, w).Tag = "T"; break;
            case "new-root": _ = new GameObject("r", null, w) { Tag = "T" }; break;
            case "reparent": a.SetParent(other, false); break;
            case "destroy": World.DestroyImmediate(b); break;
            case "hide": b.SetActive(false); break;
        }
        w.FillWithTag("T", into);
        Assert.Equal(expected, string.Join(" ", into.Select(g => g.Name)));
        Assert.Equal(expected, string.Join(" ", w.FindAllWithTag("T").Select(g => g.Name)));
    }
}
