using System.Globalization;
using System.Text;
using Glint.Platform;

namespace Glint.Game.Progress;

/// <summary>
/// One language's texts, read from "key = text" lines (format at the top of content/strings/en.txt).
/// A damaged file is refused as a whole, with its file and line, so no half-translated screen appears.
/// </summary>
public sealed class StringTable
{
    private readonly Dictionary<string, string> _texts;

    private StringTable(string code, string file, Dictionary<string, string> texts, CultureInfo culture)
    {
        Code = code;
        File = file;
        _texts = texts;
        Culture = culture;
    }

    public string Code { get; }
    /// <summary>The file the table came from, for messages.</summary>
    public string File { get; }
    public CultureInfo Culture { get; }
    public IReadOnlyDictionary<string, string> Texts => _texts;
    public IReadOnlyCollection<string> Keys => _texts.Keys;

    public string? Find(string key) => _texts.TryGetValue(key, out var t) ? t : null;

    public static StringTable Empty(string code) => new(code, "strings/" + code + ".txt", new(), CultureInfo.InvariantCulture);

    /// <summary>A language code: two or three lower-case letters, optionally "-" and a region ("pt-br").</summary>
    public static bool IsCode(string code)
    {
        if (code.Length is < 2 or > 8) return false;
        foreach (char c in code)
            if (!(c is >= 'a' and <= 'z' || c == '-')) return false;
        return code[0] != '-' && code[^1] != '-';
    }

    /// <summary>
    /// Reads the table of a language; null (with a logged message naming the file and line, unless
    /// <paramref name="quiet"/>) when it is missing or damaged. With <paramref name="keepGoodLines"/> the good lines
    /// of a damaged file are kept instead (English, which has nothing to fall back on).
    /// </summary>
    public static StringTable? Read(string code, World world, bool quiet, bool keepGoodLines = false)
    {
        var path = "Strings/" + code;
        var file = world.Services.Resources.FileFor(path) ?? "strings/" + code + ".txt";
        var text = world.Services.Resources.Load(path);
        if (text == null && code == Strings.English)
        {
            // Without a content folder (the tests, a bare tool) the built-in copy is the table; a shipped game missing it says so.
            if (world.Services.Resources.ContentRoot != null && !quiet) Log.Error($"{file}: the language file is missing; using the built-in English texts");
            text = BuiltInEnglish();
            file = "built-in strings/en.txt";
        }
        if (text == null)
        {
            if (!quiet) Log.Error($"{file}: the language file is missing; using English");
            return null;
        }
        var texts = new Dictionary<string, string>(StringComparer.Ordinal);
        var lines = text.Replace("\r\n", "\n").Split('\n');
        for (int i = 0; i < lines.Length; i++)
        {
            var fault = ReadLine(lines[i], texts);
            if (fault == null) continue;
            if (!quiet) Log.Error($"{file} line {i + 1}: {fault}" + (keepGoodLines ? "; using the built-in text" : "; using English"));
            if (!keepGoodLines) return null;
        }
        // English has nothing to fall back on but its built-in copy: what a damaged or older file lacks comes from there.
        if (keepGoodLines && code == Strings.English && BuiltInEnglish() is { } builtIn)
        {
            var spare = new Dictionary<string, string>(StringComparer.Ordinal);
            foreach (var line in builtIn.Replace("\r\n", "\n").Split('\n')) ReadLine(line, spare);
            foreach (var (key, value) in spare) texts.TryAdd(key, value);
        }
        if (!texts.ContainsKey("language.name"))
        {
            if (!quiet) Log.Error($"{file}: end of file: no \"language.name\"" + (keepGoodLines ? "" : "; using English"));
            if (!keepGoodLines) return null;
        }
        return new StringTable(code, file, texts, CultureOf(texts, code));
    }

    private static string? BuiltInEnglish()
    {
        using var stream = typeof(StringTable).Assembly.GetManifestResourceStream("Glint.Strings.en.txt");
        if (stream == null) return null;
        using var reader = new StreamReader(stream, Encoding.UTF8);
        return reader.ReadToEnd();
    }

