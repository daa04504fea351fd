using System.Diagnostics.CodeAnalysis;
using System.Globalization;
using System.Text.Json;

namespace Glint.Platform;

// The file format: one JSON object with a section per value type; floats round-trip exactly.
public sealed partial class KeyValueStore
{
    private static readonly JsonWriterOptions WriterOptions = new() { Indented = true };

    private const int MaxNesting = 1_000_000;

    private const string NaNText = "NaN";
    private const string PositiveInfinityText = "Infinity";
    private const string NegativeInfinityText = "-Infinity";

    private byte[] Serialize()
    {
        var keys = _values.Keys.ToArray();
        Array.Sort(keys, StringComparer.Ordinal);

        using var buffer = new MemoryStream();
        using (var writer = new Utf8JsonWriter(buffer, WriterOptions))
        {
            writer.WriteStartObject();
            writer.WriteNumber("version", FormatVersion);

            writer.WriteStartObject("ints");
            foreach (var key in keys)
                if (_values[key] is int i) writer.WriteNumber(key, i);
            writer.WriteEndObject();

            // Finite floats are written in their shortest round-trip form; JSON has no NaN or
            // infinity, so those are written as strings.
            writer.WriteStartObject("floats");
            foreach (var key in keys)
            {
                if (_values[key] is not float f) continue;
                if (float.IsFinite(f)) writer.WriteNumber(key, f);
                else writer.WriteString(key, float.IsNaN(f) ? NaNText : f > 0 ? PositiveInfinityText : NegativeInfinityText);
            }
            writer.WriteEndObject();

            writer.WriteStartObject("strings");
            foreach (var key in keys)
                if (_values[key] is string s) writer.WriteString(key, s);
            writer.WriteEndObject();

            writer.WriteEndObject();
        }
        return buffer.ToArray();
    }

    /// <summary>
    /// Parses a whole file; throws <see cref="InvalidDataException"/> when its shape is wrong. A single bad
    /// value (wrong type, out of range, a key given twice) does not cost the others: it is dropped or
    /// clamped and described in <paramref name="problems"/>.
    /// </summary>
    private static Dictionary<string, object> Parse(byte[] bytes, List<string> problems)
    {
        if (bytes.Length == 0) throw new InvalidDataException("the file is empty");
        ReadOnlyMemory<byte> json = bytes;
        if (bytes.Length >= 3 && bytes[0] == 0xEF && bytes[1] == 0xBB && bytes[2] == 0xBF) json = json[3..]; // UTF-8 BOM

        JsonDocument document;
        try
        {
            // The record itself is two levels deep; a value nested deeper than the parser's usual 64 is one bad
            // value (dropped like any other), not a reason to lose the whole file.
            document = JsonDocument.Parse(json, new JsonDocumentOptions { MaxDepth = MaxNesting });
        }
        catch (JsonException e)
        {
            throw new InvalidDataException($"not valid JSON: {e.Message}");
        }

        using (document)
        {
            var root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object) throw Shape("the top level is not an object");
            if (!root.TryGetProperty("version", out var version) || version.ValueKind != JsonValueKind.Number)
                throw Shape("\"version\" is missing");
            if (!version.TryGetInt32(out var v) || v != FormatVersion)
                throw Shape($"unsupported version {version.GetRawText()}");

            var values = new Dictionary<string, object>(StringComparer.Ordinal);
            ReadSection(root, "ints", values, problems, ReadInt);
            ReadSection(root, "floats", values, problems, e => (ReadFloat(e), null));
            ReadSection(root, "strings", values, problems, e =>
                (e.ValueKind == JsonValueKind.String ? e.GetString() : null, null));
            return values;
        }
    }

    // A whole number written with a fraction part (42.0) is read as that number; one beyond the range of
    // an int is clamped to the range. The second value says what was changed.
    private static (object? value, string? note) ReadInt(JsonElement e)
    {
        if (e.ValueKind != JsonValueKind.Number) return (null, null);
        if (e.TryGetInt32(out var i)) return (i, null);
        if (!e.TryGetDouble(out var d) || !double.IsFinite(d) || Math.Floor(d) != d) return (null, null);
        if (d > int.MaxValue) return (int.MaxValue, $"clamped to {int.MaxValue}");
        if (d < int.MinValue) return (int.MinValue, $"clamped to {int.MinValue}");
        return ((int)d, $"read as {(int)d}");
    }

    private static object? ReadFloat(JsonElement e)
    {
        if (e.ValueKind == JsonValueKind.Number)
        {
            var text = e.GetRawText();
            return float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var f) && float.IsFinite(f) ? f : null;
        }
        if (e.ValueKind != JsonValueKind.String) return null;
        return e.GetString() switch
        {
            NaNText => float.NaN,
            PositiveInfinityText => float.PositiveInfinity,
            NegativeInfinityText => float.NegativeInfinity,
            _ => null,
        };
    }

    /// <summary>Sections are optional; when present each must be an object whose values all have the section's type.</summary>
    private static void ReadSection(JsonElement root, string name, Dictionary<string, object> values, List<string> problems,
        Func<JsonElement, (object? value, string? note)> read)
    {
        if (!root.TryGetProperty(name, out var section)) return;
        if (section.ValueKind != JsonValueKind.Object) throw Shape($"\"{name}\" is not an object");
        foreach (var property in section.EnumerateObject())
        {
            var where = $"\"{name}\".\"{property.Name}\"";
            var (value, note) = read(property.Value);
            if (value == null) { problems.Add($"{where} = {Shorten(property.Value.GetRawText())} is not of its section's type and was dropped"); continue; }
            // The first occurrence wins; a later one is the odd one out.
            if (!values.TryAdd(property.Name, value)) { problems.Add($"{where} appears more than once; the first value was kept"); continue; }
            if (note != null) problems.Add($"{where} = {property.Value.GetRawText()} {note}");
        }
    }

    // A dropped value is named in the log by its start: it may be as large as the file.
    private static string Shorten(string raw) => raw.Length <= 80 ? raw : raw[..77] + "...";

    private static InvalidDataException Shape(string detail) => new($"wrong shape: {detail}");

    // ---- saving ----
}
