/*
 * Exercises the two ways into BackendSettings without starting a service: FromArgs takes
 * command-line words, From takes a built configuration plus a connection string from the
 * environment. Both return the settings and hand back an error text that is null on success. The
 * rows of Options drive one test, which reads the named property by reflection and compares it as
 * text. The remaining tests pin down the wording of refusals, the gathering of repeated proxies,
 * and which source of the connection string wins.
 */
using Microsoft.Extensions.Configuration;

namespace Glint.Backend.Tests;

/// <summary>The service's command line: every limit is a setting, and a bad value is named, not guessed at.</summary>
public sealed class SettingsTests
{
    /// <summary>
    /// Each row is an option, its raw value and the expected "Property=value" text. A TimeSpan
    /// prints as [d.]hh:mm:ss, so 60 minutes is "01:00:00" and 7 days is "7.00:00:00". Pick a value
    /// other than the property's default, or the last assertion of the test fails.
    /// </summary>
    public static TheoryData<string, string, string> Options() => new()
    {
        { "--sign-in-free-failures", "8", "SignInFreeFailures=8" },
        { "--sign-in-delay-seconds", "45", "SignInFirstDelay=00:00:45" },
        { "--sign-in-max-delay-minutes", "60", "SignInMaxDelay=01:00:00" },
        { "--failure-window-minutes", "30", "FailureWindow=00:30:00" },
        { "--sign-ups-per-address", "5000", "SignUpsPerAddress=5000" },
        { "--sign-up-window-minutes", "5", "SignUpWindow=00:05:00" },
        { "--pool-size", "10", "PoolSize=10" },
        { "--db-wait-seconds", "3", "DatabaseWait=00:00:03" },
        { "--token-days", "7", "TokenLifetime=7.00:00:00" },
    };

    /// <summary>
    /// The property is found by name, so renaming one in BackendSettings breaks its row only when
    /// the test runs, not at compile time. The invariant culture keeps the text the same on every
    /// machine.
    /// </summary>
    private static string Read(BackendSettings s, string property) =>
        property + "=" + Convert.ToString(typeof(BackendSettings).GetProperty(property)!.GetValue(s), System.Globalization.CultureInfo.InvariantCulture);

    [Theory, MemberData(nameof(Options))]
    public void Each_limit_is_an_option(string option, string value, string expected)
    {
        // "PoolSize=10" is cut before the '=' to give "PoolSize", the name Read looks up.
        string property = expected[..expected.IndexOf('=')];
        var defaults = new BackendSettings();
        // --urls is no limit, but it must pass without an error when it stands beside one.
        var s = BackendSettings.FromArgs(["--urls", "http://127.0.0.1:0", option, value], out var error);
        Assert.Null(error);
        Assert.Equal(expected, Read(s, property));
        // Without this, a row that repeats the default would pass even if the option were ignored.
        Assert.NotEqual(expected, Read(defaults, property));
    }

    /// <summary>
    /// Covers zero, a word, a negative number, a number too large, an exponent form that must not
    /// be read as 1000, and an empty value. The empty one still counts as given, so it is quoted as
    /// '' in the error.
    /// </summary>
    [Theory]
    [InlineData("--sign-ups-per-address", "0")]
    [InlineData("--sign-ups-per-address", "many")]
    [InlineData("--pool-size", "-3")]
    [InlineData("--pool-size", "1001")]
    [InlineData("--sign-in-delay-seconds", "1e3")]
    [InlineData("--db-wait-seconds", "")]
    public void A_value_out_of_range_is_refused_with_the_option_named(string option, string value)
    {
        BackendSettings.FromArgs([option, value], out var error);
        Assert.NotNull(error);
        Assert.Contains(option, error);
        Assert.Contains($"'{value}'", error);
    }

    [Fact]
    public void An_option_without_its_value_is_refused()
    {
        // The option is the last word, so there is nothing after it to take as a value.
        BackendSettings.FromArgs(["--pool-size"], out var error);
        Assert.Equal("option --pool-size needs a value", error);
    }

    // Every --known-proxy given counts, in order; a bad one is named.
    [Theory]
    [InlineData(new[] { "--known-proxy", "10.0.0.1" }, "10.0.0.1", null)]
    [InlineData(new[] { "--known-proxy", "10.0.0.1", "--urls", "http://127.0.0.1:0", "--known-proxy", "::1", "--known-proxy", "10.0.0.9" }, "10.0.0.1,::1,10.0.0.9", null)]
    [InlineData(new[] { "--known-proxy", "10.0.0.1", "--known-proxy", "balancer" }, "", "--known-proxy wants an IP address, not 'balancer'")]
    public void Each_known_proxy_is_kept(string[] args, string proxies, string? error)
    {
        var s = BackendSettings.FromArgs(args, out var why);
        Assert.Equal(error, why);
        // The list is compared only on success; after an error, the error text is all that is
        // checked.
        if (error == null) Assert.Equal(proxies, string.Join(",", s.KnownProxies));
    }

    // The options are configuration keys, so the same names work from any configuration source.
    [Fact]
    public void The_options_are_read_as_configuration_keys()
    {
        // "known-proxy:0" is how configuration spells the first element of a list; the other keys
        // are the option names without their dashes.
        var config = new ConfigurationBuilder().AddInMemoryCollection(new Dictionary<string, string?>
        {
            ["token-days"] = "7", ["pool-size"] = "12", ["db"] = "Host=db;Database=glint", ["known-proxy:0"] = "10.0.0.2",
        }).Build();
        // Both sources give a connection string here, and the "db" key must win over the
        // environment's.
        var s = BackendSettings.From(config, postgresFromEnvironment: "Host=other", out var error);
        Assert.Null(error);
        Assert.Equal((TimeSpan.FromDays(7), 12, "Host=db;Database=glint", "10.0.0.2"), (s.TokenLifetime, s.PoolSize, s.PostgresConnection, string.Join(",", s.KnownProxies)));
        // With an empty configuration the environment's string is used.
        Assert.Equal("Host=other", BackendSettings.From(new ConfigurationBuilder().Build(), "Host=other", out _).PostgresConnection);
    }
}
