namespace Glint.Backend;

/// <summary>How one instance of the service runs. Everything lasting lives in the database, never here.</summary>
public sealed class BackendSettings
{
    /// <summary>PostgreSQL connection string (--db); null uses the SQLite file.</summary>
    public string? PostgresConnection { get; set; }
    /// <summary>SQLite file (--sqlite); default server/server.db in the Glint data folder.</summary>
    public string SqliteFile { get; set; } = DefaultSqliteFile();
    public TimeSpan TokenLifetime { get; set; } = TimeSpan.FromDays(30);
    /// <summary>PBKDF2 rounds for new password hashes; stored with each hash so it can be raised later.</summary>
    public int PasswordIterations { get; set; } = 210_000;
    /// <summary>Sign-ins of one name from one address that go straight through; a right password starts the count again.</summary>
    public int SignInFreeFailures { get; set; } = 5;
    /// <summary>The wait after the last free sign-in; each further one doubles it, up to <see cref="SignInMaxDelay"/>.</summary>
    public TimeSpan SignInFirstDelay { get; set; } = TimeSpan.FromSeconds(30);
    public TimeSpan SignInMaxDelay { get; set; } = TimeSpan.FromMinutes(15);
    /// <summary>A name and address's failures are forgotten this long after its last wait ended.</summary>
    public TimeSpan FailureWindow { get; set; } = TimeSpan.FromMinutes(15);
    /// <summary>New accounts one address may make in each <see cref="SignUpWindow"/>.</summary>
    public int SignUpsPerAddress { get; set; } = 20;
    public TimeSpan SignUpWindow { get; set; } = TimeSpan.FromHours(1);
    /// <summary>
    /// PostgreSQL connections this instance keeps at most. The default lets four instances share a server left
    /// at its default of 100 connections, with some to spare for the administrator.
    /// </summary>
    public int PoolSize { get; set; } = 20;
    /// <summary>
    /// How long a request waits for a free connection (or SQLite's write lock) before it is answered 503; less than
    /// the game client's own 15 seconds, so the player's game hears the answer rather than giving up first.
    /// </summary>
    public TimeSpan DatabaseWait { get; set; } = TimeSpan.FromSeconds(10);
    /// <summary>
    /// Load balancers whose X-Forwarded-For is believed (--known-proxy IP, repeatable), so failed sign-ins count per
    /// player's address and not per balancer. From anyone else the header is ignored.
    /// </summary>
    public List<System.Net.IPAddress> KnownProxies { get; } = new();
    /// <summary>A JSON object of remote configuration values loaded into the database at start (--remote-config).</summary>
    public string? RemoteConfigFile { get; set; }

    public static string DefaultSqliteFile()
    {
        var data = Environment.GetEnvironmentVariable("GLINT_DATA");
        if (string.IsNullOrEmpty(data))
            data = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData), "Glint");
        return Path.Combine(data, "server", "server.db");
    }

    private static string? NullIfEmpty(string? s) => string.IsNullOrWhiteSpace(s) ? null : s;

    // Options with a whole-number value: the range it may take and where it goes.
    private static readonly Dictionary<string, (int min, int max, Action<BackendSettings, int> set)> _numbers = new()
    {
        ["--token-days"] = (1, 365, (s, v) => s.TokenLifetime = TimeSpan.FromDays(v)),
        ["--sign-in-free-failures"] = (1, 1000, (s, v) => s.SignInFreeFailures = v),
        ["--sign-in-delay-seconds"] = (1, 86_400, (s, v) => s.SignInFirstDelay = TimeSpan.FromSeconds(v)),
        ["--sign-in-max-delay-minutes"] = (1, 10_080, (s, v) => s.SignInMaxDelay = TimeSpan.FromMinutes(v)),
        ["--failure-window-minutes"] = (1, 10_080, (s, v) => s.FailureWindow = TimeSpan.FromMinutes(v)),
        ["--sign-ups-per-address"] = (1, 1_000_000, (s, v) => s.SignUpsPerAddress = v),
        ["--sign-up-window-minutes"] = (1, 10_080, (s, v) => s.SignUpWindow = TimeSpan.FromMinutes(v)),
        ["--pool-size"] = (1, 1000, (s, v) => s.PoolSize = v),
        ["--db-wait-seconds"] = (1, 600, (s, v) => s.DatabaseWait = TimeSpan.FromSeconds(v)),
    };

    private static bool IsOwn(string arg) => arg is "--db" or "--sqlite" or "--remote-config" or "--known-proxy" || _numbers.ContainsKey(arg);

    /// <summary>Reads --db (or GLINT_BACKEND_DB), --sqlite, --remote-config, --known-proxy and the limits; other options are left to ASP.NET Core (--urls).</summary>
    public static BackendSettings FromArgs(IReadOnlyList<string> args, out string? error)
    {
        var config = CommandLine(args, out error);
        if (error != null) return new BackendSettings();
        // The connection string may hold a password: it can come from the environment instead of the command line.
        return From(config, Environment.GetEnvironmentVariable("GLINT_BACKEND_DB"), out error);
    }

    /// <summary>
    /// The service's own options of a command line as configuration, each under its name ("--token-days 7" is
    /// "token-days"; a repeated --known-proxy is "known-proxy:0", "known-proxy:1", …). An option without its value
    /// is named in <paramref name="error"/>.
    /// </summary>
    public static IConfiguration CommandLine(IReadOnlyList<string> args, out string? error)
    {
        error = null;
        var own = new List<string>();
        int proxies = 0;
        for (int i = 0; i < args.Count; i++)
        {
            string a = args[i];
            if (!IsOwn(a)) continue;
            if (i + 1 >= args.Count) { error = $"option {a} needs a value"; break; }
            own.Add(a == "--known-proxy" ? "--known-proxy:" + (proxies++).ToString(System.Globalization.CultureInfo.InvariantCulture) : a);
            own.Add(args[++i]);
        }
        return new ConfigurationBuilder().AddCommandLine(own.ToArray()).Build();
    }

    /// <summary>The settings from configuration keys named as the options are; a bad value is named in <paramref name="error"/>.</summary>
    public static BackendSettings From(IConfiguration config, string? postgresFromEnvironment, out string? error)
    {
        var s = new BackendSettings { PostgresConnection = NullIfEmpty(postgresFromEnvironment) };
        error = null;
        if (config["db"] is { } db) s.PostgresConnection = db;
        if (config["sqlite"] is { } file) s.SqliteFile = Path.GetFullPath(file);
        if (config["remote-config"] is { } remote) s.RemoteConfigFile = Path.GetFullPath(remote);
        foreach (var proxy in config.GetSection("known-proxy").GetChildren().OrderBy(c => int.Parse(c.Key, System.Globalization.CultureInfo.InvariantCulture)))
        {
            if (!System.Net.IPAddress.TryParse(proxy.Value, out var address)) { error = $"--known-proxy wants an IP address, not '{proxy.Value}'"; return s; }
            s.KnownProxies.Add(address);
        }
        foreach (var (option, (min, max, set)) in _numbers)
        {
            if (config[option[2..]] is not { } v) continue;
            if (!int.TryParse(v, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out int n) || n < min || n > max)
            {
                error = $"{option} wants {min} to {max}, not '{v}'";
                return s;
            }
            set(s, n);
        }
        return s;
    }
}
