using System.Collections.Concurrent;
using Glint.Platform;

namespace Glint.Desktop.Rendering;

/// <summary>
/// Paints the game's pictures on a worker thread once it is started, so no frame in play waits for a painter.
/// The pixels only: uploading them to the GPU stays on the main thread (<see cref="TextureCache"/>).
/// </summary>
public sealed class SpritePrepainter
{
    private const int Queued = 0, Painting = 1, Claimed = 2;

    private sealed class Job(Sprite sprite)
    {
        public readonly Sprite Sprite = sprite;
        public readonly TaskCompletionSource<(int w, int h, Memory<byte> rgba)?> Done = new(TaskCreationOptions.RunContinuationsAsynchronously);
        public int State;
    }

    private readonly ConcurrentDictionary<string, Job> _jobs = new(StringComparer.Ordinal);
    private readonly ConcurrentQueue<Job> _queue = new();
    // Pictures wanted on screen now (a new look's): painted before the rest of the queue.
    private readonly ConcurrentQueue<Job> _first = new();
    private readonly ConcurrentQueue<string> _finished = new();
    private readonly Func<Sprite, (int w, int h, Memory<byte> rgba)?> _painter;
    private readonly int _workers;
    private int _started;

    /// <param name="workers">Painters at work at once; each holds its picture's buffers while it paints.</param>
    public SpritePrepainter(IEnumerable<Sprite> sprites, Func<Sprite, (int w, int h, Memory<byte> rgba)?> painter, int workers = 1)
    {
        _painter = painter;
        _workers = Math.Max(1, workers);
        foreach (var sprite in sprites)
        {
            var job = new Job(sprite);
            if (_jobs.TryAdd(sprite.Name, job)) _queue.Enqueue(job);
        }
    }

    /// <summary>Queues more pictures (a new look's) ahead of those still waiting; those queued already stay where they are.</summary>
    public void Add(IEnumerable<Sprite> sprites)
    {
        foreach (var sprite in sprites)
        {
            var job = new Job(sprite);
            if (_jobs.TryAdd(sprite.Name, job)) _first.Enqueue(job);
        }
        // Painters that ran out of work have stopped; these pictures need one again.
        if (Volatile.Read(ref _started) == 1) StartWorkers();
    }

    /// <summary>
    /// Moves pictures still queued ahead of the rest (those the scene shows first), so the first frames find them
    /// painted instead of painting them on the thread that asks; names not queued any more are left alone.
    /// </summary>
    public void Hurry(IEnumerable<string> names)
    {
        // The job stays in the queue too: whichever copy a painter reaches first paints it, the other is skipped.
        foreach (var name in names)
            if (_jobs.TryGetValue(name, out var job) && Volatile.Read(ref job.State) == Queued) _first.Enqueue(job);
    }

    /// <summary>
    /// Takes back the pictures still queued that <paramref name="which"/> picks (their screen went away before they were
    /// painted), so they are not painted; returns their sprites. Those being painted already finish as usual.
    /// </summary>
    public List<Sprite> Withdraw(Func<Sprite, bool> which)
    {
        var withdrawn = new List<Sprite>();
        foreach (var (name, job) in _jobs)
        {
            if (!which(job.Sprite) || Interlocked.CompareExchange(ref job.State, Claimed, Queued) != Queued) continue;
            // The queue keeps its entry; a painter that reaches it finds it claimed and skips it.
            _jobs.TryRemove(name, out _);
            withdrawn.Add(job.Sprite);
        }
        return withdrawn;
    }

    /// <summary>Whether this picture is queued or being painted, not yet taken.</summary>
    public bool IsWaiting(string name) => _jobs.TryGetValue(name, out var job) && Volatile.Read(ref job.State) != Claimed;

    /// <summary>Pictures still waiting to be taken.</summary>
    public int Pending => _jobs.Count;

    /// <summary>
    /// Sets the painters to work, below the main thread's priority, so the main thread keeps its core while they
    /// paint. Until then a picture asked for is left to the thread that asks.
    /// </summary>
    public void Start()
    {
        if (Interlocked.Exchange(ref _started, 1) == 1) return;
        StartWorkers();
    }

    private int _running;

    // A painter's place, if fewer than the allowed number are at work.
    private bool TryClaimPainter()
    {
        while (true)
        {
            int running = Volatile.Read(ref _running);
            if (running >= _workers) return false;
            if (Interlocked.CompareExchange(ref _running, running + 1, running) == running) return true;
        }
    }

