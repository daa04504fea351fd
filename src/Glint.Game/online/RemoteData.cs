using Glint.Platform.Online;
using Glint.Platform;

namespace Glint.Game.Online;

/// <summary>
/// The interstitial policy from remote configuration. The value fields hold the values before the fetch until
/// the fetched configuration is activated; the remote defaults apply where the source holds no value.
/// </summary>
public static class RemoteData
{
    public const string Ad_Live = "AdsLive";
    public const string Ad_Win_available = "Ads_At_LevelWin";
    public const string Ad_Fail_available = "Ads_At_LevelFail";
    public const string Ad_Win_Counter = "Ad_LevelWin_Counter";
    public const string Ad_fail_Counter = "Ad_LevelFail_Counter";
    public const string Ad_StartLevel = "Ad_StartLevel";
    /// <summary>From which level on a failed level may bring one, on top of <see cref="Ad_StartLevel"/>.</summary>
    public const string Ad_Fail_StartLevel = "Ad_FailStartLevel";

    public static bool isAdsEnabled { get => Now.AdsEnabled; set => Now.AdsEnabled = value; }
    public static bool isAds_WinEnabled { get => Now.WinEnabled; set => Now.WinEnabled = value; }
    public static bool isAds_FailEnabled { get => Now.FailEnabled; set => Now.FailEnabled = value; }
    public static int adsWinCounter { get => Now.WinCounter; set => Now.WinCounter = value; }
    public static int adsFailCounter { get => Now.FailCounter; set => Now.FailCounter = value; }
    public static int adsStartlevel { get => Now.StartLevel; set => Now.StartLevel = value; }
    public static int adsFailStartlevel { get => Now.FailStartLevel; set => Now.FailStartLevel = value; }

    /// <summary>Set once the fetched configuration is active (also after a failed fetch).</summary>
    public static bool Applied { get => Now.Applied; private set => Now.Applied = value; }

    // The world's policy, made on first use on the world's thread with the values before any fetch.
    private sealed class Policy
    {
        public bool AdsEnabled = true, WinEnabled = true, FailEnabled = true;
        public int WinCounter = 1, FailCounter = 1, StartLevel = 3, FailStartLevel = 1;
        public bool Applied;
        // Set by the fetch's completion, which may run on another thread; read by the game thread.
        public volatile bool FetchDone;
    }

    [ThreadStatic] private static Policy? _policy;
    private static Policy Now => _policy ??= new();

    static RemoteData() => World.OwnsStatic("RemoteData._policy", () => _policy = null);

    /// <summary>The defaults registered with the remote configuration client.</summary>
    public static IReadOnlyDictionary<string, object> RemoteDefaults { get; } = new Dictionary<string, object>
    {
        [Ad_Live] = true,
        [Ad_Win_available] = true,
        [Ad_Fail_available] = true,
        [Ad_Win_Counter] = 1,
        [Ad_fail_Counter] = 1,
        [Ad_StartLevel] = 1,
        [Ad_Fail_StartLevel] = 1,
    };

    /// <summary>
    /// Registers the defaults and fetches with a cache age of zero; the completion only raises a flag. The policy the
    /// build ships stands in for the remote defaults and for the values before the fetch, key by key, so a served value
    /// (the player's own file, a server's) still wins and a key the build leaves out keeps its usual default.
    /// </summary>
    public static void Fetch(IRemoteConfigClient client, IReadOnlyDictionary<string, object>? shipped = null)
    {
        var defaults = new Dictionary<string, object>(RemoteDefaults);
        if (shipped != null)
            foreach (var (key, value) in shipped)
                if (defaults.ContainsKey(key)) defaults[key] = value;
        if (shipped is { Count: > 0 }) Take(key => shipped.TryGetValue(key, out var v) ? RemoteValue.From(v) : null);
        client.SetDefaults(defaults);
        // The completion holds on to this world's policy: on another thread the statics are another world's.
        var policy = Now;
        client.Fetch(TimeSpan.Zero).OnCompleted(_ => policy.FetchDone = true);
    }

    /// <summary>The fetch has completed and its values wait to be applied on the game thread.</summary>
    public static bool FetchCompleted => Now.FetchDone && !Applied;

    /// <summary>Activates the fetched values and copies them into the six value fields.</summary>
    public static void Apply(IRemoteConfigClient client)
    {
        client.ActivateFetched();
        Take(key => client.GetValue(key));
        Applied = true;
    }

    // Copies the values a source gives into the value fields; a key it has no value for keeps its field.
    private static void Take(Func<string, RemoteValue?> read)
    {
        if (read(Ad_Live) is { } live) isAdsEnabled = live.BooleanValue;
        if (read(Ad_Win_available) is { } win) isAds_WinEnabled = win.BooleanValue;
        if (read(Ad_Fail_available) is { } fail) isAds_FailEnabled = fail.BooleanValue;
        if (read(Ad_Win_Counter) is { } winCount) adsWinCounter = (int)winCount.DoubleValue;
        if (read(Ad_fail_Counter) is { } failCount) adsFailCounter = (int)failCount.DoubleValue;
        if (read(Ad_StartLevel) is { } start) adsStartlevel = (int)start.DoubleValue;
        if (read(Ad_Fail_StartLevel) is { } failStart) adsFailStartlevel = (int)failStart.DoubleValue;
    }

    /// <summary>The diagnostic label's text: the six remote values as the client reads them.</summary>
    public static string Describe(IRemoteConfigClient c) =>
        "ALL - " + Bool(c, Ad_Live) + " \nFAIL - " + Bool(c, Ad_Fail_available) + " \nWIN - " + Bool(c, Ad_Win_available) +
        " \nFail Count - " + Number(c, Ad_fail_Counter) + " \nWin Count - " + Number(c, Ad_Win_Counter) + " \nStart Level - " + Number(c, Ad_StartLevel);

    private static string Bool(IRemoteConfigClient c, string key) => c.GetValue(key).BooleanValue ? "True" : "False";

    private static string Number(IRemoteConfigClient c, string key) =>
        c.GetValue(key).DoubleValue.ToString(System.Globalization.CultureInfo.InvariantCulture);
}
