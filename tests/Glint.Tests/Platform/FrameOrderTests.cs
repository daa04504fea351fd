using System.Collections;
using Glint.Platform;
using Xunit;

namespace Glint.Tests.Platform;

/// <summary>
/// The order in which the loop calls behaviours and resumes routines: the order they were added and started in,
/// whichever of them implement a phase and whichever phase a routine waits in now.
/// </summary>
public sealed class FrameOrderTests
{
    private static readonly List<string> Log = new();

    private class Updating : Behaviour
    {
        protected override void Update() => Log.Add("U:" + Name);
    }

    // Inherits its Update: still called, after its own late phase was added.
    private sealed class InheritsUpdate : Updating
    {
        protected override void LateUpdate() => Log.Add("L:" + Name);
    }

    private sealed class Silent : Behaviour { }

    private static HeadlessHost NewHost() => new(new HostOptions { ContentRoot = null });

    [Fact]
    public void Behaviours_are_called_in_the_order_they_were_added_whether_or_not_their_neighbours_implement_the_phase()
    {
        Log.Clear();
        var host = NewHost();
        new GameObject("a", null, host.World).AddComponent<Updating>();
        new GameObject("quiet", null, host.World).AddComponent<Silent>();
        var b = new GameObject("b", null, host.World).AddComponent<InheritsUpdate>();
        new GameObject("c", null, host.World).AddComponent<Updating>();
        host.RunFrame();
        Assert.Equal(new[] { "U:a", "U:b", "U:c", "L:b" }, Log);

        // Disabled and enabled again, b keeps its place; a destroyed one is gone at once.
        Log.Clear();
        b.Enabled = false;
        host.World.Find("a")!.SetActive(false);
        host.RunFrame();
        b.Enabled = true;
        World.DestroyImmediate(host.World.Find("c"));
        new GameObject("d", null, host.World).AddComponent<Updating>();
        host.World.Find("a")!.SetActive(true);
        host.RunFrames(2);
        // d starts on its first frame, as every behaviour does, and comes last.
        Assert.Equal(new[] { "U:c", "U:a", "U:b", "U:d", "L:b", "U:a", "U:b", "U:d", "L:b" }, Log);
    }

    private sealed class Host : Behaviour { }

    [Fact]
    public void Routines_due_in_a_phase_resume_in_start_order_after_moving_between_phases()
    {
        Log.Clear();
        var host = NewHost();
        var owner = new GameObject("o", null, host.World).AddComponent<Host>();
        host.RunFrame();
        // "first" goes frame -> fixed -> frame; "second" stays on frames; a stopped one never runs again.
        owner.StartCoroutine(Hopper("first"));
        owner.StartCoroutine(Frames("second", 6));
        var stopped = owner.StartCoroutine(Frames("stopped", 6));
        host.RunFrame();
        owner.StopCoroutine(stopped);
        host.RunFrames(5);
        Assert.Equal(new[]
        {
            "first:0", "second:0", "stopped:0",
            "first:frame", "second:1", "stopped:1",
            // the fixed step comes before the frame's routines; back on frames, "first" is ahead of "second" again
            "first:fixed", "second:2", "first:frame-again", "second:3", "second:4", "second:5",
        }, Log);
        Assert.Equal(0, host.World.Routines.Count);
    }

    private static IEnumerator Hopper(string name)
    {
        Log.Add(name + ":0");
        yield return null;
        Log.Add(name + ":frame");
        yield return WaitForFixedUpdate.Instance;
        Log.Add(name + ":fixed");
        yield return null;
        Log.Add(name + ":frame-again");
    }

    private static IEnumerator Frames(string name, int count)
    {
        for (int i = 0; i < count; i++)
        {
            Log.Add($"{name}:{i}");
            yield return null;
        }
    }
}
