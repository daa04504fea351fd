using Glint.Platform;

namespace Glint.Game.Play;

/// <summary>
/// Records every level attempt as a <see cref="Replay"/>: at the start it draws a fresh seed for the attempt and
/// notes the record, the level's hash and the frame clock; each frame it adds the frame's length, the input that
/// changed and the board's digest when it changed; at the end it writes the file into the data folder's replays.
/// An error in the game names that file in its log line.
/// </summary>
public sealed class AttemptRecorder : Behaviour
{
    private readonly InputTrack _track = new();
    private LevelManager? _lm;
    private ReplayFolder? _folder;
    private Replay? _current;
    private string? _file;
    private int _startFrame;
    private FrameClock _beforeFrame = new(0, 0, 0, 0, 0, 0, 1);
    private float _frameDelta;
    private uint _lastDigest;
    private int _savedAtFrame = -1;

    /// <summary>While true no attempt is recorded and no seed drawn (a replay being played sets its own).</summary>
    public bool Suspended { get; set; }

    /// <summary>The pause of the demo bot playing instead of a person, or null; noted in each attempt it plays.</summary>
    public float? Autoplay { get; set; }

    /// <summary>The last attempt that ended, as recorded (also without a data folder).</summary>
    public Replay? Last { get; private set; }

    /// <summary>The file of the last attempt that ended, or null when none was written.</summary>
    public string? LastFile { get; private set; }

    /// <summary>The attempt being recorded, or null.</summary>
    public Replay? Current => _current;

    /// <summary>Hooks the recorder to the level manager's attempts and to the frames of its world.</summary>
    public void Attach(LevelManager lm, World world)
    {
        _lm = lm;
        _folder = new ReplayFolder(world.Services.DataFolder);
        lm.AttemptStarting += Begin;
        lm.AttemptEnded += Finish;
        world.FrameStarting += OnFrameStarting;
        world.ErrorNote = SaveForError;
        world.OutsideAction += OnOutside;
    }

    private void Begin()
    {
        if (_current != null) Finish();
        if (Suspended || _lm == null) return;
        var world = World;
        var services = world.Services;
        // Note where the stream stands instead of reseeding: recording must not change the game it records.
        int seed = services.Random.Seed;
        long draws = services.Random.Position;
        int level = _lm.openLevel;
        if (level == 0) level = 1;
        var resource = LevelManager.LevelResourcePath(level);
        var text = services.Resources.Load(resource) ?? "";
        bool inFrame = world.InFrame;
        _current = new Replay
        {
            Level = level,
            LevelFile = services.Resources.FileFor(resource),
            LevelHash = Replay.HashLevel(text),
            Seed = seed,
            Draws = draws,
            StartedInFrame = inFrame,
            Autoplay = Autoplay,
            Clock = inFrame ? _beforeFrame : world.CaptureClock(),
            WallClock = services.Clock.Now,
            Record = services.Store.Snapshot(),
        };
        _startFrame = world.Time.FrameCount + (inFrame ? 0 : 1);
        _lastDigest = 0;
        _savedAtFrame = -1;
        _file = _folder?.NextFile(level);
        // Started by a click: this frame's input already reached the game and belongs to the attempt.
        if (inFrame)
        {
            _current.AddDelta(_frameDelta);
            _track.Capture(world.Input, 0, _current.Input);
        }
    }

    private void OnFrameStarting(float delta)
    {
        if (_current == null)
        {
            _beforeFrame = World.CaptureClock();
            _frameDelta = delta;
            return;
        }
        int frame = World.Time.FrameCount + 1 - _startFrame;
        _current.AddDelta(delta);
        _track.Capture(World.Input, frame, _current.Input);
        if (frame == 0) return;
        uint d = _lm!.StateDigest();
        if (d != _lastDigest || _current.Digests.Count == 0)
        {
            _lastDigest = d;
            _current.Digests.Add((frame, d));
        }
    }

    // Happens between frames: it belongs to the start of the next one.
    private void OnOutside(string action)
    {
        if (_current == null) return;
        _current.Input.Add(new InputEvent(World.Time.FrameCount + 1 - _startFrame, action));
    }

    private void Finish()
    {
        var r = _current;
        if (r == null || _lm == null) return;
        _current = null;
        r.End = new ReplayEnd(LevelManager.Score, _lm.stars, _lm.gameStatus.ToString(), r.FrameCount, _lm.StateDigest());
        Last = r;
        LastFile = _file != null && _folder!.Write(_file, r.ToJson()) ? _file : null;
        _file = null;
    }

    // The game is closing in the middle of an attempt: keep what was played, unfinished.
    protected override void OnDisable()
    {
        if (_current == null) return;
        if (_file != null) _folder!.Write(_file, _current.ToJson());
        Last = _current;
        LastFile = _file;
        _current = null;
    }

    /// <summary>Writes the attempt so far (once a frame) and returns the note for the error's log line.</summary>
    private string? SaveForError()
    {
        if (_current == null || _file == null) return null;
        if (_savedAtFrame != World.Time.FrameCount)
        {
            _savedAtFrame = World.Time.FrameCount;
            if (!_folder!.Write(_file, _current.ToJson())) return null;
        }
        return $"(replay: {_file})";
    }
}
