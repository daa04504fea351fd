using System.Net;
using System.Net.Http.Headers;
using System.Text;
using System.Text.Json.Nodes;

namespace Glint.Platform.Online;

/// <summary>
/// The HTTP link to the game's backend service, shared by the backend and social clients: one HttpClient,
/// the session token, and how answers that are not 2xx become messages for the log.
/// </summary>
public sealed class ServerConnection : IDisposable
{
    public static readonly TimeSpan Timeout = TimeSpan.FromSeconds(15);

    private readonly HttpClient _http;
    private volatile string? _token;

    public ServerConnection(OnlineSettings settings, HttpMessageHandler? handler = null)
    {
        if (!Uri.TryCreate(settings.ServerAddress.TrimEnd('/') + "/", UriKind.Absolute, out var server) || server.Scheme is not ("http" or "https"))
            throw new ArgumentException($"the server address '{settings.ServerAddress}' is not an http:// or https:// address");
        Server = server;
        _http = handler == null ? new HttpClient() : new HttpClient(handler);
        _http.BaseAddress = server;
        _http.Timeout = Timeout;
        if (settings.ApplicationId.Length > 0) _http.DefaultRequestHeaders.Add("X-Glint-Application-Id", settings.ApplicationId);
        if (settings.ClientKey.Length > 0) _http.DefaultRequestHeaders.Add("X-Glint-Client-Key", settings.ClientKey);
    }

    public Uri Server { get; }

    /// <summary>The session token; never written to the log (the social client keeps it in session.json).</summary>
    public string? Token
    {
        get => _token;
        set
        {
            if (_token == value) return;
            _token = value;
            TokenChanged?.Invoke(value != null);
        }
    }

    /// <summary>Raised (on whichever thread set it) when a session starts (true) or ends (false).</summary>
    public event Action<bool>? TokenChanged;

    /// <summary>Raised when the service answered 401 to a request that carried this token: the session is over.</summary>
    public event Action<string>? SessionRefused;

    public async Task<(HttpStatusCode status, string body, byte[]? bytes)> SendAsync(HttpMethod method, string pathOrUrl, JsonNode? body = null, bool withToken = true)
    {
        var uri = new Uri(Server, pathOrUrl);
        using var req = new HttpRequestMessage(method, uri);
        // The token goes to our own server only, never to another host named in an answer.
        string? sent = withToken && IsOwn(uri) ? _token : null;
        if (sent != null) req.Headers.Authorization = new AuthenticationHeaderValue("Bearer", sent);
        if (body != null) req.Content = new StringContent(body.ToJsonString(), Encoding.UTF8, "application/json");
        using var res = await _http.SendAsync(req).ConfigureAwait(false);
        if (res.StatusCode == HttpStatusCode.Unauthorized && sent != null && sent == _token) SessionRefused?.Invoke(sent);
        var media = res.Content.Headers.ContentType?.MediaType ?? "";
        if (media.StartsWith("image/", StringComparison.Ordinal))
            return (res.StatusCode, "", await res.Content.ReadAsByteArrayAsync().ConfigureAwait(false));
        return (res.StatusCode, await res.Content.ReadAsStringAsync().ConfigureAwait(false), null);
    }

    public bool IsOwn(Uri uri) => Uri.Compare(uri, Server, UriComponents.SchemeAndServer, UriFormat.Unescaped, StringComparison.OrdinalIgnoreCase) == 0;

    /// <summary>A JSON answer of a 2xx, or an <see cref="OnlineException"/> naming the status and the server's reason.</summary>
    public async Task<JsonNode?> JsonAsync(HttpMethod method, string path, JsonNode? body = null)
    {
        var (status, text, _) = await SendAsync(method, path, body).ConfigureAwait(false);
        if ((int)status is < 200 or > 299) throw new OnlineException(Describe(status, text));
        return text.Length == 0 ? null : JsonNode.Parse(text);
    }

    public static string Describe(HttpStatusCode status, string body)
    {
        string? reason = null;
        try { reason = (JsonNode.Parse(body) as JsonObject)?["error"]?.GetValue<string>(); }
        catch (System.Text.Json.JsonException) { }
        return $"server answered {(int)status}" + (reason != null ? ": " + reason : "");
    }

    private readonly CancellationTokenSource _closed = new();

    /// <summary>Cancelled when the connection is disposed: whatever waits on it (for a session, say) stops waiting.</summary>
    public CancellationToken Closed => _closed.Token;

    public void Dispose()
    {
        _closed.Cancel();
        _http.Dispose();
    }
}
