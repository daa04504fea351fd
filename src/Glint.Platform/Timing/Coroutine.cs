using System.Collections;

namespace Glint.Platform;

internal enum WaitKind { Running, NextFrame, Seconds, Realtime, Fixed, EndOfFrame, Until, Routine }

/// <summary>A running routine: the enumerator it is in now, and the ones it was called from (nested routines run inside their parent).</summary>
public sealed class Coroutine
{
    // Most routines never nest, so the callers' stack is made only when one does.
    private IEnumerator? _top;
    private Stack<IEnumerator>? _callers;
    private bool _done;

    internal WaitKind Wait;
    internal double Target;
    internal int RegFrame;
    internal long RegFixed;
    internal long RegSeq;
    internal Func<bool>? Condition;
    internal Coroutine? Awaited;
    /// <summary>Start order: each phase resumes the routines due in it in this order.</summary>
    internal long Id;
    /// <summary>Which of the scheduler's phase lists hold this routine (it may linger in one it has left until the frame ends).</summary>
    internal bool InFixed, InFrame, InEndOfFrame;
    internal RoutineScheduler? Scheduler;

    internal Coroutine(Behaviour owner, IEnumerator root)
    {
        Owner = owner;
        _top = root;
    }

    public Behaviour Owner { get; }

    /// <summary>A finished routine that no phase list holds any more can be run again as a new one.</summary>
    internal bool Free => _done && !InFixed && !InFrame && !InEndOfFrame;

    internal void Renew(IEnumerator root)
    {
        _top = root;
        _callers?.Clear();
        _done = false;
        Wait = WaitKind.Running;
        Condition = null;
        Awaited = null;
        Scheduler = null;
    }

    public bool IsDone
    {
        get => _done;
        internal set
        {
            if (_done || !value) return;
            _done = true;
            Scheduler?.Finished();
        }
    }

    public string Name => _top?.GetType().Name ?? "done";

    internal IEnumerator? Top => _top;

    internal void Push(IEnumerator nested)
    {
        (_callers ??= new Stack<IEnumerator>()).Push(_top!);
        _top = nested;
    }

    /// <summary>Returns to the caller of the enumerator that ended; false when it was the outermost.</summary>
    internal bool Pop()
    {
        _top = _callers != null && _callers.Count > 0 ? _callers.Pop() : null;
        return _top != null;
    }
}
