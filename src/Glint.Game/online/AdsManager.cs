using System.Collections;
using Glint.Platform.Online;
using Glint.Platform;

namespace Glint.Game.Online;

/// <summary>
/// Owns the advertising client's adverts: the interstitial slot and the current rewarded video. The
/// client's events may come from any thread, so its handlers only write log lines, flags and counters;
/// the work they ask for (the payout, the next load, the rewarded-closed count) runs here on the game thread.
/// </summary>
public sealed partial class AdsManager : Behaviour, IAdvertClient
{
    [ThreadStatic] public static AdsManager? Instance;

    /// <summary>An interstitial is on screen (or about to be).</summary>
    public static bool adShowned { get => Shown.Value; set => Shown.Value = value; }

    // The world's flag as an object: an advert's handler, on whatever thread it runs, clears the flag of the
    // world that showed the advert, which it holds on to.
    internal sealed class ShownFlag { public volatile bool Value; }

    [ThreadStatic] private static ShownFlag? _shown;
    internal static ShownFlag Shown => _shown ??= new();

    static AdsManager()
    {
        World.OwnsStatic("AdsManager.Instance", () => Instance = null);
        World.OwnsStatic("AdsManager._shown", () => _shown = null);
    }

    public IRewardedAdvert? rewardedAd;
    public Interstitial_Units INT_LevelWin = new();
    public string appIdAndroid = AdvertSettings.Defaults.ApplicationId;
    public string adAndroidInterst = AdvertSettings.Defaults.InterstitialUnit;
    public string adAndroidReward = AdvertSettings.Defaults.RewardedUnit;
    public string keyword = AdvertSettings.Defaults.Keyword;
    public bool isRewardLoading;

    // Raised by the rewarded advert's handlers, taken by Update.
    private volatile bool _reloadAsked;
    private int _closedCount;
    private readonly System.Collections.Concurrent.ConcurrentQueue<int> _earned = new();

    /// <summary>The advertising client; the embedded house adverts unless the scene gives another.</summary>
    public IAdvertisingClient? Client { get; set; }

    /// <summary>The player earned a rewarded video; the amount is already truncated. Raised on the game thread, at the first Update after the advert's event.</summary>
    public event Action<double>? Rewarded;

    public bool RewardedLoaded => rewardedAd?.IsLoaded() == true;

    protected override void Awake()
    {
        Instance = this;
        var client = Client ??= World.Services.Online.Advertising;
        INT_LevelWin.ad_interstitialID = adAndroidInterst;
        INT_LevelWin.Client = client;
        INT_LevelWin.Request = () => new AdRequest(keyword);
        World.Services.Adverts = this;
        client.Initialize(appIdAndroid, status => Log.Info("advertising client initialised: " + status));
    }

    protected override void Start() => CreateAndLoadRewardedAd();

    protected override void Update()
    {
        if (_reloadAsked)
        {
            _reloadAsked = false;
            StartCoroutine(After(0.1f, CreateAndLoadRewardedAd));
        }
        // On the game thread now; the record pays 0.1 s after it hears of the reward.
        while (_earned.TryDequeue(out int amount)) Rewarded?.Invoke(amount);
        int closed = Interlocked.Exchange(ref _closedCount, 0);
        if (closed > 0)
        {
            var store = World.Services.Store;
            store.SetInt("AD_FREQUENCY", store.GetInt("AD_FREQUENCY") + closed);
            store.Save();
        }
    }

    public void CreateAndLoadRewardedAd()
    {
        if (isRewardLoading || rewardedAd?.IsLoaded() == true) return;
        var client = Client!;
        var ad = client.CreateRewarded(adAndroidReward);
        ad.OnAdLoaded += () => Log.Info("HandleRewardedAdLoaded event received");
        ad.OnAdFailedToLoad += error => Log.Info("HandleRewardedAdFailedToLoad event received with message: " + error);
        ad.OnAdFailedToShow += error => Log.Info("HandleRewardedAdFailedToShow event received with message: " + error);
        ad.OnAdOpening += () =>
        {
            Log.Info("HandleRewardedAdOpening event received");
            // The next video loads while this one plays.
            _reloadAsked = true;
        };
        ad.OnUserEarnedReward += amount =>
        {
            int whole = (int)Math.Truncate(amount);
            Log.Info($"HandleUserEarnedReward event received for {amount.ToString(System.Globalization.CultureInfo.InvariantCulture)}");
            _earned.Enqueue(whole);
        };
        ad.OnAdClosed += () =>
        {
            Log.Info("HandleRewardedAdClosed event received");
            Interlocked.Increment(ref _closedCount);
        };
        rewardedAd = ad;
        isRewardLoading = true;
        StartCoroutine(After(1f, () => isRewardLoading = false));
        ad.LoadAd(new AdRequest(keyword));
    }

    /// <summary>Online with a loaded rewarded video: shows it; otherwise nothing.</summary>
    public void ShowRewardedAd()
    {
        if (World.Services.NetworkReachable && rewardedAd?.IsLoaded() == true) rewardedAd.Show();
    }

    void IAdvertClient.ShowRewarded() => ShowRewardedAd();

    private static IEnumerator After(float seconds, Action action)
    {
        yield return new WaitForSecondsRealtime(seconds);
        action();
    }
}
