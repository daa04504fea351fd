namespace Glint.Platform.Online;

/// <summary>Where the outside services live and how the game introduces itself (read from the settings file).</summary>
public sealed record OnlineSettings(string ApplicationId, string ClientKey, string ServerAddress, string GraphAddress)
{
    /// <summary>Empty server address: the embedded services on this machine.</summary>
    public bool UsesServer => ServerAddress.Length > 0;

    /// <summary>The advert ids of the build and the house adverts' behaviour ("adverts" in the settings file).</summary>
    public AdvertSettings Adverts { get; init; } = AdvertSettings.Defaults;

    /// <summary>The size cap of events.jsonl ("analytics": {"maxLogBytes"}).</summary>
    public long AnalyticsMaxBytes { get; init; } = EventLogAnalytics.DefaultMaxBytes;

    /// <summary>The store pages and the share post's link of the build ("links" in the settings file).</summary>
    public LinkSettings Links { get; init; } = LinkSettings.Defaults;

    /// <summary>
    /// The interstitial policy the build ships ("interstitialPolicy"): remote values by key, in force until and
    /// unless a remote configuration (the player's remote-config.json, a server's) gives its own.
    /// </summary>
    public IReadOnlyDictionary<string, object> AdvertPolicy { get; init; } = new Dictionary<string, object>();
}

/// <summary>Where the rate-us and more-games buttons and a shared post lead.</summary>
public sealed record LinkSettings(string StorePage, string MakerPage, string ShareContent)
{
    public static readonly LinkSettings Defaults = new(
        "https://glint.example/store/glint", "https://glint.example/store/maker", "https://glint.example/play");
}

/// <summary>The hosted object store with users, as the game uses it.</summary>
public interface IBackendClient
{
    void Initialize(string applicationId, string clientKey, string serverAddress);

    /// <summary>The signed-in player, or null.</summary>
    BackendUser? CurrentUser { get; }

    /// <summary>Signs in with the social network's user id and access token; the result is the player's user object.</summary>
    OnlineOperation<BackendUser> LogIn(string socialUserId, string accessToken, DateTime expiry);

    void LogOut();

    /// <summary>A new object of the class, owned by the player once saved.</summary>
    BackendObject Create(string className);

    BackendQuery Query(string className);

    /// <summary>Sends the changed fields (all of them for a new object).</summary>
    OnlineOperation<bool> Save(BackendObject obj);

    /// <summary>Runs the query; only objects the player may see come back.</summary>
    OnlineOperation<IReadOnlyList<BackendObject>> Find(BackendQuery query);
}
