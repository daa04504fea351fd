using System.Globalization;
using System.Text;

namespace Glint.Backend;

/// <summary>
/// Player names under the user-name profile of PRECIS (RFC 8265, case-mapped): NFKC, case-folded, letters,
/// digits, marks and printable ASCII only, words parted by single spaces, one script. Two names that map to
/// the same key are one name; two that share a look-alike key (marks dropped, letters other scripts copy
/// mapped to the Latin ones they copy) cannot both be taken.
/// </summary>
public static class UserNames
{
    public const int MaxLength = AccountEndpoints.MaxNameLength;

    public sealed record Prepared(string Name, string Key, string LookAlike);

    /// <summary>The name as it is stored and shown, its key and its look-alike key; null with the reason when it is refused.</summary>
    public static Prepared? Prepare(string? input, out string? error)
    {
        error = null;
        if (input == null) { error = "a name is needed"; return null; }
        if (!IsWellFormed(input)) { error = "a name must be valid text"; return null; }
        string text;
        try { text = input.Normalize(NormalizationForm.FormKC); }
        catch (ArgumentException) { error = "a name must be valid text"; return null; }

        // Words parted by any run of spaces are the same name as words parted by one.
        var words = text.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        string name = string.Join(' ', words);
        if (name.Length == 0 || name.Length > MaxLength) { error = $"a name has 1 to {MaxLength} characters"; return null; }

        var scripts = new HashSet<string>();
        bool afterBase = false;
        for (int i = 0; i < name.Length; i += char.IsSurrogatePair(name, i) ? 2 : 1)
        {
            int cp = char.ConvertToUtf32(name, i);
            if (cp == ' ') { afterBase = false; continue; }
            var cat = CharUnicodeInfo.GetUnicodeCategory(cp);
            if (IsIgnorable(cp) || cat is UnicodeCategory.Control or UnicodeCategory.Format or UnicodeCategory.Surrogate
                    or UnicodeCategory.PrivateUse or UnicodeCategory.OtherNotAssigned)
            {
                error = $"a name cannot hold the invisible or control character U+{cp:X4}";
                return null;
            }
            if (cat is UnicodeCategory.NonSpacingMark or UnicodeCategory.SpacingCombiningMark or UnicodeCategory.EnclosingMark)
            {
                if (!afterBase) { error = "a mark in a name must follow a letter"; return null; }
                continue;
            }
            bool letter = cat is UnicodeCategory.UppercaseLetter or UnicodeCategory.LowercaseLetter or UnicodeCategory.TitlecaseLetter
                or UnicodeCategory.ModifierLetter or UnicodeCategory.OtherLetter;
            if (!letter && cat != UnicodeCategory.DecimalDigitNumber && !(cp > 0x20 && cp < 0x7F))
            {
                error = $"a name holds letters, digits, marks and plain punctuation, not U+{cp:X4}";
                return null;
            }
            afterBase = true;
            if (letter) scripts.Add(ScriptOf(cp));
        }
        if (!IsOneScript(scripts)) { error = "a name is written in one script"; return null; }

        string key = Fold(name);
        return new Prepared(name, key, LookAlikeOf(key));
    }

    /// <summary>The key a name is found by, or null when the name is refused.</summary>
    public static string? KeyOf(string? input) => Prepare(input, out _)?.Key;

    private static bool IsWellFormed(string s)
    {
        for (int i = 0; i < s.Length; i++)
        {
            if (char.IsHighSurrogate(s[i]) && i + 1 < s.Length && char.IsLowSurrogate(s[i + 1])) { i++; continue; }
            if (char.IsSurrogate(s[i])) return false;
        }
        return true;
    }

    /// <summary>Case folding: lower case, plus the folds the invariant lower-casing does not make.</summary>
    private static string Fold(string name)
    {
        var sb = new StringBuilder(name.Length);
        foreach (char c in name)
        {
            switch (c)
            {
                case '\u0130': sb.Append("i\u0307"); break; // capital I with dot folds to i and the dot
                case 'ß': case 'ẞ': sb.Append("ss"); break;
                case 'ς': sb.Append('σ'); break;
                default: sb.Append(c); break;
            }
        }
        return sb.ToString().ToLowerInvariant().Normalize(NormalizationForm.FormKC);
    }

    /// <summary>The key with marks dropped and the letters of other scripts that copy Latin ones mapped to those.</summary>
    public static string LookAlikeOf(string key)
    {
        var sb = new StringBuilder(key.Length);
        foreach (char c in key.Normalize(NormalizationForm.FormD))
        {
            if (IsDiacritic(c)) continue;
            sb.Append(_copies.GetValueOrDefault(c, c));
        }
        return sb.ToString().Normalize(NormalizationForm.FormC);
    }

    // Letters of Cyrillic and Greek drawn (in either case) like a Latin letter, and Latin letters drawn like another.
    private static readonly Dictionary<char, char> _copies = new()
    {
        ['а'] = 'a', ['в'] = 'b', ['е'] = 'e', ['к'] = 'k', ['м'] = 'm', ['н'] = 'h', ['о'] = 'o', ['р'] = 'p', ['с'] = 'c',
        ['т'] = 't', ['у'] = 'y', ['х'] = 'x', ['і'] = 'i', ['ј'] = 'j', ['ѕ'] = 's', ['һ'] = 'h', ['ԁ'] = 'd', ['ԛ'] = 'q',
        ['ԝ'] = 'w', ['ӏ'] = 'l',
        ['α'] = 'a', ['β'] = 'b', ['ε'] = 'e', ['ζ'] = 'z', ['η'] = 'h', ['ι'] = 'i', ['κ'] = 'k', ['μ'] = 'm', ['ν'] = 'v',
        ['ο'] = 'o', ['ρ'] = 'p', ['τ'] = 't', ['υ'] = 'u', ['χ'] = 'x',
        ['ı'] = 'i', ['ɡ'] = 'g',
    };

