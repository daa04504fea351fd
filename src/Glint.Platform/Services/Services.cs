namespace Glint.Platform;

/// <summary>A message box with one "Ok" button, or a two-button confirmation, drawn by the game as a modal panel.</summary>
public sealed record Dialog(string Title, string Message, string? Yes = null, string? No = null, Action<bool>? Answer = null)
{
    public bool IsConfirmation => Answer != null;
}

public sealed class Dialogs
{
    private readonly List<Dialog> _history = new();

    /// <summary>Raised for every dialog; the game's dialog panel listens and shows it.</summary>
    public event Action<Dialog>? Shown;

    public IReadOnlyList<Dialog> History => _history;

    /// <summary>
    /// Set by the panel that shows the dialogs: answers the back key while a dialog is open and returns
    /// true, so the key never reaches the windows beneath (the frame loop asks before any Update).
    /// </summary>
    public Func<bool>? Back { get; set; }

    public void MessageBox(string title, string message) => Show(new Dialog(title, message));

    public void Confirm(string title, string message, string yes, string no, Action<bool> answer) => Show(new Dialog(title, message, yes, no, answer));

    private void Show(Dialog d)
    {
        _history.Add(d);
        Log.Info($"dialog \"{d.Title}\": {d.Message}");
        Shown?.Invoke(d);
    }
}

/// <summary>One scheduled local notification: its delay as asked, and when it is due by the clock service.</summary>
public sealed record ScheduledNotification(TimeSpan Delay, DateTime Due, string Title, string Text);

/// <summary>
/// Local notifications. The host polls them with the clock; a due one goes to <see cref="Deliver"/>
/// (the desktop's notification service) or, without one, to the log.
/// </summary>
public sealed class Notifications
{
    private readonly List<ScheduledNotification> _scheduled = new();
    private readonly Func<DateTime>? _now;

    public Notifications(Func<DateTime>? now = null) => _now = now;

    public IReadOnlyList<ScheduledNotification> Scheduled => _scheduled;

    /// <summary>Shows a due notification; null logs it instead.</summary>
    public Action<string, string>? Deliver { get; set; }

    public void Schedule(TimeSpan delay, string title, string text)
    {
        var now = _now?.Invoke() ?? default;
        _scheduled.Add(new ScheduledNotification(delay, now + delay, title, text));
        Log.Info($"notification in {delay.TotalSeconds:0}s: {title} - {text}");
    }

    public void CancelAll()
    {
        if (_scheduled.Count > 0) Log.Info("notifications cancelled");
        _scheduled.Clear();
    }

    /// <summary>Delivers every notification due at <paramref name="now"/>.</summary>
    public void Poll(DateTime now)
    {
        for (int i = 0; i < _scheduled.Count; i++)
        {
            var n = _scheduled[i];
            if (n.Due > now) continue;
            _scheduled.RemoveAt(i--);
            if (Deliver != null) Deliver(n.Title, n.Text);
            else Log.Info($"notification: {n.Title} - {n.Text}");
        }
    }
}

/// <summary>The outside world as the game sees it. Hosts fill it; tests replace parts.</summary>
public sealed class Services
{
    public Services(KeyValueStore store, TextResources resources, IClock clock, int seed)
    {
        Store = store;
        Resources = resources;
        Clock = clock;
        Random = new RandomSource(seed);
        Notifications = new Notifications(() => Clock.Now);
    }

    public KeyValueStore Store { get; set; }
    public TextResources Resources { get; }
    public IClock Clock { get; set; }
    public RandomSource Random { get; }
    public Dialogs Dialogs { get; } = new();
    /// <summary>Where shared pictures and text go.</summary>
    public Sharing Sharing { get; } = new();
    public Notifications Notifications { get; }
    private Online.IAdvertClient _adverts = new Online.NoAdvertClient();

    /// <summary>The adverts client of the rewarded videos; it can be replaced while the game runs.</summary>
    public Online.IAdvertClient Adverts
    {
        get => _adverts;
        set
        {
            _adverts.Rewarded -= OnRewarded;
            _adverts = value;
            _adverts.Rewarded += OnRewarded;
        }
    }

    /// <summary>A rewarded video of whichever adverts client is set was watched to the end.</summary>
    public event Action<double>? RewardEarned;

    private void OnRewarded(double amount) => RewardEarned?.Invoke(amount);

    /// <summary>Whether the network is reachable (the embedded services need none).</summary>
    public bool NetworkReachable { get; set; } = true;
    public bool KeepScreenAwake { get; set; }

    /// <summary>Window or full screen: the game says which it wants, a host with a window carries it out.</summary>
    public DisplayMode Display { get; } = new();

    /// <summary>Set when the game asks to end; the host closes its window after the frame.</summary>
    public bool QuitRequested { get; private set; }

    public void Quit()
    {
        Log.Info("quit requested");
        QuitRequested = true;
    }

    /// <summary>Opens a link; the desktop host sets a handler, elsewhere it is logged.</summary>
    public Action<string>? LinkOpener { get; set; }

    /// <summary>The player's data folder (null: the record lives in memory); the embedded online store goes there.</summary>
    public string? DataFolder { get; set; }

    /// <summary>The --server option: replaces the settings file's server address.</summary>
    public string? ServerOverride { get; set; }

    private Online.OnlineServices? _online;

    /// <summary>The backend and social clients, made on first use from the settings resource.</summary>
    public Online.OnlineServices Online
    {
        get => _online ??= Glint.Platform.Online.OnlineServices.Create(
            Glint.Platform.Online.OnlineServices.LoadSettings(Resources, ServerOverride), DataFolder, Clock);
        set => _online = value;
    }

    public void OpenUrl(string url)
    {
        Log.Info($"open link {url}");
        LinkOpener?.Invoke(url);
    }
}

/// <summary>Whether the game fills the screen. The host that has a window sets <see cref="Switch"/>; elsewhere the wish is only kept.</summary>
public sealed class DisplayMode
{
    public bool FullScreen { get; private set; }

    /// <summary>The host's own switch, called with each change asked for.</summary>
    public Action<bool>? Switch { get; set; }

    public void Set(bool fullScreen)
    {
        FullScreen = fullScreen;
        Switch?.Invoke(fullScreen);
    }
}
