using System.Collections.Concurrent;
using Glint.Platform;

namespace Glint.Desktop.Rendering;

/// <summary>
/// Paints every picture the game can show on worker threads as soon as the process starts, so no frame waits
/// for a painter. The pixels only: uploading them to the GPU stays on the main thread (<see cref="TextureCache"/>).
/// </summary>
public sealed class SpritePrepainter
{
    private readonly ConcurrentDictionary<string, Task<(int w, int h, byte[] rgba)?>> _jobs = new(StringComparer.Ordinal);
    private readonly ConcurrentQueue<string> _finished = new();

    /// <param name="workers">Painters at work at once: a few are quick enough, and each holds its picture's buffers.</param>
    public SpritePrepainter(IEnumerable<Sprite> sprites, Func<Sprite, (int w, int h, byte[] rgba)?> painter, int workers = 3)
    {
        var queue = new ConcurrentQueue<(Sprite sprite, TaskCompletionSource<(int w, int h, byte[] rgba)?> done)>();
        foreach (var sprite in sprites)
        {
            if (_jobs.ContainsKey(sprite.Name)) continue;
            var done = new TaskCompletionSource<(int w, int h, byte[] rgba)?>(TaskCreationOptions.RunContinuationsAsynchronously);
            _jobs[sprite.Name] = done.Task;
            queue.Enqueue((sprite, done));
        }
        for (int i = 0; i < Math.Max(1, workers); i++)
            Task.Run(() =>
            {
                while (queue.TryDequeue(out var job))
                {
                    job.done.SetResult(Paint(painter, job.sprite));
                    _finished.Enqueue(job.sprite.Name);
                }
            });
    }

    /// <summary>Pictures still waiting to be taken.</summary>
    public int Pending => _jobs.Count;

    // A painter that fails leaves the picture to the cache, which paints it again and reports the error there.
    private static (int w, int h, byte[] rgba)? Paint(Func<Sprite, (int w, int h, byte[] rgba)?> painter, Sprite sprite)
    {
        try { return painter(sprite); }
        catch (Exception) { return null; }
    }

    /// <summary>
    /// The picture of this sprite, waiting for its painter if it is still at work; false when it was never asked
    /// for, was taken already, or its painter failed.
    /// </summary>
    public bool TryTake(string name, out (int w, int h, byte[] rgba) picture)
    {
        picture = default;
        if (!_jobs.TryRemove(name, out var job)) return false;
        var result = job.GetAwaiter().GetResult();
        if (result is not { } p) return false;
        picture = p;
        return true;
    }

    /// <summary>A picture whose painter has finished, if any, in the order they finished.</summary>
    public bool TryTakeFinished(out string name, out (int w, int h, byte[] rgba) picture)
    {
        while (_finished.TryDequeue(out var next))
        {
            if (TryTake(next, out picture)) { name = next; return true; }
        }
        name = "";
        picture = default;
        return false;
    }

    /// <summary>Waits until every painter has finished (for tools that want the figures without the painting).</summary>
    public void WaitAll() => Task.WaitAll(_jobs.Values.ToArray());
}
