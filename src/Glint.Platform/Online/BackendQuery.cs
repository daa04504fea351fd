using System.Text.Json.Nodes;

namespace Glint.Platform.Online;

/// <summary>
/// A query of one class: equality tests, id-list pattern matches, one ordering, a limit and the fields whose
/// pointed-to objects come back whole. Built fluently on the game thread, run by <see cref="IBackendClient.Find"/>.
/// </summary>
public sealed class BackendQuery(string className)
{
    private readonly List<(string field, object? value)> _equal = new();
    private readonly List<(string field, string pattern)> _matches = new();
    private readonly List<string> _include = new();

    public string ClassName { get; } = className;
    public string? OrderField { get; private set; }
    public bool Descending { get; private set; }
    public int? ResultLimit { get; private set; }
    public IReadOnlyList<(string field, object? value)> Equalities => _equal;
    public IReadOnlyList<(string field, string pattern)> Matches => _matches;
    public IReadOnlyList<string> Includes => _include;

    public BackendQuery WhereEqualTo(string field, object? value) { _equal.Add((field, value)); return this; }

    /// <summary>The field equals one of the ids of a "a|b|c" pattern.</summary>
    public BackendQuery WhereMatches(string field, string pattern) { _matches.Add((field, pattern)); return this; }

    public BackendQuery OrderBy(string field) { OrderField = field; Descending = false; return this; }
    public BackendQuery OrderByDescending(string field) { OrderField = field; Descending = true; return this; }
    public BackendQuery Limit(int n) { ResultLimit = n; return this; }
    public BackendQuery Include(string field) { _include.Add(field); return this; }

    /// <summary>The "where" parameter of the wire API.</summary>
    public JsonObject WhereJson()
    {
        var o = new JsonObject();
        foreach (var (f, v) in _equal) o[f] = BackendObject.ToJson(v is int i ? (long)i : v);
        foreach (var (f, p) in _matches) o[f] = new JsonObject { ["$regex"] = p };
        return o;
    }

    /// <summary>The query string of the wire API (without the leading "?").</summary>
    public string ToQueryString()
    {
        var parts = new List<string> { "where=" + Uri.EscapeDataString(WhereJson().ToJsonString()) };
        if (OrderField != null) parts.Add("order=" + Uri.EscapeDataString((Descending ? "-" : "") + OrderField));
        // No limit means "all the game may need", not the service's default page.
        parts.Add("limit=" + (ResultLimit ?? Wire.MaxLimit));
        if (_include.Count > 0) parts.Add("include=" + Uri.EscapeDataString(string.Join(",", _include)));
        return string.Join("&", parts);
    }
}
