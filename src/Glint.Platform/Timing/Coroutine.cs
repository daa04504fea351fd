using System.Collections;

namespace Glint.Platform;

internal enum WaitKind { Running, NextFrame, Seconds, Realtime, Fixed, EndOfFrame, Until, Routine }

/// <summary>A running routine: a stack of enumerators (nested routines run inside their parent).</summary>
public sealed class Coroutine
{
    internal readonly Stack<IEnumerator> Stack = new();
    internal WaitKind Wait;
    internal double Target;
    internal int RegFrame;
    internal long RegFixed;
    internal long RegSeq;
    internal Func<bool>? Condition;
    internal Coroutine? Awaited;

    internal Coroutine(Behaviour owner, IEnumerator root)
    {
        Owner = owner;
        Stack.Push(root);
    }

    public Behaviour Owner { get; }
    public bool IsDone { get; internal set; }
    public string Name => Stack.Count > 0 ? Stack.Peek().GetType().Name : "done";
}
