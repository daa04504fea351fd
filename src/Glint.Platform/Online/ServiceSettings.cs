/*
 * Turns the optional sections of the online settings JSON into typed settings, one public method
 * per section. `OnlineServices.FromJson` passes each the node under its key, null when absent, and
 * a file name that is used only in warnings. Each entry is judged alone, so one bad value costs
 * only its own default and its neighbours survive. The class holds no state. An exception raised
 * while an object is read, as by a duplicate key, is not caught here but in `LoadSettings`, which
 * then starts over from an empty object.
 */
using System.Globalization;
using System.Text.Json.Nodes;

namespace Glint.Platform.Online;

/// <summary>
/// The "adverts" and "analytics" sections of the online settings file. A value of the wrong kind is
/// reported with its key and file and the default is kept.
/// </summary>
public static class ServiceSettings
{
    public static AdvertSettings Adverts(JsonNode? node, string where)
    {
        var d = AdvertSettings.Defaults;
        if (node == null) return d;
        if (node is not JsonObject o)
        {
            Log.Warning($"online settings {where}: \"adverts\" is not an object; the default advert settings apply");
            return d;
        }
        return new AdvertSettings(
            Text(o, "applicationId", d.ApplicationId, where),
            Text(o, "interstitialUnit", d.InterstitialUnit, where),
            Text(o, "rewardedUnit", d.RewardedUnit, where),
            Text(o, "keyword", d.Keyword, where),
            (float)Number(o, "loadSeconds", d.LoadSeconds, 0, 60, where),
            Flag(o, "failLoading", d.FailLoading, where),
            Number(o, "rewardAmount", d.RewardAmount, 0, 1_000_000, where));
    }

    /// <summary>
    /// Unlike the other sections, a node that is not an object gives the default without a warning.
    /// </summary>
    public static long AnalyticsMaxBytes(JsonNode? node, string where)
    {
        if (node is not JsonObject o) return EventLogAnalytics.DefaultMaxBytes;
        // The upper bound, 4294967296, exceeds an int but is exact as a double, so the cast cannot
        // overflow. It drops a fraction: 2048.9 becomes 2048.
        return (long)Number(o, "maxLogBytes", EventLogAnalytics.DefaultMaxBytes, 1024, 1L << 32, where);
    }

    public static LinkSettings Links(JsonNode? node, string where)
    {
        var d = LinkSettings.Defaults;
        if (node == null) return d;
        if (node is not JsonObject o)
        {
            Log.Warning($"online settings {where}: \"links\" is not an object; the default links apply");
            return d;
        }
        return new LinkSettings(Link(o, "storePage", d.StorePage, where), Link(o, "makerPage", d.MakerPage, where),
            Link(o, "shareContent", d.ShareContent, where));
    }

    /// <summary>Remote values by key, each true, false or a number from 0 to 1000000; any other value is reported and left out.</summary>
    public static IReadOnlyDictionary<string, object> Policy(JsonNode? node, string where)
    {
        var values = new Dictionary<string, object>();
        if (node == null) return values;
        if (node is not JsonObject o)
        {
            Log.Warning($"online settings {where}: \"interstitialPolicy\" is not an object; the remote defaults apply");
            return values;
        }
        foreach (var (key, value) in o)
        {
            // A JSON null is reported here, while the other sections treat it as absent. Numbers
            // are stored as double even when written whole, and the text "5" is rejected.
            if (value is JsonValue v && v.TryGetValue(out bool b)) values[key] = b;
            else if (value is JsonValue n && n.TryGetValue(out double d) && d >= 0 && d <= 1_000_000) values[key] = d;
            else Log.Warning($"online settings {where}: interstitialPolicy.{key} must be true, false or a number from 0 to 1000000; the remote default applies");
        }
        return values;
    }

    // The links are handed to the desktop's opener: only web addresses, never a file or a program to run.
    private static string Link(JsonObject o, string key, string fallback, string where)
    {
        // The result is the parsed address, not the text as written: outer spaces go and a bare
        // host gains a final slash.
        if (o[key] == null) return fallback;
        if (o[key] is JsonValue v && v.TryGetValue(out string? s) && Uri.TryCreate(s.Trim(), UriKind.Absolute, out var uri)
            && (uri.Scheme == Uri.UriSchemeHttps || uri.Scheme == Uri.UriSchemeHttp))
            return uri.AbsoluteUri;
        Log.Warning($"online settings {where}: links.{key} must be an http:// or https:// address; using \"{fallback}\"");
        return fallback;
    }

    /// <summary>
    /// Blank text counts as wrong, and accepted text is trimmed. The warning names adverts, so this
    /// serves that section only.
    /// </summary>
    private static string Text(JsonObject o, string key, string fallback, string where)
    {
        if (o[key] == null) return fallback;
        if (o[key] is JsonValue v && v.TryGetValue(out string? s) && s.Trim().Length > 0) return s.Trim();
        Log.Warning($"online settings {where}: adverts.{key} must be a non-empty text; using \"{fallback}\"");
        return fallback;
    }

    private static bool Flag(JsonObject o, string key, bool fallback, string where)
    {
        if (o[key] == null) return fallback;
        if (o[key] is JsonValue v && v.TryGetValue(out bool b)) return b;
        Log.Warning($"online settings {where}: adverts.{key} must be true or false; using {(fallback ? "true" : "false")}");
        return fallback;
    }

    /// <summary>
    /// Both bounds are allowed, and a value outside them is replaced, not clamped: loadSeconds of
    /// 90 gives the default, not 60. The fallback itself is not checked against the range.
    /// </summary>
    private static double Number(JsonObject o, string key, double fallback, double min, double max, string where)
    {
        if (o[key] == null) return fallback;
        if (o[key] is JsonValue v && v.TryGetValue(out double n) && n >= min && n <= max) return n;
        Log.Warning($"online settings {where}: {key} must be a number from {min.ToString(CultureInfo.InvariantCulture)} to {max.ToString(CultureInfo.InvariantCulture)}; using {fallback.ToString(CultureInfo.InvariantCulture)}");
        return fallback;
    }
}
