using System.Globalization;
using Glint.Platform;

namespace Glint.Game.Progress;

/// <summary>
/// Every text the player reads, by key, in the language of the player's choice. The tables are the text
/// resources "Strings/en", "Strings/de", … (content/strings/*.txt). English is complete and is the fallback:
/// a key another language lacks is shown in English and logged once; a language file that is missing or
/// damaged is logged with its file and line and the game plays on in English.
/// </summary>
public static class Strings
{
    public const string English = "en";
    /// <summary>The player record's key of the chosen language ("en", "de", …).</summary>
    public const string StoreKey = "Language";
    private const string Folder = "Strings";

    [ThreadStatic] private static StringTable? _english;
    [ThreadStatic] private static StringTable? _current;
    [ThreadStatic] private static List<string>? _languages;
    // The missing keys already logged in this world.
    [ThreadStatic] private static HashSet<string>? _reportedKeys;
    private static HashSet<string> _reported => _reportedKeys ??= new(StringComparer.Ordinal);

    static Strings()
    {
        World.OwnsStatic("Strings._english", () => _english = null);
        World.OwnsStatic("Strings._current", () => _current = null);
        World.OwnsStatic("Strings._languages", () => _languages = null);
        World.OwnsStatic("Strings._reportedKeys", () => _reportedKeys = null);
    }

    /// <summary>The code of the language in use ("en", "de", …).</summary>
    public static string Language => Current.Code;

    /// <summary>The culture numbers are written in for the language in use.</summary>
    public static CultureInfo Culture => Current.Culture;

    /// <summary>The codes of the languages that have a table that can be read, English first (a damaged one is left out).</summary>
    public static IReadOnlyList<string> Languages
    {
        get
        {
            if (_languages != null) return _languages;
            var list = new List<string> { English };
            var world = World.Current;
            if (world != null)
                foreach (var name in world.Services.Resources.Names(Folder))
                    if (name != English && StringTable.IsCode(name) && StringTable.Read(name, world, quiet: true) != null) list.Add(name);
            return _languages = list;
        }
    }

    /// <summary>Reads the stored language (English when none is stored or its table cannot be used).</summary>
    public static void Load(World world)
    {
        _english = null;
        _current = null;
        _languages = null;
        var code = world.Services.Store.GetString(StoreKey, English);
        _current = TableFor(code, world);
    }

    /// <summary>Switches to a language, stores it, and relabels every bound text at once.</summary>
    public static void Use(string code)
    {
        var world = World.Current;
        if (world == null) return;
        _current = TableFor(code, world);
        world.Services.Store.SetString(StoreKey, _current.Code);
        world.Services.Store.Save();
        Relabel(world);
    }

    /// <summary>The language after the one in use, in the order of <see cref="Languages"/>, round to the first.</summary>
    public static string NextLanguage()
    {
        var all = Languages;
        int i = 0;
        for (; i < all.Count; i++) if (all[i] == Language) break;
        return all[(i + 1) % all.Count];
    }

    /// <summary>A language's own name ("English", "Deutsch"), from its table.</summary>
    public static string NameOf(string code)
    {
        var world = World.Current;
        if (world == null) return code;
        var table = code == Current.Code ? Current : StringTable.Read(code, world, quiet: true);
        return table?.Find("language.name") ?? code;
    }

    /// <summary>The text of a key in the language in use.</summary>
    public static string Get(string key)
    {
        var current = Current;
        var text = current.Find(key);
        if (text != null) return text;
        var english = EnglishTable;
        text = english.Find(key);
        if (text != null)
        {
            Report(current.Code + ":" + key, $"the text \"{key}\" is missing from {current.File}; using English");
            return text;
        }
        Report("en:" + key, $"the text \"{key}\" is missing from {english.File}");
        return key;
    }

    /// <summary>The text of a key with its placeholders {0}, {1}, … filled in, numbers in the language's culture.</summary>
    public static string Format(string key, params object?[] args)
    {
        var template = Get(key);
        if (args.Length == 0) return template;
        try { return string.Format(Culture, template, args); }
        catch (FormatException)
        {
            Report("format:" + Language + ":" + key, $"the text \"{key}\" of {Current.File} does not fit its {args.Length} value(s)");
            return string.Format(CultureInfo.InvariantCulture, EnglishTable.Find(key) ?? key, args);
        }
    }

    /// <summary>A whole number as the language writes it (no grouping: the game's numbers have always been plain).</summary>
    public static string Number(long n) => n.ToString(CultureInfo.InvariantCulture);

    /// <summary>Every key of the English table, for the tools and tests.</summary>
    public static IReadOnlyCollection<string> EnglishKeys => EnglishTable.Keys;

    /// <summary>The table of a language as read (null when its file is missing or damaged), for tests and tools.</summary>
    public static IReadOnlyDictionary<string, string>? TableOf(string code) =>
        World.Current == null ? null : StringTable.Read(code, World.Current, quiet: true)?.Texts;

    private static StringTable Current => _current ??= TableFor(English, World.Current);

    private static StringTable EnglishTable
    {
        get
        {
            if (_english != null) return _english;
            var world = World.Current;
            return _english = (world == null ? null : StringTable.Read(English, world, quiet: false, keepGoodLines: true)) ?? StringTable.Empty(English);
        }
    }

    private static StringTable TableFor(string code, World? world)
    {
        if (code == English || world == null) return EnglishTable;
        if (!StringTable.IsCode(code))
        {
            Log.Warning($"the stored language \"{code}\" is not a language code; using English");
            return EnglishTable;
        }
        return StringTable.Read(code, world, quiet: false) ?? EnglishTable;
    }

    private static void Report(string once, string message)
    {
        if (_reported.Add(once)) Log.Warning(message);
    }

    // Every bound text of the scene, shown or hidden, takes the new language.
    private static void Relabel(World world)
    {
        foreach (var root in world.Roots) Relabel(root);
    }

    private static void Relabel(GameObject go)
    {
        foreach (var c in go.Components)
            if (c is LocalText t) t.Apply();
        foreach (var child in go.Children) Relabel(child);
    }
}
