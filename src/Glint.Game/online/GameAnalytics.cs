using System.Collections;
using System.Globalization;
using Glint.Platform.Online;
using Glint.Platform;

namespace Glint.Game.Online;

/// <summary>
/// Starts the analytics client and the remote configuration, and sends the game's events. Nothing is sent
/// until the client has reported itself available; events before that are dropped, not queued.
/// </summary>
public sealed class GameAnalytics : Behaviour
{
    /// <summary>The player's switch in the settings window; 1 keeps every event on this computer unsent and unwritten.</summary>
    public const string OffKey = "AnalyticsOff";
    private const int KeptEvents = 500;

    [ThreadStatic] public static bool isChecked;
    [ThreadStatic] public static IAnalyticsClient? app;
    /// <summary>The diagnostic label with the remote advert settings.</summary>
    [ThreadStatic] public static UiText? info;

    [ThreadStatic] private static List<string>? _sent;
    private static List<string> _events => _sent ??= new();

    static GameAnalytics()
    {
        World.OwnsStatic("GameAnalytics.isChecked", () => isChecked = false);
        World.OwnsStatic("GameAnalytics.app", () => app = null);
        World.OwnsStatic("GameAnalytics.info", () => info = null);
        World.OwnsStatic("GameAnalytics._sent", () => _sent = null);
    }

    /// <summary>The events sent in this run, newest last, as "name value value ..." (the last few hundred).</summary>
    public static IReadOnlyList<string> Events
    {
        get { lock (_events) return _events.ToArray(); }
    }

    // Written by the dependency check's completion, which may come from another thread.
    private volatile bool _checkDone;
    private volatile int _status = (int)DependencyStatus.UnavailableOther;

    public IAnalyticsClient? Client { get; set; }
    public IRemoteConfigClient? RemoteConfig { get; set; }

    protected override void Start()
    {
        var client = Client ??= World.Services.Online.Analytics;
        RemoteConfig ??= World.Services.Online.RemoteConfig;
        client.CheckAndFixDependencies().OnCompleted(op =>
        {
            _status = (int)(op.IsCompleted && op.Error == null ? op.Result : DependencyStatus.UnavailableOther);
            _checkDone = true;
        });
        StartCoroutine(StartUp(client, RemoteConfig));
    }

    // The service's clients wait (a retry, the give-up of a fetch before sign-in) in the game's frame time.
    protected override void Update()
    {
        double dt = Time.UnscaledDeltaTime;
        if (Client is IFrameTimed a) a.Advance(dt);
        if (RemoteConfig is IFrameTimed r) r.Advance(dt);
    }

    private IEnumerator StartUp(IAnalyticsClient client, IRemoteConfigClient remote)
    {
        while (!_checkDone) yield return null;
        var status = (DependencyStatus)_status;
        if (status != DependencyStatus.Available)
        {
            Log.Error("Could not resolve all analytics dependencies: " + status);
            RemoteData.Fetch(remote, World.Services.Online.Settings.AdvertPolicy);
        }
        else
        {
            app = client;
            RemoteData.Fetch(remote, World.Services.Online.Settings.AdvertPolicy);
            client.SetAnalyticsCollectionEnabled(!IsSwitchedOff(World.Services.Store));
            client.SetUserProperty("Current_Level", World.Services.Store.GetInt("CurrentUnlockedLevel").ToString(CultureInfo.InvariantCulture));
            isChecked = true;
        }
        while (!RemoteData.FetchCompleted) yield return null;
        RemoteData.Apply(remote);
        if (info != null) info.Text = RemoteData.Describe(remote);
    }

    public static bool IsSwitchedOff(KeyValueStore store) => store.GetInt(OffKey) == 1;

    /// <summary>The settings window's switch: kept in the player's record and applied at once.</summary>
    public static void SetSwitchedOn(KeyValueStore store, bool on)
    {
        store.SetInt(OffKey, on ? 0 : 1);
        store.Save();
        app?.SetAnalyticsCollectionEnabled(on);
        Log.Info(on ? "analytics on" : "analytics off");
    }

    public static void TrackData(string menu) => Send("Open_Screen", new AnalyticsParameter("Screen_Name", menu));

    public static void LevelStart(string levelNum)
    {
        Send(AnalyticsNames.EventLevelStart, LevelName(levelNum), Level(levelNum));
        Property("Current_Level", World.Current?.Services.Store.GetInt("CurrentUnlockedLevel").ToString(CultureInfo.InvariantCulture) ?? "0");
    }

    public static void LevelEnd(string levelNum, int Scorevalue)
    {
        Send(AnalyticsNames.EventLevelEnd, LevelName(levelNum), Level(levelNum), new AnalyticsParameter(AnalyticsNames.ParameterScore, Scorevalue));
        Send(AnalyticsNames.EventPostScore, Level(levelNum), new AnalyticsParameter(AnalyticsNames.ParameterScore, Scorevalue));
    }

    public static void LevelEndFail(string levelNum) => Send("level_failed", LevelName(levelNum), Level(levelNum));

    public static void AdFrequency(int value) => Property("Ad_Frequency", value.ToString(CultureInfo.InvariantCulture));

    /// <summary>The name the screens were reported under before; the same as <see cref="AnalyticsInfo.changeScreen"/>.</summary>
    public static void ReportScreen(string screen) => AnalyticsInfo.changeScreen(screen);

    private static AnalyticsParameter LevelName(string levelNum) => new(AnalyticsNames.ParameterLevelName, "Level - " + levelNum);

    private static AnalyticsParameter Level(string levelNum) =>
        new(AnalyticsNames.ParameterLevel, int.TryParse(levelNum, NumberStyles.Integer, CultureInfo.InvariantCulture, out int n) ? n : 0);

    private static void Send(string name, params AnalyticsParameter[] parameters)
    {
        var client = app;
        if (!isChecked || client == null || !client.CollectionEnabled) return;
        client.LogEvent(name, parameters);
        var line = name;
        foreach (var p in parameters) line += " " + Convert.ToString(p.Value, CultureInfo.InvariantCulture);
        Keep(line);
    }

    private static void Property(string name, string value)
    {
        var client = app;
        if (!isChecked || client == null || !client.CollectionEnabled) return;
        client.SetUserProperty(name, value);
        Keep($"{AnalyticsNames.EventUserProperty} {name} {value}");
    }

    private static void Keep(string line)
    {
        lock (_events)
        {
            if (_events.Count >= KeptEvents) _events.RemoveAt(0);
            _events.Add(line);
        }
    }
}

/// <summary>The entry point the menus use for screen changes. One per game: a second copy removes itself.</summary>
public sealed class AnalyticsInfo : Behaviour
{
    [ThreadStatic] public static AnalyticsInfo? instance;

    static AnalyticsInfo() => World.OwnsStatic("AnalyticsInfo.instance", () => instance = null);

    protected override void Awake()
    {
        if (instance != null && instance != this)
        {
            World.Destroy(GameObject);
            return;
        }
        instance = this;
    }

    public static void changeScreen(string name) => GameAnalytics.TrackData(name);
}
