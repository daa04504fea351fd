using Glint.Platform;

namespace Glint.Game.Progress;

/// <summary>
/// Binds a text of the interface to its key (and the values it was filled with), so that a change of
/// language relabels it in place, shown or hidden.
/// </summary>
public sealed class LocalText : Component
{
    public string Key { get; private set; } = "";
    private object?[] _args = [];
    private Func<string>? _make;

    internal void Bind(string key, object?[] args, Func<string>? make)
    {
        Key = key;
        _args = args;
        _make = make;
        Apply();
    }

    /// <summary>Writes the text again in the language in use.</summary>
    public void Apply()
    {
        var ui = GameObject.GetComponent<UiText>();
        if (ui != null) ui.Text = _make != null ? _make() : Strings.Format(Key, _args);
    }
}

public static class LocalTextExtensions
{
    /// <summary>Shows the text of a key (placeholders filled with <paramref name="args"/>) and keeps it in the player's language.</summary>
    public static UiText Say(this UiText text, string key, params object?[] args)
    {
        Binding(text).Bind(key, args, null);
        return text;
    }

    /// <summary>Shows a text made of several keys by <paramref name="make"/>, made again when the language changes.</summary>
    public static UiText Say(this UiText text, Func<string> make)
    {
        Binding(text).Bind("", [], make);
        return text;
    }

    /// <summary>Shows a text that is no key (a name, a number) and drops any earlier binding.</summary>
    public static UiText Show(this UiText text, string plain)
    {
        text.GameObject.GetComponent<LocalText>()?.Bind("", [], () => plain);
        text.Text = plain;
        return text;
    }

    private static LocalText Binding(UiText text) => text.GameObject.GetComponent<LocalText>() ?? text.GameObject.AddComponent(new LocalText());
}
