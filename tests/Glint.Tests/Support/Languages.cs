using Glint.Game.Progress;
using Glint.Platform;
using Glint.Tests.Architecture;

namespace Glint.Tests.Support;

/// <summary>The shipped string tables, and games started in a language of the test's choice.</summary>
public static class Languages
{
    public static readonly string[] Shipped = { "en", "de" };

    /// <summary>The text of a shipped table, content/strings/CODE.txt.</summary>
    public static string Table(string code) => File.ReadAllText(Path.Combine(SourceTree.Root, "content", "strings", code + ".txt"));

    /// <summary>Before the scene is built: the record asks for <paramref name="code"/>, whose table is <paramref name="table"/>.</summary>
    public static Action<Services> Use(string code, string? table) => s =>
    {
        if (table != null) s.Resources.Set("Strings/" + code, table);
        s.Store.SetString(Strings.StoreKey, code);
    };
}
