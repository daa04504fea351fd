using System.Text.Json;
using System.Text.Json.Nodes;

namespace Glint.Platform.Online;

/// <summary>The backend and social clients the game talks to: the embedded ones, or those of a server.</summary>
public sealed class OnlineServices : IDisposable
{
    /// <summary>The text resource holding the defaults (content/settings/online.txt).</summary>
    public const string SettingsResource = "Settings/online";
    public const string LocalGraphAddress = "local://graph/";

    private readonly IDisposable? _owned;

    private OnlineServices(OnlineSettings settings, IBackendClient backend, ISocialClient social, IDisposable? owned)
    {
        Settings = settings;
        Backend = backend;
        Social = social;
        _owned = owned;
    }

    public OnlineSettings Settings { get; }
    /// <summary>Why the services are not the ones asked for (a bad server address, a backend.db that cannot be opened), for the player; null when all is well.</summary>
    public string? Problem { get; private init; }
    public IBackendClient Backend { get; }
    public ISocialClient Social { get; }
    /// <summary>The house adverts on this machine; in server mode too (the policy then comes from the server's configuration).</summary>
    public HouseAdvertClient Advertising { get; private init; } = new(AdvertSettings.Defaults);
    public IRemoteConfigClient RemoteConfig { get; private init; } = new FileRemoteConfig(null, new SystemClock());
    public IAnalyticsClient Analytics { get; private init; } = new EventLogAnalytics(null, new SystemClock());

    /// <summary>
    /// Reads the settings resource; <paramref name="serverOverride"/> (the --server option) replaces its
    /// server address. A missing or damaged file is reported and leaves every value empty (embedded services).
    /// </summary>
    public static OnlineSettings LoadSettings(TextResources resources, string? serverOverride = null)
    {
        string text = resources.Load(SettingsResource) ?? "";
        string where = resources.FileFor(SettingsResource) ?? SettingsResource;
        JsonObject o = new();
        if (text.Length == 0) Log.Warning($"online settings {where} are missing; using the embedded services");
        else
        {
            try { o = JsonNode.Parse(text) as JsonObject ?? throw new JsonException("not a JSON object"); }
            catch (JsonException e) { Log.Error($"online settings {where} cannot be read ({e.Message}); using the embedded services"); }
        }
        try { return FromJson(o, where, serverOverride); }
        // A key given twice or a lone surrogate only shows when the values are read.
        catch (Exception e) when (e is ArgumentException or InvalidOperationException or FormatException)
        {
            Log.Error($"online settings {where} cannot be read ({e.Message}); using the embedded services");
            return FromJson(new JsonObject(), where, serverOverride);
        }
    }

    private static OnlineSettings FromJson(JsonObject o, string where, string? serverOverride)
    {
        string Get(string key) => o[key] is JsonValue v && v.TryGetValue(out string? s) ? s.Trim() : "";
        string server = serverOverride?.Trim() ?? Get("serverAddress");
        return new OnlineSettings(Get("applicationId"), Get("clientKey"), server, Get("graphAddress"))
        {
            Adverts = ServiceSettings.Adverts(o["adverts"], where),
            AnalyticsMaxBytes = ServiceSettings.AnalyticsMaxBytes(o["analytics"], where),
            Links = ServiceSettings.Links(o["links"], where),
            AdvertPolicy = ServiceSettings.Policy(o["interstitialPolicy"], where),
        };
    }

    /// <summary>
    /// The clients for these settings; the embedded ones keep backend.db in <paramref name="dataFolder"/> (memory when
    /// null). A server address that is not one, or a backend.db that cannot be opened, is reported in the log and in
    /// <see cref="Problem"/>, and the game goes on with embedded services (in memory for the second); the file is left untouched.
    /// </summary>
    public static OnlineServices Create(OnlineSettings settings, string? dataFolder, IClock clock)
    {
        string? problem = null;
        if (settings.UsesServer)
        {
            try
            {
                var connection = new ServerConnection(settings);
                string graph = settings.GraphAddress.Length > 0 ? settings.GraphAddress : new Uri(connection.Server, "v1/graph/").ToString();
                settings = settings with { GraphAddress = graph };
                var server = new OnlineServices(settings, new HttpBackendClient(connection), new HttpSocialClient(connection, graph, new SessionFile(dataFolder), clock), connection)
                {
                    Advertising = new HouseAdvertClient(settings.Adverts),
                    RemoteConfig = new HttpRemoteConfig(connection, clock),
                    Analytics = new HttpAnalytics(connection, dataFolder, clock, settings.AnalyticsMaxBytes),
                };
                server.Backend.Initialize(settings.ApplicationId, settings.ClientKey, settings.ServerAddress);
                return server;
            }
            catch (ArgumentException e)
            {
                problem = e.Message + "; using the services on this computer";
                Log.Error("online: " + problem);
                settings = settings with { ServerAddress = "" };
            }
        }
        LocalStore store;
        try { store = new LocalStore(dataFolder, clock); }
        catch (Exception e) when (LocalStore.CannotOpen(e))
        {
            string where = dataFolder == null ? "memory" : Path.Combine(dataFolder, LocalStore.FileName);
            problem = $"{where} cannot be opened ({e.Message}); sign-in and friends are kept in memory for this run";
            Log.Error("online: " + problem);
            store = new LocalStore(null, clock);
        }
        settings = settings with { GraphAddress = LocalGraphAddress };
        var network = new LocalSocialNetwork(store, LocalGraphAddress);
        var local = new OnlineServices(settings, new LocalBackendClient(store, network), network, store)
        {
            Problem = problem,
            Advertising = new HouseAdvertClient(settings.Adverts),
            RemoteConfig = new FileRemoteConfig(dataFolder, clock),
            Analytics = new EventLogAnalytics(dataFolder, clock, settings.AnalyticsMaxBytes),
        };
        local.Backend.Initialize(settings.ApplicationId, settings.ClientKey, settings.ServerAddress);
        return local;
    }

    /// <summary>Services made of given clients (a test's stand-in that fails on purpose, say); nothing is owned.</summary>
    public static OnlineServices Of(OnlineSettings settings, IBackendClient backend, ISocialClient social) => new(settings, backend, social, null);

    public void Dispose() => _owned?.Dispose();
}
