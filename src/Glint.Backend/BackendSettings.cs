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
    /// <summary>Failed sign-ins counted over this window.</summary>
    public TimeSpan FailureWindow { get; set; } = TimeSpan.FromMinutes(15);
    public int MaxFailuresPerAccount { get; set; } = 5;
    public int MaxFailuresPerAddress { get; set; } = 50;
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

    /// <summary>Reads --db (or GLINT_BACKEND_DB), --sqlite, --token-days, --remote-config and --known-proxy; other options are left to ASP.NET Core (--urls).</summary>
    public static BackendSettings FromArgs(IReadOnlyList<string> args, out string? error)
    {
        // The connection string may hold a password: it can come from the environment instead of the command line.
        var s = new BackendSettings { PostgresConnection = NullIfEmpty(Environment.GetEnvironmentVariable("GLINT_BACKEND_DB")) };
        error = null;
        for (int i = 0; i < args.Count; i++)
        {
            string a = args[i];
            if (a is not ("--db" or "--sqlite" or "--token-days" or "--remote-config" or "--known-proxy")) continue;
            if (i + 1 >= args.Count) { error = $"option {a} needs a value"; return s; }
            string v = args[++i];
            switch (a)
            {
                case "--db": s.PostgresConnection = v; break;
                case "--sqlite": s.SqliteFile = Path.GetFullPath(v); break;
                case "--remote-config": s.RemoteConfigFile = Path.GetFullPath(v); break;
                case "--known-proxy":
                    if (!System.Net.IPAddress.TryParse(v, out var proxy)) { error = $"--known-proxy wants an IP address, not '{v}'"; return s; }
                    s.KnownProxies.Add(proxy);
                    break;
                case "--token-days":
                    if (!int.TryParse(v, out int days) || days < 1 || days > 365) { error = $"--token-days wants 1 to 365, not '{v}'"; return s; }
                    s.TokenLifetime = TimeSpan.FromDays(days);
                    break;
            }
        }
        return s;
    }
}
