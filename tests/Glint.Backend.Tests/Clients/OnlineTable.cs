using Glint.Backend;
using Glint.Platform;
using Glint.Platform.Online;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.Extensions.DependencyInjection;
using Xunit;

namespace Glint.Backend.Tests.Clients;

/// <summary>
/// Players around one table: in "embedded" mode the profiles of one machine (one data folder, one player
/// signed in at a time, all friends); in "server" mode accounts on the real service at 127.0.0.1, each
/// with its own game, made friends through requests and acceptances.
/// </summary>
public sealed class OnlineTable : IAsyncDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("glint-online-").FullName;
    private readonly Dictionary<string, HeadlessHost> _hosts = new();
    private readonly Dictionary<string, string> _ids = new();
    private WebApplication? _service;

    private OnlineTable(string mode) => Mode = mode;

    public string Mode { get; }
    public string Folder => _folder;
    public string? ServerAddress { get; private set; }

    public static async Task<OnlineTable> OpenAsync(string mode)
    {
        var table = new OnlineTable(mode);
        if (mode == "server")
        {
            var settings = new BackendSettings { SqliteFile = Path.Combine(table._folder, "server", "server.db"), PasswordIterations = 1000 };
            table._service = await BackendApp.BuildAsync(["--urls", "http://127.0.0.1:0"], settings);
            await table._service.StartAsync();
            table.ServerAddress = table._service.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First();
        }
        return table;
    }

    /// <summary>A game of its own for the player (server mode) or the one game of the machine (embedded).</summary>
    public HeadlessHost HostOf(string name)
    {
        string key = Mode == "server" ? name : "";
        if (!_hosts.TryGetValue(key, out var host))
        {
            string data = Path.Combine(_folder, Mode == "server" ? "player-" + name : "machine");
            _hosts[key] = host = new HeadlessHost(new HostOptions { DataFolder = data, Server = ServerAddress });
        }
        return host;
    }

    public OnlineServices OnlineOf(string name) => HostOf(name).World.Services.Online;

    public string IdOf(string name) => _ids[name];

    /// <summary>Signs the player in to the social network and the backend, making the account or profile the first time.</summary>
    public async Task<OnlineServices> SignInAsync(string name)
    {
        var online = OnlineOf(name);
        bool first = !_ids.ContainsKey(name);
        var login = online.Social.LogInWithReadPermissions(["public_profile", "user_friends"], new SocialCredentials(name, "secret12", CreateAccount: first));
        await login.Task;
        Assert.Null(login.Result!.Error);
        var token = online.Social.CurrentAccessToken!;
        var backend = online.Backend.LogIn(token.UserId, token.TokenString, HostOf(name).Clock.Now);
        await backend.Task;
        Assert.False(backend.IsFaulted, backend.Error);
        _ids[name] = token.UserId;
        return online;
    }

    /// <summary>Makes the first player friends with each of the others (on one machine they are already).</summary>
    public async Task BefriendAsync(string name, IEnumerable<string> others)
    {
        if (Mode != "server") return;
        foreach (var other in others)
        {
            var ask = ((HttpSocialClient)OnlineOf(name).Social).RequestFriend(other);
            await ask.Task;
            Assert.False(ask.IsFaulted, ask.Error);
            var accept = ((HttpSocialClient)OnlineOf(other).Social).AcceptFriend(IdOf(name));
            await accept.Task;
            Assert.False(accept.IsFaulted, accept.Error);
        }
    }

    public static async Task<T> Done<T>(OnlineOperation<T> op)
    {
        await op.Task;
        Assert.True(op.IsCompleted);
        Assert.False(op.IsFaulted || op.IsCanceled, op.Error);
        return op.Result!;
    }

    public async ValueTask DisposeAsync()
    {
        foreach (var h in _hosts.Values) h.World.Services.Online.Dispose();
        if (_service != null)
        {
            await _service.StopAsync();
            await _service.DisposeAsync();
        }
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        Directory.Delete(_folder, true);
    }
}
