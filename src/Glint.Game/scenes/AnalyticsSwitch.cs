/*
 * Builds a settings button that flips the player's analytics choice and lays a grey mark over
 * itself while analytics is off. The choice is never cached here: IsOn asks the store on each
 * read, and OnEnable and Toggle set the mark to match.
 */
using System.Numerics;
using Glint.Game.Online;
using Glint.Game.Play;
using Glint.Platform;
using static Glint.Game.Scenes.UiBuilder;

namespace Glint.Game.Scenes;

/// <summary>
/// The settings window's analytics switch: a button whose off-mark "AnalyticsOff" shows while the player has
/// turned analytics off. The choice is kept in the player's record.
/// </summary>
public sealed class AnalyticsSwitch : Behaviour
{
    private GameObject _off = null!;

    public static AnalyticsSwitch Build(GameObject parent, float x, float y, float w = 220, float h = 80)
    {
        var sw = new AnalyticsSwitch();
        var b = Button(parent, "Analytics", "settings.analytics", x, y, sw.Toggle, w, h, Theme.ButtonBlue, Theme.ButtonBlueBottom);
        var mark = Node(b.GameObject, "AnalyticsOff");
        // Same size as the button, so it covers it whole; with RaycastTarget off, presses still
        // reach the button beneath.
        mark.AddComponent(new UiImage { Size = new Vector2(w, h), Color = Theme.ButtonLocked, GradientBottom = Theme.ButtonLockedBottom, CornerRadius = h / 2, RaycastTarget = false });
        Tr(mark, "Label", "settings.analytics_off", 0, 2, h * 0.36f, Theme.TextDim, w - 10);
        mark.SetActive(false);
        sw._off = mark;
        // Attached after _off is set, because OnEnable uses it.
        b.GameObject.AddComponent(sw);
        return sw;
    }

    public bool IsOn => !GameAnalytics.IsSwitchedOff(World.Services.Store);

    protected override void OnEnable() => _off.SetActive(!IsOn);

    public void Toggle()
    {
        SoundBase.Instance?.PlayOneShot(SoundBase.Instance.click);
        // Taken before the store changes, since IsOn would then give the new value. From on: false
        // is stored and the mark appears.
        bool on = !IsOn;
        GameAnalytics.SetSwitchedOn(World.Services.Store, on);
        _off.SetActive(!on);
    }
}