    private void StartWorkers()
    {
        // At most the places free now: a painter that finds no work leaves at once, and claiming its place again
        // and again would keep this thread starting threads.
        for (int i = 0; i < _workers && TryClaimPainter(); i++)
            new Thread(Work) { IsBackground = true, Priority = ThreadPriority.BelowNormal, Name = "sprite painter" }.Start();
    }

    private void Work()
    {
        while (true)
        {
            // Pictures wanted on screen now are painted whatever waits; the rest only while there is room.
            while (true)
            {
                if (!_first.TryDequeue(out var job))
                {
                    if (!WaitForRoom()) continue;
                    if (!_queue.TryDequeue(out job)) break;
                }
                if (Interlocked.CompareExchange(ref job.State, Painting, Queued) != Queued) continue;
                var picture = Paint(job.Sprite);
                if (picture is { } p) Interlocked.Add(ref _waitingBytes, p.rgba.Length);
                job.Done.SetResult(picture);
                _finished.Enqueue(job.Sprite.Name);
            }
            Interlocked.Decrement(ref _running);
            // A picture queued while this painter was leaving found every place taken: this painter stays for it.
            if ((_queue.IsEmpty && _first.IsEmpty) || !TryClaimPainter()) return;
        }
    }

    /// <summary>
    /// Bytes of finished pictures not taken yet past which the painters wait for the main thread to take some (0: no
    /// limit). The painters start with the process and the window takes a while to open: unchecked, most of the
    /// pictures waited at once for their upload, about 10 MiB, each then uploaded and freed in the same minute.
    /// </summary>
    public long MostWaitingBytes { get; init; }

    private long _waitingBytes;
    private readonly object _room = new();
    private volatile bool _unlimited;

    /// <summary>Bytes of finished pictures not taken yet.</summary>
    public long WaitingBytes => Interlocked.Read(ref _waitingBytes);

    // False when it stopped waiting for a picture wanted on screen now, which goes first.
    private bool WaitForRoom()
    {
        if (MostWaitingBytes <= 0) return true;
        lock (_room)
            // Timed, so a painter never depends on being woken.
            while (!_unlimited && Interlocked.Read(ref _waitingBytes) > MostWaitingBytes)
            {
                if (!_first.IsEmpty) return false;
                Monitor.Wait(_room, 20);
            }
        return true;
    }

    private void Taken((int w, int h, Memory<byte> rgba) picture)
    {
        long left = Interlocked.Add(ref _waitingBytes, -picture.rgba.Length);
        if (MostWaitingBytes > 0 && left <= MostWaitingBytes)
            lock (_room) Monitor.PulseAll(_room);
    }

    // A painter that fails leaves the picture to the cache, which paints it again and reports the error there.
    private (int w, int h, Memory<byte> rgba)? Paint(Sprite sprite)
    {
        try { return _painter(sprite); }
        catch (Exception) { return null; }
    }

    /// <summary>
    /// The picture of this sprite, waiting for its painter if one is at work on it; false when no painter has it
    /// (never asked for, taken already, not begun yet, or failed): the caller paints it then.
    /// </summary>
    public bool TryTake(string name, out (int w, int h, Memory<byte> rgba) picture)
    {
        picture = default;
        if (!_jobs.TryRemove(name, out var job)) return false;
        if (Interlocked.CompareExchange(ref job.State, Claimed, Queued) == Queued) return false;
        if (job.Done.Task.GetAwaiter().GetResult() is not { } p) return false;
        Taken(p);
        picture = p;
        return true;
    }

    /// <summary>A picture whose painter has finished, with the sprite it shows, if any, in the order they finished.</summary>
    public bool TryTakeFinished(out Sprite? sprite, out (int w, int h, Memory<byte> rgba) picture)
    {
        while (_finished.TryDequeue(out var next))
        {
            var job = _jobs.TryGetValue(next, out var j) ? j : null;
            if (job != null && TryTake(next, out picture)) { sprite = job.Sprite; return true; }
        }
        sprite = null;
        picture = default;
        return false;
    }

    /// <summary>Starts the painters and waits until every picture still queued is painted (tests).</summary>
    public void WaitAll()
    {
        // Nobody takes pictures meanwhile: the painters may not wait for room.
        _unlimited = true;
        lock (_room) Monitor.PulseAll(_room);
        Start();
        foreach (var job in _jobs.Values)
            if (Volatile.Read(ref job.State) != Claimed) job.Done.Task.Wait();
    }
}
