namespace Glint.Desktop.Hosting;

/// <summary>
/// Walks the tags of a simple XML file (fontconfig's): names, closing or not, attributes, and the text after a
/// tag. Comments, declarations and processing instructions are skipped. No XML library: the whole of one would be
/// loaded for a few lines of configuration read at start.
/// </summary>
public sealed class TagReader(string text)
{
    private int _at;

    public readonly record struct Tag(string Name, bool Closing, string Attributes)
    {
        /// <summary>The value of attribute <paramref name="name"/> (quoted with ' or "), or null.</summary>
        public string? Attribute(string name)
        {
            int i = 0;
            while ((i = Attributes.IndexOf(name, i, StringComparison.Ordinal)) >= 0)
            {
                int j = i + name.Length;
                bool starts = i == 0 || char.IsWhiteSpace(Attributes[i - 1]);
                while (j < Attributes.Length && char.IsWhiteSpace(Attributes[j])) j++;
                if (starts && j < Attributes.Length && Attributes[j] == '=')
                {
                    j++;
                    while (j < Attributes.Length && char.IsWhiteSpace(Attributes[j])) j++;
                    if (j < Attributes.Length && Attributes[j] is '"' or '\'')
                    {
                        int end = Attributes.IndexOf(Attributes[j], j + 1);
                        if (end > j) return Decode(Attributes[(j + 1)..end]);
                    }
                }
                i = j;
            }
            return null;
        }
    }

    /// <summary>The next tag, or null at the end.</summary>
    public Tag? Next()
    {
        while (true)
        {
            int open = text.IndexOf('<', _at);
            if (open < 0) { _at = text.Length; return null; }
            if (string.CompareOrdinal(text, open, "<!--", 0, 4) == 0)
            {
                int endComment = text.IndexOf("-->", open + 4, StringComparison.Ordinal);
                _at = endComment < 0 ? text.Length : endComment + 3;
                continue;
            }
            int close = text.IndexOf('>', open + 1);
            if (close < 0) { _at = text.Length; return null; }
            _at = close + 1;
            if (open + 1 < text.Length && text[open + 1] is '?' or '!') continue;
            var inner = text.AsSpan(open + 1, close - open - 1).Trim();
            bool closing = inner.StartsWith("/");
            if (closing) inner = inner[1..];
            if (inner.EndsWith("/")) inner = inner[..^1];
            int space = 0;
            while (space < inner.Length && !char.IsWhiteSpace(inner[space])) space++;
            return new Tag(inner[..space].ToString(), closing, inner[space..].Trim().ToString());
        }
    }

    /// <summary>The text from the last tag to the next one, with the five named entities and numeric ones decoded.</summary>
    public string Text()
    {
        int next = text.IndexOf('<', _at);
        if (next < 0) next = text.Length;
        return Decode(text[_at..next]);
    }

    // A character a string can hold: not 0, not a lone surrogate, not past Unicode's last.
    private static bool IsScalar(int c) => c is > 0 and <= 0x10FFFF and not (>= 0xD800 and <= 0xDFFF);

    private static string Decode(string s)
    {
        if (!s.Contains('&')) return s;
        var sb = new System.Text.StringBuilder(s.Length);
        for (int i = 0; i < s.Length; i++)
        {
            int semi = s[i] == '&' ? s.IndexOf(';', i) : -1;
            if (semi < 0) { sb.Append(s[i]); continue; }
            string entity = s[(i + 1)..semi];
            string? value = entity switch
            {
                "amp" => "&", "lt" => "<", "gt" => ">", "quot" => "\"", "apos" => "'",
                _ when entity.StartsWith("#x", StringComparison.Ordinal) && int.TryParse(entity.AsSpan(2), System.Globalization.NumberStyles.HexNumber, null, out int h) && IsScalar(h) => char.ConvertFromUtf32(h),
                _ when entity.StartsWith('#') && int.TryParse(entity.AsSpan(1), out int d) && IsScalar(d) => char.ConvertFromUtf32(d),
                _ => null,
            };
            if (value == null) { sb.Append(s[i]); continue; }
            sb.Append(value);
            i = semi;
        }
        return sb.ToString();
    }
}
