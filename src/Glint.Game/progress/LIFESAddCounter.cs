using System.Globalization;
using Glint.Platform;

namespace Glint.Game.Progress;

/// <summary>
/// A life label: counts down to the next life, grants it, shows the time left or "   Full", and on enable,
/// resume or restart accounts for the time the game was away.
/// </summary>
public sealed class LIFESAddCounter : Behaviour
{
    static LIFESAddCounter()
    {
        World.OwnsStatic("LIFESAddCounter._countedFrameNext", () => _countedFrameNext = 0);
        World.OwnsStatic("LIFESAddCounter._periodSet", () => _periodSet = false);
        World.OwnsStatic("LIFESAddCounter._counting", () => _counting = 0);
    }

    public const string FullText = "   Full";

    public UiText? text;
    public float TotalTimeForRestLife = 900f;

    /// <summary>True while the countdown runs; false until the time passed while away has been accounted for.</summary>
    public bool startTimer
    {
        get => _started;
        set
        {
            if (value == _started) return;
            _started = value;
            _counting += value ? 1 : -1;
        }
    }

    private bool _started;
    // Labels whose countdown runs now; a label shown while one runs joins it instead of counting the time away again.
    [ThreadStatic] private static int _counting;

    // Several labels may be shown at once; the countdown is one clock and advances once a frame.
    // Kept one past the frame so that it starts at zero ("no frame yet") on every world's thread.
    [ThreadStatic] private static long _countedFrameNext;
    private static long CountedFrame { get => _countedFrameNext - 1; set => _countedFrameNext = value + 1; }
    // The first label of a run takes up the countdown from the record; a later one must not touch it.
    [ThreadStatic] private static bool _periodSet;
    private int _shownSecond = int.MaxValue;

    private static InitScript Record => InitScript.Instance!;

    /// <summary>The regeneration period of one life in seconds, from the record's tunable fields.</summary>
    public static float Period(InitScript r) => r.TotalTimeForRestLifeHours * 60 * 60 + r.TotalTimeForRestLifeMin * 60 + r.TotalTimeForRestLifeSec;

    protected override void Start()
    {
        text ??= GameObject.GetComponent<UiText>();
        TotalTimeForRestLife = Period(Record);
        if (_periodSet) return;
        _periodSet = true;
        // A restart goes on from the countdown the record kept; the time away comes off it next. Only a countdown
        // that is not running, or one longer than the period (a clock that went back), starts at the full period.
        if (InitScript.RestLifeTimer <= 0 || InitScript.RestLifeTimer > TotalTimeForRestLife) ResetTimer();
    }

    /// <summary>
    /// When the countdown was last brought up to date, as the record's exit time: now while a label counts it;
    /// otherwise the moment the last counting label was hidden or paused (the time since then is still owed).
    /// </summary>
    public static string CountedUntil(World world)
    {
        var now = LifeClock.Text(world.Services.Clock.Now);
        bool counting = _counting > 0 && InitScript.Instance?.AppPaused != true;
        return counting || InitScript.DateOfExit.Length == 0 ? now : InitScript.DateOfExit;
    }

    protected override void OnEnable()
    {
        startTimer = false;
        _paused = InitScript.Instance?.AppPaused == true;
    }

    protected override void OnDisable()
    {
        // Only a label that was counting brings the exit time to now: one paused in the background, or one that has
        // not yet taken the time away into account, leaves it where the countdown stopped.
        if (UpToDate) MarkExit();
        startTimer = false;
    }

    protected override void OnApplicationPause(bool paused)
    {
        if (paused && UpToDate) MarkExit();
        if (!paused) startTimer = false;
        _paused = paused;
    }

    private bool _paused;

    // Counting, or nothing to count (full lives), and not in the background: the countdown owes nothing up to now.
    private bool UpToDate => !_paused && (startTimer || (InitScript.Instance != null && InitScript.lifes >= InitScript.Instance.CapOfLife));