    // The culture numbers are written in; an unknown one falls back to the invariant forms.
    private static CultureInfo CultureOf(Dictionary<string, string> texts, string code)
    {
        var name = texts.TryGetValue("language.culture", out var c) ? c : code;
        try { return CultureInfo.GetCultureInfo(name); }
        catch (CultureNotFoundException) { return CultureInfo.InvariantCulture; }
    }

    /// <summary>Adds one line's text; the fault in words, or null when the line is good (text, comment or blank).</summary>
    private static string? ReadLine(string line, Dictionary<string, string> texts)
    {
        var trimmed = line.Trim();
        if (trimmed.Length == 0 || trimmed[0] == '#') return null;
        int eq = trimmed.IndexOf('=');
        if (eq < 0) return $"\"{Short(trimmed)}\" is not \"key = text\"";
        var key = trimmed[..eq].Trim();
        if (!IsKey(key)) return $"\"{Short(key)}\" is not a key (letters, digits, '.' and '_')";
        var value = Unescape(trimmed[(eq + 1)..].Trim(), out var escapeFault);
        if (escapeFault != null) return $"{key}: {escapeFault}";
        if (value.Length == 0) return $"{key}: the text is empty";
        var placeholderFault = CheckPlaceholders(value);
        if (placeholderFault != null) return $"{key}: {placeholderFault}";
        if (!texts.TryAdd(key, value)) return $"{key} is given twice";
        return null;
    }

    private static string Short(string s) => s.Length <= 40 ? s : s[..40] + "…";

    private static bool IsKey(string key)
    {
        if (key.Length == 0) return false;
        foreach (char c in key)
            if (!(char.IsAsciiLetterOrDigit(c) || c is '.' or '_')) return false;
        return true;
    }

    // "\n" breaks a line, "\\" is a backslash, "\s" keeps a space at either end.
    private static string Unescape(string s, out string? fault)
    {
        fault = null;
        if (s.IndexOf('\\') < 0) return s;
        var sb = new StringBuilder(s.Length);
        for (int i = 0; i < s.Length; i++)
        {
            if (s[i] != '\\') { sb.Append(s[i]); continue; }
            if (i + 1 >= s.Length) { fault = "a lone '\\' at the end"; return s; }
            char next = s[++i];
            switch (next)
            {
                case 'n': sb.Append('\n'); break;
                case 's': sb.Append(' '); break;
                case '\\': sb.Append('\\'); break;
                default: fault = $"\"\\{next}\" is not \\n, \\s or \\\\"; return s;
            }
        }
        return sb.ToString();
    }

    /// <summary>The numbers of the placeholders {0}, {1}, … a text holds ("{{" and "}}" are braces).</summary>
    public static SortedSet<int> Placeholders(string text)
    {
        var found = new SortedSet<int>();
        for (int i = 0; i < text.Length; i++)
        {
            if (text[i] == '{' && i + 1 < text.Length && text[i + 1] == '{') { i++; continue; }
            if (text[i] != '{') continue;
            int end = text.IndexOf('}', i);
            if (end > i && int.TryParse(text.AsSpan(i + 1, end - i - 1), NumberStyles.None, CultureInfo.InvariantCulture, out var n)) found.Add(n);
            i = Math.Max(i, end);
        }
        return found;
    }

    private static string? CheckPlaceholders(string text)
    {
        for (int i = 0; i < text.Length; i++)
        {
            char c = text[i];
            if (c == '}')
            {
                if (i + 1 < text.Length && text[i + 1] == '}') { i++; continue; }
                return "a '}' without its '{' (write \"}}\" for a brace)";
            }
            if (c != '{') continue;
            if (i + 1 < text.Length && text[i + 1] == '{') { i++; continue; }
            int end = text.IndexOf('}', i);
            if (end < 0) return "a '{' without its '}'";
            var inside = text.AsSpan(i + 1, end - i - 1);
            if (inside.Length == 0 || inside.Length > 2) return $"\"{{{inside}}}\" is not a placeholder such as {{0}}";
            foreach (char d in inside) if (!char.IsAsciiDigit(d)) return $"\"{{{inside}}}\" is not a placeholder such as {{0}}";
            i = end;
        }
        return null;
    }
}
