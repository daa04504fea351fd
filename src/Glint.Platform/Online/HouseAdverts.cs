namespace Glint.Platform.Online;

public enum HouseAdvertKind { Interstitial, Rewarded }

/// <summary>One house advert on screen. The stage that shows it calls <see cref="Finish"/> once when it goes away.</summary>
public sealed class HouseAdvertPlay
{
    private readonly Action<bool> _finished;
    private bool _done;

    internal HouseAdvertPlay(HouseAdvertKind kind, string unitId, double rewardAmount, Action<bool> finished)
    {
        Kind = kind;
        UnitId = unitId;
        RewardAmount = rewardAmount;
        _finished = finished;
    }

    public HouseAdvertKind Kind { get; }
    public string UnitId { get; }
    public double RewardAmount { get; }
    /// <summary>An interstitial's close button appears this long after it opened.</summary>
    public float CloseAfterSeconds { get; init; } = 2f;
    /// <summary>A rewarded video pays when it has played this long.</summary>
    public float WatchSeconds { get; init; } = 5f;
    public bool Finished => _done;

    /// <summary><paramref name="watchedToEnd"/>: a rewarded video ran its whole countdown (closing early pays nothing).</summary>
    public void Finish(bool watchedToEnd)
    {
        if (_done) return;
        _done = true;
        _finished(watchedToEnd);
    }
}

/// <summary>Where the house adverts play: the game's window for them, which also keeps their time.</summary>
public interface IHouseAdvertStage
{
    /// <summary>Runs the action after this many seconds of unscaled game time, on the game thread.</summary>
    void After(float seconds, Action action);
    void Play(HouseAdvertPlay play);
}

/// <summary>
/// The embedded advertising client: adverts of the game itself, drawn by the game. A load takes the
/// configured time and can be set to fail, so every event of a real client can be seen on one machine.
/// </summary>
public sealed class HouseAdvertClient(AdvertSettings settings) : IAdvertisingClient
{
    public AdvertSettings Settings { get; set; } = settings;
    /// <summary>Set by the scene; without a stage adverts fail to load and to show.</summary>
    public IHouseAdvertStage? Stage { get; set; }
    public bool Initialized { get; private set; }

    public void Initialize(string applicationId, Action<string> initialized)
    {
        Initialized = true;
        Log.Info($"house adverts ready for {applicationId}");
        initialized("ready");
    }

    public IInterstitialAdvert CreateInterstitial(string unitId) => new Slot(this, HouseAdvertKind.Interstitial, unitId);

    public IRewardedAdvert CreateRewarded(string unitId) => new Slot(this, HouseAdvertKind.Rewarded, unitId);

    private sealed class Slot(HouseAdvertClient client, HouseAdvertKind kind, string unitId) : IInterstitialAdvert, IRewardedAdvert
    {
        private volatile bool _loaded, _loading, _showing, _destroyed;

        public string UnitId { get; } = unitId;
        public event Action? OnAdLoaded;
        public event Action<string>? OnAdFailedToLoad;
        public event Action? OnAdOpening;
        public event Action? OnAdClosed;
        public event Action<string>? OnAdFailedToShow;
        public event Action<double>? OnUserEarnedReward;

        public bool IsLoaded() => _loaded && !_destroyed;

        public void LoadAd(AdRequest request)
        {
            if (_destroyed || _loading || _loaded) return;
            var stage = client.Stage;
            if (stage == null) { OnAdFailedToLoad?.Invoke("no stage to play house adverts on"); return; }
            _loading = true;
            var s = client.Settings;
            stage.After(s.LoadSeconds, () =>
            {
                _loading = false;
                if (_destroyed) return;
                if (client.Settings.FailLoading) { OnAdFailedToLoad?.Invoke($"no fill for {UnitId} (house adverts are set to fail)"); return; }
                _loaded = true;
                OnAdLoaded?.Invoke();
            });
        }

        public void Show()
        {
            var stage = client.Stage;
            if (!IsLoaded()) { OnAdFailedToShow?.Invoke($"{UnitId} is not loaded"); return; }
            if (_showing || stage == null) { OnAdFailedToShow?.Invoke(_showing ? $"{UnitId} is already showing" : "no stage to play house adverts on"); return; }
            _loaded = false;
            _showing = true;
            OnAdOpening?.Invoke();
            stage.Play(new HouseAdvertPlay(kind, UnitId, client.Settings.RewardAmount, watched =>
            {
                _showing = false;
                if (watched && kind == HouseAdvertKind.Rewarded) OnUserEarnedReward?.Invoke(client.Settings.RewardAmount);
                OnAdClosed?.Invoke();
            }));
        }

        public void Destroy()
        {
            _destroyed = true;
            _loaded = false;
        }
    }
}
