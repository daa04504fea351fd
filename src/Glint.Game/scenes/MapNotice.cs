using System.Numerics;
using Glint.Game.Board;
using Glint.Game.Map;
using Glint.Game.Play;
using Glint.Game.Progress;
using Glint.Platform;
using static Glint.Game.Scenes.UiBuilder;

namespace Glint.Game.Scenes;

/// <summary>
/// A line over the map: the answer to a tap which opens nothing (a locked level: "Win level N to open this one"; the
/// heart while the lives are full), and the day's free ticket, with its picture and sound, as soon as the map is
/// shown with nothing over it. It fades in, stays a moment and fades away; a new line replaces the old.
/// </summary>
public sealed class MapNotice : Behaviour
{
    public const float FadeSeconds = 0.2f, HoldSeconds = 2.4f;

    public UiText Label = null!;
    public GameObject Pill = null!;
    public UiImage Icon = null!;
    private float _shownFor = -1;
    private bool _ticketWaiting;

    /// <summary>The line on screen, or null when none is.</summary>
    public string? Shown => Pill.ActiveSelf ? Label.Text : null;

    public static MapNotice Build(GameObject canvas)
    {
        var pill = Node(canvas, "Notice", 0, 380);
        pill.AddComponent(new UiImage
        {
            Size = new Vector2(680, 76), Color = Theme.BarTop, GradientBottom = Theme.BarBottom, CornerRadius = 38,
            ShadowSize = 10, OutlineColor = Theme.BandOutline, OutlineWidth = 2, RaycastTarget = false,
        });
        var label = Text(pill, "Label", "", 0, 1, TypeScale.Body, Theme.Text, 640);
        var icon = Image(pill, "Icon", GameSprites.Ticket, -298, 0, 60, 60);
        pill.SetActive(false);
        var notice = canvas.AddComponent(new MapNotice { Label = label, Pill = pill, Icon = icon });
        // The ticket may come while the game starts, before the map: it waits for it.
        DailyMissionScript.TicketGranted += () => notice._ticketWaiting = true;
        return notice;
    }

    protected override void OnEnable() => LevelsMap.LockedLevelChosen += OnLocked;

    protected override void OnDisable()
    {
        LevelsMap.LockedLevelChosen -= OnLocked;
        Hide();
    }

    private void OnLocked(object? sender, LevelReachedEventArgs e) => Say("map.locked", e.Number - 1);

    public void Say(string key, params object?[] args) => Show(null, key, args);

    private void Show(Sprite? icon, string key, params object?[] args)
    {
        Label.Say(key, args);
        Icon.Sprite = icon;
        Icon.GameObject.SetActive(icon != null);
        // With its picture the line starts right of it; without, it stands in the middle.
        Label.Align = icon != null ? TextAlign.Left : TextAlign.Center;
        Label.Size = Label.Size with { X = icon != null ? 580 : 640 };
        Label.GameObject.LocalPosition = Label.GameObject.LocalPosition with { X = icon != null ? 30 : 0 };
        Pill.SetActive(true);
        _shownFor = 0;
        Pill.AnimAlpha = 0;
    }

    private void Hide()
    {
        _shownFor = -1;
        if (Pill.IsAlive()) Pill.SetActive(false);
    }

    protected override void Update()
    {
        if (_ticketWaiting && LevelManager.THIS?.gameStatus == GameState.Map && MapCamera.Instance?.Covered?.Invoke() != true)
        {
            _ticketWaiting = false;
            Show(GameSprites.Ticket, "map.ticket");
            SoundBase.Instance?.PlayOneShot(SoundBase.Instance.ticket);
        }
        if (_shownFor < 0) return;
        _shownFor += Time.UnscaledDeltaTime;
        float t = _shownFor;
        if (t >= HoldSeconds + (2 * FadeSeconds))
        {
            Hide();
            return;
        }
        float a = t < FadeSeconds ? t / FadeSeconds : t > HoldSeconds + FadeSeconds ? 1f - ((t - HoldSeconds - FadeSeconds) / FadeSeconds) : 1f;
        Pill.AnimAlpha = a;
    }
}
