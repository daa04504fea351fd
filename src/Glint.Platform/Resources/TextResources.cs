namespace Glint.Platform;

/// <summary>
/// Text resources by path ("Levels/12"). Read from the content folder: "Levels/12" is
/// content/levels/12.txt (folders in lower case). Tests may add in-memory overrides.
/// </summary>
public sealed class TextResources
{
    private readonly Dictionary<string, string> _overrides = new();
    private readonly Dictionary<string, string?> _cache = new();

    public TextResources(string? contentRoot) => ContentRoot = contentRoot;

    public string? ContentRoot { get; }

    /// <summary>Counts how often each path was asked for (a missing level is asked twice).</summary>
    public int Requests { get; private set; }

    public void Set(string path, string text) { _overrides[path] = text; _cache.Remove(path); }

    public string? Load(string path)
    {
        Requests++;
        if (_overrides.TryGetValue(path, out var o)) return o;
        if (_cache.TryGetValue(path, out var cached)) return cached;
        var text = ReadFromDisk(path);
        _cache[path] = text;
        return text;
    }

    /// <summary>The file a resource path maps to, for messages.</summary>
    public string? FileFor(string path)
    {
        if (ContentRoot == null) return null;
        var parts = path.Split('/');
        for (int i = 0; i < parts.Length - 1; i++) parts[i] = parts[i].ToLowerInvariant();
        return System.IO.Path.Combine(ContentRoot, System.IO.Path.Combine(parts) + ".txt");
    }

    /// <summary>
    /// The names of the text resources in a folder ("Strings" gives "de", "en", …): the content folder's
    /// files and the overrides, sorted, without duplicates.
    /// </summary>
    public IReadOnlyList<string> Names(string folder)
    {
        var names = new SortedSet<string>(StringComparer.Ordinal);
        var prefix = folder + "/";
        foreach (var key in _overrides.Keys)
            if (key.StartsWith(prefix, StringComparison.Ordinal) && key.IndexOf('/', prefix.Length) < 0) names.Add(key[prefix.Length..]);
        if (ContentRoot != null && !folder.Contains(".."))
        {
            var dir = System.IO.Path.Combine(ContentRoot, folder.ToLowerInvariant());
            if (Directory.Exists(dir))
                foreach (var file in Directory.EnumerateFiles(dir, "*.txt")) names.Add(System.IO.Path.GetFileNameWithoutExtension(file));
        }
        return names.ToList();
    }

    private string? ReadFromDisk(string path)
    {
        var file = FileFor(path);
        if (file == null || path.Contains("..")) return null;
#pragma warning disable RS0030 // the resource loader is the one place that reads content files
        return System.IO.File.Exists(file) ? System.IO.File.ReadAllText(file) : null;
#pragma warning restore RS0030
    }

    /// <summary>The shipped content folder: next to the executable, else found by walking up from it.</summary>
    public static string? FindContentRoot()
    {
        var env = Environment.GetEnvironmentVariable("GLINT_CONTENT");
        if (!string.IsNullOrEmpty(env) && Directory.Exists(env)) return env;
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir != null)
        {
            var candidate = System.IO.Path.Combine(dir.FullName, "content");
            if (Directory.Exists(System.IO.Path.Combine(candidate, "levels"))) return candidate;
            dir = dir.Parent;
        }
        return null;
    }
}
