using System.Collections;

namespace Glint.Platform;

/// <summary>Runs routines for the frame loop. Each wait is resumed only in the phase that owns it.</summary>
public sealed class RoutineScheduler
{
    private readonly World _world;
    private readonly List<Coroutine> _all = new();
    private long _seq;

    internal RoutineScheduler(World world) => _world = world;

    public int Count
    {
        get
        {
            int n = 0;
            foreach (var c in _all) if (!c.IsDone) n++;
            return n;
        }
    }

    internal Coroutine Start(Behaviour owner, IEnumerator routine)
    {
        var co = new Coroutine(owner, routine);
        if (!owner.IsAttached || !owner.IsEnabledAndActive)
        {
            Log.Warning($"routine {routine.GetType().Name} not started: '{(owner.IsAttached ? owner.GameObject.Path : owner.GetType().Name)}' is inactive");
            co.IsDone = true;
            return co;
        }
        _all.Add(co);
        Step(co);
        return co;
    }

    internal void Stop(Coroutine co) => co.IsDone = true;

    internal void StopAll(Behaviour owner)
    {
        foreach (var c in _all) if (c.Owner == owner) c.IsDone = true;
    }

    private void Step(Coroutine co)
    {
        while (!co.IsDone)
        {
            if (co.Stack.Count == 0) { co.IsDone = true; return; }
            var top = co.Stack.Peek();
            bool moved;
            try
            {
                moved = top.MoveNext();
            }
            catch (Exception ex)
            {
                co.IsDone = true;
                _world.ReportError($"routine {top.GetType().Name} on '{SafePath(co.Owner)}' failed", ex);
                return;
            }
            if (co.IsDone) return; // stopped from inside itself
            if (!moved)
            {
                co.Stack.Pop();
                if (co.Stack.Count == 0) { co.IsDone = true; return; }
                continue;
            }
            if (Register(co, top.Current)) return;
        }
    }

    private static string SafePath(Behaviour b) => b.IsAttached ? b.GameObject.Path : b.GetType().Name;

    // Returns true when the routine now waits; false when it should continue at once (a nested routine was pushed).
    private bool Register(Coroutine co, object? y)
    {
        var t = _world.Time;
        co.RegFrame = t.FrameCount;
        co.RegFixed = t.FixedStepCount;
        co.RegSeq = ++_seq;
        co.Condition = null;
        co.Awaited = null;
        switch (y)
        {
            case null: co.Wait = WaitKind.NextFrame; return true;
            case WaitForSeconds w: co.Wait = WaitKind.Seconds; co.Target = t.Time + w.Seconds; return true;
            case WaitForSecondsRealtime r: co.Wait = WaitKind.Realtime; co.Target = t.UnscaledTime + r.Seconds; return true;
            case WaitForFixedUpdate: co.Wait = WaitKind.Fixed; return true;
            case WaitForEndOfFrame: co.Wait = WaitKind.EndOfFrame; return true;
            case WaitUntil u: co.Wait = WaitKind.Until; co.Condition = u.Condition; return true;
            case Coroutine other: co.Wait = WaitKind.Routine; co.Awaited = other; return true;
            case IEnumerator nested: co.Stack.Push(nested); co.Wait = WaitKind.Running; return false;
            default: co.Wait = WaitKind.NextFrame; return true;
        }
    }

    internal void ResumeFixed()
    {
        long snapshot = _seq + 1;
        long step = _world.Time.FixedStepCount;
        int n = _all.Count;
        for (int i = 0; i < n; i++)
        {
            var co = _all[i];
            if (co.IsDone || co.Wait != WaitKind.Fixed || co.RegSeq >= snapshot || co.RegFixed >= step) continue;
            Step(co);
        }
    }

    internal void ResumeFrame()
    {
        long snapshot = _seq + 1;
        var t = _world.Time;
        int frame = t.FrameCount;
        int n = _all.Count;
        for (int i = 0; i < n; i++)
        {
            var co = _all[i];
            if (co.IsDone || co.RegSeq >= snapshot) continue;
            bool ready = co.Wait switch
            {
                WaitKind.NextFrame => co.RegFrame < frame,
                WaitKind.Seconds => t.FrameTime >= co.Target - 1e-6 && co.RegFrame < frame,
                WaitKind.Realtime => t.UnscaledTime >= co.Target - 1e-6 && co.RegFrame < frame,
                WaitKind.Until => co.RegFrame < frame && Check(co),
                WaitKind.Routine => co.Awaited!.IsDone,
                _ => false,
            };
            if (ready) Step(co);
        }
    }

    private bool Check(Coroutine co)
    {
        try
        {
            return co.Condition!();
        }
        catch (Exception ex)
        {
            co.IsDone = true;
            _world.ReportError($"wait condition of routine on '{SafePath(co.Owner)}' failed", ex);
            return false;
        }
    }

    internal void ResumeEndOfFrame()
    {
        long snapshot = _seq + 1;
        int n = _all.Count;
        for (int i = 0; i < n; i++)
        {
            var co = _all[i];
            if (co.IsDone || co.Wait != WaitKind.EndOfFrame || co.RegSeq >= snapshot) continue;
            Step(co);
        }
    }

    internal void Compact() => _all.RemoveAll(static c => c.IsDone);
}
