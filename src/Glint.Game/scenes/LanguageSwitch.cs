using Glint.Game.Play;
using Glint.Game.Progress;
using Glint.Platform;
using static Glint.Game.Scenes.UiBuilder;

namespace Glint.Game.Scenes;

/// <summary>
/// The settings window's language row: "Language" and a button that shows the language in use by its own
/// name ("English", "Deutsch") and steps to the next language that has a table. Every text changes at once.
/// </summary>
public sealed class LanguageSwitch : Behaviour
{
    private UiText _name = null!;

    public static LanguageSwitch Build(GameObject parent, float x, float y, float w = 300, float h = 80)
    {
        var sw = new LanguageSwitch();
        var row = Node(parent, "LanguageRow", x, y);
        Tr(row, "Caption", "settings.language", -170, 0, TypeScale.Body, Theme.TextDim, 200, TextAlign.Right);
        var b = PlainButton(row, "Language", "", 90, 0, sw.NextLanguage, w, h, Theme.ButtonBlue, Theme.ButtonBlueBottom, nameof(NextLanguage));
        sw._name = Text(b.GameObject, "Label", "", 0, 2, h * 0.42f, Theme.Text, w);
        sw._name.Say(() => Strings.NameOf(Strings.Language));
        b.GameObject.AddComponent(sw);
        return sw;
    }

    public void NextLanguage()
    {
        SoundBase.Instance?.PlayOneShot(SoundBase.Instance.click);
        Strings.Use(Strings.NextLanguage());
    }
}
