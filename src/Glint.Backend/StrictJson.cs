using System.Buffers;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using System.Text.Unicode;

namespace Glint.Backend;

/// <summary>
/// Reads JSON from outside more strictly than the framework does: a key given twice, text that is not UTF-8,
/// a lone surrogate or the character U+0000 are refused with where they are, before anything is stored.
/// The framework would keep one of two keys or fail later, deep in a handler or in the database.
/// </summary>
public static class StrictJson
{
    /// <summary>The parsed value, or null and what is wrong with the text and where.</summary>
    public static JsonNode? Parse(ReadOnlySpan<byte> utf8, out string? error)
    {
        if (!Utf8.IsValid(utf8))
        {
            Utf8.ToUtf16(utf8, new char[utf8.Length].AsSpan(), out int read, out _, replaceInvalidSequences: false);
            error = $"not valid UTF-8 (byte {read})";
            return null;
        }
        error = Check(utf8);
        if (error != null) return null;
        try { return JsonNode.Parse(utf8); }
        catch (JsonException e) { error = "not valid JSON: " + e.Message; return null; }
    }

    public static JsonNode? Parse(string text, out string? error) => Parse(Encoding.UTF8.GetBytes(text), out error);

    private sealed class Level(bool isObject)
    {
        public readonly bool IsObject = isObject;
        public readonly HashSet<string> Keys = new(StringComparer.Ordinal);
        public string? Key;
        public int Index = -1;
    }

    private static string? Check(ReadOnlySpan<byte> utf8)
    {
        var reader = new Utf8JsonReader(utf8, new JsonReaderOptions { MaxDepth = 64 });
        var path = new List<Level>();
        try
        {
            while (reader.Read())
            {
                switch (reader.TokenType)
                {
                    case JsonTokenType.StartObject:
                    case JsonTokenType.StartArray:
                        Step(path);
                        path.Add(new Level(reader.TokenType == JsonTokenType.StartObject));
                        break;
                    case JsonTokenType.EndObject:
                    case JsonTokenType.EndArray:
                        path.RemoveAt(path.Count - 1);
                        break;
                    case JsonTokenType.PropertyName:
                    {
                        if (Text(ref reader, path, "a key", out var key) is { } bad) return bad;
                        var level = path[^1];
                        if (!level.Keys.Add(key!)) return $"the key \"{Short(key!)}\" is given twice in {Where(path, includeKey: false)}";
                        level.Key = key;
                        break;
                    }
                    case JsonTokenType.String:
                    {
                        Step(path);
                        if (Text(ref reader, path, "the text", out _) is { } bad) return bad;
                        break;
                    }
                    default:
                        Step(path);
                        break;
                }
            }
        }
        catch (JsonException e) { return "not valid JSON: " + e.Message; }
        return null;
    }

    // A value inside an array moves its index on.
    private static void Step(List<Level> path)
    {
        if (path.Count > 0 && !path[^1].IsObject) path[^1].Index++;
    }

    private static string? Text(ref Utf8JsonReader reader, List<Level> path, string what, out string? value)
    {
        try { value = reader.GetString(); }
        catch (InvalidOperationException)
        {
            // The reader refuses an escaped surrogate without its partner.
            value = null;
            return $"{what} at {Where(path, includeKey: what != "a key")} holds a lone surrogate (\\uD800 to \\uDFFF without its pair)";
        }
        if (value!.Contains('\0')) return $"{what} at {Where(path, includeKey: what != "a key")} holds the character U+0000, which is not kept";
        return null;
    }

    private static string Where(List<Level> path, bool includeKey)
    {
        var sb = new StringBuilder("$");
        for (int i = 0; i < path.Count; i++)
        {
            var l = path[i];
            if (!l.IsObject) { if (l.Index >= 0) sb.Append('[').Append(l.Index).Append(']'); }
            else if (l.Key != null && (includeKey || i < path.Count - 1)) sb.Append('.').Append(Short(l.Key));
        }
        return sb.ToString();
    }

    private static string Short(string s) => s.Length > 40 ? s[..40] + "…" : s;
}
