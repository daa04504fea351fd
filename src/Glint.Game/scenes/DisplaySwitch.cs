using Glint.Game.Play;
using Glint.Game.Progress;
using Glint.Platform;
using static Glint.Game.Scenes.UiBuilder;

namespace Glint.Game.Scenes;

/// <summary>
/// A settings row for one display choice: its name on the left, an on/off pill "Switch" on the right that turns it
/// over. It shows what the record holds, so a change made elsewhere (F11 for full screen) shows here too.
/// </summary>
public sealed class DisplaySwitch : Behaviour
{
    private string _key = "";
    private UiImage _pill = null!;
    private UiText _state = null!;
    private int _shown = -1;

    /// <summary>The row "name" with its pill at "name/Switch"; the pill's operation is "Toggle" + the record's key.</summary>
    public static DisplaySwitch Build(GameObject parent, string name, string key, string labelKey, float y, float w = 520, float h = 76)
    {
        var row = Panel(parent, name, 0, y, w, h, Theme.Inset, Theme.Inset, h / 2);
        Tr(row, "Label", labelKey, -w / 2 + 30 + (w - 200) / 2, 2, h * 0.42f, Theme.Text, w - 200, TextAlign.Left);
        var sw = new DisplaySwitch { _key = key };
        var b = Button(row, "Switch", "", w / 2 - 80, 0, sw.Toggle, 140, h - 16, Theme.ButtonGreen, Theme.ButtonGreenBottom, "Toggle" + key);
        sw._pill = b.GameObject.GetComponent<UiImage>()!;
        sw._state = Text(b.GameObject, "State", "", 0, 2, h * 0.38f, Theme.Text, 130);
        row.AddComponent(sw);
        return sw;
    }

    public bool IsOn => DisplaySettings.IsOn(World.Services.Store, _key);

    protected override void OnEnable() => Show();

    protected override void Update() => Show();

    public void Toggle()
    {
        SoundBase.Instance?.PlayOneShot(SoundBase.Instance.click);
        DisplaySettings.Toggle(World, _key);
        Show();
    }

    private void Show()
    {
        int on = IsOn ? 1 : 0;
        if (on == _shown) return;
        _shown = on;
        _state.Say(on == 1 ? "common.on" : "common.off");
        _state.Color = on == 1 ? Theme.Text : Theme.TextDim;
        _pill.Color = on == 1 ? Theme.ButtonGreen : Theme.ButtonLocked;
        _pill.GradientBottom = on == 1 ? Theme.ButtonGreenBottom : Theme.ButtonLockedBottom;
    }
}