    // The general diacritics; the vowel signs of Indic and other scripts are letters' parts and stay.
    private static bool IsDiacritic(char c) =>
        c is (>= '\u0300' and <= '\u036F') or (>= '\u1AB0' and <= '\u1AFF') or (>= '\u1DC0' and <= '\u1DFF')
            or (>= '\u20D0' and <= '\u20FF') or (>= '\uFE20' and <= '\uFE2F');

    // Characters drawn as nothing that are not of the control or format kinds: the combining grapheme joiner,
    // Hangul fillers, Khmer inherent vowels, Mongolian selectors, variation selectors, the invisible operators.
    private static bool IsIgnorable(int cp) =>
        cp is 0x034F or 0x115F or 0x1160 or 0x17B4 or 0x17B5 or 0x3164 or 0xFFA0 or (>= 0x180B and <= 0x180F)
            or (>= 0xFE00 and <= 0xFE0F) or (>= 0xE0100 and <= 0xE01EF) or (>= 0x2060 and <= 0x206F);

    // Japanese writes Han, Hiragana and Katakana together, Korean Han and Hangul, Chinese Han and Bopomofo.
    private static readonly string[][] _writingSystems =
        [["Han", "Hiragana", "Katakana", "Kana"], ["Han", "Hangul"], ["Han", "Bopomofo"]];

    private static bool IsOneScript(HashSet<string> scripts) =>
        scripts.Count <= 1 || _writingSystems.Any(system => scripts.IsSubsetOf(system));

    private static readonly (int from, int to, string script)[] _scripts =
    [
        (0x0041, 0x024F, "Latin"), (0x0250, 0x02AF, "Latin"), (0x1D00, 0x1D7F, "Latin"), (0x1E00, 0x1EFF, "Latin"),
        (0x2C60, 0x2C7F, "Latin"), (0xA720, 0xA7FF, "Latin"), (0xAB30, 0xAB6F, "Latin"),
        (0x0370, 0x03FF, "Greek"), (0x1F00, 0x1FFF, "Greek"),
        (0x0400, 0x052F, "Cyrillic"), (0x1C80, 0x1C8F, "Cyrillic"), (0x2DE0, 0x2DFF, "Cyrillic"), (0xA640, 0xA69F, "Cyrillic"),
        (0x0530, 0x058F, "Armenian"), (0x0590, 0x05FF, "Hebrew"), (0xFB1D, 0xFB4F, "Hebrew"),
        (0x0600, 0x06FF, "Arabic"), (0x0750, 0x077F, "Arabic"), (0x08A0, 0x08FF, "Arabic"), (0xFB50, 0xFDFF, "Arabic"), (0xFE70, 0xFEFF, "Arabic"),
        (0x0700, 0x074F, "Syriac"), (0x0780, 0x07BF, "Thaana"),
        (0x0900, 0x097F, "Devanagari"), (0x0980, 0x09FF, "Bengali"), (0x0A00, 0x0A7F, "Gurmukhi"), (0x0A80, 0x0AFF, "Gujarati"),
        (0x0B00, 0x0B7F, "Oriya"), (0x0B80, 0x0BFF, "Tamil"), (0x0C00, 0x0C7F, "Telugu"), (0x0C80, 0x0CFF, "Kannada"),
        (0x0D00, 0x0D7F, "Malayalam"), (0x0D80, 0x0DFF, "Sinhala"), (0x0E00, 0x0E7F, "Thai"), (0x0E80, 0x0EFF, "Lao"),
        (0x0F00, 0x0FFF, "Tibetan"), (0x1000, 0x109F, "Myanmar"), (0x10A0, 0x10FF, "Georgian"), (0x1C90, 0x1CBF, "Georgian"),
        (0x1100, 0x11FF, "Hangul"), (0x3130, 0x318F, "Hangul"), (0xA960, 0xA97F, "Hangul"), (0xAC00, 0xD7FF, "Hangul"),
        (0x1200, 0x139F, "Ethiopic"), (0x13A0, 0x13FF, "Cherokee"), (0xAB70, 0xABBF, "Cherokee"), (0x1780, 0x17FF, "Khmer"),
        (0x1800, 0x18AF, "Mongolian"), (0x3040, 0x309F, "Hiragana"), (0x30A0, 0x30FF, "Katakana"), (0x31F0, 0x31FF, "Katakana"),
        (0x3100, 0x312F, "Bopomofo"), (0x31A0, 0x31BF, "Bopomofo"),
        (0x2E80, 0x2FDF, "Han"), (0x3005, 0x3007, "Han"), (0x3400, 0x4DBF, "Han"), (0x4E00, 0x9FFF, "Han"), (0xF900, 0xFAFF, "Han"),
        (0x20000, 0x3FFFF, "Han"),
    ];

    /// <summary>The script of a letter; letters outside the table count as one script of their own block.</summary>
    private static string ScriptOf(int cp)
    {
        // Prolonged sound marks and iteration marks are shared by Hiragana and Katakana.
        if (cp is 0x30FC or 0x309D or 0x309E or 0x30FD or 0x30FE) return "Kana";
        foreach (var (from, to, script) in _scripts) if (cp >= from && cp <= to) return script;
        return "U+" + (cp & ~0x7F).ToString("X4", CultureInfo.InvariantCulture);
    }
}
