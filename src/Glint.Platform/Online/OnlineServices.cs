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
    public IBackendClient Backend { get; }
    public ISocialClient Social { get; }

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
        string Get(string key) => o[key] is JsonValue v && v.TryGetValue(out string? s) ? s.Trim() : "";
        string server = serverOverride?.Trim() ?? Get("serverAddress");
        return new OnlineSettings(Get("applicationId"), Get("clientKey"), server, Get("graphAddress"));
    }

    /// <summary>The clients for these settings; the embedded ones keep backend.db in <paramref name="dataFolder"/> (memory when null).</summary>
    public static OnlineServices Create(OnlineSettings settings, string? dataFolder, IClock clock)
    {
        IBackendClient backend;
        ISocialClient social;
        IDisposable owned;
        if (settings.UsesServer)
        {
            var connection = new ServerConnection(settings);
            string graph = settings.GraphAddress.Length > 0 ? settings.GraphAddress : new Uri(connection.Server, "v1/graph/").ToString();
            settings = settings with { GraphAddress = graph };
            backend = new HttpBackendClient(connection);
            social = new HttpSocialClient(connection, graph);
            owned = connection;
        }
        else
        {
            var store = new LocalStore(dataFolder, clock);
            settings = settings with { GraphAddress = LocalGraphAddress };
            var network = new LocalSocialNetwork(store, LocalGraphAddress);
            backend = new LocalBackendClient(store, network);
            social = network;
            owned = store;
        }
        backend.Initialize(settings.ApplicationId, settings.ClientKey, settings.ServerAddress);
        return new OnlineServices(settings, backend, social, owned);
    }

    public void Dispose() => _owned?.Dispose();
}
