using Glint.Game.Board;
using Glint.Game.Play;
using Glint.Game.Progress;
using Glint.Platform;

namespace Glint.Game.Scenes;

/// <summary>
/// Plays a recorded attempt back in a freshly started game: the record, frame clock, seed and level are put back as
/// they were when the attempt began, then each frame gets its recorded length and input. The board's digest is
/// compared with the recording before every frame, so the first frame where the two part is known.
/// </summary>
public sealed class ReplayRun : IFrameFeed
{
    private const int WarmUpFrames = 2;

    private readonly World _world;
    private readonly Replay _replay;
    private readonly string _levelText;
    private readonly Action<DateTime>? _setClock;
    private readonly InputTrack _track = new();
    private readonly List<string> _actions = new();
    private readonly int _total;
    private int _warm, _frame, _inputIndex, _deltaRun, _deltaUsed, _digestIndex;
    private bool _prepared, _started;
    private ReplayEnd? _end;

    /// <param name="setClock">sets the device clock (the headless host's manual clock); null leaves it</param>
    public ReplayRun(World world, Replay replay, string levelText, Action<DateTime>? setClock = null)
    {
        _world = world;
        _replay = replay;
        _levelText = levelText.Replace("\r\n", "\n");
        _setClock = setClock;
        _total = replay.FrameCount;
        var hash = Replay.HashLevel(_levelText);
        if (hash != replay.LevelHash) LevelChange = $"level {replay.Level} has changed since the attempt was recorded (hash {hash[..12]}, recorded {replay.LevelHash[..Math.Min(12, replay.LevelHash.Length)]})";
    }

    /// <summary>Why the level file differs from the recorded one, or null when it is the same.</summary>
    public string? LevelChange { get; }

    /// <summary>The first frame at whose start the state differs from the recording, or null.</summary>
    public int? DivergedAt { get; private set; }

    /// <summary>What differs, in words, or null while the replay agrees with the recording.</summary>
    public string? Divergence { get; private set; }

    public bool Done => DivergedAt != null || _end != null || (_prepared && _frame >= _total);

    /// <summary>How the replay ended (or where it stands when the recording ends without an end).</summary>
    public ReplayEnd Result =>
        _end ?? new ReplayEnd(LevelManager.Score, LevelManager.THIS.stars, LevelManager.THIS.gameStatus.ToString(), _frame, LevelManager.THIS.StateDigest());

    public float NextDelta
    {
        get
        {
            if (_warm < WarmUpFrames || _deltaRun >= _replay.Deltas.Count) return HeadlessHost.FrameDelta;
            return _replay.Deltas[_deltaRun].delta;
        }
    }

    public void Fill(InputState input)
    {
        if (_warm < WarmUpFrames || Done)
        {
            _track.Apply(input, Array.Empty<string>());
            return;
        }
        if (!_prepared) Prepare();
        _actions.Clear();
        var events = _replay.Input;
        while (_inputIndex < events.Count && events[_inputIndex].Frame == _frame)
        {
            var a = events[_inputIndex++].Action;
            if (Replay.IsOutside(a)) _world.ApplyOutsideAction(a);
            else _actions.Add(a);
        }
        _track.Apply(input, _actions);
        // The recording took its digest at this point: after what happened between the frames, before this one runs.
        if (_frame >= 1 && _end == null) CheckDigest();
        if (_frame == 0 && _replay.StartedInFrame) _world.RunAfterUiOnce(StartAttempt);
    }

    public void AfterFrame()
    {
        if (_warm < WarmUpFrames) { _warm++; return; }
        if (!_prepared) return;
        _frame++;
        if (++_deltaUsed >= (_deltaRun < _replay.Deltas.Count ? _replay.Deltas[_deltaRun].count : int.MaxValue)) { _deltaRun++; _deltaUsed = 0; }
        // What happened after the last frame (the click that ended the attempt) still belongs to it.
        if (_frame == _total)
            while (_inputIndex < _replay.Input.Count && _replay.Input[_inputIndex].Frame == _frame)
                _world.ApplyOutsideAction(_replay.Input[_inputIndex++].Action);
        if (Done && DivergedAt == null) CheckEnd();
    }

    private void Prepare()
    {
        _prepared = true;
        var services = _world.Services;
        var recorder = _world.Find("Replays")?.GetComponent<AttemptRecorder>();
        if (recorder != null) recorder.Suspended = true;
        GlintGameShortcuts.ShowMapWithoutWindows();
        var store = new Dictionary<string, object>(_replay.Record, StringComparer.Ordinal);
        services.Store.Restore(store);
        InitScript.ReadCounts(services.Store);
        services.Resources.Set(LevelManager.LevelResourcePath(_replay.Level), _levelText);
        _setClock?.Invoke(_replay.WallClock);
        _world.RestoreClock(_replay.Clock);
        LevelManager.THIS.AttemptEnded += OnEnded;
        if (_replay.Autoplay is { } pause) new GameObject("DemoBot", null, _world).AddComponent(new DemoBot { Pause = pause });
        if (!_replay.StartedInFrame) StartAttempt();
    }

    private void StartAttempt()
    {
        _world.Services.Random.Restore(_replay.Seed, _replay.Draws);
        _started = true;
        // The record just restored names the level, as it does at a start.
        LevelManager.THIS.ChooseLevel(_world.Services.Store.GetInt("OpenLevel"));
        LevelManager.THIS.gameStatus = GameState.PrepareGame;
    }

    private void OnEnded()
    {
        if (!_started || _end != null) return;
        var lm = LevelManager.THIS;
        _end = new ReplayEnd(LevelManager.Score, lm.stars, lm.gameStatus.ToString(), _world.InFrame ? _frame + 1 : _frame, lm.StateDigest());
    }

    private void CheckDigest()
    {
        var digests = _replay.Digests;
        while (_digestIndex + 1 < digests.Count && digests[_digestIndex + 1].frame <= _frame) _digestIndex++;
        if (digests.Count == 0 || digests[_digestIndex].frame > _frame) return;
        uint expected = digests[_digestIndex].digest, actual = LevelManager.THIS.StateDigest();
        if (expected == actual) return;
        DivergedAt = _frame;
        Divergence = $"the state first differs at frame {_frame} (digest {Replay.Hex(actual)}, recorded {Replay.Hex(expected)})";
    }

    private void CheckEnd()
    {
        if (_replay.End is not { } want) return;
        var got = Result;
        if (got == want) return;
        DivergedAt = Math.Min(got.Frames, want.Frames);
        Divergence = $"the attempt ends differently at frame {DivergedAt}: recorded score {want.Score}, {want.Stars} stars, {want.GameStatus} after {want.Frames} frames; replayed score {got.Score}, {got.Stars} stars, {got.GameStatus} after {got.Frames} frames";
    }
}
