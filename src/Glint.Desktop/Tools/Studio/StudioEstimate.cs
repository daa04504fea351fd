using System.Diagnostics;
using Glint.Desktop.Tools.Simulate;
using Glint.Game.Studio;

namespace Glint.Desktop.Tools.Studio;

/// <summary>
/// The studio's live estimate: the bot plays the level on worker threads, each in a worker process or, where none
/// can be started, in a world of its own on the thread, and the figures grow as games finish. <see cref="Restart"/>
/// drops what was played for the old text; a game under way is finished and thrown away. Nothing here ever blocks
/// the caller.
/// </summary>
public sealed class StudioEstimate : IDisposable
{
    private sealed class Job(string text, int level, int seed, int cap, BotKind bot, string? folder)
    {
        public readonly string Text = text;
        // Where the worker processes read this text from, as the level file of its number.
        public readonly string? Folder = folder;
        public readonly int Level = level, Seed = seed, Cap = cap;
        public readonly BotKind Bot = bot;
        public readonly EstimateTally Tally = new();
        public readonly Stopwatch Clock = Stopwatch.StartNew();
        public int Next = -1;
        public string? Failure;
    }

    private readonly object _gate = new();
    // Worker processes, each with its own collector, keep the workers' collections out of the window's frames;
    // where none can be started the workers play on their threads (each world's state is its thread's).
    private readonly bool _children = SimChild.Executable != null;
    private readonly string _root = Path.Combine(Path.GetTempPath(), $"glint-estimate-{Environment.ProcessId}-{Guid.NewGuid():N}");
    private int _jobs;
    private readonly Thread[] _threads;
    private Job? _job;
    private bool _stopped;

    public StudioEstimate(int workers)
    {
        workers = Math.Max(1, workers);
        _threads = new Thread[workers];
        for (int i = 0; i < workers; i++)
        {
            _threads[i] = new Thread(Work, 64 * 1024 * 1024) { IsBackground = true, Name = $"estimate {i}", Priority = ThreadPriority.BelowNormal };
            _threads[i].Start();
        }
    }

    /// <summary>Every core but two: one for the window's thread, one for the renderer's threads and the collector.</summary>
    public static int DefaultWorkers => Math.Max(1, Environment.ProcessorCount - 2);

    /// <summary>Plays <paramref name="games"/> games of this text from game 0 on; an estimate already running stops.</summary>
    public void Restart(string text, int level, int seed, int games, BotKind bot = BotKind.Greedy)
    {
        string? folder = _children ? WriteLevel(text, level) : null;
        lock (_gate)
        {
            _job = new Job(text, level, seed, games, bot, folder);
            Monitor.PulseAll(_gate);
        }
    }

    // Each text gets a folder of its own: a worker process reads a level file once and keeps it.
    private string? WriteLevel(string text, int level)
    {
        try
        {
            var folder = Path.Combine(_root, (++_jobs).ToString(System.Globalization.CultureInfo.InvariantCulture));
            Directory.CreateDirectory(folder);
            File.WriteAllText(LevelSimulator.LevelFile(folder, level), text);
            // The folders of texts before the last two are no longer read.
            var old = Path.Combine(_root, (_jobs - 2).ToString(System.Globalization.CultureInfo.InvariantCulture));
            if (Directory.Exists(old)) Directory.Delete(old, recursive: true);
            return folder;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Glint.Platform.Log.Warning($"estimate: {ex.Message}; the games play in this process");
            return null;
        }
    }

    /// <summary>Stops playing (the level is being changed or refused).</summary>
    public void Stop()
    {
        lock (_gate) _job = null;
    }

    public bool Running
    {
        get
        {
            lock (_gate) return _job != null && _job.Tally.Games < _job.Cap && _job.Failure == null;
        }
    }

    /// <summary>The figures so far, the games played per second of wall time and the frames played per second.</summary>
    public (EstimateFigures figures, double framesPerSecond, string? failure)? Snapshot()
    {
        lock (_gate)
        {
            if (_job == null) return null;
            var f = _job.Tally.Figures;
            double s = Math.Max(1e-3, _job.Clock.Elapsed.TotalSeconds);
            return (f, f.Frames / s, _job.Failure);
        }
    }

    /// <summary>Waits (in real time) until at least this many games are in; false when the estimate stopped or failed first.</summary>
    public bool WaitFor(int games, TimeSpan timeout)
    {
        var until = Stopwatch.StartNew();
        lock (_gate)
        {
            while (_job != null && _job.Tally.Games < games && _job.Failure == null)
            {
                var left = timeout - until.Elapsed;
                if (left <= TimeSpan.Zero) return false;
                Monitor.Wait(_gate, left);
            }
            return _job != null && _job.Tally.Games >= games;
        }
    }

    private void Work()
    {
        SimChild? child = null;
        string? childFolder = null;
        try { WorkWith(ref child, ref childFolder); }
        finally { child?.Dispose(); }
    }

    private void WorkWith(ref SimChild? child, ref string? childFolder)
    {
        while (true)
        {
            Job job;
            int k;
            lock (_gate)
            {
                while (!_stopped && (_job == null || _job.Next + 1 >= _job.Cap || _job.Failure != null)) Monitor.Wait(_gate);
                if (_stopped) return;
                job = _job!;
                k = ++job.Next;
            }
            GameResult? result = null;
            string? failure = null;
            int seed = LevelSimulator.GameSeed(job.Seed, job.Level, k);
            if (job.Folder != null && childFolder != job.Folder)
            {
                child?.Dispose();
                child = SimChild.Start(job.Folder, job.Bot);
                childFolder = job.Folder;
            }
            try
            {
                if (job.Folder != null && child != null) result = child.Play(job.Level, seed);
                else result = SimGame.Play(job.Level, job.Text, seed, job.Bot);
            }
            catch (Exception ex) { failure = $"game {k} (seed {seed}): {(ex.InnerException ?? ex).Message}"; }
            lock (_gate)
            {
                if (failure != null) job.Failure ??= failure;
                else if (result is { } g) job.Tally.Add(k, g.Won, g.Stars, g.Score, g.Left, g.Frames);
                Monitor.PulseAll(_gate);
            }
        }
    }

    public void Dispose()
    {
        lock (_gate)
        {
            _stopped = true;
            _job = null;
            Monitor.PulseAll(_gate);
        }
        try { if (Directory.Exists(_root)) Directory.Delete(_root, recursive: true); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { /* a temporary folder left behind */ }
    }
}
