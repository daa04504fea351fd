namespace Glint.Platform.Online;

/// <summary>
/// One request to an outside service. It completes on a worker thread; the game thread only polls
/// <see cref="IsCompleted"/> once per frame (or waits with <see cref="Wait"/> in a routine) and reads the
/// result after seeing it done. <see cref="Completed"/> handlers run on the worker thread and should only
/// fill copies and flags.
/// </summary>
public sealed class OnlineOperation<T>
{
    private readonly object _gate = new();
    private readonly List<Action<OnlineOperation<T>>> _handlers = new();
    private volatile bool _completed;

    private OnlineOperation(Task<T> task, string what)
    {
        What = what;
        OnlineWork.Begin();
        Task = Run(task);
    }

    /// <summary>What was asked, for the log ("query playerdata").</summary>
    public string What { get; }
    public bool IsCompleted => _completed;
    public bool IsFaulted { get; private set; }
    public bool IsCanceled { get; private set; }
    /// <summary>Why it failed, in words; null when it succeeded.</summary>
    public string? Error { get; private set; }
    public T? Result { get; private set; }
    /// <summary>Ends when the handlers have run; tests may await it.</summary>
    public Task Task { get; }

    public static OnlineOperation<T> Start(string what, Func<Task<T>> work) => new(System.Threading.Tasks.Task.Run(work), what);

    /// <summary>An operation that has already succeeded; its handlers run at once on the caller's thread.</summary>
    public static OnlineOperation<T> Done(string what, T result) => new(System.Threading.Tasks.Task.FromResult(result), what);

    public static OnlineOperation<T> Failed(string what, string error) => new(System.Threading.Tasks.Task.FromException<T>(new OnlineException(error)), what);

    /// <summary>Runs the handler when the operation completes (at once, on this thread, when it already has).</summary>
    public OnlineOperation<T> OnCompleted(Action<OnlineOperation<T>> handler)
    {
        lock (_gate)
        {
            if (!_completed) { _handlers.Add(handler); return this; }
        }
        Invoke(handler);
        return this;
    }

    /// <summary>A routine yields this to resume on the first frame after completion.</summary>
    public WaitUntil Wait() => new(() => _completed);

    private async Task Run(Task<T> task)
    {
        try { Result = await task.ConfigureAwait(false); }
        catch (OperationCanceledException) { IsCanceled = true; Error = "cancelled or timed out"; }
        catch (OnlineException e) { IsFaulted = true; Error = e.Message; }
        catch (Exception e) { IsFaulted = true; Error = Describe(e); }
        if (Error != null) Log.Warning($"{What} failed: {Error}");
        Action<OnlineOperation<T>>[] handlers;
        lock (_gate)
        {
            _completed = true;
            handlers = _handlers.ToArray();
            _handlers.Clear();
        }
        foreach (var h in handlers) Invoke(h);
        OnlineWork.End();
    }

    // Apart, and never inlined: a catch clause naming HTTP's exception would load HTTP the first time any operation
    // ran, the embedded services' too; here it is loaded only once something has failed.
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    private static string Describe(Exception e) =>
        e is HttpRequestException ? "server unreachable: " + e.Message : e.GetType().Name + ": " + e.Message;

    private void Invoke(Action<OnlineOperation<T>> handler)
    {
        try { handler(this); }
        catch (Exception e) { Log.Error($"handler of {What} threw {e.GetType().Name}: {e.Message}"); }
    }
}

/// <summary>How many outside requests of this process are still running, so tools can wait for a quiet moment.</summary>
public static class OnlineWork
{
    private static readonly Counter s_running = new();

    public static int Running => Volatile.Read(ref s_running.Value);

    internal static void Begin() => Interlocked.Increment(ref s_running.Value);
    internal static void End() => Interlocked.Decrement(ref s_running.Value);

    private sealed class Counter { public int Value; }
}

/// <summary>A failure an outside service reported, in words fit for the log.</summary>
public sealed class OnlineException(string message) : Exception(message);
