namespace Glint.Platform;

/// <summary>The frame clock at one moment, so a recorded attempt can start again on the same timings.</summary>
public readonly record struct FrameClock(int FrameCount, float FrameTime, float FixedTime, float UnscaledTime, long FixedSteps, float FixedPhase, float TimeScale);

public sealed partial class World
{
    private Action? _afterUi;

    /// <summary>Raised at the start of every frame, before any clock moves, once the host has filled the input; the argument is the frame's real length.</summary>
    public event Action<float>? FrameStarting;

    /// <summary>
    /// A button was clicked, or the game was sent to the background or back, from outside any frame (by a tool or
    /// the host); the argument is "click PATH", "pause 1|0" or "focus 1|0". Such happenings are not input a recording could see.
    /// </summary>
    public event Action<string>? OutsideAction;

    internal void ReportOutside(string action)
    {
        if (!InFrame) OutsideAction?.Invoke(action);
    }

    /// <summary>Replays one action reported by <see cref="OutsideAction"/>; false when it names no shown button.</summary>
    public bool ApplyOutsideAction(string action)
    {
        if (action.StartsWith("pause ", StringComparison.Ordinal))
        {
            SendApplicationPause(action.EndsWith('1'));
            return true;
        }
        if (action.StartsWith("focus ", StringComparison.Ordinal))
        {
            SendApplicationFocus(action.EndsWith('1'));
            return true;
        }
        var path = action.StartsWith("click ", StringComparison.Ordinal) ? action[6..] : null;
        var button = path == null ? null : Find(path)?.GetComponent<UiButton>();
        return button != null && button.Click();
    }

    /// <summary>True while <see cref="RunFrame"/> runs.</summary>
    public bool InFrame { get; private set; }

    /// <summary>Asked when a routine or callback fails: a note for the log line (the attempt's replay file), or null.</summary>
    public Func<string?>? ErrorNote { get; set; }

    /// <summary>Runs once in the next frame right after the interface took its input, where a button's click runs.</summary>
    public void RunAfterUiOnce(Action action) => _afterUi += action;

    public FrameClock CaptureClock() =>
        new(Time.FrameCount, Time.FrameTime, Time.FixedTime, Time.UnscaledTime, Time.FixedStepCount, _fixedAccumulator, Time.TimeScale);

    public void RestoreClock(FrameClock c)
    {
        Time.FrameCount = c.FrameCount;
        Time.FrameTime = c.FrameTime;
        Time.FixedTime = c.FixedTime;
        Time.UnscaledTime = c.UnscaledTime;
        Time.FixedStepCount = c.FixedSteps;
        Time.TimeScale = c.TimeScale;
        _fixedAccumulator = c.FixedPhase;
    }

    private void RunAfterUi()
    {
        if (_afterUi == null) return;
        var a = _afterUi;
        _afterUi = null;
        a();
    }
}