    /// <summary>Back from a pause every label accounts for the time away again; none joins a stale countdown.</summary>
    public static void AppResumed() => CountedFrame = -1;

    private void MarkExit() => InitScript.DateOfExit = LifeClock.Text(World.Services.Clock.Now);

    protected override void Update()
    {
        // While the window is minimised the frame loop may still run; the away-time rule counts that time. An
        // unfocused window is not away: its labels count on.
        if (InitScript.Instance == null || InitScript.Instance.AppPaused) return;
        var record = Record;
        // A label shown while another one counts joins its countdown: the time away was accounted for already.
        if (!startTimer && _counting > 0) startTimer = true;
        if (!startTimer && InitScript.lifes < record.CapOfLife && CheckPassedTime()) startTimer = true;
        if (startTimer && CountedFrame != World.Time.FrameCount)
        {
            CountedFrame = World.Time.FrameCount;
            TimeCount(World.Time.UnscaledDeltaTime);
        }
        if (text == null) return;
        // The text changes once a second; rebuilding it every frame would only make garbage.
        int shown = InitScript.lifes >= record.CapOfLife ? int.MinValue : (int)MathF.Floor(InitScript.RestLifeTimer);
        if (shown == _shownSecond && text.Text.Length > 0) return;
        _shownSecond = shown;
        if (InitScript.lifes >= record.CapOfLife) text.Say("lives.full");
        else text.Show(TimerText(record));
    }

    /// <summary>What a life label shows now, in English: the time to the next life, or "   Full".</summary>
    public static string TimerText(InitScript record)
    {
        if (InitScript.lifes >= record.CapOfLife) return FullText;
        float t = InitScript.RestLifeTimer;
        if (record.TotalTimeForRestLifeHours <= 0)
        {
            int m = (int)MathF.Floor(t / 60), s = (int)MathF.Floor(t - m * 60);
            return string.Format(CultureInfo.InvariantCulture, "{0:00}:{1:00}", m, s);
        }
        int h = (int)MathF.Floor(t / 3600);
        int mm = (int)MathF.Floor((t - h * 3600) / 60);
        int ss = (int)MathF.Floor(t - h * 3600 - mm * 60);
        return string.Format(CultureInfo.InvariantCulture, "{0:00}:{1:00}:{2:00}", h, mm, ss);
    }

    /// <summary>Accounts for the time since the last exit; true when the countdown should run.</summary>
    public bool CheckPassedTime()
    {
        var record = Record;
        var clock = World.Services.Clock;
        if (InitScript.DateOfExit.Length == 0 || InitScript.DateOfExit == LifeClock.Text(default))
            InitScript.DateOfExit = LifeClock.Text(clock.Now);
        var exit = LifeClock.Parse(InitScript.DateOfExit, clock.Now, out bool readable);
        // A text that cannot be read is replaced, so it is reported once and not every frame.
        if (!readable) InitScript.DateOfExit = LifeClock.Text(exit);
        // A clock set back is no time away: it must never make the wait longer.
        double passed = Math.Max(0, (clock.Now - exit).TotalSeconds);
        double window = TotalTimeForRestLife * (record.CapOfLife - InitScript.lifes);
        if (passed <= window)
        {
            TimeCount((float)passed);
            return true;
        }
        record.RestoreLifes();
        InitScript.RestLifeTimer = 0;
        return false;
    }

    /// <summary>Advances the countdown; a life is granted when it reaches one second.</summary>
    public void TimeCount(float tick)
    {
        var record = Record;
        if (InitScript.RestLifeTimer <= 0 || InitScript.RestLifeTimer > TotalTimeForRestLife) ResetTimer();
        InitScript.RestLifeTimer -= Math.Max(0, tick);
        if (InitScript.RestLifeTimer <= 1.0f && InitScript.lifes < record.CapOfLife)
        {
            record.AddLife(1);
            ResetTimer();
        }
    }

    public void ResetTimer() => InitScript.RestLifeTimer = TotalTimeForRestLife;
}
