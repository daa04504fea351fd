using System.Collections;

namespace Glint.Platform;

/// <summary>
/// Runs routines for the frame loop. Each wait is resumed only in the phase that owns it, and each phase keeps its
/// own list of the routines waiting in it, in start order, so a fixed step never looks at a routine waiting for
/// seconds and the end of a frame looks only at those waiting for it.
/// </summary>
public sealed class RoutineScheduler
{
    private readonly World _world;
    private readonly List<Coroutine> _fixed = new(), _frame = new(), _endOfFrame = new();
    private Coroutine[] _pass = new Coroutine[64];
    private long _seq, _ids;
    private int _live;
    // Set when a list may hold a finished routine or one that left it; a still frame then skips the compaction.
    private bool _stale;

    internal RoutineScheduler(World world) => _world = world;

    /// <summary>Routines started and not yet finished or stopped.</summary>
    public int Count => _live;

    internal void Finished()
    {
        _live--;
        _stale = true;
    }

    internal Coroutine Start(Behaviour owner, IEnumerator routine, Coroutine? reuse = null)
    {
        bool renewed = reuse != null && reuse.Owner == owner && reuse.Free;
        var co = renewed ? reuse! : new Coroutine(owner, routine);
        if (renewed) co.Renew(routine);
        if (!owner.IsAttached || !owner.IsEnabledAndActive)
        {
            Log.Warning($"routine {routine.GetType().Name} not started: '{(owner.IsAttached ? owner.GameObject.Path : owner.GetType().Name)}' is inactive");
            co.IsDone = true;
            return co;
        }
        co.Id = ++_ids;
        co.Scheduler = this;
        _live++;
        owner.AddRoutine(co, renewed);
        Step(co);
        return co;
    }

    internal void Stop(Coroutine co) => co.IsDone = true;

    internal void StopAll(Behaviour owner) => owner.StopRoutines();

    private void Step(Coroutine co)
    {
        while (!co.IsDone)
        {
            var top = co.Top;
            if (top == null) { co.IsDone = true; return; }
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
                if (!co.Pop()) { co.IsDone = true; return; }
                continue;
            }
            if (Register(co, top.Current)) { Enlist(co); return; }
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
            case IEnumerator nested: co.Push(nested); co.Wait = WaitKind.Running; return false;
            default: co.Wait = WaitKind.NextFrame; return true;
        }
    }

    private static bool IsFrameWait(WaitKind k) => k is not (WaitKind.Fixed or WaitKind.EndOfFrame or WaitKind.Running);

    // Into the list of the phase it now waits in, unless it is there already.
    private void Enlist(Coroutine co)
    {
        // Listed in another phase still: that entry goes at the next compaction.
        if (co.Wait == WaitKind.Fixed ? co.InFrame || co.InEndOfFrame : co.Wait == WaitKind.EndOfFrame ? co.InFixed || co.InFrame : co.InFixed || co.InEndOfFrame)
            _stale = true;
        switch (co.Wait)
        {
            case WaitKind.Fixed:
                if (!co.InFixed) { co.InFixed = true; Insert(_fixed, co); }
                break;
            case WaitKind.EndOfFrame:
                if (!co.InEndOfFrame) { co.InEndOfFrame = true; Insert(_endOfFrame, co); }
                break;
            default:
                if (!co.InFrame) { co.InFrame = true; Insert(_frame, co); }
                break;
        }
    }

    // Kept in start order; a new routine goes to the end, one that changes phase to its place.
    private static void Insert(List<Coroutine> list, Coroutine co)
    {
        int n = list.Count;
        if (n == 0 || list[n - 1].Id < co.Id) { list.Add(co); return; }
        int lo = 0, hi = n;
        while (lo < hi)
        {
            int mid = (lo + hi) >> 1;
            if (list[mid].Id < co.Id) lo = mid + 1; else hi = mid;
        }
        list.Insert(lo, co);
    }

    // The routines of a phase as the pass begins: those started or moved during the pass wait for the next one.
    private int Snapshot(List<Coroutine> list)
    {
        int n = list.Count;
        if (_pass.Length < n) _pass = new Coroutine[Math.Max(n, _pass.Length * 2)];
        list.CopyTo(_pass);
        return n;
    }

    internal void ResumeFixed()
    {
        long snapshot = _seq + 1;
        long step = _world.Time.FixedStepCount;
        int n = Snapshot(_fixed);
        for (int i = 0; i < n; i++)
        {
            var co = _pass[i];
            _pass[i] = null!;
            if (co.IsDone || co.Wait != WaitKind.Fixed || co.RegSeq >= snapshot || co.RegFixed >= step) continue;
            Step(co);
        }
    }

    internal void ResumeFrame()
    {
        long snapshot = _seq + 1;
        var t = _world.Time;
        int frame = t.FrameCount;
        int n = Snapshot(_frame);
        for (int i = 0; i < n; i++)
        {
            var co = _pass[i];
            _pass[i] = null!;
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
        int n = Snapshot(_endOfFrame);
        for (int i = 0; i < n; i++)
        {
            var co = _pass[i];
            _pass[i] = null!;
            if (co.IsDone || co.Wait != WaitKind.EndOfFrame || co.RegSeq >= snapshot) continue;
            Step(co);
        }
    }

    /// <summary>Drops finished routines, and those that have left a phase, from each phase's list.</summary>
    internal void Compact()
    {
        if (!_stale) return;
        _stale = false;
        Compact(_fixed, static co => co.Wait == WaitKind.Fixed, static co => co.InFixed = false);
        Compact(_frame, static co => IsFrameWait(co.Wait), static co => co.InFrame = false);
        Compact(_endOfFrame, static co => co.Wait == WaitKind.EndOfFrame, static co => co.InEndOfFrame = false);
    }

    private static void Compact(List<Coroutine> list, Func<Coroutine, bool> belongs, Action<Coroutine> leave)
    {
        int kept = 0;
        for (int i = 0; i < list.Count; i++)
        {
            var co = list[i];
            if (!co.IsDone && belongs(co)) list[kept++] = co;
            else leave(co);
        }
        if (kept < list.Count) list.RemoveRange(kept, list.Count - kept);
    }
}
