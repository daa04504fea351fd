using System.Text;

namespace Glint.Desktop.Hosting;

/// <summary>
/// Finds the font fontconfig gives for "sans:bold" by reading its files, in the process: the families its
/// configuration prefers for sans-serif, in order, and the first of them installed in a bold face. Asking
/// fc-match instead started a process, which loaded process, pipe and socket libraries and a thread for good.
/// </summary>
public static class SystemFonts
{
    public const string SystemConfig = "/etc/fonts/fonts.conf";

    /// <summary>The bold sans font file of this machine's fontconfig, or null when it names none that is installed.</summary>
    public static string? BoldSans() => BoldSans(Environment.GetEnvironmentVariable("FONTCONFIG_FILE") is { Length: > 0 } f ? f : SystemConfig);

    /// <summary>The bold sans font file of the configuration <paramref name="configFile"/> (its includes and font folders followed).</summary>
    public static string? BoldSans(string configFile)
    {
        try
        {
            var config = new Config();
            config.Read(configFile, 0);
            if (config.Folders.Count == 0) return null;
            var faces = new List<(string file, string family, string style)>();
            foreach (var folder in config.Folders) Scan(folder, faces);
            return Choose(config.Families, faces);
        }
        // A configuration that cannot be read (a path it names that no file can have, say) leaves the usual places.
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Glint.Platform.Log.Info($"fonts: fontconfig's files from {configFile} cannot be read ({ex.Message}); trying the usual places");
            return null;
        }
    }

    // As fontconfig ranks them for a bold request: the first family of the list with a face called "Bold", else one
    // whose style is bold and upright.
    private static string? Choose(List<string> families, List<(string file, string family, string style)> faces)
    {
        foreach (var family in families)
        {
            string? upright = null;
            foreach (var (file, fam, style) in faces)
            {
                if (!fam.Equals(family, StringComparison.OrdinalIgnoreCase)) continue;
                if (style.Equals("Bold", StringComparison.OrdinalIgnoreCase)) return file;
                if (upright == null && style.Contains("Bold", StringComparison.OrdinalIgnoreCase)
                    && !style.Contains("Italic", StringComparison.OrdinalIgnoreCase) && !style.Contains("Oblique", StringComparison.OrdinalIgnoreCase))
                    upright = file;
            }
            if (upright != null) return upright;
        }
        return null;
    }

    private static void Scan(string folder, List<(string, string, string)> faces)
    {
        if (!Directory.Exists(folder)) return;
        var files = new List<string>();
        try
        {
            foreach (var f in Directory.EnumerateFiles(folder, "*", new EnumerationOptions { RecurseSubdirectories = true, IgnoreInaccessible = true }))
                if (f.EndsWith(".ttf", StringComparison.OrdinalIgnoreCase) || f.EndsWith(".otf", StringComparison.OrdinalIgnoreCase)) files.Add(f);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { return; }
        files.Sort(StringComparer.Ordinal);
        foreach (var f in files)
            if (FontNames.Read(f) is { } names) faces.Add((f, names.family, names.style));
    }

    /// <summary>What a fontconfig configuration says that matters here: the font folders and the sans-serif families.</summary>
    private sealed class Config
    {
        public readonly List<string> Folders = new();
        public readonly List<string> Families = new();
        private readonly List<string> _accepted = new();
        private readonly HashSet<string> _read = new(StringComparer.Ordinal);

        public void Read(string file, int depth)
        {
            if (depth > 8 || !_read.Add(Path.GetFullPath(file)) || !File.Exists(file)) return;
            string dir = Path.GetDirectoryName(Path.GetFullPath(file))!;
            var xml = new TagReader(File.ReadAllText(file));
            // Inside an alias: its first family is the one it is about; then its prefer and accept lists.
            bool inAlias = false, sans = false;
            string? list = null, tested = null;
            while (xml.Next() is { } tag)
            {
                switch (tag.Name)
                {
                    case "dir" when !tag.Closing:
                        if (Resolve(xml.Text(), tag.Attribute("prefix"), dir, "XDG_DATA_HOME", ".local/share") is { } d) Folders.Add(d);
                        break;
                    case "include" when !tag.Closing:
                        if (Resolve(xml.Text(), tag.Attribute("prefix"), dir, "XDG_CONFIG_HOME", ".config") is { } inc) Include(inc, depth);
                        break;
                    case "alias":
                        inAlias = !tag.Closing;
                        sans = false;
                        tested = null;
                        list = null;
                        if (tag.Closing) continue;
                        break;
                    case "prefer" or "accept" or "default" when inAlias:
                        list = tag.Closing ? null : tag.Name;
                        break;
                    case "family" when inAlias && !tag.Closing:
                        string family = xml.Text().Trim();
                        if (tested == null)
                        {
                            tested = family;
                            sans = family is "sans-serif" or "sans";
                        }
                        else if (sans && list == "prefer") Add(Families, family);
                        else if (sans && list == "accept") Add(_accepted, family);
                        break;
                }
            }
            if (depth == 0) foreach (var f in _accepted) Add(Families, f);
        }

        private static void Add(List<string> list, string family)
        {
            if (!list.Contains(family, StringComparer.OrdinalIgnoreCase)) list.Add(family);
        }

        private void Include(string path, int depth)
        {
            if (Directory.Exists(path))
            {
                var files = Directory.GetFiles(path, "*.conf");
                Array.Sort(files, StringComparer.Ordinal);
                foreach (var f in files) Read(f, depth + 1);
            }
            else Read(path, depth + 1);
        }

        // As fontconfig reads a path: "~" is the home folder, prefix="xdg" the XDG folder of its kind, a relative one is
        // beside the file that names it.
        private static string? Resolve(string path, string? prefix, string beside, string xdgVariable, string xdgDefault)
        {
            path = path.Trim();
            if (path.Length == 0) return null;
            string home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
            if (path.StartsWith('~')) return home.Length == 0 ? null : home + path[1..];
            if (prefix == "xdg")
            {
                string? xdg = Environment.GetEnvironmentVariable(xdgVariable);
                if (string.IsNullOrEmpty(xdg)) xdg = home.Length == 0 ? null : Path.Combine(home, xdgDefault);
                return xdg == null ? null : Path.Combine(xdg, path);
            }
            return Path.IsPathRooted(path) ? path : Path.Combine(beside, path);
        }
    }
}
